using Crushfield.Platform.Hosting;

namespace Crushfield.Platform.ServicesSdk;

/// <summary>Continues a finished task on the game thread (the next frame), whatever thread finished it.</summary>
public static class MainThreadTasks
{
    public static void ContinueWithOnMainThread(this Task task, Action<Task> continuation)
    {
        var queue = Engine.Current.MainThread;
        task.ContinueWith(t => queue.Post(() => continuation(t)), TaskScheduler.Default);
    }

    public static void ContinueWithOnMainThread<T>(this Task<T> task, Action<Task<T>> continuation)
    {
        var queue = Engine.Current.MainThread;
        task.ContinueWith(t => queue.Post(() => continuation(t)), TaskScheduler.Default);
    }
}
