/*
 * Plays the guided tutorial of level 0 with simulated keys and checks which hint shows, where its
 * arrow sits and whether the level clock waits. Hold supplies the key presses and ArrowPointsAt
 * does the screen geometry. Both tests fetch the tutorial from its static _instance, after
 * StartPlaying and one step. The order gas, brake, right, left, nos, shield is also the index
 * order of tutorialButons, so the two must change together.
 */
using System.Numerics;
using Crushfield.Game.Presentation;
using Crushfield.Platform.Input;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Tests.Level;

/// <summary>The first level's guided tutorial, played by keys in the real level scene.</summary>
public sealed class TutorialPlayTests
{
    private static UiRect Screen(SceneObject obj) => RectTransform.Of(obj).ScreenRect;

    /// <summary>The one hint arrow shown, which must sit inside the top of the control its hint teaches.</summary>
    private static void ArrowPointsAt(LevelScenario s, SceneObject copy, SceneObject panel)
    {
        // Collects active images named Arrow from the whole scene, leaving out those whose
        // grandparent is LookAround. An arrow with no grandparent gives null there and is kept, so
        // a stray one makes Single fail.
        var arrows = s.Host.Engine.Scenes.AllRoots().SelectMany(r => r.GetComponentsInChildren<Image>())
            .Where(i => i.SceneObject.Name == "Arrow" && i.SceneObject.ActiveInHierarchy && i.SceneObject.Transform.Parent?.Parent?.Name != "LookAround").ToList();
        var arrow = Assert.Single(arrows);
        var a = Screen(arrow.SceneObject);
        var c = Screen(copy);
        // Y grows downwards here, so Y is the top edge and YMax the bottom. For a control from 800
        // to 900 the arrow must start between 800 and 810 and end above 850.
        Assert.InRange(a.Center.X, c.X, c.XMax);
        Assert.InRange(a.Y, c.Y, c.Y + 10f);
        Assert.True(a.YMax < c.Center.Y, "the arrow reaches past the middle of its control");

        // The hint itself stays clear of the truck.
        var cam = Camera.Main!;
        var truck = s.Handler.ActivePlayerCar!.Transform.Position;
        // Tests the truck's position and a point 2 units above it, so a hint over either its base
        // or its upper part is caught.
        foreach (var point in new[] { truck, truck + new Vector3(0, 2f, 0) })
        {
            var p = cam.WorldToScreenPoint(point, s.Host.Engine.ScreenWidth, s.Host.Engine.ScreenHeight);
            Assert.False(Screen(panel).Contains(new Vector2(p.X, p.Y)), $"{panel.Name} covers the truck");
        }
    }

    /// <summary>
    /// Keeps the key down for the whole time, so the hold also sits out the step's own wait. The
    /// extra step lets one frame run with the key released before the caller goes on.
    /// </summary>
    private static void Hold(LevelScenario s, Key key, float seconds)
    {
        s.Host.KeyDown(key);
        s.Host.StepSeconds(seconds);
        s.Host.KeyUp(key);
        s.Host.Step();
    }

    [Fact]
    public void Every_step_by_keys_with_its_arrow_on_its_control_and_the_clock_waiting_meanwhile()
    {
        using var s = new LevelScenario(level: 0);
        s.StartPlaying();
        s.Host.Step();
        var t = TutorialScript._instance!;
        Assert.True(t.IsGuiding);
        // Taken once guiding has begun, as the mark the clock must still stand at after all the
        // hints.
        float clock = s.Clock.timer;

        (Key key, float wait, SceneObject panel)[] steps =
        [
            (Key.W, 2.1f, t.RacePanel!), (Key.S, 1.1f, t.BrakePanel!), (Key.D, 0.6f, t.RightPanel!),
            (Key.A, 0.6f, t.LeftPanel!), (Key.LeftShift, 0.6f, t.NosPanel!),
        ];
        // Each hold is 0.1 s longer than a round figure, for instance 2.1 s for the gas with its 2
        // s wait, so the next panel is up when the next pass checks it. The shield, index 5, is
        // handled after the loop because its key ends the guiding.
        for (int i = 0; i < steps.Length; i++)
        {
            Assert.True(steps[i].panel.ActiveInHierarchy, $"step {i}: hint not shown");
            // Time spent reading a hint is not the level's time.
            s.Host.StepSeconds(3f);
            ArrowPointsAt(s, t.tutorialButons[i]!, steps[i].panel);
            Hold(s, steps[i].key, steps[i].wait);
        }
        Assert.True(t.ShieldPanel!.ActiveInHierarchy);
        ArrowPointsAt(s, t.tutorialButons[5]!, t.ShieldPanel);
        s.Host.KeyDown(Key.Enter);
        s.Host.Step();
        s.Host.KeyUp(Key.Enter);
        s.Host.Step();
        Assert.False(t.IsGuiding);
        // Only the frame after the last hint ran on the clock.
        Assert.InRange(s.Clock.timer, clock - 0.05f, clock);

        // With the guiding over, 2 s of play must take at least half a second off the clock.
        s.Host.StepSeconds(2f);
        Assert.True(s.Clock.timer < clock - 0.5f, "the clock did not run again after the tutorial");
    }

    [Fact]
    public void Tapping_a_control_twice_before_its_step_moves_on_shows_one_hint_at_a_time()
    {
        using var s = new LevelScenario(level: 0);
        s.StartPlaying();
        s.Host.Step();
        var t = TutorialScript._instance!;
        SceneObject[] panels = [t.RacePanel!, t.BrakePanel!, t.RightPanel!, t.LeftPanel!, t.NosPanel!, t.ShieldPanel!];
        // Gas tapped twice within its 2 s wait, then the brake as soon as it is taught.
        Hold(s, Key.W, 0.2f);
        // The second tap comes about 1.7 s after the first, while the first wait is still pending.
        // A second wait started by it would run out later, when another hint is already up.
        s.Host.StepSeconds(1.5f);
        Hold(s, Key.W, 0.2f);
        Assert.True(s.StepUntil(() => t.BrakePanel!.ActiveInHierarchy, 3));
        Hold(s, Key.S, 0.2f);
        // Checks each of 240 frames, since an overlap could last only a moment. That leaves time
        // for a late wait to run out and bring back an old hint.
        for (int i = 0; i < 4 * 60; i++)
        {
            s.Host.Step();
            Assert.True(panels.Count(p => p.ActiveInHierarchy) <= 1, "two hints at once");
        }
        // The right turn was never pressed, so its hint must still be the one waiting.
        Assert.True(t.RightPanel!.ActiveInHierarchy);
    }
}
