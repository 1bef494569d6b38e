/*
 * Checks the engine sound on two levels: the layer curves alone, and a running EngineSound
 * attached to a truck. The second test takes one host through idling, full throttle and zeroed
 * volumes in that order, and compares each stage with what came before.
 */
using System.Numerics;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Tests.Physics;
using Crushfield.Platform.Vehicles;

namespace Crushfield.Platform.Tests.Sound;

public sealed class EngineSoundTests
{
    [Fact]
    public void The_layers_hand_over_across_the_rev_range_without_a_dip_or_a_bulge()
    {
        var layers = EngineSound.DefaultLayers();
        for (float rpm = 600; rpm <= 7000; rpm += 25)
        {
            // Power is the sum of squares, so two layers at 0.707 each add up to 1 halfway through
            // a crossfade.
            float power = layers.Sum(l => l.Presence(rpm) * l.Presence(rpm));
            Assert.InRange(power, 0.97f, 1.03f);
        }
        // Each layer is at its own pitch where it is made, and follows the revs from there.
        Assert.All(layers, l => Assert.Equal(1f, l.PitchAt(l.Rpm)));
        // At 1.3 times the revs a pitch above 1.25 is enough, so it need not follow exactly.
        Assert.All(layers, l => Assert.True(l.PitchAt(l.Rpm * 1.3f) > 1.25f));
    }

    [Fact]
    public void The_engine_idles_low_pulls_high_on_the_throttle_and_falls_silent_with_its_volumes_at_zero()
    {
        using var host = new TestHost();
        var input = new ManualVehicleInput();
        CarController car = null!;
        EngineSound engine = null!;
        host.LoadFixture(_ =>
        {
            PhysicsFixtures.Ground();
            car = PhysicsFixtures.Truck(Vector3.Zero, 0, input);
            engine = new SceneObject("Engine", car.SceneObject).AddComponent(new EngineSound { Car = car });
        });
        host.StepSeconds(1);
        // ToArray takes a snapshot; a lazy query would read the live sources again after the
        // throttle opens.
        var idle = engine.Sources.Select(s => (s.Volume, s.Pitch)).ToArray();
        Assert.True(idle[0].Volume > idle[1].Volume && idle[0].Volume > idle[2].Volume, "idle is the idle loop");
        Assert.InRange(idle[0].Pitch, 0.9f, 1.2f);
        Assert.All(engine.Sources, s => Assert.True(s.IsPlaying));

        input.Gas = 1;
        host.StepSeconds(4);
        float loudest = engine.Sources.Max(s => s.Volume);
        Assert.True(engine.Sources[0].Volume < loudest * 0.5f, "under way the idle loop has given way");
        Assert.True(engine.Sources.Sum(s => s.Volume) > idle.Sum(s => s.Volume), "pulling is louder than idling");

        // The level's "engine off": every engine-sound volume and pitch set to 0.
        car.IdleEngineVolume = car.MinEngineVolume = car.MaxEngineVolume = car.MinEnginePitch = car.MaxEnginePitch = 0;
        host.Step(2);
        Assert.All(engine.Sources, s => Assert.Equal(0f, s.Volume));
    }
}
