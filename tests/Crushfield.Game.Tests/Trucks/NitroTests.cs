/*
 * Tests the nitrous boost from the button press to its end, through the level handler, the truck's
 * NosItems and the on-screen controls. A press spends a charge and starts a five-second timer; the
 * boost ends when that runs out, when the button is released, or when the nitrous is taken away.
 * Some tests press the real button or key, others call the handler directly to reach one case. The
 * number of charges given to the fixture decides whether the button ends up usable or locked.
 */
using System.Numerics;
using Crushfield.Game.Content.Level.Trucks;
using Crushfield.Platform.Input;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Tests.Trucks;

public sealed class NitroTests
{
    private static bool ButtonEnabled(TruckLevelFixture level) => level.Controls.NosButton.GetComponent<Button>()!.Enabled;

    [Fact]
    public void Held_boost_counts_down_five_seconds_and_ends_by_itself()
    {
        using var level = new TruckLevelFixture(nosCounts: 2);
        var handler = level.Handler;
        var labels = new List<string>();

        // Presses and keeps holding. The charge is spent at the press, not at the end, so the
        // label already shows 1 of the 2.
        UiTestDriver.Press(level.Host, DrivingControlsBuilder.NitrousName);
        Assert.Equal("1", level.Controls.NosCountText.Value);
        Assert.True(level.Contacts.NosItems.IsNosRun);
        Assert.True(handler.NosBoosterSound!.ActiveSelf);
        Assert.True(level.Controls.NosTimerFiller.SceneObject.ActiveSelf);
        Assert.True(level.Controls.Gas.pressing, "the boost holds the throttle");

        float held = 0;
        // The 6-second limit ends the loop if the boost never stops by itself; the range check on
        // held then fails.
        while (handler.isNos && held < 6f)
        {
            var text = level.Controls.NosTimerText.Value;
            // Keeps a label only when it differs from the last one, which leaves the order of the
            // countdown without its repeats.
            if (labels.Count == 0 || labels[^1] != text) labels.Add(text);
            level.Host.Step();
            held += 1f / 60f;
        }
        // The label shows whole seconds with the fraction cut off: 4.98 left reads "4", so "5" is
        // not among them and "0" covers the last second.
        Assert.Equal(["4", "3", "2", "1", "0"], labels);
        Assert.InRange(held, 4.95f, 5.1f);
        Assert.False(level.Contacts.NosItems.IsNosRun);
        Assert.False(handler.NosBoosterSound.ActiveSelf);
        Assert.False(level.Controls.NosTimerFiller.SceneObject.ActiveSelf);
        Assert.False(level.Controls.Gas.pressing);
        Assert.True(ButtonEnabled(level));
        // The timer is already back at its full five seconds for the next charge, while the button
        // is still held.
        Assert.Equal(5f, handler.nosTimer);
        UiTestDriver.Release(level.Host);
    }

    [Fact]
    public void Releasing_the_last_charge_early_locks_the_button()
    {
        using var level = new TruckLevelFixture(nosCounts: 1);
        UiTestDriver.Press(level.Host, DrivingControlsBuilder.NitrousName);
        // Stops 2 seconds into the 5. The rest of the charge is lost: the count is 0 after the
        // release and the button locks.
        level.Host.StepSeconds(2f);
        UiTestDriver.Release(level.Host);

        Assert.False(level.Handler.isNos);
        Assert.False(level.Contacts.NosItems.IsNosRun);
        Assert.Equal(0, level.Handler.nosCounts);
        Assert.False(ButtonEnabled(level));
        Assert.True(level.Controls.NosLocked.ActiveSelf);
        Assert.False(level.Controls.NosCountText.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Pressing_without_a_charge_gives_no_boost_and_release_keeps_the_lock()
    {
        using var level = new TruckLevelFixture(nosCounts: 0);
        // Calls the handler itself, because the locked button would stop the press before the
        // handler's own check for a charge.
        level.Handler.NosDownPress();
        level.Host.Step();
        Assert.False(level.Contacts.NosItems.IsNosRun);
        Assert.False(level.Handler.NosBoosterSound!.ActiveSelf);
        level.Handler.NosUpPress();
        Assert.True(level.Controls.NosLocked.ActiveSelf);
        Assert.False(ButtonEnabled(level));
    }

    [Fact]
    public void A_pickup_or_a_rewarded_refill_unlocks_the_button()
    {
        using var level = new TruckLevelFixture(nosCounts: 0);
        var pickup = Content.Level.Props.PropBuilder.NosPickup(level.Player.Root.Transform.Position);
        // Reports the contact by hand, so the test does not depend on the truck driving into the
        // pickup.
        level.Contacts.HandleTriggerEnter(pickup);
        level.Host.Step();

        Assert.False(pickup.IsAlive);
        Assert.Equal("1", level.Controls.NosCountText.Value);
        Assert.False(level.Controls.NosLocked.ActiveSelf);
        Assert.True(ButtonEnabled(level));
        Assert.True(level.PickupEffect.ActiveSelf);

        // The pickup gave one charge and this refill adds two, which makes 3.
        level.Handler.TempNosFun();
        Assert.Equal(3, level.Handler.nosCounts);
    }

    [Fact]
    public void A_refill_video_that_does_not_show_tells_the_player_and_adds_nothing()
    {
        using var level = new TruckLevelFixture(nosCounts: 0);
        level.Handler.watchVideoForNos();
        Assert.True(level.Handler.VideoNotPopUp!.ActiveSelf);
        Assert.Equal(0, level.Handler.nosCounts);
    }

    [Fact]
    public void Taking_the_nitrous_away_ends_a_running_boost_and_shows_one_celebration()
    {
        using var level = new TruckLevelFixture(nosCounts: 2);
        level.Handler.NosDownPress();
        level.Host.StepSeconds(1f);
        // Ends the running boost only: of the 2 charges one went at the press, and the other is
        // still there afterwards.
        level.Handler.KillPlayerNos();

        Assert.False(level.Handler.isNos);
        Assert.False(level.Contacts.NosItems.IsNosRun);
        Assert.Equal(1, level.Handler.nosCounts);
        Assert.Single(level.Celebrations, c => c.ActiveSelf);
    }

    [Theory]
    [InlineData(10f, true)]
    [InlineData(55f, false)]
    public void Boost_pushes_only_below_its_top_speed_but_always_widens_the_view(float speed, bool pushes)
    {
        using var level = new TruckLevelFixture(nosCounts: 1);
        var body = level.Player.Body;
        // With gravity and drag off and the truck lifted clear of the ground, the boost is what is
        // left to change its forward speed.
        body.UseGravity = false;
        level.Player.Root.Transform.Position += new Vector3(0, 20, 0);
        var forward = level.Player.Root.Transform.Forward;
        body.Drag = 0;
        body.Velocity = forward * speed;
        level.Host.Step();

        level.Handler.NosDownPress();
        // Set again because a step and the press have come in between, and any drag would blur the
        // comparison.
        body.Drag = 0;
        level.Host.StepSeconds(0.5f);
        float along = Vector3.Dot(body.Velocity, forward);
        // In half a second the truck at 10 must gain more than 5, while the one at 55 may gain
        // less than 0.5.
        if (pushes) Assert.True(along > speed + 5f, $"speed {along}");
        else Assert.True(along < speed + 0.5f, $"speed {along}");

        level.Host.StepSeconds(0.5f);
        // Holds for both speeds, so the wider view follows the boost being on and not the push.
        // One second after the release it must be exactly 60 again.
        Assert.True(level.MainCamera.FieldOfView >= 80f);

        level.Handler.NosUpPress();
        level.Host.StepSeconds(1f);
        Assert.Equal(60f, level.MainCamera.FieldOfView);
    }

    [Fact]
    public void An_auto_boost_truck_spends_the_charge_and_counts_down_but_gets_no_push_or_throttle_hold()
    {
        using var level = new TruckLevelFixture(nosCounts: 1);
        // The flag splits the boost in two: the charge, sound and countdown still run, but the
        // push, the particles and the throttle hold do not.
        level.Contacts.NosItems.isAutoBoost = true;
        var before = level.Player.Body.Velocity;

        level.Handler.NosDownPress();
        level.Host.StepSeconds(1f);
        Assert.Equal(0, level.Handler.nosCounts);
        Assert.True(level.Handler.NosBoosterSound!.ActiveSelf);
        // One second of frames takes the timer just below 4, which reads as "3" once the fraction
        // is cut off.
        Assert.Equal("3", level.Controls.NosTimerText.Value);
        Assert.False(level.Contacts.NosItems.IsNosRun);
        Assert.False(level.Contacts.NosItems.NosBoosterParticles!.ActiveSelf);
        Assert.False(level.Controls.Gas.pressing);
        Assert.True((level.Player.Body.Velocity - before).Length() < 0.5f);
    }

    [Fact]
    public void Shift_presses_the_same_nitrous_button()
    {
        using var level = new TruckLevelFixture(nosCounts: 1);
        // The key acts like a held button: down starts the boost, up ends it, and each needs a
        // frame to be noticed.
        level.Host.KeyDown(Key.LeftShift);
        level.Host.Step();
        Assert.True(level.Handler.isNos);
        Assert.True(level.Contacts.NosItems.IsNosRun);
        level.Host.KeyUp(Key.LeftShift);
        level.Host.Step();
        Assert.False(level.Handler.isNos);
        Assert.True(level.Controls.NosLocked.ActiveSelf);
    }
}
