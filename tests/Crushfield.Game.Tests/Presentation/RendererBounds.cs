using System.Numerics;
using Crushfield.Platform.Rendering;

namespace Crushfield.Game.Tests.Presentation;

/// <summary>Where a renderer's mesh is in the world: the eight corners of its bounds, and their box.</summary>
internal static class RendererBounds
{
    public static IEnumerable<Vector3> Corners(MeshRenderer r)
    {
        var m = r.Transform.LocalToWorldMatrix;
        Vector3 lo = r.Mesh!.BoundsMin, hi = r.Mesh.BoundsMax;
        for (int i = 0; i < 8; i++)
            yield return Vector3.Transform(new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z), m);
    }

    public static (Vector3 Min, Vector3 Max) World(MeshRenderer r)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Corners(r)) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        return (min, max);
    }
}
