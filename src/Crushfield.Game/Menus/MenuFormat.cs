using System.Globalization;

namespace Crushfield.Game.Menus;

/// <summary>Number texts of the menus: plain integers and percentages.</summary>
public static class MenuFormat
{
    public static string Plain(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>0.456 → "46%". Rounded, so 0.9 reads "90%".</summary>
    public static string Percent(float fraction) => (fraction * 100f).ToString("F0", CultureInfo.CurrentCulture) + "%";
}
