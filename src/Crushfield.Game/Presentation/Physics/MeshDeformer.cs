using Crushfield.Platform.Mathematics;
using System.Numerics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;

namespace Crushfield.Game.Presentation;

/// <summary>
/// Dents a mesh once, on its first frame: every vertex moves a small random distance. On a truck
/// body it also takes the dents of hits: <see cref="DentAt"/> pushes the panels in around a
/// contact point, and those dents add up (to a limit) on top of the first battering.
/// </summary>
public sealed class MeshDeformer : Behaviour
{
    public MeshRenderer? meshFilter;
    public Vector3[] originalVertices = Array.Empty<Vector3>();
    public Vector3[] deformedVertices = Array.Empty<Vector3>();
    public float deformationAmount = 0.1f;

    /// <summary>Source of the dents; tests give it a seed.</summary>
    internal Random random = GameRandom.Shared;

    // The random battering of the last Deform, and the dents of hits, both from the undeformed shape.
    private Vector3[] _noise = Array.Empty<Vector3>();
    private Vector3[] _dents = Array.Empty<Vector3>();
    private Vector3[] _meshVertices = Array.Empty<Vector3>();
    private Vector3[] _meshNormals = Array.Empty<Vector3>();

    // The buffers are made as soon as the mesh is there (a wreck built ahead with the level), so
    // the first frame in play only fills them.
    protected override void Awake() => PrepareBuffers();

    /// <summary>Makes the buffers for the mesh there now; the level calls it at load for objects that wait switched off.</summary>
    internal void PrepareBuffers()
    {
        if (GetComponent<MeshRenderer>()?.Mesh is { } mesh) MakeBuffers(mesh.Vertices.Length);
    }

    private void MakeBuffers(int n)
    {
        if (originalVertices.Length != n) originalVertices = new Vector3[n];
        if (deformedVertices.Length != n) deformedVertices = new Vector3[n];
        // Made now so the first hit in play allocates nothing.
        if (_dents.Length != n) _dents = new Vector3[n];
        if (_noise.Length != n) _noise = new Vector3[n];
        if (_meshVertices.Length != n) _meshVertices = new Vector3[n];
        if (_meshNormals.Length != n) _meshNormals = new Vector3[n];
    }

    protected override void Start()
    {
        meshFilter = GetComponent<MeshRenderer>();
        var mesh = meshFilter?.Mesh;
        if (mesh is null) return;
        MakeBuffers(mesh.Vertices.Length);
        mesh.Vertices.CopyTo(originalVertices, 0);
        Deform();
    }

    /// <summary>New random dents from the undeformed shape, so repeated calls do not pile up.</summary>
    public void Deform()
    {
        var mesh = meshFilter?.Mesh;
        if (mesh is null || originalVertices.Length == 0) return;
        if (_noise.Length != originalVertices.Length) _noise = new Vector3[originalVertices.Length];
        // No battering asked for: the shape stays as built, and no random numbers are drawn.
        if (deformationAmount == 0f) Array.Clear(_noise);
        else for (int i = 0; i < _noise.Length; i++) _noise[i] = InsideUnitSphere() * deformationAmount;
        Apply(mesh);
    }

    /// <summary>
    /// Pushes the mesh in around <paramref name="localPoint"/> along <paramref name="localPush"/>
    /// (its length is the depth at the centre), fading to nothing at <paramref name="radius"/>.
    /// No vertex ends up further than <paramref name="maxDent"/> from where hits began.
    /// </summary>
    public void DentAt(Vector3 localPoint, Vector3 localPush, float radius, float maxDent)
    {
        var mesh = meshFilter?.Mesh;
        if (mesh is null || originalVertices.Length == 0 || radius <= 0) return;
        if (_dents.Length != originalVertices.Length) _dents = new Vector3[originalVertices.Length];
        float r2 = radius * radius;
        bool moved = false;
        for (int i = 0; i < originalVertices.Length; i++)
        {
            float d2 = Vector3.DistanceSquared(originalVertices[i] + _dents[i], localPoint);
            if (d2 >= r2) continue;
            float t = 1 - MathF.Sqrt(d2) / radius;
            var dent = _dents[i] + localPush * (t * t * (3 - 2 * t));
            float len = dent.Length();
            _dents[i] = len > maxDent ? dent * (maxDent / len) : dent;
            moved = true;
        }
        if (moved) Apply(mesh);
    }

    /// <summary>How far the furthest vertex has been pushed by hits.</summary>
    public float DeepestDent => _dents.Length == 0 ? 0 : _dents.Max(d => d.Length());

    private void Apply(Mesh mesh)
    {
        if (deformedVertices.Length != originalVertices.Length) deformedVertices = new Vector3[originalVertices.Length];
        bool dents = _dents.Length == originalVertices.Length, noise = _noise.Length == originalVertices.Length;
        for (int i = 0; i < originalVertices.Length; i++)
            deformedVertices[i] = originalVertices[i] + (noise ? _noise[i] : default) + (dents ? _dents[i] : default);
        // The mesh is given arrays of this deformer's own (never the shape it was built from), rewritten on every hit.
        if (_meshVertices.Length != deformedVertices.Length) _meshVertices = new Vector3[deformedVertices.Length];
        deformedVertices.CopyTo(_meshVertices, 0);
        mesh.Vertices = _meshVertices;
        if (_meshNormals.Length != _meshVertices.Length) _meshNormals = new Vector3[_meshVertices.Length];
        mesh.RecalculateNormals(_meshNormals);
        mesh.RecalculateBounds();
    }

    private Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var p = new Vector3((float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1);
            if (p.LengthSquared() <= 1f) return p;
        }
    }
}
