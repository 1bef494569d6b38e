using System.Numerics;
using Crushfield.Platform.Objects;

namespace Crushfield.Platform.Rendering;

/// <summary>
/// A soft dark spot under a moving object (a truck), drawn at the lower quality levels where there
/// is no shadow map. It sits on the ground found by <see cref="GroundProbe"/>, or at the object's
/// height minus <see cref="Drop"/> when nothing is set.
/// </summary>
public sealed class BlobShadow : Component
{
    /// <summary>Finds the ground height under a world point (physics sets it with a ray cast); null when nothing is below.</summary>
    public static Func<Vector3, float?>? GroundProbe { get; set; }

    public Vector2 Size { get; set; } = new(2.5f, 4f);
    public float Opacity { get; set; } = 0.55f;
    /// <summary>Distance from the object's origin down to the ground when no probe answers.</summary>
    public float Drop { get; set; } = 0.5f;
    /// <summary>The spot fades out as the object rises this far above the ground.</summary>
    public float FadeHeight { get; set; } = 6f;

    protected internal override void OnEnable() => RenderWorld.Current.Add(this);
    protected internal override void OnDisable() => RenderWorld.Current.Remove(this);
    protected internal override void OnDestroy() => RenderWorld.Current.Remove(this);

    /// <summary>Where the spot lies and how dark it is (0 when out of reach).</summary>
    public (Vector3 Position, float Alpha) Placement()
    {
        var p = Transform.Position;
        float ground = GroundProbe?.Invoke(p) ?? p.Y - Drop;
        float height = MathF.Max(0, p.Y - ground - Drop);
        float alpha = Opacity * Math.Clamp(1 - height / MathF.Max(0.01f, FadeHeight), 0, 1);
        return (new Vector3(p.X, ground + 0.04f, p.Z), alpha);
    }
}
