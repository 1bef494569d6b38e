using Crushfield.Platform.Audio;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Timing;

namespace Crushfield.Platform.Vehicles;

/// <summary>
/// One loop of an engine, made at <see cref="Rpm"/>, heard between two rev ranges: it fades in
/// from <see cref="FadeInFrom"/> to <see cref="FadeInTo"/> rpm and out from
/// <see cref="FadeOutFrom"/> to <see cref="FadeOutTo"/> rpm. <see cref="OffThrottle"/> and
/// <see cref="OnThrottle"/> are its loudness coasting and under full throttle.
/// </summary>
public sealed record EngineLayer(
    AudioClip Clip, float Rpm, float FadeInFrom, float FadeInTo, float FadeOutFrom, float FadeOutTo, float OffThrottle, float OnThrottle)
{
    /// <summary>The layer's share at an engine speed: equal-power fades, so the sum stays as loud.</summary>
    public float Presence(float rpm)
    {
        float fadeIn = FadeInTo <= FadeInFrom ? (rpm >= FadeInTo ? 1 : 0) : Math.Clamp((rpm - FadeInFrom) / (FadeInTo - FadeInFrom), 0, 1);
        float fadeOut = FadeOutTo <= FadeOutFrom ? (rpm <= FadeOutFrom ? 1 : 0) : 1 - Math.Clamp((rpm - FadeOutFrom) / (FadeOutTo - FadeOutFrom), 0, 1);
        return MathF.Sin(fadeIn * MathF.PI / 2) * MathF.Sin(fadeOut * MathF.PI / 2);
    }

    /// <summary>Playback speed at an engine speed: the loop's firing rate follows the revs.</summary>
    public float PitchAt(float rpm) => Math.Clamp(rpm / Rpm, 0.4f, 2.5f);
}

/// <summary>
/// A vehicle's engine as layered loops (idle, load, high revs) played together, crossfaded by
/// the controller's revs, each pitched by the revs over its own, and leaning from the coasting
/// to the pulling sound with the throttle. The controller's engine volume scales it all, so the
/// engine-sound settings (and switching them to 0) still hold.
/// </summary>
public sealed class EngineSound : Behaviour
{
    private AudioSource[] _sources = [];
    private float _load;

    public CarController? Car { get; set; }
    public IReadOnlyList<EngineLayer> Layers { get; set; } = DefaultLayers();
    public float Volume { get; set; } = 0.8f;
    public AudioMixerGroup? Output { get; set; }
    /// <summary>1 for trucks heard from their place in the arena; 0 for the one the player drives.</summary>
    public float SpatialBlend { get; set; }
    /// <summary>How quickly the sound leans onto the throttle, per second.</summary>
    public float LoadResponse { get; set; } = 7f;

    /// <summary>One looping source per layer, in the order of <see cref="Layers"/>.</summary>
    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>The three synthesised layers of <see cref="EngineSynth"/>, overlapping over a thousand rpm each.</summary>
    public static EngineLayer[] DefaultLayers() =>
    [
        new(SoundBank.EngineIdle, EngineSynth.IdleRpm, 0, 0, 1500, 2500, 1f, 0.85f),
        new(SoundBank.EngineLoad, EngineSynth.LoadRpm, 1500, 2500, 3800, 4900, 0.5f, 1f),
        new(SoundBank.EngineHigh, EngineSynth.HighRpm, 3800, 4900, float.MaxValue, float.MaxValue, 0.4f, 1f),
    ];

    protected internal override void Awake()
    {
        Car ??= GetComponentInParent<CarController>();
        _sources = new AudioSource[Layers.Count];
        for (int i = 0; i < _sources.Length; i++)
            _sources[i] = SceneObject.AddComponent(new AudioSource
            {
                Clip = Layers[i].Clip, Loop = true, PlayOnAwake = true, Volume = 0,
                OutputAudioMixerGroup = Output, SpatialBlend = SpatialBlend, MinDistance = 6, MaxDistance = 70,
            });
    }

    protected internal override void LateUpdate()
    {
        if (Car is null || !Car.IsAlive) return;
        float throttle = Math.Clamp(Car.ThrottleInput, 0, 1);
        float k = 1 - MathF.Exp(-LoadResponse * Time.UnscaledDeltaTime);
        _load += (throttle - _load) * k;
        float rpm = Car.EngineRpm;
        float master = Volume * Math.Clamp(Car.EngineVolume, 0, 1);
        for (int i = 0; i < _sources.Length; i++)
        {
            var layer = Layers[i];
            var source = _sources[i];
            source.Volume = master * layer.Presence(rpm) * (layer.OffThrottle + (layer.OnThrottle - layer.OffThrottle) * _load);
            source.Pitch = layer.PitchAt(rpm);
            source.OutputAudioMixerGroup = Output ?? source.OutputAudioMixerGroup;
        }
    }
}
