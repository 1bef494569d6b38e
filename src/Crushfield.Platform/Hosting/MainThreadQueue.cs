using System.Collections.Concurrent;
using Crushfield.Platform.Diagnostics;

namespace Crushfield.Platform.Hosting;

/// <summary>
/// Continuations of asynchronous work (SDK loads, fetches, file I/O) posted from any thread,
/// run on the game thread at the start of the next frame.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action action) => _queue.Enqueue(action);

    public int Pending => _queue.Count;

    internal void Drain()
    {
        // Only what was queued before this frame: work posted by a continuation waits a frame.
        int n = _queue.Count;
        while (n-- > 0 && _queue.TryDequeue(out var action))
        {
            try { action(); }
            catch (Exception ex) { Log.Error($"main-thread continuation failed: {ex}"); }
        }
    }
}
