using Crushfield.Platform.AdsSdk;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.UI;
using Xunit.Abstractions;

namespace Crushfield.Game.Tests.Audit;

/// <summary>
/// Walks every screen and presses every control through the pointer, each in a fresh host reached
/// the same way. A press counts as doing something when the game afterwards differs from a twin
/// host that reached the same screen and only let the same frames pass. Sliders, toggles and input
/// fields must change something beyond their own value and label.
/// </summary>
public sealed class ButtonAuditTests(ITestOutputHelper output) : IDisposable
{
    // Frames from the press to the comparison: enough for a delayed panel switch or a load request.
    private const int Frames = 40;

    private readonly AdsSdkSettings _savedAds = AdsSdkSettings.Current;

    public void Dispose() => AdsSdkSettings.Current = _savedAds;

    public static TheoryData<string> Screens()
    {
        var data = new TheoryData<string>();
        foreach (var s in AuditScreens.All) data.Add(s.Name);
        return data;
    }

    internal sealed record Control(string Path, string Name, string Kind, bool Interactable, bool Reachable);

    internal static List<Control> Controls(TestHost host)
    {
        var ui = UiModule.For(host.Engine);
        ui.UpdateLayout();
        var list = new List<Control>();
        foreach (var canvas in ui.Canvases.Where(c => c.IsActiveAndEnabled))
            foreach (var s in canvas.SceneObject.GetComponentsInChildren<Selectable>())
            {
                if (!s.IsActiveAndEnabled) continue;
                list.Add(new Control(SceneSnapshot.PathOf(s.SceneObject), s.SceneObject.Name, s.GetType().Name,
                    s.IsInteractable(), UiTestDriver.IsReachable(host.Engine, s.RectTransform)));
            }
        return list;
    }

    private static Selectable? FindByPath(TestHost host, string path)
    {
        foreach (var canvas in UiModule.For(host.Engine).Canvases)
            foreach (var s in canvas.SceneObject.GetComponentsInChildren<Selectable>())
                if (SceneSnapshot.PathOf(s.SceneObject) == path) return s;
        return null;
    }

    /// <summary>Uses a control as a player would and returns the frames that took.</summary>
    private static int Use(TestHost host, Selectable s)
    {
        switch (s)
        {
            case Slider slider:
                var name = slider.SceneObject.Name;
                UiTestDriver.DragSlider(host, name, slider.NormalizedValue > 0.5f ? 0.1f : 0.9f);
                return 8;
            case InputField:
                UiTestDriver.Click(host, s);
                UiTestDriver.Type(host, "Zed");
                host.TapKey(Platform.Input.Key.Enter);
                return 5;
            default:
                UiTestDriver.Click(host, s);
                return 2;
        }
    }

    /// <summary>Reaches the screen, lists its controls, lets the press's frames pass untouched.</summary>
    private static (SceneSnapshot Snap, List<Control> Controls) Idle(AuditScreen screen)
    {
        using var host = new TestHost();
        screen.Reach(host);
        var controls = Controls(host);
        host.Step(Frames);
        return (SceneSnapshot.Take(host), controls);
    }

    private static bool IsHeld(Selectable s)
        => s.SceneObject.GetComponent<Crushfield.Game.Presentation.TouchControlButton>() is not null || s is Button { Pressed.HasSubscribers: true };

    /// <summary>
    /// Reaches the screen, uses the controls on the path in order, lets the frames pass; null
    /// when a control on the path is gone or cannot be pressed by then.
    /// </summary>
    private static SceneSnapshot? Pressed(AuditScreen screen, params string[] paths)
    {
        using var host = new TestHost();
        screen.Reach(host);
        int used = 0;
        for (int i = 0; i < paths.Length; i++)
        {
            UiModule.For(host.Engine).UpdateLayout();
            var target = FindByPath(host, paths[i]);
            if (target is null || !target.IsActiveAndEnabled || !target.IsInteractable()
                || !UiTestDriver.IsReachable(host.Engine, target.RectTransform)) return null;
            if (i == paths.Length - 1 && IsHeld(target))
            {
                // Driving controls act while held: the truck is read with the control still down.
                UiModule.For(host.Engine).UpdateLayout();
                host.PointerDown(target.RectTransform.ScreenCenter);
                host.Step(Math.Max(1, Frames * paths.Length - used));
                var held = SceneSnapshot.Take(host);
                host.PointerUp();
                host.Step();
                return held;
            }
            used += Use(host, target);
            // Each press gets its own share of frames, so a second press meets a settled screen.
            int share = Frames * (i + 1) - used;
            if (i < paths.Length - 1 && share > 0) { host.Step(share); used += share; }
        }
        host.Step(Math.Max(0, Frames * paths.Length - used));
        return SceneSnapshot.Take(host);
    }

    /// <summary>
    /// A control may rightly do nothing until something else changed: a choice already chosen,
    /// a cancel with nothing to cancel. It passes when, after another control of the screen,
    /// pressing it changes the game compared with that other control alone.
    /// </summary>
    private string? WorksAfterAnother(AuditScreen screen, Control c, List<Control> all, HashSet<string> noise)
    {
        // Nearest first: siblings, then the rest of the same panel.
        var others = all.Where(o => o.Path != c.Path && o.Interactable && o.Reachable && !o.Path.StartsWith("AdNetworkOverlay", StringComparison.Ordinal))
            .OrderByDescending(o => CommonPrefix(o.Path, c.Path)).Take(6);
        foreach (var other in others)
        {
            var alone = PressedAlone(screen, other.Path);
            var both = Pressed(screen, other.Path, c.Path);
            if (alone is null || both is null) continue;
            if (SceneSnapshot.Diff(alone, both, noise.Contains).Count > 0) return other.Name;
        }
        return null;
    }

    /// <summary>The other control alone, compared at the frame the pair would be.</summary>
    private static SceneSnapshot? PressedAlone(AuditScreen screen, string path)
    {
        using var host = new TestHost();
        screen.Reach(host);
        var target = FindByPath(host, path);
        if (target is null) return null;
        int used = Use(host, target);
        host.Step(Math.Max(0, Frames * 2 - used));
        return SceneSnapshot.Take(host);
    }

    private static int CommonPrefix(string a, string b)
    {
        int n = 0;
        while (n < a.Length && n < b.Length && a[n] == b[n]) n++;
        return n;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_control_on_the_screen_does_something(string screenName)
    {
        var dead = DeadControls(AuditScreens.Named(screenName));
        Assert.True(dead.Count == 0, $"controls on '{screenName}' that do nothing:\n  " + string.Join("\n  ", dead));
    }

    [Fact]
    public void A_button_without_an_effect_is_reported_and_a_chosen_choice_is_not()
    {
        var screen = new AuditScreen("fixture", h => h.LoadFixture(_ =>
        {
            var canvas = UiBuilder.Canvas("Canvas");
            canvas.Button("Live", "LIVE", () => Platform.Storage.Prefs.SetInt("pressed", 1)).Pos(-400, 0);
            canvas.Button("Dead", "DEAD", () => { }).Pos(0, 0);
            var choices = canvas.Child("Choices").Pos(400, 0);
            // Picking the already picked choice changes nothing, yet the choice works.
            choices.Button("A", "A", () => Platform.Storage.Prefs.SetInt("pick", 0)).Pos(0, 150);
            choices.Button("B", "B", () => Platform.Storage.Prefs.SetInt("pick", 1)).Pos(0, -150);
            Platform.Storage.Prefs.SetInt("pick", 0);
        }));
        var dead = DeadControls(screen);
        Assert.Equal("Dead", Assert.Single(dead).Split(' ')[0]);
    }

    private List<string> DeadControls(AuditScreen screen)
    {
        var (idle, controls) = Idle(screen);
        var (idle2, _) = Idle(screen);
        // Whatever differs between two idle twins is the game's own motion, not a press.
        var noise = SceneSnapshot.Diff(idle, idle2).ToHashSet();
        if (noise.Count > 0) output.WriteLine($"ignored as motion: {string.Join(", ", noise.Take(12))}{(noise.Count > 12 ? " ..." : "")}");

        var dead = new List<string>();
        foreach (var c in controls)
        {
            if (!c.Interactable) { output.WriteLine($"skipped, not interactable: {c.Name} ({c.Path})"); continue; }
            if (!c.Reachable) { output.WriteLine($"skipped, covered: {c.Name} ({c.Path})"); continue; }
            if (c.Path.StartsWith("AdNetworkOverlay[0]/Banner", StringComparison.Ordinal))
            {
                // A banner's click belongs to the ad network (it raises the banner's clicked event).
                output.WriteLine($"skipped, ad network's banner: {c.Name}");
                continue;
            }
            // A value control's own value and label do not count as an effect.
            bool ownValue(string k) => c.Kind is nameof(Slider) or nameof(Toggle) or nameof(InputField)
                && (k.EndsWith(":" + c.Path) || k.Contains(":" + c.Path + "/"));
            var pressed = Pressed(screen, c.Path);
            Assert.True(pressed is not null, $"{c.Path} cannot be pressed in a twin host");
            var changed = SceneSnapshot.Diff(idle, pressed!, k => noise.Contains(k) || ownValue(k));
            if (changed.Count == 0 && WorksAfterAnother(screen, c, controls, noise) is { } first)
            {
                output.WriteLine($"{c.Name}: nothing to do yet; it works after {first}");
                continue;
            }
            if (changed.Count == 0) dead.Add($"{c.Name} ({c.Kind}, {c.Path})");
            else output.WriteLine($"{c.Name}: {string.Join(", ", changed.Take(4))}");
        }
        return dead;
    }
}
