/*
 * Runs trucks steered by AiDriver through simulated scenes and checks what they achieve: ramming a
 * target, waiting for it, getting round a wall, righting themselves and following a path. Each
 * test builds ground and trucks with PhysicsFixtures, adds an AiDriver to one truck, and steps the
 * host until a hit count or state is reached. Limits are counted in frames of 1/60 s, so 20 * 60
 * is twenty simulated seconds.
 */
using System.Numerics;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Vehicles;

namespace Crushfield.Platform.Tests.Physics;

public class AiDriverTests
{
    /// <summary>
    /// Forward at heading 0 is -Z and the player stands at z = -40, so 0 faces it, 180 faces away
    /// and 90 has it to the right.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]     // straight ahead
    [InlineData(180f, 0.5f)] // facing away: must turn round first
    [InlineData(90f, 1f)]
    public void Ai_truck_forty_metres_away_reaches_and_rams_a_parked_player_within_twenty_seconds(float aiHeading, float difficulty)
    {
        using var host = new TestHost();
        CarController player = null!, enemy = null!;
        AiDriver ai = null!;
        host.LoadFixture(_ =>
        {
            PhysicsFixtures.Ground();
            player = PhysicsFixtures.Truck(new Vector3(0, 0, -40), 90, name: "Player");
            player.CanControl = false;
            enemy = PhysicsFixtures.Truck(Vector3.Zero, aiHeading, name: "Enemy");
            ai = enemy.SceneObject.AddComponent<AiDriver>();
            ai.Target = player.Transform;
            ai.Difficulty = difficulty;
        });
        Assert.True(host.StepUntil(() => ai.Hits > 0, 20 * 60), $"no hit; enemy at {enemy.Transform.Position}, state {ai.State}");
        // The test never sets the input source: adding the AiDriver is enough to put it in charge
        // of the truck.
        Assert.Same(ai, enemy.InputSource);
        // Stepping ends as soon as a hit is counted, so this is the state straight after the
        // impact.
        Assert.Equal(AiState.BackOff, ai.State);
        // It comes again after backing off.
        Assert.True(host.StepUntil(() => ai.Hits > 1, 20 * 60), $"no second hit; state {ai.State}");
    }

    [Fact]
    public void Ai_waits_while_its_target_is_out_of_play()
    {
        using var host = new TestHost();
        CarController player = null!, enemy = null!;
        AiDriver ai = null!;
        host.LoadFixture(_ =>
        {
            PhysicsFixtures.Ground();
            player = PhysicsFixtures.Truck(new Vector3(0, 0, -40), 0, name: "Player");
            enemy = PhysicsFixtures.Truck(Vector3.Zero, 0, name: "Enemy");
            ai = enemy.SceneObject.AddComponent<AiDriver>();
            ai.Target = player.Transform;
        });
        // The target is switched off but not destroyed, so the AI can idle and set off again later
        // without being given a new target.
        player.SceneObject.SetActive(false);
        host.StepSeconds(3);
        Assert.Equal(AiState.Idle, ai.State);
        Assert.True(enemy.Speed < 1f);
        player.SceneObject.SetActive(true);
        host.StepSeconds(2);
        Assert.True(enemy.Speed > 10f);
    }

    [Fact]
    public void Ai_steers_round_a_wall_between_it_and_the_target()
    {
        using var host = new TestHost();
        CarController player = null!;
        AiDriver ai = null!;
        host.LoadFixture(_ =>
        {
            PhysicsFixtures.Ground();
            // The wall spans x from -8 to 8 at z = -20, right across the line to the player at z =
            // -45, so a hit needs a way round one end.
            PhysicsFixtures.Box("Wall", new Vector3(0, 1.5f, -20), new Vector3(16, 3, 1));
            player = PhysicsFixtures.Truck(new Vector3(0, 0, -45), 0, name: "Player");
            player.CanControl = false;
            var enemy = PhysicsFixtures.Truck(Vector3.Zero, 0, name: "Enemy");
            ai = enemy.SceneObject.AddComponent<AiDriver>();
            ai.Target = player.Transform;
        });
        Assert.True(host.StepUntil(() => ai.Hits > 0, 30 * 60), $"state {ai.State}");
    }

    [Fact]
    public void Ai_rights_itself_when_flipped_and_follows_a_path_to_its_end()
    {
        using var host = new TestHost();
        CarController car = null!;
        AiDriver ai = null!;
        host.LoadFixture(_ =>
        {
            PhysicsFixtures.Ground();
            car = PhysicsFixtures.Truck(new Vector3(0, 1, 0));
            // Half a turn about Z puts the truck on its roof.
            car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
            // With the car's own recovery off, the righting has to come from the AiDriver.
            car.AutoFlipRecovery = false;
            ai = car.SceneObject.AddComponent<AiDriver>();
            ai.FollowPath(new[] { new Vector3(0, 0, -30), new Vector3(25, 0, -40), new Vector3(30, 0, -70) });
            ai.PathSpeed = 35;
        });
        Assert.True(host.StepUntil(() => ai.State == AiState.Arrived, 40 * 60), $"state {ai.State} at waypoint {ai.CurrentWaypoint}, pos {car.Transform.Position}");
        Assert.True(car.Transform.Up.Y > 0.9f);
        // Height is dropped because the path lies at y = 0 and the truck's own position may not.
        // The extra metre is slack on top of the radius that counts as reaching a waypoint.
        Assert.True(Vector3.Distance(car.Transform.Position with { Y = 0 }, new Vector3(30, 0, -70)) < ai.WaypointRadius + 1);
        host.StepSeconds(3);
        Assert.True(car.Speed < 2f, "stops at the end of the path");
    }
}
