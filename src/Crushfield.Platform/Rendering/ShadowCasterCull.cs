using System.Numerics;

namespace Crushfield.Platform.Rendering;

/// <summary>
/// Which solid things are worth drawing into the sun's shadow map: those inside the light's box
/// whose shadow, running from them along the light down to the lowest surface that can take it
/// (<see cref="Floor"/>), crosses the camera's view, and that are not too small to see from the
/// camera (their shadow is about their own size). Everything else would only cost the pass.
/// </summary>
/// <param name="Box">What the map covers.</param>
/// <param name="LightDirection">Unit direction the light travels in.</param>
/// <param name="Floor">Height of the lowest surface a shadow can land on.</param>
/// <param name="View">The camera the shadows are seen from.</param>
public readonly record struct ShadowCasterCull(LightBox Box, Vector3 LightDirection, float Floor, ViewCull View)
{
    /// <summary>True when a caster with this bounding sphere can throw a shadow the camera sees; <paramref name="depth"/> is its depth from the light.</summary>
    public bool Keeps(Vector3 center, float radius, out float depth)
    {
        if (!Box.Holds(center, radius, out depth)) return false;

        var end = center + LightDirection * ShadowLength(center.Y + radius);
        if (!View.Frustum.CapsuleVisible(center, end, radius)) return false;

        if (View.MinPixels <= 0) return true;
        float distance = Vector3.Distance(View.Eye, ClosestOnSegment(center, end, View.Eye));
        return distance <= radius || radius * 2f * View.PixelsPerUnitAtOneMetre / distance >= View.MinPixels;
    }

    // Along the light from a top at this height down to the floor; a low sun's shadows are
    // long, but the map holds no more than its own box.
    private float ShadowLength(float top)
    {
        float drop = MathF.Max(0f, top - Floor);
        float limit = Box.HalfExtent * 3f;
        float down = -LightDirection.Y;
        return down * limit > drop ? drop / down : limit;
    }

    private static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-8f) return a;
        return a + ab * Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
    }
}
