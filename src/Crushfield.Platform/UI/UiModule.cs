using System.Numerics;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;

namespace Crushfield.Platform.UI;

public enum UiDrawKind { Image, Text, Caret, SelectionFrame }

/// <summary>
/// One thing to draw: a graphic, how its local units map to window pixels, its colour with
/// canvas-group alpha applied, and the clip rect (window pixels, top-left origin) if any.
/// </summary>
public readonly record struct UiDrawItem(UiDrawKind Kind, Graphic Graphic, Matrix3x2 LocalToScreen, Color Color, UiRect? Clip, Canvas Canvas);

/// <summary>
/// The UI system of one engine: lays out every active canvas, finds what the pointer is over
/// (topmost canvas first), sends pointer, drag and wheel events, gives the keyboard to the
/// focused input field, and lists what to draw in order.
/// </summary>
public sealed class UiModule : IEngineModule
{
    /// <summary>Pixels the pointer must travel, pressed, before a drag begins.</summary>
    public const float DragThreshold = 8f;

    private readonly Engine _engine;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly List<Selectable> _selectables = new();
    private readonly List<ScrollRect> _scrolls = new();
    private readonly List<Element> _elements = new();
    private readonly List<UiDrawItem> _draw = new();
    private readonly List<SceneObject> _hovered = new();
    private readonly List<SceneObject> _hoverScratch = new();
    private bool _orderDirty = true;

    private PointerEventData? _press;
    private SceneObject? _pressTarget, _clickTarget, _dragTarget;
    private bool _dragImmediate;
    private InputField? _focused;

    private readonly record struct Element(RectTransform Rect, Graphic? Graphic, float Alpha, bool Blocks, UiRect? Clip, Canvas Canvas);

    private UiModule(Engine engine) { _engine = engine; }

    /// <summary>The engine's UI module, created the first time anything asks for it.</summary>
    public static UiModule For(Engine engine) => engine.GetService<UiModule>() ?? engine.AddModule(new UiModule(engine));

    /// <summary>The running engine's module if it has one.</summary>
    public static UiModule? TryGet() => Engine.HasCurrent ? Engine.Current.GetService<UiModule>() : null;

    public IReadOnlyList<Canvas> Canvases => SortedCanvases();
    /// <summary>The object the pointer is over (the first raycast hit), after this frame's input.</summary>
    public SceneObject? HoveredObject { get; private set; }
    /// <summary>True while the pointer is over a UI graphic that catches it.</summary>
    public bool IsPointerOverUi => HoveredObject is not null;
    /// <summary>True while the pointer is over something that reacts to a click (a hand cursor shows there).</summary>
    public bool IsPointerOverClickable
    {
        get
        {
            for (var o = HoveredObject; o is not null; o = o.Parent)
            {
                if (!o.IsAlive) return false;
                if (o.GetComponent<Selectable>() is { } s) return s.IsInteractable();
                if (HasHandler<IPointerClickHandler>(o)) return true;
            }
            return false;
        }
    }

    /// <summary>
    /// True in a frame where an input field took the back key (Escape) to cancel its edit, so
    /// back-key handlers should not also go back a screen.
    /// </summary>
    public bool BackKeyUsedThisFrame { get; private set; }

    internal void MarkBackKeyUsed()
    {
        BackKeyUsedThisFrame = true;
        _engine.Input.ConsumeBackKey();
    }

    /// <summary>True while an input field has the keyboard (game keys should then stay quiet).</summary>
    public bool IsEditingText => _focused is not null;
    public InputField? FocusedInputField => _focused;

    internal void AddCanvas(Canvas c) { if (!_canvases.Contains(c)) { _canvases.Add(c); _orderDirty = true; } }
    internal void RemoveCanvas(Canvas c) { if (_canvases.Remove(c)) _orderDirty = true; }
    internal void MarkCanvasOrderDirty() => _orderDirty = true;
    internal void AddSelectable(Selectable s) { if (!_selectables.Contains(s)) _selectables.Add(s); }
    internal void RemoveSelectable(Selectable s) => _selectables.Remove(s);
    internal void AddScroll(ScrollRect s) { if (!_scrolls.Contains(s)) _scrolls.Add(s); }
    internal void RemoveScroll(ScrollRect s) => _scrolls.Remove(s);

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

    private List<Canvas> SortedCanvases()
    {
        if (_orderDirty)
        {
            _sorted.Clear();
            _sorted.AddRange(_canvases);
            _sorted.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Sequence.CompareTo(b.Sequence));
            _orderDirty = false;
        }
        return _sorted;
    }

    // ---- layout -------------------------------------------------------------------------------

    /// <summary>Places every active canvas and its rects for the current window size.</summary>
    public void UpdateLayout()
    {
        _elements.Clear();
        foreach (var canvas in SortedCanvases())
        {
            if (!canvas.IsActiveAndEnabled) continue;
            if (IsNested(canvas)) continue;
            canvas.Place();
            Visit(canvas.RectTransform, canvas, 1f, true, null, true);
        }
    }

    private static bool IsNested(Canvas c) => !c.IsRootCanvas;

    private void Visit(RectTransform rt, Canvas canvas, float alpha, bool blocks, UiRect? clip, bool isRoot)
    {
        var obj = rt.SceneObject;
        if (!isRoot) rt.Refresh();
        if (obj.GetComponent<WorldAnchor>() is { Enabled: true } anchor)
        {
            if (!anchor.Apply()) return;
            rt.Refresh();
        }
        var group = obj.GetComponent<CanvasGroup>();
        if (group is not null)
        {
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
            blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
        }
        obj.GetComponent<ContentSizeFitter>()?.Fit();
        var layout = obj.GetComponent<LayoutGroup>();
        layout?.Arrange();
        obj.GetComponent<Slider>()?.UpdateVisuals();

        if (obj.GetComponent<RectMask>() is not null)
        {
            var r = rt.ScreenRect;
            clip = clip is { } c ? c.Intersect(r) : r;
        }
        var graphic = obj.GetComponent<Graphic>();
        _elements.Add(new Element(rt, graphic is { Enabled: true } ? graphic : null, alpha, blocks, clip, canvas));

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
            Visit(crt, canvas, alpha, blocks, clip, false);
        }
        // Content that shrank (items removed) must not leave the viewport half empty.
        if (obj.GetComponent<ScrollRect>() is { Enabled: true } scroll) scroll.Clamp();
    }

    // ---- hit testing --------------------------------------------------------------------------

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

    // ---- frame hooks --------------------------------------------------------------------------

    public void OnInput()
    {
        BackKeyUsedThisFrame = false;
        if (_canvases.Count == 0 && _press is null && _focused is null) { HoveredObject = null; return; }
        UpdateLayout();
        var input = _engine.Input;
        var screen = input.PointerPosition;
        float h = _engine.ScreenHeight;
        var hit = Raycast(screen)?.SceneObject;
        HoveredObject = hit;

        var delta = screen - input.PreviousPointerPosition;
        var upDelta = new Vector2(delta.X, -delta.Y);
        var position = new Vector2(screen.X, h - screen.Y);

        UpdateHover(hit, position, screen);

        if (input.GetMouseButtonDown(0)) Press(hit, position, screen);

        if (_press is not null)
        {
            _press.Position = position;
            _press.ScreenPosition = screen;
            _press.Delta = upDelta;
            _press.PointerCurrentRaycast = hit;
            ProcessDrag(delta);
            if (!input.GetMouseButton(0)) Release(hit);
        }

        if (input.ScrollDelta != 0 && hit is not null)
        {
            var data = NewData(position, screen, hit);
            data.ScrollDelta = new Vector2(0, input.ScrollDelta);
            var target = FindHandler<IScrollHandler>(hit);
            if (target is not null) Execute<IScrollHandler>(target, h2 => h2.OnScroll(data));
        }

        if (_focused is not null)
        {
            if (!_focused.IsActiveAndEnabled) { var f = _focused; _focused = null; f.DeactivateInputField(); }
            else _focused.ProcessKeyboard(input, _engine.Clock.UnscaledDeltaTime);
        }
        else Navigate(input);
    }

    // ---- keyboard and gamepad navigation ------------------------------------------------------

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
            ClickVirtual(current.SceneObject);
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

    private bool IsNavigable(Selectable s) => s.IsAlive && s.IsInteractable() && s.RectTransform.Canvas is { KeyboardNavigation: true, IsActiveAndEnabled: true };

    /// <summary>Interactable, uncovered controls of the topmost canvas that allows navigation.</summary>
    private List<Selectable> NavigationCandidates()
    {
        var list = new List<Selectable>();
        var canvases = SortedCanvases();
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled || !canvas.KeyboardNavigation) continue;
            foreach (var s in _selectables)
            {
                if (!s.IsAlive || !s.IsInteractable() || s is InputField) continue;
                if (!ReferenceEquals(s.RectTransform.Canvas, canvas)) continue;
                var hit = Raycast(s.RectTransform.ScreenCenter)?.SceneObject;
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

    public void OnTweens(float dt, float unscaledDt)
    {
        foreach (var s in _scrolls.ToArray()) if (s.IsActiveAndEnabled) s.Tick(unscaledDt);
    }

    public void OnSceneUnloading(Scenes.Scene scene)
    {
        _virtual.Clear();
        _press = null;
        _pressTarget = _clickTarget = _dragTarget = null;
        _hovered.Clear();
        HoveredObject = null;
    }

    private PointerEventData NewData(Vector2 position, Vector2 screen, SceneObject? hit) => new()
    {
        PointerId = 0,
        Position = position,
        ScreenPosition = screen,
        PressPosition = position,
        PointerCurrentRaycast = hit,
    };

    private void Press(SceneObject? hit, Vector2 position, Vector2 screen)
    {
        // A press outside the focused input field ends its edit.
        if (_focused is not null && (hit is null || !IsSelfOrAncestor(_focused.SceneObject, hit)))
        {
            var f = _focused; _focused = null; f.DeactivateInputField();
        }
        Select(null); // the mouse is in use: no keyboard highlight
        _press = NewData(position, screen, hit);
        _press.EligibleForClick = true;
        _pressTarget = _clickTarget = _dragTarget = null;
        if (hit is null) return;
        _clickTarget = FindHandler<IPointerClickHandler>(hit);
        _pressTarget = FindHandler<IPointerDownHandler>(hit) ?? _clickTarget;
        _dragTarget = FindHandler<IDragHandler>(hit);
        _dragImmediate = _dragTarget is not null && HasHandler<IImmediateDragHandler>(_dragTarget);
        _press.PointerPress = _pressTarget;
        _press.PointerDrag = _dragTarget;
        if (_pressTarget is not null) Execute<IPointerDownHandler>(_pressTarget, x => x.OnPointerDown(_press));
        if (_dragImmediate) BeginDrag();
    }

    private void ProcessDrag(Vector2 delta)
    {
        var p = _press!;
        if (_dragTarget is null) return;
        if (!p.Dragging)
        {
            var moved = p.Position - p.PressPosition;
            if (moved.Length() < DragThreshold) return;
            BeginDrag();
        }
        if (delta != Vector2.Zero && _dragTarget is not null) Execute<IDragHandler>(_dragTarget, x => x.OnDrag(p));
    }

    private void BeginDrag()
    {
        var p = _press!;
        p.Dragging = true;
        if (_dragTarget is null) return;
        Execute<IBeginDragHandler>(_dragTarget, x => x.OnBeginDrag(p));
        // Dragging something else (a scroll view under a button) cancels the button's press.
        if (_pressTarget is not null && !ReferenceEquals(_pressTarget, _dragTarget))
        {
            Execute<IPointerUpHandler>(_pressTarget, x => x.OnPointerUp(p));
            p.EligibleForClick = false;
            _pressTarget = null;
            _clickTarget = null;
        }
    }

    private void Release(SceneObject? hit)
    {
        var p = _press!;
        if (_pressTarget is not null) Execute<IPointerUpHandler>(_pressTarget, x => x.OnPointerUp(p));
        if (_clickTarget is not null && p.EligibleForClick && hit is not null
            && ReferenceEquals(FindHandler<IPointerClickHandler>(hit), _clickTarget))
        {
            p.ClickCount = 1;
            Execute<IPointerClickHandler>(_clickTarget, x => x.OnPointerClick(p));
        }
        if (p.Dragging && _dragTarget is not null) Execute<IEndDragHandler>(_dragTarget, x => x.OnEndDrag(p));
        _press = null;
        _pressTarget = _clickTarget = _dragTarget = null;
    }

    private void UpdateHover(SceneObject? hit, Vector2 position, Vector2 screen)
    {
        _hoverScratch.Clear();
        for (var o = hit; o is not null; o = o.Parent) _hoverScratch.Add(o);
        PointerEventData? data = null;
        foreach (var old in _hovered)
        {
            if (_hoverScratch.Contains(old)) continue;
            data ??= NewData(position, screen, hit);
            if (old.IsAlive) Execute<IPointerExitHandler>(old, x => x.OnPointerExit(data));
        }
        foreach (var now in _hoverScratch)
        {
            if (_hovered.Contains(now)) continue;
            data ??= NewData(position, screen, hit);
            Execute<IPointerEnterHandler>(now, x => x.OnPointerEnter(data));
        }
        _hovered.Clear();
        _hovered.AddRange(_hoverScratch);
    }

    private static bool IsSelfOrAncestor(SceneObject ancestor, SceneObject o)
    {
        for (var x = o; x is not null; x = x.Parent) if (ReferenceEquals(x, ancestor)) return true;
        return false;
    }

    private static bool Handles<T>(Component c) where T : class
    {
        if (c is not T || !c.IsActiveAndEnabled) return false;
        if (c is EventTrigger et) return et.Triggers.Exists(e => e.EventId == TypeOf<T>());
        return true;
    }

    private static EventTriggerType TypeOf<T>() => typeof(T).Name switch
    {
        nameof(IPointerDownHandler) => EventTriggerType.PointerDown,
        nameof(IPointerUpHandler) => EventTriggerType.PointerUp,
        nameof(IPointerClickHandler) => EventTriggerType.PointerClick,
        nameof(IPointerEnterHandler) => EventTriggerType.PointerEnter,
        nameof(IPointerExitHandler) => EventTriggerType.PointerExit,
        nameof(IBeginDragHandler) => EventTriggerType.BeginDrag,
        nameof(IDragHandler) => EventTriggerType.Drag,
        nameof(IEndDragHandler) => EventTriggerType.EndDrag,
        _ => EventTriggerType.Scroll,
    };

    private static bool HasHandler<T>(SceneObject o) where T : class
    {
        foreach (var c in o.Components) if (Handles<T>(c)) return true;
        return false;
    }

    /// <summary>The object itself or the nearest ancestor with a live handler of this kind.</summary>
    private static SceneObject? FindHandler<T>(SceneObject start) where T : class
    {
        for (var o = start; o is not null; o = o.Parent)
            if (o.ActiveInHierarchy && HasHandler<T>(o)) return o;
        return null;
    }

    /// <summary>Calls every live handler of this kind on the object.</summary>
    private static void Execute<T>(SceneObject o, Action<T> call) where T : class
    {
        if (!o.IsAlive) return;
        var comps = o.Components;
        Component[]? snapshot = null;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is T) { snapshot = comps.ToArray(); break; }
        if (snapshot is null) return;
        foreach (var c in snapshot)
        {
            if (!Handles<T>(c)) continue;
            try { call((T)(object)c); }
            catch (Exception ex) { Diagnostics.Log.Error($"{c.GetType().Name} on '{o.Name}' failed in a pointer event: {ex}"); }
        }
    }

    // ---- presses from other devices ----------------------------------------------------------

    private readonly Dictionary<int, (SceneObject target, PointerEventData data)> _virtual = new();

    /// <summary>
    /// Holds a control down as a finger would (keys and gamepad buttons driving the on-screen
    /// controls). Pointer ids from 1 up; 0 is the mouse. False when the control is not active or
    /// takes no presses.
    /// </summary>
    public bool PressVirtual(SceneObject control, int pointerId = 1)
    {
        if (pointerId == 0) throw new ArgumentOutOfRangeException(nameof(pointerId), "pointer 0 is the mouse");
        if (_virtual.ContainsKey(pointerId)) ReleaseVirtual(pointerId);
        if (!control.ActiveInHierarchy) return false;
        var target = FindHandler<IPointerDownHandler>(control);
        if (target is null) return false;
        var center = RectTransform.Of(control).ScreenCenter;
        var data = NewData(new Vector2(center.X, _engine.ScreenHeight - center.Y), center, control);
        data.PointerId = pointerId;
        data.PointerPress = target;
        _virtual[pointerId] = (target, data);
        Execute<IPointerDownHandler>(target, x => x.OnPointerDown(data));
        return true;
    }

    /// <summary>Releases what <see cref="PressVirtual"/> holds under this pointer id.</summary>
    public void ReleaseVirtual(int pointerId = 1)
    {
        if (!_virtual.Remove(pointerId, out var held)) return;
        Execute<IPointerUpHandler>(held.target, x => x.OnPointerUp(held.data));
    }

    public bool IsVirtuallyPressed(int pointerId) => _virtual.ContainsKey(pointerId);

    /// <summary>A full press and release with a click, at once (a key standing in for a button).</summary>
    public bool ClickVirtual(SceneObject control)
    {
        if (!control.ActiveInHierarchy) return false;
        var target = FindHandler<IPointerClickHandler>(control);
        if (target is null) return false;
        var center = RectTransform.Of(control).ScreenCenter;
        var data = NewData(new Vector2(center.X, _engine.ScreenHeight - center.Y), center, control);
        data.PointerId = -1;
        data.ClickCount = 1;
        data.EligibleForClick = true;
        var down = FindHandler<IPointerDownHandler>(control);
        if (down is not null) Execute<IPointerDownHandler>(down, x => x.OnPointerDown(data));
        if (down is not null) Execute<IPointerUpHandler>(down, x => x.OnPointerUp(data));
        Execute<IPointerClickHandler>(target, x => x.OnPointerClick(data));
        return true;
    }

    // ---- drawing ------------------------------------------------------------------------------

    /// <summary>
    /// Lays out again (the frame's updates may have moved things) and lists what to draw, canvas
    /// by canvas in sort order, parents before children.
    /// </summary>
    public IReadOnlyList<UiDrawItem> BuildDrawList()
    {
        UpdateLayout();
        foreach (var s in _selectables.ToArray()) if (s.IsAlive) s.ApplyTint();
        _draw.Clear();
        foreach (var e in _elements)
        {
            var g = e.Graphic;
            if (g is null || e.Alpha <= 0) continue;
            var color = g.DrawColor;
            color = color with { A = color.A * e.Alpha };
            if (color.A <= 0.001f) continue;
            if (e.Clip is { Width: <= 0 } or { Height: <= 0 }) continue;
            var m = e.Rect.LocalToScreen;
            if (g is Text t)
            {
                if (t.Value.Length > 0) _draw.Add(new UiDrawItem(UiDrawKind.Text, g, m, color, e.Clip, e.Canvas));
                if (e.Rect.SceneObject.GetComponentInParent<InputField>() is { CaretVisible: true } field && ReferenceEquals(field.TextComponent, t))
                    _draw.Add(new UiDrawItem(UiDrawKind.Caret, g, m, color, e.Clip, e.Canvas));
            }
            else _draw.Add(new UiDrawItem(UiDrawKind.Image, g, m, color, e.Clip, e.Canvas));
        }
        // A frame around the control that keyboard or gamepad navigation highlights.
        if (Selected is { TargetGraphic: { } target } sel && IsNavigable(sel) && target.IsActiveAndEnabled)
        {
            var canvas = sel.RectTransform.Canvas!;
            _draw.Add(new UiDrawItem(UiDrawKind.SelectionFrame, target, target.RectTransform.LocalToScreen, SelectionColor, null, canvas));
        }
        return _draw;
    }
}
