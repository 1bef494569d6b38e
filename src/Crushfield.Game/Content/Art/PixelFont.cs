/*
 * Turns short strings into blocks of solid colour on a texture, using a built-in table of bit
 * patterns. Draw walks the string one character at a time, asks IsSet about each cell of the glyph
 * grid, and fills a scale-by-scale square for each set cell. Measure gives the width Draw will
 * cover, so a caller can work out a position before painting. Both count six columns per
 * character, five of glyph and one blank, so a change to that spacing must be made in both. The
 * only state is the glyph table, which nothing here changes after it is built.
 */
using Crushfield.Platform.Rendering;

namespace Crushfield.Game.Content.Art;

/// <summary>
/// A blocky 5×7 capital font for words painted into textures (banners, signs), so no font file
/// or text renderer is needed for them. Unknown characters are blank.
/// </summary>
public static class PixelFont
{
    /// <summary>
    /// Also the number of bits IsSet reads from a row: column 0 is bit 4 and column 4 is bit 0.
    /// Changing it means redrawing the whole table.
    /// </summary>
    public const int Width = 5;
    /// <summary>
    /// Must not exceed the rows stored per glyph, since IsSet uses it as the only check before
    /// indexing them.
    /// </summary>
    public const int Height = 7;

    // Each glyph: seven rows of five bits, top row first, high bit on the left.
    private static readonly Dictionary<char, byte[]> Glyphs = new()
    {
        ['A'] = [0b01110, 0b10001, 0b10001, 0b11111, 0b10001, 0b10001, 0b10001],
        ['B'] = [0b11110, 0b10001, 0b10001, 0b11110, 0b10001, 0b10001, 0b11110],
        ['C'] = [0b01110, 0b10001, 0b10000, 0b10000, 0b10000, 0b10001, 0b01110],
        ['D'] = [0b11110, 0b10001, 0b10001, 0b10001, 0b10001, 0b10001, 0b11110],
        ['E'] = [0b11111, 0b10000, 0b10000, 0b11110, 0b10000, 0b10000, 0b11111],
        ['F'] = [0b11111, 0b10000, 0b10000, 0b11110, 0b10000, 0b10000, 0b10000],
        ['G'] = [0b01110, 0b10001, 0b10000, 0b10111, 0b10001, 0b10001, 0b01111],
        ['H'] = [0b10001, 0b10001, 0b10001, 0b11111, 0b10001, 0b10001, 0b10001],
        ['I'] = [0b01110, 0b00100, 0b00100, 0b00100, 0b00100, 0b00100, 0b01110],
        ['J'] = [0b00111, 0b00010, 0b00010, 0b00010, 0b00010, 0b10010, 0b01100],
        ['K'] = [0b10001, 0b10010, 0b10100, 0b11000, 0b10100, 0b10010, 0b10001],
        ['L'] = [0b10000, 0b10000, 0b10000, 0b10000, 0b10000, 0b10000, 0b11111],
        ['M'] = [0b10001, 0b11011, 0b10101, 0b10101, 0b10001, 0b10001, 0b10001],
        ['N'] = [0b10001, 0b11001, 0b10101, 0b10011, 0b10001, 0b10001, 0b10001],
        ['O'] = [0b01110, 0b10001, 0b10001, 0b10001, 0b10001, 0b10001, 0b01110],
        ['P'] = [0b11110, 0b10001, 0b10001, 0b11110, 0b10000, 0b10000, 0b10000],
        ['Q'] = [0b01110, 0b10001, 0b10001, 0b10001, 0b10101, 0b10010, 0b01101],
        ['R'] = [0b11110, 0b10001, 0b10001, 0b11110, 0b10100, 0b10010, 0b10001],
        ['S'] = [0b01111, 0b10000, 0b10000, 0b01110, 0b00001, 0b00001, 0b11110],
        ['T'] = [0b11111, 0b00100, 0b00100, 0b00100, 0b00100, 0b00100, 0b00100],
        ['U'] = [0b10001, 0b10001, 0b10001, 0b10001, 0b10001, 0b10001, 0b01110],
        ['V'] = [0b10001, 0b10001, 0b10001, 0b10001, 0b10001, 0b01010, 0b00100],
        ['W'] = [0b10001, 0b10001, 0b10001, 0b10101, 0b10101, 0b10101, 0b01010],
        ['X'] = [0b10001, 0b10001, 0b01010, 0b00100, 0b01010, 0b10001, 0b10001],
        ['Y'] = [0b10001, 0b10001, 0b01010, 0b00100, 0b00100, 0b00100, 0b00100],
        ['Z'] = [0b11111, 0b00001, 0b00010, 0b00100, 0b01000, 0b10000, 0b11111],
        ['0'] = [0b01110, 0b10001, 0b10011, 0b10101, 0b11001, 0b10001, 0b01110],
        ['1'] = [0b00100, 0b01100, 0b00100, 0b00100, 0b00100, 0b00100, 0b01110],
        ['2'] = [0b01110, 0b10001, 0b00001, 0b00010, 0b00100, 0b01000, 0b11111],
        ['3'] = [0b11110, 0b00001, 0b00001, 0b01110, 0b00001, 0b00001, 0b11110],
        ['4'] = [0b00010, 0b00110, 0b01010, 0b10010, 0b11111, 0b00010, 0b00010],
        ['5'] = [0b11111, 0b10000, 0b11110, 0b00001, 0b00001, 0b10001, 0b01110],
        ['6'] = [0b00110, 0b01000, 0b10000, 0b11110, 0b10001, 0b10001, 0b01110],
        ['7'] = [0b11111, 0b00001, 0b00010, 0b00100, 0b01000, 0b01000, 0b01000],
        ['8'] = [0b01110, 0b10001, 0b10001, 0b01110, 0b10001, 0b10001, 0b01110],
        ['9'] = [0b01110, 0b10001, 0b10001, 0b01111, 0b00001, 0b00010, 0b01100],
        ['!'] = [0b00100, 0b00100, 0b00100, 0b00100, 0b00100, 0b00000, 0b00100],
        ['-'] = [0b00000, 0b00000, 0b00000, 0b11111, 0b00000, 0b00000, 0b00000],
        ['.'] = [0b00000, 0b00000, 0b00000, 0b00000, 0b00000, 0b01100, 0b01100],
    };

    /// <summary>
    /// The uint casts turn negative coordinates into huge values, so one comparison rejects both
    /// ends of the range before the row is indexed. Lower case finds the capital's glyph. For 'L',
    /// row 0 is 0b10000: x = 0 tests 16 and is set, x = 1 tests 8 and is not.
    /// </summary>
    public static bool IsSet(char c, int x, int y)
        => (uint)x < Width && (uint)y < Height && Glyphs.TryGetValue(char.ToUpperInvariant(c), out var g) && (g[y] & (1 << (Width - 1 - x))) != 0;

    /// <summary>Pixels a line of text takes across at <paramref name="scale"/> (one blank column between letters).</summary>
    public static int Measure(string text, int scale) => text.Length == 0 ? 0 : (text.Length * (Width + 1) - 1) * scale;

    /// <summary>Paints <paramref name="text"/> into a texture with its top-left corner at (x, y).</summary>
    public static void Draw(Texture texture, string text, int x, int y, int scale, Color ink)
    {
        // A character without a glyph still takes up its cell, which is how a space works.
        for (int i = 0; i < text.Length; i++)
        {
            // With x = 10 and scale 2, letters start at 10, 22 and 34.
            int left = x + i * (Width + 1) * scale;
            for (int gy = 0; gy < Height; gy++)
                for (int gx = 0; gx < Width; gx++)
                {
                    // Clear cells are skipped, so whatever the texture already holds shows through
                    // around the letters.
                    if (!IsSet(text[i], gx, gy)) continue;
                    // A scale of zero or less paints nothing.
                    for (int sy = 0; sy < scale; sy++)
                        for (int sx = 0; sx < scale; sx++)
                        {
                            int px = left + gx * scale + sx, py = y + gy * scale + sy;
                            // Clips pixel by pixel, so text hanging over an edge is cut off there;
                            // the casts catch negative positions too.
                            if ((uint)px < texture.Width && (uint)py < texture.Height) texture.SetPixel(px, py, ink);
                        }
                }
        }
    }
}
