/*
 * Checks what a cut-scene truck does on touching things: trigger volumes react by tag, and an
 * enemy truck is swapped for a wreck. Each test builds a bare truck with PlayerTriggerCutScenes
 * and stand-alone templates, then steps the physics until the contact has been reported. The
 * results are read from the object touched, the templates made, the shared time scale and the
 * truck's stunt component.
 */
using System.Numerics;
using Crushfield.Game.Presentation;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Physics;
using Crushfield.Platform.Timing;

namespace Crushfield.Game.Tests.Presentation;

[Collection("engine")]
public sealed class CutSceneContactTests
{
    [Theory]
    // tag, gone (destroyed), hidden, wrecks made, time scale, roll-over started
    [InlineData("coin", true, false, 1, 1f, false)]
    [InlineData("stunt1", true, false, 0, 0.4f, true)]
    [InlineData("stunt0", true, false, 0, 0.4f, false)]
    [InlineData("hut", false, true, 1, 1f, false)]
    [InlineData("iceVan", false, true, 1, 1f, false)]
    [InlineData("box", false, false, 0, 1f, false)]
    public void A_cut_scene_truck_entering_a_volume_reacts_by_its_tag(string tag, bool gone, bool hidden, int wrecks, float timeScale, bool rolls)
    {
        using var rig = new LevelRig();
        int made = 0;
        // The three templates share this counter, so the expected number is a total: for the coin
        // row, the 1 is its sparkle.
        SceneObject Count() { made++; return new SceneObject("Made"); }
        var truck = new SceneObject("CastTruck");
        var body = truck.AddComponent<Rigidbody>();
        body.UseGravity = false;
        // The sphere starts inside the volume, both at the origin, and gravity is off, so the
        // truck touches it without having to move.
        truck.AddComponent(new SphereCollider { Radius = 1f });
        var stunt = truck.AddComponent<VehicleStuntAction>();
        var contacts = truck.AddComponent<PlayerTriggerCutScenes>();
        contacts.coinParticles = new Template("Sparkle", Count);
        contacts.hutWreck = new Template("Hut", Count);
        contacts.iceVanWreck = new Template("Van", Count);
        var volume = new SceneObject("Volume") { Tag = tag };
        volume.AddComponent(new BoxCollider { Size = new Vector3(4, 4, 4), IsTrigger = true });

        rig.Host.Step(3);
        Assert.Equal(gone, !volume.IsAlive);
        // A destroyed object has no meaningful active state, so hiding is checked just for the
        // rows that keep theirs.
        if (!gone) Assert.Equal(hidden, !volume.ActiveSelf);
        Assert.Equal(wrecks, made);
        Assert.Equal(timeScale, Time.TimeScale);
        Assert.Equal(rolls, stunt.StuntRollOver);
        Assert.Equal(rolls, stunt.hasTrigger);
        if (tag.StartsWith("stunt", StringComparison.Ordinal)) Assert.Same(stunt, contacts.vehicleStuntScript);
    }

    [Fact]
    public void Hitting_an_enemy_truck_hides_it_and_leaves_a_wreck_in_its_place()
    {
        using var rig = new LevelRig();
        var truck = new SceneObject("CastTruck");
        truck.AddComponent<Rigidbody>().UseGravity = false;
        truck.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 4) });
        var contacts = truck.AddComponent<PlayerTriggerCutScenes>();
        contacts.truckWreck = new Template("Wreck", () => new SceneObject("Wreck"));
        var enemy = new SceneObject("Enemy") { Tag = "Enemy" };
        enemy.Transform.Position = new Vector3(0, 0, -3.5f);
        enemy.AddComponent<Rigidbody>().UseGravity = false;
        // The collider sits on an untagged child, so the contact must be traced up to the parent
        // that carries the Enemy tag.
        var part = new SceneObject("Hull", enemy);
        part.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 4) });
        truck.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, -10);

        Assert.True(rig.Host.StepUntil(() => !enemy.ActiveSelf, 60));
        var wreck = SceneObject.Find("Wreck");
        Assert.NotNull(wreck);
        // Compared with where the enemy is now, not with its starting spot, because the collision
        // may have pushed it.
        Assert.Equal(enemy.Transform.Position, wreck!.Transform.Position);
    }
}
