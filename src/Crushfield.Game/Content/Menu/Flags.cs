using System.Numerics;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Content.Menu;

/// <summary>A country flag: its name and how each point of it is coloured (u, v from 0 to 1, v down).</summary>
public sealed record FlagDesign(string Name, Func<float, float, Color> Paint);

/// <summary>The wizard's flags, drawn in code at 3:2 with rounded corners and a thin dark border.</summary>
public static class Flags
{
    public const int Width = 192, Height = 128;

    private static readonly Color White = Color.FromHex("#FFFFFF");
    private static readonly Color Red = Color.FromHex("#D52B1E");

    /// <summary>The choices, in the order the stored "flag" index counts them.</summary>
    public static readonly FlagDesign[] Designs =
    [
        new("UNITED STATES", UnitedStates),
        new("GERMANY", (_, v) => v < 1f / 3 ? Color.FromHex("#000000") : v < 2f / 3 ? Color.FromHex("#DD0000") : Color.FromHex("#FFCE00")),
        new("FRANCE", (u, _) => u < 1f / 3 ? Color.FromHex("#0055A4") : u < 2f / 3 ? White : Color.FromHex("#EF4135")),
        new("JAPAN", (u, v) => Disc(u, v, 0.5f, 0.5f, 0.3f) ? Color.FromHex("#BC002D") : White),
        new("SWEDEN", (u, v) => InCross(u, v, 5f / 16, 2f / 16, 2f / 10) ? Color.FromHex("#FECC02") : Color.FromHex("#006AA7")),
        new("BRAZIL", Brazil),
    ];

    public static Sprite Paint(FlagDesign flag, int width = Width, int height = Height)
    {
        var s = new Sprite("Flag" + flag.Name, width, height);
        const float radius = 8f, border = 2f;
        const int samples = 3; // per axis: stripes and discs get smooth edges
        var edge = Color.FromHex("#1B2333");
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float r = 0, g = 0, b = 0;
                for (int sy = 0; sy < samples; sy++)
                    for (int sx = 0; sx < samples; sx++)
                    {
                        var c = flag.Paint((x + (sx + 0.5f) / samples) / width, (y + (sy + 0.5f) / samples) / height);
                        r += c.R; g += c.G; b += c.B;
                    }
                float n = samples * samples;
                var fill = new Color(r / n, g / n, b / n);
                float d = RoundBox(x + 0.5f - width / 2f, y + 0.5f - height / 2f, width / 2f - 0.5f, height / 2f - 0.5f, radius);
                float inside = Math.Clamp(0.5f - d, 0, 1);
                float rim = Math.Clamp(0.5f - (d + border), 0, 1);
                var col = Color.Lerp(edge, fill, rim);
                s.SetPixel(x, y, col.WithAlpha(inside));
            }
        s.MarkChanged();
        return s;
    }

    private static Color UnitedStates(float u, float v)
    {
        if (u < 0.4f && v < 7f / 13)
        {
            // Rows of stars in the canton, drawn as small white discs.
            float cu = u / 0.4f * 6f, cv = v / (7f / 13) * 5f;
            float fx = cu - MathF.Floor(cu) - 0.5f, fy = cv - MathF.Floor(cv) - 0.5f;
            return fx * fx * 0.4f + fy * fy * 0.6f < 0.045f ? White : Color.FromHex("#3C3B6E");
        }
        return (int)(v * 13) % 2 == 0 ? Color.FromHex("#B22234") : White;
    }

    private static Color Brazil(float u, float v)
    {
        float du = MathF.Abs(u - 0.5f) / 0.42f, dv = MathF.Abs(v - 0.5f) / 0.38f;
        if (Disc(u, v, 0.5f, 0.5f, 0.2f))
        {
            // The band across the globe, curving down.
            float band = MathF.Abs(v - 0.52f - (u - 0.5f) * (u - 0.5f) * 1.2f + (u - 0.5f) * 0.1f);
            return band < 0.035f ? White : Color.FromHex("#002776");
        }
        return du + dv < 1 ? Color.FromHex("#FEDF00") : Color.FromHex("#009C3B");
    }

    /// <summary>A disc of radius r (in heights) at (cu, cv) on a 3:2 flag.</summary>
    private static bool Disc(float u, float v, float cu, float cv, float r)
    {
        float x = (u - cu) * 1.5f, y = v - cv;
        return x * x + y * y < r * r;
    }

    /// <summary>A Nordic cross: the upright starts at <paramref name="at"/> (of the width); the bars are <paramref name="widthU"/> and <paramref name="widthV"/> wide.</summary>
    private static bool InCross(float u, float v, float at, float widthU, float widthV)
        => MathF.Abs(u - at - widthU / 2) < widthU / 2 || MathF.Abs(v - 0.5f) < widthV / 2;

    private static float RoundBox(float px, float py, float hx, float hy, float r)
    {
        float qx = MathF.Abs(px) - hx + r, qy = MathF.Abs(py) - hy + r;
        return MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0)) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }
}
