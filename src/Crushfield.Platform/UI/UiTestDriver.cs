using System.Numerics;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;

namespace Crushfield.Platform.UI;

/// <summary>
/// Lets tests and headless bots use the UI the way a player does: find a control by object
/// name on the active canvases, and press it through the pointer input path (a press, a frame,
/// a release, a frame). Handlers are never called directly.
/// </summary>
public static class UiTestDriver
{
    /// <summary>Active canvases, topmost first.</summary>
    private static IEnumerable<Canvas> CanvasesTopFirst(Engine engine)
    {
        var ui = engine.GetService<UiModule>();
        if (ui is null) yield break;
        ui.UpdateLayout();
        var list = ui.Canvases.Where(c => c.IsActiveAndEnabled).ToList();
        for (int i = list.Count - 1; i >= 0; i--) yield return list[i];
    }

    /// <summary>The first active object with this name (topmost canvas first) carrying a <typeparamref name="T"/>.</summary>
    public static T? Find<T>(Engine engine, string name) where T : class
    {
        foreach (var canvas in CanvasesTopFirst(engine))
        {
            var found = Search<T>(canvas.SceneObject, name);
            if (found is not null) return found;
        }
        return null;
    }

    public static T? Find<T>(TestHost host, string name) where T : class => Find<T>(host.Engine, name);

    private static T? Search<T>(SceneObject o, string name) where T : class
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.Name == name && o.GetComponent<T>() is { } hit) return hit;
        foreach (var child in o.Transform.Children)
        {
            var r = Search<T>(child.SceneObject, name);
            if (r is not null) return r;
        }
        return null;
    }

    /// <summary>Names of the interactable buttons now on screen (what a bot may press).</summary>
    public static List<string> VisibleButtons(Engine engine)
    {
        var names = new List<string>();
        foreach (var canvas in CanvasesTopFirst(engine))
            foreach (var b in canvas.SceneObject.GetComponentsInChildren<Button>())
                if (b.IsInteractable() && IsReachable(engine, b.RectTransform)) names.Add(b.SceneObject.Name);
        return names;
    }

    /// <summary>Window-pixel centre of a UI object.</summary>
    public static Vector2 ScreenCenter(Component c) => RectTransform.Of(c.SceneObject).ScreenCenter;

    /// <summary>Whether a press at the rect's centre would reach it (nothing covers it).</summary>
    public static bool IsReachable(Engine engine, RectTransform rt)
    {
        var ui = engine.GetService<UiModule>();
        if (ui is null) return false;
        var hit = ui.Raycast(rt.ScreenCenter)?.SceneObject;
        for (var o = hit; o is not null; o = o.Parent)
            if (ReferenceEquals(o, rt.SceneObject)) return true;
        return false;
    }

    /// <summary>
    /// Clicks the named control (a button, toggle, input field or any object with a rect) at
    /// its centre. Throws when no such active object exists; returns whether the press reached it.
    /// </summary>
    public static bool Click(TestHost host, string name)
    {
        var rt = Find<RectTransform>(host, name) ?? throw new InvalidOperationException($"no active UI object named '{name}'");
        return Click(host, rt);
    }

    public static bool Click(TestHost host, Component target)
    {
        var rt = RectTransform.Of(target.SceneObject);
        host.Engine.GetService<UiModule>()?.UpdateLayout();
        bool reachable = IsReachable(host.Engine, rt);
        host.Click(rt.ScreenCenter);
        return reachable;
    }

    /// <summary>Presses and holds the pointer on a control (pedals); release with <see cref="Release"/>.</summary>
    public static void Press(TestHost host, string name)
    {
        var rt = Find<RectTransform>(host, name) ?? throw new InvalidOperationException($"no active UI object named '{name}'");
        host.Engine.GetService<UiModule>()?.UpdateLayout();
        host.PointerDown(rt.ScreenCenter);
        host.Step();
    }

    public static void Release(TestHost host)
    {
        host.PointerUp();
        host.Step();
    }

    /// <summary>Drags the pointer from one window pixel to another over a number of frames.</summary>
    public static void Drag(TestHost host, Vector2 from, Vector2 to, int steps = 6)
    {
        steps = Math.Max(1, steps);
        host.PointerDown(from);
        host.Step();
        for (int i = 1; i <= steps; i++)
        {
            host.PointerMove(Vector2.Lerp(from, to, i / (float)steps));
            host.Step();
        }
        host.PointerUp();
        host.Step();
    }

    /// <summary>Drags from the centre of the named object by a window-pixel offset (y down).</summary>
    public static void Drag(TestHost host, string name, Vector2 offset, int steps = 6)
    {
        var rt = Find<RectTransform>(host, name) ?? throw new InvalidOperationException($"no active UI object named '{name}'");
        host.Engine.GetService<UiModule>()?.UpdateLayout();
        var from = rt.ScreenCenter;
        Drag(host, from, from + offset, steps);
    }

    /// <summary>Drags a slider's handle to a normalised position along its track.</summary>
    public static void DragSlider(TestHost host, string name, float normalized)
    {
        var s = Find<Slider>(host, name) ?? throw new InvalidOperationException($"no active slider named '{name}'");
        host.Engine.GetService<UiModule>()?.UpdateLayout();
        var from = s.HandleRect is not null ? s.HandleRect.ScreenCenter : s.RectTransform.ScreenCenter;
        var track = s.HandleRect?.ParentRect ?? s.RectTransform;
        var r = track.Rect;
        bool horizontal = s.Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        bool reversed = s.Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        float n = reversed ? 1 - normalized : normalized;
        var local = horizontal ? new Vector2(r.X + r.Width * n, r.Center.Y) : new Vector2(r.Center.X, r.Y + r.Height * n);
        var to = Vector2.Transform(local, track.LocalToScreen);
        Drag(host, from, to);
    }

    /// <summary>Types text into the focused input field over one frame.</summary>
    public static void Type(TestHost host, string text)
    {
        host.Input.AddTypedText(text);
        host.Step();
    }

    /// <summary>Turns the mouse wheel over a window pixel (positive = away from the user, scrolling up).</summary>
    public static void Scroll(TestHost host, Vector2 at, float notches)
    {
        host.PointerMove(at);
        host.Input.ScrollDelta = notches;
        host.Step();
    }
}
