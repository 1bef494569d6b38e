using Crushfield.Platform.Objects;
using Crushfield.Platform.Physics;
using Crushfield.Platform.Rendering;

namespace Crushfield.Game.Level;

/// <summary>Nitrous settings and state of one player truck.</summary>
public sealed class NosFunc
{
    public float value = 40f;
    public float maxVelocity = 50f;
    public float CameraFovSpeed = 30f;
    public Rigidbody? m_rigidbody;
    public Camera? mainCam;
    public float minFOV = 60f;
    public float MaxFOV = 80f;
    public bool IsNosRun;
    public bool isAutoBoost;
    public bool isBoostCam;
    public SceneObject? NosBoosterParticles;

    /// <summary>Pushes the truck forward while the boost runs, up to <see cref="maxVelocity"/>.</summary>
    internal void Push(Transform truck)
    {
        if (isAutoBoost || !IsNosRun) return;
        var body = m_rigidbody;
        if (body is null || !body.IsLive()) return;
        if (body.Velocity.Length() < maxVelocity)
            body.AddForce(truck.Forward * value, ForceMode.Acceleration);
    }

    /// <summary>Widens the field of view while boosting and eases it back to <see cref="minFOV"/> after.</summary>
    internal void UpdateCamera(float deltaTime)
    {
        if (isAutoBoost) return;
        var cam = mainCam;
        if (cam is null || !cam.IsLive()) return;
        if (IsNosRun)
        {
            if (cam.FieldOfView < MaxFOV) cam.FieldOfView += CameraFovSpeed * deltaTime;
        }
        else
        {
            if (cam.FieldOfView > minFOV) cam.FieldOfView -= CameraFovSpeed * deltaTime;
            if (cam.FieldOfView < minFOV) cam.FieldOfView = minFOV;
        }
    }
}
