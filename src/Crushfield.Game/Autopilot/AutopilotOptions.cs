namespace Crushfield.Game.Autopilot;

/// <summary>How the autopilot plays a run.</summary>
public sealed class AutopilotOptions
{
    /// <summary>Name typed into the profile wizard on a first visit.</summary>
    public string PlayerName { get; set; } = "Autopilot";

    /// <summary>Watch the video for the double reward on a complete screen before going on.</summary>
    public bool TakeDoubleReward { get; set; }

    /// <summary>Stop once the fifth level has been won and its next button pressed.</summary>
    public bool StopAfterLastLevel { get; set; } = true;

    /// <summary>Ask the engine to quit when the run is done (demos and window checks).</summary>
    public bool QuitWhenDone { get; set; }

    /// <summary>Seconds (real time) the pointer waits after a press before the next decision, so screens can settle.</summary>
    public float SettleSeconds { get; set; } = 0.35f;
}

/// <summary>One result screen as the autopilot read it off the screen.</summary>
/// <param name="Level">0-based level index.</param>
/// <param name="Complete">The complete screen (false: the failure screen).</param>
/// <param name="LevelEarning">The first bar.</param>
/// <param name="HitEarning">The second bar.</param>
/// <param name="TotalEarning">The third bar, credited when the screen opened.</param>
/// <param name="DoubleReward">The amount on the double-reward button (0 on failure).</param>
/// <param name="Doubled">Whether the double reward was watched and counted up.</param>
/// <param name="CoinsShown">The coin balance on the screen when the autopilot left it.</param>
public sealed record AutopilotResult(int Level, bool Complete, int LevelEarning, int HitEarning, int TotalEarning,
    int DoubleReward, bool Doubled, int CoinsShown)
{
    /// <summary>What this screen added to the balance.</summary>
    public int Credited => TotalEarning + (Doubled ? DoubleReward : 0);
}
