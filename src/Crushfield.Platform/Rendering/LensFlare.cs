using Crushfield.Platform.Objects;

namespace Crushfield.Platform.Rendering;

/// <summary>A glowing sprite that always faces the camera (headlights, lamps).</summary>
public sealed class LensFlare : Component
{
    public Color Color { get; set; } = new(1f, 0.95f, 0.8f);
    /// <summary>World size of the glow at its brightest.</summary>
    public float Size { get; set; } = 0.8f;
    public float Brightness { get; set; } = 1f;
    /// <summary>
    /// Metres a lamp's beam reaches along the object's forward (-Z), or 0 for a glow only. Beams
    /// show and light the ground as far as <see cref="RenderSettingsData.Lamps"/> says (at night).
    /// </summary>
    public float Beam { get; set; }
    /// <summary>Full opening angle of the beam in degrees.</summary>
    public float BeamAngle { get; set; } = 34f;

    protected internal override void OnEnable() => RenderWorld.Current.Add(this);
    protected internal override void OnDisable() => RenderWorld.Current.Remove(this);
    protected internal override void OnDestroy() => RenderWorld.Current.Remove(this);
}
