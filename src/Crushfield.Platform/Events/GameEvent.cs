namespace Crushfield.Platform.Events;

/// <summary>
/// A list of argument-free callbacks. Raising it with no subscribers does nothing; a callback
/// that throws is logged and the others still run.
/// </summary>
public sealed class GameEvent
{
    private readonly List<Action> _handlers = new();
    private Action[] _snapshot = Array.Empty<Action>();
    private bool _dirty;

    public int SubscriberCount => _handlers.Count;
    public bool HasSubscribers => _handlers.Count > 0;

    public void Subscribe(Action handler) { _handlers.Add(handler); _dirty = true; }
    public void Unsubscribe(Action handler) { if (_handlers.Remove(handler)) _dirty = true; }
    public void Clear() { _handlers.Clear(); _dirty = true; }

    public static GameEvent operator +(GameEvent e, Action handler) { e.Subscribe(handler); return e; }
    public static GameEvent operator -(GameEvent e, Action handler) { e.Unsubscribe(handler); return e; }

    public void Raise()
    {
        if (_handlers.Count == 0) return;
        if (_dirty) { _snapshot = _handlers.ToArray(); _dirty = false; }
        foreach (var handler in _snapshot)
        {
            try { handler(); }
            catch (Exception ex) { Diagnostics.Log.Error($"event handler failed: {ex}"); }
        }
    }
}
