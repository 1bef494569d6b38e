using System.Numerics;
using Crushfield.Platform.Rendering;

namespace Crushfield.Platform.UI;

/// <summary>
/// The faces of buttons and cards: a rounded block with a bright top edge, a darker lower lip and
/// a soft shadow below it. Grey levels, so an image's colour tints the face and leaves the shadow black.
/// </summary>
public static partial class Sprites
{
    /// <summary>Shadow room around a face, in sprite pixels: left, bottom, right, top (draw it with this outset).</summary>
    public static readonly Vector4 FaceOutset = new(10, 16, 10, 6);

    /// <summary>A button face (raised, bevelled) with its shadow, nine-sliced.</summary>
    public static Sprite ButtonFace(int radius) => Face(radius, raised: true);

    /// <summary>A card or dialog face (flat, thin top highlight) with its shadow, nine-sliced.</summary>
    public static Sprite CardFace(int radius) => Face(radius, raised: false);

    private static Sprite Face(int radius, bool raised)
        => Cached(new(Kind.Face, Math.Max(4, radius), raised ? 1 : 0), static k =>
        {
            int radius = k.A;
            bool raised = k.B != 0;
            int padX = (int)FaceOutset.X, padBottom = (int)FaceOutset.Y, padTop = (int)FaceOutset.W;
            int core = radius * 2 + 8;
            int w = core + padX * 2, h = core + padTop + padBottom;
            var s = new Sprite(raised ? "buttonface" : "cardface", w, h);
            float hx = core / 2f, hy = core / 2f;
            float cx = padX + hx, cy = padTop + hy;
            const float shadowDrop = 5f, blur = 9f;
            float shadowStrength = raised ? 0.5f : 0.42f;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    float px = x + 0.5f, py = y + 0.5f;
                    float d = RoundBox(px - cx, py - cy, hx, hy, radius);
                    float faceA = Coverage(d);
                    float sd = RoundBox(px - cx, py - cy - shadowDrop, hx, hy, radius);
                    float t = Math.Clamp(sd / blur, 0f, 1f);
                    float shadowA = shadowStrength * (1 - t) * (1 - t);
                    // Grey level of the face: top highlight, body, darker lip at the bottom.
                    float fromTop = py - padTop, fromBottom = padTop + core - py;
                    float g;
                    if (raised) g = fromTop < 3 ? 1f : fromBottom < 5 ? 0.7f : 0.9f - 0.06f * Math.Clamp((fromTop - 3) / core, 0, 1);
                    else g = fromTop < 2 ? 1f : 0.94f;
                    // A faint rim darkens the edge so light faces still read on light backdrops.
                    if (d > -1.5f) g *= 0.82f;
                    float a = faceA + shadowA * (1 - faceA);
                    float c = a > 0 ? g * faceA / a : 0;
                    s.SetPixel(x, y, new Color(c, c, c, a));
                }
            float bx = padX + radius + 2, bTop = padTop + radius + 2, bBottom = padBottom + radius + 2;
            return new Sprite(s.Name, w, h, s.Pixels, new Vector4(bx, bBottom, bx, bTop));
        });
}

public static partial class Sprites
{
    /// <summary>Diameter of the disc inside <see cref="RoundFace"/>; the sprite adds <see cref="FaceOutset"/> around it.</summary>
    public const int RoundFaceDiameter = 128;

    /// <summary>A round button face (a bevelled disc) with its shadow, drawn at its size plus the outset.</summary>
    public static Sprite RoundFace()
        => Cached(new(Kind.RoundFace), static _ =>
        {
            int padX = (int)FaceOutset.X, padBottom = (int)FaceOutset.Y, padTop = (int)FaceOutset.W;
            const int d = RoundFaceDiameter;
            int w = d + padX * 2, h = d + padTop + padBottom;
            var s = new Sprite("roundface", w, h);
            float r = d / 2f, cx = padX + r, cy = padTop + r;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    float px = x + 0.5f, py = y + 0.5f;
                    float dist = Len(px - cx, py - cy) - r;
                    float faceA = Coverage(dist);
                    float sd = Len(px - cx, py - cy - 5) - r;
                    float t = Math.Clamp(sd / 9f, 0f, 1f);
                    float shadowA = 0.5f * (1 - t) * (1 - t);
                    // Lit from above: brighter cap, darker lower rim.
                    float v = (py - cy) / r;
                    float g = dist > -5 && v > 0.3f ? 0.72f : 0.96f - 0.1f * Math.Clamp(v + 0.5f, 0, 1);
                    if (dist > -1.5f) g *= 0.85f;
                    float a = faceA + shadowA * (1 - faceA);
                    float c = a > 0 ? g * faceA / a : 0;
                    s.SetPixel(x, y, new Color(c, c, c, a));
                }
            return s;
        });

    /// <summary>The outset that draws <see cref="RoundFace"/> so its disc fills a rect of this size.</summary>
    public static Vector4 RoundFaceOutset(float size) => FaceOutset * (size / RoundFaceDiameter);
}
