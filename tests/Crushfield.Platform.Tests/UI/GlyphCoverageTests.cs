/*
 * Pins down how a text is routed to a basic or a wide glyph atlas, and how a font is judged to
 * cover a letter. The first theory fixes the routing, the set checks then hold both atlases to it,
 * and the last theory reads charset text as hexadecimal ranges. The tests share nothing but two
 * constant charsets.
 */
using Crushfield.Platform.UI;

namespace Crushfield.Platform.Tests.UI;

public sealed class GlyphCoverageTests
{
    /// <summary>
    /// A missing letter is reported through the out value but does not by itself choose the wide
    /// atlas: "李 Lee" stays Basic with 0x674E. Zero means that nothing is missing.
    /// </summary>
    [Theory]
    [InlineData("PLAY", GlyphSet.Basic, 0)]
    [InlineData("Zoë Ångström ±5 °C ×2", GlyphSet.Basic, 0)]
    [InlineData("Driver name… ✓ ✗ → €", GlyphSet.Basic, 0)]
    [InlineData("Zoë Łukasz Дима", GlyphSet.Wide, 0)]
    [InlineData("Ștefan", GlyphSet.Wide, 0)]
    [InlineData("Ωμέγα", GlyphSet.Wide, 0)]
    [InlineData("Ёлка ґ", GlyphSet.Wide, 0)]
    [InlineData("李 Lee", GlyphSet.Basic, 0x674E)]
    [InlineData("Дима 😀", GlyphSet.Wide, 0x1F600)]
    public void A_text_needs_the_wide_atlas_only_for_letters_beyond_latin_1(string text, GlyphSet expected, int missing)
    {
        Assert.Equal(expected, GlyphCoverage.Of(text, out int firstMissing));
        Assert.Equal(missing, firstMissing);
    }

    [Fact]
    public void Each_atlas_holds_every_letter_its_texts_are_sent_to_it_for()
    {
        var basic = GlyphCoverage.Basic.ToHashSet();
        var wide = GlyphCoverage.Wide.ToHashSet();
        // Equal counts mean the wide list holds no codepoint twice.
        Assert.Equal(GlyphCoverage.Wide.Length, wide.Count);
        // Assert.Subset takes the superset first, so wide must contain all of basic.
        Assert.Subset(wide, basic);
        foreach (var rune in "Zoë Łukasz Дима Ωμέγα Ștefan ǅ ✓✗…".EnumerateRunes())
            Assert.Contains(rune.Value, wide);
        foreach (var rune in "Zoë Ångström ✓ ✗ → — “”".EnumerateRunes())
            Assert.Contains(rune.Value, basic);
        // What the system is asked for is what is checked after loading.
        Assert.Equal(GlyphCoverage.ProbeCodepoints.Select(c => c.ToString("x", System.Globalization.CultureInfo.InvariantCulture)), GlyphCoverage.Probe.Split(' '));
        Assert.All(GlyphCoverage.ProbeCodepoints, c => Assert.Contains(c, wide));
    }

    // Charset texts as fontconfig prints them: a Latin-and-Greek face (no Cyrillic) and a wide one.
    private const string LatinGreek = "20-7e a0-ac ae-b1 141-148 218-21b 391-3a1 3a3-3a9";
    private const string DejaVuLike = "20-7e a0-2e9 370-377 37a-37f 384-38a 38c 38e-3a1 3a3-525";

    /// <summary>
    /// Both range ends count, as 0x141 and 0x3A9 show, while 0x38d falls in the gap between 38c and
    /// 38e. Empty or malformed text covers nothing and does not throw.
    /// </summary>
    [Theory]
    [InlineData(LatinGreek, 0x41, true)]
    [InlineData(LatinGreek, 0x7f, false)]
    [InlineData(LatinGreek, 0x141, true)]
    [InlineData(LatinGreek, 0x3A9, true)]
    [InlineData(LatinGreek, 0x414, false)]
    [InlineData(DejaVuLike, 0x414, true)]
    [InlineData(DejaVuLike, 0x38c, true)]
    [InlineData(DejaVuLike, 0x38d, false)]
    [InlineData("", 0x41, false)]
    [InlineData("zz 20-", 0x41, false)]
    public void Fontconfig_charsets_are_read_as_codepoint_ranges(string charset, int codepoint, bool covered) =>
        Assert.Equal(covered, GlyphCoverage.CharsetCovers(charset, codepoint));
}
