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

        private void Hold(Key key, bool down)
        {
            if (down == _held.Contains(key)) return;
            if (down) { s.Host.KeyDown(key); _held.Add(key); }
            else { s.Host.KeyUp(key); _held.Remove(key); }
        }

        /// <summary>One decision per frame: steer for the target, back off when stuck.</summary>
        public void Drive(Vector3 target)
        {
            var car = s.Handler.carController!;
            float dt = 1f / 60f;
            if (_reverse > 0)
            {
                _reverse -= dt;
                Hold(Key.W, false);
                Hold(Key.S, true);
                Hold(Key.A, false);
                Hold(Key.D, true);
                s.Host.Step();
                return;
            }
            float angle = AiDriver.SignedAngleTo(car.Transform, target);
            Hold(Key.S, false);
            Hold(Key.W, true);
            Hold(Key.A, angle < -6f);
            Hold(Key.D, angle > 6f);
            _stuck = car.Speed < 4f ? _stuck + dt : 0f;
            if (_stuck > 1.5f) { _stuck = 0; _reverse = 1.2f; }
            s.Host.Step();
        }

        public static Vector3? Nearest(string tag, Vector3 from)
        {
            SceneObject? best = null;
            float bestDistance = float.MaxValue;
            foreach (var o in SceneObject.FindAllWithTag(tag))
            {
                if (!o.ActiveInHierarchy) continue;
                float d = Vector3.DistanceSquared(o.Transform.Position, from);
                if (d < bestDistance) { bestDistance = d; best = o; }
            }
            return best?.Transform.Position;
        }
    }

    [Fact]
    public void Bot_drives_level_one_to_its_complete_screen_through_the_controls()
    {
        using var s = new LevelScenario(level: 0, coins: 0);
        Assert.True(s.StepUntil(() => s.Shown(s.Handler.ObjectivePanel), 30));
        Assert.True(s.Host.StepUntil(() => UiTestDriver.Find<Button>(s.Host, "PlayButton") is not null, 60 * 10));
        s.Host.Step(2);
        Assert.True(UiTestDriver.Click(s.Host, "PlayButton"));

        var bot = new Bot(s);
        for (int frame = 0; frame < 60 * 170 && !s.Handler.finishes; frame++)
        {
            var car = s.Handler.ActivePlayerCar!;
            var from = car.Transform.Position;
            var target = !s.Tracker.coinMission ? Bot.Nearest("coin", from) : Bot.Nearest("Enemy", from);
            if (target is null) { s.Host.Step(); continue; }
            bot.Drive(target.Value);
        }

        Assert.True(s.Tracker.coinMission, $"coins {s.Tracker.CoinsCollected}/{s.Tracker.targetCoinsCollection}");
        Assert.True(s.Handler.finishes, $"enemies left {s.Handler.remainingEnemy}, time left {s.Clock.timer:0}");
        Assert.True(s.StepUntil(() => s.Shown(s.Ui.buttonPanel), 10));
        Assert.Equal(500 + LevelScenario.Data.HitScore, LevelScenario.Data.Currency);
        Assert.Equal(1, LevelScenario.Data.Unlocked_Level_Demolition);
    }
}
