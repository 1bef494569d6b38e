/*
 * Checks how trigger and collision callbacks reach a Behaviour while a TestHost steps the physics.
 * Recorder turns each callback into a short string in the order received, and the tests move
 * bodies through a zone, drop them on the ground or remove them, then compare the list.
 * TriggerScene builds the zone and crate shared by the trigger tests, while the collision and
 * ordering tests load scenes of their own. Objects are created inside LoadFixture, and the host
 * has to be stepped before events can be read.
 */
using System.Numerics;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Physics;

namespace Crushfield.Platform.Tests.Physics;

public class ContactTests
{
    /// <summary>
    /// Trigger events are logged by object name and collision events by tag, so an assertion on a
    /// string also proves which property the callback argument led to.
    /// </summary>
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Events = new();
        /// <summary>
        /// Set with ??= in OnCollisionEnter, so a later bounce cannot overwrite the speed and
        /// normal of the first impact.
        /// </summary>
        public Collision? FirstHit;

        protected internal override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.SceneObject.Name);
        protected internal override void OnTriggerExit(Collider other) => Events.Add("exit " + other.SceneObject.Name);
        protected internal override void OnCollisionEnter(Collision collision)
        {
            FirstHit ??= collision;
            Events.Add("hit " + collision.SceneObject.Tag);
        }
        protected internal override void OnCollisionExit(Collision collision) => Events.Add("left " + collision.SceneObject.Tag);
    }

    /// <summary>
    /// The zone fills x -1.5 to 1.5 and y 0 to 2. With gravity off, a crate at y 1 has its
    /// underside at 0.5 and floats clear of the ground, so its recorder hears only from the zone.
    /// The crate has a Rigidbody because its mass is above zero; the zone has none.
    /// </summary>
    private static (Recorder zone, Recorder crate, Rigidbody body) TriggerScene(TestHost host, Vector3 crateStart)
    {
        Recorder zone = null!, crate = null!;
        Rigidbody body = null!;
        host.LoadFixture(_ =>
        {
            PhysicsFixtures.Ground();
            var z = PhysicsFixtures.Box("Zone", new Vector3(0, 1, 0), new Vector3(3, 2, 3));
            z.GetComponent<BoxCollider>()!.IsTrigger = true;
            zone = z.AddComponent<Recorder>();
            // A body of two colliders: still one enter and one exit.
            var c = PhysicsFixtures.Box("Crate", crateStart, Vector3.One, mass: 10);
            // The lid is a child without a Rigidbody of its own, so its collider belongs to the
            // crate's body. Events must still name "Crate" and not "Lid".
            var extra = new SceneObject("Lid", c);
            extra.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
            extra.AddComponent<BoxCollider>().Size = new Vector3(1, 0.2f, 1);
            crate = c.AddComponent<Recorder>();
            body = c.GetComponent<Rigidbody>()!;
            body.UseGravity = false;
        });
        return (zone, crate, body);
    }

    [Fact]
    public void Body_passing_through_a_trigger_enters_once_and_exits_once_without_being_stopped()
    {
        using var host = new TestHost();
        var (zone, crate, body) = TriggerScene(host, new Vector3(-6, 1, 0));
        host.Step();
        body.Velocity = new Vector3(6, 0, 0);
        // At 6 m/s for 2.5 s the crate covers 15 m, from x -6 to about 9. It overlaps the zone
        // only while its centre is between -2 and 2, so the limit of 6 below fails if the zone
        // blocks or brakes it.
        host.StepSeconds(2.5f);
        Assert.Equal(new[] { "enter Crate", "exit Crate" }, zone.Events);
        Assert.Equal(new[] { "enter Zone", "exit Zone" }, crate.Events.Where(e => e.Contains("Zone")));
        Assert.True(body.Transform.Position.X > 6, "a trigger gives no response");
    }

    [Fact]
    public void Kinematic_body_moved_through_a_static_trigger_enters_and_exits()
    {
        using var host = new TestHost();
        var (zone, _, body) = TriggerScene(host, new Vector3(-6, 1, 0));
        body.IsKinematic = true;
        // 150 moves of 0.1 carry the crate from x -6 to 9, right through the zone. Its velocity is
        // never set, so the events have to come from the transform moves alone.
        for (int i = 0; i < 150; i++)
        {
            body.Transform.Position += new Vector3(0.1f, 0, 0);
            host.Step();
        }
        Assert.Equal(new[] { "enter Crate", "exit Crate" }, zone.Events);
    }

    [Theory]
    [InlineData("deactivate crate")]
    [InlineData("destroy crate")]
    [InlineData("deactivate zone")]
    public void Leaving_by_deactivation_or_destruction_still_exits_once(string how)
    {
        using var host = new TestHost();
        var (zone, crate, body) = TriggerScene(host, new Vector3(0, 1, 0));
        // The crate starts inside the zone, so this gives the single enter that the exit must
        // later pair with.
        host.StepSeconds(0.5f);
        Assert.Single(zone.Events);
        switch (how)
        {
            case "deactivate crate": crate.SceneObject.SetActive(false); break;
            case "destroy crate": SceneObject.Destroy(crate.SceneObject); break;
            default: zone.SceneObject.SetActive(false); break;
        }
        host.StepSeconds(1);
        // Reads the list of the object that stays active: the crate's when the zone is switched
        // off, otherwise the zone's. A count of exactly 2 after a full second rules out both a
        // missing exit and a repeated one.
        var survivor = how.EndsWith("zone") ? crate.Events : zone.Events;
        Assert.Equal(2, survivor.Count);
        Assert.StartsWith("exit", survivor[1]);
    }

    [Fact]
    public void Body_resting_asleep_inside_a_trigger_does_not_exit()
    {
        using var host = new TestHost();
        var (zone, _, body) = TriggerScene(host, new Vector3(0, 1, 0));
        // Gravity drops the crate half a metre to the ground, still within the zone, where it can
        // come to rest. The sleep check comes first because the event list proves nothing about
        // sleeping bodies if the crate is still awake.
        body.UseGravity = true;
        host.StepSeconds(8);
        Assert.True(body.IsSleeping, "the crate should have gone to sleep");
        Assert.Equal(new[] { "enter Crate" }, zone.Events);
    }

    [Fact]
    public void Collision_names_the_other_object_so_its_tag_can_be_tested_and_reports_the_impact_speed()
    {
        using var host = new TestHost();
        Recorder crate = null!;
        host.LoadFixture(_ =>
        {
            PhysicsFixtures.Ground(tag: "Player");
            crate = PhysicsFixtures.Box("Crate", new Vector3(0, 5.5f, 0), Vector3.One, mass: 10).AddComponent<Recorder>();
        });
        // The fall of 5 m takes about 1 s, which leaves some 2 s of resting contact in which a
        // false exit would show up.
        host.StepSeconds(3);
        Assert.Equal("hit Player", crate.Events[0]);
        Assert.DoesNotContain("left Player", crate.Events); // resting on the ground keeps the contact
        // Dropped 5 m: about 9.9 m/s at impact.
        Assert.InRange(crate.FirstHit!.RelativeVelocity.Length(), 9f, 10.5f);
        Assert.True(crate.FirstHit.Normal.Y > 0.9f, "normal points from the ground to the crate");

        // Lifting the crate to y 10 ends the contact without a bounce. In 0.2 s it falls only
        // about 0.2 m, so no new hit can follow the exit in the list.
        crate.Transform.Position = new Vector3(0, 10, 0);
        host.StepSeconds(0.2f);
        Assert.Equal("left Player", crate.Events[^1]);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_does_not_stop_the_others()
    {
        using var host = new TestHost();
        Recorder crate = null!;
        host.LoadFixture(_ =>
        {
            PhysicsFixtures.Ground();
            var o = PhysicsFixtures.Box("Crate", new Vector3(0, 1.5f, 0), Vector3.One, mass: 10);
            // Added before the recorder, so that if callbacks run in component order the exception
            // comes first and the recorder still has to get its hit. The exception text is only
            // "boom", so the log must get the name "Thrower" from elsewhere.
            o.AddComponent<Thrower>();
            crate = o.AddComponent<Recorder>();
        });
        host.StepSeconds(1.5f);
        Assert.Contains("hit Untagged", crate.Events);
        Assert.True(host.LogSink.Contains("Thrower"));
    }

    [Fact]
    public void Pairs_that_begin_in_the_same_step_are_delivered_in_the_order_their_colliders_were_made()
    {
        // The solver meets the pairs in an order of its own; two smashes in one step must still
        // happen the same way on every replay of a seed.
        using var host = new TestHost();
        Recorder slab = null!;
        host.LoadFixture(_ =>
        {
            // Six columns by four rows, 1.1 apart, with every top at y 1.5. The flat slab covers
            // the whole grid and comes down level from 2.75, so it reaches all 24 zones in the
            // same step.
            for (int i = 0; i < 24; i++)
            {
                var zone = PhysicsFixtures.Box("Zone" + i.ToString("00"), new Vector3((i % 6) * 1.1f - 3, 1, (i / 6) * 1.1f - 2), new Vector3(1, 1, 1));
                zone.GetComponent<BoxCollider>()!.IsTrigger = true;
            }
            var s = PhysicsFixtures.Box("Slab", new Vector3(0, 3, 0), new Vector3(8, 0.5f, 6), mass: 50);
            s.GetComponent<Rigidbody>()!.UseGravity = false;
            slab = s.AddComponent<Recorder>();
        });
        host.Step();
        slab.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, -8, 0);
        Assert.True(host.StepUntil(() => slab.Events.Count >= 24, 60), $"entered {slab.Events.Count} of 24");
        var entered = slab.Events.Take(24).ToList();
        // The two-digit names make ordinal order equal creation order: "enter Zone02" sorts before
        // "enter Zone10", whereas "Zone2" would sort after "Zone10".
        Assert.Equal(entered.Order(StringComparer.Ordinal), entered);
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void OnCollisionEnter(Collision collision) => throw new InvalidOperationException("boom");
    }
}
