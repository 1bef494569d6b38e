/*
 * Drives simulated mouse and keyboard input through a headless host and checks which controls hear
 * about it. Each test builds its canvas inside LoadFixture, steps a frame, sends input and then
 * reads counters or recorded events. Where press, move and release are sent separately, a Step
 * follows each one so that the UI sees them in different frames. The private behaviours stand
 * beside the built-in button to show that scripts on an object receive the same pointer calls. The
 * navigation tests at the end do the same for the arrow keys and Enter.
 */
using System.Numerics;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Input;
using Crushfield.Platform.Objects;
using Crushfield.Platform.UI;

namespace Crushfield.Platform.Tests.UI;

public class PointerEventTests
{
    /// <summary>
    /// What stands between the pointer and the button. Each value changes one thing in the same
    /// fixture, so a failing row names its cause.
    /// </summary>
    public enum Blocker { None, NotInteractable, GroupNotInteractable, GroupNotBlocking, HigherCanvas, LowerCanvas, Inactive }

    [Theory]
    [InlineData(Blocker.None, 1)]
    [InlineData(Blocker.NotInteractable, 0)]
    [InlineData(Blocker.GroupNotInteractable, 0)]
    [InlineData(Blocker.GroupNotBlocking, 0)]
    [InlineData(Blocker.HigherCanvas, 0)]
    [InlineData(Blocker.LowerCanvas, 1)]
    [InlineData(Blocker.Inactive, 0)]
    public void Button_clicks_through_the_pointer_only_when_reachable(Blocker blocker, int expectedClicks)
    {
        using var host = new TestHost(1280, 720);
        int clicks = 0;
        host.LoadFixture(_ =>
        {
            // The menu has order 5, so the popup made below at order 10 lies over it and takes the
            // click, while at order 0 it lies under it and does not.
            var menu = UiBuilder.Canvas("Menu", 5);
            var panel = menu.Panel("Panel");
            var play = panel.Button("Play", "PLAY", () => clicks++);
            if (blocker == Blocker.NotInteractable) play.ButtonComponent!.Interactable = false;
            if (blocker == Blocker.GroupNotInteractable) panel.Group(interactable: false);
            // This group stays interactable but lets the pointer pass, so the button is not hit at
            // all. The row above is the opposite case, with interaction switched off.
            if (blocker == Blocker.GroupNotBlocking) panel.Group(blocksRaycasts: false);
            if (blocker == Blocker.Inactive) play.Active(false);
            if (blocker is Blocker.HigherCanvas or Blocker.LowerCanvas)
                UiBuilder.Canvas("Popup", blocker == Blocker.HigherCanvas ? 10 : 0).Panel("Dim", UiTheme.Dim);
        });
        host.Step();
        // The centre of the 1280x720 window, where the button sits by default.
        host.Click(new Vector2(640, 360));
        Assert.Equal(expectedClicks, clicks);
    }

    [Fact]
    public void Release_outside_the_button_is_no_click_but_still_a_release()
    {
        using var host = new TestHost();
        int clicks = 0, pressed = 0, released = 0;
        host.LoadFixture(_ =>
        {
            // Pos places the bottom-right corner 50 units in from the window corner. On a
            // 1920x1080 window the button spans x 1670..1870 and y 830..1030, which puts its
            // centre at the pressed point (1770, 930).
            var b = UiBuilder.Canvas("C").Button("Gas", "", () => clicks++).Anchor(AnchorPreset.BottomRight).Pos(-50, 50).Size(200, 200);
            b.ButtonComponent!.Pressed.Subscribe(() => pressed++);
            b.ButtonComponent.Released.Subscribe(() => released++);
        });
        host.Step();
        host.PointerDown(new Vector2(1770, 930));
        host.Step();
        Assert.Equal((1, 0), (pressed, released));
        // Far outside the button, yet leaving it must not lose the release: the control that took
        // the press is the one told about it.
        host.PointerMove(new Vector2(200, 200));
        host.Step();
        host.PointerUp();
        host.Step();
        Assert.Equal((1, 1, 0), (pressed, released, clicks));
    }

    [Theory]
    [InlineData("A", "A", 1, 0)]
    [InlineData("A", "B", 0, 0)]
    [InlineData("B", "A", 0, 0)]
    [InlineData("B", "B", 0, 1)]
    public void A_click_needs_the_release_on_the_control_that_was_pressed(string pressOn, string releaseOn, int clicksA, int clicksB)
    {
        using var host = new TestHost();
        int a = 0, b = 0;
        host.LoadFixture(_ =>
        {
            var c = UiBuilder.Canvas("C");
            // Offsets count from the window centre: 960 - 400 = 560 for A and 960 + 400 = 1360 for
            // B, the points that At returns.
            c.Button("A", "A", () => a++).Size(300, 150).Pos(-400, 0);
            c.Button("B", "B", () => b++).Size(300, 150).Pos(400, 0);
        });
        host.Step();
        Vector2 At(string name) => name == "A" ? new Vector2(560, 540) : new Vector2(1360, 540);
        host.PointerDown(At(pressOn));
        host.Step();
        host.PointerMove(At(releaseOn));
        host.Step();
        host.PointerUp();
        host.Step();
        // The mixed rows expect no click on either side, so neither the pressed control nor the
        // one under the release may count alone.
        Assert.Equal((clicksA, clicksB), (a, b));
    }

    /// <summary>
    /// Logs the order of the pointer calls it receives, and sums the drag movement separately.
    /// </summary>
    private sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Events = new();
        public Vector2 TotalDelta;
        public void OnPointerDown(PointerEventData e) => Events.Add("down");
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
        public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
        /// <summary>
        /// A drag may arrive over many frames, so repeats collapse into one entry while the sum
        /// still takes each delta. Reading the last entry relies on "down" or "begin" having been
        /// logged before.
        /// </summary>
        public void OnDrag(PointerEventData e) { TotalDelta += e.Delta; if (Events[^1] != "drag") Events.Add("drag"); }
        public void OnEndDrag(PointerEventData e) => Events.Add("end");
    }

    [Fact]
    public void Behaviours_get_pointer_and_drag_events_with_an_upward_positive_delta()
    {
        using var host = new TestHost();
        Recorder rec = null!;
        host.LoadFixture(_ =>
        {
            var surface = UiBuilder.Canvas("C").Panel("DragSurface", Rendering.Color.Clear);
            rec = surface.Object.AddComponent<Recorder>();
        });
        host.Step();
        // 30 px right and 20 px up on the window.
        UiTestDriver.Drag(host, new Vector2(500, 500), new Vector2(530, 480));
        // The release is delivered before the end of the drag, and scripts with both handlers see
        // them in that order.
        Assert.Equal(new[] { "down", "begin", "drag", "up", "end" }, rec.Events);
        // The first few pixels are the drag threshold, not reported as drag movement.
        Assert.InRange(rec.TotalDelta.X, 20, 30);
        // Window y fell from 500 to 480, so a positive value shows that deltas point up while
        // window coordinates run down.
        Assert.True(rec.TotalDelta.Y > 0);
    }

    [Fact]
    public void Dragging_a_scroll_view_cancels_the_press_on_a_button_inside()
    {
        using var host = new TestHost();
        int clicks = 0, released = 0;
        ScrollRect scroll = null!;
        host.LoadFixture(_ =>
        {
            var view = UiBuilder.Canvas("C").ScrollView("List").Size(600, 400);
            scroll = view.Scroll!;
            view.Content.ListLayout(10);
            for (int i = 0; i < 10; i++)
            {
                // Ten rows of 100 units need at least 1000 in a view 400 high, so there is room to
                // scroll.
                var b = view.Content.Button($"Item{i}", $"Item {i}", () => clicks++).Preferred(height: 100);
                b.ButtonComponent!.Released.Subscribe(() => released++);
            }
        });
        host.Step();
        var item = UiTestDriver.Find<Button>(host, "Item1")!;
        var at = UiTestDriver.ScreenCenter(item);
        // Moves the pointer 150 px up from the centre of the second item, well past the drag
        // threshold.
        UiTestDriver.Drag(host, at, at - new Vector2(0, 150));
        Assert.Equal(0, clicks);
        // The pressed button gets its release even though the scroll view took over the drag. A
        // control held down by the press would otherwise stay held.
        Assert.Equal(1, released);
        // The list starts at 1, the top, and the value falls as the content moves up.
        Assert.True(scroll.VerticalNormalizedPosition < 1f);
    }

    [Fact]
    public void Tap_trigger_on_a_panel_fires_once_per_click_and_can_be_removed()
    {
        using var host = new TestHost();
        int taps = 0;
        UiNode panel = null!;
        host.LoadFixture(_ => panel = UiBuilder.Canvas("C").Panel("Alert").OnTap(() => taps++));
        host.Step();
        UiTestDriver.Click(host, "Alert");
        Assert.Equal(1, taps);
        var trigger = panel.Get<EventTrigger>()!;
        // Empties the trigger list and destroys the component, then runs a frame before clicking
        // again. The count staying at 1 shows that the panel no longer reacts.
        trigger.Triggers.Clear();
        Component.Destroy(trigger);
        host.Step();
        UiTestDriver.Click(host, "Alert");
        Assert.Equal(1, taps);
    }

    /// <summary>
    /// Holds a state rather than a count, so a test can ask whether the press is still in force.
    /// </summary>
    private sealed class Pedal : Behaviour, IPointerDownHandler, IPointerUpHandler
    {
        public bool Pressing;
        public void OnPointerDown(PointerEventData e) => Pressing = true;
        public void OnPointerUp(PointerEventData e) => Pressing = false;
    }

    [Fact]
    public void Keys_can_hold_an_on_screen_control_through_the_same_handlers()
    {
        using var host = new TestHost();
        Pedal pedal = null!;
        int pressed = 0;
        UiNode gas = null!;
        host.LoadFixture(_ =>
        {
            gas = UiBuilder.Canvas("C").Button("Gas", "").Anchor(AnchorPreset.BottomRight);
            // The pedal shares its object with the button, and one virtual press must reach both:
            // Pressing turns true and the button's Pressed event fires once.
            pedal = gas.Object.AddComponent<Pedal>();
            gas.ButtonComponent!.Pressed.Subscribe(() => pressed++);
        });
        host.Step();
        var ui = host.Engine.GetService<UiModule>()!;
        // No Step follows, so the handlers have to run inside the call. The id names this press,
        // and ReleaseVirtual needs the same one to end it.
        Assert.True(ui.PressVirtual(gas.Object, pointerId: 1));
        Assert.True(pedal.Pressing);
        // The mouse on another control does not release the key's press.
        host.Click(new Vector2(10, 10));
        Assert.True(pedal.Pressing);
        ui.ReleaseVirtual(1);
        Assert.False(pedal.Pressing);
        Assert.Equal(1, pressed);
        gas.Active(false);
        // An inactive object cannot be pressed, and the false result tells the caller so.
        Assert.False(ui.PressVirtual(gas.Object));
    }
}

public class NavigationTests
{
    /// <summary>
    /// With navigation allowed, the first Down lands on A, the second on B, and Enter presses B.
    /// Without it the same keys select and press nothing.
    /// </summary>
    [Theory]
    [InlineData(true, "B")]
    [InlineData(false, "")]
    public void Arrow_keys_move_the_highlight_and_enter_presses_it_only_where_allowed(bool allowed, string expected)
    {
        using var host = new TestHost();
        var pressed = new List<string>();
        Button b = null!;
        host.LoadFixture(_ =>
        {
            var canvas = UiBuilder.Canvas("Menu");
            canvas.Get<Canvas>()!.KeyboardNavigation = allowed;
            var col = canvas.Column("Col", 20);
            foreach (var name in new[] { "A", "B", "C" })
            {
                var n = col.Button(name, name, () => pressed.Add(name));
                if (name == "B") b = n.ButtonComponent!;
            }
            // Placed last, so that moving down from C has only a disabled control ahead.
            col.Button("Off", "Off", () => pressed.Add("Off")).ButtonComponent!.Interactable = false;
        });
        host.Step();
        host.TapKey(Key.Down); // shows the highlight on the top control
        host.TapKey(Key.Down);
        Assert.Equal(allowed, b.IsSelected);
        host.TapKey(Key.Enter);
        Assert.Equal(expected, string.Concat(pressed));
        // The disabled control below C is skipped: the highlight stays on C.
        host.TapKey(Key.Down);
        host.TapKey(Key.Down);
        host.TapKey(Key.Enter);
        Assert.Equal(allowed ? "BC" : "", string.Concat(pressed));
    }
}
