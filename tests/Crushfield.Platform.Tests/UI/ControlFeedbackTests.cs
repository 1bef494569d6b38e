using System.Numerics;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Input;
using Crushfield.Platform.UI;

namespace Crushfield.Platform.Tests.UI;

/// <summary>Hover and press looks of controls, and the arrival event the hover sound hangs on.</summary>
public sealed class ControlFeedbackTests : IDisposable
{
    private readonly TestHost _host = new(1280, 720);
    private readonly List<string> _arrivals = new();

    public void Dispose() => _host.Dispose();

    private UiModule Ui => UiModule.For(_host.Engine);

    private void Track() => Ui.Hovered.Subscribe(s => _arrivals.Add(s.SceneObject.Name));

    /// <summary>Where the draw list puts a graphic's local origin this frame (window pixels).</summary>
    private Vector2 DrawnAt(Graphic g)
    {
        var item = Ui.BuildDrawList().Single(i => ReferenceEquals(i.Graphic, g) && i.Kind != UiDrawKind.SelectionFrame);
        return new Vector2(item.LocalToScreen.M31, item.LocalToScreen.M32);
    }

    /// <summary>The colour a graphic is drawn in this frame (states are applied as the draw list is made).</summary>
    private Rendering.Color Tint(Graphic g)
    {
        Ui.BuildDrawList();
        return g.DrawColor;
    }

    public static TheoryData<string> Controls() => new() { "button", "toggle", "slider" };

    private Selectable Build(string kind)
    {
        Selectable control = null!;
        _host.LoadFixture(_ =>
        {
            var canvas = UiBuilder.Canvas("C");
            var node = kind switch
            {
                "button" => canvas.Button("Control", "PRESS ME"),
                "toggle" => canvas.Toggle("Control", "SWITCH", false),
                _ => canvas.Slider("Control", 0, 1, 0.5f),
            };
            control = node.Get<Selectable>()!;
        });
        _host.Step();
        return control;
    }

    [Theory]
    [MemberData(nameof(Controls))]
    public void Hover_and_press_looks_go_back_to_normal_when_the_pointer_leaves_or_lets_go(string kind)
    {
        var control = Build(kind);
        var face = control.TargetGraphic!;
        var rest = DrawnAt(face);
        var restTint = Tint(face);
        var centre = UiTestDriver.ScreenCenter(control);
        var outside = new Vector2(5, 5);

        _host.PointerMove(centre);
        _host.Step();
        var hovered = DrawnAt(face);
        Assert.True(Tint(face).R > restTint.R || restTint.R >= 1, "hover lightens");
        // Buttons and toggles rise (window y down); a slider's handle keeps still under the finger.
        if (kind == "slider") Assert.Equal(rest, hovered);
        else Assert.True(hovered.Y < rest.Y, $"hover lifts: {rest} -> {hovered}");

        _host.PointerDown(centre);
        _host.Step();
        var pressed = DrawnAt(face);
        Assert.True(Tint(face).R < restTint.R, "press darkens");
        if (kind != "slider") Assert.True(pressed.Y > rest.Y, $"press sinks: {rest} -> {pressed}");

        // Held, dragged off and let go outside: nothing stays lit, lifted or sunk.
        _host.PointerMove(outside);
        _host.Step();
        _host.PointerUp();
        _host.Step();
        // (A slider's handle follows the drag, so only its look is compared.)
        if (kind != "slider") Assert.Equal(rest, DrawnAt(face));
        Assert.Equal(restTint, Tint(face));
        Assert.Equal(Vector2.Zero, control.VisualOffset);

        // Pressed and let go on it, then the pointer leaves.
        _host.Click(centre);
        _host.Step();
        _host.PointerMove(outside);
        _host.Step();
        if (kind != "slider") Assert.Equal(rest, DrawnAt(face));
        Assert.Equal(restTint, Tint(face));
        Assert.Equal(Vector2.Zero, control.VisualOffset);
    }

    [Fact]
    public void A_label_rises_and_sinks_with_its_button_while_the_press_area_stays()
    {
        var control = Build("button");
        var face = control.TargetGraphic!;
        var label = control.SceneObject.GetComponentsInChildren<Text>().Single();
        var (faceRest, labelRest) = (DrawnAt(face), DrawnAt(label));
        var pressArea = UiTestDriver.ScreenCenter(control);
        _host.PointerMove(pressArea);
        _host.Step();
        float lift = DrawnAt(face).Y - faceRest.Y;
        Assert.True(lift < 0);
        Assert.Equal(lift, DrawnAt(label).Y - labelRest.Y, 3);
        Assert.Equal(pressArea, UiTestDriver.ScreenCenter(control));
    }

    [Fact]
    public void The_mouse_arriving_is_announced_once_per_entry_and_never_for_disabled_or_hidden_controls()
    {
        Button live = null!, off = null!, hidden = null!;
        _host.LoadFixture(_ =>
        {
            var canvas = UiBuilder.Canvas("C");
            live = canvas.Button("Live", "LIVE").Size(300, 100).Pos(-400, 0).ButtonComponent!;
            off = canvas.Button("Off", "OFF").Size(300, 100).Pos(0, 0).ButtonComponent!;
            off.Interactable = false;
            var faded = canvas.Node("Faded");
            faded.Add<CanvasGroup>().Alpha = 0f;
            hidden = faded.Button("Hidden", "HIDDEN").Size(300, 100).Pos(400, 0).ButtonComponent!;
        });
        _host.Step();
        Track();

        var c = UiTestDriver.ScreenCenter(live);
        _host.PointerMove(c);
        _host.Step();
        // Moving about over it (its label included) for a while is still the one arrival.
        for (int i = 0; i < 10; i++) { _host.PointerMove(c + new Vector2(i * 3 - 15, i % 3)); _host.Step(); }
        Assert.Equal(["Live"], _arrivals);

        foreach (var b in new[] { off, hidden })
        {
            _host.PointerMove(UiTestDriver.ScreenCenter(b));
            _host.Step(3);
        }
        Assert.Equal(["Live"], _arrivals);

        // Leaving and coming back is a new arrival; pressing it adds none.
        _host.PointerMove(c);
        _host.Step();
        _host.Click(c);
        _host.Step();
        Assert.Equal(["Live", "Live"], _arrivals);

        // Keys pressing on-screen controls come as other pointers: no sound for those.
        Ui.PressVirtual(off.SceneObject);
        _host.Step();
        Ui.ReleaseVirtual();
        off.Interactable = true;
        Ui.PressVirtual(off.SceneObject);
        _host.Step();
        Ui.ReleaseVirtual();
        _host.Step();
        Assert.Equal(["Live", "Live"], _arrivals);
    }

    [Fact]
    public void Keys_moving_the_focus_announce_each_new_control_but_not_a_screen_opening()
    {
        _host.LoadFixture(_ =>
        {
            var canvas = UiBuilder.Canvas("Menu").Navigable();
            canvas.Button("A", "A").Size(200, 100).Pos(-300, 0).MainButton();
            canvas.Button("B", "B").Size(200, 100).Pos(0, 0);
            canvas.Button("C", "C").Size(200, 100).Pos(300, 0);
        });
        Track();
        _host.Step(3);
        Assert.Empty(_arrivals); // the main button takes the focus by itself, silently

        _host.TapKey(Key.Right); // the first key shows where the focus is
        _host.TapKey(Key.Right);
        _host.TapKey(Key.Right);
        _host.TapKey(Key.Right); // nothing further right: no move, no sound
        Assert.Equal(["B", "C"], _arrivals);
    }

    [Theory]
    [MemberData(nameof(AllIcons))]
    public void Every_icon_is_drawn_at_its_size_with_a_shape_inside(Icon icon)
    {
        foreach (int size in new[] { 32, 64, 128 })
        {
            var s = Sprites.Icon(icon, size);
            Assert.Equal((size, size), (s.Width, s.Height));
            int solid = 0, clear = 0;
            for (int i = 3; i < s.Pixels.Length; i += 4)
            {
                if (s.Pixels[i] > 200) solid++;
                else if (s.Pixels[i] == 0) clear++;
            }
            int all = size * size;
            // A shape, not an empty square or a filled one: some ink, some air, and not all one or the other.
            Assert.True(solid > all / 20, $"{icon} at {size}: only {solid} solid pixels");
            Assert.True(clear > all / 10, $"{icon} at {size}: only {clear} clear pixels");
            Assert.Same(s, Sprites.Icon(icon, size));
        }
    }

    public static TheoryData<Icon> AllIcons()
    {
        var data = new TheoryData<Icon>();
        foreach (var i in Enum.GetValues<Icon>()) data.Add(i);
        return data;
    }

    [Fact]
    public void Faces_draw_their_shadow_outside_the_rect_that_takes_the_pointer()
    {
        Button b = null!;
        _host.LoadFixture(_ => b = UiBuilder.Canvas("C").Button("B", "B").Size(300, 100).ButtonComponent!);
        _host.Step();
        var image = (Image)b.TargetGraphic!;
        var mesh = new List<UiVertex>();
        image.PopulateMesh(mesh);
        var r = image.RectTransform.Rect;
        Assert.Equal(r.Y - Sprites.FaceOutset.Y, mesh.Min(v => v.Position.Y), 3);
        Assert.Equal(r.YMax + Sprites.FaceOutset.W, mesh.Max(v => v.Position.Y), 3);
        // Just below the face, inside the shadow, the pointer finds nothing.
        var below = Vector2.Transform(new Vector2(r.Center.X, r.Y - Sprites.FaceOutset.Y / 2), image.RectTransform.LocalToScreen);
        Assert.Null(Ui.Raycast(below));
    }
}
