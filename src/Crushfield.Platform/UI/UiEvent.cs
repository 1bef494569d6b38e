using Crushfield.Platform.Diagnostics;

namespace Crushfield.Platform.UI;

/// <summary>
/// A list of callbacks taking one value (a slider's value, a toggle's state, an input field's
/// text). A callback that throws is logged and the others still run.
/// </summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _handlers = new();

    public int SubscriberCount => _handlers.Count;

    public void Subscribe(Action<T> handler) => _handlers.Add(handler);
    public void Unsubscribe(Action<T> handler) => _handlers.Remove(handler);
    public void Clear() => _handlers.Clear();

    public static UiEvent<T> operator +(UiEvent<T> e, Action<T> handler) { e.Subscribe(handler); return e; }
    public static UiEvent<T> operator -(UiEvent<T> e, Action<T> handler) { e.Unsubscribe(handler); return e; }

    public void Raise(T value)
    {
        if (_handlers.Count == 0) return;
        foreach (var handler in _handlers.ToArray())
        {
            try { handler(value); }
            catch (Exception ex) { Log.Error($"UI event handler failed: {ex}"); }
        }
    }
}
