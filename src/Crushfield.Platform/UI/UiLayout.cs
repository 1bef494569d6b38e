using System.Numerics;
using Crushfield.Platform.Objects;

namespace Crushfield.Platform.UI;

/// <summary>
/// Places every active canvas and its rects, remembers what was placed in drawing order (with
/// canvas-group alpha, raycast blocking and mask clips) and finds the topmost graphic under a point.
/// </summary>
internal sealed class UiLayout
{
    public readonly record struct Element(RectTransform Rect, Graphic? Graphic, float Alpha, bool Blocks, UiRect? Clip, Canvas Canvas, Selectable? Owner);

    private readonly UiModule _ui;
    private readonly List<Element> _elements = new();

    public UiLayout(UiModule ui) => _ui = ui;

    /// <summary>What the last layout placed, parents before children, canvases in sort order.</summary>
    public List<Element> Elements => _elements;

    /// <summary>Places every active canvas and its rects for the current window size.</summary>
    public void UpdateLayout()
    {
        _elements.Clear();
        foreach (var canvas in _ui.SortedCanvases())
        {
            if (!canvas.IsActiveAndEnabled) continue;
            if (IsNested(canvas)) continue;
            canvas.Place();
            Visit(canvas.RectTransform, canvas, 1f, true, null, true, null);
        }
    }

    private static bool IsNested(Canvas c) => !c.IsRootCanvas;

    private void Visit(RectTransform rt, Canvas canvas, float alpha, bool blocks, UiRect? clip, bool isRoot, Selectable? owner)
    {
        var obj = rt.SceneObject;
        var roles = rt.Roles.For(obj);
        if (!isRoot) rt.Refresh();
        if (roles.Anchor is { Enabled: true } anchor)
        {
            if (!anchor.Apply()) return;
            rt.Refresh();
        }
        if (roles.Group is { } group)
        {
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
            blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
        }
        roles.Fitter?.Fit();
        roles.Layout?.Arrange();
        roles.Slider?.UpdateVisuals();
        // What those did may have changed the object's components.
        roles = roles.For(obj);

        if (roles.Masks)
        {
            var r = rt.ScreenRect;
            clip = clip is { } c ? c.Intersect(r) : r;
        }
        var graphic = roles.Graphic;
        // Everything inside a control (or drawn with it) rises and sinks with it.
        owner = roles.Selectable ?? roles.DrawnWith?.Control ?? owner;
        _elements.Add(new Element(rt, graphic is { Enabled: true } ? graphic : null, alpha, blocks, clip, canvas, owner));

        var children = rt.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!child.ActiveSelf || !child.IsAlive) continue;
            var crt = child.GetComponent<RectTransform>();
            if (crt is null)
            {
                // Plain containers inside a canvas fill their parent.
                crt = child.AddComponent<RectTransform>();
                crt.SetAnchors(AnchorPreset.Stretch);
                crt.SizeDelta = Vector2.Zero;
                crt.AnchoredPosition = Vector2.Zero;
            }
            Visit(crt, canvas, alpha, blocks, clip, false, owner);
        }
        // Content that shrank (items removed) must not leave the viewport half empty.
        if (rt.Roles.For(obj).Scroll is { Enabled: true } scroll) scroll.Clamp();
    }

    /// <summary>The topmost graphic that catches the pointer at a window pixel, or null.</summary>
    public Graphic? Raycast(Vector2 windowPixel)
    {
        for (int i = _elements.Count - 1; i >= 0; i--)
        {
            var e = _elements[i];
            if (e.Graphic is null || !e.Graphic.RaycastTarget || !e.Blocks) continue;
            if (!e.Rect.SceneObject.ActiveInHierarchy || !e.Graphic.IsActiveAndEnabled) continue;
            if (e.Clip is { } c && !c.Contains(windowPixel)) continue;
            if (e.Rect.ContainsScreenPoint(windowPixel)) return e.Graphic;
        }
        return null;
    }
}
