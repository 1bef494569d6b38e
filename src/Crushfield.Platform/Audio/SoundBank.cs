using Crushfield.Platform.Diagnostics;

namespace Crushfield.Platform.Audio;

/// <summary>
/// The game's sounds, each made once per run. <see cref="WarmUpInBackground"/> makes them on
/// worker threads behind the first frames; the minute of music is a background clip from the
/// start, so a scene that plays it never waits for it (it starts the moment it is made).
/// </summary>
public static class SoundBank
{
    private static readonly Lazy<AudioClip> _idle = new(EngineSynth.Idle);
    private static readonly Lazy<AudioClip> _load = new(EngineSynth.Load);
    private static readonly Lazy<AudioClip> _high = new(EngineSynth.High);
    private static readonly Lazy<AudioClip> _hit = new(() => ClipSynth.Hit());
    private static readonly Lazy<AudioClip> _crash = new(ClipSynth.Crash);
    private static readonly Lazy<AudioClip> _coin = new(ClipSynth.Coin);
    private static readonly Lazy<AudioClip> _click = new(ClipSynth.Click);
    private static readonly Lazy<AudioClip> _tick = new(ClipSynth.Tick);
    private static readonly Lazy<AudioClip> _brake = new(ClipSynth.BrakeSqueal);
    private static readonly Lazy<AudioClip> _crowd = new(ClipSynth.CrowdRoar);
    private static readonly Lazy<AudioClip> _win = new(ClipSynth.WinJingle);
    private static readonly Lazy<AudioClip> _lose = new(ClipSynth.LoseJingle);
    private static readonly Lazy<AudioClip> _reward = new(ClipSynth.RewardJingle);
    private static readonly Lazy<AudioClip> _music = new(() => AudioClip.MakeInBackground("MusicLoop", MusicSynth.Frames, ClipSynth.Rate, 2, MusicSynth.Render));
    private static readonly Lazy<AudioClip[]> _thunder = new(() => Enumerable.Range(0, 5).Select(ClipSynth.Thunder).ToArray());

    public static AudioClip EngineIdle => _idle.Value;
    public static AudioClip EngineLoad => _load.Value;
    public static AudioClip EngineHigh => _high.Value;
    /// <summary>One engine voice on its own: the mid-range layer.</summary>
    public static AudioClip EngineLoop => EngineLoad;
    public static AudioClip Hit => _hit.Value;
    public static AudioClip Crash => _crash.Value;
    public static AudioClip Coin => _coin.Value;
    public static AudioClip Click => _click.Value;
    /// <summary>The pointer or the focus arriving on a button.</summary>
    public static AudioClip Tick => _tick.Value;
    public static AudioClip BrakeSqueal => _brake.Value;
    public static AudioClip CrowdRoar => _crowd.Value;
    public static AudioClip WinJingle => _win.Value;
    public static AudioClip LoseJingle => _lose.Value;
    public static AudioClip RewardJingle => _reward.Value;
    /// <summary>The music loop; silent until it is made (see <see cref="AudioClip.IsReady"/>).</summary>
    public static AudioClip MusicLoop => _music.Value;
    /// <summary>Five thunder variants.</summary>
    public static IReadOnlyList<AudioClip> Thunder => _thunder.Value;

    /// <summary>Starts making every sound on worker threads and returns at once.</summary>
    public static Task WarmUpInBackground() => Task.Run(() =>
    {
        try
        {
            _ = MusicLoop; // its own worker starts now; the short clips share the rest
            Parallel.Invoke(
                () => _ = EngineIdle, () => _ = EngineLoad, () => _ = EngineHigh, () => _ = Hit, () => _ = Crash,
                () => _ = Coin, () => _ = Click, () => _ = Tick, () => _ = BrakeSqueal, () => _ = CrowdRoar, () => _ = WinJingle,
                () => _ = LoseJingle, () => _ = RewardJingle, () => _ = Thunder);
        }
        catch (Exception ex)
        {
            // Whatever failed here is made again (or fails visibly) where it is first used.
            Log.Warning($"sounds could not be made ahead: {ex.Message}");
        }
    });
}
