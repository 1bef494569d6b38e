using System.Numerics;

namespace Crushfield.Platform.Rendering;

/// <summary>One copy of a mesh to draw: where it is and the colour its material gives it.</summary>
public readonly record struct DrawInstance(Matrix4x4 World, Color Tint);

/// <summary>
/// Consecutive instances in <see cref="RenderQueue.Instances"/> that share their geometry and
/// everything of their material but the colour, so the backend draws them with one call.
/// </summary>
public readonly record struct DrawBatch(Mesh Mesh, Material Material, int First, int Count, float Distance);

/// <summary>What the queue drops: everything outside the view, and things too small to see from where they are.</summary>
public readonly record struct ViewCull(Frustum Frustum, Vector3 Eye, float PixelsPerUnitAtOneMetre, float MinPixels)
{
    /// <summary>Pixels per unit at one metre for a vertical field of view and a viewport height.</summary>
    public static float ProjectionScale(float fieldOfViewDegrees, int viewportHeight)
        => viewportHeight / (2f * MathF.Tan(float.DegreesToRadians(Math.Clamp(fieldOfViewDegrees, 1f, 179f)) / 2f));

    /// <summary>A sphere that is in view and covers at least <see cref="MinPixels"/> on screen.</summary>
    public bool Keeps(Vector3 center, float radius, out float distance)
    {
        distance = Vector3.Distance(center, Eye);
        if (!Frustum.SphereVisible(center, radius)) return false;
        // Inside the sphere everything counts as large.
        return MinPixels <= 0 || distance <= radius || radius * 2f * PixelsPerUnitAtOneMetre / distance >= MinPixels;
    }
}

/// <summary>
/// Turns the render world's renderers into few draws for one view: drops what cannot be seen,
/// gathers renderers of the same geometry and material state into instanced batches (colours
/// may differ), orders opaque batches near to far (so the depth test spares hidden pixels) and
/// transparent ones far to near. The backend only uploads the instances and issues the batches.
/// Lists are reused from frame to frame.
/// </summary>
public sealed class RenderQueue
{
    private readonly record struct BatchKey(ulong Geometry, int Vertices, MaterialKey Material);

    /// <summary>Everything of a material that a draw call binds; the colour travels per instance.</summary>
    private readonly record struct MaterialKey(Texture? Texture, bool Unlit, bool Transparent, float Specular, Color Emission, Vector2 Offset, Vector2 Scale)
    {
        public static MaterialKey Of(Material m) => new(m.MainTexture, m.Unlit, m.Transparent, m.Specular, m.Emission, m.MainTextureOffset, m.MainTextureScale);
    }

    private sealed class Group
    {
        public Mesh Mesh = null!;
        public Material Material = null!;
        public readonly List<(float Distance, DrawInstance Instance)> Members = new();
        public float Nearest;
    }

    private readonly Dictionary<BatchKey, Group> _groups = new();
    private readonly List<Group> _active = new();
    private readonly Stack<Group> _spare = new();
    private readonly List<(float Distance, MeshRenderer Renderer, DrawInstance Instance)> _transparent = new();
    private readonly List<DrawInstance> _instances = new();
    private readonly List<DrawBatch> _opaque = new();
    private readonly List<DrawBatch> _alpha = new();

    public IReadOnlyList<DrawInstance> Instances => _instances;
    public IReadOnlyList<DrawBatch> Opaque => _opaque;
    public IReadOnlyList<DrawBatch> Transparent => _alpha;
    /// <summary>Renderers that passed culling in the last build.</summary>
    public int Visible { get; private set; }

    /// <summary>Fills the queue with what <paramref name="view"/> sees of <paramref name="renderers"/>.</summary>
    public void Build(IReadOnlyList<MeshRenderer> renderers, in ViewCull view)
    {
        Reset();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!Drawable(r)) continue;
            var world = r.Transform.LocalToWorldMatrix;
            var (center, radius) = Frustum.Bounds(r.Mesh!, world);
            if (!view.Keeps(center, radius, out float distance)) continue;
            Visible++;
            var instance = new DrawInstance(world, r.Material!.Color);
            if (r.Material.Transparent) _transparent.Add((distance, r, instance));
            else Add(r.Mesh!, r.Material, instance, distance);
        }
        PackOpaque();
        PackTransparent();
    }

    /// <summary>
    /// Fills the queue with every renderer given, hidden and inactive ones too, without culling:
    /// to draw a scene's content once while it loads, so nothing is drawn for the first time later.
    /// </summary>
    public void BuildUnculled(IReadOnlyList<MeshRenderer> renderers)
    {
        Reset();
        foreach (var r in renderers)
        {
            if (r.Mesh is not { VertexCount: > 0 } mesh || r.Material is not { } material || !r.IsAlive) continue;
            var instance = new DrawInstance(Matrix4x4.Identity, material.Color);
            if (material.Transparent) _transparent.Add((0, r, instance));
            else Add(mesh, material, instance, 0);
        }
        PackOpaque();
        PackTransparent();
    }

    /// <summary>
    /// Fills the queue with the shadow casters that <paramref name="cull"/> keeps, placed where
    /// <paramref name="motion"/> expects them next frame when given. Casters are grouped by
    /// geometry only: depth has no material. Flat things (the ground) cast nothing worth a pass
    /// and are left out.
    /// </summary>
    public void BuildCasters(IReadOnlyList<MeshRenderer> renderers, in ShadowCasterCull cull, CasterMotion? motion = null)
    {
        Reset();
        motion?.NextFrame();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.CastShadows || !Drawable(r) || r.Material!.Transparent) continue;
            var mesh = r.Mesh!;
            if (mesh.BoundsSize.Y < 0.05f) continue;
            var world = r.Transform.LocalToWorldMatrix;
            if (motion is not null) world = motion.Ahead(r, world);
            var (center, radius) = Frustum.Bounds(mesh, world);
            if (!cull.Keeps(center, radius, out float depth)) continue;
            Visible++;
            Add(mesh, CasterMaterial, new DrawInstance(world, Color.White), depth);
        }
        PackOpaque();
    }

    /// <summary>The height of the lowest solid surface drawn: no shadow lands below it.</summary>
    public static float LowestSurface(IReadOnlyList<MeshRenderer> renderers)
    {
        float lowest = float.MaxValue;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!Drawable(r) || r.Material!.Transparent) continue;
            var m = r.Transform.LocalToWorldMatrix;
            var half = r.Mesh!.BoundsSize * 0.5f;
            float centre = Vector3.Transform(r.Mesh.BoundsCenter, m).Y;
            // The box's lowest corner: each axis's reach down under the transform.
            float reach = MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z;
            lowest = MathF.Min(lowest, centre - reach);
        }
        return lowest == float.MaxValue ? 0f : lowest;
    }

    private static readonly Material CasterMaterial = new("Caster");

    private static bool Drawable(MeshRenderer r)
        => r.Visible && r.Mesh is { VertexCount: > 0 } && r.Material is not null && r.IsActiveAndEnabled;

    private void Reset()
    {
        foreach (var g in _active) { g.Members.Clear(); _spare.Push(g); }
        _active.Clear();
        _groups.Clear();
        _transparent.Clear();
        _instances.Clear();
        _opaque.Clear();
        _alpha.Clear();
        Visible = 0;
    }

    private void Add(Mesh mesh, Material material, DrawInstance instance, float distance)
    {
        var key = new BatchKey(mesh.ContentHash, mesh.VertexCount, MaterialKey.Of(material));
        if (!_groups.TryGetValue(key, out var g))
        {
            g = _spare.Count > 0 ? _spare.Pop() : new Group();
            g.Mesh = mesh; g.Material = material; g.Nearest = float.MaxValue;
            _groups[key] = g;
            _active.Add(g);
        }
        g.Members.Add((distance, instance));
        if (distance < g.Nearest) g.Nearest = distance;
    }

    private void PackOpaque()
    {
        // Near to far, batches by their nearest member and members within a batch alike.
        _active.Sort(static (a, b) => a.Nearest.CompareTo(b.Nearest));
        foreach (var g in _active)
        {
            if (g.Members.Count > 1) g.Members.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
            int first = _instances.Count;
            foreach (var (_, instance) in g.Members) _instances.Add(instance);
            _opaque.Add(new DrawBatch(g.Mesh, g.Material, first, g.Members.Count, g.Nearest));
        }
    }

    private void PackTransparent()
    {
        if (_transparent.Count == 0) return;
        // Far to near so each blends over what lies behind; neighbours alike still share a draw.
        _transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        int start = 0;
        for (int i = 0; i <= _transparent.Count; i++)
        {
            if (i < _transparent.Count && i > start && SameBatch(_transparent[start].Renderer, _transparent[i].Renderer)) continue;
            if (i > start)
            {
                int first = _instances.Count;
                for (int k = start; k < i; k++) _instances.Add(_transparent[k].Instance);
                var head = _transparent[start];
                _alpha.Add(new DrawBatch(head.Renderer.Mesh!, head.Renderer.Material!, first, i - start, head.Distance));
            }
            start = i;
        }
    }

    private static bool SameBatch(MeshRenderer a, MeshRenderer b)
        => a.Mesh!.ContentHash == b.Mesh!.ContentHash && a.Mesh.VertexCount == b.Mesh.VertexCount
            && MaterialKey.Of(a.Material!) == MaterialKey.Of(b.Material!);
}
