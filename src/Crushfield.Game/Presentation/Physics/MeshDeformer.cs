using Crushfield.Platform.Mathematics;
using System.Numerics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;

namespace Crushfield.Game.Presentation;

/// <summary>Dents a mesh once, on its first frame: every vertex moves a small random distance.</summary>
public sealed class MeshDeformer : Behaviour
{
    public MeshRenderer? meshFilter;
    public Vector3[] originalVertices = Array.Empty<Vector3>();
    public Vector3[] deformedVertices = Array.Empty<Vector3>();
    public float deformationAmount = 0.1f;

    /// <summary>Source of the dents; tests give it a seed.</summary>
    internal Random random = GameRandom.Shared;

    protected override void Start()
    {
        meshFilter = GetComponent<MeshRenderer>();
        var mesh = meshFilter?.Mesh;
        if (mesh is null) return;
        originalVertices = (Vector3[])mesh.Vertices.Clone();
        deformedVertices = new Vector3[originalVertices.Length];
        Deform();
    }

    /// <summary>New random dents from the undeformed shape, so repeated calls do not pile up.</summary>
    public void Deform()
    {
        var mesh = meshFilter?.Mesh;
        if (mesh is null || originalVertices.Length == 0) return;
        if (deformedVertices.Length != originalVertices.Length) deformedVertices = new Vector3[originalVertices.Length];
        for (int i = 0; i < originalVertices.Length; i++)
            deformedVertices[i] = originalVertices[i] + InsideUnitSphere() * deformationAmount;
        mesh.Vertices = (Vector3[])deformedVertices.Clone();
        mesh.RecalculateNormals();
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
