using Crushfield.Platform.Rendering;

namespace Crushfield.Game.Content;

/// <summary>
/// The game's icon: a red monster truck on an orange tile. Drawn here at any size, so the window
/// icon and the installed desktop icons come from one drawing and there is no image file to ship.
/// </summary>
public static class AppIcon
{
    /// <summary>The sizes a desktop install provides (hicolor theme folders).</summary>
    public static readonly int[] DesktopSizes = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>The icon's name in the icon theme and the desktop entry.</summary>
    public const string Name = "crushfield";

    private static readonly Color Tile = Color.FromBytes(242, 154, 31);
    private static readonly Color Body = Color.FromBytes(200, 30, 24);
    private static readonly Color Window = Color.FromBytes(150, 205, 235);
    private static readonly Color Tyre = Color.FromBytes(20, 20, 24);
    private static readonly Color Hub = Color.FromBytes(150, 150, 160);

    /// <summary>The icon at <paramref name="size"/>×<paramref name="size"/> pixels, edges smoothed.</summary>
    public static Texture Draw(int size)
    {
        if (size <= 0) throw new ArgumentOutOfRangeException(nameof(size), "an icon needs at least one pixel");
        var t = new Texture(size, size, "AppIcon");
        // Several samples per pixel; small icons need more to keep their edges soft.
        int n = size <= 64 ? 4 : 2;
        float unit = 64f / size;
        t.Fill((x, y) =>
        {
            float r = 0, g = 0, b = 0, a = 0;
            for (int sy = 0; sy < n; sy++)
                for (int sx = 0; sx < n; sx++)
                {
                    var c = At((x + (sx + 0.5f) / n) * unit, (y + (sy + 0.5f) / n) * unit);
                    r += c.R * c.A; g += c.G * c.A; b += c.B * c.A; a += c.A;
                }
            if (a <= 0) return Color.Clear;
            return new Color(r / a, g / a, b / a, a / (n * n));
        });
        return t;
    }

    // The drawing on a 64-unit square, y down.
    private static Color At(float x, float y)
    {
        bool Disc(float cx, float cy, float radius) => (x - cx) * (x - cx) + (y - cy) * (y - cy) < radius * radius;
        bool Rect(float x0, float y0, float x1, float y1) => x >= x0 && x < x1 && y >= y0 && y < y1;

        if (Disc(19, 43, 3.5f) || Disc(45, 43, 3.5f)) return Hub;
        if (Disc(19, 43, 9) || Disc(45, 43, 9)) return Tyre;
        if (Rect(31, 15, 45, 22)) return Window;
        if (Rect(10, 22, 54, 38) || Rect(28, 12, 48, 24)) return Body;
        // A rounded square: corners of radius 8.
        float cx = Math.Max(Math.Abs(x - 32) - 24, 0), cy = Math.Max(Math.Abs(y - 32) - 24, 0);
        return cx * cx + cy * cy < 64 ? Tile : Color.Clear;
    }
}
