using System.Numerics;

namespace Crushfield.Platform.Rendering;

/// <summary>One point of a lathe profile: distance from the axis, height, and the texture U it carries.</summary>
public readonly record struct LathePoint(float Radius, float Y, float U);

/// <summary>
/// Builds one vertex-coloured mesh out of many shapes, so a model made of dozens of parts is one
/// draw call per material. Each shape is painted in <see cref="Color"/> and placed by
/// <see cref="Placement"/> (row-vector matrices, as Transform.LocalToWorldMatrix). Flat faces keep
/// vertices of their own, so edges stay crisp and a bevel catches the light; round shapes share
/// vertices around their axis and shade smoothly. Ambient occlusion can be baked into the colours.
/// </summary>
public sealed class ShapeBuilder
{
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Color> _c = new();
    private readonly List<int> _i = new();
    private readonly List<(Vector3 Min, Vector3 Max)> _occluders = new();

    /// <summary>Colour of the shapes added from now on.</summary>
    public Color Color { get; set; } = Color.White;
    /// <summary>Where the shapes added from now on are placed.</summary>
    public Matrix4x4 Placement { get; set; } = Matrix4x4.Identity;
    /// <summary>Whether the shapes added from now on shade their neighbours in <see cref="BakeOcclusion"/>.</summary>
    public bool Occludes { get; set; } = true;

    public int VertexCount => _v.Count;
    public int TriangleCount => _i.Count / 3;

    /// <summary>Sets the placement from a position, rotation and scale; returns the builder for chaining.</summary>
    public ShapeBuilder At(Vector3 position, Quaternion? rotation = null, Vector3? scale = null)
    {
        Placement = Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity)
            * Matrix4x4.CreateTranslation(position);
        return this;
    }

    public ShapeBuilder Paint(Color color) { Color = color; return this; }

    // ---- Raw geometry, in the placement's frame ----

    private int Vertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        _v.Add(Vector3.Transform(p, Placement));
        var nn = Vector3.TransformNormal(n, Placement);
        _n.Add(nn.LengthSquared() > 1e-12f ? Vector3.Normalize(nn) : Vector3.UnitY);
        _uv.Add(uv);
        _c.Add(Color);
        return _v.Count - 1;
    }

    private void Index(int a, int b, int c)
    {
        // A mirrored placement turns the winding inside out.
        if (Placement.GetDeterminant() < 0) (b, c) = (c, b);
        _i.Add(a); _i.Add(b); _i.Add(c);
    }

    /// <summary>A flat triangle, counter-clockwise seen from its front.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector2 uvA = default, Vector2 uvB = default, Vector2 uvC = default)
    {
        var n = FaceNormal(a, b, c);
        Index(Vertex(a, n, uvA), Vertex(b, n, uvB), Vertex(c, n, uvC));
        Occluder(a, b, c);
    }

    /// <summary>A flat quad a-b-c-d, counter-clockwise seen from its front; the texture spans it once.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
        => Quad(a, b, c, d, new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0));

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD)
    {
        var n = FaceNormal(a, b, c);
        if (n == Vector3.Zero) n = FaceNormal(a, c, d);
        int i0 = Vertex(a, n, uvA), i1 = Vertex(b, n, uvB), i2 = Vertex(c, n, uvC), i3 = Vertex(d, n, uvD);
        Index(i0, i1, i2);
        Index(i0, i2, i3);
        Occluder(a, b, c, d);
    }

    private static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        return n.LengthSquared() > 1e-14f ? Vector3.Normalize(n) : Vector3.Zero;
    }

    private void Occluder(params Vector3[] points)
    {
        if (!Occludes) return;
        var mn = new Vector3(float.MaxValue); var mx = new Vector3(float.MinValue);
        foreach (var p in points) { var w = Vector3.Transform(p, Placement); mn = Vector3.Min(mn, w); mx = Vector3.Max(mx, w); }
        _occluders.Add((mn, mx));
    }

    // ---- Blocks ----

    /// <summary>An axis-aligned box, its edges chamfered by <paramref name="bevel"/> (0 for sharp).</summary>
    public void Box(Vector3 center, Vector3 size, float bevel = 0f, float cell = 0f)
    {
        var h = size / 2;
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            c[i] = center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
        Block(c, bevel, cell);
    }

    /// <summary>
    /// A six-sided block through eight corners, indexed x + 2y + 4z (0 the low side, 1 the high
    /// side of each axis), with chamfered edges. Moving the top corners makes wedges, cabs with
    /// raked windscreens, tapered hoods; each face keeps its own vertices. With a
    /// <paramref name="cell"/> size the faces (all but the underside) are split into a grid of
    /// about that size sharing its vertices, so a deformer can dent them in the middle.
    /// </summary>
    public void Block(ReadOnlySpan<Vector3> corners, float bevel = 0f, float cell = 0f)
    {
        if (corners.Length != 8) throw new ArgumentException("a block needs eight corners", nameof(corners));
        var k = corners.ToArray();
        var centre = Vector3.Zero;
        foreach (var p in k) centre += p;
        centre /= 8;
        // Bevel as a fraction of each axis, measured on the block's average extents.
        float ex = ((k[1] - k[0]).Length() + (k[3] - k[2]).Length() + (k[5] - k[4]).Length() + (k[7] - k[6]).Length()) / 4;
        float ey = ((k[2] - k[0]).Length() + (k[3] - k[1]).Length() + (k[6] - k[4]).Length() + (k[7] - k[5]).Length()) / 4;
        float ez = ((k[4] - k[0]).Length() + (k[5] - k[1]).Length() + (k[6] - k[2]).Length() + (k[7] - k[3]).Length()) / 4;
        var b = new Vector3(Frac(bevel, ex), Frac(bevel, ey), Frac(bevel, ez));
        bool beveled = bevel > 0 && b.X > 0 && b.Y > 0 && b.Z > 0;

        Vector3 Map(Vector3 u)
        {
            var x00 = Vector3.Lerp(k[0], k[1], u.X); var x10 = Vector3.Lerp(k[2], k[3], u.X);
            var x01 = Vector3.Lerp(k[4], k[5], u.X); var x11 = Vector3.Lerp(k[6], k[7], u.X);
            return Vector3.Lerp(Vector3.Lerp(x00, x10, u.Y), Vector3.Lerp(x01, x11, u.Y), u.Z);
        }
        // The chamfer point of a corner lying on the face across the given axis.
        Vector3 P(int corner, int axis)
        {
            var s = new Vector3(corner & 1, (corner >> 1) & 1, (corner >> 2) & 1);
            var inset = new Vector3(s.X == 0 ? b.X : 1 - b.X, s.Y == 0 ? b.Y : 1 - b.Y, s.Z == 0 ? b.Z : 1 - b.Z);
            if (!beveled) return Map(s);
            return Map(axis switch { 0 => inset with { X = s.X }, 1 => inset with { Y = s.Y }, _ => inset with { Z = s.Z } });
        }

        // Faces: the four chamfer points of the face's corners.
        for (int axis = 0; axis < 3; axis++)
            for (int side = 0; side < 2; side++)
            {
                int bit = 1 << axis, o1 = 1 << ((axis + 1) % 3), o2 = 1 << ((axis + 2) % 3);
                int c0 = side * bit, c1 = c0 | o1, c2 = c0 | o1 | o2, c3 = c0 | o2;
                bool underside = axis == 1 && side == 0;
                if (cell > 0 && !underside) OutwardGrid(P(c0, axis), P(c1, axis), P(c2, axis), P(c3, axis), centre, cell);
                else OutwardQuad(P(c0, axis), P(c1, axis), P(c2, axis), P(c3, axis), centre);
            }
        if (!beveled) return;
        // Edge strips: along each axis, between the two corners at the same other coordinates.
        for (int axis = 0; axis < 3; axis++)
        {
            int bit = 1 << axis, a1 = (axis + 1) % 3, a2 = (axis + 2) % 3;
            for (int rest = 0; rest < 4; rest++)
            {
                int lo = ((rest & 1) << a1) | (((rest >> 1) & 1) << a2);
                int hi = lo | bit;
                OutwardQuad(P(lo, a1), P(hi, a1), P(hi, a2), P(lo, a2), centre);
            }
        }
        for (int corner = 0; corner < 8; corner++) OutwardTriangle(P(corner, 0), P(corner, 1), P(corner, 2), centre);
    }

    private static float Frac(float bevel, float extent) => extent > 1e-5f ? Math.Clamp(bevel / extent, 0f, 0.45f) : 0f;

    private void OutwardQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 centre)
    {
        var n = Vector3.Cross(c - a, d - b);
        if (Vector3.Dot(n, (a + b + c + d) / 4 - centre) < 0) (b, d) = (d, b);
        Quad(a, b, c, d);
    }

    private void OutwardGrid(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 centre, float cell)
    {
        var n = Vector3.Cross(c - a, d - b);
        if (Vector3.Dot(n, (a + b + c + d) / 4 - centre) < 0) (b, d) = (d, b);
        int nu = Math.Clamp((int)MathF.Ceiling(MathF.Max(Vector3.Distance(a, b), Vector3.Distance(d, c)) / cell), 1, 16);
        int nv = Math.Clamp((int)MathF.Ceiling(MathF.Max(Vector3.Distance(a, d), Vector3.Distance(b, c)) / cell), 1, 16);
        if (nu == 1 && nv == 1) { Quad(a, b, c, d); return; }
        var normal = FaceNormal(a, b, c);
        if (normal == Vector3.Zero) normal = FaceNormal(a, c, d);
        int first = _v.Count;
        for (int j = 0; j <= nv; j++)
            for (int i = 0; i <= nu; i++)
            {
                float u = (float)i / nu, v = (float)j / nv;
                var p = Vector3.Lerp(Vector3.Lerp(a, b, u), Vector3.Lerp(d, c, u), v);
                Vertex(p, normal, new Vector2(u, 1 - v));
            }
        for (int j = 0; j < nv; j++)
            for (int i = 0; i < nu; i++)
            {
                int i0 = first + j * (nu + 1) + i, i1 = i0 + 1, i3 = i0 + nu + 1, i2 = i3 + 1;
                Index(i0, i1, i2);
                Index(i0, i2, i3);
            }
        Occluder(a, b, c, d);
    }

    private void OutwardTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 centre)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3 - centre) < 0) (b, c) = (c, b);
        Triangle(a, b, c);
    }

    // ---- Round shapes ----

    /// <summary>
    /// A surface of revolution about the local Y axis through the profile points, smooth around
    /// and faceted along the profile. V runs around (0 to <paramref name="vTurns"/>), U comes
    /// from the profile. A profile point on the axis closes the shape.
    /// </summary>
    public void Lathe(ReadOnlySpan<LathePoint> profile, int segments, float vTurns = 1f, float startAngle = 0f, float sweep = MathF.Tau)
    {
        segments = Math.Max(3, segments);
        for (int p = 0; p + 1 < profile.Length; p++)
        {
            var p0 = profile[p]; var p1 = profile[p + 1];
            // The band's normal in the profile plane: perpendicular to its slope, pointing away from the axis for a rising profile.
            var slope = new Vector2(p1.Radius - p0.Radius, p1.Y - p0.Y);
            if (slope.LengthSquared() < 1e-12f) continue;
            var np = Vector2.Normalize(new Vector2(slope.Y, -slope.X));
            int first = _v.Count;
            for (int s = 0; s <= segments; s++)
            {
                float t = (float)s / segments;
                float a = startAngle + sweep * t;
                float cos = MathF.Cos(a), sin = -MathF.Sin(a);
                var n = new Vector3(np.X * cos, np.Y, np.X * sin);
                Vertex(new Vector3(p0.Radius * cos, p0.Y, p0.Radius * sin), n, new Vector2(p0.U, t * vTurns));
                Vertex(new Vector3(p1.Radius * cos, p1.Y, p1.Radius * sin), n, new Vector2(p1.U, t * vTurns));
            }
            for (int s = 0; s < segments; s++)
            {
                int a0 = first + s * 2, a1 = a0 + 1, b0 = a0 + 2, b1 = a0 + 3;
                // A band touching the axis is a fan: skip its zero-area half.
                if (p0.Radius > 1e-6f) Index(a0, b0, b1);
                if (p1.Radius > 1e-6f) Index(a0, b1, a1);
            }
        }
        if (!Occludes) return;
        float r = 0, y0 = float.MaxValue, y1 = float.MinValue;
        foreach (var lp in profile) { r = MathF.Max(r, lp.Radius); y0 = MathF.Min(y0, lp.Y); y1 = MathF.Max(y1, lp.Y); }
        OccluderBox(new Vector3(-r, y0, -r), new Vector3(r, y1, r));
    }

    private void OccluderBox(Vector3 mn, Vector3 mx)
    {
        var lo = new Vector3(float.MaxValue); var hi = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var w = Vector3.Transform(new Vector3((i & 1) == 0 ? mn.X : mx.X, (i & 2) == 0 ? mn.Y : mx.Y, (i & 4) == 0 ? mn.Z : mx.Z), Placement);
            lo = Vector3.Min(lo, w); hi = Vector3.Max(hi, w);
        }
        _occluders.Add((lo, hi));
    }

    /// <summary>A capped cylinder (or cone with different radii) from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public void Cylinder(Vector3 a, Vector3 b, float radiusA, float? radiusB = null, int segments = 12, bool caps = true)
    {
        float rb = radiusB ?? radiusA;
        var axis = b - a;
        float len = axis.Length();
        if (len < 1e-6f) return;
        var saved = Placement;
        Placement = AlongY(a, axis / len) * saved;
        Span<LathePoint> profile = caps
            ? [new(0, 0, 0), new(radiusA, 0, 0), new(rb, len, 1), new(0, len, 1)]
            : [new(radiusA, 0, 0), new(rb, len, 1)];
        Lathe(profile, segments);
        Placement = saved;
    }

    public void Sphere(Vector3 center, float radius, int segments = 12, int rings = 8)
    {
        rings = Math.Max(2, rings);
        Span<LathePoint> profile = stackalloc LathePoint[rings + 1];
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            profile[r] = new LathePoint(MathF.Sin(phi) * radius, -MathF.Cos(phi) * radius, (float)r / rings);
        }
        var saved = Placement;
        Placement = Matrix4x4.CreateTranslation(center) * saved;
        // Smooth all over: recompute each ring's normal from the centre rather than the band slope.
        int first = _v.Count;
        Lathe(profile, segments);
        for (int i = first; i < _v.Count; i++)
        {
            var d = _v[i] - Vector3.Transform(center, saved);
            if (d.LengthSquared() > 1e-12f) _n[i] = Vector3.Normalize(d);
        }
        Placement = saved;
    }

    /// <summary>A coil spring around the segment from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public void Coil(Vector3 a, Vector3 b, float radius, float wire, float turns, int sides = 4, int stepsPerTurn = 8)
    {
        var axis = b - a;
        float len = axis.Length();
        if (len < 1e-6f || turns <= 0) return;
        var saved = Placement;
        Placement = AlongY(a, axis / len) * saved;
        int steps = Math.Max(2, (int)MathF.Ceiling(turns * stepsPerTurn));
        int first = _v.Count;
        for (int s = 0; s <= steps; s++)
        {
            float t = (float)s / steps;
            float ang = t * turns * MathF.Tau;
            var centre = new Vector3(MathF.Cos(ang) * radius, t * len, -MathF.Sin(ang) * radius);
            var outward = new Vector3(MathF.Cos(ang), 0, -MathF.Sin(ang));
            for (int k = 0; k <= sides; k++)
            {
                float w = MathF.Tau * k / sides;
                var n = outward * MathF.Cos(w) + Vector3.UnitY * MathF.Sin(w);
                Vertex(centre + n * wire, n, new Vector2((float)k / sides, t));
            }
        }
        int row = sides + 1;
        for (int s = 0; s < steps; s++)
            for (int k = 0; k < sides; k++)
            {
                int i0 = first + s * row + k, i1 = i0 + 1, i2 = i0 + row, i3 = i2 + 1;
                Index(i0, i2, i3);
                Index(i0, i3, i1);
            }
        Placement = saved;
    }

    /// <summary>A frame whose Y axis runs along <paramref name="dir"/> from <paramref name="origin"/>.</summary>
    private static Matrix4x4 AlongY(Vector3 origin, Vector3 dir)
    {
        var helper = MathF.Abs(dir.Y) < 0.95f ? Vector3.UnitY : Vector3.UnitX;
        var x = Vector3.Normalize(Vector3.Cross(helper, dir));
        var z = Vector3.Cross(x, dir);
        return new Matrix4x4(x.X, x.Y, x.Z, 0, dir.X, dir.Y, dir.Z, 0, z.X, z.Y, z.Z, 0, origin.X, origin.Y, origin.Z, 1);
    }

    /// <summary>Copies a mesh in, placed and painted like any other shape (its own colours are multiplied).</summary>
    public void Add(Mesh mesh)
    {
        int first = _v.Count;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            Vertex(mesh.Vertices[i], mesh.Normals.Length == mesh.VertexCount ? mesh.Normals[i] : Vector3.UnitY,
                mesh.Uvs.Length == mesh.VertexCount ? mesh.Uvs[i] : Vector2.Zero);
            if (mesh.Colors is { } cols) _c[^1] = cols[i] * Color;
        }
        for (int i = 0; i + 2 < mesh.Indices.Length; i += 3) Index(first + mesh.Indices[i], first + mesh.Indices[i + 1], first + mesh.Indices[i + 2]);
        if (mesh.VertexCount > 0) { mesh.RecalculateBounds(); OccluderBox(mesh.BoundsMin, mesh.BoundsMax); }
    }

    // ---- Finishing ----

    /// <summary>
    /// Moves and recolours every vertex added since <paramref name="firstVertex"/> (rocks knocked
    /// out of round, fades along a ribbon), then recomputes their normals from their triangles
    /// unless <paramref name="keepNormals"/>.
    /// </summary>
    public void Reshape(int firstVertex, Func<Vector3, Color, (Vector3 Position, Color Color)> change, bool keepNormals = false)
    {
        for (int i = firstVertex; i < _v.Count; i++) (_v[i], _c[i]) = change(_v[i], _c[i]);
        if (keepNormals) return;
        var sum = new Vector3[_v.Count - firstVertex];
        for (int k = 0; k + 2 < _i.Count; k += 3)
        {
            int a = _i[k], b = _i[k + 1], c = _i[k + 2];
            if (a < firstVertex || b < firstVertex || c < firstVertex) continue;
            var f = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
            sum[a - firstVertex] += f; sum[b - firstVertex] += f; sum[c - firstVertex] += f;
        }
        for (int i = 0; i < sum.Length; i++)
            if (sum[i].LengthSquared() > 1e-14f) _n[firstVertex + i] = Vector3.Normalize(sum[i]);
    }

    /// <summary>
    /// Darkens each vertex by how much of the sky above its surface is hidden within
    /// <paramref name="reach"/>: by the other shapes' bounding boxes and, when given, the ground
    /// plane at <paramref name="groundY"/>. Crevices, undersides and parts near the ground go dark,
    /// up to <paramref name="strength"/>.
    /// </summary>
    public void BakeOcclusion(float reach, float strength = 0.6f, float? groundY = null, int samples = 12)
    {
        var dirs = HemisphereDirections(samples);
        var boxes = _occluders.ToArray();
        var near = new List<(Vector3 Min, Vector3 Max)>(32);
        for (int i = 0; i < _v.Count; i++)
        {
            // Only boxes within reach of this vertex can shade it.
            near.Clear();
            var p0 = _v[i];
            foreach (var box in boxes)
                if (p0.X > box.Min.X - reach && p0.X < box.Max.X + reach && p0.Y > box.Min.Y - reach && p0.Y < box.Max.Y + reach
                    && p0.Z > box.Min.Z - reach && p0.Z < box.Max.Z + reach) near.Add(box);
            var n = _n[i];
            var origin = _v[i] + n * (reach * 0.02f + 1e-3f);
            // A frame around the normal to turn the fixed sample set.
            var t = Vector3.Normalize(Vector3.Cross(MathF.Abs(n.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, n));
            var bt = Vector3.Cross(n, t);
            float hidden = 0, total = 0;
            foreach (var d0 in dirs)
            {
                var d = t * d0.X + n * d0.Y + bt * d0.Z;
                float w = d0.Y; // cosine weight
                total += w;
                if (groundY is { } gy && d.Y < -1e-4f)
                {
                    float tg = (gy - origin.Y) / d.Y;
                    if (tg >= 0 && tg <= reach) { hidden += w; continue; }
                }
                foreach (var (mn, mx) in near)
                    if (RayHitsBox(origin, d, mn, mx, reach)) { hidden += w; break; }
            }
            float ao = total > 0 ? 1 - strength * (hidden / total) : 1;
            var c = _c[i];
            _c[i] = new Color(c.R * ao, c.G * ao, c.B * ao, c.A);
        }
    }

    private static Vector3[] HemisphereDirections(int count)
    {
        // A fixed spiral over the hemisphere around +Y, denser near the pole (cosine weighted).
        var list = new Vector3[Math.Max(1, count)];
        float golden = MathF.PI * (3 - MathF.Sqrt(5));
        for (int i = 0; i < list.Length; i++)
        {
            float r = MathF.Sqrt((i + 0.5f) / list.Length);
            float a = i * golden;
            float y = MathF.Sqrt(MathF.Max(0, 1 - r * r));
            list[i] = new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r);
        }
        return list;
    }

    internal static bool RayHitsBox(Vector3 o, Vector3 d, Vector3 mn, Vector3 mx, float maxT)
    {
        float t0 = 0, t1 = maxT;
        for (int axis = 0; axis < 3; axis++)
        {
            float oo = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float dd = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float lo = axis == 0 ? mn.X : axis == 1 ? mn.Y : mn.Z;
            float hi = axis == 0 ? mx.X : axis == 1 ? mx.Y : mx.Z;
            if (MathF.Abs(dd) < 1e-8f)
            {
                if (oo < lo || oo > hi) return false;
                continue;
            }
            float a = (lo - oo) / dd, b = (hi - oo) / dd;
            if (a > b) (a, b) = (b, a);
            t0 = MathF.Max(t0, a); t1 = MathF.Min(t1, b);
            if (t0 > t1) return false;
        }
        // Starting inside a box is the vertex's own part: it does not shade itself.
        return !IsInside(o, mn, mx);
    }

    private static bool IsInside(Vector3 p, Vector3 mn, Vector3 mx)
        => p.X > mn.X && p.Y > mn.Y && p.Z > mn.Z && p.X < mx.X && p.Y < mx.Y && p.Z < mx.Z;

    /// <summary>The mesh built so far; the builder can go on and build more.</summary>
    public Mesh Build(string name = "Shapes")
    {
        var m = new Mesh(name)
        {
            Vertices = _v.ToArray(), Normals = _n.ToArray(), Uvs = _uv.ToArray(), Colors = _c.ToArray(), Indices = _i.ToArray(),
        };
        m.MarkChanged();
        return m;
    }
}
