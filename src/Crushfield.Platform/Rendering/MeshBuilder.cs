using System.Numerics;

namespace Crushfield.Platform.Rendering;

/// <summary>A heightmap terrain: the mesh and the grid of heights it was built from, for a matching collider.</summary>
public sealed class Heightmap
{
    internal Heightmap(Mesh mesh, float[,] heights, float width, float depth)
    {
        Mesh = mesh; Heights = heights; Width = width; Depth = depth;
    }

    public Mesh Mesh { get; }
    /// <summary>Heights[ix, iz], (resolution + 1) samples per side; sample (0, 0) is the corner at (-Width/2, -Depth/2).</summary>
    public float[,] Heights { get; }
    public float Width { get; }
    public float Depth { get; }
    public int Resolution => Heights.GetLength(0) - 1;
    public float CellSizeX => Width / Resolution;
    public float CellSizeZ => Depth / Resolution;

    /// <summary>Height under a local (x, z), interpolated on the same triangles the mesh uses; edges clamp.</summary>
    public float SampleHeight(float x, float z)
    {
        int n = Resolution;
        float fx = Math.Clamp((x + Width / 2) / CellSizeX, 0, n), fz = Math.Clamp((z + Depth / 2) / CellSizeZ, 0, n);
        int ix = Math.Min((int)fx, n - 1), iz = Math.Min((int)fz, n - 1);
        float tx = fx - ix, tz = fz - iz;
        float h00 = Heights[ix, iz], h10 = Heights[ix + 1, iz], h01 = Heights[ix, iz + 1], h11 = Heights[ix + 1, iz + 1];
        // Cells are split along the (0,0)-(1,1) diagonal.
        return tx >= tz
            ? h00 + (h10 - h00) * tx + (h11 - h10) * tz
            : h00 + (h11 - h01) * tx + (h01 - h00) * tz;
    }
}

/// <summary>Procedural meshes. Every shape is centred on its local origin unless said otherwise.</summary>
public static class MeshBuilder
{
    private sealed class Builder
    {
        public readonly List<Vector3> V = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> U = new();
        public readonly List<int> I = new();

        public int Add(Vector3 v, Vector3 n, Vector2 uv) { V.Add(v); N.Add(n); U.Add(uv); return V.Count - 1; }

        /// <summary>A quad a-b-c-d counter-clockwise seen from the front.</summary>
        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 uvScale)
        {
            var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            int i0 = Add(a, n, new Vector2(0, uvScale.Y)), i1 = Add(b, n, new Vector2(uvScale.X, uvScale.Y));
            int i2 = Add(c, n, new Vector2(uvScale.X, 0)), i3 = Add(d, n, Vector2.Zero);
            I.AddRange([i0, i1, i2, i0, i2, i3]);
        }

        public void Tri(Vector3 a, Vector3 b, Vector3 c)
        {
            var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            int i0 = Add(a, n, new Vector2(0, 1)), i1 = Add(b, n, new Vector2(1, 1)), i2 = Add(c, n, new Vector2(0.5f, 0));
            I.AddRange([i0, i1, i2]);
        }

        public Mesh Build(string name)
        {
            var m = new Mesh(name) { Vertices = V.ToArray(), Normals = N.ToArray(), Uvs = U.ToArray(), Indices = I.ToArray() };
            m.MarkChanged();
            return m;
        }
    }

    /// <summary>An axis-aligned box; each face maps the whole texture (times <paramref name="uvScale"/>).</summary>
    public static Mesh Box(Vector3 size, float uvScale = 1f)
    {
        var h = size / 2;
        var b = new Builder();
        var s = new Vector2(uvScale);
        // Corners: x/y/z sign
        Vector3 P(float x, float y, float z) => new(x * h.X, y * h.Y, z * h.Z);
        b.Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), s);     // +Z
        b.Quad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), s); // -Z
        b.Quad(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), s);     // +X
        b.Quad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), s); // -X
        b.Quad(P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), P(-1, 1, -1), s);     // +Y
        b.Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), s); // -Y
        return b.Build("Box");
    }

    public static Mesh Box(float x, float y, float z) => Box(new Vector3(x, y, z));

    /// <summary>A cylinder along Y with capped ends. Lay it on its side (rotate 90° about Z) for a wheel.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 16, bool caps = true)
    {
        segments = Math.Max(3, segments);
        var b = new Builder();
        float hy = height / 2;
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var dir = new Vector3(MathF.Cos(a), 0, -MathF.Sin(a));
            float u = (float)i / segments;
            b.Add(dir * radius + new Vector3(0, -hy, 0), dir, new Vector2(u, 1));
            b.Add(dir * radius + new Vector3(0, hy, 0), dir, new Vector2(u, 0));
        }
        for (int i = 0; i < segments; i++)
        {
            int a0 = i * 2, a1 = a0 + 1, b0 = a0 + 2, b1 = a0 + 3;
            b.I.AddRange([a0, b0, b1, a0, b1, a1]);
        }
        if (caps)
        {
            foreach (int sgn in new[] { 1, -1 })
            {
                var n = new Vector3(0, sgn, 0);
                int c = b.Add(new Vector3(0, sgn * hy, 0), n, new Vector2(0.5f, 0.5f));
                int first = b.V.Count;
                for (int i = 0; i <= segments; i++)
                {
                    float a = MathF.Tau * i / segments;
                    float x = MathF.Cos(a), z = -MathF.Sin(a);
                    b.Add(new Vector3(x * radius, sgn * hy, z * radius), n, new Vector2(0.5f + x / 2, 0.5f + z / 2));
                }
                for (int i = 0; i < segments; i++)
                {
                    if (sgn > 0) b.I.AddRange([c, first + i, first + i + 1]);
                    else b.I.AddRange([c, first + i + 1, first + i]);
                }
            }
        }
        return b.Build("Cylinder");
    }

    public static Mesh Sphere(float radius, int segments = 16, int rings = 10)
    {
        segments = Math.Max(3, segments); rings = Math.Max(2, rings);
        var b = new Builder();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float th = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), -MathF.Sin(phi) * MathF.Sin(th));
                b.Add(n * radius, n, new Vector2((float)s / segments, (float)r / rings));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * row + s, c = a + row;
                b.I.AddRange([a, c, c + 1, a, c + 1, a + 1]);
            }
        return b.Build("Sphere");
    }

    /// <summary>A flat plane in XZ facing +Y, split into cells; the texture repeats <paramref name="uvTiles"/> times.</summary>
    public static Mesh Plane(float width, float depth, int subdivisions = 1, float uvTiles = 1f)
        => Heightmap(width, depth, Math.Max(1, subdivisions), (_, _) => 0f, uvTiles).Mesh;

    /// <summary>
    /// Terrain in XZ centred on the origin with <paramref name="resolution"/> cells per side and
    /// heights from <paramref name="height"/>(x, z) in local units. Keep it to a few thousand triangles.
    /// </summary>
    public static Heightmap Heightmap(float width, float depth, int resolution, Func<float, float, float> height, float uvTiles = 1f)
    {
        resolution = Math.Clamp(resolution, 1, 254);
        int n = resolution + 1;
        var h = new float[n, n];
        for (int ix = 0; ix < n; ix++)
            for (int iz = 0; iz < n; iz++)
                h[ix, iz] = height(-width / 2 + width * ix / resolution, -depth / 2 + depth * iz / resolution);
        return Heightmap(width, depth, h, uvTiles);
    }

    /// <summary>Terrain from a grid of heights, heights[ix, iz], at least 2×2 and square.</summary>
    public static Heightmap Heightmap(float width, float depth, float[,] heights, float uvTiles = 1f)
    {
        int n = heights.GetLength(0);
        if (n < 2 || heights.GetLength(1) != n) throw new ArgumentException("heights must be a square grid of at least 2×2", nameof(heights));
        int res = n - 1;
        var verts = new Vector3[n * n];
        var uvs = new Vector2[n * n];
        for (int iz = 0; iz < n; iz++)
            for (int ix = 0; ix < n; ix++)
            {
                int i = iz * n + ix;
                verts[i] = new Vector3(-width / 2 + width * ix / res, heights[ix, iz], -depth / 2 + depth * iz / res);
                uvs[i] = new Vector2(uvTiles * ix / res, uvTiles * iz / res);
            }
        var idx = new int[res * res * 6];
        int k = 0;
        for (int iz = 0; iz < res; iz++)
            for (int ix = 0; ix < res; ix++)
            {
                int a = iz * n + ix, b = a + 1, c = a + n, d = c + 1;
                // Split along a-d, the same diagonal SampleHeight uses; wound to face +Y.
                idx[k++] = a; idx[k++] = d; idx[k++] = b;
                idx[k++] = a; idx[k++] = c; idx[k++] = d;
            }
        var mesh = new Mesh("Heightmap") { Vertices = verts, Uvs = uvs, Indices = idx };
        mesh.RecalculateNormals();
        return new Heightmap(mesh, (float[,])heights.Clone(), width, depth);
    }

    /// <summary>
    /// A ramp: width along X, height along Y, length along Z, centred; the slope rises toward -Z
    /// (forward), so a truck driving forward climbs it.
    /// </summary>
    public static Mesh Wedge(Vector3 size)
    {
        var h = size / 2;
        var b = new Builder();
        var one = Vector2.One;
        Vector3 lowL = new(-h.X, -h.Y, h.Z), lowR = new(h.X, -h.Y, h.Z);
        Vector3 backL = new(-h.X, -h.Y, -h.Z), backR = new(h.X, -h.Y, -h.Z);
        Vector3 topL = new(-h.X, h.Y, -h.Z), topR = new(h.X, h.Y, -h.Z);
        b.Quad(lowL, lowR, topR, topL, one);        // slope
        b.Quad(backR, backL, topL, topR, one);      // back wall (-Z)
        b.Quad(backL, backR, lowR, lowL, one);      // bottom
        b.Tri(lowR, backR, topR);                   // +X side
        b.Tri(backL, lowL, topL);                   // -X side
        return b.Build("Wedge");
    }

    /// <summary>
    /// Merges meshes, each placed by its matrix (row-vector convention, as Transform.LocalToWorldMatrix)
    /// and optionally tinted through vertex colours, into one mesh.
    /// </summary>
    public static Mesh Merge(IEnumerable<(Mesh Mesh, Matrix4x4 Transform, Color? Tint)> parts, string name = "Merged")
    {
        var list = parts.ToList();
        bool anyColour = list.Any(p => p.Tint.HasValue || p.Mesh.Colors is not null);
        bool anyOcclusion = list.Any(p => p.Mesh.Occlusion is not null);
        int nv = list.Sum(p => p.Mesh.VertexCount), ni = list.Sum(p => p.Mesh.Indices.Length);
        var v = new Vector3[nv]; var n = new Vector3[nv]; var uv = new Vector2[nv];
        var col = anyColour ? new Color[nv] : null;
        var ao = anyOcclusion ? new float[nv] : null;
        var idx = new int[ni];
        int vo = 0, io = 0;
        foreach (var (mesh, m, tint) in list)
        {
            Matrix4x4.Invert(m, out var inv);
            var nm = Matrix4x4.Transpose(inv);
            for (int i = 0; i < mesh.VertexCount; i++)
            {
                v[vo + i] = Vector3.Transform(mesh.Vertices[i], m);
                var nn = Vector3.TransformNormal(mesh.Normals[i], nm);
                n[vo + i] = nn.LengthSquared() > 1e-12f ? Vector3.Normalize(nn) : Vector3.UnitY;
                uv[vo + i] = mesh.Uvs[i];
                if (col is not null) col[vo + i] = (mesh.Colors?[i] ?? Color.White) * (tint ?? Color.White);
                if (ao is not null) ao[vo + i] = mesh.Occlusion?[i] ?? 0f;
            }
            // A mirrored placement flips the winding.
            bool flip = m.GetDeterminant() < 0;
            for (int i = 0; i < mesh.Indices.Length; i += 3)
            {
                idx[io + i] = mesh.Indices[i] + vo;
                idx[io + i + 1] = mesh.Indices[flip ? i + 2 : i + 1] + vo;
                idx[io + i + 2] = mesh.Indices[flip ? i + 1 : i + 2] + vo;
            }
            vo += mesh.VertexCount; io += mesh.Indices.Length;
        }
        var result = new Mesh(name) { Vertices = v, Normals = n, Uvs = uv, Colors = col, Occlusion = ao, Indices = idx };
        result.MarkChanged();
        return result;
    }
}
