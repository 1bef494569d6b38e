using System.Numerics;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Content.Menu;

public enum HairStyle { Short, Long, Bun, Spiky }

/// <summary>One driver's portrait: the backdrop disc, skin, hair and shirt.</summary>
public sealed record PortraitLook(string Name, Color Background, Color Skin, Color Hair, HairStyle Style, Color Shirt, bool Feminine);

/// <summary>
/// Illustrated driver portraits painted in code: a shaded head with hair, eyes, brows and mouth
/// over a neck and shoulders in a collared shirt, on a lit disc. Layers are signed-distance shapes
/// painted back to front, so edges are smooth at any size.
/// </summary>
public static class Portraits
{
    public const int Size = 192;

    public static Sprite Paint(PortraitLook look, int size = Size)
    {
        var sprite = new Sprite(look.Name, size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Unit space: 0..1 across, y down; one pixel is 1/size.
                var p = new Vector2((x + 0.5f) / size, (y + 0.5f) / size);
                sprite.SetPixel(x, y, Shade(look, p, 1f / size));
            }
        sprite.MarkChanged();
        return sprite;
    }

    private static Color Shade(PortraitLook look, Vector2 p, float px)
    {
        float Cover(float d) => Math.Clamp(0.5f - d / px, 0f, 1f);
        var c = new Color(0, 0, 0, 0);

        // The disc, lit from the top left.
        float disc = Len(p - new Vector2(0.5f, 0.5f)) - 0.5f + px;
        float discCover = Cover(disc);
        if (discCover <= 0) return look.Background.WithAlpha(0);
        float light = Math.Clamp(1.15f - Len(p - new Vector2(0.35f, 0.25f)) * 0.7f, 0.7f, 1.15f);
        c = Over(c, look.Background * light, 1f);

        var skinDark = look.Skin * 0.78f;
        var hairDark = look.Hair * 0.7f;

        // Long hair falls behind the head and onto the shoulders.
        if (look.Style == HairStyle.Long)
        {
            float back = RoundBox(p - new Vector2(0.5f, 0.55f), new Vector2(0.21f, 0.25f), 0.16f);
            c = Over(c, Color.Lerp(look.Hair, hairDark, Math.Clamp((p.Y - 0.3f) * 2, 0, 1)), Cover(back));
        }
        if (look.Style == HairStyle.Bun)
        {
            float bun = Len(p - new Vector2(0.5f, 0.13f)) - 0.09f;
            c = Over(c, Color.Lerp(look.Hair, hairDark, Math.Clamp((p.Y - 0.06f) * 5, 0, 1)), Cover(bun));
        }

        // Shoulders in the shirt, darker at the sides, with a collar opening at the neck.
        var body = new Vector2((p.X - 0.5f) / 0.40f, (p.Y - 1.02f) / 0.30f);
        float shoulders = (Len(body) - 1f) * 0.3f;
        float side = Math.Clamp(MathF.Abs(p.X - 0.5f) * 2.4f, 0, 1);
        var shirt = Color.Lerp(look.Shirt * 1.08f, look.Shirt * 0.7f, side * side);
        c = Over(c, shirt, Cover(shoulders));
        // Neck, shadowed under the jaw.
        float neck = RoundBox(p - new Vector2(0.5f, 0.7f), new Vector2(0.075f, 0.1f), 0.03f);
        c = Over(c, Color.Lerp(skinDark * 0.9f, skinDark, Math.Clamp((p.Y - 0.62f) * 8, 0, 1)), Cover(neck));
        // The collar: a V of skin with the shirt's darker edge around it.
        float vee = Triangle(p, new Vector2(0.41f, 0.76f), new Vector2(0.59f, 0.76f), new Vector2(0.5f, 0.9f));
        c = Over(c, look.Shirt * 0.55f, Cover(vee - 0.012f) * Cover(shoulders));
        c = Over(c, skinDark, Cover(vee) * Cover(shoulders));

        // Ears, then the head: an egg narrower at the chin, lit from the upper left.
        float ears = MathF.Min(Len((p - new Vector2(0.315f, 0.47f)) / new Vector2(0.6f, 1f)) - 0.045f, Len((p - new Vector2(0.685f, 0.47f)) / new Vector2(0.6f, 1f)) - 0.045f);
        c = Over(c, skinDark, Cover(ears * 0.6f));
        float chin = Math.Clamp((p.Y - 0.42f) * 1.6f, 0, 1);
        var h = new Vector2((p.X - 0.5f) / (0.18f - 0.04f * chin), (p.Y - 0.44f) / 0.22f);
        float head = (Len(h) - 1f) * 0.17f;
        float faceLight = Math.Clamp(1.08f - Len(p - new Vector2(0.44f, 0.36f)) * 1.6f, 0.72f, 1.08f);
        c = Over(c, look.Skin * faceLight, Cover(head));

        // Cheeks.
        if (look.Feminine)
        {
            float cheeks = MathF.Min(Len(p - new Vector2(0.41f, 0.52f)), Len(p - new Vector2(0.59f, 0.52f))) - 0.035f;
            c = Over(c, Color.FromHex("#F07C7C"), Cover(cheeks) * 0.35f * Cover(head));
        }

        // Eyes with a catch-light, and brows in the hair colour.
        for (int s = -1; s <= 1; s += 2)
        {
            var eye = new Vector2(0.5f + s * 0.068f, 0.45f);
            float white = Len((p - eye) / new Vector2(1f, 0.7f)) - 0.026f;
            c = Over(c, Color.FromHex("#FAFAF7"), Cover(white));
            float iris = Len(p - eye - new Vector2(0, 0.002f)) - 0.016f;
            c = Over(c, Color.FromHex("#2B1D14"), Cover(iris) * Cover(white));
            float glint = Len(p - eye - new Vector2(0.006f, -0.006f)) - 0.005f;
            c = Over(c, Color.White, Cover(glint));
            if (look.Feminine)
            {
                float lash = Segment(p, eye + new Vector2(-0.03f, -0.012f), eye + new Vector2(0.03f, -0.014f)) - 0.005f;
                c = Over(c, Color.FromHex("#20140F"), Cover(lash));
            }
            float brow = Segment(p, eye + new Vector2(-0.03f, -0.045f + (look.Feminine ? 0.004f : 0)), eye + new Vector2(0.032f, -0.05f)) - (look.Feminine ? 0.006f : 0.009f);
            c = Over(c, hairDark, Cover(brow));
        }
        // Nose: a soft shadow on one side; mouth: a smile.
        float nose = Segment(p, new Vector2(0.505f, 0.47f), new Vector2(0.512f, 0.525f)) - 0.008f;
        c = Over(c, skinDark, Cover(nose) * 0.7f);
        float smile = MathF.Abs(Len(p - new Vector2(0.5f, 0.52f)) - 0.06f) - 0.008f;
        smile = MathF.Max(smile, 0.565f - p.Y);
        smile = MathF.Max(smile, MathF.Abs(p.X - 0.5f) - 0.045f);
        c = Over(c, look.Feminine ? Color.FromHex("#C2404F") : Color.FromHex("#8E3B36"), Cover(smile));

        // Hair over the head.
        float hair = look.Style switch
        {
            HairStyle.Spiky => Spikes(p),
            _ => Cap(p, look.Style),
        };
        float hairShade = Math.Clamp(1.15f - Len(p - new Vector2(0.42f, 0.2f)) * 2.2f, 0.7f, 1.15f);
        c = Over(c, look.Hair * hairShade, Cover(hair));
        // A highlight streak.
        float streak = MathF.Abs(Len(p - new Vector2(0.5f, 0.42f)) - 0.2f) - 0.01f;
        streak = MathF.Max(streak, MathF.Max(p.X - 0.47f, 0.33f - p.X));
        c = Over(c, look.Hair * 1.45f, Cover(streak) * Cover(hair) * 0.6f);

        // A thin darker rim keeps the disc's edge clean on any card.
        float rim = MathF.Abs(disc + px * 1.5f) - px * 1.2f;
        c = Over(c, look.Background * 0.6f, Cover(rim) * 0.8f);
        return c.WithAlpha(c.A * discCover);
    }

    /// <summary>Hair over the top of the head, with a side-swept fringe; long and bun styles frame the face more.</summary>
    private static float Cap(Vector2 p, HairStyle style)
    {
        var top = new Vector2((p.X - 0.5f) / 0.2f, (p.Y - 0.41f) / 0.25f);
        float crown = (Len(top) - 1f) * 0.2f;
        // The hairline: a curve over the forehead, lower on one side (the fringe).
        float line = 0.35f + (p.X - 0.5f) * 0.25f + MathF.Abs(p.X - 0.5f) * 0.1f;
        float fringe = p.Y - line;
        float d = MathF.Max(crown, fringe);
        if (style is HairStyle.Long or HairStyle.Bun)
        {
            // Locks down both sides of the face.
            float sides = MathF.Max(crown, MathF.Min(0.12f - MathF.Abs(p.X - 0.5f) + 0.055f, 99));
            sides = MathF.Max(sides, p.Y - (style == HairStyle.Long ? 0.62f : 0.48f));
            d = MathF.Min(d, MathF.Max(sides, 0.16f - MathF.Abs(p.X - 0.5f)));
        }
        return d;
    }

    private static float Spikes(Vector2 p)
    {
        var top = new Vector2((p.X - 0.5f) / 0.2f, (p.Y - 0.41f) / 0.24f);
        float crown = (Len(top) - 1f) * 0.2f;
        float zig = 0.33f + 0.025f * MathF.Abs(MathF.Sin((p.X - 0.5f) * 40f));
        float d = MathF.Max(crown, p.Y - zig);
        // Tufts standing up above the crown.
        float tufts = 99;
        for (int i = -2; i <= 2; i++)
            tufts = MathF.Min(tufts, Triangle(p, new Vector2(0.5f + i * 0.07f - 0.045f, 0.24f), new Vector2(0.5f + i * 0.07f + 0.045f, 0.24f), new Vector2(0.5f + i * 0.075f + 0.01f, 0.15f - 0.01f * (2 - MathF.Abs(i)))));
        return MathF.Min(d, tufts);
    }

    private static Color Over(Color under, Color top, float coverage)
    {
        float a = Math.Clamp(coverage, 0f, 1f) * top.A;
        if (a <= 0) return under;
        float outA = a + under.A * (1 - a);
        return new Color(
            (top.R * a + under.R * under.A * (1 - a)) / outA,
            (top.G * a + under.G * under.A * (1 - a)) / outA,
            (top.B * a + under.B * under.A * (1 - a)) / outA,
            outA);
    }

    private static float Len(Vector2 v) => v.Length();

    private static float RoundBox(Vector2 p, Vector2 half, float r)
    {
        var q = Vector2.Abs(p) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a; var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0, 1);
        return (pa - ba * h).Length();
    }

    /// <summary>Signed distance to a triangle (negative inside).</summary>
    private static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d = MathF.Min(Segment(p, a, b), MathF.Min(Segment(p, b, c), Segment(p, c, a)));
        static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
        float s1 = Cross(b - a, p - a), s2 = Cross(c - b, p - b), s3 = Cross(a - c, p - c);
        bool inside = (s1 >= 0 && s2 >= 0 && s3 >= 0) || (s1 <= 0 && s2 <= 0 && s3 <= 0);
        return inside ? -d : d;
    }
}
