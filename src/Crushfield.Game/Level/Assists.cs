using System.Numerics;
using Crushfield.Game.Ads;
using Crushfield.Game.SaveData;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Physics;
using Crushfield.Platform.Vehicles;

namespace Crushfield.Game.Level;

/// <summary>The in-level assists behind a rewarded video: camera, reset, truck, controls, skips.</summary>
public partial class GamePlayHandler
{
    /// <summary>
    /// A rewarded video; with no ad facade at all the request counts as a video that could not
    /// be shown, which is what the player would see.
    /// </summary>
    private static void RequestRewarded(Action reward, Action failed)
    {
        if (Ads is { } ads) ads.ShowRewardedAd_Admob(reward, failed);
        else failed();
    }

    private void ShowVideoNotAvailable() => VideoNotPopUp?.SetActive(true);

    public void watchVideoForChangeCamera() => RequestRewarded(ChangeCamera, ChangeCamera);

    public void watchVideoForResetCar() => RequestRewarded(ResetCar, ResetCar);

    /// <summary>Height of a truck's root over the ground when it stands on its wheels, as at the level start.</summary>
    public const float TruckRestHeight = 1.2f;

    /// <summary>
    /// Sets the truck upright and at rest on the nearest clear ground, so a truck pinned against
    /// a rock or between enemies is freed; with no clear ground in reach it is righted in place.
    /// </summary>
    public void ResetCar()
    {
        if (!HasTruck) return;
        var truck = ActivePlayerCar!;
        var body = truck.GetComponent<Rigidbody>();
        if (body is not null && body.IsKinematic) return;
        var spot = ClearGround.Find(truck.Transform.Position, ClearGround.HalfExtentOf(truck), truck);
        if (spot is null)
        {
            truck.GetComponent<CarController>()?.ResetVehicle();
            return;
        }
        float heading = CarController.HeadingOf(truck.Transform);
        truck.Transform.SetPositionAndRotation(spot.Value + new Vector3(0f, TruckRestHeight, 0f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading));
        if (body is not null)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }

    public void watchVideoForTruckChange(int truckId)
    {
        if (Data is { } data) data.Current_Change_Vehicle = truckId;
        else { GameDataKeys.CurrentChangeVehicle.Write(truckId); }
        RequestRewarded(ChangeTruckNow, ShowVideoNotAvailable);
    }

    public void ChangeTruckNow()
    {
        fadeInfadeOutPanel?.SetActive(true);
        InvokeRealtime(SwapTruck, 1f);
    }

    private void SwapTruck()
    {
        int index = Data?.Current_Change_Vehicle ?? GameDataKeys.CurrentChangeVehicle.Read();
        if (index < 0 || index >= Cars.Length || !Cars[index].IsLive()) return;
        var pose = HasTruck
            ? (ActivePlayerCar!.Transform.Position, ActivePlayerCar.Transform.Rotation)
            : (Cars[index].Transform.Position, Cars[index].Transform.Rotation);
        if (HasTruck) ActivePlayerCar!.SetActive(false);
        ActivePlayerCar = Cars[index];
        ActivePlayerCar.Transform.Position = pose.Item1;
        ActivePlayerCar.Transform.Rotation = pose.Item2;
        ActivePlayerCar.SetActive(true);
        carController = ActivePlayerCar.GetComponent<CarController>();
        activePlayerRigidbody = ActivePlayerCar.GetComponent<Rigidbody>();
        // The cameras and the dashboard follow whichever truck is in use.
        if (chaseCamera is not null) chaseCamera.Target = ActivePlayerCar.Transform;
        if (dashboardDisplay is not null) dashboardDisplay.Car = carController;
        var tracker = LevelPlayHandler._Instance;
        if (tracker.IsLive()) tracker!.UpdateActivePlayerController();
    }

    public void watchVideoForControlChange() => RequestRewarded(ChangeControl, ChangeControl);

    public void ChangeControl()
    {
        switch (controlID)
        {
            case 1:
                StoreControlsType(1);
                VehicleSettings.Current.SteeringMode = SteeringMode.SteeringWheel;
                controlID = 0;
                break;
            case 0:
                StoreControlsType(0);
                VehicleSettings.Current.SteeringMode = SteeringMode.TouchButtons;
                controlID = 1;
                break;
        }
    }

    private static void StoreControlsType(int type)
    {
        if (Data is { } data) data.ControlsType = type;
        else { GameDataKeys.ControlsType.Write(type); }
    }

    /// <summary>Called by the settings screen when it checks the control setting.</summary>
    public void UpdateControlType()
    {
        if (GameDataKeys.GameplayEnter.Read() != 1) return;
        int stored = Data?.ControlsType ?? GameDataKeys.ControlsType.Read();
        if (stored == 0) controlID = 1;
        else if (stored == 1) controlID = 0;
    }

    public void WatchVideoForSkipCutScene() => RequestRewarded(Skip, ShowVideoNotAvailable);

    /// <summary>The skip-level button grants the level through <see cref="GiveRewardForSkipLevel"/>; this request does nothing.</summary>
    public void WatchVideoForSkipLevel() { }

    /// <summary>
    /// A skipped level counts as passed, so the next one it leads to can unlock the one after;
    /// it pays nothing.
    /// </summary>
    public void GiveRewardForSkipLevel()
    {
        if (LeavingLevel) return;
        if (Data is { } data && data.Current_Mode == 1 && data.Current_Level_Demolition == data.Unlocked_Level_Demolition)
            data.Unlocked_Level_Demolition = data.Current_Level_Demolition + 1;
        Game_Over_Next_Button();
    }

    /// <summary>The skip-level button: the next level after a video, the pop-up when there is none.</summary>
    public void RequestSkipLevel()
    {
        WatchVideoForSkipLevel();
        RequestRewarded(GiveRewardForSkipLevel, ShowVideoNotAvailable);
    }
}
