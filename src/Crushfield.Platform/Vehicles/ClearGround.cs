using System.Numerics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Physics;
using PhysicsQuery = Crushfield.Platform.Physics.Physics;

namespace Crushfield.Platform.Vehicles;

/// <summary>
/// Finds open, level ground for a vehicle near a point: a patch the size of the vehicle and a
/// margin where straight down from above the first thing met is fixed, flat ground at one height
/// (no rock, wall top, ramp or other vehicle), reachable from the point without passing through
/// a wall or a rock, and inside given bounds when there are any. Searches rings outward, nearest
/// first. The reset assist and the play area's put-back both place vehicles with it.
/// </summary>
public static class ClearGround
{
    /// <summary>How far round the point to look, and how finely.</summary>
    public const float MaxRadius = 40f;
    public const float RingStep = 2.5f;
    /// <summary>Free space kept round the truck's own outline.</summary>
    public const float Margin = 1f;

    private const float CastHeight = 30f;
    private const float FlatNormal = 0.9f;
    private const float LevelTolerance = 0.3f;

    /// <summary>Half the larger side of a vehicle's body box, or a truck's when it has none.</summary>
    public static float HalfExtentOf(SceneObject vehicle)
        => vehicle.GetComponent<BoxCollider>() is { } box ? MathF.Max(box.Size.X, box.Size.Z) * 0.5f : 2.5f;

    /// <summary>
    /// The ground point under the vehicle's centre on the nearest clear patch, or null when none
    /// is within reach. <paramref name="halfExtent"/> is half the vehicle's larger side; the
    /// vehicle itself (<paramref name="self"/>) never counts as an obstacle. With
    /// <paramref name="min"/> and <paramref name="max"/> (x and z) the whole patch lies between them.
    /// </summary>
    public static Vector3? Find(Vector3 near, float halfExtent, SceneObject? self, Vector2? min = null, Vector2? max = null)
    {
        float reach = halfExtent + Margin;
        var lo = (min ?? new Vector2(float.MinValue)) + new Vector2(reach);
        var hi = (max ?? new Vector2(float.MaxValue)) - new Vector2(reach);
        if (Inside(near, lo, hi) && IsClear(near, reach, self, out float y0)) return new Vector3(near.X, y0, near.Z);
        for (float r = RingStep; r <= MaxRadius; r += RingStep)
        {
            int steps = Math.Max(8, (int)MathF.Ceiling(2f * MathF.PI * r / RingStep));
            for (int i = 0; i < steps; i++)
            {
                float a = 2f * MathF.PI * i / steps;
                var at = near + new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
                if (!Inside(at, lo, hi) || !IsClear(at, reach, self, out float y)) continue;
                var spot = new Vector3(at.X, y, at.Z);
                if (Reachable(near, spot, self)) return spot;
            }
        }
        return null;
    }

    private static bool Inside(Vector3 p, Vector2 lo, Vector2 hi) => p.X >= lo.X && p.X <= hi.X && p.Z >= lo.Y && p.Z <= hi.Y;

    /// <summary>Nine columns over the patch all end on fixed, flat ground at one height, and nothing stands between them.</summary>
    private static bool IsClear(Vector3 centre, float reach, SceneObject? self, out float height)
    {
        height = 0f;
        float low = float.MaxValue, high = float.MinValue;
        for (int ix = -1; ix <= 1; ix++)
            for (int iz = -1; iz <= 1; iz++)
            {
                var top = new Vector3(centre.X + ix * reach, centre.Y + CastHeight, centre.Z + iz * reach);
                if (!FirstSurface(top, self, out var hit)) return false;
                if (hit.Rigidbody is not null || hit.Normal.Y < FlatNormal) return false;
                low = MathF.Min(low, hit.Point.Y);
                high = MathF.Max(high, hit.Point.Y);
            }
        if (high - low > LevelTolerance) return false;
        // A ball the patch's width dropped from above meets the same ground: nothing smaller than
        // the columns' spacing (a drum, a crate) stands between them.
        var world = PhysicsWorld.Current;
        var drop = new Vector3(centre.X, centre.Y + CastHeight, centre.Z);
        if (world is null || !world.SphereCast(drop, reach, -Vector3.UnitY, out var ball, CastHeight * 2f, ignore: self?.GetComponent<Rigidbody>())) return false;
        if (ball.Rigidbody is not null && !IsSelf(ball, self)) return false;
        if (ball.Point.Y > high + LevelTolerance) return false;
        height = high;
        return true;
    }

    /// <summary>Nothing fixed stands between the truck's spot and the patch, a metre up.</summary>
    private static bool Reachable(Vector3 from, Vector3 to, SceneObject? self)
    {
        var a = new Vector3(from.X, to.Y + 1f, from.Z);
        var b = to + Vector3.UnitY;
        var d = b - a;
        float len = d.Length();
        if (len < 1e-3f) return true;
        foreach (var hit in PhysicsQuery.RaycastAll(a, d, len))
        {
            if (IsSelf(hit, self)) continue;
            if (hit.Rigidbody is null) return false;
        }
        return true;
    }

    private static bool FirstSurface(Vector3 top, SceneObject? self, out RaycastHit surface)
    {
        foreach (var hit in PhysicsQuery.RaycastAll(top, -Vector3.UnitY, CastHeight * 2f))
        {
            if (IsSelf(hit, self)) continue;
            surface = hit;
            return true;
        }
        surface = default;
        return false;
    }

    private static bool IsSelf(RaycastHit hit, SceneObject? self)
    {
        if (self is null) return false;
        for (var t = hit.Transform; t is not null; t = t.Parent)
            if (t.SceneObject == self) return true;
        return false;
    }
}
