/*
 * Turns one frame of mouse state, and the object found under the pointer, into handler calls on
 * scene objects. Process runs the steps in order: hover, press, drag, release, wheel. Press
 * chooses the targets for press, click and drag; ProcessDrag, BeginDrag and Release work on those
 * until Release or Reset clears them. A non-null _press marks a mouse press in progress, and that
 * one event object is passed along from down to up. Virtual presses live apart in a dictionary
 * keyed by pointer id, so they change neither the hover nor the mouse press.
 */
using System.Numerics;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using static Crushfield.Platform.UI.UiHandlers;

namespace Crushfield.Platform.UI;

/// <summary>
/// The pointer's events: enter and exit as it moves, down, up and click, drags past a small
/// threshold, the wheel; and presses from other devices standing in for a finger.
/// </summary>
internal sealed class UiPointerEvents
{
    /// <summary>Pixels the pointer must travel, pressed, before a drag begins.</summary>
    public const float DragThreshold = 8f;

    private readonly Engine _engine;
    private readonly UiNavigation _navigation;
    /// <summary>
    /// The last hit object followed by its ancestors, innermost first; UpdateHover compares each
    /// new chain with it.
    /// </summary>
    private readonly List<SceneObject> _hovered = new();
    private readonly List<SceneObject> _hoverScratch = new();
    private PointerEventData? _press;
    private SceneObject? _pressTarget, _clickTarget, _dragTarget;
    private bool _dragImmediate;

    public UiPointerEvents(Engine engine, UiNavigation navigation)
    {
        _engine = engine;
        _navigation = navigation;
    }

    /// <summary>
    /// True for a mouse press over empty space too, but not for virtual presses.
    /// </summary>
    public bool IsPressing => _press is not null;

    /// <summary>One frame of the mouse over <paramref name="hit"/>: hover, press, drag, release, wheel.</summary>
    public void Process(Input.InputState input, SceneObject? hit)
    {
        var screen = input.PointerPosition;
        float h = _engine.ScreenHeight;
        var delta = screen - input.PreviousPointerPosition;
        // Input has y growing downwards while event positions and deltas have y growing upwards,
        // so both are flipped: at screen height 1080, a pointer y of 200 becomes 880.
        var upDelta = new Vector2(delta.X, -delta.Y);
        var position = new Vector2(screen.X, h - screen.Y);

        UpdateHover(hit, position, screen);

        if (input.GetMouseButtonDown(0)) Press(hit, position, screen);

        // This also runs in the frame of the press itself, so a button already up again still gets
        // its release. The drag step comes first, so the last movement arrives before the end of
        // the drag.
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
    }

    /// <summary>A scene is going: nothing stays pressed, hovered or held.</summary>
    public void Reset()
    {
        // Only state is dropped here: no up, exit or end-drag event is sent to the objects.
        _virtual.Clear();
        _press = null;
        _pressTarget = _clickTarget = _dragTarget = null;
        _hovered.Clear();
    }

    /// <summary>
    /// PressPosition starts equal to the position and stays there while Process moves Position on,
    /// which gives ProcessDrag its starting point.
    /// </summary>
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
        _navigation.OnPointerPress(hit);
        _press = NewData(position, screen, hit);
        _press.EligibleForClick = true;
        // Cleared before the early return, so a press on empty space holds no targets from an
        // earlier one.
        _pressTarget = _clickTarget = _dragTarget = null;
        if (hit is null) return;
        _clickTarget = FindHandler<IPointerClickHandler>(hit);
        // Falling back to the click target matters for an object that handles clicks but not
        // downs: BeginDrag cancels a click only when there is a press target.
        _pressTarget = FindHandler<IPointerDownHandler>(hit) ?? _clickTarget;
        _dragTarget = FindHandler<IDragHandler>(hit);
        _dragImmediate = _dragTarget is not null && HasHandler<IImmediateDragHandler>(_dragTarget);
        _press.PointerPress = _pressTarget;
        _press.PointerDrag = _dragTarget;
        if (_pressTarget is not null) Execute<IPointerDownHandler>(_pressTarget, x => x.OnPointerDown(_press));
        // An immediate drag handler skips the threshold, but its begin event still follows the
        // down event.
        if (_dragImmediate) BeginDrag();
    }

    private void ProcessDrag(Vector2 delta)
    {
        if (_dragTarget is null) return;
        var p = _press!;
        if (!p.Dragging)
        {
            var moved = p.Position - p.PressPosition;
            // Measured in a straight line from the press point, not along the path: 6 across and 5
            // up is about 7.8 and waits, 6 and 6 is about 8.5 and begins the drag.
            if (moved.Length() < DragThreshold) return;
            BeginDrag();
        }
        // The frame that crosses the threshold can send both the begin and the first drag event; a
        // frame without movement sends no drag.
        if (delta != Vector2.Zero && _dragTarget is not null) SendDrag(p);
    }

    // Apart, so a held press that does not move makes no closure.
    private void SendDrag(PointerEventData p) => Execute<IDragHandler>(_dragTarget!, x => x.OnDrag(p));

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
            // The up event has just been sent, so forgetting the target keeps Release from sending
            // a second one.
            _pressTarget = null;
            _clickTarget = null;
        }
    }

    private void Release(SceneObject? hit)
    {
        var p = _press!;
        if (_pressTarget is not null) Execute<IPointerUpHandler>(_pressTarget, x => x.OnPointerUp(p));
        // A click needs the release to resolve to the same click handler as the press. Sliding off
        // the control and letting go sends only the up event.
        if (_clickTarget is not null && p.EligibleForClick && hit is not null
            && ReferenceEquals(FindHandler<IPointerClickHandler>(hit), _clickTarget))
        {
            p.ClickCount = 1;
            Execute<IPointerClickHandler>(_clickTarget, x => x.OnPointerClick(p));
        }
        // Dragging stays true through the up and click events above, so their handlers can tell
        // that a drag took place.
        if (p.Dragging && _dragTarget is not null) Execute<IEndDragHandler>(_dragTarget, x => x.OnEndDrag(p));
        _press = null;
        _pressTarget = _clickTarget = _dragTarget = null;
    }

    private void UpdateHover(SceneObject? hit, Vector2 position, Vector2 screen)
    {
        _hoverScratch.Clear();
        // Taking in the ancestors keeps a parent hovered while the pointer moves between its
        // children. A null hit gives an empty chain, so everything hovered is left.
        for (var o = hit; o is not null; o = o.Parent) _hoverScratch.Add(o);
        // The usual frame: the pointer rests over the same things, and nothing is sent.
        if (SameHover()) return;
        SendHoverChanges(hit, position, screen);
        _hovered.Clear();
        _hovered.AddRange(_hoverScratch);
    }

    private bool SameHover()
    {
        if (_hovered.Count != _hoverScratch.Count) return false;
        for (int i = 0; i < _hovered.Count; i++) if (!ReferenceEquals(_hovered[i], _hoverScratch[i])) return false;
        return true;
    }

    private void SendHoverChanges(SceneObject? hit, Vector2 position, Vector2 screen)
    {
        // One event object, made only when needed, serves all changes, exits before enters. Going
        // from child A to child B of P sends exit to A and enter to B, and nothing to P.
        PointerEventData? data = null;
        foreach (var old in _hovered)
        {
            if (_hoverScratch.Contains(old)) continue;
            data ??= NewData(position, screen, hit);
            // An object may have been destroyed since it was hovered, and is then passed over.
            if (old.IsAlive) Execute<IPointerExitHandler>(old, x => x.OnPointerExit(data));
        }
        foreach (var now in _hoverScratch)
        {
            if (_hovered.Contains(now)) continue;
            data ??= NewData(position, screen, hit);
            Execute<IPointerEnterHandler>(now, x => x.OnPointerEnter(data));
        }
    }

    private readonly Dictionary<int, (SceneObject target, PointerEventData data)> _virtual = new();

    /// <summary>
    /// Holds a control down as a finger would (keys and gamepad buttons driving the on-screen
    /// controls). Pointer ids from 1 up; 0 is the mouse. False when the control is not active or
    /// takes no presses.
    /// </summary>
    public bool PressVirtual(SceneObject control, int pointerId = 1)
    {
        if (pointerId == 0) throw new ArgumentOutOfRangeException(nameof(pointerId), "pointer 0 is the mouse");
        // Reusing an id first releases what it held, even if the new press is then refused below.
        if (_virtual.ContainsKey(pointerId)) ReleaseVirtual(pointerId);
        if (!control.ActiveInHierarchy) return false;
        var target = FindHandler<IPointerDownHandler>(control);
        if (target is null) return false;
        var center = RectTransform.Of(control).ScreenCenter;
        var data = NewData(new Vector2(center.X, _engine.ScreenHeight - center.Y), center, control);
        data.PointerId = pointerId;
        data.PointerPress = target;
        // Recorded before the down event, so IsVirtuallyPressed is already true inside the
        // handler.
        _virtual[pointerId] = (target, data);
        Execute<IPointerDownHandler>(target, x => x.OnPointerDown(data));
        return true;
    }

    /// <summary>Releases what <see cref="PressVirtual"/> holds under this pointer id.</summary>
    public void ReleaseVirtual(int pointerId = 1)
    {
        // An id that holds nothing is ignored. The up event goes to the target found at press
        // time, and no click follows.
        if (!_virtual.Remove(pointerId, out var held)) return;
        Execute<IPointerUpHandler>(held.target, x => x.OnPointerUp(held.data));
    }

    public bool IsVirtuallyPressed(int pointerId) => _virtual.ContainsKey(pointerId);

    /// <summary>A full press and release with a click, at once (a key standing in for a button).</summary>
    public bool ClickVirtual(SceneObject control)
    {
        if (!control.ActiveInHierarchy) return false;
        var target = FindHandler<IPointerClickHandler>(control);
        // Without a click handler nothing is sent, not even down and up.
        if (target is null) return false;
        var center = RectTransform.Of(control).ScreenCenter;
        var data = NewData(new Vector2(center.X, _engine.ScreenHeight - center.Y), center, control);
        data.PointerId = -1;
        data.ClickCount = 1;
        data.EligibleForClick = true;
        // The down handler is looked up separately, as it may be missing or differ from the click
        // target.
        var down = FindHandler<IPointerDownHandler>(control);
        if (down is not null) Execute<IPointerDownHandler>(down, x => x.OnPointerDown(data));
        if (down is not null) Execute<IPointerUpHandler>(down, x => x.OnPointerUp(data));
        Execute<IPointerClickHandler>(target, x => x.OnPointerClick(data));
        return true;
    }
}
