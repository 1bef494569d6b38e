using System.Numerics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Physics;

namespace Crushfield.Game.Level;

/// <summary>
/// Finds open, level ground for a truck near a point: a patch the size of the truck and a margin
/// where straight down from above the first thing met is fixed, flat ground at one height (no
/// rock, wall top, ramp or other truck), reachable from the point without passing through a wall
/// or a rock. Searches rings outward, nearest first.
/// </summary>
public static class ClearGroundFinder
{
    /// <summary>How far round the point to look, and how finely.</summary>
    public const float MaxRadius = 40f;
    public const float RingStep = 2.5f;
    /// <summary>Free space kept round the truck's own outline.</summary>
    public const float Margin = 1f;

    private const float CastHeight = 30f;
    private const float FlatNormal = 0.9f;
    private const float LevelTolerance = 0.3f;

    /// <summary>
    /// The ground point under the truck's centre on the nearest clear patch, or null when none is
    /// within reach. <paramref name="halfExtent"/> is half the truck's larger side; the truck
    /// itself (<paramref name="self"/>) never counts as an obstacle.
    /// </summary>
    public static Vector3? Find(Vector3 near, float halfExtent, SceneObject? self)
    {
        float reach = halfExtent + Margin;
        if (IsClear(near, reach, self, out float y0)) return new Vector3(near.X, y0, near.Z);
        for (float r = RingStep; r <= MaxRadius; r += RingStep)
        {
            int steps = Math.Max(8, (int)MathF.Ceiling(2f * MathF.PI * r / RingStep));
            for (int i = 0; i < steps; i++)
            {
                float a = 2f * MathF.PI * i / steps;
                var at = near + new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
                if (!IsClear(at, reach, self, out float y)) continue;
                var spot = new Vector3(at.X, y, at.Z);
                if (Reachable(near, spot, self)) return spot;
            }
        }
        return null;
    }

    /// <summary>Nine columns over the patch all end on fixed, flat ground at one height.</summary>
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
        foreach (var hit in Physics.RaycastAll(a, d, len))
        {
            if (IsSelf(hit, self)) continue;
            if (hit.Rigidbody is null) return false;
        }
        return true;
    }

    private static bool FirstSurface(Vector3 top, SceneObject? self, out RaycastHit surface)
    {
        foreach (var hit in Physics.RaycastAll(top, -Vector3.UnitY, CastHeight * 2f))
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
