using System.Globalization;

namespace Crushfield.Game.Core;

/// <summary>
/// The digits of the whole numbers the HUD and the result screen show, and the level clock's
/// "mm:ss", made once: a count-up shows a new number every frame, and a string made for each
/// would be garbage every frame.
/// </summary>
public static class NumberTexts
{
    /// <summary>Numbers from 0 up to this one are kept; larger ones are written when shown.</summary>
    public const int Kept = 9999;

    /// <summary>Clock readings below ten minutes are kept.</summary>
    public const int KeptClockSeconds = 600;

    private static string[]? _table, _clock;

    /// <summary>Makes the tables (at a scene's load, not in the frame that first counts).</summary>
    public static void Prepare() => _ = (Table, ClockTable);

    private static string[] ClockTable
    {
        get
        {
            if (_clock is { } t) return t;
            var made = new string[KeptClockSeconds];
            for (int i = 0; i < made.Length; i++) made[i] = WriteClock(i / 60, i % 60);
            return _clock = made;
        }
    }

    /// <summary>Minutes and seconds as "mm:ss".</summary>
    public static string Clock(int minutes, int seconds)
    {
        int total = minutes * 60 + seconds;
        return minutes >= 0 && seconds is >= 0 and < 60 && total < KeptClockSeconds ? ClockTable[total] : WriteClock(minutes, seconds);
    }

    private static string WriteClock(int minutes, int seconds)
        => minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + seconds.ToString("00", CultureInfo.InvariantCulture);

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
