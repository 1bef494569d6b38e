/*
 * Turns a view-projection matrix into six inward-facing planes, then tests spheres and swept
 * spheres against them by signed distance. From builds the planes once, and both visibility tests
 * only read them. Bounds supplies the world-space sphere for a mesh, in the same space as the
 * planes. The tests err towards visible: a sphere outside near a corner can still pass.
 */
using System.Numerics;

namespace Crushfield.Platform.Rendering;

/// <summary>The six planes of a view-projection (System.Numerics convention, depth 0..1), for culling bounding spheres.</summary>
public readonly struct Frustum
{
    private readonly Vector4 _l, _r, _b, _t, _n, _f;

    private Frustum(Vector4 l, Vector4 r, Vector4 b, Vector4 t, Vector4 n, Vector4 f) { _l = l; _r = r; _b = b; _t = t; _n = n; _f = f; }

    public static Frustum From(Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        // With row vectors, each clip coordinate is the point dotted with a matrix column, so -w
        // <= x becomes dot(c4 + c1, p) >= 0.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        // Unit-length normals make the dot products true distances, comparable with a radius; a
        // zero normal is left undivided.
        static Vector4 N(Vector4 p) { float l = new Vector3(p.X, p.Y, p.Z).Length(); return l > 0 ? p / l : p; }
        // Near is c3 alone because depth starts at 0, not -w.
        return new Frustum(N(c4 + c1), N(c4 - c1), N(c4 + c2), N(c4 - c2), N(c3), N(c4 - c3));
    }

    public bool SphereVisible(Vector3 center, float radius)
    {
        var p = new Vector4(center, 1);
        return Vector4.Dot(_l, p) >= -radius && Vector4.Dot(_r, p) >= -radius && Vector4.Dot(_b, p) >= -radius
            && Vector4.Dot(_t, p) >= -radius && Vector4.Dot(_n, p) >= -radius && Vector4.Dot(_f, p) >= -radius;
    }

    /// <summary>A sphere swept from <paramref name="a"/> to <paramref name="b"/>: hidden only when both ends lie beyond the same plane.</summary>
    public bool CapsuleVisible(Vector3 a, Vector3 b, float radius)
    {
        var pa = new Vector4(a, 1);
        var pb = new Vector4(b, 1);
        return Reaches(_l, pa, pb, radius) && Reaches(_r, pa, pb, radius) && Reaches(_b, pa, pb, radius)
            && Reaches(_t, pa, pb, radius) && Reaches(_n, pa, pb, radius) && Reaches(_f, pa, pb, radius);
    }

    private static bool Reaches(Vector4 plane, Vector4 a, Vector4 b, float radius)
        => Vector4.Dot(plane, a) >= -radius || Vector4.Dot(plane, b) >= -radius;

    /// <summary>A mesh's bounding sphere in world space under <paramref name="world"/>.</summary>
    public static (Vector3 Center, float Radius) Bounds(Mesh mesh, in Matrix4x4 world)
    {
        var center = Vector3.Transform(mesh.BoundsCenter, world);
        float sx = new Vector3(world.M11, world.M12, world.M13).Length();
        float sy = new Vector3(world.M21, world.M22, world.M23).Length();
        float sz = new Vector3(world.M31, world.M32, world.M33).Length();
        // Half the scaled box diagonal: size (2, 2, 2) scaled by (3, 1, 1) gives length (3, 1, 1),
        // about 3.32.
        float radius = (mesh.BoundsSize * 0.5f * new Vector3(sx, sy, sz)).Length();
        return (center, radius);
    }
}
