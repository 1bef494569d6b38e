using System.Numerics;
using Crushfield.Platform.Input;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;

namespace Crushfield.Platform.UI;

/// <summary>
/// Who has the keyboard and the gamepad: the input field being edited, or else the focused
/// control of the topmost screen. Arrows, the d-pad and the left stick move the focus to the
/// nearest control that way, Tab and Shift+Tab step through the controls in reading order,
/// Enter, Space and the pad's A press it, left and right move a focused slider, and the back key
/// (Escape, the pad's B or Back) presses the screen's back button. Screens are the topmost open
/// modal <see cref="FocusLayer"/> (which traps the focus) or else the topmost canvas with
/// <see cref="Canvas.KeyboardNavigation"/>; a screen opens with its main button focused. The
/// focus ring shows while the keyboard or a pad is in use and hides once the mouse moves.
/// </summary>
public sealed class UiNavigation
{
    private readonly UiModule _ui;
    private InputField? _editing;
    private Selectable? _focus;
    private object? _scope;
    private long _scopeOpenedAt, _seenOpenings, _openSequence;
    private readonly List<FocusLayer> _open = new();
    private readonly Dictionary<object, (long OpenedAt, Selectable Focus)> _remembered = new(ReferenceEqualityComparer.Instance);
    private readonly List<Selectable> _candidates = new();
    private bool _ringShown;
    private readonly NavigationDirection _direction = new();

    internal UiNavigation(UiModule ui) => _ui = ui;

    /// <summary>True while an input field has the keyboard (game keys should then stay quiet).</summary>
    public bool IsEditingText => _editing is not null;
    public InputField? FocusedInputField => _editing;

    /// <summary>
    /// False while a screen takes the keys for itself (waiting for a key to bind); the focus
    /// stays where it is and nothing is pressed.
    /// </summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Colour of the focus ring.</summary>
    public Color SelectionColor { get; set; } = Color.FromHex("#FFD54A");

    /// <summary>The control the keys and the pad act on, shown or not.</summary>
    public Selectable? Focused => _focus is { IsAlive: true } f && f.IsActiveAndEnabled ? f : null;

    /// <summary>The control the focus ring is drawn around: the focus while the keyboard or a pad is in use.</summary>
    public Selectable? Selected => _ringShown ? Focused : null;

    /// <summary>The screen the keys act on: a modal <see cref="FocusLayer"/>, a navigable <see cref="Canvas"/>, or null.</summary>
    public Component? Screen => _scope as Component;

    // ---- input fields --------------------------------------------------------------------------

    internal void Focus(InputField field)
    {
        if (ReferenceEquals(_editing, field)) return;
        var old = _editing;
        _editing = field;
        old?.DeactivateInputField();
        MoveFocus(field);
    }

    internal void Unfocus(InputField field) { if (ReferenceEquals(_editing, field)) _editing = null; }

    /// <summary>Tab while editing: ends the edit and moves on in reading order; the next field, if it is one, takes the keyboard.</summary>
    internal void FocusNext(InputField from, bool backwards)
    {
        RefreshScope();
        Candidates();
        if (!_candidates.Contains(from))
        {
            // Outside any navigable screen Tab still goes round the canvas's text fields.
            _candidates.Clear();
            if (from.RectTransform.Canvas is { } canvas)
                _candidates.AddRange(canvas.SceneObject.GetComponentsInChildren<InputField>().Where(f => f.IsInteractable()));
            if (!_candidates.Contains(from)) _candidates.Add(from);
        }
        FocusGeometry.SortReadingOrder(_candidates);
        int i = _candidates.IndexOf(from);
        var next = _candidates[((i + (backwards ? -1 : 1)) % _candidates.Count + _candidates.Count) % _candidates.Count];
        from.DeactivateInputField();
        MoveFocus(next);
        if (next is InputField field && !ReferenceEquals(field, from)) field.ActivateInputField();
    }

    /// <summary>A pointer press: outside the field being edited it ends the edit; a control it presses takes the focus.</summary>
    internal void OnPointerPress(SceneObject? hit)
    {
        if (_editing is not null && (hit is null || !FocusGeometry.IsSelfOrAncestor(_editing.SceneObject, hit)))
        {
            var f = _editing; _editing = null; f.DeactivateInputField();
        }
        // Where only Tab brings a focus (the driving view), a click brings none.
        var pressed = hit?.GetComponentInParent<Selectable>();
        // The mouse already ticked on arriving: the focus follows without a sound.
        if (pressed is not null && !TabOnly && IsCandidate(pressed)) { _opening = null; MoveFocus(pressed); }
    }

    // ---- layers ----------------------------------------------------------------------------------

    /// <summary>A control came on screen: a screen with nothing to focus looks again at once.</summary>
    internal void ControlAdded() => _sinceEmptyLook = EmptyLookSeconds;

    internal void LayerOpened(FocusLayer layer)
    {
        layer.OpenedAt = ++_openSequence;
        if (!_open.Contains(layer)) _open.Add(layer);
    }

    internal void LayerClosed(FocusLayer layer)
    {
        _open.Remove(layer);
        layer.OpenedAt = 0;
    }

    // ---- each frame ------------------------------------------------------------------------------

    /// <summary>This frame's keys go to the field being edited, or else move and press the focus.</summary>
    internal void ProcessKeyboard(InputState input, float unscaledDeltaTime)
    {
        bool ringWasShown = _ringShown;
        if (_editing is not null)
        {
            if (!_editing.IsActiveAndEnabled) { var f = _editing; _editing = null; f.DeactivateInputField(); }
            else
            {
                _editing.ProcessKeyboard(input, unscaledDeltaTime);
                _ringShown = input.LastDevice != InputDevice.Pointer;
                return;
            }
        }
        _openingFor += unscaledDeltaTime;
        _sinceEmptyLook += unscaledDeltaTime;
        RefreshScope();
        _ringShown = input.LastDevice != InputDevice.Pointer && Focused is not null;
        if (Enabled && _scope is not null) Navigate(input, unscaledDeltaTime, ringWasShown);
        ApplyHighlight();
    }

    /// <summary>Brings the screen and its focus up to date (after this frame's updates, before drawing).</summary>
    internal void Refresh()
    {
        if (_editing is null) RefreshScope();
        if (Focused is null) _ringShown = false;
        ApplyHighlight();
    }

    private Selectable? _highlighted;

    private void ApplyHighlight()
    {
        var now = _ringShown ? Focused : null;
        if (ReferenceEquals(now, _highlighted)) return;
        if (_highlighted is not null) _highlighted.IsSelected = false;
        _highlighted = now;
        if (now is not null) now.IsSelected = true;
    }

    private void RefreshScope()
    {
        var scope = TopScope(out long openedAt);
        if (!ReferenceEquals(scope, _scope) || openedAt != _scopeOpenedAt)
        {
            if (_scope is not null && Focused is { } left) Remember(_scope, left);
            _scope = scope;
            _scopeOpenedAt = openedAt;
            _seenOpenings = _openSequence;
            if (scope is null) { _focus = null; return; }
            // Coming back to a screen (a pop-up closed) returns to where the focus was; a screen that has just opened starts on its main button.
            _opening = null;
            // A canvas reached by Tab alone starts with nothing focused.
            if (TabOnly) { _focus = null; return; }
            if (_remembered.TryGetValue(scope, out var back) && back.OpenedAt == openedAt && IsCandidate(back.Focus)) { MoveFocus(back.Focus); return; }
            MoveFocus(DefaultFocus(null));
            if (Focused is not { IsMainButton: true } && scope is FocusLayer opened) { _opening = opened; _openingFor = 0; }
            return;
        }
        if (scope is null) return;
        if (TabOnly)
        {
            if (Focused is not { } tabbed || !IsCandidate(tabbed)) _focus = null;
            return;
        }
        if (_seenOpenings != _openSequence)
        {
            // A panel opened inside the screen (the next menu page): its main button takes the focus.
            long since = _seenOpenings;
            _seenOpenings = _openSequence;
            foreach (var layer in _open)
                if (layer.OpenedAt > since && layer.IsActiveAndEnabled && InScope(layer.SceneObject) && (_opening is null || layer.OpenedAt > _opening.OpenedAt))
                    _opening = layer;
            _openingFor = 0;
        }
        if (_opening is not null)
        {
            // Its controls may still be popping in: the main button takes the focus once it can be reached.
            if (!_opening.IsActiveAndEnabled || !InScope(_opening.SceneObject) || _openingFor > OpeningSeconds) _opening = null;
            else if (DefaultFocus(_opening.SceneObject) is { IsMainButton: true } main) { MoveFocus(main); _opening = null; return; }
        }
        if (Focused is not { } focus || !IsCandidate(focus))
        {
            // A screen with nothing to focus (covered by a loading panel) is looked at again a little later, not every frame.
            if (_focus is null && _sinceEmptyLook < EmptyLookSeconds) return;
            _sinceEmptyLook = 0;
            MoveFocus(DefaultFocus(null));
        }
    }

    private const float EmptyLookSeconds = 0.1f;
    private float _sinceEmptyLook = EmptyLookSeconds;

    /// <summary>How long a panel that just opened may take to show its main button.</summary>
    private const float OpeningSeconds = 1.5f;
    private FocusLayer? _opening;
    private float _openingFor;

    private void Remember(object scope, Selectable focus)
    {
        // Screens of unloaded scenes are forgotten.
        foreach (var gone in _remembered.Keys.Where(k => k is Component { IsAlive: false }).ToList()) _remembered.Remove(gone);
        _remembered[scope] = (_scopeOpenedAt, focus);
    }

    /// <summary>When the innermost layer around an object opened (0 outside any open layer).</summary>
    private static long OpenedAt(Selectable s)
    {
        for (var x = s.SceneObject; x is not null; x = x.Parent)
            if (x.GetComponent<FocusLayer>() is { } layer) return layer.OpenedAt;
        return 0;
    }

    /// <summary>The player moved the focus: a panel still popping in no longer takes it.</summary>
    private void MoveFocusByPlayer(Selectable? s)
    {
        _opening = null;
        bool moved = s is not null && !ReferenceEquals(s, _focus);
        MoveFocus(s);
        if (moved) _ui.Hovered.Raise(s!);
    }

    private void MoveFocus(Selectable? s)
    {
        _focus = s;
        if (s is null) return;
        // A control inside a scroll view scrolls into sight.
        if (s.GetComponentInParent<ScrollRect>() is { } scroll && scroll.IsActiveAndEnabled) scroll.ScrollIntoView(s.RectTransform);
    }

    // ---- keys ------------------------------------------------------------------------------------

    private void Navigate(InputState input, float dt, bool ringWasShown)
    {
        if (BackPressed(input))
        {
            Candidates();
            // Of several back buttons (a header's and a panel's), the newest screen's.
            Selectable? back = null;
            foreach (var c in _candidates)
                if (c.IsBackButton && (back is null || OpenedAt(c) > OpenedAt(back))) back = c;
            if (back is not null)
            {
                _ui.MarkBackKeyUsed();
                _ui.ClickVirtual(back.SceneObject);
                return;
            }
        }
        var focus = Focused;
        if (TabOnly) { NavigateByTab(input, focus); return; }
        if (Submitted(input))
        {
            if (focus is null) return;
            // The press is the button's: it does not also reach the game (a pad's A is the nitrous).
            foreach (var key in SubmitKeys) if (input.GetKeyDown(key)) input.ConsumeUntilReleased(key);
            if (input.GetGamepadButtonDown(GamepadButton.A)) input.ConsumeUntilReleased(GamepadButton.A);
            if (focus is InputField field) field.ActivateInputField();
            else if (focus is not Slider) _ui.ClickVirtual(focus.SceneObject);
            return;
        }
        // Typing on a focused text field starts its edit with what was typed.
        if (focus is InputField typedInto && input.HasTypedText && input.TypedText.Trim().Length > 0)
        {
            typedInto.ActivateInputField();
            typedInto.ProcessKeyboard(input, dt);
            return;
        }
        bool tab = input.GetKeyDown(Key.Tab);
        var dir = _direction.Read(input, dt);
        if (!tab && dir == Vector2.Zero) return;
        // The first key after the mouse only shows where the focus is.
        if (!ringWasShown && focus is not null) return;
        Candidates();
        if (_candidates.Count == 0) return;
        if (focus is null || !_candidates.Contains(focus)) { MoveFocus(DefaultFocus(null)); return; }
        if (tab)
        {
            bool backwards = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
            FocusGeometry.SortReadingOrder(_candidates);
            int i = _candidates.IndexOf(focus);
            MoveFocusByPlayer(_candidates[((i + (backwards ? -1 : 1)) % _candidates.Count + _candidates.Count) % _candidates.Count]);
            return;
        }
        if (focus is Slider slider && MovesSlider(slider, dir, out float sign))
        {
            float step = slider.WholeNumbers ? 1 : (slider.MaxValue - slider.MinValue) / 10f;
            slider.Value += step * sign;
            return;
        }
        if (FocusGeometry.Nearest(focus, dir, _candidates) is { } next) MoveFocusByPlayer(next);
    }

    private bool TabOnly => _scope is Canvas { TabNavigationOnly: true };

    /// <summary>On a canvas whose other keys drive: Tab moves, Enter presses, anything else lets the focus go.</summary>
    private void NavigateByTab(InputState input, Selectable? focus)
    {
        if (input.GetKeyDown(Key.Tab))
        {
            Candidates();
            if (_candidates.Count == 0) return;
            FocusGeometry.SortReadingOrder(_candidates);
            bool backwards = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
            int i = focus is null ? (backwards ? 0 : -1) : _candidates.IndexOf(focus);
            MoveFocusByPlayer(_candidates[((i + (backwards ? -1 : 1)) % _candidates.Count + _candidates.Count) % _candidates.Count]);
            return;
        }
        if (focus is null) return;
        if (input.GetKeyDown(Key.Enter))
        {
            input.ConsumeUntilReleased(Key.Enter);
            _ui.ClickVirtual(focus.SceneObject);
            return;
        }
        if (OtherKeyPressed(input)) _focus = null;
    }

    private static bool OtherKeyPressed(InputState input)
    {
        if (input.LastDevice == InputDevice.Gamepad) return true;
        foreach (var key in AllKeys)
            if (key is not (Key.None or Key.Tab or Key.Enter or Key.LeftShift or Key.RightShift or Key.F11 or Key.F12) && input.GetKeyDown(key)) return true;
        return false;
    }

    private static readonly Key[] SubmitKeys = [Key.Enter, Key.Space];
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    private static bool Submitted(InputState input)
        => input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetGamepadButtonDown(GamepadButton.A);

    private static bool BackPressed(InputState input) => Input.Input.BackKeyDown(input);

    /// <summary>A slider follows the arrows along its own axis; the other axis moves the focus on.</summary>
    private static bool MovesSlider(Slider slider, Vector2 dir, out float sign)
    {
        sign = 0;
        switch (slider.Direction)
        {
            case SliderDirection.LeftToRight: sign = dir.X; break;
            case SliderDirection.RightToLeft: sign = -dir.X; break;
            case SliderDirection.BottomToTop: sign = -dir.Y; break;
            case SliderDirection.TopToBottom: sign = dir.Y; break;
        }
        return sign != 0;
    }

    // ---- the screen and its controls ------------------------------------------------------------

    /// <summary>The topmost open modal layer or, when a navigable canvas lies above all of them, that canvas.</summary>
    private object? TopScope(out long openedAt)
    {
        FocusLayer? top = null;
        foreach (var layer in _open)
        {
            if (!layer.Modal || !layer.IsActiveAndEnabled) continue;
            if (FocusGeometry.RootCanvasOf(layer.SceneObject) is not { IsActiveAndEnabled: true }) continue;
            if (top is null || FocusGeometry.CompareDrawOrder(layer.SceneObject, top.SceneObject) > 0) top = layer;
        }
        var canvases = _ui.SortedCanvases();
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled || !canvas.KeyboardNavigation || !canvas.IsRootCanvas) continue;
            if (top is not null && FocusGeometry.CompareDrawOrder(top.SceneObject, canvas.SceneObject) >= 0) break;
            openedAt = 0;
            return canvas;
        }
        openedAt = top?.OpenedAt ?? 0;
        return top;
    }

    private SceneObject? ScopeRoot => _scope switch { FocusLayer l => l.SceneObject, Canvas c => c.SceneObject, _ => null };

    private bool InScope(SceneObject o) => ScopeRoot is { } root && FocusGeometry.IsSelfOrAncestor(root, o);

    /// <summary>Live, visible, interactable controls of the screen that a press at their centre would reach.</summary>
    private void Candidates()
    {
        _candidates.Clear();
        if (ScopeRoot is null) return;
        foreach (var s in _ui.Selectables) if (IsCandidate(s)) _candidates.Add(s);
    }


    private bool IsCandidate(Selectable s)
    {
        if (!s.IsAlive || !s.Navigable || !s.IsInteractable() || !InScope(s.SceneObject)) return false;
        if (FocusGeometry.Alpha(s.SceneObject) <= 0.01f) return false;
        return IsReachable(s);
    }

    private bool IsReachable(Selectable s)
    {
        var center = s.RectTransform.ScreenCenter;
        // Scrolled out of sight is still reachable: the focus scrolls it back into view.
        if (s.GetComponentInParent<ScrollRect>() is { } scroll && scroll.IsActiveAndEnabled && !scroll.ViewRect.ContainsScreenPoint(center))
            return Hits(scroll.SceneObject, scroll.ViewRect.ScreenCenter);
        return Hits(s.SceneObject, center);
    }

    private bool Hits(SceneObject target, Vector2 at)
    {
        for (var o = _ui.Raycast(at)?.SceneObject; o is not null; o = o.Parent)
            if (ReferenceEquals(o, target)) return true;
        return false;
    }

    /// <summary>The main button of the screen (or of <paramref name="within"/>), else the first control in reading order.</summary>
    private Selectable? DefaultFocus(SceneObject? within)
    {
        Candidates();
        if (within is not null) _candidates.RemoveAll(c => !FocusGeometry.IsSelfOrAncestor(within, c.SceneObject));
        if (_candidates.Count == 0) return null;
        FocusGeometry.SortReadingOrder(_candidates);
        Selectable? main = null;
        foreach (var c in _candidates)
            if (c.MainRank is { } rank && (main is null || rank < main.MainRank)) main = c;
        return main ?? _candidates[0];
    }

}
