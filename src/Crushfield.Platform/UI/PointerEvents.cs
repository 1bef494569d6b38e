using System.Numerics;
using Crushfield.Platform.Objects;

namespace Crushfield.Platform.UI;

/// <summary>
/// What a pointer event knows. <see cref="Position"/> is in window pixels measured from the
/// bottom-left corner (y up), and <see cref="Delta"/> is this frame's movement with y up, so a
/// drag upwards has a positive y delta. <see cref="ScreenPosition"/> is the same point with the
/// window's own top-left origin.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>0 is the mouse (one touch).</summary>
    public int PointerId { get; internal set; }
    public Vector2 Position { get; internal set; }
    public Vector2 ScreenPosition { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Wheel movement for scroll events (positive = away from the user).</summary>
    public Vector2 ScrollDelta { get; internal set; }
    public bool Dragging { get; internal set; }
    public bool EligibleForClick { get; internal set; }
    /// <summary>The object first hit under the pointer (the raycast result), if any.</summary>
    public SceneObject? PointerCurrentRaycast { get; internal set; }
    public SceneObject? PointerPress { get; internal set; }
    public SceneObject? PointerDrag { get; internal set; }
    public int ClickCount { get; internal set; }
    /// <summary>Set by a handler to stop the event from going further up (scroll events).</summary>
    public bool Used { get; set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData eventData); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }
public interface IScrollHandler { void OnScroll(PointerEventData eventData); }

/// <summary>A handler that wants drag events from the first movement, without the drag threshold (sliders).</summary>
public interface IImmediateDragHandler { }

public enum EventTriggerType { PointerEnter, PointerExit, PointerDown, PointerUp, PointerClick, BeginDrag, Drag, EndDrag, Scroll }

/// <summary>
/// Attaches callbacks to pointer events of any object, without a behaviour of its own.
/// </summary>
public sealed class EventTrigger : Component,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public sealed class Entry
    {
        public Entry(EventTriggerType eventId, Action<PointerEventData> callback) { EventId = eventId; Callback = callback; }
        public EventTriggerType EventId { get; }
        public Action<PointerEventData> Callback { get; }
    }

    public List<Entry> Triggers { get; } = new();

    public Entry Add(EventTriggerType type, Action<PointerEventData> callback)
    {
        var e = new Entry(type, callback);
        Triggers.Add(e);
        return e;
    }

    public Entry Add(EventTriggerType type, Action callback) => Add(type, _ => callback());

    private void Fire(EventTriggerType type, PointerEventData data)
    {
        foreach (var e in Triggers.ToArray())
        {
            if (e.EventId != type) continue;
            try { e.Callback(data); }
            catch (Exception ex) { Diagnostics.Log.Error($"event trigger on '{Name}' failed: {ex}"); }
        }
    }

    public void OnPointerEnter(PointerEventData eventData) => Fire(EventTriggerType.PointerEnter, eventData);
    public void OnPointerExit(PointerEventData eventData) => Fire(EventTriggerType.PointerExit, eventData);
    public void OnPointerDown(PointerEventData eventData) => Fire(EventTriggerType.PointerDown, eventData);
    public void OnPointerUp(PointerEventData eventData) => Fire(EventTriggerType.PointerUp, eventData);
    public void OnPointerClick(PointerEventData eventData) => Fire(EventTriggerType.PointerClick, eventData);
    public void OnBeginDrag(PointerEventData eventData) => Fire(EventTriggerType.BeginDrag, eventData);
    public void OnDrag(PointerEventData eventData) => Fire(EventTriggerType.Drag, eventData);
    public void OnEndDrag(PointerEventData eventData) => Fire(EventTriggerType.EndDrag, eventData);
    public void OnScroll(PointerEventData eventData) => Fire(EventTriggerType.Scroll, eventData);
}
