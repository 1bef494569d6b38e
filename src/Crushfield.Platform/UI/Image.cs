using System.Numerics;

namespace Crushfield.Platform.UI;

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts. Horizontal: Left/Right; vertical: Bottom/Top; radial: the edge the sweep begins at.</summary>
public enum FillOrigin { Bottom = 0, Right = 1, Top = 2, Left = 3 }

/// <summary>A vertex of a UI mesh: a point in the rect's local units and its texture coordinate (v up).</summary>
public readonly record struct UiVertex(Vector2 Position, Vector2 Uv);

/// <summary>
/// A coloured rectangle or sprite. Filled images show a part of themselves: a horizontal or
/// vertical strip, or a radial sweep around the centre.
/// </summary>
public sealed class Image : Graphic
{
    private float _fill = 1f;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>Horizontal: Left or Right; vertical: Bottom or Top; radial: where the sweep starts.</summary>
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;
    public bool FillClockwise { get; set; } = true;

    /// <summary>The shown part, 0 to 1 (only for filled images).</summary>
    public float FillAmount { get => _fill; set => _fill = Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f); }

    /// <summary>
    /// How far the drawing reaches past the rect (left, bottom, right, top, local units): room for
    /// a shadow baked into the sprite. The rect alone still takes the pointer.
    /// </summary>
    public Vector4 Outset { get; set; }

    /// <summary>Keeps the sprite's aspect ratio inside the rect.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>The drawn area inside the rect (smaller than the rect when the aspect is preserved).</summary>
    public UiRect DrawRect
    {
        get
        {
            var r = RectTransform.Rect;
            if (!PreserveAspect || Sprite is null || Sprite.Height == 0 || r.Height <= 0) return r;
            float aspect = (float)Sprite.Width / Sprite.Height;
            if (r.Width / r.Height > aspect)
            {
                float w = r.Height * aspect;
                return new UiRect(r.X + (r.Width - w) * RectTransform.Pivot.X, r.Y, w, r.Height);
            }
            float h = r.Width / aspect;
            return new UiRect(r.X, r.Y + (r.Height - h) * RectTransform.Pivot.Y, r.Width, h);
        }
    }

    /// <summary>
    /// Builds the triangles to draw, in local units, three vertices per triangle. Empty when
    /// nothing shows (zero fill or zero size).
    /// </summary>
    public void PopulateMesh(List<UiVertex> triangles)
    {
        triangles.Clear();
        var r = DrawRect;
        if (r.Width <= 0 || r.Height <= 0) return;
        if (Outset != Vector4.Zero) r = new UiRect(r.X - Outset.X, r.Y - Outset.Y, r.Width + Outset.X + Outset.Z, r.Height + Outset.Y + Outset.W);
        switch (Type)
        {
            case ImageType.Sliced when Sprite is not null && Sprite.HasBorder:
                Sliced(triangles, r, Sprite);
                break;
            case ImageType.Filled:
                Filled(triangles, r);
                break;
            default:
                Quad(triangles, r.Min, r.Max, Vector2.Zero, Vector2.One);
                break;
        }
    }

    private void Filled(List<UiVertex> tris, UiRect r)
    {
        if (_fill <= 0) return;
        if (FillMethod != FillMethod.Radial360 && Sprite is { HasBorder: true } sliced)
        {
            // Rounded bars keep their corners: the nine-slice mesh cut at the fill line.
            Sliced(tris, r, sliced);
            ClipToFill(tris, r);
            return;
        }
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            {
                bool fromRight = FillOrigin == FillOrigin.Right;
                float u0 = fromRight ? 1 - _fill : 0, u1 = fromRight ? 1 : _fill;
                Quad(tris, new(r.X + r.Width * u0, r.Y), new(r.X + r.Width * u1, r.YMax), new(u0, 0), new(u1, 1));
                break;
            }
            case FillMethod.Vertical:
            {
                bool fromTop = FillOrigin == FillOrigin.Top;
                float v0 = fromTop ? 1 - _fill : 0, v1 = fromTop ? 1 : _fill;
                Quad(tris, new(r.X, r.Y + r.Height * v0), new(r.XMax, r.Y + r.Height * v1), new(0, v0), new(1, v1));
                break;
            }
            default:
                var poly = RadialPolygon(_fill, FillOrigin, FillClockwise);
                var c = poly[0];
                for (int i = 1; i + 1 < poly.Count; i++)
                {
                    tris.Add(Map(r, c));
                    tris.Add(Map(r, poly[i]));
                    tris.Add(Map(r, poly[i + 1]));
                }
                break;
        }
    }

    /// <summary>Cuts axis-aligned quads (six vertices each) at the fill line of a strip fill.</summary>
    private void ClipToFill(List<UiVertex> tris, UiRect r)
    {
        bool horizontal = FillMethod == FillMethod.Horizontal;
        bool fromEnd = horizontal ? FillOrigin == FillOrigin.Right : FillOrigin == FillOrigin.Top;
        float lo = horizontal ? r.X : r.Y, size = horizontal ? r.Width : r.Height;
        float min = fromEnd ? lo + size * (1 - _fill) : lo;
        float max = fromEnd ? lo + size : lo + size * _fill;
        var quads = tris.ToArray();
        tris.Clear();
        for (int q = 0; q + 5 < quads.Length; q += 6)
        {
            // Quad() writes min corner first and max corner third.
            var a = quads[q]; var c = quads[q + 2];
            float p0 = horizontal ? a.Position.X : a.Position.Y, p1 = horizontal ? c.Position.X : c.Position.Y;
            float t0 = horizontal ? a.Uv.X : a.Uv.Y, t1 = horizontal ? c.Uv.X : c.Uv.Y;
            float n0 = MathF.Max(p0, min), n1 = MathF.Min(p1, max);
            if (n1 <= n0) continue;
            float span = p1 - p0;
            float u0 = span > 0 ? t0 + (t1 - t0) * (n0 - p0) / span : t0;
            float u1 = span > 0 ? t0 + (t1 - t0) * (n1 - p0) / span : t1;
            Vector2 pmin = a.Position, pmax = c.Position, uvMin = a.Uv, uvMax = c.Uv;
            if (horizontal) { pmin.X = n0; pmax.X = n1; uvMin.X = u0; uvMax.X = u1; }
            else { pmin.Y = n0; pmax.Y = n1; uvMin.Y = u0; uvMax.Y = u1; }
            Quad(tris, pmin, pmax, uvMin, uvMax);
        }
    }

    /// <summary>
    /// The radial fill as a fan in unit-square coordinates (0..1, y up): the centre first, then
    /// the boundary points from the start edge through the swept angle. A full fill covers the
    /// whole square.
    /// </summary>
    public static List<Vector2> RadialPolygon(float amount, FillOrigin origin, bool clockwise)
    {
        var pts = new List<Vector2> { new(0.5f, 0.5f) };
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0) return pts;
        // Start angle (math convention, counter-clockwise from +x) at the middle of the origin edge.
        float start = origin switch
        {
            FillOrigin.Bottom => -MathF.PI / 2,
            FillOrigin.Right => 0,
            FillOrigin.Top => MathF.PI / 2,
            _ => MathF.PI,
        };
        float dir = clockwise ? -1 : 1;
        float sweep = amount * MathF.Tau;
        pts.Add(SquarePoint(start));
        // Square corners sit at 45, 135, 225 and 315 degrees; add those crossed by the sweep.
        var corners = new List<float>();
        for (int k = 0; k < 4; k++)
        {
            float cornerAngle = MathF.PI / 4 + k * MathF.PI / 2;
            float rel = (cornerAngle - start) * dir;
            rel %= MathF.Tau;
            if (rel < 0) rel += MathF.Tau;
            if (rel > 1e-6f && rel < sweep) corners.Add(rel);
        }
        corners.Sort();
        foreach (var rel in corners) pts.Add(SquarePoint(start + rel * dir));
        pts.Add(SquarePoint(start + sweep * dir));
        return pts;
    }

    /// <summary>Where a ray from the centre at this angle leaves the unit square.</summary>
    private static Vector2 SquarePoint(float angle)
    {
        float cx = MathF.Cos(angle), cy = MathF.Sin(angle);
        float m = MathF.Max(MathF.Abs(cx), MathF.Abs(cy));
        return new Vector2(0.5f + 0.5f * cx / m, 0.5f + 0.5f * cy / m);
    }

    private static UiVertex Map(UiRect r, Vector2 unit) => new(new(r.X + unit.X * r.Width, r.Y + unit.Y * r.Height), unit);

    private static void Quad(List<UiVertex> tris, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax)
    {
        var a = new UiVertex(min, uvMin);
        var b = new UiVertex(new(min.X, max.Y), new(uvMin.X, uvMax.Y));
        var c = new UiVertex(max, uvMax);
        var d = new UiVertex(new(max.X, min.Y), new(uvMax.X, uvMin.Y));
        tris.Add(a); tris.Add(b); tris.Add(c);
        tris.Add(a); tris.Add(c); tris.Add(d);
    }

    /// <summary>Nine-slice: corners keep their size, edges and centre stretch.</summary>
    private static void Sliced(List<UiVertex> tris, UiRect r, Sprite s)
    {
        var b = s.Border; // left, bottom, right, top in sprite pixels = local units
        float scale = 1f;
        float bw = b.X + b.Z, bh = b.Y + b.W;
        if (bw > r.Width && bw > 0) scale = MathF.Min(scale, r.Width / bw);
        if (bh > r.Height && bh > 0) scale = MathF.Min(scale, r.Height / bh);
        Span<float> xs = stackalloc float[] { r.X, r.X + b.X * scale, r.XMax - b.Z * scale, r.XMax };
        Span<float> ys = stackalloc float[] { r.Y, r.Y + b.Y * scale, r.YMax - b.W * scale, r.YMax };
        Span<float> us = stackalloc float[] { 0, b.X / s.Width, 1 - b.Z / s.Width, 1 };
        Span<float> vs = stackalloc float[] { 0, b.Y / s.Height, 1 - b.W / s.Height, 1 };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (xs[i + 1] - xs[i] <= 0 || ys[j + 1] - ys[j] <= 0) continue;
                Quad(tris, new(xs[i], ys[j]), new(xs[i + 1], ys[j + 1]), new(us[i], vs[j]), new(us[i + 1], vs[j + 1]));
            }
    }
}
