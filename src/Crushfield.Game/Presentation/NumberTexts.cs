using System.Globalization;

namespace Crushfield.Game.Presentation;

/// <summary>
/// The digits of the whole numbers a result screen counts through, made once: a count-up shows a
/// new number every frame, and a string made for each would be garbage every frame.
/// </summary>
public static class NumberTexts
{
    /// <summary>Numbers from 0 up to this one are kept; larger ones are written when shown.</summary>
    public const int Kept = 9999;

    private static string[]? _table;

    /// <summary>Makes the table (at a scene's load, not in the frame that first counts).</summary>
    public static void Prepare() => _ = Table;

    private static string[] Table
    {
        get
        {
            if (_table is { } t) return t;
            var made = new string[Kept + 1];
            for (int i = 0; i <= Kept; i++) made[i] = i.ToString(CultureInfo.InvariantCulture);
            return _table = made;
        }
    }

    public static string Of(int value) => value >= 0 && value <= Kept ? Table[value] : value.ToString(CultureInfo.InvariantCulture);
}
