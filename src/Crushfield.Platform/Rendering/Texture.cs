/*
 * Holds CPU images whose change counter tells the renderer when to upload again, and computes
 * patterned images from formulas. Each generator creates a new texture and runs one colour
 * function over its pixels through Fill, which raises Version once at the end. The noisy patterns
 * share Fbm, which layers ValueNoise over a lattice that wraps at the texture's edge. Equal
 * arguments give equal pixels, since randomness comes only from seeds.
 */
namespace Crushfield.Platform.Rendering;

/// <summary>RGBA8 pixels on the CPU, row 0 at the top. The backend uploads it once per <see cref="Version"/>.</summary>
public sealed class Texture
{
    private static int _nextId;

    public Texture(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs at least one pixel");
        Width = width; Height = height; Name = name;
        Pixels = new byte[width * height * 4];
        // The atomic increment keeps ids distinct even when textures are created on several
        // threads; the first gets 1.
        Id = Interlocked.Increment(ref _nextId);
    }

    public string Name { get; set; }
    public int Id { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>
    /// Four bytes per pixel, row by row. Writing here directly leaves Version alone, so call
    /// MarkChanged afterwards.
    /// </summary>
    public byte[] Pixels { get; }
    public int Version { get; private set; }
    /// <summary>Blocky look for pixel patterns; smooth filtering otherwise.</summary>
    public bool PointFilter { get; set; }

    /// <summary>
    /// Leaves Version unchanged so that many pixels can be set for one upload; call MarkChanged
    /// after the last. Coordinates are not checked, so keep them inside the texture.
    /// </summary>
    public void SetPixel(int x, int y, Color c)
    {
        // Byte offset of the pixel: at Width 4, (1, 2) gives (2 * 4 + 1) * 4 = 36.
        int i = (y * Width + x) * 4;
        Pixels[i] = c.R8; Pixels[i + 1] = c.G8; Pixels[i + 2] = c.B8; Pixels[i + 3] = c.A8;
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void Fill(Func<int, int, Color> colour)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                SetPixel(x, y, colour(x, y));
        MarkChanged();
    }

    public void MarkChanged() => Version++;
}

/// <summary>Procedural textures, so the game needs no image files. All tile seamlessly.</summary>
public static class TextureGenerator
{
    public static Texture Solid(Color c, int size = 4)
    {
        var t = new Texture(size, size, "Solid");
        t.Fill((_, _) => c);
        return t;
    }

    public static Texture Checker(Color a, Color b, int size = 64, int cells = 8)
    {
        var t = new Texture(size, size, "Checker") { PointFilter = true };
        // Size 64 with 8 cells gives 8-pixel squares. The minimum of 1 avoids dividing by zero
        // when there are more cells than pixels.
        int cell = Math.Max(1, size / cells);
        t.Fill((x, y) => ((x / cell + y / cell) & 1) == 0 ? a : b);
        return t;
    }

    public static Texture Stripes(Color a, Color b, int size = 64, int stripes = 8, bool vertical = false)
    {
        var t = new Texture(size, size, "Stripes");
        // A stripe counts as a pair of bands, hence the doubling: size 64 with 8 stripes gives
        // 4-pixel bands, rows 0-3 in a and 4-7 in b.
        int w = Math.Max(1, size / (stripes * 2));
        t.Fill((x, y) => (((vertical ? x : y) / w) & 1) == 0 ? a : b);
        return t;
    }

    /// <summary>Value noise between two colours; <paramref name="scale"/> is the number of lattice cells across.</summary>
    public static Texture Noise(Color a, Color b, int size = 128, int scale = 8, int seed = 1)
    {
        var t = new Texture(size, size, "Noise");
        t.Fill((x, y) => Color.Lerp(a, b, Fbm(x, y, size, scale, seed)));
        return t;
    }

    /// <summary>Dark rubber with chevron tread blocks; the tread runs along V, so scrolling V turns the tyre.</summary>
    public static Texture TyreTread(Color rubber, Color tread, int size = 64)
    {
        var t = new Texture(size, size, "TyreTread");
        t.Fill((x, y) =>
        {
            float u = (float)x / size, v = (float)y / size;
            // Distance from the centre line shifts the phase, bending the bands into a V. Eight
            // whole repeats along v make the pattern meet itself at top and bottom.
            float chevron = (v * 8 + MathF.Abs(u - 0.5f) * 3) % 1f;
            // The outer 6% on both sides stays plain rubber; between them, 45% of each repeat is
            // raised block.
            bool block = chevron < 0.45f && u > 0.06f && u < 0.94f;
            float grain = Fbm(x, y, size, 16, 7) * 0.15f;
            return Color.Lerp(block ? tread : rubber, Color.Black, grain);
        });
        return t;
    }

    /// <summary>Wooden crate: planks with grain and a darker frame.</summary>
    public static Texture Crate(Color wood, int size = 64)
    {
        var t = new Texture(size, size, "Crate");
        var dark = wood * 0.55f;
        int frame = Math.Max(2, size / 10);
        t.Fill((x, y) =>
        {
            bool edge = x < frame || y < frame || x >= size - frame || y >= size - frame;
            bool diagonal = Math.Abs(x - y) < frame / 2 + 1;
            // Noise shifts the sine's phase by up to 12 rows, so the grain lines waver; brightness
            // stays within 0.6 to 1.
            float grain = 0.8f + 0.2f * MathF.Sin((y + Fbm(x, y, size, 4, 3) * 12) * 0.9f);
            // A seam every quarter of the height, so size must be at least 4.
            bool seam = (y % (size / 4)) == 0;
            var c = wood * grain;
            if (seam) c = dark;
            // Comes after the seam so that the frame and the diagonal brace cover it.
            if (edge || diagonal) c = dark * (0.9f + 0.1f * grain);
            // Forces full opacity, whatever scaling the colour did to alpha.
            return c.WithAlpha(1);
        });
        return t;
    }

    public static Texture Wood(Color wood, int size = 64)
    {
        var t = new Texture(size, size, "Wood");
        t.Fill((x, y) =>
        {
            float ring = 0.75f + 0.25f * MathF.Sin((x + Fbm(x, y, size, 4, 5) * 20) * 0.6f);
            return (wood * ring).WithAlpha(1);
        });
        return t;
    }

    public static Texture Asphalt(int size = 128, int seed = 3)
    {
        var t = new Texture(size, size, "Asphalt");
        var rnd = new Random(seed);
        var speck = new float[size * size];
        // Drawn up front in index order, so a seed fixes the speckle; values above 0.93 brighten
        // roughly 7% of pixels.
        for (int i = 0; i < speck.Length; i++) speck[i] = (float)rnd.NextDouble();
        t.Fill((x, y) =>
        {
            float n = Fbm(x, y, size, 8, seed);
            float g = 0.22f + n * 0.1f + (speck[y * size + x] > 0.93f ? 0.12f : 0f);
            return new Color(g, g, g * 1.03f);
        });
        return t;
    }

    public static Texture Grass(int size = 128, int seed = 5)
        => Noise(new Color(0.20f, 0.42f, 0.12f), new Color(0.42f, 0.62f, 0.22f), size, 16, seed);

    public static Texture Dirt(int size = 128, int seed = 6)
        => Noise(new Color(0.36f, 0.26f, 0.16f), new Color(0.56f, 0.44f, 0.28f), size, 12, seed);

    public static Texture Snow(int size = 128, int seed = 9)
        => Noise(new Color(0.82f, 0.86f, 0.92f), new Color(0.98f, 0.98f, 1f), size, 10, seed);

    /// <summary>A soft round spot, white with alpha falling to the rim (particles, flares, blob shadows).</summary>
    public static Texture SoftDot(int size = 32)
    {
        var t = new Texture(size, size, "SoftDot");
        float r = size / 2f;
        t.Fill((x, y) =>
        {
            // Measured from the pixel's centre, in radii, which keeps the spot symmetrical;
            // corners exceed 1 and clamp to transparent.
            float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r)) / r;
            float a = Math.Clamp(1 - d, 0, 1);
            return new Color(1, 1, 1, a * a);
        });
        return t;
    }

    // Tileable fractal value noise in 0..1.
    internal static float Fbm(int x, int y, int size, int scale, int seed)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (int o = 0; o < 4; o++)
        {
            // Each octave doubles the lattice: scale 8 gives 8, 16, 32 and 64 cells. A whole
            // number of cells across the texture is what lets it tile.
            int cells = Math.Max(1, scale << o);
            sum += amp * ValueNoise(x * cells / (float)size, y * cells / (float)size, cells, seed + o * 31);
            norm += amp;
            amp *= 0.5f;
        }
        // The weights 0.5, 0.25, 0.125 and 0.0625 add up to 0.9375; dividing by that restores the
        // full 0..1 range.
        return sum / norm;
    }

    private static float ValueNoise(float x, float y, int period, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float tx = x - x0, ty = y - y0;
        // Smoothstep flattens the slope at lattice points, hiding creases between cells.
        tx = tx * tx * (3 - 2 * tx); ty = ty * ty * (3 - 2 * ty);
        float H(int i, int j)
        {
            // Wraps the lattice so the last column blends into the first: with period 8, index 8
            // reads 0. Adding period also brings negatives into range.
            i = ((i % period) + period) % period; j = ((j % period) + period) % period;
            uint h = (uint)(i * 374761393 + j * 668265263 + seed * 982451653);
            h = (h ^ (h >> 13)) * 1274126177u;
            return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
        }
        float a = H(x0, y0), b = H(x0 + 1, y0), c = H(x0, y0 + 1), d = H(x0 + 1, y0 + 1);
        // Bilinear blend of the four corners: tx = ty = 0 gives a, and tx = ty = 1 cancels down to
        // d.
        return a + (b - a) * tx + (c - a) * ty + (a - b - c + d) * tx * ty;
    }
}
