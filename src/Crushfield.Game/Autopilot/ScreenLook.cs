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
        foreach (var c in Controls(name))
            if (CanPress(c)) return c;
        return null;
    }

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
        var canvases = Ui?.Canvases;
        if (canvases is null) return null;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            if (!canvases[i].IsActiveAndEnabled) continue;
            var hit = Search(canvases[i].SceneObject, name, null);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>
    /// Every active control with this name, topmost canvas first. The list is reused by the next
    /// call: looked at every frame, it must not make garbage.
    /// </summary>
    public List<Selectable> Controls(string name)
    {
        _found.Clear();
        _controls.Clear();
        var canvases = Ui?.Canvases;
        if (canvases is null) return _controls;
        for (int i = canvases.Count - 1; i >= 0; i--)
            if (canvases[i].IsActiveAndEnabled) Search(canvases[i].SceneObject, name, _found);
        foreach (var o in _found)
            if (o.GetComponent<Selectable>() is { } c) _controls.Add(c);
        return _controls;
    }

    private readonly List<SceneObject> _found = new();
    private readonly List<Selectable> _controls = new();

    /// <summary>Names of the buttons a player could press now, for log lines.</summary>
    public string Describe() => string.Join(", ", UiTestDriver.VisibleButtons(engine));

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
