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
    public static void Prepare() => _ = (Table, ClockTable, PercentTable);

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

    /// <summary>Whole percentages kept, "0%" to this.</summary>
    public const int KeptPercent = 1000;

    private static string[]? _percent;
    private static readonly string?[] Plus = new string?[Kept + 1];
    private static string[]? _fractions;

    private static string[] PercentTable
    {
        get
        {
            if (_percent is { } t) return t;
            var made = new string[KeptPercent + 1];
            for (int i = 0; i <= KeptPercent; i++) made[i] = Table[i] + "%";
            return _percent = made;
        }
    }

    /// <summary>A health or a share as "65%": kept for whole values, written for others.</summary>
    public static string Percent(float value)
    {
        int whole = (int)value;
        return whole == value && whole >= 0 && whole <= KeptPercent
            ? PercentTable[whole]
            : value.ToString(CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>A gain as "+150": each value written once, when it first shows.</summary>
    public static string Gain(int value)
    {
        if (value < 0 || value > Kept) return "+" + value.ToString(CultureInfo.InvariantCulture);
        var row = Plus;
        return row[value] ??= "+" + Table[value];
    }

    /// <summary>A count out of a total, "3/20": the row of one total is kept (a level's coins).</summary>
    public static string Fraction(int count, int of)
    {
        if (of < 0 || of > Kept || count < 0 || count > of) return Of(count) + "/" + Of(of);
        // One reference read and written whole: engines on other threads (tests) may ask for other totals.
        var row = _fractions;
        if (row is null || row.Length != of + 1)
        {
            row = new string[of + 1];
            for (int i = 0; i <= of; i++) row[i] = Table[i] + "/" + Table[of];
            _fractions = row;
        }
        return row[count];
    }
}
