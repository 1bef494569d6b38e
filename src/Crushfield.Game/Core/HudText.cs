using Crushfield.Platform.UI;

namespace Crushfield.Game.Core;

/// <summary>Null-tolerant writes for HUD texts: a screen built without a label simply shows nothing.</summary>
internal static class HudText
{
    public static void SetText(this Text? text, string value)
    {
        if (text is not null) text.Value = value;
    }

    /// <summary>Writes a whole number; small ones come from a cache, so a counter shown every frame makes no new text.</summary>
    public static void SetNumber(this Text? text, int value)
    {
        if (text is not null) text.Value = Number(value);
    }

    private static readonly string?[] Small = new string?[1024];

    /// <summary>The plain decimal text of a number, cached for 0 to 1023.</summary>
    public static string Number(int value)
    {
        if ((uint)value >= (uint)Small.Length) return value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return Small[value] ??= value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
