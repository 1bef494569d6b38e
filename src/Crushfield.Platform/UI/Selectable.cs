using System.Numerics;
using Crushfield.Platform.Events;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;

namespace Crushfield.Platform.UI;

/// <summary>
/// Base of controls that react to the pointer: interactable flag, hover and press state, and a
/// tint for each state applied to the target graphic.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public bool Interactable { get; set; } = true;
    /// <summary>The graphic tinted by state; defaults to a graphic on the same object.</summary>
    public Graphic? TargetGraphic { get; set; }
    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = UiTheme.HoverTint;
    public Color PressedColor { get; set; } = UiTheme.PressTint;
    public Color DisabledColor { get; set; } = UiTheme.DisabledTint;

    /// <summary>Whether the control rises under the pointer and sinks when pressed (buttons do; sliders and fields keep still).</summary>
    public bool Lifts { get; set; } = true;
    /// <summary>Where the control is drawn relative to its rect for its state (local units, y up); its rect does not move.</summary>
    public Vector2 VisualOffset { get; private set; }

    public bool IsPointerInside { get; private set; }
    /// <summary>Highlighted by keyboard or gamepad navigation.</summary>
    public bool IsSelected { get; internal set; }

    /// <summary>
    /// The screen's main button (accept, next, play): focused when its screen opens. Where a
    /// screen has several (next or restart), the lowest rank that is on screen wins; null marks none.
    /// </summary>
    public int? MainRank { get; set; }
    public bool IsMainButton => MainRank is not null;
    /// <summary>The screen's back button: the back key (Escape, the pad's B) presses it.</summary>
    public bool IsBackButton { get; set; }
    /// <summary>False keeps keyboard and gamepad navigation away from this control (adverts).</summary>
    public bool Navigable { get; set; } = true;
    public bool IsPointerDown { get; private set; }

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    /// <summary>Own flag, enabled, active, and every canvas group above allows interaction.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        for (var o = SceneObject; o is not null; o = o.Parent)
        {
            var g = o.GetComponent<CanvasGroup>();
            if (g is null) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }

    protected internal override void Awake()
    {
        _ = RectTransform;
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => UiModule.For(Engine).AddSelectable(this);

    protected internal override void OnDisable()
    {
        IsPointerDown = false;
        IsPointerInside = false;
        IsSelected = false;
        UiModule.TryGet()?.RemoveSelectable(this);
        ApplyTint();
    }

    /// <summary>Colours the target graphic for the current state.</summary>
    internal void ApplyTint()
    {
        bool interactable = IsInteractable();
        VisualOffset = !Lifts || !interactable ? Vector2.Zero
            : IsPointerDown ? new Vector2(0, -UiTheme.PressSink)
            : IsPointerInside || IsSelected ? new Vector2(0, UiTheme.HoverLift)
            : Vector2.Zero;
        if (TargetGraphic is null) return;
        TargetGraphic.StateTint = !interactable ? DisabledColor
            : IsPointerDown ? PressedColor
            : IsPointerInside || IsSelected ? HighlightedColor
            : NormalColor;
    }

    /// <summary>Whether a player can see the control: every canvas group above it lets some of it show.</summary>
    public bool IsVisible()
    {
        if (!IsActiveAndEnabled) return false;
        for (var o = SceneObject; o is not null; o = o.Parent)
        {
            var g = o.GetComponent<CanvasGroup>();
            if (g is null) continue;
            if (g.Alpha <= 0.01f) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }

    public virtual void OnPointerDown(PointerEventData eventData) { IsPointerDown = true; }
    public virtual void OnPointerUp(PointerEventData eventData) { IsPointerDown = false; }
    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        IsPointerInside = true;
        // Only the mouse ticks: keys and the pad pressing on-screen controls come as other pointers.
        if (eventData.PointerId == 0 && IsInteractable() && IsVisible()) UiModule.TryGet()?.Hovered.Raise(this);
    }
    public virtual void OnPointerExit(PointerEventData eventData) { IsPointerInside = false; }
}

/// <summary>A push button: click on release over it, and press / release events while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public GameEvent OnClick { get; } = new();
    /// <summary>Raised when the pointer goes down on the button.</summary>
    public GameEvent Pressed { get; } = new();
    /// <summary>Raised when the pointer that pressed the button is released (anywhere).</summary>
    public GameEvent Released { get; } = new();

    private bool _pressedInteractable;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        _pressedInteractable = IsInteractable();
        if (_pressedInteractable) Pressed.Raise();
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        if (_pressedInteractable) Released.Raise();
        _pressedInteractable = false;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) OnClick.Raise();
    }

    /// <summary>Releases a held press when the button goes away mid-press, so "released" always follows "pressed".</summary>
    protected internal override void OnDisable()
    {
        if (_pressedInteractable) { _pressedInteractable = false; Released.Raise(); }
        base.OnDisable();
    }
}

/// <summary>Keeps at most one toggle of the group on (exactly one unless switching off is allowed).</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = new();

    public bool AllowSwitchOff { get; set; }
    public IReadOnlyList<Toggle> Toggles => _toggles;

    internal void Register(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal void NotifyOn(Toggle on)
    {
        foreach (var t in _toggles.ToArray())
            if (!ReferenceEquals(t, on) && t.IsOn) t.IsOn = false;
    }

    public Toggle? ActiveToggle => _toggles.FirstOrDefault(t => t.IsOn && t.IsActiveAndEnabled);

    public void SetAllTogglesOff()
    {
        foreach (var t in _toggles.ToArray()) t.IsOn = false;
    }
}

/// <summary>An on/off switch; its check graphic is shown while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    /// <summary>Shown while the toggle is on (a check mark).</summary>
    public Graphic? Graphic { get; set; }
    public UiEvent<bool> OnValueChanged { get; } = new();

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            _group?.Unregister(this);
            _group = value;
            _group?.Register(this);
            if (_isOn) _group?.NotifyOn(this);
        }
    }

    public bool IsOn { get => _isOn; set => Set(value, true); }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) { UpdateGraphic(); return; }
        _isOn = value;
        UpdateGraphic();
        if (value) _group?.NotifyOn(this);
        if (notify) OnValueChanged.Raise(value);
    }

    internal void UpdateGraphic()
    {
        if (Graphic is not null && Graphic.Enabled != _isOn) Graphic.Enabled = _isOn;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        if (_isOn && _group is not null && !_group.AllowSwitchOff) return;
        IsOn = !_isOn;
    }

    protected internal override void OnDestroy() => _group?.Unregister(this);
}

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between a minimum and a maximum, shown by a fill and a handle; set by pressing the
/// track (the value jumps there) or dragging the handle.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IImmediateDragHandler, IBeginDragHandler
{
    public Slider() => Lifts = false;

    private float _min, _max = 1, _value;
    private bool _whole;
    private Vector2 _grabOffset;

    public UiEvent<float> OnValueChanged { get; } = new();
    /// <summary>The fill, stretched from the start to the value along the track.</summary>
    public RectTransform? FillRect { get; set; }
    /// <summary>The handle, placed at the value; its parent is the track that pointer positions are measured on.</summary>
    public RectTransform? HandleRect { get; set; }
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public float MinValue { get => _min; set { _min = value; Set(_value, true); } }
    public float MaxValue { get => _max; set { _max = value; Set(_value, true); } }
    public bool WholeNumbers { get => _whole; set { _whole = value; Set(_value, true); } }

    public float Value { get => _value; set => Set(value, true); }

    public float NormalizedValue
    {
        get => MathF.Abs(_max - _min) < 1e-6f ? 0 : (_value - _min) / (_max - _min);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    private void Set(float v, bool notify)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        if (_whole) v = MathF.Round(v);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Raise(v);
    }

    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
    private int Axis => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    /// <summary>Moves the fill and handle to the value.</summary>
    internal void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Axis;
        if (FillRect is not null && FillRect.IsAlive)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            if (Reversed) Set(ref min, axis, 1 - n); else Set(ref max, axis, n);
            if (FillRect.AnchorMin != min) FillRect.AnchorMin = min;
            if (FillRect.AnchorMax != max) FillRect.AnchorMax = max;
        }
        if (HandleRect is not null && HandleRect.IsAlive)
        {
            Vector2 min = HandleRect.AnchorMin, max = HandleRect.AnchorMax;
            float p = Reversed ? 1 - n : n;
            Set(ref min, axis, p); Set(ref max, axis, p);
            if (HandleRect.AnchorMin != min) HandleRect.AnchorMin = min;
            if (HandleRect.AnchorMax != max) HandleRect.AnchorMax = max;
        }
    }

    private static void Set(ref Vector2 v, int axis, float value) { if (axis == 0) v.X = value; else v.Y = value; }

    private RectTransform Track => HandleRect?.ParentRect ?? FillRect?.ParentRect ?? RectTransform;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable()) return;
        _grabOffset = Vector2.Zero;
        if (HandleRect is not null && HandleRect.SceneObject.ActiveInHierarchy && HandleRect.ContainsScreenPoint(eventData.ScreenPosition)
            && HandleRect.ScreenToLocal(eventData.ScreenPosition, out var local))
            _grabOffset = local - HandleRect.Rect.Center;
        else
            SetFromPointer(eventData.ScreenPosition);
    }

    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) SetFromPointer(eventData.ScreenPosition);
    }

    private void SetFromPointer(Vector2 screen)
    {
        var track = Track;
        if (!track.ScreenToLocal(screen, out var local)) return;
        local -= _grabOffset;
        var r = track.Rect;
        float n = Axis == 0
            ? (r.Width > 0 ? (local.X - r.X) / r.Width : 0)
            : (r.Height > 0 ? (local.Y - r.Y) / r.Height : 0);
        n = Math.Clamp(n, 0f, 1f);
        if (Reversed) n = 1 - n;
        NormalizedValue = n;
    }
}
