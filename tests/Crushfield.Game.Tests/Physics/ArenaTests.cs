/*
 * Drives the arena scene as a whole, once through the player's keys and once with nobody at the
 * controls. The first test registers and loads the scene by name, then presses keys and reads the
 * truck's speed, travel and tilt. The second builds the arena straight from options, lets the
 * trucks drive themselves for sixty seconds and checks where they ended up, how often they rammed
 * and what was logged.
 */
using System.Numerics;
using Crushfield.Game.Content.Arena;
using Crushfield.Platform.Diagnostics;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Vehicles;

namespace Crushfield.Game.Tests.Physics;

public class ArenaTests
{
    [Fact]
    public void Arena_is_registered_by_name_and_the_player_drives_it_from_the_keyboard()
    {
        using var host = new TestHost();
        ArenaScene.Register(host.Engine.Scenes.Registry);
        host.Engine.Scenes.LoadImmediately(ArenaScene.Name);
        var player = ArenaScene.Player!;
        Assert.IsType<MobileButtons>(player.InputSource);
        host.StepSeconds(1);
        var start = player.Transform.Position;
        host.KeyDown(Platform.Input.Key.W);
        host.StepSeconds(3);
        Assert.True(player.Speed > 30, $"speed {player.Speed:F1}");
        Assert.True(Vector3.Distance(start, player.Transform.Position) > 15);
        host.KeyUp(Platform.Input.Key.W);

        // R asks for the reset: upright and half a metre up.
        player.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 2.5f);
        // The roll of 2.5 radians is about 143 degrees, so Up.Y is near -0.8 before the key is
        // tapped and must be above 0.99 after it.
        host.TapKey(Platform.Input.Key.R);
        Assert.True(player.Transform.Up.Y > 0.99f);
    }

    [Fact]
    public void Headless_arena_with_five_ai_trucks_stays_sound_for_a_minute()
    {
        using var host = new TestHost();
        host.LoadFixture(scene => ArenaScene.Build(scene, new ArenaOptions { Enemies = 4, PlayerIsAi = true, Sound = false }));
        var trucks = FindTrucks();
        // Four enemies and the self-driven player make five; FindTrucks skips a name it cannot
        // find, so this count is what catches a missing truck.
        Assert.Equal(5, trucks.Count);
        int hits = 0;
        // The trucks with an AiDriver add to one shared counter, so the limit below is for the
        // group and not for each truck.
        foreach (var t in trucks) if (t.GetComponent<AiDriver>() is { } ai) ai.TargetHit = () => hits++;
        host.StepSeconds(60);
        foreach (var t in trucks)
        {
            var p = t.Transform.Position;
            Assert.True(MathF.Abs(p.X) < ArenaScene.HalfSize && MathF.Abs(p.Z) < ArenaScene.HalfSize && p.Y > 0 && p.Y < 20, $"{t.Name} at {p}");
        }
        Assert.True(hits > 3, $"only {hits} rams in a minute");
        Assert.DoesNotContain(host.LogSink.Entries, e => e.Level >= LogLevel.Warning);
    }

    private static List<CarController> FindTrucks()
    {
        var list = new List<CarController>();
        foreach (var name in new[] { "Player", "Enemy 1", "Enemy 2", "Enemy 3", "Enemy 4" })
            if (SceneObject.Find(name)?.GetComponent<CarController>() is { } c) list.Add(c);
        return list;
    }
}
