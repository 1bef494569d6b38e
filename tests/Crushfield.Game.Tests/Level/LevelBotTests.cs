using System.Numerics;
using Crushfield.Platform.Input;
using Crushfield.Platform.Objects;
using Crushfield.Platform.UI;
using Crushfield.Platform.Vehicles;

namespace Crushfield.Game.Tests.Level;

/// <summary>
/// A headless player: it looks at the scene (where coins and enemies are) and acts only through
/// the controls: the PLAY button, the steering and pedal keys.
/// </summary>
public sealed class LevelBotTests
{
    private sealed class Bot(LevelScenario s)
    {
        private readonly HashSet<Key> _held = new();
        private float _stuck;
        private float _reverse;
        private Key _reverseSteer = Key.D;
        private float _charge;

        private void Hold(Key key, bool down)
        {
            if (down == _held.Contains(key)) return;
            if (down) { s.Host.KeyDown(key); _held.Add(key); }
            else { s.Host.KeyUp(key); _held.Remove(key); }
        }

        /// <summary>One decision per frame: steer for the target, back off when stuck.</summary>
        public void Drive(Vector3 target, bool ram = false)
        {
            var car = s.Handler.carController!;
            float dt = 1f / 60f;
            if (_reverse > 0)
            {
                _reverse -= dt;
                Hold(Key.LeftShift, false);
                Hold(Key.W, false);
                Hold(Key.S, true);
                Hold(Key.A, _reverseSteer == Key.A);
                Hold(Key.D, _reverseSteer == Key.D);
                s.Host.Step();
                return;
            }
            float angle = AiDriver.SignedAngleTo(car.Transform, target);
            float distance = Vector3.Distance(car.Transform.Position, target);
            Hold(Key.S, false);
            Hold(Key.W, true);
            // Nitrous for a straight charge at the rival.
            Hold(Key.LeftShift, ram && MathF.Abs(angle) < 10f && distance is > 12f and < 45f);
            Hold(Key.A, angle < -6f);
            Hold(Key.D, angle > 6f);
            _stuck = car.Speed < 4f ? _stuck + dt : 0f;
            if (_stuck > 1.5f) { _stuck = 0; _reverse = 1.2f; _reverseSteer = Key.D; }
            // At the rival: back well off for a run-up, a slow bump does little harm.
            _charge -= dt;
            if (ram && distance < 7f && _charge <= 0) { _stuck = 0; _reverse = 1.3f; _charge = 3.5f; _reverseSteer = Key.D; }
            // Too tight to turn onto it: back up on the other lock first, or the truck circles it for ever.
            else if (distance < 14f && MathF.Abs(angle) > 70f) { _stuck = 0; _reverse = 1f; _reverseSteer = angle > 0 ? Key.A : Key.D; }
            s.Host.Step();
        }

        private readonly HashSet<SceneObject> _skipped = new();
        private SceneObject? _chasing;
        private float _chaseTime;

        /// <summary>The nearest live object with the tag; one chased in vain for 12 s is given up.</summary>
        public Vector3? Chasing => _chasing?.Transform.Position;

        public Vector3? Nearest(string tag, Vector3 from)
        {
            if (_chasing is not null && _chasing.ActiveInHierarchy && (_chaseTime += 1f / 60f) > 12f && tag == "coin")
            {
                _skipped.Add(_chasing);
                _chasing = null;
            }
            SceneObject? best = null;
            float bestDistance = float.MaxValue;
            foreach (var o in SceneObject.FindAllWithTag(tag))
            {
                if (!o.ActiveInHierarchy || _skipped.Contains(o)) continue;
                float d = Vector3.DistanceSquared(o.Transform.Position, from);
                if (d < bestDistance) { bestDistance = d; best = o; }
            }
            if (best is null && tag == "coin" && _skipped.Count > 0)
            {
                _skipped.Clear();
                return Nearest(tag, from);
            }
            if (tag == "coin" && best != _chasing) { _chasing = best; _chaseTime = 0; }
            return best?.Transform.Position;
        }
    }

    private float _coinsAt;

    [Fact]
    public void Bot_drives_level_one_to_its_complete_screen_through_the_controls()
    {
        using var s = new LevelScenario(level: 0, coins: 0, parkEnemies: false);
        Assert.True(s.StepUntil(() => s.Shown(s.Handler.ObjectivePanel), 30));
        Assert.True(s.Host.StepUntil(() => UiTestDriver.Find<Button>(s.Host, "PlayButton") is not null, 60 * 10));
        s.Host.Step(2);
        Assert.True(UiTestDriver.Click(s.Host, "PlayButton"));

        var bot = new Bot(s);
        for (int frame = 0; frame < 60 * 170 && !s.Handler.finishes; frame++)
        {
            var car = s.Handler.ActivePlayerCar!;
            var from = car.Transform.Position;
            if (s.Tracker.coinMission && _coinsAt == 0) _coinsAt = s.Clock.timer;
            // Coins first; a rival in the way is rammed out of it.
            var rival = bot.Nearest("Enemy", from);
            bool ram = rival is { } r && (s.Tracker.coinMission || Vector3.Distance(r, from) < 8f);
            var target = ram ? rival : bot.Nearest("coin", from);
            if (target is null) { s.Host.Step(); continue; }
            bot.Drive(target.Value, ram);
        }

        var truck = s.Handler.ActivePlayerCar;
        Assert.True(s.Tracker.coinMission, $"coins {s.Tracker.CoinsCollected}/{s.Tracker.targetCoinsCollection} alive {truck.IsLive()} at {truck?.Transform.Position} up {truck?.Transform.Up} health {truck?.GetComponent<Crushfield.Game.Level.PlayerTriggerController>()?.totalHealth} chasing {bot.Chasing}");
        var rivalTruck = s.Tracker.totalEnemies[0].GetComponent<Crushfield.Game.Level.EnemyTruck>()!;
        Assert.True(s.Handler.finishes, $"enemies left {s.Handler.remainingEnemy}, time left {s.Clock.timer:0}, enemy health {rivalTruck.totalHealth}, hits {rivalTruck.count}, coins at {180 - _coinsAt:0}");
        Assert.True(s.StepUntil(() => s.Shown(s.Ui.buttonPanel), 10));
        Assert.Equal(500 + LevelScenario.Data.HitScore, LevelScenario.Data.Currency);
        Assert.Equal(1, LevelScenario.Data.Unlocked_Level_Demolition);
    }
}
