using Crushfield.Platform.Objects;

namespace Crushfield.Platform.Rendering;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public MeshRenderer() { }
    public MeshRenderer(Mesh mesh, Material material) { Mesh = mesh; Material = material; }

    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }
    public bool CastShadows { get; set; } = true;
    /// <summary>Hidden renderers keep their place but draw nothing (cheaper than deactivating).</summary>
    public bool Visible { get; set; } = true;
    /// <summary>Never moves: <see cref="StaticBatch"/> may merge it with its neighbours.</summary>
    public bool IsStatic { get; set; }
    /// <summary>Merged into a batch that draws it instead: its own mesh need not go to the GPU.</summary>
    public bool MergedIntoBatch { get; internal set; }

    protected internal override void OnEnable() => RenderWorld.Current.Add(this);
    protected internal override void OnDisable() => RenderWorld.Current.Remove(this);
    protected internal override void OnDestroy() => RenderWorld.Current.Remove(this);
}

/// <summary>Shorthands for building visible objects in scene builders.</summary>
public static class MeshObjects
{
    /// <summary>A new object with a mesh renderer, placed locally under <paramref name="parent"/>.</summary>
    public static SceneObject Create(string name, Mesh mesh, Material material, SceneObject? parent = null,
        System.Numerics.Vector3? localPosition = null, System.Numerics.Quaternion? localRotation = null)
    {
        var o = new SceneObject(name, parent);
        if (localPosition is { } p) o.Transform.LocalPosition = p;
        if (localRotation is { } r) o.Transform.LocalRotation = r;
        o.AddComponent(new MeshRenderer(mesh, material));
        return o;
    }
}
