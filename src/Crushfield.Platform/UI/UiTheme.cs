using Crushfield.Platform.Rendering;

namespace Crushfield.Platform.UI;

/// <summary>What a button is for; each role has one colour everywhere.</summary>
public enum ButtonRole { Primary, Secondary, Danger, Go, Video, Locked, Quiet }

/// <summary>The game's one UI style: palette, button roles, text sizes and widget shapes.</summary>
public static class UiTheme
{
    public static Color Panel { get; set; } = Color.FromHex("#151A24E6");
    public static Color PanelLight { get; set; } = Color.FromHex("#2A3142F0");
    public static Color Dim { get; set; } = Color.FromHex("#000000A0");
    public static Color Accent { get; set; } = Color.FromHex("#F29A1F");
    public static Color Secondary { get; set; } = Color.FromHex("#3C78D8");
    public static Color Danger { get; set; } = Color.FromHex("#D8453C");
    public static Color Success { get; set; } = Color.FromHex("#3FAE4A");
    /// <summary>Rewarded-video buttons: a green of their own so "watch a video" always looks the same.</summary>
    public static Color Video { get; set; } = Color.FromHex("#2FA866");
    public static Color Locked { get; set; } = Color.FromHex("#59606E");
    public static Color Gold { get; set; } = Color.FromHex("#FFC83D");
    public static Color Text { get; set; } = Color.White;
    public static Color MutedText { get; set; } = Color.FromHex("#AEB6C6");
    public static Color Track { get; set; } = Color.FromHex("#0B0E14C0");
    public static int Radius { get; set; } = 18;

    // Text ladder, in reference pixels (1920x1080).
    public const int TitleSize = 64;
    public const int HeadingSize = 46;
    public const int BodySize = 36;
    public const int SmallSize = 28;

    /// <summary>How far (reference pixels) a hovered control rises and a pressed one sinks.</summary>
    public static float HoverLift { get; set; } = 2f;
    public static float PressSink { get; set; } = 2f;
    public static Color HoverTint { get; set; } = new(1.12f, 1.12f, 1.12f);
    public static Color PressTint { get; set; } = new(0.8f, 0.8f, 0.8f);
    public static Color DisabledTint { get; set; } = new(0.62f, 0.62f, 0.62f, 0.7f);

    public static Color ForRole(ButtonRole role) => role switch
    {
        ButtonRole.Primary => Accent,
        ButtonRole.Secondary => Secondary,
        ButtonRole.Danger => Danger,
        ButtonRole.Go => Success,
        ButtonRole.Video => Video,
        ButtonRole.Locked => Locked,
        _ => PanelLight,
    };
}
