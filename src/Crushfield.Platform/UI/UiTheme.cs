using Crushfield.Platform.Rendering;

namespace Crushfield.Platform.UI;

/// <summary>The game's default UI colours, so screens built in code look alike.</summary>
public static class UiTheme
{
    public static Color Panel { get; set; } = Color.FromHex("#151A24E6");
    public static Color PanelLight { get; set; } = Color.FromHex("#2A3142F0");
    public static Color Dim { get; set; } = Color.FromHex("#000000A0");
    public static Color Accent { get; set; } = Color.FromHex("#F29A1F");
    public static Color Secondary { get; set; } = Color.FromHex("#3C78D8");
    public static Color Danger { get; set; } = Color.FromHex("#D8453C");
    public static Color Success { get; set; } = Color.FromHex("#3FAE4A");
    public static Color Text { get; set; } = Color.White;
    public static Color MutedText { get; set; } = Color.FromHex("#AEB6C6");
    public static Color Track { get; set; } = Color.FromHex("#0B0E14C0");
    public static int Radius { get; set; } = 18;
}
