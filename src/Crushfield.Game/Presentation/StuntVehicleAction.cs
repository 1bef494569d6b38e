using System.Numerics;
using Crushfield.Game.Level;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Timing;
using Crushfield.Platform.Tweening;
using Crushfield.Platform.Vehicles;

namespace Crushfield.Game.Presentation;

/// <summary>
/// The stunts of a truck: the chassis rolls or spins while fake tyres stand in for the wheels,
/// and the slow-motion side camera when the truck flies into a stunt zone fast enough.
/// </summary>
public class VehicleStuntAction : Behaviour, IStuntPerformer
{
    /// <summary>Slower than this (km/h) the truck keeps the normal camera in a stunt zone.</summary>
    public const float StuntCameraSpeed = 30f;

    public bool StuntRollOver;
    public bool StuntSideOver;
    public bool pipeStunt;
    public CarController? myCarController;
    public float duration = 0.9f;
    public Transform? Chassis;
    public SceneObject? FakeTyres;
    public SceneObject? TruckWheels;
    public bool hasTrigger;

    public void StartActionStunt()
    {
        TruckWheels?.SetActive(false);
        if (hasTrigger) return;
        FakeTyres?.SetActive(true);
        RotateAddTweener? spin = null;
        if (Chassis is not null)
        {
            if (StuntRollOver)
                spin = Tween.RotateBy(Chassis, new Vector3(360f, 0f, 0f), duration).SetLoops(3, LoopType.Incremental);
            else if (StuntSideOver)
                spin = Tween.RotateBy(Chassis, new Vector3(0f, 0f, 360f), duration);
            else if (pipeStunt)
                spin = Tween.RotateBy(Chassis, new Vector3(0f, 0f, 360f), 2f);
        }
        if (spin is null)
        {
            hasTrigger = true;
            return;
        }
        spin.SetEase(Ease.Linear).SetTarget(this).OnComplete(ActionAfterAnimation);
        hasTrigger = true;
    }

    public void ActionAfterAnimation()
    {
        hasTrigger = false;
        FakeTyres?.SetActive(false);
        TruckWheels?.SetActive(true);
    }

    public void StartActionCamera()
    {
        var car = myCarController.IsLive() ? myCarController : GetComponent<CarController>();
        if (car is null || car.Speed < StuntCameraSpeed) return;
        // The level's stunt view holds the slow motion and ends it.
        if (GamePlayHandler.Instance.IsLive()) GamePlayHandler.Instance!.ChangeCameronOnStunt();
        else Time.TimeScale = StuntSlowMotion.Scale;
    }
}
