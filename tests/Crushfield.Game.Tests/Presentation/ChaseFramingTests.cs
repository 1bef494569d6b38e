/*
 * Checks where the truck sits in the picture for the chase, stunt and wreck cameras at several
 * headings. Pose rebuilds the chain of rig, holder and camera from the game's own preset, offset
 * and view values, without running a level. The tests then measure the camera's world pose: its
 * angle to the truck, the tilt of its horizon and where it stands.
 */
using System.Numerics;
using Crushfield.Game.Content.Level;
using Crushfield.Game.Level;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Mathematics;
using Crushfield.Platform.Objects;

namespace Crushfield.Game.Tests.Presentation;

[Collection("engine")]
public sealed class ChaseFramingTests
{
    // The chase rig as the chase camera poses it: behind and above the truck, turned to its heading and pitched down.
    private static (Transform Camera, Vector3 Truck) Pose(TestHost host, float heading, Vector3? local, Vector3? euler)
    {
        // Null for local and euler leaves the camera at the holder's origin, which is the chase
        // view; the stunt and wreck views pass their own offsets.
        Transform cam = null!;
        Vector3 truck = new(4f, 1.2f, -9f);
        host.LoadFixture(_ =>
        {
            var (pitch, distance, height, _, _) = GamePlayHandler.CameraPreset(0)!.Value;
            float yaw = heading * MathUtil.Deg2Rad;
            var rig = new SceneObject("Rig");
            rig.Transform.Position = truck + Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw)) * distance + new Vector3(0, height, 0);
            // Yaw stands on the left, so the pitch applies first, about the rig's own X axis.
            // Swapped, a heading of 90 degrees would turn the pitch into roll.
            rig.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -pitch * MathUtil.Deg2Rad);
            var holder = new SceneObject("CameraHolder", rig);
            holder.Transform.LocalPosition = LevelCameras.ChaseHolderOffset;
            var c = new SceneObject("MainCamera", holder);
            c.Transform.LocalPosition = local ?? Vector3.Zero;
            c.Transform.LocalEulerAngles = euler ?? Vector3.Zero;
            cam = c.Transform;
        });
        return (cam, truck);
    }

    /// <summary>
    /// Rounding can push the dot product of two unit vectors just past 1, where Acos gives NaN; the
    /// clamp prevents that.
    /// </summary>
    private static float DegreesOffAxis(Transform cam, Vector3 point)
        => MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(point - cam.Position), cam.Forward), -1f, 1f)) * MathUtil.Rad2Deg;

    [Theory]
    [InlineData(0f)]
    [InlineData(135f)]
    [InlineData(-70f)]
    public void The_chase_view_keeps_the_truck_low_in_the_picture_and_the_stunt_view_keeps_the_horizon_level(float heading)
    {
        using var host = new TestHost();
        var (chase, truck) = Pose(host, heading, null, null);
        // Below the middle, so the road ahead shows, but well inside a 60 degree view.
        var toTruck = truck - chase.Position;
        Assert.True(Vector3.Dot(toTruck, chase.Up) < 0);
        Assert.InRange(DegreesOffAxis(chase, truck), 4f, 22f);

        var (pos, euler) = LevelCameras.StuntSideView();
        var (side, _) = Pose(host, heading, pos, euler);
        // A right vector with no vertical part means the camera is not rolled.
        Assert.InRange(side.Right.Y, -0.01f, 0.01f);
        Assert.InRange(DegreesOffAxis(side, truck), 0f, 35f);
        // Beside the truck's line, looking across it.
        var right = Vector3.Transform(Vector3.UnitX, Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * MathUtil.Deg2Rad));
        // At heading 0 right is +X and the truck is at X = 4, so the camera must stand beyond X =
        // 9.
        Assert.True(Vector3.Dot(side.Position - truck, right) > 5f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-120f)]
    public void The_wreck_view_looks_at_the_truck_with_a_level_horizon(float heading)
    {
        using var host = new TestHost();
        var (wreck, truck) = Pose(host, heading, GamePlayHandler.WreckViewPosition, GamePlayHandler.WreckViewEuler);
        Assert.InRange(wreck.Right.Y, -0.05f, 0.05f);
        Assert.InRange(DegreesOffAxis(wreck, truck), 0f, 15f);
        Assert.True(wreck.Position.Y > truck.Y + 4f);
    }
}
