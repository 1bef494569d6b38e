using System.Numerics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Physics;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.Timing;

namespace Crushfield.Game.Content.Effects;

/// <summary>
/// How a hit feels from the player's seat: sparks where metal meets metal, the camera shaken in
/// proportion to the closing speed, and on a hard ram into another truck a few frames of
/// hit-stop. Looks and feel only; the damage is the game's.
/// </summary>
public sealed class ImpactFeedback : Behaviour
{
    /// <summary>Closing speeds (m/s) from which a contact sparks, shakes, and stops time.</summary>
    public float SparkSpeed = 4f;
    public float ShakeSpeed = 5f;
    public float HitStopSpeed = 9f;
    public float HitStopSeconds = 0.07f;

    public ParticleSystem? Sparks;

    private float _quietUntil;

    /// <summary>The strongest recent hit's closing speed, for tests and tuning.</summary>
    public float LastSpeed { get; private set; }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Collider is { IsTrigger: true }) return;
        bool truck = collision.SceneObject.CompareTag("Enemy") || collision.SceneObject.CompareTag("Player");
        Impact(collision.Point, collision.RelativeVelocity.Length(), truck);
    }

    /// <summary>A contact at a world point with a closing speed; <paramref name="truck"/> when it was another truck.</summary>
    public void Impact(Vector3 point, float speed, bool truck)
    {
        // One knock, one reaction: contacts of the same hit come in over several steps.
        if (Time.UnscaledTime < _quietUntil) return;
        LastSpeed = speed;
        if (speed >= SparkSpeed && Sparks is not null)
        {
            Sparks.Transform.Position = point;
            Sparks.Emit(truck ? 14 + (int)(speed * 1.5f) : 8);
        }
        if (speed >= ShakeSpeed)
        {
            CameraShake.Add(Math.Clamp(speed / (truck ? 22f : 34f), 0.12f, 0.75f));
            _quietUntil = Time.UnscaledTime + 0.2f;
        }
        if (truck && speed >= HitStopSpeed) HitStop.Current?.Request(HitStopSeconds);
    }
}
