/*
 * Plays the first level's tutorial through its on-screen buttons, or skips it, and checks which
 * steering controls remain afterwards. The stored control type is set before play starts, then the
 * tutorial ends by one of the two routes, and the visible controls and the vehicle setting are
 * compared with the stored type. Both routes must give the same result for the wheel and for the
 * arrows.
 */
using Crushfield.Game.Tests.Level;
using Crushfield.Platform.Objects;
using Crushfield.Platform.UI;
using Crushfield.Platform.Vehicles;

namespace Crushfield.Game.Tests.Presentation;

/// <summary>After the first-play tutorial the driving controls are the player's own control type.</summary>
public sealed class TutorialControlTypeTests
{
    /// <summary>
    /// Waits up to 5 s for the button to exist and accept input, holds it for 0.2 s, then lets the
    /// given time pass so the next step can appear. The name in the failure message tells which
    /// step got stuck.
    /// </summary>
    private static void PressFor(LevelScenario s, string name, float seconds)
    {
        Assert.True(s.StepUntil(() => UiTestDriver.Find<Button>(s.Host, name) is { Interactable: true }, 5), name + " never came");
        UiTestDriver.Press(s.Host, name);
        s.Host.StepSeconds(0.2f);
        UiTestDriver.Release(s.Host);
        s.Host.StepSeconds(seconds);
    }

    private static void FinishByPointer(LevelScenario s)
    {
        // The order is fixed, since a later button is not usable until its step comes. Gas and
        // brake need longer waits than the rest, and the shield click ends the tutorial with no
        // wait.
        PressFor(s, "TutorialGAS", 2.2f);
        PressFor(s, "TutorialBRAKE", 1.2f);
        PressFor(s, "TutorialRIGHT", 0.7f);
        PressFor(s, "TutorialLEFT", 0.7f);
        PressFor(s, "TutorialNOS", 0.7f);
        Assert.True(UiTestDriver.Click(s.Host, "TutorialSHIELD"));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(1, true)]
    public void The_stored_control_type_comes_back_after_the_tutorial(int controlsType, bool skip)
    {
        using var s = new LevelScenario(level: 0, unlocked: 0);
        LevelScenario.Data.ControlsType = controlsType;
        s.StartPlaying();
        Assert.True(s.Shown(SceneObject.Find("SkipTutorialButton")), "no tutorial on the first play");
        if (skip) Assert.True(UiTestDriver.Click(s.Host, "SkipTutorialButton"));
        else FinishByPointer(s);
        s.Host.Step(2);

        // Type 1 is the steering wheel and type 0 the arrows. Checking both controls proves that
        // one is shown and the other absent.
        bool wheel = controlsType == 1;
        Assert.Equal(wheel, UiTestDriver.Find<RectTransform>(s.Host, "SteeringWheel") is not null);
        Assert.Equal(!wheel, UiTestDriver.Find<Button>(s.Host, "SteerLeft") is not null);
        Assert.Equal(wheel ? SteeringMode.SteeringWheel : SteeringMode.TouchButtons, VehicleSettings.Current.SteeringMode);
        if (wheel) return;
        // The left arrow answers the mouse: nothing lies over it.
        var left = UiTestDriver.Find<Button>(s.Host, "SteerLeft")!;
        Assert.True(UiTestDriver.IsReachable(s.Host.Engine, RectTransform.Of(left.SceneObject)), "something covers the left arrow");
    }
}
