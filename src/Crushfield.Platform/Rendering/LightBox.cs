using System.Numerics;

namespace Crushfield.Platform.Rendering;

/// <summary>
/// The column of the world a directional light's shadow map covers: a square of
/// ±<see cref="HalfExtent"/> metres across the light (light view space, looking down -Z) and
/// depths from <see cref="Near"/> to <see cref="Far"/> along it. Outside it nothing is shadowed.
/// </summary>
public readonly record struct LightBox(Matrix4x4 View, float HalfExtent, float Near, float Far)
{
    /// <summary>True when a sphere reaches into the box; <paramref name="depth"/> is its centre's depth from the light.</summary>
    public bool Holds(Vector3 center, float radius, out float depth)
    {
        var p = Vector3.Transform(center, View);
        depth = -p.Z;
        return MathF.Abs(p.X) <= HalfExtent + radius && MathF.Abs(p.Y) <= HalfExtent + radius
            && depth >= Near - radius && depth <= Far + radius;
    }
}
