using System.Globalization;
using System.Text;

namespace Crushfield.Platform.UI;

/// <summary>Which glyph atlas a text needs.</summary>
public enum GlyphSet { Basic, Wide }

/// <summary>
/// The letters a font atlas holds. Every atlas has the basic set: Latin-1 and the few symbols the
/// game's texts use. The wide set adds Latin Extended-A and -B, Greek and Cyrillic, for what
/// players type (names); it is several times larger, so it is loaded only for texts that need it.
/// </summary>
public static class GlyphCoverage
{
    // Punctuation and symbols outside Latin-1: dashes, quotes, bullet, ellipsis, euro, arrows,
    // minus, infinity, tick and crosses.
    private static readonly int[] Symbols =
    [
        0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC,
        0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x221E, 0x2713, 0x2715, 0x2717,
    ];

    private static readonly (int First, int Last)[] WideRanges =
    [
        (0x0100, 0x017F), // Latin Extended-A
        (0x0180, 0x024F), // Latin Extended-B
        (0x0370, 0x03FF), // Greek
        (0x0400, 0x0482), // Cyrillic, without its combining marks (never typed alone)
        (0x048A, 0x04FF),
    ];

    /// <summary>The basic set's codepoints, in atlas order.</summary>
    public static readonly int[] Basic = [.. Enumerable.Range(32, 95), .. Enumerable.Range(160, 96), .. Symbols];

    /// <summary>The basic set plus the extra alphabets.</summary>
    public static readonly int[] Wide = [.. Basic, .. WideRanges.SelectMany(r => Enumerable.Range(r.First, r.Last - r.First + 1))];

    /// <summary>
    /// A few letters of each extra alphabet (Ł, Ș, Ω, Д) as hexadecimal codepoints separated by
    /// spaces, for asking the system for a font that has them.
    /// </summary>
    public const string Probe = "141 218 3a9 414";

    /// <summary>The letters of <see cref="Probe"/>.</summary>
    public static readonly int[] ProbeCodepoints = [0x141, 0x218, 0x3A9, 0x414];

    /// <summary>The set <paramref name="text"/> needs; <paramref name="missing"/> is its first codepoint that no set holds (0 when none).</summary>
    public static GlyphSet Of(string text, out int missing)
    {
        missing = 0;
        var need = GlyphSet.Basic;
        foreach (var rune in text.EnumerateRunes())
        {
            int c = rune.Value;
            if (c < 0x100 || Array.IndexOf(Symbols, c) >= 0) continue;
            if (InWide(c)) need = GlyphSet.Wide;
            else if (missing == 0) missing = c;
        }
        return need;
    }

    private static bool InWide(int c)
    {
        foreach (var (first, last) in WideRanges)
            if (c >= first && c <= last) return true;
        return false;
    }

    /// <summary>
    /// Whether fontconfig's charset text ("20-7e a0-17f 391 …": hexadecimal codepoints and
    /// ranges) includes <paramref name="codepoint"/>.
    /// </summary>
    public static bool CharsetCovers(string charset, int codepoint)
    {
        foreach (var part in charset.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int dash = part.IndexOf('-');
            var (a, b) = dash < 0 ? (part, part) : (part[..dash], part[(dash + 1)..]);
            if (int.TryParse(a, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int first)
                && int.TryParse(b, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int last)
                && codepoint >= first && codepoint <= last) return true;
        }
        return false;
    }
}
