/*
 * Runs the opening cut scenes of two levels in a LevelScenario and judges them by geometry rather
 * than by stored pictures. After each step the test reads the main camera again, so a switch of
 * camera is followed, and passes it to Roll, Yaw or ScreenHeightShare. The measured extremes go to
 * the test output before the limits are asserted, which helps when tuning a shot.
 */
using System.Numerics;
using Crushfield.Game.Presentation;
using Crushfield.Game.Tests.Level;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.Vehicles;
using Xunit.Abstractions;

namespace Crushfield.Game.Tests.Presentation;

/// <summary>The level intros as filmed: what the active camera shows, frame by frame.</summary>
public sealed class IntroCameraTests(ITestOutputHelper output)
{
    /// <summary>
    /// These are handed to every projection, so the results refer to a 1920x1080 picture.
    /// </summary>
    private const int Width = 1920, Height = 1080;

    private static CutSceneManager Intro() => SceneObject.FindComponent<CutSceneManager>(includeInactive: true)!;

    /// <summary>Degrees the picture is turned about the view axis (0 when the horizon is level).</summary>
    private static float Roll(Transform camera)
    {
        var f = camera.Forward;
        // World up with its part along the view removed is the up direction of a level picture, so
        // pitch does not count as roll. The view must not be vertical, where nothing would be left
        // to normalise.
        var level = Vector3.Normalize(Vector3.UnitY - f * Vector3.Dot(f, Vector3.UnitY));
        return MathF.Acos(Math.Clamp(Vector3.Dot(camera.Up, level), -1f, 1f)) * 180f / MathF.PI;
    }

    /// <summary>
    /// Zero along +Z and 90 along +X, in the range -180 to 180, so differences must be wrapped.
    /// </summary>
    private static float Yaw(Transform camera) => MathF.Atan2(camera.Forward.X, camera.Forward.Z) * 180f / MathF.PI;

    /// <summary>Share of the screen height a truck covers (its renderers' bounds, clipped to the screen).</summary>
    private static float ScreenHeightShare(Camera camera, SceneObject truck)
    {
        float top = float.MaxValue, bottom = float.MinValue;
        foreach (var r in truck.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.IsActiveAndEnabled || r.Mesh is null) continue;
            foreach (var p in RendererBounds.Corners(r))
            {
                var s = camera.WorldToScreenPoint(p, Width, Height);
                // Corners beyond the sides are skipped, but those above or below are kept and
                // clamped later: a truck from -100 to 440 counts as 440 / 1080, about 0.41.
                if (s.Z <= 0 || s.X < 0 || s.X > Width) continue;
                top = MathF.Min(top, s.Y);
                bottom = MathF.Max(bottom, s.Y);
            }
        }
        // Still inverted means no corner was in view.
        if (top > bottom) return 0;
        return (Math.Clamp(bottom, 0, Height) - Math.Clamp(top, 0, Height)) / Height;
    }

    [Fact]
    public void Level_one_opens_with_a_level_horizon_and_one_slow_turn_round_the_truck()
    {
        using var s = new LevelScenario(level: 0);
        var intro = Intro();
        float maxRoll = 0, turned = 0, fastest = 0;
        float? lastYaw = null;
        for (int frame = 0; frame < 60 * 6 - 6; frame++)
        {
            s.Host.Step();
            var camera = Camera.Main!;
            maxRoll = MathF.Max(maxRoll, Roll(camera.Transform));
            float yaw = Yaw(camera.Transform);
            if (lastYaw is { } y)
            {
                // Wrapping makes a turn from 179 to -179 count as 2 degrees, not 358. Multiplying
                // by 60 frames a second turns it into a rate, so the limit of 45 allows 0.75
                // degrees a frame.
                float step = MathF.Abs(Crushfield.Platform.Mathematics.MathUtil.WrapAngle(yaw - y));
                turned += step;
                fastest = MathF.Max(fastest, step * 60f);
            }
            lastYaw = yaw;
            var truck = camera.WorldToScreenPoint(intro.MonsterC1M1!.Transform.Position, Width, Height);
            Assert.True(truck.Z > 0 && truck.X is > 0 and < Width && truck.Y is > 0 and < Height, $"the truck left the picture at frame {frame}: {truck}");
        }
        output.WriteLine($"roll at most {maxRoll:0.0} deg, turned {turned:0.0} deg, fastest {fastest:0.0} deg/s");
        Assert.True(maxRoll < 2f, $"the picture rolled {maxRoll} degrees");
        Assert.InRange(turned, 5f, 360f);
        Assert.True(fastest < 45f, $"turned at {fastest} degrees a second");
    }

    [Fact]
    public void The_level_four_parade_fills_a_good_part_of_the_screen()
    {
        using var s = new LevelScenario(level: 3, parkEnemies: false);
        var parade = Intro().SceneObject.GetComponentsInChildren<AiDriver>().Select(a => a.SceneObject).ToList();
        Assert.NotEmpty(parade);
        var shares = new List<float>();
        for (int sample = 0; sample < 48; sample++)
        {
            s.Host.StepSeconds(0.5f);
            var camera = Camera.Main!;
            shares.Add(parade.Max(t => ScreenHeightShare(camera, t)));
        }
        shares.Sort();
        // With 48 sorted samples the index 48 / 10 is 4, the fifth smallest, so up to four samples
        // may fall below a fifth.
        output.WriteLine($"largest truck per sample: min {shares[0]:0.00}, median {shares[shares.Count / 2]:0.00}, max {shares[^1]:0.00} of the screen height");
        // Nine samples in ten show a truck at least a fifth of the screen tall.
        Assert.True(shares[shares.Count / 10] >= 0.2f, $"tenth percentile {shares[shares.Count / 10]}");
    }
}
