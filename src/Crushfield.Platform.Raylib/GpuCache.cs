using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using PMesh = Crushfield.Platform.Rendering.Mesh;
using PTexture = Crushfield.Platform.Rendering.Texture;
using RMesh = Raylib_cs.Mesh;

namespace Crushfield.Platform.Raylib;

/// <summary>Geometry on the GPU as the draw code needs it.</summary>
internal readonly record struct GpuMesh(uint Vao, int VertexCount, int TriangleCount, bool Indexed, bool HasColors, bool HasOcclusion);

/// <summary>
/// Uploads platform meshes and textures to the GPU once, again when their version changes, and
/// frees them after the platform object has been collected. Meshes with the same content share
/// one upload (a level builds its crates and drums alike), which also lets them be drawn as
/// instances of one another.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    private sealed class Geometry
    {
        public RMesh Gpu;
        public GpuMesh Handle;
        public int Users;
    }

    private readonly record struct GeometryKey(ulong Hash, int Vertices, int Indices);

    private sealed class MeshSlot
    {
        public required WeakReference<PMesh> Owner;
        public int Version = -1;
        public GeometryKey Key;
        public Geometry? Geometry;
        public bool Broken;
    }

    private sealed class TextureEntry
    {
        public required WeakReference<PTexture> Owner;
        public int Version;
        public Texture2D Gpu;
        public bool Point, KeepSmooth;
    }

    private readonly Dictionary<int, MeshSlot> _meshes = new();
    private readonly Dictionary<GeometryKey, Geometry> _geometry = new();
    private readonly Dictionary<int, TextureEntry> _textures = new();
    private int _frames;

    public int MeshCount => _meshes.Count;
    public int GeometryCount => _geometry.Count;
    /// <summary>Meshes and textures sent to the GPU so far (first uploads and changes).</summary>
    public int Uploads { get; private set; }

    /// <summary>The GPU geometry of a platform mesh, or false when it is empty or broken.</summary>
    public bool TryGetMesh(PMesh mesh, out GpuMesh gpu)
    {
        if (_meshes.TryGetValue(mesh.Id, out var slot) && slot.Version == mesh.Version)
        {
            gpu = slot.Geometry?.Handle ?? default;
            return slot.Geometry is not null;
        }
        if (slot is null) _meshes[mesh.Id] = slot = new MeshSlot { Owner = new WeakReference<PMesh>(mesh) };
        slot.Version = mesh.Version;
        gpu = default;
        if (mesh.VertexCount == 0 || mesh.Indices.Length == 0) { Release(slot); return false; }
        if (!mesh.IsValid(out var problem))
        {
            if (!slot.Broken) Diagnostics.Log.Warning($"mesh '{mesh.Name}' not drawn: {problem}");
            slot.Broken = true;
            Release(slot);
            return false;
        }
        slot.Broken = false;
        var key = new GeometryKey(mesh.ContentHash, mesh.VertexCount, mesh.Indices.Length);
        if (slot.Geometry is not null && slot.Key == key) { gpu = slot.Geometry.Handle; return true; }
        if (_geometry.TryGetValue(key, out var shared))
        {
            Release(slot);
            shared.Users++;
            slot.Key = key; slot.Geometry = shared;
            gpu = shared.Handle;
            return true;
        }
        // A deformed mesh that has its geometry to itself rewrites it in place.
        if (slot.Geometry is { Users: 1 } own && TryUpdateInPlace(own, mesh))
        {
            _geometry.Remove(slot.Key);
            _geometry[key] = own;
            slot.Key = key;
            gpu = own.Handle;
            Uploads++;
            return true;
        }
        Release(slot);
        var g = new Geometry { Users = 1 };
        g.Gpu = Upload(mesh);
        g.Handle = Handle(g.Gpu, mesh);
        _geometry[key] = g;
        slot.Key = key; slot.Geometry = g;
        Uploads++;
        gpu = g.Handle;
        return true;
    }

    private void Release(MeshSlot slot)
    {
        if (slot.Geometry is not { } g) return;
        slot.Geometry = null;
        if (--g.Users > 0) return;
        _geometry.Remove(slot.Key);
        Raylib_cs.Raylib.UnloadMesh(g.Gpu);
    }

    private static GpuMesh Handle(RMesh m, PMesh mesh)
        => new(m.VaoId, m.VertexCount, m.TriangleCount, mesh.VertexCount <= ushort.MaxValue, m.Colors != null, m.TexCoords2 != null);

    private static bool TryUpdateInPlace(Geometry g, PMesh mesh)
    {
        var m = g.Gpu;
        bool indexed = mesh.VertexCount <= ushort.MaxValue;
        if (!indexed || m.VertexCount != mesh.VertexCount || m.TriangleCount != mesh.TriangleCount) return false;
        if ((mesh.Colors is not null) != (m.Colors != null) || (mesh.Occlusion is not null) != (m.TexCoords2 != null)) return false;
        // The same triangles: only positions, normals, colours and occlusion change.
        var idx = new ReadOnlySpan<ushort>(m.Indices, mesh.Indices.Length);
        for (int i = 0; i < idx.Length; i++) if (idx[i] != mesh.Indices[i]) return false;
        Fill(ref m, mesh);
        int n = mesh.VertexCount;
        Raylib_cs.Raylib.UpdateMeshBuffer(m, 0, m.Vertices, n * 3 * sizeof(float), 0);
        Raylib_cs.Raylib.UpdateMeshBuffer(m, 1, m.TexCoords, n * 2 * sizeof(float), 0);
        Raylib_cs.Raylib.UpdateMeshBuffer(m, 2, m.Normals, n * 3 * sizeof(float), 0);
        if (m.Colors != null) Raylib_cs.Raylib.UpdateMeshBuffer(m, 3, m.Colors, n * 4, 0);
        if (m.TexCoords2 != null) Raylib_cs.Raylib.UpdateMeshBuffer(m, 5, m.TexCoords2, n * 2 * sizeof(float), 0);
        return true;
    }

    private static RMesh Upload(PMesh mesh)
    {
        RMesh m;
        if (mesh.VertexCount <= ushort.MaxValue)
        {
            m = new RMesh(mesh.VertexCount, mesh.TriangleCount);
            m.AllocVertices(); m.AllocNormals(); m.AllocTexCoords(); m.AllocIndices();
            if (mesh.Colors is not null) m.AllocColors();
            if (mesh.Occlusion is not null) m.AllocTexCoords2();
            Fill(ref m, mesh);
            var idx = m.IndicesAs<ushort>();
            for (int i = 0; i < mesh.Indices.Length; i++) idx[i] = (ushort)mesh.Indices[i];
        }
        else
        {
            // 16-bit indices cannot reach: draw as plain triangles.
            var flat = new PMesh(mesh.Name);
            int n = mesh.Indices.Length;
            var v = new Vector3[n]; var nn = new Vector3[n]; var uv = new Vector2[n];
            var col = mesh.Colors is null ? null : new Rendering.Color[n];
            var ao = mesh.Occlusion is null ? null : new float[n];
            for (int i = 0; i < n; i++)
            {
                int k = mesh.Indices[i];
                v[i] = mesh.Vertices[k]; nn[i] = mesh.Normals[k]; uv[i] = mesh.Uvs[k];
                if (col is not null) col[i] = mesh.Colors![k];
                if (ao is not null) ao[i] = mesh.Occlusion![k];
            }
            flat.Vertices = v; flat.Normals = nn; flat.Uvs = uv; flat.Colors = col; flat.Occlusion = ao;
            m = new RMesh(n, n / 3);
            m.AllocVertices(); m.AllocNormals(); m.AllocTexCoords();
            if (col is not null) m.AllocColors();
            if (ao is not null) m.AllocTexCoords2();
            Fill(ref m, flat);
        }
        Raylib_cs.Raylib.UploadMesh(ref m, false);
        return m;
    }

    private static void Fill(ref RMesh m, PMesh mesh)
    {
        int n = mesh.VertexCount;
        MemoryMarshal.Cast<Vector3, float>(mesh.Vertices.AsSpan()).CopyTo(new Span<float>(m.Vertices, n * 3));
        MemoryMarshal.Cast<Vector3, float>(mesh.Normals.AsSpan()).CopyTo(new Span<float>(m.Normals, n * 3));
        if (m.TexCoords != null) MemoryMarshal.Cast<Vector2, float>(mesh.Uvs.AsSpan()).CopyTo(new Span<float>(m.TexCoords, n * 2));
        if (m.Colors != null && mesh.Colors is not null)
        {
            var c = new Span<byte>(m.Colors, n * 4);
            for (int i = 0; i < n; i++)
            {
                var col = mesh.Colors[i];
                c[i * 4] = col.R8; c[i * 4 + 1] = col.G8; c[i * 4 + 2] = col.B8; c[i * 4 + 3] = col.A8;
            }
        }
        if (m.TexCoords2 != null && mesh.Occlusion is not null)
        {
            var t = new Span<float>(m.TexCoords2, n * 2);
            for (int i = 0; i < n; i++) { t[i * 2] = mesh.Occlusion[i]; t[i * 2 + 1] = 0; }
        }
    }

    private bool _smooth = true;

    /// <summary>
    /// Whether textures are filtered (bilinear, between mipmaps) or sampled at the nearest texel;
    /// changing it refilters every texture uploaded so far.
    /// </summary>
    public bool SmoothTextures
    {
        get => _smooth;
        set
        {
            if (_smooth == value) return;
            _smooth = value;
            foreach (var e in _textures.Values) Filter(e);
        }
    }

    private void Filter(TextureEntry e)
        => Raylib_cs.Raylib.SetTextureFilter(e.Gpu, e.Point || (!_smooth && !e.KeepSmooth) ? TextureFilter.Point : TextureFilter.Bilinear);

    /// <summary>The GPU texture of a platform texture; <paramref name="keepSmooth"/> for soft sprites that must stay filtered at every level (glows, blobs).</summary>
    public Texture2D GetTexture(PTexture tex, bool keepSmooth = false)
    {
        if (_textures.TryGetValue(tex.Id, out var e) && e.Version == tex.Version) return e.Gpu;
        if (e is not null) Raylib_cs.Raylib.UnloadTexture(e.Gpu);
        else _textures[tex.Id] = e = new TextureEntry { Owner = new WeakReference<PTexture>(tex) };
        e.Version = tex.Version;
        fixed (byte* p = tex.Pixels)
        {
            var img = new Image { Data = p, Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            e.Gpu = Raylib_cs.Raylib.LoadTextureFromImage(img);
        }
        // Mipmapped bilinear: nearly the look of trilinear at half the texel fetches on software GL.
        if (!tex.PointFilter) Raylib_cs.Raylib.GenTextureMipmaps(ref e.Gpu);
        e.Point = tex.PointFilter;
        e.KeepSmooth |= keepSmooth;
        Filter(e);
        Raylib_cs.Raylib.SetTextureWrap(e.Gpu, TextureWrap.Repeat);
        Uploads++;
        return e.Gpu;
    }

    /// <summary>Once in a while, frees what belongs to collected meshes and textures.</summary>
    public void EndFrame()
    {
        if (++_frames % 600 != 0) return;
        // Removing while walking a dictionary is allowed: no copy of thousands of entries.
        foreach (var (id, slot) in _meshes)
            if (!slot.Owner.TryGetTarget(out _)) { Release(slot); _meshes.Remove(id); }
        foreach (var (id, e) in _textures)
            if (!e.Owner.TryGetTarget(out _)) { Raylib_cs.Raylib.UnloadTexture(e.Gpu); _textures.Remove(id); }
    }

    public void Dispose()
    {
        foreach (var g in _geometry.Values) Raylib_cs.Raylib.UnloadMesh(g.Gpu);
        foreach (var e in _textures.Values) Raylib_cs.Raylib.UnloadTexture(e.Gpu);
        _geometry.Clear(); _meshes.Clear(); _textures.Clear();
    }
}
