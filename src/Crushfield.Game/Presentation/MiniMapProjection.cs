using System.Numerics;

namespace Crushfield.Game.Presentation;

/// <summary>
/// Where world points fall on the mini-map: the arena's wall rectangle (world X and Z) fitted
/// into the map area with a margin, north (-Z) up, in map units from the area's centre. A dot is
/// kept wholly inside the outline, so whatever lies beyond the walls sits on the edge.
/// </summary>
public readonly record struct MiniMapProjection(Vector2 ArenaMin, Vector2 ArenaMax, Vector2 AreaSize, float Margin)
{
    public static MiniMapProjection Square(float halfSize, Vector2 areaSize, float margin)
        => new(new Vector2(-halfSize), new Vector2(halfSize), areaSize, margin);

    /// <summary>Map units per metre; the same on both axes, so the arena keeps its shape.</summary>
    public float Scale
    {
        get
        {
            var span = Vector2.Max(ArenaMax - ArenaMin, new Vector2(1e-3f));
            var room = Vector2.Max(AreaSize - new Vector2(2 * Margin), Vector2.Zero);
            return MathF.Min(room.X / span.X, room.Y / span.Y);
        }
    }

    /// <summary>The outline's corners on the map (min is bottom left).</summary>
    public (Vector2 Min, Vector2 Max) Outline
    {
        get
        {
            var half = (ArenaMax - ArenaMin) * Scale * 0.5f;
            return (-half, half);
        }
    }

    /// <summary>A world point on the map, not clamped.</summary>
    public Vector2 ToMap(Vector3 world)
    {
        var centre = (ArenaMin + ArenaMax) * 0.5f;
        float s = Scale;
        return new Vector2((world.X - centre.X) * s, -(world.Z - centre.Y) * s);
    }

    /// <summary>Where a dot of this radius is drawn: on the map, pulled inside the outline.</summary>
    public Vector2 Place(Vector3 world, float dotRadius)
    {
        var p = ToMap(world);
        if (float.IsNaN(p.X)) p.X = 0;
        if (float.IsNaN(p.Y)) p.Y = 0;
        var (min, max) = Outline;
        return new Vector2(ClampInset(p.X, min.X, max.X, dotRadius), ClampInset(p.Y, min.Y, max.Y, dotRadius));
    }

    /// <summary>
    /// The anticlockwise turn (radians) of an up-pointing arrow to show a world heading on the
    /// map; none for a truck pointing straight up or down.
    /// </summary>
    public static float? Heading(Vector3 forward)
        => forward.X * forward.X + forward.Z * forward.Z > 1e-6f ? MathF.Atan2(-forward.X, -forward.Z) : null;

    // A dot wider than the outline stays in its middle.
    private static float ClampInset(float v, float min, float max, float r)
    {
        float lo = min + r, hi = max - r;
        return lo > hi ? (min + max) * 0.5f : Math.Clamp(v, lo, hi);
    }
}
