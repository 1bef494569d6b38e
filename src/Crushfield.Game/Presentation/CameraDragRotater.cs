/*
 * Turns pointer drags into angles and places the camera from them. OnDrag adds the movement to
 * rotationX and rotationY, which are the goal, and CameraRotation eases currentRotation towards
 * it. Update repeats that easing between drags while useCameraRotation is set, until UIDrag's back
 * button clears it.
 */
using System.Numerics;
using Crushfield.Platform.Diagnostics;
using Crushfield.Platform.Mathematics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Timing;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Presentation;

/// <summary>
/// The "look around" camera: an orbit at a fixed distance from its target, turned by drags,
/// clamped in pitch and smoothed. While in use it replaces the main camera.
/// </summary>
public class OnDragCameraRotater : Behaviour
{
    public float dragSensitivity = 3f;
    /// <summary>
    /// Left unwrapped, so easing past 360 degrees never swings back the long way.
    /// </summary>
    public float rotationY;
    public float rotationX;
    public Transform? target;
    public float distanceFromTarget = 3f;
    public Vector3 currentRotation;
    public Vector3 smoothVelocity;
    public float smoothTime = 0.2f;
    public Vector2 rotationXMinMax = new(-40f, 40f);
    public bool useCameraRotation;
    public SceneObject? mainCamera;
    public SceneObject? dragCamera;
    public int interval = 1;
    public float recentDrag;

    public void OnDrag(PointerEventData pointerData)
    {
        Log.Info("Input Yes");
        rotationY += pointerData.Delta.X * dragSensitivity;
        rotationX -= pointerData.Delta.Y * dragSensitivity;
        recentDrag = rotationY;
        CameraRotation();
        useCameraRotation = true;
        ToggleCameras(1);
    }

    public void CameraRotation()
    {
        // Clamping the stored goal discards excess drag: 70 becomes 40, so reversing the drag
        // responds at once.
        rotationX = Math.Clamp(rotationX, rotationXMinMax.X, rotationXMinMax.Y);
        var goal = new Vector3(rotationX, rotationY, 0f);
        currentRotation = MathUtil.SmoothDamp(currentRotation, goal, ref smoothVelocity, smoothTime, Time.DeltaTime);
        Transform.LocalEulerAngles = currentRotation;
        // Must follow the angle change, because Forward comes from the new rotation.
        if (target is not null) Transform.Position = target.Position - Transform.Forward * distanceFromTarget;
    }

    protected override void Update()
    {
        // Max keeps an interval of 0 from dividing by zero.
        if (useCameraRotation && Time.FrameCount % Math.Max(1, interval) == 0) CameraRotation();
    }

    public void ToggleCameras(int dragCameraState)
    {
        dragCamera?.SetActive(dragCameraState == 1);
        mainCamera?.SetActive(dragCameraState != 1);
    }
}
