using Crushfield.Game.Level;
using Crushfield.Platform.Audio;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Physics;
using Crushfield.Platform.Timing;
using Crushfield.Platform.Vehicles;

namespace Crushfield.Game.Content.Level;

/// <summary>How a truck's engine is heard.</summary>
public sealed record EngineVoice(float Volume, float SpatialBlend);

/// <summary>
/// How loud a knock is for its speed: silent-ish up to <see cref="QuietKmh"/>, full from
/// <see cref="FullKmh"/>, never below <see cref="Quietest"/> (every counted hit is heard). Harder
/// knocks sound a little deeper; <see cref="PitchSpread"/> keeps repeats from sounding canned.
/// </summary>
public sealed record ImpactLoudness(float QuietKmh, float FullKmh, float Quietest, float Deepening, float PitchSpread)
{
    /// <summary>0 to 1: how hard a knock at this speed is.</summary>
    public float Strength(float kmh) => Math.Clamp((kmh - QuietKmh) / MathF.Max(1, FullKmh - QuietKmh), 0, 1);

    public float Volume(float kmh) => Quietest + (1 - Quietest) * MathF.Pow(Strength(kmh), 0.7f);

    public float Pitch(float kmh, float random01) => 1 + Deepening * (0.5f - Strength(kmh)) + PitchSpread * (random01 * 2 - 1);
}

/// <summary>
/// Variation for sounds only, so that how often something is heard never shifts the game's own
/// random draws (damage, AI) away from what a seed makes of them.
/// </summary>
internal struct SoundVariation(uint seed)
{
    private uint _s = seed == 0 ? 2463534242u : seed;

    /// <summary>0 to 1.</summary>
    public float Next()
    {
        _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5;
        return (_s & 0xFFFFFF) / 16777216f;
    }
}

/// <summary>The level's sound design, in one place.</summary>
public static class LevelSoundDesign
{
    public static readonly EngineVoice PlayerEngine = new(Volume: 0.6f, SpatialBlend: 0);
    public static readonly EngineVoice EnemyEngine = new(Volume: 0.45f, SpatialBlend: 1);
    public static readonly ImpactLoudness Impacts = new(QuietKmh: 4, FullKmh: 55, Quietest: 0.3f, Deepening: 0.16f, PitchSpread: 0.05f);
    /// <summary>The crowd's roar at a wreck, and how long after the blast it swells up.</summary>
    public const float CrowdVolume = 0.75f;
    public const float CrowdDelay = 0.18f;

    /// <summary>A truck's layered engine, on its own object so its sounds go and come with it.</summary>
    public static EngineSound AddEngine(SceneObject holder, CarController car, EngineVoice voice)
        => holder.AddComponent(new EngineSound
        {
            Car = car, Volume = voice.Volume, SpatialBlend = voice.SpatialBlend, Output = AudioSystem.Current.Mixer.Sfx,
        });

    /// <summary>Each player truck's knocks and smashes play as loud as the truck hit.</summary>
    public static void AddImpacts(IEnumerable<SceneObject> trucks, params AudioSource[] impactSounds)
    {
        foreach (var truck in trucks) truck.AddComponent(new ImpactSounds { Sounds = impactSounds });
    }

    /// <summary>The grandstand roars whenever one of <paramref name="enemies"/> is wrecked.</summary>
    public static void AddCrowd(SceneObject holder, IEnumerable<SceneObject> enemies)
    {
        var roar = holder.AddComponent(new AudioSource
        {
            Clip = SoundBank.CrowdRoar, PlayOnAwake = false, Volume = CrowdVolume, OutputAudioMixerGroup = AudioSystem.Current.Mixer.Sfx,
        });
        holder.AddComponent(new CrowdReaction
        {
            Roar = roar,
            Enemies = [.. enemies.Select(e => e.GetComponent<EnemyTruck>()).OfType<EnemyTruck>()],
        });
    }
}

/// <summary>
/// Sets the loudness and pitch of the level's hit and smash sounds from how fast the truck met
/// what it hit, in the same step the contact handler plays them; the mixer takes a frame's
/// changes together, so the sound starts at the loudness of its own knock.
/// </summary>
public sealed class ImpactSounds : Behaviour
{
    public AudioSource[] Sounds = [];
    public ImpactLoudness Loudness = LevelSoundDesign.Impacts;

    private Rigidbody? _body;
    private SoundVariation _variation = new(7);

    protected override void Awake() => _body = GetComponent<Rigidbody>();

    protected override void OnCollisionEnter(Collision collision) => Knock(collision.RelativeVelocity.Length() * 3.6f);

    // Trigger volumes (boxes, drums, huts, vans) report no closing speed: the truck's own is it.
    protected override void OnTriggerEnter(Collider other) => Knock((_body?.Velocity.Length() ?? 0) * 3.6f);

    public void Knock(float kmh)
    {
        float volume = Loudness.Volume(kmh);
        float pitch = Loudness.Pitch(kmh, _variation.Next());
        foreach (var s in Sounds)
        {
            if (!s.IsLive()) continue;
            s.Volume = volume;
            s.Pitch = pitch;
        }
    }
}

/// <summary>The crowd roars a moment after each enemy truck is wrecked, once per truck.</summary>
public sealed class CrowdReaction : Behaviour
{
    public AudioSource? Roar;
    public EnemyTruck[] Enemies = [];

    private bool[] _cheered = [];
    private float _due = -1;
    private SoundVariation _variation = new(11);

    /// <summary>Roars so far (for tests).</summary>
    public int Roars { get; private set; }

    protected override void LateUpdate()
    {
        if (_cheered.Length != Enemies.Length) _cheered = new bool[Enemies.Length];
        for (int i = 0; i < Enemies.Length; i++)
        {
            if (_cheered[i] || Enemies[i] is not { IsDead: true }) continue;
            _cheered[i] = true;
            if (_due < 0) _due = LevelSoundDesign.CrowdDelay;
        }
        if (_due < 0) return;
        // Real time: the wreck view runs the game at half speed, the crowd does not slow with it.
        _due -= Time.UnscaledDeltaTime;
        if (_due > 0) return;
        _due = -1;
        if (Roar is not null && Roar.IsLive())
        {
            Roar.Pitch = 0.94f + 0.12f * _variation.Next();
            Roar.PlayOneShot(Roar.Clip);
            Roars++;
        }
    }
}
