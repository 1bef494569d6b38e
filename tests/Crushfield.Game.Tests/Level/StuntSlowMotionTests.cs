using System.Numerics;
using Crushfield.Platform.Input;
using Crushfield.Platform.Physics;
using Crushfield.Platform.Timing;

namespace Crushfield.Game.Tests.Level;

/// <summary>The stunt view's slow motion always ends, and never starts a paused game.</summary>
public sealed class StuntSlowMotionTests
{
    /// <summary>The truck drives into a stunt-camera zone fast, then flips over beside it and stays.</summary>
    private static void FlipBesideTheRamp(LevelScenario s)
    {
        var truck = s.Handler.ActivePlayerCar!;
        var zone = s.Host.Engine.Scenes.AllRoots()
            .SelectMany(r => r.GetComponentsInChildren<BoxCollider>())
            .First(c => c.IsTrigger && c.SceneObject.CompareTag("stuntCamera")).SceneObject;
        truck.GetComponent<Rigidbody>()!.Velocity = truck.Transform.Forward * 14f;
        s.Host.Step(2);
        s.Handler.PlayerContacts!.HandleTriggerEnter(zone);
        Assert.Equal(0.25f, Time.TimeScale);
        // On its roof at the ramp's foot, inside the zone's reach: no exit ever comes.
        var foot = zone.Transform.Position with { Y = 1.5f };
        truck.Transform.SetPositionAndRotation(foot, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI));
    }

    [Fact]
    public void A_truck_flipped_beside_a_ramp_gets_normal_time_back_within_seconds()
    {
        using var s = new LevelScenario(level: 1, unlocked: 1);
        s.StartPlaying();
        FlipBesideTheRamp(s);
        s.Host.StepSeconds(4f);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_pause_over_slow_motion_stops_time_and_resuming_after_it_ended_gives_normal_time()
    {
        using var s = new LevelScenario(level: 1, unlocked: 1);
        s.StartPlaying();
        FlipBesideTheRamp(s);
        s.Host.TapKey(Key.P);
        Assert.Equal(0f, Time.TimeScale);
        s.Host.StepSeconds(5f);
        Assert.Equal(0f, Time.TimeScale);
        s.Host.TapKey(Key.P);
        s.Host.Step(2);
        Assert.Equal(1f, Time.TimeScale);
    }
}
