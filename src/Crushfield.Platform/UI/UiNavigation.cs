using System.Numerics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;

namespace Crushfield.Platform.UI;

/// <summary>
/// Who has the keyboard: the input field being edited, or else the control that keyboard and
/// gamepad navigation highlight (arrows and the d-pad move it, Enter, Space and A press it).
/// </summary>
public sealed class UiNavigation
{
    private readonly UiModule _ui;
    private InputField? _focused;

    internal UiNavigation(UiModule ui) => _ui = ui;

    /// <summary>True while an input field has the keyboard (game keys should then stay quiet).</summary>
    public bool IsEditingText => _focused is not null;
    public InputField? FocusedInputField => _focused;

    internal void Focus(InputField field)
    {
        if (ReferenceEquals(_focused, field)) return;
        var old = _focused;
        _focused = field;
        old?.DeactivateInputField();
    }

    /// <summary>Tab: moves the keyboard to the next (or previous) input field on the same canvas, in screen order.</summary>
    internal void FocusNext(InputField from, bool backwards)
    {
        var canvas = from.RectTransform.Canvas;
        if (canvas is null) return;
        var fields = canvas.SceneObject.GetComponentsInChildren<InputField>().Where(f => f.IsInteractable()).ToList();
        if (fields.Count < 2) return;
        // Top to bottom, then left to right.
        fields.Sort((a, b) =>
        {
            var pa = a.RectTransform.ScreenRect; var pb = b.RectTransform.ScreenRect;
            int rows = MathF.Abs(pa.Y - pb.Y) > 1 ? pa.Y.CompareTo(pb.Y) : 0;
            return rows != 0 ? rows : pa.X.CompareTo(pb.X);
        });
        int i = fields.IndexOf(from);
        var next = fields[((i + (backwards ? -1 : 1)) % fields.Count + fields.Count) % fields.Count];
        next.ActivateInputField();
    }

    internal void Unfocus(InputField field) { if (ReferenceEquals(_focused, field)) _focused = null; }

    /// <summary>A pointer press: outside the field being edited it ends the edit, and it hides the keyboard highlight.</summary>
    internal void OnPointerPress(SceneObject? hit)
    {
        if (_focused is not null && (hit is null || !IsSelfOrAncestor(_focused.SceneObject, hit)))
        {
            var f = _focused; _focused = null; f.DeactivateInputField();
        }
        Select(null); // the mouse is in use: no keyboard highlight
    }

    /// <summary>This frame's keys go to the field being edited, or else move and press the highlight.</summary>
    internal void ProcessKeyboard(Input.InputState input, float unscaledDeltaTime)
    {
        if (_focused is not null)
        {
            if (!_focused.IsActiveAndEnabled) { var f = _focused; _focused = null; f.DeactivateInputField(); }
            else _focused.ProcessKeyboard(input, unscaledDeltaTime);
        }
        else Navigate(input);
    }

    private static bool IsSelfOrAncestor(SceneObject ancestor, SceneObject o)
    {
        for (var x = o; x is not null; x = x.Parent) if (ReferenceEquals(x, ancestor)) return true;
        return false;
    }

    private Selectable? _selected;

    /// <summary>Colour of the frame drawn around the control navigation highlights.</summary>
    public Color SelectionColor { get; set; } = Color.White;

    /// <summary>The control highlighted by keyboard or gamepad navigation, if any.</summary>
    public Selectable? Selected => _selected is { } s && s.IsActiveAndEnabled ? s : null;

    private void Select(Selectable? s)
    {
        if (ReferenceEquals(_selected, s)) return;
        if (_selected is not null) _selected.IsSelected = false;
        _selected = s;
        if (s is not null) s.IsSelected = true;
    }

    private void Navigate(Input.InputState input)
    {
        var dir = Vector2.Zero;
        if (input.GetKeyDown(Input.Key.Up) || input.GetGamepadButtonDown(Input.GamepadButton.DPadUp)) dir = new Vector2(0, -1);
        else if (input.GetKeyDown(Input.Key.Down) || input.GetGamepadButtonDown(Input.GamepadButton.DPadDown)) dir = new Vector2(0, 1);
        else if (input.GetKeyDown(Input.Key.Left) || input.GetGamepadButtonDown(Input.GamepadButton.DPadLeft)) dir = new Vector2(-1, 0);
        else if (input.GetKeyDown(Input.Key.Right) || input.GetGamepadButtonDown(Input.GamepadButton.DPadRight)) dir = new Vector2(1, 0);
        bool submit = input.GetKeyDown(Input.Key.Enter) || input.GetKeyDown(Input.Key.Space) || input.GetGamepadButtonDown(Input.GamepadButton.A);
        if (dir == Vector2.Zero && !submit)
        {
            if (_selected is not null && !IsNavigable(_selected)) Select(null);
            return;
        }
        var candidates = NavigationCandidates();
        if (candidates.Count == 0) { Select(null); return; }
        var current = _selected is not null && candidates.Contains(_selected) ? _selected : null;
        if (current is null)
        {
            // The first key only shows where the highlight starts: the top-left control.
            Select(candidates.OrderBy(c => c.RectTransform.ScreenCenter.Y).ThenBy(c => c.RectTransform.ScreenCenter.X).First());
            return;
        }
        if (submit)
        {
            _ui.ClickVirtual(current.SceneObject);
            return;
        }
        if (current is Slider slider && dir.X != 0 && slider.Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft)
        {
            float step = slider.WholeNumbers ? 1 : (slider.MaxValue - slider.MinValue) / 10f;
            float sign = slider.Direction == SliderDirection.LeftToRight ? dir.X : -dir.X;
            slider.Value += step * sign;
            return;
        }
        Select(Nearest(current, dir, candidates) ?? current);
    }

    internal bool IsNavigable(Selectable s) => s.IsAlive && s.IsInteractable() && s.RectTransform.Canvas is { KeyboardNavigation: true, IsActiveAndEnabled: true };

    /// <summary>Interactable, uncovered controls of the topmost canvas that allows navigation.</summary>
    private List<Selectable> NavigationCandidates()
    {
        var list = new List<Selectable>();
        var canvases = _ui.SortedCanvases();
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled || !canvas.KeyboardNavigation) continue;
            foreach (var s in _ui.Selectables)
            {
                if (!s.IsAlive || !s.IsInteractable() || s is InputField) continue;
                if (!ReferenceEquals(s.RectTransform.Canvas, canvas)) continue;
                var hit = _ui.Raycast(s.RectTransform.ScreenCenter)?.SceneObject;
                bool reachable = false;
                for (var o = hit; o is not null && !reachable; o = o.Parent) reachable = ReferenceEquals(o, s.SceneObject);
                if (reachable) list.Add(s);
            }
            if (list.Count > 0) return list;
        }
        return list;
    }

    /// <summary>The closest control in a direction (window pixels, y down), favouring ones straight ahead.</summary>
    private static Selectable? Nearest(Selectable from, Vector2 dir, List<Selectable> candidates)
    {
        var origin = from.RectTransform.ScreenCenter;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in candidates)
        {
            if (ReferenceEquals(c, from)) continue;
            var d = c.RectTransform.ScreenCenter - origin;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(dir.X != 0 ? d.Y : d.X);
            float score = along + across * 2f;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        return best;
    }
}
