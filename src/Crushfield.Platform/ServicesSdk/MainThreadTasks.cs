using Crushfield.Platform.Hosting;

namespace Crushfield.Platform.ServicesSdk;

/// <summary>Continues a finished task on the game thread (the next frame at the earliest), whatever thread finished it.</summary>
public static class MainThreadTasks
{
    public static void ContinueWithOnMainThread(this Task task, Action<Task> continuation)
    {
        Engine.Current.MainThread.PostWhenDone(task, () => continuation(task));
    }

    public static void ContinueWithOnMainThread<T>(this Task<T> task, Action<Task<T>> continuation)
    {
        Engine.Current.MainThread.PostWhenDone(task, () => continuation(task));
    }
}
