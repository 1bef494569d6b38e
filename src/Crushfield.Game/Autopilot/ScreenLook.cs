using System.Globalization;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Autopilot;

/// <summary>
/// What is on screen, the way a player sees it: buttons found by name on the active canvases,
/// pressable only when interactable and not covered by anything in front.
/// </summary>
internal sealed class ScreenLook(Engine engine)
{
    private UiModule? Ui => engine.GetService<UiModule>();
    private bool _laidOut;

    /// <summary>Starts a new look: the layout is brought up to date before the first reachability test.</summary>
    public void Refresh() => _laidOut = false;

    /// <summary>The topmost pressable control (button, input field...) with this name, or null.</summary>
    public Selectable? Pressable(string name)
    {
        // Asked several times every frame while driving: one kept list, no new ones.
        _found.Clear();
        foreach (var canvas in CanvasesTopFirst()) Search(canvas.SceneObject, name, _found);
        foreach (var o in _found)
            if (o.GetComponent<Selectable>() is { } c && CanPress(c)) return c;
        return null;
    }

    private readonly List<SceneObject> _found = new();

    /// <summary>The control on this object when it can be pressed now.</summary>
    public Selectable? Pressable(SceneObject? obj)
    {
        if (obj is null || !obj.IsAlive || !obj.ActiveInHierarchy) return null;
        var c = obj.GetComponent<Selectable>();
        return c is not null && CanPress(c) ? c : null;
    }

    /// <summary>Interactable, and a press at its centre would reach it rather than something in front.</summary>
    public bool CanPress(Selectable c)
    {
        if (!c.IsAlive || !c.IsInteractable() || c.SceneObject.GetComponent<RectTransform>() is not { } rt) return false;
        if (!_laidOut) { Ui?.UpdateLayout(); _laidOut = true; }
        return UiTestDriver.IsReachable(engine, rt);
    }

    /// <summary>Whether an active object with this name is on any active canvas.</summary>
    public bool Shown(string name) => Find(name) is not null;

    public SceneObject? Find(string name)
    {
        foreach (var canvas in CanvasesTopFirst())
        {
            var hit = Search(canvas.SceneObject, name, null);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>Every active control with this name, topmost canvas first.</summary>
    public List<Selectable> Controls(string name)
    {
        var list = new List<SceneObject>();
        foreach (var canvas in CanvasesTopFirst()) Search(canvas.SceneObject, name, list);
        var controls = new List<Selectable>(list.Count);
        foreach (var o in list)
            if (o.GetComponent<Selectable>() is { } c) controls.Add(c);
        return controls;
    }

    /// <summary>Names of the buttons a player could press now, for log lines.</summary>
    public string Describe() => string.Join(", ", UiTestDriver.VisibleButtons(engine));

    private CanvasesTopFirstEnumerable CanvasesTopFirst() => new(Ui?.Canvases);

    /// <summary>The active canvases, topmost first, walked without an enumerator object.</summary>
    private readonly struct CanvasesTopFirstEnumerable(IReadOnlyList<Canvas>? list)
    {
        public Enumerator GetEnumerator() => new(list);

        public struct Enumerator(IReadOnlyList<Canvas>? list)
        {
            private int _i = list?.Count ?? 0;
            public readonly Canvas Current => list![_i];

            public bool MoveNext()
            {
                if (list is null) return false;
                while (--_i >= 0)
                    if (list[_i].IsActiveAndEnabled) return true;
                return false;
            }
        }
    }

    private static SceneObject? Search(SceneObject o, string name, List<SceneObject>? all)
    {
        if (!o.IsAlive || !o.ActiveInHierarchy) return null;
        if (o.Name == name)
        {
            if (all is null) return o;
            all.Add(o);
        }
        foreach (var child in o.Transform.Children)
        {
            var hit = Search(child.SceneObject, name, all);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>A number as a text shows it, with or without thousands separators; null when it is not one.</summary>
    public static int? Number(Text? text)
    {
        if (text is null) return null;
        return int.TryParse(text.Value.Trim(), NumberStyles.AllowThousands | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v)
            ? v : null;
    }
}
