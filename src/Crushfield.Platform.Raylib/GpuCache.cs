using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using PMesh = Crushfield.Platform.Rendering.Mesh;
using PTexture = Crushfield.Platform.Rendering.Texture;
using RMesh = Raylib_cs.Mesh;

namespace Crushfield.Platform.Raylib;

/// <summary>
/// Uploads platform meshes and textures to the GPU once, again when their version changes, and
/// frees them after the platform object has been collected.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    private sealed class MeshEntry
    {
        public required WeakReference<PMesh> Owner;
        public int Version;
        public RMesh Gpu;
        public bool Valid;
    }

    private sealed class TextureEntry
    {
        public required WeakReference<PTexture> Owner;
        public int Version;
        public Texture2D Gpu;
    }

    private readonly Dictionary<int, MeshEntry> _meshes = new();
    private readonly Dictionary<int, TextureEntry> _textures = new();
    private int _frames;

    public int MeshCount => _meshes.Count;
    public int Uploads { get; private set; }

    /// <summary>The GPU mesh for a platform mesh, or false when it is empty or broken.</summary>
    public bool TryGetMesh(PMesh mesh, out RMesh gpu)
    {
        if (_meshes.TryGetValue(mesh.Id, out var e) && e.Version == mesh.Version)
        {
            gpu = e.Gpu;
            return e.Valid;
        }
        if (e is null)
        {
            e = new MeshEntry { Owner = new WeakReference<PMesh>(mesh) };
            _meshes[mesh.Id] = e;
        }
        else if (e.Valid)
        {
            if (TryUpdateInPlace(e, mesh)) { gpu = e.Gpu; return true; }
            Raylib_cs.Raylib.UnloadMesh(e.Gpu);
            e.Valid = false;
        }
        e.Version = mesh.Version;
        if (mesh.VertexCount == 0 || mesh.Indices.Length == 0) { gpu = default; return false; }
        if (!mesh.IsValid(out var problem))
        {
            Diagnostics.Log.Warning($"mesh '{mesh.Name}' not drawn: {problem}");
            gpu = default;
            return false;
        }
        e.Gpu = Upload(mesh);
        e.Valid = true;
        Uploads++;
        gpu = e.Gpu;
        return true;
    }

    // Deformed meshes keep their layout: rewrite positions, normals and colours only.
    private static bool TryUpdateInPlace(MeshEntry e, PMesh mesh)
    {
        bool indexed = mesh.VertexCount <= ushort.MaxValue;
        if (!indexed || e.Gpu.VertexCount != mesh.VertexCount || e.Gpu.TriangleCount != mesh.TriangleCount) return false;
        if ((mesh.Colors is not null) != (e.Gpu.Colors != null)) return false;
        if (!mesh.IsValid(out _)) return false;
        Fill(ref e.Gpu, mesh);
        int n = mesh.VertexCount;
        Raylib_cs.Raylib.UpdateMeshBuffer(e.Gpu, 0, e.Gpu.Vertices, n * 3 * sizeof(float), 0);
        Raylib_cs.Raylib.UpdateMeshBuffer(e.Gpu, 2, e.Gpu.Normals, n * 3 * sizeof(float), 0);
        if (e.Gpu.Colors != null) Raylib_cs.Raylib.UpdateMeshBuffer(e.Gpu, 3, e.Gpu.Colors, n * 4, 0);
        e.Version = mesh.Version;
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
            for (int i = 0; i < n; i++)
            {
                int k = mesh.Indices[i];
                v[i] = mesh.Vertices[k]; nn[i] = mesh.Normals[k]; uv[i] = mesh.Uvs[k];
                if (col is not null) col[i] = mesh.Colors![k];
            }
            flat.Vertices = v; flat.Normals = nn; flat.Uvs = uv; flat.Colors = col;
            m = new RMesh(n, n / 3);
            m.AllocVertices(); m.AllocNormals(); m.AllocTexCoords();
            if (col is not null) m.AllocColors();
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
    }

    public Texture2D GetTexture(PTexture tex)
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
        if (tex.PointFilter)
        {
            Raylib_cs.Raylib.SetTextureFilter(e.Gpu, TextureFilter.Point);
        }
        else
        {
            Raylib_cs.Raylib.GenTextureMipmaps(ref e.Gpu);
            // Mipmapped bilinear: nearly the look of trilinear at half the texel fetches on software GL.
            Raylib_cs.Raylib.SetTextureFilter(e.Gpu, TextureFilter.Bilinear);
        }
        Raylib_cs.Raylib.SetTextureWrap(e.Gpu, TextureWrap.Repeat);
        return e.Gpu;
    }

    /// <summary>Once in a while, frees what belongs to collected meshes and textures.</summary>
    public void EndFrame()
    {
        if (++_frames % 600 != 0) return;
        foreach (var (id, e) in _meshes.ToList())
            if (!e.Owner.TryGetTarget(out _)) { if (e.Valid) Raylib_cs.Raylib.UnloadMesh(e.Gpu); _meshes.Remove(id); }
        foreach (var (id, e) in _textures.ToList())
            if (!e.Owner.TryGetTarget(out _)) { Raylib_cs.Raylib.UnloadTexture(e.Gpu); _textures.Remove(id); }
    }

    public void Dispose()
    {
        foreach (var e in _meshes.Values) if (e.Valid) Raylib_cs.Raylib.UnloadMesh(e.Gpu);
        foreach (var e in _textures.Values) Raylib_cs.Raylib.UnloadTexture(e.Gpu);
        _meshes.Clear(); _textures.Clear();
    }
}
