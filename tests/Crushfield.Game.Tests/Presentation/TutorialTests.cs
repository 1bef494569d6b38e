/*
 * Tests the first-play tutorial on a hand-built set of panels, real controls and tutorial copies.
 * Build wires these to the script over a level rig, and the tests then press the copies and step
 * time to move from one hint to the next. Index i means the same control in each array: gas,
 * brake, right, left, nos, shield. The stored tutorial flag, the mode and the level index decide
 * whether guiding starts at all.
 */
using Crushfield.Game.Core;
using Crushfield.Game.Presentation;
using Crushfield.Platform.Objects;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Tests.Presentation;

[Collection("engine")]
public sealed class TutorialTests
{
    /// <summary>
    /// Holds what the tests look at after Build. The arrays run in step order, so Panels[i],
    /// Real[i], Copies[i] and Hints[i] belong together.
    /// </summary>
    private sealed class Rig
    {
        public required TutorialScript Tutorial;
        public required SceneObject[] Panels, Real, Copies;
        public required TouchControlButton[] Hints;
        public required CanvasGroup Locked;
    }

    /// <summary>The tutorial over a small level: copies of the controls carry the touch controls' tutorial hooks.</summary>
    private static Rig Build(LevelRig level, int flag = 0, int mode = 1, int levelIndex = 0)
    {
        // The data is set before the script wakes, because it decides at start-up whether to
        // guide. The default values 0, 1 and 0 give a guided first play.
        level.Data.tutorial = flag;
        level.Data.Current_Mode = mode;
        level.Data.Current_Level_Demolition = levelIndex;
        var handler = level.Handler;
        var root = new SceneObject("Tutorial");
        // The root stays inactive while the script's fields are filled and is switched on at the
        // end of Build. Otherwise the script could start up with its references still null.
        root.SetActive(false);
        var t = root.AddComponent<TutorialScript>();
        var panels = Enumerable.Range(0, 6).Select(i => Off("Panel" + i)).ToArray();
        var real = Enumerable.Range(0, 6).Select(i => new SceneObject("Real" + i)).ToArray();
        var copies = new SceneObject[6];
        var hints = new TouchControlButton[6];
        var buttons = new Button[6];
        for (int i = 0; i < 6; i++)
        {
            copies[i] = Off("Copy" + i);
            buttons[i] = copies[i].AddComponent<Button>();
            // Just the gas copy accepts input at first; the tutorial unlocks the next one as the
            // steps go by.
            buttons[i].Interactable = i == 0;
            hints[i] = copies[i].AddComponent<TouchControlButton>();
        }
        // Each copy calls its own tutorial hook when pressed, as the game's controls would. The
        // shield copy differs: it calls finishTutorial directly, so the last step has no wait.
        hints[0].PointerPressed.Subscribe(hints[0].GassPressTrueT);
        hints[1].PointerPressed.Subscribe(hints[1].BrakePressTrueT);
        hints[2].PointerPressed.Subscribe(hints[2].OnPressRightDownT);
        hints[3].PointerPressed.Subscribe(hints[3].OnPressLeftDownT);
        hints[4].PointerPressed.Subscribe(handler.NosDownPressT);
        hints[5].PointerPressed.Subscribe(t.finishTutorial);
        var locked = new SceneObject("Assists");
        var group = locked.AddComponent<CanvasGroup>();
        (t.Race, t.Brake, t.Right, t.Left, t.Nos, t.Shield) = (buttons[0], buttons[1], buttons[2], buttons[3], buttons[4], buttons[5]);
        (t.RacePanel, t.BrakePanel, t.RightPanel, t.LeftPanel, t.NosPanel, t.ShieldPanel) = (panels[0], panels[1], panels[2], panels[3], panels[4], panels[5]);
        t.gameplayButtons = real;
        t.tutorialButons = copies;
        t.HideButtonsInTutrial = [locked];
        t.skipButton = Off("Skip");
        root.SetActive(true);
        return new Rig { Tutorial = t, Panels = panels, Real = real, Copies = copies, Hints = hints, Locked = group };
    }

    /// <summary>
    /// Makes an object that starts hidden, so that finding it active later proves the tutorial
    /// showed it.
    /// </summary>
    private static SceneObject Off(string name)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// Gives the lowest index of an active panel, or -1 when none is shown. It cannot reveal a
    /// second open panel, hence the separate single-panel check in the walk-through.
    /// </summary>
    private static int ShownPanel(Rig r) => Array.FindIndex(r.Panels, p => p.ActiveSelf);

    [Fact]
    public void First_play_walks_the_steps_in_order_each_after_its_wait()
    {
        using var level = new LevelRig();
        var host = level.Host;
        var r = Build(level);
        Assert.True(r.Tutorial.IsGuiding);
        // The flag is stored when guiding begins, not when it ends, so leaving half way still
        // counts as played.
        Assert.Equal(1, DataManager.Instance!.tutorial);
        Assert.Equal(0, ShownPanel(r));
        Assert.All(r.Real, c => Assert.False(c.ActiveSelf));
        Assert.All(r.Copies, c => Assert.True(c.ActiveSelf));
        Assert.Equal((0f, false), (r.Locked.Alpha, r.Locked.Interactable));

        // Seconds between pressing control i and the next hint. The shield has no entry because
        // pressing it finishes at once.
        float[] waits = [2f, 1f, 0.5f, 0.5f, 0.5f];
        for (int step = 0; step < 5; step++)
        {
            r.Hints[step].Press();
            // Samples on both sides of the wait: for gas, 1.95 s must still show panel 0 and 2.05
            // s must show panel 1.
            host.StepSeconds(waits[step] - 0.05f);
            Assert.Equal(step, ShownPanel(r));
            host.StepSeconds(0.1f);
            // Exactly one hint at a time: the previous one is gone when the next shows.
            Assert.Equal(step + 1, ShownPanel(r));
            Assert.Single(r.Panels, p => p.ActiveSelf);
            // The finished step hands over from copy to real control, and the next copy becomes
            // usable.
            Assert.False(r.Copies[step].ActiveSelf);
            Assert.True(r.Real[step].ActiveSelf);
            Assert.True((step switch { 0 => r.Tutorial.Brake, 1 => r.Tutorial.Right, 2 => r.Tutorial.Left, 3 => r.Tutorial.Nos, _ => r.Tutorial.Shield })!.Interactable);
        }

        r.Hints[5].Press();
        Assert.False(r.Tutorial.IsGuiding);
        Assert.Equal(-1, ShownPanel(r));
        Assert.All(r.Copies, c => Assert.False(c.ActiveSelf));
        Assert.True(r.Real[5].ActiveSelf);
        Assert.Equal((1f, true), (r.Locked.Alpha, r.Locked.Interactable));
    }

    [Fact]
    public void The_gas_copy_holds_the_gas_flag_and_a_locked_copy_does_nothing()
    {
        using var level = new LevelRig();
        var r = Build(level);
        // The brake copy is not interactable yet, so its press must be ignored. The 1.5 s outlasts
        // the brake's 1 s wait, which would have moved the panel on had the press counted.
        r.Hints[1].Press();
        level.Host.StepSeconds(1.5f);
        Assert.Equal(0, ShownPanel(r));
        r.Hints[0].Press();
        Assert.True(level.Handler.isGassPress);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(5)]
    public void Skipping_at_any_step_clears_every_hint_and_copy_and_unlocks_the_controls(int step)
    {
        using var level = new LevelRig();
        var host = level.Host;
        var r = Build(level);
        // Guiding has already stored 1, so the flag is put back to 0. Reading 1 after the skip
        // then proves that the skip itself stores it.
        level.Data.tutorial = 0;
        float[] waits = [2f, 1f, 0.5f, 0.5f, 0.5f];
        // Walks the given number of steps, each just past its wait; 0 skips on the first hint and
        // 5 on the shield hint.
        for (int i = 0; i < step; i++)
        {
            r.Hints[i].Press();
            host.StepSeconds(waits[i] + 0.05f);
        }
        r.Tutorial.SkipTutorial();
        Assert.Equal(1, DataManager.Instance!.tutorial);
        Assert.Equal(-1, ShownPanel(r));
        Assert.All(r.Copies, c => Assert.False(c.ActiveSelf));
        Assert.All(r.Real, c => Assert.True(c.ActiveSelf));
        Assert.False(r.Tutorial.skipButton!.ActiveSelf);
        Assert.Equal((1f, true), (r.Locked.Alpha, r.Locked.Interactable));
        // A step still on its way after the skip brings nothing back.
        host.StepSeconds(3f);
        // The 3 s are longer than the longest wait, 2 s, so a late step would have shown itself by
        // now.
        Assert.Equal(-1, ShownPanel(r));
    }

    /// <summary>
    /// The first case has the flag already set, the second a fresh flag but level index 2. Either
    /// is enough to prevent guiding.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0)]
    [InlineData(0, 1, 2)]
    public void Later_plays_and_later_levels_start_plain_and_still_store_the_flag(int flag, int mode, int level)
    {
        using var rigLevel = new LevelRig();
        var r = Build(rigLevel, flag, mode, level);
        Assert.False(r.Tutorial.IsGuiding);
        Assert.Equal(1, DataManager.Instance!.tutorial);
        Assert.Equal(-1, ShownPanel(r));
        Assert.All(r.Real, c => Assert.True(c.ActiveSelf));
        Assert.Equal(1f, r.Locked.Alpha);
    }
}
