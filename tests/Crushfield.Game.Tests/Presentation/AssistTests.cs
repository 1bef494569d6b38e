/*
 * Covers the in-level helps that a player gets for watching a video, and the switching of controls
 * and trucks behind them. Each test builds a LevelRig, acts on its Handler and reads the result
 * from the handler, the rig's Data and the shared VehicleSettings. The first test runs every help
 * with and without a loaded video; the others call the control and truck changes directly. Truck
 * changes take effect after a delay, so the host is stepped for over a second before the result is
 * read.
 */
using System.Numerics;
using Crushfield.Platform.Mathematics;
using Crushfield.Platform.Storage;
using Crushfield.Platform.Vehicles;

namespace Crushfield.Game.Tests.Presentation;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters here because Prefs and
/// VehicleSettings.Current are static and shared.
/// </summary>
[Collection("engine")]
public sealed class AssistTests
{
    [Theory]
    [InlineData("camera", true)]
    [InlineData("camera", false)]
    [InlineData("reset", true)]
    [InlineData("reset", false)]
    [InlineData("truck", true)]
    [InlineData("truck", false)]
    [InlineData("control", true)]
    [InlineData("control", false)]
    [InlineData("skip cut scene", true)]
    [InlineData("skip cut scene", false)]
    [InlineData("skip level", true)]
    [InlineData("skip level", false)]
    public void Each_assist_pays_on_a_watched_video_and_only_some_on_a_missing_one(string assist, bool watched)
    {
        using var rig = new LevelRig();
        var h = rig.Handler;
        rig.Data.Current_Mode = 1;
        rig.Data.Current_Level_Demolition = 2;
        var truck = h.Cars[0];
        h.ActivePlayerCar = truck;
        truck.SetActive(true);
        // Rolled by 80 degrees, Up.Y is about 0.17, so the reset has something to put right.
        truck.Transform.Rotation = MathUtil.FromEuler(0, 30, 80);
        var startPose = truck.Transform.Position;
        // Without a loaded video the request takes its failure path at once, and there is nothing
        // to watch later.
        if (watched) rig.LoadVideo();

        Action request = assist switch
        {
            "camera" => h.watchVideoForChangeCamera,
            "reset" => h.watchVideoForResetCar,
            "truck" => () => h.watchVideoForTruckChange(1),
            "control" => h.watchVideoForControlChange,
            "skip cut scene" => h.WatchVideoForSkipCutScene,
            _ => h.RequestSkipLevel,
        };
        request();
        // Stored before the video, whatever it does.
        if (assist == "truck") Assert.Equal(1, rig.Data.Current_Change_Vehicle);
        if (watched) rig.WatchVideo();
        rig.Host.StepSeconds(1.3f);

        // These three are given even when no video is there. An unwatched "reset" still rights the
        // truck and shows no pop-up, while an unwatched "truck" shows the pop-up and keeps the old
        // truck.
        bool grantedOnFailure = assist is "camera" or "reset" or "control";
        bool granted = watched || grantedOnFailure;
        Assert.Equal(!granted, h.VideoNotPopUp!.ActiveSelf);
        switch (assist)
        {
            case "camera":
                Assert.Equal(2, h.camId);
                break;
            case "reset":
                Assert.True(truck.Transform.Up.Y > 0.95f);
                break;
            case "truck":
                Assert.Same(granted ? h.Cars[1] : truck, h.ActivePlayerCar);
                Assert.Equal(!granted, truck.ActiveSelf);
                if (granted)
                {
                    // The new truck must appear where the old one stood, not at its own place in
                    // the scene.
                    Assert.True(Vector3.Distance(startPose, h.Cars[1].Transform.Position) < 0.5f);
                    // The handler keeps the controller in a field of its own, which has to follow
                    // the switch or it would still point at the hidden truck.
                    Assert.Same(h.Cars[1].GetComponent<CarController>(), h.carController);
                }
                break;
            case "control":
                Assert.Equal(1, rig.Data.ControlsType);
                Assert.Equal(SteeringMode.SteeringWheel, VehicleSettings.Current.SteeringMode);
                break;
            case "skip cut scene":
                Assert.Equal(!granted, rig.CutScene.ActiveSelf);
                break;
            default:
                Assert.Equal(granted ? 3 : 2, rig.Data.Current_Level_Demolition);
                break;
        }
    }

    [Fact]
    public void Control_changes_alternate_from_the_first_entry_and_a_later_entry_starts_with_touch_buttons()
    {
        // The inner block disposes the first rig before the second is built, so the two do not
        // share a running engine.
        using (var first = new LevelRig())
        {
            // controlID holds the type that the next change will apply, and each change then flips
            // it: 1 gives the steering wheel, the following 0 gives touch buttons.
            Assert.Equal(1, first.Handler.controlID);
            first.Handler.ChangeControl();
            Assert.Equal((1, SteeringMode.SteeringWheel), (first.Data.ControlsType, VehicleSettings.Current.SteeringMode));
            first.Handler.ChangeControl();
            Assert.Equal((0, SteeringMode.TouchButtons), (first.Data.ControlsType, VehicleSettings.Current.SteeringMode));
        }
        using var later = new LevelRig();
        Prefs.SetInt("gameplayEnter", 1);
        // The state of a later entry is set by hand, so this change must apply type 0 and leave 1
        // as the next.
        later.Handler.controlID = 0;
        later.Handler.ChangeControl();
        Assert.Equal(0, later.Data.ControlsType);
        Assert.Equal(1, later.Handler.controlID);

        later.Data.ControlsType = 1;
        // Sets controlID to the opposite of the stored type, so the next change really changes
        // something: type 1 gives 0.
        later.Handler.UpdateControlType();
        Assert.Equal(0, later.Handler.controlID);
    }

    [Fact]
    public void Changing_to_the_truck_in_use_puts_it_back_in_place()
    {
        using var rig = new LevelRig();
        var h = rig.Handler;
        var truck = h.Cars[0];
        h.ActivePlayerCar = truck;
        truck.SetActive(true);
        var at = truck.Transform.Position;
        // Index 0 is the truck already in use, so the old and the new truck are one object.
        // Switching off the old one last would leave no truck on screen, which the ActiveSelf
        // check catches.
        rig.Data.Current_Change_Vehicle = 0;
        h.ChangeTruckNow();
        rig.Host.StepSeconds(1.05f);
        Assert.Same(truck, h.ActivePlayerCar);
        Assert.True(truck.ActiveSelf);
        Assert.True(Vector3.Distance(at, truck.Transform.Position) < 0.5f);
    }
}
