/*
 * Plays a level on a test host and checks the HUD by measuring rectangles in window pixels. Each
 * layout test brings the game to a screen, lets it settle, then asks Drawn for the graphics
 * painted that frame; LiveControls and TruckOnScreen derive the controls and the truck's
 * rectangle, and Overlaps compares them. Faults are gathered in a list, so one failure names all
 * the offenders for that size and device. The device matters because the last key or pointer input
 * decides which controls are shown. The remaining tests cover scaling, reaching the assists, and
 * the dots on the mini map.
 */
using System.Numerics;
using Crushfield.Game.Level;
using Crushfield.Game.Presentation;
using Crushfield.Game.Tests.Audit;
using Crushfield.Platform.AdsSdk;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Input;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.UI;
using SceneSnapshot = Crushfield.Game.Tests.Audit.SceneSnapshot;

namespace Crushfield.Game.Tests.Presentation;

/// <summary>
/// The driving HUD in play, measured on screen: what is drawn keeps off the middle of the
/// screen and off the truck, no two live controls share any pixels, and the assists stay
/// reachable by name and by Tab whichever device drives.
/// </summary>
public sealed class HudLayoutTests : IDisposable
{
    private static readonly string[] HudCanvases = ["ControlsCanvas", "MiniMap", "MissionCanvas"];
    private static readonly string[] Assists =
        ["CameraButton", "ResetButton", "TruckButton", "ControlsButton", "WeatherButton", "LookButton", "SkipLevelButton"];

    /// <summary>
    /// The ad settings are static and outlive a test. xUnit builds a new instance for each test
    /// case, so this captures the value before the body runs and Dispose puts it back.
    /// </summary>
    private readonly AdsSdkSettings _savedAds = AdsSdkSettings.Current;

    public void Dispose() => AdsSdkSettings.Current = _savedAds;

    /// <summary>
    /// Order matters here: the level is reached first, then one input picks the device, then time
    /// passes so nothing is measured halfway through a fade or camera move. The caller owns the
    /// returned host and must dispose it.
    /// </summary>
    private static TestHost Play(int width, int height, bool keys)
    {
        var host = new TestHost(width, height);
        AuditScreens.Named("level play").Reach(host);
        if (keys) host.TapKey(Key.Up);
        else host.PointerMove(new Vector2(width * 0.5f, 10));
        // The touch controls' fade and the chase camera's settling.
        host.StepSeconds(1.5f);
        return host;
    }

    /// <summary>
    /// Membership goes by the name of the topmost ancestor, so renaming a HUD canvas would silently
    /// drop its graphics from these checks. Anything under a WorldAnchor is left out and may
    /// therefore cross the middle or the truck.
    /// </summary>
    private static bool InHud(SceneObject o)
    {
        var root = o;
        while (root.Parent is not null) root = root.Parent;
        return HudCanvases.Contains(root.Name) && o.GetComponentInParent<WorldAnchor>() is null;
    }

    /// <summary>Every HUD graphic drawn this frame, with its visible window rectangle.</summary>
    private static List<(SceneObject Obj, UiRect Rect)> Drawn(TestHost host)
    {
        // Layout is brought up to date before the draw list is built, so the rectangles read below
        // belong to the state being drawn.
        var ui = UiModule.For(host.Engine);
        ui.UpdateLayout();
        var list = new List<(SceneObject, UiRect)>();
        foreach (var item in ui.BuildDrawList())
        {
            // An item at 1% opacity or less counts as not drawn, so a control that has faded out
            // but is still active raises no fault.
            if (item.Kind is not (UiDrawKind.Image or UiDrawKind.Text) || item.Color.A <= 0.01f) continue;
            if (item.Graphic is Text { Value.Length: 0 }) continue;
            var o = item.Graphic.SceneObject;
            if (!InHud(o)) continue;
            var r = item.Graphic.RectTransform.ScreenRect;
            // A clipped graphic counts only for the part left showing; if half a pixel or less
            // remains in either direction it is dropped below.
            if (item.Clip is { } clip) r = r.Intersect(clip);
            if (r.Width > 0.5f && r.Height > 0.5f) list.Add((o, r));
        }
        return list;
    }

    /// <summary>The controls a player can see: a selectable with at least one of its graphics drawn.</summary>
    private static List<Selectable> LiveControls(List<(SceneObject Obj, UiRect Rect)> drawn)
        => drawn.Select(d => d.Obj.GetComponentInParent<Selectable>())
            .OfType<Selectable>().Where(s => s.IsActiveAndEnabled).Distinct().ToList();

    /// <summary>The player truck's bounds as the chase camera sees them.</summary>
    private static UiRect TruckOnScreen(TestHost host)
    {
        var handler = GamePlayHandler.Instance!;
        var cam = handler.myMainCam!.SceneObject.GetComponent<Camera>()!;
        // Both start at the opposite extreme so that the first projected corner replaces them.
        // With no mesh to project they would stay inverted, which is why the layout test also
        // asserts a minimum truck size.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var r in handler.ActivePlayerCar!.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.SceneObject.ActiveInHierarchy || r.Mesh is null) continue;
            // Projecting the corners of each renderer's bounds gives a rectangle around boxes
            // rather than the exact outline, so the area the HUD must avoid is somewhat generous.
            foreach (var corner in RendererBounds.Corners(r))
            {
                var p = cam.WorldToScreenPoint(corner, host.Engine.ScreenWidth, host.Engine.ScreenHeight);
                // A point behind the camera has no meaningful screen position and would spoil the
                // minimum and maximum, so the test stops here.
                Assert.True(p.Z > 0, "part of the truck is behind the camera");
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
        }
        return UiRect.FromMinMax(min, max);
    }

    /// <summary>
    /// Both shared sides must exceed half a pixel, so neighbours may touch. Spans of 100 to 200 and
    /// 199.8 to 300 share 0.2 pixels and pass; 100 to 200 and 199 to 300 share a full pixel and
    /// overlap if their heights do too.
    /// </summary>
    private static bool Overlaps(UiRect a, UiRect b)
    {
        var shared = a.Intersect(b);
        return shared.Width > 0.5f && shared.Height > 0.5f;
    }

    private static string Show(SceneObject o, UiRect r) => $"{SceneSnapshot.PathOf(o)} ({r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0})";

    /// <summary>
    /// Runs at two window sizes with each device, because GasPedal is expected only when the
    /// pointer drives and the two sets of controls fill the screen differently.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, true)]
    [InlineData(1280, 720, false)]
    [InlineData(1920, 1080, true)]
    [InlineData(1920, 1080, false)]
    public void The_hud_keeps_off_the_middle_and_the_truck_and_no_two_live_controls_touch(int width, int height, bool keys)
    {
        using var host = Play(width, height, keys);
        var drawn = Drawn(host);
        var controls = LiveControls(drawn);
        // The driving controls the device in use shows, so the check is not vacuous.
        Assert.Contains(controls, c => c.SceneObject.Name == "PauseButton");
        Assert.Contains(controls, c => c.SceneObject.Name == "CameraButton");
        Assert.Equal(!keys, controls.Any(c => c.SceneObject.Name == "GasPedal"));

        // The middle is the central half of each side: at 1280x720 it spans 320 to 960 across and
        // 180 to 540 down.
        var middle = new UiRect(width / 4f, height / 4f, width / 2f, height / 2f);
        var truck = TruckOnScreen(host);
        Assert.True(truck.Width > 20 && truck.Height > 20, "the truck is not in view");
        var faults = new List<string>();
        foreach (var (o, r) in drawn)
        {
            if (Overlaps(r, middle)) faults.Add("covers the middle: " + Show(o, r));
            if (Overlaps(r, truck)) faults.Add("covers the truck: " + Show(o, r));
        }
        // Starting j after i compares each pair once and never a control with itself.
        for (int i = 0; i < controls.Count; i++)
            for (int j = i + 1; j < controls.Count; j++)
            {
                // Controls are compared by their whole rectangle, not by the graphics drawn in
                // them, so empty margins may not overlap either.
                var a = controls[i].RectTransform.ScreenRect;
                var b = controls[j].RectTransform.ScreenRect;
                if (Overlaps(a, b)) faults.Add($"overlap: {Show(controls[i].SceneObject, a)} and {Show(controls[j].SceneObject, b)}");
            }
        Assert.True(faults.Count == 0, $"{width}x{height} {(keys ? "keys" : "mouse")}, truck at ({truck.X:0},{truck.Y:0} {truck.Width:0}x{truck.Height:0}):\n  " + string.Join("\n  ", faults));
    }

    /// <summary>
    /// Walks the tutorial by calling its step methods directly instead of playing it, so that each
    /// hint can be measured without having to satisfy the step before.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, true)]
    [InlineData(1280, 720, false)]
    [InlineData(1920, 1080, true)]
    [InlineData(1920, 1080, false)]
    public void Every_tutorial_step_keeps_its_hint_off_the_middle_and_the_truck(int width, int height, bool keys)
    {
        using var host = new TestHost(width, height);
        AuditScreens.Named("level tutorial").Reach(host);
        // Keys the tutorial does not teach yet, so only the wording follows the device.
        if (keys) host.TapKey(Key.Down);
        else host.PointerMove(new Vector2(width * 0.5f, 10));
        host.StepSeconds(1f);
        var tutorial = TutorialScript._instance!;
        // The first entry does nothing because the tutorial already shows its opening hint; the
        // others move it on one step at a time, and their order is the step number used in the
        // messages.
        Action[] steps = [() => { }, tutorial.CallForBrake, tutorial.CallForRight, tutorial.CallForLeft, tutorial.CallForNos, tutorial.CallForShield];
        var middle = new UiRect(width / 4f, height / 4f, width / 2f, height / 2f);
        var faults = new List<string>();
        for (int step = 0; step < steps.Length; step++)
        {
            steps[step]();
            // Two frames let the newly called step appear before it is measured. The asserts below
            // then prove that a hint and the skip button were really drawn, so an empty screen
            // cannot pass.
            host.Step(2);
            var drawn = Drawn(host);
            Assert.Contains(drawn, d => d.Obj.Name.StartsWith("HintTutorial"));
            Assert.Contains(drawn, d => d.Obj.Name == "SkipTutorialButton");
            var truck = TruckOnScreen(host);
            foreach (var (o, r) in drawn)
            {
                if (Overlaps(r, middle)) faults.Add($"step {step} covers the middle: " + Show(o, r));
                if (Overlaps(r, truck)) faults.Add($"step {step} covers the truck: " + Show(o, r));
            }
        }
        Assert.True(faults.Count == 0, $"{width}x{height} {(keys ? "keys" : "mouse")}:\n  " + string.Join("\n  ", faults.Distinct()));
    }

    [Fact]
    public void The_hud_is_the_same_layout_at_every_16_by_9_size()
    {
        // Keeps only drawn objects that carry a Selectable themselves, keyed by scene path.
        // ToDictionary throws on a repeated key, so each path must be unique among them.
        static Dictionary<string, UiRect> Layout(int w, int h)
        {
            using var host = Play(w, h, keys: true);
            return Drawn(host).Where(d => d.Obj.GetComponent<Selectable>() is not null)
                .ToDictionary(d => SceneSnapshot.PathOf(d.Obj), d => d.Rect);
        }
        var small = Layout(1280, 720);
        var big = Layout(1920, 1080);
        Assert.Equal(small.Keys.Order(), big.Keys.Order());
        foreach (var (path, r) in small)
        {
            var b = big[path];
            // The scale between the sizes is 1920 / 1280 = 1.5, with two pixels of slack: a
            // control at X 100 in the small window must lie between 148 and 152 in the big one.
            Assert.InRange(b.X, r.X * 1.5f - 2, r.X * 1.5f + 2);
            Assert.InRange(b.Width, r.Width * 1.5f - 2, r.Width * 1.5f + 2);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_assist_is_pressable_by_name_and_reached_by_tab_and_wears_its_key_when_keys_drive(bool keys)
    {
        using var host = Play(1280, 720, keys);
        foreach (var name in Assists)
        {
            var button = UiTestDriver.Find<Button>(host, name);
            Assert.True(button is not null, $"no '{name}'");
            Assert.True(button!.IsInteractable() && UiTestDriver.IsReachable(host.Engine, button.RectTransform), $"'{name}' cannot be pressed");
        }
        // The camera and reset assists wear their keys while the keys drive, and only then.
        foreach (var (name, key) in new[] { ("CameraButton", "C"), ("ResetButton", "R") })
        {
            // The cap object exists with either device and only its CanvasGroup alpha changes, so
            // the check reads 1 or 0 rather than looking for a missing object.
            var cap = UiTestDriver.Find<RectTransform>(host, name)!.Transform.Find("KeyCap")!;
            Assert.Equal(keys ? 1f : 0f, cap.SceneObject.GetComponent<CanvasGroup>()!.Alpha);
            // With the cap the label keeps to its right, however long it is; without, it is centred like the other assists'.
            var button = UiTestDriver.Find<RectTransform>(host, name)!;
            var label = button.Transform.Find("Label")!.SceneObject.GetComponent<RectTransform>()!;
            // The centred case compares midpoints: for a button at X 100 and 200 wide the middle
            // is 200, so the label's middle must fall between 199.5 and 200.5.
            if (keys) Assert.False(Overlaps(RectTransform.Of(cap.SceneObject).ScreenRect, label.ScreenRect), $"'{name}' label runs under its key cap");
            else Assert.InRange(label.ScreenRect.X + label.ScreenRect.Width / 2 - (button.ScreenRect.X + button.ScreenRect.Width / 2), -0.5f, 0.5f);
            if (keys) Assert.Equal(key, cap.SceneObject.GetComponentInChildren<Text>()!.Value);
        }
        var nav = UiModule.For(host.Engine).Navigation;
        var reached = new HashSet<string>();
        // Forty presses leave ample room for the nine names expected below plus other focusable
        // controls. Names go into a set, so the order of focus and repeated visits do not matter.
        for (int i = 0; i < 40; i++)
        {
            host.TapKey(Key.Tab);
            if (nav.Focused is { } f) reached.Add(f.SceneObject.Name);
        }
        Assert.Empty(Assists.Append("PauseButton").Append("InfoButton").Except(reached));
    }

    [Fact]
    public void Enemies_far_beyond_the_walls_sit_on_the_map_edge_inside_the_outline()
    {
        using var host = Play(1280, 720, keys: true);
        var enemies = SceneObject.Tagged("Enemy").Where(e => e.ActiveInHierarchy).ToList();
        Assert.NotEmpty(enemies);
        var far = new[] { new Vector3(5000, 0, 0), new Vector3(-900, 0, 900), new Vector3(0, 0, -3000) };
        // Positions are dealt out in turn, so the first enemy gets X 5000 however many there are;
        // the east edge check at the end relies on that.
        for (int i = 0; i < enemies.Count; i++) enemies[i].Transform.Position = far[i % far.Length];
        host.StepSeconds(0.5f);

        var map = UiTestDriver.Find<MiniMapView>(host, "MiniMap")!;
        UiModule.For(host.Engine).UpdateLayout();
        var outline = map.OutlineRect!.ScreenRect;
        var dots = map.Area!.SceneObject.GetComponentsInChildren<Image>()
            .Where(img => img.SceneObject.ActiveInHierarchy && img.SceneObject.Name is "Dot" or "PlayerDot").ToList();
        // One dot for each enemy and one for the player, so a dot that was hidden instead of held
        // at the edge fails here.
        Assert.True(dots.Count >= enemies.Count + 1);
        foreach (var dot in dots)
        {
            var r = dot.RectTransform.ScreenRect;
            Assert.True(r.X >= outline.X - 0.5f && r.Y >= outline.Y - 0.5f && r.XMax <= outline.XMax + 0.5f && r.YMax <= outline.YMax + 0.5f,
                $"{dot.SceneObject.Name} at ({r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0}) outside the outline ({outline.X:0},{outline.Y:0} {outline.Width:0}x{outline.Height:0})");
        }
        // Beyond the east wall is on the east edge, not somewhere inside.
        var east = dots.Select(d => d.RectTransform.ScreenRect).Max(r => r.XMax);
        Assert.InRange(east, outline.XMax - 1f, outline.XMax + 0.5f);
    }
}
