using System.Numerics;
using Crushfield.Game.Content.Art;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Timing;

namespace Crushfield.Game.Content.Effects;

/// <summary>
/// A short shake of the chase camera on a hard hit: on the camera's holder, which nothing else
/// moves, so the chase, stunt and wreck views keep their poses. Strength adds up and dies away in
/// a fraction of a second of real time; a paused game does not shake.
/// </summary>
public sealed class CameraShake : Behaviour
{
    private static CameraShake? _current;

    /// <summary>Metres and degrees of the strongest shake.</summary>
    public float MaxOffset = 0.35f;
    public float MaxRoll = 2.5f;
    /// <summary>Strength lost per second.</summary>
    public float Decay = 2.2f;

    private Vector3 _rest;
    private Quaternion _restRotation = Quaternion.Identity;
    private float _trauma;
    private float _t;

    public static CameraShake? Current => _current.IsLive() ? _current : null;
    public float Trauma => _trauma;

    /// <summary>Adds strength (0 to 1) to the shake of the running level's camera.</summary>
    public static void Add(float amount) => Current?.Kick(amount);

    public void Kick(float amount) => _trauma = Math.Clamp(_trauma + amount, 0f, 1f);

    protected override void Start()
    {
        _rest = Transform.LocalPosition;
        _restRotation = Transform.LocalRotation;
    }

    protected override void OnEnable() => _current = this;

    protected override void OnDisable()
    {
        if (ReferenceEquals(_current, this)) _current = null;
        _trauma = 0;
    }

    protected override void LateUpdate()
    {
        if (Time.TimeScale <= 0f) return;
        float dt = Time.UnscaledDeltaTime;
        if (_trauma <= 0f) return;
        _trauma = MathF.Max(0f, _trauma - Decay * dt);
        _t += dt * 28f;
        // Squared, so small knocks stay small and big ones kick.
        float k = _trauma * _trauma;
        var offset = new Vector3(ArtNoise.Value(_t, 0.5f, 1) - 0.5f, ArtNoise.Value(_t, 3.5f, 2) - 0.5f, 0) * 2f * MaxOffset * k;
        float roll = (ArtNoise.Value(_t, 7.5f, 3) - 0.5f) * 2f * MaxRoll * k;
        Transform.LocalPosition = _rest + offset;
        Transform.LocalRotation = _restRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, float.DegreesToRadians(roll));
        if (_trauma <= 0f)
        {
            Transform.LocalPosition = _rest;
            Transform.LocalRotation = _restRotation;
        }
    }
}
