namespace Crushfield.EndToEnd.Tests.Window;

/// <summary>What a real-window test needs, checked when tests are discovered; missing pieces skip it with the reason.</summary>
internal static class DesktopRequirements
{
    public static string? Missing(bool audio, bool xdotool)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && Tools.Find("Xvfb") is null)
            return "needs a display: DISPLAY is unset and Xvfb is not installed";
        if (audio && (Tools.Find("pulseaudio") is null || Tools.Find("parec") is null))
            return "needs pulseaudio and parec to record the game's sound";
        if (xdotool && Tools.Find("xdotool") is null)
            return "needs xdotool to click in the window";
        return null;
    }
}

/// <summary>A test in the real window; skipped with a reason where the machine cannot show one.</summary>
public sealed class DesktopFactAttribute : FactAttribute
{
    public bool Audio { get; set; }
    public bool Xdotool { get; set; }
    public override string Skip { get => base.Skip ?? DesktopRequirements.Missing(Audio, Xdotool)!; set => base.Skip = value; }
}

public sealed class DesktopTheoryAttribute : TheoryAttribute
{
    public override string Skip { get => base.Skip ?? DesktopRequirements.Missing(false, false)!; set => base.Skip = value; }
}
