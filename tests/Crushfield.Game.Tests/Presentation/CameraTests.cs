/*
 * Exercises three camera behaviours: the view the player drags around a target, the menu turntable
 * and the two-target glide. BuildDrag wires a main camera, a drag camera and an invisible touch
 * surface together, and the drag tests then use the pointer or call the back button. The turntable
 * and glide tests set up a single component each. All of them ease over time, so the tests step
 * the host and compare the settled value within a tolerance.
 */
using System.Numerics;
using Crushfield.Game.Presentation;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Tests.Presentation;

[Collection("engine")]
public sealed class CameraTests
{
    /// <summary>
    /// Carries the objects out of the load callback, where they are made, to the test that uses
    /// them.
    /// </summary>
    private sealed class DragRig
    {
        public required OnDragCameraRotater Rotater;
        public required UIDrag Drag;
        public required SceneObject Main, DragCam;
    }

    private static DragRig BuildDrag(TestHost host)
    {
        DragRig rig = null!;
        host.LoadFixture(_ =>
        {
            var main = new SceneObject("MainCamera");
            main.AddComponent<Camera>();
            var dragObj = new SceneObject("DragCamera");
            var cam = dragObj.AddComponent<Camera>();
            // This is the view the back button has to restore, so it is set before the first step.
            cam.FieldOfView = 55f;
            var rotater = dragObj.AddComponent<OnDragCameraRotater>();
            rotater.target = new SceneObject("Target").Transform;
            rotater.mainCamera = main;
            rotater.dragCamera = dragObj;
            // Starts switched off, so a test can see that the drag itself turned it on.
            dragObj.SetActive(false);
            var canvas = UiBuilder.Canvas("Canvas");
            // Fully transparent, yet it still has to receive the pointer for the drag to work.
            var surface = canvas.Panel("Surface", Color.Black.WithAlpha(0f));
            var drag = surface.Add<UIDrag>();
            drag.cameraRotator = rotater;
            drag.dragCamera = cam;
            rig = new DragRig { Rotater = rotater, Drag = drag, Main = main, DragCam = dragObj };
        });
        host.Step();
        return rig;
    }

    [Fact]
    public void Dragging_up_twenty_pixels_asks_for_sixty_degrees_but_the_pitch_stops_at_minus_forty()
    {
        using var host = new TestHost();
        var rig = BuildDrag(host);
        // The pointer already rests at the starting point before the press, so the 20 pixels of
        // the drag are the only movement counted.
        host.PointerMove(new Vector2(960, 540));
        host.Step();
        UiTestDriver.Drag(host, new Vector2(960, 540), new Vector2(960, 520));

        // Twenty pixels up ask for -60, three degrees a pixel, and the limit holds the pitch at
        // -40.
        Assert.Equal(-40f, rig.Rotater.rotationX);
        Assert.Equal(0f, rig.Rotater.rotationY);
        Assert.Contains(host.LogSink.Entries, e => e.Message == "Input Yes");
        Assert.True(rig.DragCam.ActiveSelf);
        Assert.False(rig.Main.ActiveSelf);
        Assert.False(rig.Drag.isPressing);

        // The view keeps easing after the finger lifts, then rests on the clamp.
        float justAfter = rig.Rotater.currentRotation.X;
        // rotationX is the goal and currentRotation the eased view, which still lags behind when
        // the drag ends.
        host.StepSeconds(0.1f);
        Assert.True(rig.Rotater.currentRotation.X < justAfter);
        host.StepSeconds(1.5f);
        Assert.Equal(-40f, rig.Rotater.currentRotation.X, 1);
        var cam = rig.DragCam.Transform;
        // At distance 3 and a pitch of 40 degrees the camera stands 3 × sin 40°, about 1.93, above
        // the target, which is why 1.5 is a sound lower bound.
        Assert.Equal(3f, Vector3.Distance(cam.Position, rig.Rotater.target!.Position), 3);
        // Pitched down by the drag, the camera sits above its target, looking at it.
        Assert.True(cam.Position.Y > 1.5f);
        Assert.True(Vector3.Dot(cam.Forward, Vector3.Normalize(rig.Rotater.target.Position - cam.Position)) > 0.999f);
    }

    [Fact]
    public void Back_returns_to_the_main_camera_and_its_starting_view_even_without_a_drag()
    {
        using var host = new TestHost();
        var rig = BuildDrag(host);
        // Moved away from 55 first, as otherwise the restored value would prove nothing.
        rig.DragCam.GetComponent<Camera>()!.FieldOfView = 80f;
        rig.Drag.OnBackButton();
        Assert.Equal(55f, rig.DragCam.GetComponent<Camera>()!.FieldOfView);
        Assert.True(rig.Main.ActiveSelf);
        Assert.False(rig.DragCam.ActiveSelf);
        Assert.False(rig.Rotater.useCameraRotation);
    }

    /// <summary>
    /// One moving finger sets the turn, though not in proportion: 50 pixels settle at 10 and -1 at
    /// -5. One resting finger keeps the turn of 4, while no finger or two fall back to the idle
    /// 0.1.
    /// </summary>
    [Theory]
    // fingers, finger movement (px), starting turn, turn after a second
    [InlineData(0, 0f, 0f, 0.1f)]
    [InlineData(2, 30f, 0f, 0.1f)]
    [InlineData(1, 50f, 0f, 10f)]
    [InlineData(1, -1f, 0f, -5f)]
    [InlineData(1, 0f, 4f, 4f)]
    public void Turntable_follows_one_finger_and_idles_otherwise(int fingers, float movement, float startTurn, float settled)
    {
        using var host = new TestHost();
        CameraRotate rotate = null!;
        host.LoadFixture(_ =>
        {
            rotate = new SceneObject("Turntable").AddComponent<CameraRotate>();
            rotate.vehicleRoot = new SceneObject("Truck").Transform;
            // The touch readings are replaced by functions, which report the same fingers and
            // movement on each frame, so the turn can settle.
            rotate.touchCount = () => fingers;
            rotate.touchDeltaX = () => movement;
            rotate.x = startTurn;
        });
        // The turn is read after three seconds, when the easing has come within rounding of its
        // final value.
        host.StepSeconds(3f);
        Assert.Equal(settled, rotate.x, 1);
    }

    [Fact]
    public void Two_shot_glides_to_the_middle_of_its_targets_only_after_its_delay()
    {
        using var host = new TestHost();
        cameraLerp lerp = null!;
        host.LoadFixture(_ =>
        {
            lerp = new SceneObject("TwoShot").AddComponent<cameraLerp>();
            lerp.target1 = new SceneObject("A").Transform;
            lerp.target2 = new SceneObject("B").Transform;
            lerp.target1.Position = new Vector3(-10, 0, 0);
            lerp.target2.Position = new Vector3(10, 0, -20);
            lerp.delayTime = 1f;
        });
        // Just short of the one-second delay, the camera must not have moved at all; the five
        // seconds after that leave ample time to reach the midpoint (0, 0, -10).
        host.StepSeconds(0.9f);
        Assert.Equal(Vector3.Zero, lerp.Transform.Position);
        host.StepSeconds(5f);
        Assert.True(Vector3.Distance(lerp.Transform.Position, new Vector3(0, 0, -10)) < 0.01f);
    }
}
