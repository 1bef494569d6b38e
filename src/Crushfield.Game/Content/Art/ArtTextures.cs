using Crushfield.Platform.Rendering;

namespace Crushfield.Game.Content.Art;

/// <summary>Smooth value noise for the game's procedural art: the same (x, y, seed) always gives the same value in 0..1.</summary>
public static class ArtNoise
{
    public static float Value(float x, float y, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float tx = x - x0, ty = y - y0;
        tx = tx * tx * (3 - 2 * tx); ty = ty * ty * (3 - 2 * ty);
        float a = Hash(x0, y0, seed), b = Hash(x0 + 1, y0, seed), c = Hash(x0, y0 + 1, seed), d = Hash(x0 + 1, y0 + 1, seed);
        return a + (b - a) * tx + (c - a) * ty + (a - b - c + d) * tx * ty;
    }

    /// <summary>Four octaves of <see cref="Value"/>, still in 0..1.</summary>
    public static float Fractal(float x, float y, int seed)
    {
        float sum = 0, amp = 0.5f, norm = 0, f = 1;
        for (int o = 0; o < 4; o++)
        {
            sum += amp * Value(x * f, y * f, seed + o * 101);
            norm += amp; amp *= 0.5f; f *= 2;
        }
        return sum / norm;
    }

    public static float Hash(int x, int y, int seed)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }
}

/// <summary>The textures of the stadium, drawn once at start-up: nothing is loaded from files.</summary>
public static class ArtTextures
{
    /// <summary>Sponsor boards of the stadium walls, one per row and column of the atlas.</summary>
    public static readonly (string Text, Color Ground, Color Ink, Color Trim)[] Boards =
    [
        ("CRUSHFIELD", new(0.78f, 0.1f, 0.08f), new(1f, 0.82f, 0.1f), new(0.1f, 0.1f, 0.1f)),
        ("NITRO X", new(0.08f, 0.25f, 0.7f), new(1f, 1f, 1f), new(0.3f, 0.8f, 1f)),
        ("BIG WHEEL OIL", new(1f, 0.78f, 0.08f), new(0.08f, 0.08f, 0.08f), new(0.8f, 0.1f, 0.05f)),
        ("MUD KINGS", new(0.1f, 0.35f, 0.15f), new(1f, 1f, 1f), new(0.95f, 0.75f, 0.1f)),
        ("SMASH TV", new(0.95f, 0.95f, 0.93f), new(0.85f, 0.1f, 0.08f), new(0.1f, 0.1f, 0.1f)),
        ("TURBO COLA", new(0.9f, 0.3f, 0.05f), new(1f, 1f, 1f), new(0.55f, 0.05f, 0.05f)),
        ("DANGER", new(1f, 0.82f, 0.05f), new(0.08f, 0.08f, 0.08f), new(0.08f, 0.08f, 0.08f)),
        ("MEGA TRUCKS", new(0.12f, 0.12f, 0.14f), new(0.3f, 1f, 0.35f), new(0.3f, 1f, 0.35f)),
    ];

    public const int BoardWidth = 256;
    public const int BoardHeight = 64;
    public const int BoardColumns = 2;

    private static Texture? _banners, _dirt, _tracks, _concrete;

    public static int BoardRows => (Boards.Length + BoardColumns - 1) / BoardColumns;

    /// <summary>The sponsor boards in one atlas, <see cref="BoardColumns"/> across.</summary>
    public static Texture Banners => _banners ??= MakeBanners();

    /// <summary>The texture rectangle (u0, v0, u1, v1) of board <paramref name="i"/>; v runs down the texture.</summary>
    public static (float U0, float V0, float U1, float V1) BoardUv(int i)
    {
        int n = ((i % Boards.Length) + Boards.Length) % Boards.Length;
        float w = 1f / BoardColumns, h = 1f / BoardRows;
        // Half a pixel in, so filtering never reaches the next board.
        float px = 0.5f / (BoardWidth * BoardColumns), py = 0.5f / (BoardHeight * BoardRows);
        return ((n % BoardColumns) * w + px, (n / BoardColumns) * h + py, (n % BoardColumns + 1) * w - px, (n / BoardColumns + 1) * h - py);
    }

    private static Texture MakeBanners()
    {
        var t = new Texture(BoardWidth * BoardColumns, BoardHeight * BoardRows, "Banners");
        for (int i = 0; i < Boards.Length; i++)
        {
            var (text, ground, ink, trim) = Boards[i];
            int ox = (i % BoardColumns) * BoardWidth, oy = (i / BoardColumns) * BoardHeight;
            for (int y = 0; y < BoardHeight; y++)
                for (int x = 0; x < BoardWidth; x++)
                {
                    var c = ground;
                    bool frame = y < 4 || y >= BoardHeight - 4;
                    if (text == "DANGER") c = ((x + y) / 12 % 2 == 0) ? ground : trim; // hazard stripes
                    else if (frame) c = trim;
                    // A little shading so a board reads as a printed panel, not a flat colour.
                    float shade = 0.92f + 0.08f * y / BoardHeight;
                    t.SetPixel(ox + x, oy + y, (c * shade).WithAlpha(1));
                }
            int scale = PixelFont.Measure(text, 4) <= BoardWidth - 24 ? 4 : 3;
            int tw = PixelFont.Measure(text, scale), th = PixelFont.Height * scale;
            int tx = ox + (BoardWidth - tw) / 2, ty = oy + (BoardHeight - th) / 2;
            if (text == "DANGER")
            {
                // A plate behind the word so it reads over the stripes.
                for (int y = ty - 4; y < ty + th + 4; y++)
                    for (int x = tx - 6; x < tx + tw + 6; x++) t.SetPixel(x, y, ground);
            }
            PixelFont.Draw(t, text, tx + scale / 2, ty + scale / 2, scale, Color.Black.WithAlpha(1) * 0.4f);
            PixelFont.Draw(t, text, tx, ty, scale, ink);
        }
        t.MarkChanged();
        return t;
    }

    /// <summary>Near-white dirt detail with grit and pebbles; the ground's vertex colours give it its hue.</summary>
    public static Texture Dirt => _dirt ??= MakeDirt();

    private static Texture MakeDirt()
    {
        const int n = 128;
        var t = new Texture(n, n, "DirtDetail");
        t.Fill((x, y) =>
        {
            // Tiling: noise sampled on a torus of lattice cells.
            float f = TileNoise(x, y, n, 8, 11) * 0.6f + TileNoise(x, y, n, 32, 12) * 0.4f;
            float grit = ArtNoise.Hash(x, y, 13);
            float v = 0.8f + 0.2f * f;
            if (grit > 0.965f) v *= 0.72f;
            else if (grit < 0.02f) v = MathF.Min(1f, v * 1.18f);
            return new Color(v, v * 0.98f, v * 0.95f);
        });
        return t;
    }

    /// <summary>Tyre tracks: tread blocks across the width, fading at the edges; tiles along V.</summary>
    public static Texture Tracks => _tracks ??= MakeTracks();

    private static Texture MakeTracks()
    {
        const int n = 64;
        var t = new Texture(n, n, "TyreTracks");
        t.Fill((x, y) =>
        {
            float u = (x + 0.5f) / n, v = (y + 0.5f) / n;
            float edge = MathF.Min(u, 1 - u) * 6f;
            bool block = ((v * 6 + MathF.Abs(u - 0.5f) * 2.2f) % 1f) < 0.5f;
            float a = Math.Clamp(edge, 0, 1) * (block ? 0.75f : 0.35f) * (0.85f + 0.15f * ArtNoise.Hash(x, y, 21));
            return new Color(1, 1, 1, a);
        });
        return t;
    }

    /// <summary>Cast concrete: pale grey with stains; tiles.</summary>
    public static Texture Concrete => _concrete ??= MakeConcrete();

    private static Texture MakeConcrete()
    {
        const int n = 64;
        var t = new Texture(n, n, "Concrete");
        t.Fill((x, y) =>
        {
            float v = 0.82f + 0.12f * TileNoise(x, y, n, 8, 31) - 0.06f * TileNoise(x, y, n, 4, 32);
            if (ArtNoise.Hash(x, y, 33) > 0.97f) v *= 0.85f;
            return new Color(v, v, v * 1.01f);
        });
        return t;
    }

    private static float TileNoise(int x, int y, int size, int cells, int seed)
    {
        float fx = (float)x * cells / size, fy = (float)y * cells / size;
        int x0 = (int)fx, y0 = (int)fy;
        float tx = fx - x0, ty = fy - y0;
        tx = tx * tx * (3 - 2 * tx); ty = ty * ty * (3 - 2 * ty);
        float H(int i, int j) => ArtNoise.Hash(((i % cells) + cells) % cells, ((j % cells) + cells) % cells, seed);
        float a = H(x0, y0), b = H(x0 + 1, y0), c = H(x0, y0 + 1), d = H(x0 + 1, y0 + 1);
        return a + (b - a) * tx + (c - a) * ty + (a - b - c + d) * tx * ty;
    }
}
