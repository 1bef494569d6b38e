using System.Numerics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Timing;

namespace Crushfield.Platform.Vehicles;

/// <summary>
/// The garage view: circles a target, turning slowly by itself and following mouse or finger
/// drags. With <see cref="Orbiting"/> off it holds still and ignores drags.
/// </summary>
public sealed class OrbitCamera : Behaviour
{
    public Transform? Target { get; set; }
    public Vector3 TargetOffset { get; set; } = new(0, 1f, 0);
    public float Distance { get; set; } = 8f;
    /// <summary>Degrees per second of the idle turn.</summary>
    public float AutoOrbitSpeed { get; set; } = 10f;
    /// <summary>Degrees per pixel of drag.</summary>
    public float DragSensitivity { get; set; } = 0.3f;
    public float MinPitch { get; set; } = 5f;
    public float MaxPitch { get; set; } = 60f;
    /// <summary>Seconds after a drag before the idle turn resumes.</summary>
    public float ResumeDelay { get; set; } = 2f;
    /// <summary>The orbiting switch.</summary>
    public bool Orbiting { get; set; } = true;

    /// <summary>Degrees about the vertical; 0 looks along −Z.</summary>
    public float Yaw { get; set; }
    /// <summary>Degrees above the horizon.</summary>
    public float PitchAngle { get; set; } = 18f;
    public bool IsDragging { get; private set; }

    private System.Numerics.Vector2 _lastPointer;
    private float _sinceDrag = float.MaxValue;

    protected internal override void LateUpdate()
    {
        var t = Target;
        if (t is null || !t.IsAlive) return;
        if (Orbiting)
        {
            var input = Engine.Input;
            float dt = Time.UnscaledDeltaTime;
            if (input.GetMouseButton(0))
            {
                var p = input.PointerPosition;
                if (IsDragging)
                {
                    var d = p - _lastPointer;
                    Yaw -= d.X * DragSensitivity;
                    PitchAngle = Math.Clamp(PitchAngle + d.Y * DragSensitivity, MinPitch, MaxPitch);
                    if (d != System.Numerics.Vector2.Zero) _sinceDrag = 0;
                }
                IsDragging = true;
                _lastPointer = p;
            }
            else IsDragging = false;
            _sinceDrag += dt;
            if (!IsDragging && _sinceDrag >= ResumeDelay) Yaw += AutoOrbitSpeed * dt;
            Yaw %= 360f;
        }
        else IsDragging = false;
        Place(t);
    }

    /// <summary>Puts the camera on its orbit at the current angles, looking at the target.</summary>
    public void Place(Transform t)
    {
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Yaw * MathF.PI / 180f)
                * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -PitchAngle * MathF.PI / 180f);
        var centre = t.Position + TargetOffset;
        var back = Vector3.Transform(Vector3.UnitZ, rot);
        Transform.SetPositionAndRotation(centre + back * Distance, rot);
    }
}
