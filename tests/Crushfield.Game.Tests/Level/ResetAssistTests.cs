/*
 * Checks that resetting the truck puts it upright on clear ground, and that it moves no further
 * than it must. Each test starts level index 1, places the truck in a bad pose by writing its
 * transform, steps three frames so that physics takes it in, then resets and measures. One test
 * uses the R key among obstacles, the other calls the handler in the open.
 */
using System.Numerics;
using Crushfield.Game.Level;
using Crushfield.Platform.Input;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Physics;
using Crushfield.Platform.UI;
using Crushfield.Platform.Vehicles;

namespace Crushfield.Game.Tests.Level;

public sealed class ResetAssistTests
{
    private static IEnumerable<SphereCollider> Rocks(LevelScenario s)
        => s.Host.Engine.Scenes.AllRoots().SelectMany(r => r.GetComponentsInChildren<SphereCollider>()).Where(c => c.SceneObject.Name == "Rock");

    /// <summary>
    /// Distance on the ground plane. Height is dropped, so a truck that settles on its wheels does
    /// not count as having moved.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));

    [Fact]
    public void Reset_frees_a_truck_pinned_against_a_rock_by_two_enemies()
    {
        using var s = new LevelScenario(level: 1, unlocked: 1);
        s.StartPlaying();

        var truck = s.Handler.ActivePlayerCar!;
        var rockCollider = Rocks(s).First();
        var rock = rockCollider.SceneObject;
        float rockRadius = rockCollider.Radius;
        // Unit vector from the rock towards the arena's centre at the origin, with side at a right
        // angle to it. A rock at X 10, Z 0 gives (-1, 0, 0) and a side of (0, 0, -1). The rock
        // must not stand at the origin, where there is no direction to normalise.
        var toCentre = Vector3.Normalize(new Vector3(-rock.Transform.Position.X, 0, -rock.Transform.Position.Z));
        var side = new Vector3(-toCentre.Z, 0, toCentre.X);
        // Truck on its side against the rock, an enemy on each flank.
        var pinned = rock.Transform.Position with { Y = 1.2f } + toCentre * (rockRadius + 1.8f);
        // A quarter turn about Z lays the truck on its side, so its up vector starts out level.
        truck.Transform.SetPositionAndRotation(pinned, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2));
        var enemies = s.Tracker.totalEnemies;
        enemies[0].Transform.SetPositionAndRotation(pinned + side * 4.2f, Quaternion.Identity);
        enemies[1].Transform.SetPositionAndRotation(pinned - side * 4.2f, Quaternion.Identity);
        s.Host.Step(3);

        s.Host.TapKey(Key.R);
        var at = truck.Transform.Position;
        Assert.True(truck.Transform.Up.Y > 0.99f, "not upright");
        Assert.True(truck.GetComponent<Rigidbody>()!.Velocity.Length() < 0.5f, "not at rest");
        // The clearances demanded below exceed the starting ones: the truck began 1.8 from the
        // rock's surface and must end over 2.5 away, and the enemies began 4.2 away and must end
        // over 5 away. Staying put would fail.
        float half = 2.5f;
        Assert.True(Flat(at, rock.Transform.Position) > rockRadius + half, "still on the rock");
        foreach (var e in enemies) Assert.True(Flat(at, e.Transform.Position) > 2 * half, "still against an enemy");
        Assert.True(Flat(at, pinned) < ClearGround.MaxRadius, "moved too far");
        float wall = Content.Level.LevelDefinitions.Get(1).Look.HalfSize;
        Assert.True(MathF.Abs(at.X) < wall - half && MathF.Abs(at.Z) < wall - half, "left the arena");

        // It stays where it was put: standing on its wheels, not thrown back.
        s.Host.StepSeconds(2f);
        Assert.True(truck.Transform.Up.Y > 0.95f);
        Assert.True(Flat(truck.Transform.Position, at) < 1.5f);
    }

    [Fact]
    public void Reset_in_the_open_rights_the_truck_where_it_lies()
    {
        using var s = new LevelScenario(level: 1, unlocked: 1);
        s.StartPlaying();
        var truck = s.Handler.ActivePlayerCar!;
        var open = new Vector3(0f, 1.5f, 10f);
        // A half turn about X puts the truck on its roof. With nothing to avoid, the reset must
        // right it within 0.5 of this spot.
        truck.Transform.SetPositionAndRotation(open, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI));
        s.Host.Step(3);
        s.Handler.ResetCar();
        Assert.True(truck.Transform.Up.Y > 0.99f);
        Assert.True(Flat(truck.Transform.Position, open) < 0.5f);
    }
}
