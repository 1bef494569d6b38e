using System.Numerics;
using Crushfield.Platform.Input;
using Crushfield.Platform.Mathematics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Timing;

namespace Crushfield.Game.Presentation;

/// <summary>
/// A turntable camera around a vehicle: follows one-finger horizontal swipes (the mouse with
/// its left button held) and, when nobody holds the screen, turns slowly by itself.
/// </summary>
public class CameraRotate : Behaviour
{
    public static CameraRotate? instance;

    public float cameraRotateSpeed = 5f;
    public float simplerotate = 5f;
    public Transform? vehicleRoot;
    public float x;
    public bool IsRotate = true;

    /// <summary>How many fingers hold the screen; the mouse is one.</summary>
    internal Func<int> touchCount = () => Input.GetMouseButton(0) ? 1 : 0;
    /// <summary>The finger's horizontal movement since the last frame, in pixels.</summary>
    internal Func<float> touchDeltaX = () => Input.PointerDelta.X;

    protected override void Awake()
    {
        Singleton.RegisterUnlessPresent(ref instance, this);
    }

    protected override void OnDestroy()
    {
        Singleton.Unregister(ref instance, this);
    }

    protected override void Update()
    {
        float follow = MathUtil.Clamp01(Time.DeltaTime * 3f);
        if (touchCount() == 1)
        {
            float dx = touchDeltaX();
            if (dx != 0f) x += (cameraRotateSpeed * Math.Clamp(dx, -2f, 2f) - x) * follow;
        }
        else if (IsRotate)
        {
            x += (simplerotate * 0.02f - x) * follow;
        }
        if (vehicleRoot is not null) Transform.RotateAround(vehicleRoot.Position, Vector3.UnitY, x);
    }
}
