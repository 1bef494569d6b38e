using Crushfield.Platform.AdsSdk;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.UI;
using Xunit.Abstractions;

namespace Crushfield.Game.Tests.Audit;

/// <summary>
/// Every screen at three window sizes: what is drawn stays inside the window, and no control
/// lies over another where the pointer would reach it.
/// Rules: a drawn graphic counts with its visible part only (clipped by its scroll view or mask,
/// skipped when fully transparent); labels that follow a 3D object are exempt from the window
/// check, and so is a non-interactive backdrop spanning the whole width or height (a bleed past
/// the edge cannot be seen). Decorative graphics (backgrounds, cards, badges, labels) may overlap anything. Two
/// controls (buttons, sliders, toggles, input fields; neither inside the other) must not overlap
/// when a press in the shared area reaches one of them and the other is not held under a
/// modal layer: a full-window blocking panel (or full-screen ad) above it, or something else
/// than the two taking its own centre. A control the pointer reaches must not be drawn over by
/// an opaque image that lets presses through (the player would press something unseen).
/// The ad network's banners are placed and sized by the network, not by these screens: where
/// they cover a control it is written to the test output, not failed.
/// </summary>
public sealed class LayoutAuditTests(ITestOutputHelper output) : IDisposable
{
    private readonly AdsSdkSettings _savedAds = AdsSdkSettings.Current;

    public void Dispose() => AdsSdkSettings.Current = _savedAds;

    public static TheoryData<string, int, int> Cases()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var s in AuditScreens.All)
            foreach (var (w, h) in new[] { (1280, 720), (1920, 1080), (1024, 768) })
                data.Add(s.Name, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Nothing_falls_off_screen_or_covers_a_control(string screenName, int width, int height)
    {
        using var host = new TestHost(width, height);
        AuditScreens.Named(screenName).Reach(host);
        var all = Check(host);
        var faults = all.Where(f => !f.Contains(BannerPath, StringComparison.Ordinal)).ToList();
        foreach (var f in all.Except(faults)) output.WriteLine("ad banner: " + f);
        Assert.True(faults.Count == 0, $"'{screenName}' at {width}x{height}:\n  " + string.Join("\n  ", faults));
    }

    [Fact]
    public void Off_screen_and_overlapping_controls_are_found_but_not_under_a_modal_dim()
    {
        using var host = new TestHost(1280, 720);
        SceneObject? popUp = null;
        host.LoadFixture(_ =>
        {
            var canvas = UiBuilder.Canvas("Canvas");
            canvas.Button("Edge", "EDGE").Anchor(AnchorPreset.Right).Size(300, 100).Pos(100, 0);
            canvas.Button("Under", "UNDER").Size(300, 100).Pos(-300, 0);
            canvas.Button("Over", "OVER").Size(300, 100).Pos(-200, 40);
            // A pop-up over a dimmed screen may sit on top of the buttons it hides.
            var dim = UiBuilder.Canvas("PopUp", 5).Panel("Dim", UiTheme.Dim);
            dim.Button("Ok", "OK").Size(300, 100).Pos(-300, 0);
            popUp = dim.Object;
            popUp.SetActive(false);
        });
        host.Step();
        var faults = Check(host);
        Assert.Contains(faults, f => f.StartsWith("off screen: Canvas[0]/Edge[0] ", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.StartsWith("overlap: Canvas[0]/Over[2] over Canvas[0]/Under[1]", StringComparison.Ordinal));

        popUp!.SetActive(true);
        host.Step();
        Assert.DoesNotContain(Check(host), f => f.StartsWith("overlap", StringComparison.Ordinal));
    }

    private const string BannerPath = "AdNetworkOverlay[0]/Banner";

    internal static List<string> Check(TestHost host)
    {
        var engine = host.Engine;
        var ui = UiModule.For(engine);
        ui.UpdateLayout();
        var window = new UiRect(0, 0, engine.ScreenWidth, engine.ScreenHeight);
        var faults = new List<string>();

        var drawn = new HashSet<SceneObject>();
        var order = new List<(SceneObject Obj, UiRect Rect, bool Opaque)>();
        foreach (var item in ui.BuildDrawList())
        {
            if (item.Kind is not (UiDrawKind.Image or UiDrawKind.Text) || item.Color.A <= 0.01f) continue;
            var o = item.Graphic.SceneObject;
            if (item.Graphic is Text { Value.Length: 0 }) continue;
            var r = item.Graphic.RectTransform.ScreenRect;
            if (item.Clip is { } clip) r = r.Intersect(clip);
            if (r.Width <= 0.5f || r.Height <= 0.5f) continue;
            drawn.Add(o);
            order.Add((o, r, item.Kind == UiDrawKind.Image && item.Color.A >= 0.85f));
            if (o.GetComponentInParent<WorldAnchor>() is not null) continue;
            bool backdrop = o.GetComponentInParent<Selectable>() is null
                && ((r.X <= 1 && r.XMax >= window.XMax - 1) || (r.Y <= 1 && r.YMax >= window.YMax - 1));
            if (backdrop) continue;
            if (r.X < window.X - 1 || r.Y < window.Y - 1 || r.XMax > window.XMax + 1 || r.YMax > window.YMax + 1)
                faults.Add($"off screen: {SceneSnapshot.PathOf(o)} at {Show(r)}");
        }

        var controls = ui.Canvases.Where(c => c.IsActiveAndEnabled)
            .SelectMany(c => c.SceneObject.GetComponentsInChildren<Selectable>())
            .Where(s => s.IsActiveAndEnabled && IsDrawn(s.SceneObject, drawn))
            .ToList();
        foreach (var c in controls)
        {
            if (!UiTestDriver.IsReachable(engine, c.RectTransform)) continue;
            var centre = c.RectTransform.ScreenCenter;
            int last = order.FindLastIndex(d => d.Obj == c.SceneObject || IsAncestor(c.SceneObject, d.Obj));
            if (last < 0) continue;
            for (int k = last + 1; k < order.Count; k++)
            {
                var d = order[k];
                if (!d.Opaque || !d.Rect.Contains(centre) || IsAncestor(d.Obj, c.SceneObject)) continue;
                faults.Add($"hidden: {SceneSnapshot.PathOf(c.SceneObject)} under {SceneSnapshot.PathOf(d.Obj)}");
                break;
            }
        }
        for (int i = 0; i < controls.Count; i++)
            for (int j = i + 1; j < controls.Count; j++)
            {
                var a = controls[i];
                var b = controls[j];
                if (IsAncestor(a.SceneObject, b.SceneObject) || IsAncestor(b.SceneObject, a.SceneObject)) continue;
                var shared = a.RectTransform.ScreenRect.Intersect(b.RectTransform.ScreenRect);
                if (shared.Width <= 2 || shared.Height <= 2) continue;
                var top = Owner(ui.Raycast(shared.Center)?.SceneObject, a, b);
                if (top is null) continue;
                var under = ReferenceEquals(top, a) ? b : a;
                if (UnderModal(top, under, window)) continue;
                var underHit = ui.Raycast(under.RectTransform.ScreenCenter)?.SceneObject;
                if (Owner(underHit, a, b) is null) continue;
                faults.Add($"overlap: {SceneSnapshot.PathOf(top.SceneObject)} over {SceneSnapshot.PathOf(under.SceneObject)} by {Show(shared)}");
            }
        return faults;
    }

    /// <summary>Whether the top control sits on a full-window blocking layer the other is not part of.</summary>
    private static bool UnderModal(Selectable top, Selectable under, UiRect window)
    {
        for (var x = top.SceneObject; x is not null; x = x.Parent)
        {
            if (IsAncestor(x, under.SceneObject)) return false;
            var r = RectTransform.Of(x).ScreenRect;
            bool full = r.X <= 1 && r.Y <= 1 && r.XMax >= window.XMax - 1 && r.YMax >= window.YMax - 1;
            if (full && x.GetComponent<Graphic>() is { RaycastTarget: true }) return true;
        }
        return false;
    }

    private static bool IsDrawn(SceneObject o, HashSet<SceneObject> drawn)
    {
        if (drawn.Contains(o)) return true;
        foreach (var child in o.Transform.Children)
            if (child.SceneObject.ActiveSelf && IsDrawn(child.SceneObject, drawn)) return true;
        return false;
    }

    private static bool IsAncestor(SceneObject maybeParent, SceneObject o)
    {
        for (var x = o.Parent; x is not null; x = x.Parent)
            if (ReferenceEquals(x, maybeParent)) return true;
        return false;
    }

    /// <summary>Which of the two controls a hit object belongs to, if either.</summary>
    private static Selectable? Owner(SceneObject? hit, Selectable a, Selectable b)
    {
        for (var x = hit; x is not null; x = x.Parent)
        {
            if (ReferenceEquals(x, a.SceneObject)) return a;
            if (ReferenceEquals(x, b.SceneObject)) return b;
        }
        return null;
    }

    private static string Show(UiRect r) => $"({r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0})";
}
