namespace Crushfield.Platform.Scenes;

/// <summary>
/// An asynchronous scene load. Progress rises to 0.9 and holds there until
/// <see cref="AllowSceneActivation"/> is true; the scene is then built at the end of a frame
/// and progress becomes 1.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(SceneDefinition definition, float duration)
    {
        Definition = definition;
        Duration = duration;
    }

    internal SceneDefinition Definition { get; }
    internal float Duration { get; }
    internal float Elapsed;

    public float Progress { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;
    public bool IsDone { get; internal set; }
    public event Action<SceneLoadOperation>? Completed;

    internal void RaiseCompleted()
    {
        if (Completed is null) return;
        foreach (var h in Completed.GetInvocationList())
        {
            try { ((Action<SceneLoadOperation>)h)(this); }
            catch (Exception ex) { Diagnostics.Log.Error($"scene load completion handler failed: {ex}"); }
        }
    }
}
