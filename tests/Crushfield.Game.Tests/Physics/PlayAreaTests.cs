using System.Numerics;
using Crushfield.Game.Content.Arena;
using Crushfield.Game.Content.Level;
using Crushfield.Game.Tests.Level;
using Crushfield.Platform.Diagnostics;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Physics;
using Crushfield.Platform.Vehicles;

namespace Crushfield.Game.Tests.Physics;

/// <summary>Trucks stay in the world: thrown against a wall they stay in, and one found outside is put back.</summary>
public sealed class PlayAreaTests
{
    private static Rigidbody Body(CarController car) => car.GetComponent<Rigidbody>()!;

    private static void Throw(CarController car, Vector3 at, Vector3 velocity)
    {
        car.Transform.SetPositionAndRotation(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
        Body(car).Velocity = velocity;
        Body(car).AngularVelocity = Vector3.Zero;
    }

    /// <summary>
    /// A truck squeezed up out of a pile-up at a wall leaves the ground this fast (seen in an arena
    /// soak: 8.7 m/s up, 4.6 m/s towards the wall), enough to clear the wall's top.
    /// </summary>
    private static readonly Vector3 PileUpKick = new(-4.6f, 9f, 0f);

    [Fact]
    public void A_truck_thrown_up_at_the_arena_wall_stays_inside()
    {
        using var host = new TestHost();
        host.LoadFixture(scene => ArenaScene.Build(scene, new ArenaOptions { Enemies = 0, Crates = 0, Drums = 0, Sound = false }));
        host.Step();
        var car = ArenaScene.Player!;
        Throw(car, new Vector3(-ArenaScene.HalfSize + 4f, 1.5f, 0), PileUpKick);
        host.StepSeconds(3f);
        var p = car.Transform.Position;
        Assert.True(p.X > -ArenaScene.HalfSize + 0.75f && p.Y > 0, $"the truck left the arena: {p}");
        Assert.DoesNotContain(host.LogSink.Entries, e => e.Level >= LogLevel.Warning); // held in, not put back
    }

    [Fact]
    public void A_truck_thrown_up_at_a_level_wall_stays_inside()
    {
        using var s = new LevelScenario(level: 2);
        s.StartPlaying();
        float h = LevelDefinitions.Get(2).Look.HalfSize;
        var car = s.Handler.ActivePlayerCar!.GetComponent<CarController>()!;
        Throw(car, new Vector3(-h + 5f, 1.5f, 0), PileUpKick * 1.3f); // the level's walls are taller
        s.Host.StepSeconds(3f);
        var p = car.Transform.Position;
        Assert.True(p.X > -h + 1f && p.Y > 0, $"the truck left the arena: {p}");
        Assert.DoesNotContain(s.Host.LogSink.Entries, e => e.Message.Contains("put back", StringComparison.Ordinal)); // held in, not put back
    }

    [Theory]
    [InlineData(10f, -6f, 10f)]   // fallen through the floor
    [InlineData(500f, 1.2f, 0f)]  // past the east wall
    [InlineData(-20f, 1.2f, -500f)] // past the north wall
    public void A_rival_found_outside_is_put_back_upright_at_rest_on_clear_ground_near_where_it_left(float x, float y, float z)
    {
        using var s = new LevelScenario(level: 2);
        s.StartPlaying();
        float h = LevelDefinitions.Get(2).Look.HalfSize;
        var rival = s.Tracker.totalEnemies.First(e => e.ActiveInHierarchy).GetComponent<CarController>()!;
        var left = new Vector3(x, y, z);
        rival.Transform.SetPositionAndRotation(left, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 2.5f)); // on its roof
        Body(rival).Velocity = new Vector3(30, -20, 0);
        s.Host.StepSeconds(0.1f);

        var p = rival.Transform.Position;
        Assert.True(MathF.Abs(p.X) < h - 1f && MathF.Abs(p.Z) < h - 1f && p.Y > 0 && p.Y < 4f, $"not put back: {p}");
        Assert.True(rival.Transform.Up.Y > 0.95f, "not upright");
        Assert.True(Body(rival).Velocity.Length() < 3f, $"still moving at {Body(rival).Velocity}");
        var inside = new Vector2(Math.Clamp(x, -h, h), Math.Clamp(z, -h, h));
        Assert.True(Vector2.Distance(inside, new Vector2(p.X, p.Z)) < 25f, $"put back far from where it left: {p}");
        Assert.Contains(s.Host.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(rival.SceneObject.Name, StringComparison.Ordinal) && e.Message.Contains("put back", StringComparison.Ordinal));

        // Clear ground: it settles on its wheels and nothing else stands where it does.
        s.Host.StepSeconds(2f);
        Assert.True(rival.Transform.Up.Y > 0.9f && rival.Transform.Position.Y is > 0.3f and < 3f, $"did not settle: {rival.Transform.Position}");
        foreach (var other in s.Tracker.totalEnemies.Append(s.Handler.ActivePlayerCar!).Where(o => o != rival.SceneObject && o.ActiveInHierarchy))
            Assert.True(Vector3.Distance(other.Transform.Position, rival.Transform.Position) > 3f, $"put back onto {other.Name}");
    }
}
