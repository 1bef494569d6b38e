/*
 * Exercises UI widgets end to end by feeding simulated pointer, wheel and key input to a TestHost
 * and checking component state, callbacks and the draw list. Each test owns its host, so no state
 * passes between tests. The pattern is the same throughout: build a canvas in the LoadFixture
 * callback, step the host once, then act and assert. Widgets are reached either by the node name
 * given to the builder or by a screen point worked out from their rects, so renaming a node also
 * means changing the strings passed to UiTestDriver.
 */
using System.Numerics;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Input;
using Crushfield.Platform.UI;

namespace Crushfield.Platform.Tests.UI;

public class WidgetTests
{
    [Fact]
    public void Slider_follows_a_handle_drag_and_jumps_to_a_track_press()
    {
        using var host = new TestHost(1280, 720);
        // Assigned by the fixture callback; null! only quiets the compiler, so nothing may read it
        // before that callback has run.
        Slider slider = null!;
        var seen = new List<float>();
        host.LoadFixture(_ => slider = UiBuilder.Canvas("C").Slider("Music", 0, 1, 0.2f, seen.Add).SliderComponent!);
        host.Step();
        UiTestDriver.DragSlider(host, "Music", 0.75f);
        Assert.Equal(0.75f, slider.Value, 2);
        // Only the last reported value is checked, because a drag may report values on the way to
        // its end.
        Assert.Equal(0.75f, seen[^1], 2);

        // Pressing the track near its left end jumps there.
        var track = slider.HandleRect!.ParentRect!;
        // The point is built in the track's local space and then taken to screen space. With
        // Rect.X at -100 and a width of 200, it would sit at local x -80, a tenth of the way
        // along.
        var left = Vector2.Transform(new Vector2(track.Rect.X + track.Rect.Width * 0.1f, 0), track.LocalToScreen);
        host.Click(left);
        Assert.Equal(0.1f, slider.Value, 2);
        // The fill reaches the value.
        Assert.Equal(0.1f, slider.FillRect!.AnchorMax.X, 3);
    }

    /// <summary>
    /// fx and fy are fractions of the slider's screen rect, measured from its left and top edges.
    /// The reversed directions expect the complement: RightToLeft pressed at 0.25 gives 1 - 0.25 =
    /// 0.75, and BottomToTop pressed at 0.8 gives 1 - 0.8 = 0.2.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.LeftToRight, 0.25f, 0.5f, 0.25f)]
    [InlineData(SliderDirection.RightToLeft, 0.25f, 0.5f, 0.75f)]
    [InlineData(SliderDirection.BottomToTop, 0.5f, 0.8f, 0.2f)] // window y grows downwards
    [InlineData(SliderDirection.TopToBottom, 0.5f, 0.8f, 0.8f)]
    public void Slider_direction_maps_the_press_point_to_the_value(SliderDirection direction, float fx, float fy, float expected)
    {
        using var host = new TestHost();
        Slider s = null!;
        host.LoadFixture(_ =>
        {
            var n = UiBuilder.Canvas("C").Slider("S", 0, 1, 0).Size(400, 400);
            s = n.SliderComponent!;
            s.Direction = direction;
            if (direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom)
            {
                // For the vertical directions the handle's anchors span the full width and meet at
                // a single Y, leaving Y as the axis to slide along.
                s.HandleRect!.AnchorMin = new Vector2(0, 0);
                s.HandleRect.AnchorMax = new Vector2(1, 0);
            }
        });
        host.Step();
        var r = s.RectTransform.ScreenRect;
        host.Click(new Vector2(r.X + r.Width * fx, r.Y + r.Height * fy));
        Assert.Equal(expected, s.Value, 2);
    }

    [Fact]
    public void Button_tint_follows_hover_press_and_interactable()
    {
        using var host = new TestHost();
        Button b = null!;
        host.LoadFixture(_ => b = UiBuilder.Canvas("C").Button("B", "B").ButtonComponent!);
        host.Step();
        var ui = host.Engine.GetService<UiModule>()!;
        // Builds the draw list before reading DrawColor, so each reading reflects the button's
        // present state and not that of an earlier build.
        Rendering.Color Tint() { ui.BuildDrawList(); return b.TargetGraphic!.DrawColor; }
        // Baseline taken before the pointer moves. The later checks expect the state colour times
        // this reading, which holds only while the normal state itself tints by 1.
        var normal = Tint();
        host.PointerMove(UiTestDriver.ScreenCenter(b));
        host.Step();
        Assert.Equal(b.HighlightedColor.R * normal.R, Tint().R, 3);
        host.PointerDown(UiTestDriver.ScreenCenter(b));
        host.Step();
        Assert.Equal(b.PressedColor.R * normal.R, Tint().R, 3);
        host.PointerUp();
        // The pointer is released but still rests on the button, so this also shows that the
        // disabled tint wins over the hover tint.
        b.Interactable = false;
        host.Step();
        Assert.Equal(b.DisabledColor.A * normal.A, Tint().A, 3);
    }

    [Fact]
    public void Slider_clamps_rounds_whole_numbers_and_ignores_input_when_not_interactable()
    {
        using var host = new TestHost();
        Slider s = null!;
        host.LoadFixture(_ => s = UiBuilder.Canvas("C").Slider("Level", 1, 5, 1, wholeNumbers: true).SliderComponent!);
        host.Step();
        // 3.6 must round to 4, where truncation would give 3; 99 then clamps to the maximum of 5.
        s.Value = 3.6f;
        Assert.Equal(4, s.Value);
        s.Value = 99;
        Assert.Equal(5, s.Value);
        s.Interactable = false;
        // Dragging to the low end would pull the value off 5 if the input were accepted.
        UiTestDriver.DragSlider(host, "Level", 0f);
        Assert.Equal(5, s.Value);
    }

    [Fact]
    public void Toggle_group_keeps_exactly_one_on()
    {
        using var host = new TestHost();
        Toggle a = null!, b = null!;
        var changes = new List<string>();
        host.LoadFixture(_ =>
        {
            var canvas = UiBuilder.Canvas("C");
            // Both toggles are handed this one group, which is what links them; Sunny starts on.
            var group = canvas.Object.AddComponent<ToggleGroup>();
            var col = canvas.Column("Col");
            a = col.Toggle("Sunny", "Sunny", true, v => changes.Add($"a{v}"), group).ToggleComponent!;
            b = col.Toggle("Night", "Night", false, v => changes.Add($"b{v}"), group).ToggleComponent!;
        });
        host.Step();
        UiTestDriver.Click(host, "Night");
        Assert.False(a.IsOn);
        Assert.True(b.IsOn);
        // Order matters: the old toggle reports off before the new one reports on. The list also
        // shows that building Sunny in the on state raised no callback.
        Assert.Equal(new[] { "aFalse", "bTrue" }, changes);
        // Clicking the one that is on does not leave the group empty.
        UiTestDriver.Click(host, "Night");
        Assert.True(b.IsOn);
        // The graphic's Enabled flag has to follow IsOn for both toggles.
        Assert.True(b.Graphic!.Enabled);
        Assert.False(a.Graphic!.Enabled);
    }

    [Fact]
    public void Input_field_takes_typing_backspace_limit_and_ends_on_enter()
    {
        using var host = new TestHost();
        InputField field = null!;
        var ended = new List<string>();
        host.LoadFixture(_ => field = UiBuilder.Canvas("C").InputField("Name", "Your name", ended.Add, characterLimit: 6).InputFieldComponent!);
        host.Step();
        UiTestDriver.Type(host, "abc");
        Assert.Equal("", field.Value); // not focused yet
        UiTestDriver.Click(host, "Name");
        Assert.True(field.IsFocused);
        // Traced against the limit of 6: "Truck" loses its k to the backspace, leaving "Truc";
        // then k and e fit, and "r99" is dropped, giving "Trucke".
        UiTestDriver.Type(host, "Truck");
        host.TapKey(Key.Backspace);
        UiTestDriver.Type(host, "ker99");
        Assert.Equal("Trucke", field.Value);
        Assert.Equal("Trucke", field.TextComponent!.Value);
        Assert.False(field.Placeholder!.Enabled);
        host.TapKey(Key.Enter);
        Assert.False(field.IsFocused);
        // The end callback fires once, on Enter, with the final text and not once per key.
        Assert.Equal(new[] { "Trucke" }, ended);
        UiTestDriver.Type(host, "x");
        Assert.Equal("Trucke", field.Value);
    }

    [Fact]
    public void Input_field_caps_and_erases_whole_characters()
    {
        using var host = new TestHost();
        InputField field = null!;
        host.LoadFixture(_ => field = UiBuilder.Canvas("C").InputField("Name", "Your name", null, characterLimit: 4).InputFieldComponent!);
        host.Step();
        UiTestDriver.Click(host, "Name");
        // An emoji (a surrogate pair), a family emoji (several joined), a letter with a combining accent.
        UiTestDriver.Type(host, "A🚚👨‍👩‍👧e\u0301🔥");
        // The limit counts user-perceived characters, not chars: these four take 1 + 2 + 8 + 2 =
        // 13 UTF-16 units.
        Assert.Equal("A🚚👨‍👩‍👧e\u0301", field.Value); // four characters; the fifth does not fit
        // One backspace removes the letter together with its accent; the next removes all eight
        // units of the family emoji.
        host.TapKey(Key.Backspace);
        Assert.Equal("A🚚👨‍👩‍👧", field.Value);
        host.TapKey(Key.Backspace);
        Assert.Equal("A🚚", field.Value);
        // This goes through the Value setter, so the filtering applies to assigned text as well as
        // typed text.
        field.Value = "x" + '\ud800' + "y"; // half a pair never goes in
        Assert.Equal("xy", field.Value);
    }

    [Fact]
    public void Escape_cancels_the_edit_and_is_not_also_a_back_press()
    {
        using var host = new TestHost();
        InputField field = null!;
        var ended = new List<string>();
        host.LoadFixture(_ => field = UiBuilder.Canvas("C").InputField("Name", "Name", ended.Add).InputFieldComponent!);
        host.Step();
        // Set before the click, so "Rex" is the text the edit starts from and the one Escape must
        // restore.
        field.Value = "Rex";
        UiTestDriver.Click(host, "Name");
        UiTestDriver.Type(host, "ford");
        // Key down and key up are stepped separately so that the flag can be read in the frame
        // that handled Escape, then seen cleared one frame later.
        host.KeyDown(Key.Escape);
        host.Step();
        Assert.True(host.Engine.GetService<UiModule>()!.BackKeyUsedThisFrame);
        host.KeyUp(Key.Escape);
        host.Step();
        Assert.False(host.Engine.GetService<UiModule>()!.BackKeyUsedThisFrame);
        Assert.Equal("Rex", field.Value);
        // Cancelling still raises the end callback, with the restored text and not "Rexford".
        Assert.Equal(new[] { "Rex" }, ended);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void Held_backspace_repeats_and_a_click_elsewhere_ends_the_edit()
    {
        using var host = new TestHost();
        InputField field = null!;
        int ended = 0;
        host.LoadFixture(_ =>
        {
            var c = UiBuilder.Canvas("C");
            c.Panel("Background", Rendering.Color.Black);
            field = c.InputField("Age", "Age", _ => ended++).InputFieldComponent!;
            field.ContentType = InputContentType.IntegerNumber;
        });
        host.Step();
        UiTestDriver.Click(host, "Age");
        // Integer content drops the letters one by one and keeps the digits around them, so
        // "1a2b34" becomes "1234".
        UiTestDriver.Type(host, "1a2b34");
        Assert.Equal("1234", field.Value);
        host.KeyDown(Key.Backspace);
        // All four digits must go during one 0.7-second hold, so a longer repeat delay or a slower
        // rate can break this test. Repeats left over must leave the empty field alone.
        host.StepSeconds(0.7f);
        host.KeyUp(Key.Backspace);
        host.Step();
        Assert.Equal("", field.Value);
        host.Click(new Vector2(50, 50));
        Assert.False(field.IsFocused);
        // Emptying the field does not end the edit; only the click outside it does, and just once.
        Assert.Equal(1, ended);
    }

    [Fact]
    public void Tab_moves_the_keyboard_to_the_next_field_and_ends_the_first_edit()
    {
        using var host = new TestHost();
        InputField name = null!, age = null!;
        var ended = new List<string>();
        host.LoadFixture(_ =>
        {
            var col = UiBuilder.Canvas("C").Column("Wizard");
            name = col.InputField("Name", "Name", t => ended.Add("name " + t)).InputFieldComponent!;
            age = col.InputField("Age", "Age", t => ended.Add("age " + t)).InputFieldComponent!;
        });
        host.Step();
        UiTestDriver.Click(host, "Name");
        UiTestDriver.Type(host, "Max");
        host.TapKey(Key.Tab);
        Assert.True(age.IsFocused);
        Assert.False(name.IsFocused);
        UiTestDriver.Type(host, "12");
        // Age is the last field, so Tab wraps round to Name.
        host.TapKey(Key.Tab);
        Assert.True(name.IsFocused);
        // Each Tab ends the edit it leaves, in order, and returning to Name adds no second entry.
        Assert.Equal(new[] { "name Max", "age 12" }, ended);
    }

    [Fact]
    public void Scroll_view_normalized_position_wheel_and_clipping()
    {
        using var host = new TestHost();
        ScrollRect scroll = null!;
        int clicks = 0;
        host.LoadFixture(_ =>
        {
            var view = UiBuilder.Canvas("C").ScrollView("List").Size(600, 400);
            scroll = view.Scroll!;
            view.Content.ListLayout(spacing: 0);
            for (int i = 0; i < 10; i++) view.Content.Button($"Item{i}", "", () => clicks++).Preferred(height: 100);
        });
        host.Step();
        // 1000 units of content in a 400-unit view; it starts at the top.
        Assert.Equal(1000, scroll.Content!.Rect.Height, 1);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        // Position 1 is the top and 0 the bottom, so this reveals Item9 and pushes Item0 out of
        // view.
        scroll.VerticalNormalizedPosition = 0f;
        host.Step();
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
        var last = UiTestDriver.Find<Button>(host, "Item9")!;
        Assert.True(UiTestDriver.IsReachable(host.Engine, last.RectTransform));
        // Item 0 is scrolled out of the viewport: clipped, so a press there misses it.
        var first = UiTestDriver.Find<Button>(host, "Item0")!;
        Assert.False(UiTestDriver.IsReachable(host.Engine, first.RectTransform));

        scroll.VerticalNormalizedPosition = 0.5f;
        UiTestDriver.Scroll(host, scroll.RectTransform.ScreenCenter, 1);
        // One notch up is 60 units of the 600 hidden.
        Assert.Equal(0.6f, scroll.VerticalNormalizedPosition, 2);
        // 100 notches would be 6000 units, far past the hidden 600, so the position must stop at
        // 1.
        UiTestDriver.Scroll(host, scroll.RectTransform.ScreenCenter, 100);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        // Scrolled to the bottom, then most items go: the content snaps back to cover the view.
        scroll.VerticalNormalizedPosition = 0f;
        host.Step();
        // Two items remain, 200 units in a 400-unit view. Keeping the old offset of 600 would
        // leave the view blank, so the content's top must return to the view's top.
        for (int i = 2; i < 10; i++) Crushfield.Platform.Objects.SceneObject.Destroy(UiTestDriver.Find<Button>(host, $"Item{i}")!.SceneObject);
        host.Step(2);
        var content = scroll.Content.ScreenRect;
        var view = scroll.ViewRect.ScreenRect;
        Assert.Equal(view.Y, content.Y, 1);
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_into_the_draw_list()
    {
        using var host = new TestHost();
        host.LoadFixture(_ =>
        {
            var c = UiBuilder.Canvas("C");
            // A group's alpha applies to the panel on its own node: 0.8 * 0.5 = 0.4.
            var outer = c.Panel("Outer", new Rendering.Color(1, 1, 1, 0.8f)).Group(alpha: 0.5f);
            // Group alphas multiply down the tree, 0.5 * 0.5 = 0.25. Outer's own colour alpha of
            // 0.8 is not inherited, or Leaf would come out at 0.2.
            outer.Node("Inner").Group(alpha: 0.5f).Panel("Leaf", Rendering.Color.White);
            outer.Panel("Invisible").Group(alpha: 0f);
        });
        host.Step();
        var items = host.Engine.GetService<UiModule>()!.BuildDrawList();
        // Parents come before children. Inner has no graphic and Invisible has zero alpha, so
        // neither yields an item.
        Assert.Equal(new[] { "Outer", "Leaf" }, items.Select(i => i.Graphic.SceneObject.Name));
        Assert.Equal(0.4f, items[0].Color.A, 3);
        Assert.Equal(0.25f, items[1].Color.A, 3);
    }
}
