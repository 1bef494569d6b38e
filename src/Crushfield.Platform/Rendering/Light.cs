using System.Numerics;
using Crushfield.Platform.Objects;

namespace Crushfield.Platform.Rendering;

public enum LightType { Directional, Point }

/// <summary>
/// A light. A directional light shines along its transform's forward (-Z): a sun high in the sky
/// is pitched down, e.g. MathUtil.FromEuler(-50, yaw, 0).
/// </summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);
    public float Intensity { get; set; } = 1f;
    /// <summary>Point lights fade to nothing at this distance.</summary>
    public float Range { get; set; } = 10f;
    public bool CastShadows { get; set; } = true;

    public Vector3 Direction => Transform.Forward;

    /// <summary>The brightest enabled directional light, which the renderer uses as the sun.</summary>
    public static Light? Sun => RenderWorld.Current.Lights
        .Where(l => l.Type == LightType.Directional && l.IsActiveAndEnabled)
        .OrderByDescending(l => l.Intensity).FirstOrDefault();

    protected internal override void OnEnable() => RenderWorld.Current.Add(this);
    protected internal override void OnDisable() => RenderWorld.Current.Remove(this);
    protected internal override void OnDestroy() => RenderWorld.Current.Remove(this);
}
