using System.Numerics;
using Crushfield.Platform.Rendering;

namespace Crushfield.Platform.UI;

public enum UiDrawKind { Image, Text, Caret, SelectionFrame }

/// <summary>
/// One thing to draw: a graphic, how its local units map to window pixels, its colour with
/// canvas-group alpha applied, and the clip rect (window pixels, top-left origin) if any.
/// </summary>
public readonly record struct UiDrawItem(UiDrawKind Kind, Graphic Graphic, Matrix3x2 LocalToScreen, Color Color, UiRect? Clip, Canvas Canvas);

/// <summary>Turns the laid-out canvases into the list of things to draw, in order.</summary>
internal sealed class UiDrawList
{
    private readonly UiModule _ui;
    private readonly UiLayout _layout;
    private readonly UiNavigation _navigation;
    private readonly List<UiDrawItem> _draw = new();

    public UiDrawList(UiModule ui, UiLayout layout, UiNavigation navigation)
    {
        _ui = ui;
        _layout = layout;
        _navigation = navigation;
    }

    /// <summary>
    /// Lays out again (the frame's updates may have moved things) and lists what to draw, canvas
    /// by canvas in sort order, parents before children.
    /// </summary>
    public IReadOnlyList<UiDrawItem> Build()
    {
        _ui.UpdateLayout();
        _navigation.Refresh();
        foreach (var s in _ui.Selectables.ToArray()) if (s.IsAlive) s.ApplyTint();
        _draw.Clear();
        foreach (var e in _layout.Elements)
        {
            var g = e.Graphic;
            if (g is null || e.Alpha <= 0) continue;
            var color = g.DrawColor;
            color = color with { A = color.A * e.Alpha };
            if (color.A <= 0.001f) continue;
            if (e.Clip is { Width: <= 0 } or { Height: <= 0 }) continue;
            var m = e.Rect.LocalToScreen;
            if (e.Owner is { VisualOffset: var lift } && lift != Vector2.Zero)
            {
                // The lift is in the control's own units; y up there, y down on screen.
                var shift = Vector2.TransformNormal(lift, e.Owner.RectTransform.LocalToScreen);
                m.M31 += shift.X;
                m.M32 += shift.Y;
            }
            if (g is Text t)
            {
                if (t.Value.Length > 0) _draw.Add(new UiDrawItem(UiDrawKind.Text, g, m, color, e.Clip, e.Canvas));
                if (e.Rect.SceneObject.GetComponentInParent<InputField>() is { CaretVisible: true } field && ReferenceEquals(field.TextComponent, t))
                    _draw.Add(new UiDrawItem(UiDrawKind.Caret, g, m, color, e.Clip, e.Canvas));
            }
            else _draw.Add(new UiDrawItem(UiDrawKind.Image, g, m, color, e.Clip, e.Canvas));
        }
        // The focus ring, around the control the keyboard or the pad acts on, above everything.
        if (_navigation.Selected is { } sel && (sel.TargetGraphic ?? sel.GetComponent<Graphic>()) is { } target && sel.RectTransform.Canvas is { } canvas)
            _draw.Add(new UiDrawItem(UiDrawKind.SelectionFrame, target, sel.RectTransform.LocalToScreen, _navigation.SelectionColor, null, canvas));
        return _draw;
    }
}
