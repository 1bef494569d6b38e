using System.Collections;
using System.Numerics;
using Crushfield.Platform.Mathematics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.Timing;

namespace Crushfield.Game.Level;

/// <summary>
/// The light and air of one weather: sun strength and colour, fog, colour grade, wetness and
/// lamps. Sits on the weather's group
/// of objects, so showing the group sets the mood.
/// </summary>
public class WeatherMood : Behaviour
{
    public Light? Sun;
    public float SunIntensity = 1f;
    public Color SunColor = new(1f, 0.96f, 0.88f);
    public bool Fog;
    public Color FogColor = new(0.7f, 0.78f, 0.86f);
    public float FogStart = 60f;
    public float FogEnd = 300f;
    public ColorGrade Grade = ColorGrade.Neutral;
    public Color? RimLight;
    public Color? GroundAmbient;
    public float Wetness;
    public float Lamps;

    protected override void OnEnable()
    {
        if (Sun is not null)
        {
            Sun.Intensity = SunIntensity;
            Sun.Color = SunColor;
        }
        RenderSettings.Fog = Fog;
        RenderSettings.FogColor = FogColor;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogStart = FogStart;
        RenderSettings.FogEnd = FogEnd;
        RenderSettings.Grade = Grade;
        RenderSettings.GroundAmbient = GroundAmbient;
        if (RimLight is { } rim) RenderSettings.RimLight = rim;
        RenderSettings.Wetness = Wetness;
        RenderSettings.Lamps = Lamps;
    }
}

/// <summary>
/// Keeps rain or snow falling in front of whichever camera is drawing. The emitter turns with the
/// camera's heading and starts a few metres ahead of it: a drop passing right by the lens would
/// fill the screen.
/// </summary>
public class WeatherFollowCamera : Behaviour
{
    public float Height = 14f;
    public float Ahead = 10f;

    protected override void LateUpdate()
    {
        if (Camera.Main is not { } cam) return;
        var forward = cam.Transform.Forward;
        var flat = new Vector3(forward.X, 0f, forward.Z);
        flat = flat.LengthSquared() < 1e-6f ? -Vector3.UnitZ : Vector3.Normalize(flat);
        Transform.Position = cam.Transform.Position + flat * Ahead + new Vector3(0f, Height, 0f);
        Transform.Rotation = MathUtil.LookRotation(flat);
    }
}

/// <summary>
/// A lightning flash with its thunder: each time the object is shown the sky lights up in two
/// quick pulses. The flash brightens the ambient light and puts it back unless the weather has
/// changed it meanwhile.
/// </summary>
public class WeatherLightning : Behaviour
{
    public Color FlashColor = new(0.85f, 0.88f, 1f);
    public float Strength = 0.9f;

    private Color _base;
    private Color _written;
    private bool _flashing;

    public int Flashes { get; private set; }

    protected override void OnEnable()
    {
        Flashes++;
        StartRoutine(Flash());
    }

    protected override void OnDisable() => Restore();

    private IEnumerator Flash()
    {
        if (!_flashing) _base = RenderSettings.AmbientLight;
        _flashing = true;
        foreach (var (level, hold) in new[] { (1f, 0.08f), (0.2f, 0.1f), (0.7f, 0.12f) })
        {
            // The weather changed the light during the flash: flash over the new light instead.
            if (RenderSettings.AmbientLight != _written) _base = RenderSettings.AmbientLight;
            _written = Color.Lerp(_base, FlashColor, level * Strength);
            RenderSettings.AmbientLight = _written;
            yield return new WaitForSeconds(hold);
        }
        Restore();
    }

    private void Restore()
    {
        if (!_flashing) return;
        _flashing = false;
        if (RenderSettings.AmbientLight == _written) RenderSettings.AmbientLight = _base;
        _written = default;
    }
}
