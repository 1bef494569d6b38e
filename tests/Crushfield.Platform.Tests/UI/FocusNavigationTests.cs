/*
 * Drives keyboard and gamepad focus through a simulated host and checks which control has the
 * focus and which buttons were pressed. Each test builds a canvas in a fixture, steps a frame so
 * that the navigation can pick its first focus, then sends keys, pad input or pointer moves.
 * Buttons made by the helper write their names to a shared list, so the order of presses can be
 * compared. While the ring is hidden, the first arrow or Tab on a navigable canvas only shows it,
 * so many tests send one key more than the moves they want.
 */
using System.Numerics;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Input;
using Crushfield.Platform.Objects;
using Crushfield.Platform.UI;
using PlatformInput = Crushfield.Platform.Input.Input;

namespace Crushfield.Platform.Tests.UI;

public sealed class FocusNavigationTests : IDisposable
{
    /// <summary>Counts the frames in which the game's own back handling would see the back key.</summary>
    private sealed class BackWatcher : Behaviour
    {
        public int Seen;
        /// <summary>
        /// Reads the key in Update, so the count stays 0 only if the navigation has already claimed
        /// the key by the time the game's behaviours run.
        /// </summary>
        protected internal override void Update() { if (PlatformInput.BackPressed) Seen++; }
    }

    private readonly TestHost _host = new();
    /// <summary>
    /// Names in the order the buttons were pressed; each case starts with an empty list, as xUnit
    /// builds a new instance for it.
    /// </summary>
    private readonly List<string> _pressed = new();

    public void Dispose() => _host.Dispose();

    private UiNavigation Nav => UiModule.For(_host.Engine).Navigation;
    /// <summary>
    /// The control that has the focus, whether or not the ring is visible. Nav.Selected differs: it
    /// is null while the ring is hidden.
    /// </summary>
    private string? Focused => Nav.Focused?.SceneObject.Name;

    /// <summary>
    /// One name serves as object name, label and the entry written on a press, so focus and press
    /// checks can use the same string. The position is the button's middle: at x = 0 and the
    /// default width it spans -100 to 100.
    /// </summary>
    private UiNode Button(UiNode parent, string name, float x, float y, float w = 200, float h = 100)
        => parent.Button(name, name, () => _pressed.Add(name)).Size(w, h).Pos(x, y);

    /// <summary>
    /// A navigable canvas laid out like this (reference units, y up):
    ///   A(-600,300)   B(0,300)    C(600,300)
    ///   D(-600,0)     E(0,0)      F(700,150)
    ///                 G(0,-300)
    /// </summary>
    private void Grid()
    {
        _host.LoadFixture(_ =>
        {
            var canvas = UiBuilder.Canvas("Menu").Navigable();
            Button(canvas, "A", -600, 300); Button(canvas, "B", 0, 300); Button(canvas, "C", 600, 300);
            // E is the main button, so it has the focus before any key. F sits between the top and
            // middle rows on purpose, which makes the choice between row and distance matter.
            Button(canvas, "D", -600, 0); Button(canvas, "E", 0, 0).MainButton(); Button(canvas, "F", 700, 150);
            Button(canvas, "G", 0, -300);
        });
        // The focus is chosen while a frame runs, so without this step there would be nothing
        // focused to start from.
        _host.Step();
    }

    private void Tap(Key key) => _host.TapKey(key);

    /// <summary>
    /// One canvas, in hierarchy order:
    ///   Panel ( X, Y ( Y1 ) ), Q
    /// Later siblings and their children draw on top; a child draws over its parent.
    /// </summary>
    [Theory]
    [InlineData("X", "Y", -1)]
    [InlineData("Y1", "X", 1)]   // deeper, but under a later sibling
    [InlineData("Panel", "X", -1)]
    [InlineData("Y1", "Y", 1)]
    [InlineData("Y1", "Q", -1)]  // a cousin two levels apart
    [InlineData("Q", "Y1", 1)]
    [InlineData("X", "X", 0)]
    public void Draw_order_follows_the_hierarchy_within_a_canvas(string a, string b, int expected)
    {
        var objects = new Dictionary<string, SceneObject>();
        _host.LoadFixture(_ =>
        {
            var root = new SceneObject("Canvas");
            root.AddComponent<Canvas>();
            // The assignment is also the return value, so calls can be nested: Y is made and
            // stored first, then handed on as the parent of Y1. The order of the calls sets the
            // order of siblings.
            SceneObject Make(string name, SceneObject parent) => objects[name] = new SceneObject(name, parent);
            var panel = Make("Panel", root);
            Make("X", panel);
            Make("Y1", Make("Y", panel));
            Make("Q", root);
        });
        // Only the sign is compared, so the comparison is free to return any positive or negative
        // number.
        Assert.Equal(expected, Math.Sign(FocusGeometry.CompareDrawOrder(objects[a], objects[b])));
    }

    [Theory]
    [InlineData(new[] { Key.Up }, "B")]
    [InlineData(new[] { Key.Down }, "G")]
    [InlineData(new[] { Key.Left }, "D")]
    [InlineData(new[] { Key.Right }, "F")] // F is further up but the only thing to the right
    [InlineData(new[] { Key.Up, Key.Right }, "C")] // same row beats the nearer F below it
    [InlineData(new[] { Key.Left, Key.Left }, "D")] // nothing further: the focus stays
    [InlineData(new[] { Key.Down, Key.Up, Key.Up }, "B")]
    public void Arrows_move_to_the_nearest_control_that_way_preferring_the_same_row_or_column(Key[] keys, string expected)
    {
        Grid();
        Assert.Equal("E", Focused); // the main button, before any key
        // Down would lead to G if it moved the focus, so E still being selected shows that this
        // key was spent on the ring.
        Tap(Key.Down); // the first key only shows the ring
        Assert.Equal("E", Nav.Selected?.SceneObject.Name);
        // For example, Down, Up, Up goes from E to G, back to E and on to B.
        foreach (var k in keys) Tap(k);
        Assert.Equal(expected, Focused);
    }

    [Fact]
    public void Sideways_the_next_control_in_the_row_wins_over_a_wide_one_below_that_reaches_past_the_focus()
    {
        _host.LoadFixture(_ =>
        {
            var canvas = UiBuilder.Canvas("Settings").Navigable();
            Button(canvas, "GameTab", -300, 200).MainButton();
            Button(canvas, "ControlsTab", 0, 200);
            // The slider spans -600 to 100, well past the tab's right edge at -200, and so reaches
            // to the right of the focus. Its middle at -250 does not, and it lies a row lower than
            // ControlsTab.
            canvas.Slider("Music", 0, 1, 0.5f).Size(700, 40).Pos(-250, 100); // its middle is short of the tab's right edge
        });
        _host.Step();
        // The first Right shows the ring on GameTab, the second one moves.
        Tap(Key.Right);
        Tap(Key.Right);
        Assert.Equal("ControlsTab", Focused);
    }

    [Fact]
    public void Sideways_the_next_button_in_the_row_wins_over_a_wide_slider_above_it()
    {
        _host.LoadFixture(_ =>
        {
            var canvas = UiBuilder.Canvas("Settings").Navigable();
            // The slider's middle lies past the ON button's right edge, but it sits a row up.
            canvas.Slider("Graphics", 0, 2, 1, wholeNumbers: true).Size(420, 40).Pos(-100, 100);
            // This button spans -310 to -120, so the slider's middle at -100 does count as further
            // right. Only the preference for the same row makes Off win.
            Button(canvas, "On", -215, -20, 190, 80).MainButton();
            Button(canvas, "Off", 25, -20, 190, 80);
        });
        _host.Step();
        Tap(Key.Right);
        Tap(Key.Right);
        Assert.Equal("Off", Focused);
        // The slider only loses sideways; going up from Off still reaches it.
        Tap(Key.Up);
        Assert.Equal("Graphics", Focused);
    }

    [Fact]
    public void Tab_steps_through_in_reading_order_and_wraps_and_shift_tab_goes_back()
    {
        Grid();
        Tap(Key.Tab); // shows the ring on E
        var seen = new List<string?>();
        // Seven tabs for seven buttons: the focus starts at E, wraps from G to A and ends on E
        // again, so each button appears once.
        for (int i = 0; i < 7; i++) { Tap(Key.Tab); seen.Add(Focused); }
        // F's middle is between the rows: it reads after the top row.
        Assert.Equal(["G", "A", "B", "C", "F", "D", "E"], seen);
        // Shift is held around the whole tap and let go afterwards. Going back one from E in
        // reading order gives D.
        _host.KeyDown(Key.LeftShift);
        Tap(Key.Tab);
        _host.KeyUp(Key.LeftShift);
        Assert.Equal("D", Focused);
    }

    /// <summary>
    /// Unlike an arrow, Enter is not used up by showing the ring: the very first one already
    /// presses E. The keys go down and up without a frame between them, so the press must be
    /// remembered until the next frame, not read from the held state.
    /// </summary>
    [Fact]
    public void Enter_space_and_pad_a_press_the_focus_even_as_a_tap_between_two_frames()
    {
        Grid();
        _host.QuickTap(Key.Enter);
        _host.QuickTap(Key.Space);
        _host.Input.SetGamepadButton(GamepadButton.A, true);
        _host.Step();
        // Letting go takes a frame of its own, so the pad button is up again before the list is
        // checked.
        _host.Input.SetGamepadButton(GamepadButton.A, false);
        _host.Step();
        Assert.Equal(["E", "E", "E"], _pressed);
    }

    [Fact]
    public void The_pad_moves_the_focus_with_the_d_pad_and_the_stick_and_a_held_arrow_repeats()
    {
        Grid();
        _host.Input.SetGamepadButton(GamepadButton.DPadUp, true); // shows the ring
        _host.Step();
        _host.Input.SetGamepadButton(GamepadButton.DPadUp, false);
        _host.Step();
        _host.Input.SetGamepadAxis(GamepadAxis.LeftY, 0.9f); // stick down
        // Long enough for the held stick to repeat. The first push goes from E to G, and the
        // repeats find nothing lower.
        _host.StepSeconds(0.8f);
        Assert.Equal("G", Focused); // held, it repeats, but nothing lies below G
        _host.Input.SetGamepadAxis(GamepadAxis.LeftY, 0f);
        // Both axes change before the next step, so the stick never shows a centred frame. The new
        // direction must still move the focus at once instead of waiting for the repeat delay.
        _host.Input.SetGamepadAxis(GamepadAxis.LeftX, -0.9f); // straight over to the left: a new push
        _host.Step();
        Assert.Equal("D", Focused);
        // The stick is centred for a frame so that it does not mix with the held arrow that
        // follows.
        _host.Input.SetGamepadAxis(GamepadAxis.LeftX, 0f);
        _host.Step();

        _host.KeyDown(Key.Right);
        // Holding Right moves from D to E at once and no further within 0.3 s. By 0.6 s one repeat
        // has gone on to F, so the repeat delay must lie between those two times.
        _host.StepSeconds(0.3f);
        Assert.Equal("E", Focused);
        _host.StepSeconds(0.3f); // past the repeat delay
        Assert.Equal("F", Focused);
        _host.KeyUp(Key.Right);
    }

    /// <summary>Counts the frames in which the game would see the pad's A held.</summary>
    private sealed class PadAWatcher : Behaviour
    {
        public int Held;
        /// <summary>
        /// Asks for the held state, not for the press, so each frame in which the button gets
        /// through adds one.
        /// </summary>
        protected internal override void Update() { if (Engine.Input.GetGamepadButton(GamepadButton.A)) Held++; }
    }

    [Fact]
    public void A_press_that_pressed_a_button_does_not_also_reach_the_game_until_it_is_let_go()
    {
        Grid();
        var watcher = new SceneObject("Watcher").AddComponent<PadAWatcher>();
        _host.Input.SetGamepadButton(GamepadButton.A, true);
        // The button is held for five frames but E is pressed once. All five frames are hidden
        // from the game, not just the one in which the press happened.
        _host.Step(5);
        _host.Input.SetGamepadButton(GamepadButton.A, false);
        _host.Step();
        Assert.Equal(["E"], _pressed);
        Assert.Equal(0, watcher.Held);

        // Without a screen to press, the same button is the game's.
        UiTestDriver.Find<Canvas>(_host, "Menu")!.KeyboardNavigation = false;
        // With keyboard navigation off, the same five held frames all reach the watcher, and the
        // list gains no second E.
        _host.Input.SetGamepadButton(GamepadButton.A, true);
        _host.Step(5);
        Assert.Equal(5, watcher.Held);
        Assert.Equal(["E"], _pressed);
    }

    [Fact]
    public void Moving_the_mouse_hides_the_ring_but_keeps_the_focus_and_the_next_key_only_shows_it()
    {
        Grid();
        Tap(Key.Up);
        // The first Up shows the ring on E, this one moves to B.
        Tap(Key.Up);
        Assert.Equal("B", Nav.Selected?.SceneObject.Name);
        Assert.True(Nav.Focused!.IsSelected);

        _host.PointerMove(new Vector2(100, 900));
        _host.Step();
        _host.PointerMove(new Vector2(300, 900));
        _host.Step();
        // The mouse clears the selection and the control's selected look, but the focus stays on
        // B. That is where the keys pick up again.
        Assert.Null(Nav.Selected);
        Assert.False(Nav.Focused!.IsSelected);
        Assert.Equal("B", Focused);

        // Right would lead to C; it stays on B because the ring was hidden and this key brings it
        // back.
        Tap(Key.Right);
        Assert.Equal("B", Nav.Selected?.SceneObject.Name);
        Tap(Key.Right);
        Assert.Equal("C", Focused);
    }

    [Fact]
    public void A_click_moves_the_focus_to_the_clicked_control()
    {
        Grid();
        // The result is asserted so that a click that finds no target fails here and not in the
        // focus check.
        Assert.True(UiTestDriver.Click(_host, "G"));
        Assert.Equal("G", Focused);
    }

    /// <summary>A navigable canvas with a button that opens a modal pop-up over it.</summary>
    private (UiNode popUp, UiNode canvas) WithPopUp()
    {
        UiNode popUp = null!, canvas = null!;
        _host.LoadFixture(_ =>
        {
            canvas = UiBuilder.Canvas("Menu").Navigable();
            var opener = Button(canvas, "Open", -400, 0).MainButton();
            Button(canvas, "Other", 400, 0);
            // A card that leaves the controls below it uncovered: only the layer keeps them out.
            popUp = canvas.Box("PopUp", 900, 300).Pos(0, 300).FocusLayer().Active(false);
            var card = popUp;
            // Kept in a local because the handlers of No and Open both switch this object on and
            // off later.
            var pop = popUp.Object;
            Button(card, "Yes", -200, 0).MainButton();
            // Built without the helper because its handler must close the pop-up as well as write
            // its name.
            card.Button("No", "No", () => { _pressed.Add("No"); pop.SetActive(false); }).Size(200, 100).Pos(200, 0).BackButton();
            // Added beside the handler from the helper, so pressing Open both writes its name and
            // shows the pop-up.
            opener.ButtonComponent!.OnClick.Subscribe(() => pop.SetActive(true));
        });
        // The pop-up is still inactive in this frame, so the focus settles on Open, the control it
        // has to come back to later.
        _host.Step();
        return (popUp, canvas);
    }

    [Fact]
    public void A_modal_pop_up_traps_the_focus_opens_on_its_main_button_and_gives_the_focus_back_on_closing()
    {
        WithPopUp();
        Tap(Key.Enter); // Open
        // Gives the navigation a frame to notice the new layer and move the focus to its main
        // button.
        _host.Step();
        Assert.Equal("Yes", Focused);
        // Round and round inside the pop-up only.
        var seen = new HashSet<string?>();
        // Four tabs go twice round the two buttons and end on Yes.
        for (int i = 0; i < 4; i++) { Tap(Key.Tab); seen.Add(Focused); }
        Tap(Key.Right);
        Tap(Key.Left);
        // One Left more than needed: the focus is already on Yes, and Open lies uncovered further
        // left on the canvas. Only the layer keeps the focus from going there.
        Tap(Key.Left);
        seen.Add(Focused);
        // A set has no fixed order, so the names are sorted before they are compared.
        Assert.Equal(["No", "Yes"], seen.Order());

        // The back key presses the pop-up's back button, and the game's own back handling is told it was used.
        var watcher = new SceneObject("Watcher").AddComponent<BackWatcher>();
        Tap(Key.Escape);
        Assert.Contains("No", _pressed);
        // The watcher was added just before the Escape, so 0 means that this one key did not reach
        // it.
        Assert.Equal(0, watcher.Seen);
        _host.Step();
        // The focus goes back to the control that opened the pop-up.
        Assert.Equal("Open", Focused);
    }

    [Fact]
    public void The_back_key_outside_a_screen_with_a_back_button_is_left_to_the_game()
    {
        Grid();
        var watcher = new SceneObject("Watcher").AddComponent<BackWatcher>();
        Tap(Key.Escape);
        // One tap is seen in exactly one frame: the key is neither swallowed nor reported twice.
        // No button on this canvas is marked as the back button, so nothing is pressed.
        Assert.Equal(1, watcher.Seen);
        Assert.Empty(_pressed);
    }

    [Fact]
    public void The_topmost_screen_takes_the_keys_whichever_canvas_it_is_on()
    {
        UiNode top = null!;
        _host.LoadFixture(_ =>
        {
            var low = UiBuilder.Canvas("Low", 0);
            // This layer's canvas is not navigable itself and sorts below High, so being a focus
            // layer is not enough to win the keys.
            var lowPopUp = low.Panel("LowPopUp", UiTheme.Dim).FocusLayer();
            Button(lowPopUp, "InLowPopUp", 0, 0);
            var high = UiBuilder.Canvas("High", 10).Navigable();
            Button(high, "OnHigh", 600, 300);
            // The Overlay canvas is not marked navigable either; once shown, the layer alone makes
            // it the screen, because it sorts above High.
            top = UiBuilder.Canvas("Overlay", 20).Panel("Consent", UiTheme.Dim).FocusLayer().Active(false);
            Button(top, "Accept", 0, 0).MainButton();
        });
        _host.Step();
        // A pop-up below a navigable canvas does not take the keys from it.
        Assert.Equal(("High", "OnHigh"), (Nav.Screen?.Name, Focused));
        top.Object.SetActive(true);
        _host.Step();
        Assert.Equal(("Consent", "Accept"), (Nav.Screen?.Name, Focused));
        // Accept is the only control on the layer, so Tab wraps round to it and cannot reach
        // OnHigh beneath.
        Tap(Key.Tab);
        Tap(Key.Tab);
        Assert.Equal("Accept", Focused);
        top.Object.SetActive(false);
        _host.Step();
        Assert.Equal(("High", "OnHigh"), (Nav.Screen?.Name, Focused));
    }

    [Fact]
    public void Banners_and_other_controls_marked_off_are_never_focused()
    {
        _host.LoadFixture(_ =>
        {
            var canvas = UiBuilder.Canvas("Menu").Navigable();
            // The banner lies straight above Play and is the only other control, so an Up that
            // ignored this flag would land on it.
            Button(canvas, "Banner", 0, 400).ButtonComponent!.Navigable = false;
            Button(canvas, "Play", 0, 0);
        });
        _host.Step();
        Tap(Key.Up);
        Tap(Key.Up);
        Assert.Equal("Play", Focused);
    }

    [Fact]
    public void A_panel_that_opens_focuses_its_main_button_once_it_has_popped_in_and_a_later_main_button_does_not_steal_the_focus()
    {
        UiNode first = null!, second = null!, late = null!;
        _host.LoadFixture(_ =>
        {
            var canvas = UiBuilder.Canvas("Menu").Navigable();
            Button(canvas, "Header", -800, 450);
            // The layer is not modal, so Header on the canvas around it can still be focused; the
            // later check relies on that.
            first = canvas.Node("First").FocusLayer(modal: false);
            Button(first, "FirstMain", 0, 0).MainButton();
            Button(first, "Browse", 400, 0);
            // A second main button in the same layer, hidden for now. Showing it later must not
            // count as the layer opening again.
            late = Button(first, "Continue", 0, -300).MainButton().Active(false);
            second = canvas.Node("Second").FocusLayer(modal: false).Active(false);
            // Pops in from nothing, as the level buttons do.
            Button(second, "SecondMain", 0, 0).MainButton().Object.Transform.LocalScale = Vector3.Zero;
        });
        _host.Step();
        Assert.Equal("FirstMain", Focused);

        Tap(Key.Right);
        Tap(Key.Right);
        // The focus is moved off the main button first; otherwise the next check could not tell a
        // kept focus from one given anew.
        Assert.Equal("Browse", Focused);
        late.Object.SetActive(true); // the garage's CONTINUE showing for an owned truck
        _host.Step(2);
        Assert.Equal("Browse", Focused);

        first.Object.SetActive(false);
        second.Object.SetActive(true);
        _host.Step(2);
        Assert.Equal("Header", Focused); // all there is while the button is still too small to reach
        // Reaching full size lets the button take the focus even though Header has it by now, so
        // the opening layer's claim to its main button has to outlast the frames in which it could
        // not be met.
        UiTestDriver.Find<Button>(_host, "SecondMain")!.Transform.LocalScale = Vector3.One;
        _host.Step(2);
        Assert.Equal("SecondMain", Focused);
    }

    [Fact]
    public void Of_several_main_buttons_on_screen_the_lowest_rank_is_focused()
    {
        UiNode next = null!;
        _host.LoadFixture(_ =>
        {
            var canvas = UiBuilder.Canvas("Result").Navigable();
            Button(canvas, "Home", -400, 0);
            Button(canvas, "Restart", 0, 0).MainButton(1);
            // Without an argument the rank is lower than 1, so Next wins although Restart comes
            // earlier on the canvas.
            next = Button(canvas, "Next", 400, 0).MainButton();
        });
        _host.Step();
        Assert.Equal("Next", Focused);
        next.Object.SetActive(false);
        _host.Step();
        // The choice falls to the next rank, not to Home, the first button on the canvas, which is
        // not marked at all.
        Assert.Equal("Restart", Focused);
    }

    /// <summary>
    /// One key press changes the value by 0.1 from 0.5. On a slider that runs from right to left,
    /// Right points to the lower end and gives 0.4.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.LeftToRight, Key.Right, 0.6f)]
    [InlineData(SliderDirection.LeftToRight, Key.Left, 0.4f)]
    [InlineData(SliderDirection.RightToLeft, Key.Right, 0.4f)]
    public void A_focused_slider_follows_the_arrows_along_it_and_the_other_arrows_move_on(SliderDirection direction, Key key, float expected)
    {
        Slider slider = null!;
        _host.LoadFixture(_ =>
        {
            var canvas = UiBuilder.Canvas("Settings").Navigable();
            var node = canvas.Slider("Music", 0, 1, 0.5f).Pos(0, 0).MainButton();
            slider = node.SliderComponent!;
            slider.Direction = direction;
            Button(canvas, "Save", 0, -300);
        });
        _host.Step();
        // This key must leave the value alone: if it counted as well, the two presses would give
        // 0.7 or 0.3.
        Tap(key); // shows the ring
        Tap(key);
        Assert.Equal(expected, slider.Value, 3);
        // Down runs across the slider, so it moves the focus to Save and leaves the value as it
        // is.
        Tap(Key.Down);
        Assert.Equal("Save", Focused);
        Assert.Equal(expected, slider.Value, 3);
    }

    [Fact]
    public void Typing_on_a_focused_text_field_starts_its_edit_and_tab_moves_on_to_the_next_control()
    {
        InputField name = null!;
        _host.LoadFixture(_ =>
        {
            var canvas = UiBuilder.Canvas("Wizard").Navigable();
            name = canvas.InputField("Name", "Name").Pos(0, 200).InputFieldComponent!;
            Button(canvas, "Next", 0, -200).MainButton();
        });
        _host.Step();
        Tap(Key.Up);
        Tap(Key.Up);
        Assert.Equal("Name", Focused);
        // No Enter comes first: the typing itself opens the edit, and the value checked below
        // shows that the letter which opened it is kept.
        UiTestDriver.Type(_host, "Max");
        // IsFocused on the field means that it is being edited. The navigation's focus was on it
        // before that.
        Assert.True(name.IsFocused);
        // One Tab does two things: it ends the edit with the text kept, and it moves the focus on.
        Tap(Key.Tab);
        Assert.False(name.IsFocused);
        Assert.Equal("Max", name.Value);
        Assert.Equal("Next", Focused);
    }

    [Fact]
    public void On_a_canvas_whose_other_keys_drive_only_tab_brings_a_focus_enter_presses_it_and_driving_lets_it_go()
    {
        _host.LoadFixture(_ =>
        {
            var hud = UiBuilder.Canvas("Driving").TabNavigable();
            // The pedal is left out of the Tab order as well, so the two buttons in the top row
            // are the only stops.
            Button(hud, "Pedal", 600, -300).NotNavigable();
            Button(hud, "Camera", -200, 400);
            Button(hud, "Reset", 100, 400);
        });
        _host.Step();
        Assert.Null(Nav.Focused); // nothing until Tab
        Tap(Key.Right);
        // With no focus there is nothing for Enter to press, so the list stays empty.
        Tap(Key.Enter);
        Assert.Null(Nav.Focused);
        Assert.Empty(_pressed);

        Tap(Key.Tab);
        Assert.Equal("Camera", Focused);
        Tap(Key.Right); // the arrows steer: the focus lets go
        Assert.Null(Nav.Focused);
        Tap(Key.Tab);
        // The arrow dropped the focus, so the first of these tabs starts over at Camera and the
        // second goes on to Reset.
        Tap(Key.Tab);
        Assert.Equal("Reset", Focused);
        Tap(Key.Enter);
        Assert.Equal(["Reset"], _pressed);

        // A click presses but brings no focus, so a later Enter presses nothing.
        _host.PointerMove(new Vector2(100, 100));
        _host.Step();
        // W is a driving key, so like the arrow before it lets go of a focus; the click below then
        // starts without one.
        Tap(Key.W);
        Assert.True(UiTestDriver.Click(_host, "Camera"));
        Assert.Null(Nav.Focused);
        Tap(Key.Enter);
        // Camera comes from the click alone. Had the click brought a focus, the Enter would have
        // added a second entry.
        Assert.Equal(["Reset", "Camera"], _pressed);
    }

    [Fact]
    public void A_screen_waiting_for_a_key_to_bind_gets_the_keys_to_itself()
    {
        Grid();
        // Switched off after the focus has settled on E. The same keys would otherwise show the
        // ring, move to B and press it; here the focus stays where it was and nothing is pressed.
        Nav.Enabled = false;
        Tap(Key.Up);
        Tap(Key.Up);
        Tap(Key.Enter);
        Assert.Equal("E", Focused);
        Assert.Empty(_pressed);
    }
}
