using System.Numerics;
using System.Runtime.InteropServices;

namespace Crushfield.Platform.Rendering;

/// <summary>
/// Triangle geometry on the CPU: positions, normals, texture coordinates, optional vertex colours
/// and indices (three per triangle, counter-clockwise seen from the front). The backend uploads a
/// mesh once and again only when <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh
{
    private static int _nextId;

    public Mesh(string name = "Mesh") { Name = name; Id = Interlocked.Increment(ref _nextId); }

    public string Name { get; set; }
    /// <summary>Unique per mesh for the process; the backend's cache key together with the version.</summary>
    public int Id { get; }
    public int Version { get; private set; }

    public Vector3[] Vertices { get; set; } = [];
    public Vector3[] Normals { get; set; } = [];
    public Vector2[] Uvs { get; set; } = [];
    /// <summary>Per-vertex colours multiplied with the material, or null for white.</summary>
    public Color[]? Colors { get; set; }
    /// <summary>
    /// Baked ambient occlusion per vertex, 0 open to 1 fully enclosed, or null for none. It darkens
    /// the sky and bounce light (and a little of the sun), so creases and undersides read as
    /// shaded without any shadow pass.
    /// </summary>
    public float[]? Occlusion { get; set; }
    public int[] Indices { get; set; } = [];

    public int VertexCount => Vertices.Length;
    public int TriangleCount => Indices.Length / 3;
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }
    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) * 0.5f;
    public Vector3 BoundsSize => BoundsMax - BoundsMin;

    /// <summary>Call after editing the arrays in place (deformation) so the backend re-uploads.</summary>
    public void MarkChanged()
    {
        Version++;
        RecalculateBounds();
    }

    public void RecalculateBounds()
    {
        if (Vertices.Length == 0) { BoundsMin = BoundsMax = Vector3.Zero; return; }
        Vector3 mn = Vertices[0], mx = Vertices[0];
        foreach (var v in Vertices) { mn = Vector3.Min(mn, v); mx = Vector3.Max(mx, v); }
        BoundsMin = mn; BoundsMax = mx;
    }

    /// <summary>
    /// Smooth normals from the triangles (area weighted), written into <paramref name="into"/>
    /// when it fits (a caller that owns the array reuses it), else into a new array.
    /// </summary>
    public void RecalculateNormals(Vector3[]? into = null)
    {
        var n = into is not null && into.Length == Vertices.Length ? into : new Vector3[Vertices.Length];
        Array.Clear(n);
        for (int i = 0; i + 2 < Indices.Length; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            var f = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            n[a] += f; n[b] += f; n[c] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-12f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
        MarkChanged();
    }

    /// <summary>Checks the arrays agree; a broken mesh is refused by the renderer rather than crashing it.</summary>
    public bool IsValid(out string? problem)
    {
        problem = null;
        int n = Vertices.Length;
        if (Normals.Length != n) problem = "normals do not match vertices";
        else if (Uvs.Length != n) problem = "uvs do not match vertices";
        else if (Colors is not null && Colors.Length != n) problem = "colours do not match vertices";
        else if (Occlusion is not null && Occlusion.Length != n) problem = "occlusion does not match vertices";
        else if (Indices.Length % 3 != 0) problem = "index count is not a multiple of 3";
        else foreach (var i in Indices) if ((uint)i >= (uint)n) { problem = "index out of range"; break; }
        return problem is null;
    }

    private ulong _hash;
    private int _hashVersion = -1;

    /// <summary>
    /// A fingerprint of the geometry (every array), recomputed once per <see cref="Version"/>:
    /// meshes built alike share one upload and can be drawn together as instances.
    /// </summary>
    public ulong ContentHash
    {
        get
        {
            if (_hashVersion == Version) return _hash;
            var h = new GeometryHasher();
            h.Add(MemoryMarshal.AsBytes(Vertices.AsSpan()));
            h.Add(MemoryMarshal.AsBytes(Normals.AsSpan()));
            h.Add(MemoryMarshal.AsBytes(Uvs.AsSpan()));
            h.Add(MemoryMarshal.AsBytes(Indices.AsSpan()));
            if (Colors is not null) h.Add(MemoryMarshal.AsBytes(Colors.AsSpan()));
            if (Occlusion is not null) h.Add(MemoryMarshal.AsBytes(Occlusion.AsSpan()));
            _hash = h.Finish();
            _hashVersion = Version;
            return _hash;
        }
    }

    public Mesh Clone(string? name = null)
    {
        var m = new Mesh(name ?? Name)
        {
            Vertices = (Vector3[])Vertices.Clone(),
            Normals = (Vector3[])Normals.Clone(),
            Uvs = (Vector2[])Uvs.Clone(),
            Colors = (Color[]?)Colors?.Clone(),
            Occlusion = (float[]?)Occlusion?.Clone(),
            Indices = (int[])Indices.Clone(),
        };
        m.RecalculateBounds();
        return m;
    }
}

/// <summary>A 64-bit running hash in the style of xxHash64, over the arrays of a mesh.</summary>
internal struct GeometryHasher
{
    private const ulong P1 = 11400714785074694791UL, P2 = 14029467366897019727UL, P3 = 1609587929392839161UL;
    private ulong _h;
    private long _length;

    public GeometryHasher() { _h = P3; }

    public void Add(ReadOnlySpan<byte> bytes)
    {
        // Each array is tagged with its length, so moving bytes between arrays changes the hash.
        Round((ulong)bytes.Length);
        var words = MemoryMarshal.Cast<byte, ulong>(bytes);
        foreach (ulong w in words) Round(w);
        ulong tail = 0;
        for (int i = words.Length * 8; i < bytes.Length; i++) tail = (tail << 8) | bytes[i];
        Round(tail);
        _length += bytes.Length;
    }

    private void Round(ulong v)
    {
        _h ^= System.Numerics.BitOperations.RotateLeft(v * P2, 31) * P1;
        _h = System.Numerics.BitOperations.RotateLeft(_h, 27) * P1 + P3;
    }

    public ulong Finish()
    {
        ulong h = _h ^ (ulong)_length;
        h ^= h >> 33; h *= P2; h ^= h >> 29; h *= P3; h ^= h >> 32;
        return h;
    }
}
