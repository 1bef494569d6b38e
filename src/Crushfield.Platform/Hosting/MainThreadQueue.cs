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
    private readonly List<(Task Task, Action Continuation)> _awaiting = new();

    /// <summary>
    /// On a simulated clock the game cannot tell how long a task took, so it should not depend on
    /// it either: each task is waited for at the frame after it was handed over, and its
    /// continuation runs then, in the order the tasks were handed over. In the window, a
    /// continuation runs at the first frame that finds its task finished.
    /// </summary>
    public bool WaitForTasks { get; set; }

    /// <summary>Longest a frame waits for one task on a simulated clock; a task still running then is left for later frames.</summary>
    public TimeSpan TaskWaitLimit { get; set; } = TimeSpan.FromSeconds(30);

    public void Post(Action action) => _queue.Enqueue(action);

    /// <summary>Runs <paramref name="continuation"/> on the game thread once <paramref name="task"/> has finished.</summary>
    public void PostWhenDone(Task task, Action continuation)
    {
        lock (_awaiting) _awaiting.Add((task, continuation));
    }

    public int Pending
    {
        get { lock (_awaiting) return _queue.Count + _awaiting.Count; }
    }

    internal void Drain()
    {
        // Only what was queued before this frame: work posted by a continuation waits a frame.
        int n = _queue.Count;
        while (n-- > 0 && _queue.TryDequeue(out var action)) Run(action);
        DrainTasks();
    }

    private void DrainTasks()
    {
        int count;
        lock (_awaiting) count = _awaiting.Count;
        for (int i = 0; i < count; i++)
        {
            (Task Task, Action Continuation) entry;
            lock (_awaiting) entry = _awaiting[i];
            if (WaitForTasks && !entry.Task.IsCompleted && !Wait(entry.Task))
                Log.Warning($"a task still runs after {TaskWaitLimit.TotalSeconds:0} s; its continuation waits for a later frame");
            if (!entry.Task.IsCompleted)
            {
                // Keep the order on a simulated clock: nothing after an unfinished task runs before it.
                if (WaitForTasks) break;
                continue;
            }
            lock (_awaiting) _awaiting.RemoveAt(i);
            i--;
            count--;
            Run(entry.Continuation);
        }
    }

    private bool Wait(Task task)
    {
        // A faulted or cancelled task has finished too; its continuation reads what happened.
        try { return task.Wait(TaskWaitLimit); }
        catch (AggregateException) { return true; }
    }

    private static void Run(Action action)
    {
        try { action(); }
        catch (Exception ex) { Log.Error($"main-thread continuation failed: {ex}"); }
    }
}
