/*
 * Checks the shared alert dialog through a real scene: which buttons a variant shows, what a tap
 * on the dimmed panel does, how the box is sized and when it closes by itself. The constructor
 * loads a scene holding one dialog and steps a frame, and the tests then reuse that dialog for
 * successive alerts. Clicks go through the host's input and need a frame to take effect, whereas
 * direct calls on the dialog are checked at once.
 */
using System.Numerics;
using Crushfield.Game.Content.Settings;
using Crushfield.Game.Menus;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Timing;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Tests.Settings;

public sealed class AlertMessageTests : IDisposable
{
    private readonly TestHost _host = new();
    /// <summary>
    /// Assigned inside the LoadFixture callback, so it is only null until the constructor has
    /// loaded the scene.
    /// </summary>
    private AlertMessage _alert = null!;

    public AlertMessageTests()
    {
        _host.LoadFixture(_ => _alert = AlertDialogBuilder.Ensure());
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    // A corner of the dimmed panel, clear of the box and its buttons.
    private void TapPanel() { _host.Click(new Vector2(40, 40)); _host.Step(); }

    private bool Shown => _alert.alertPanel!.ActiveSelf;
    /// <summary>
    /// The title text sits inside a box of its own, and it is that parent object which is switched
    /// on or off.
    /// </summary>
    private bool TitleShown => _alert.titleText!.SceneObject.Parent!.ActiveSelf;
    /// <summary>
    /// Order is yes, no, okay; the expected tuples in the tests depend on it.
    /// </summary>
    private (bool, bool, bool) Buttons => (_alert.yesButton!.SceneObject.ActiveSelf, _alert.noButton!.SceneObject.ActiveSelf, _alert.okayButton!.SceneObject.ActiveSelf);

    [Fact]
    public void Each_variant_shows_its_buttons_and_tap_rule()
    {
        _alert.ShowAlert_Tap("", "Tap anywhere");
        Assert.Equal((false, false, false), Buttons);
        Assert.True(_alert.IsWaitingForAnswer);
        TapPanel();
        Assert.False(Shown);

        _alert.ShowAlert_Ok("Note", "Saved.");
        Assert.Equal((false, false, true), Buttons);
        // With an OK button on show, a tap beside it must not dismiss the message; only the button
        // may.
        TapPanel();
        Assert.True(Shown);
        UiTestDriver.Click(_host, _alert.okayButton!);
        _host.Step();
        Assert.False(Shown);

        int yes = 0, no = 0;
        _alert.ShowAlert_YesNo("Reset", "Sure?", () => yes++, () => no++);
        Assert.Equal((true, true, false), Buttons);
        TapPanel();
        Assert.True(Shown);
        UiTestDriver.Click(_host, _alert.noButton!);
        _host.Step();
        Assert.Equal((0, 1, false), (yes, no, Shown));
        _alert.ShowAlert_YesNo("Reset", "Sure?", () => yes++, () => no++);
        // Calls the handler directly with no frame after it, so the callback and the closing must
        // both happen within the call. "no" stays at 1 from the earlier question.
        _alert.OnClick_YesButton();
        Assert.Equal((1, 1, false), (yes, no, Shown));

        _alert.ShowAlert_AutoHide("", "Bye", 5);
        _host.Step();
        Assert.Equal((false, false, false), Buttons);
        Assert.False(_alert.IsWaitingForAnswer);
        // A message that hides itself may also be tapped away, well before its 5 seconds are up.
        TapPanel();
        Assert.False(Shown);
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("A", true)]
    public void Title_box_shows_only_for_a_title(string title, bool shown)
    {
        _alert.ShowAlert_Ok(title, "Message");
        Assert.Equal(shown, TitleShown);
    }

    [Fact]
    public void Message_box_takes_80_percent_of_the_canvas_width_and_the_message_height()
    {
        _alert.ShowAlert_Ok("", "short");
        var box = _alert.dialogueBoxRect!;
        Assert.Equal(_alert.canvasRect!.Width * 0.8f, box.Width, 1);
        // Copied before the next alert, because box is the live rectangle and changes when the
        // longer message is shown.
        float oneLine = box.Height;
        _alert.ShowAlert_Ok("", string.Join(" ", Enumerable.Repeat("a long message that must wrap", 20)));
        Assert.True(box.Height > 2 * oneLine);
        Assert.Equal(_alert.messageText!.PreferredHeight, box.Height, 1);
    }

    [Fact]
    public void Auto_hide_closes_after_its_time_at_once_for_zero_and_even_in_a_paused_game()
    {
        _alert.ShowAlert_AutoHide("", "now", 0);
        // Zero seconds closes within the call; no frame is stepped in between.
        Assert.False(Shown);

        // A time scale of 0 stops scaled time, so the countdown has to run on unscaled time: still
        // open at 1.9 s, closed at 2.1 s.
        Time.TimeScale = 0;
        _alert.ShowAlert_AutoHide("", "two seconds", 2);
        _host.StepSeconds(1.9f);
        Assert.True(Shown);
        _host.StepSeconds(0.2f);
        Assert.False(Shown);
    }

    [Fact]
    public void A_question_opened_during_an_auto_hide_countdown_stays_until_answered()
    {
        _alert.ShowAlert_AutoHide("", "soon gone", 1);
        _host.StepSeconds(0.5f);
        _alert.ShowAlert_YesNo("Q", "Stay?", () => { }, () => { });
        // The old countdown had 0.5 s left, so 3 s would expose it if it still closed the dialog.
        _host.StepSeconds(3);
        Assert.True(Shown);
        Assert.Equal((true, true, false), Buttons);
    }

    [Fact]
    public void A_second_dialog_in_the_scene_removes_itself()
    {
        // Build makes another dialog although one exists, while Ensure hands back the existing
        // one, as the last assertion shows.
        var second = AlertDialogBuilder.Build();
        _host.Step();
        Assert.Same(_alert, AlertMessage.Instance);
        Assert.False(second.IsAlive);
        Assert.Same(_alert, AlertDialogBuilder.Ensure());
    }
}
