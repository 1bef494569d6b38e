using Crushfield.Platform.Hosting;

namespace Crushfield.Platform.Objects;

/// <summary>
/// Anything attached to a scene object. Platform components (renderers, colliders, audio
/// sources) and the game's behaviours share one lifecycle: creation when the object is first
/// active, activation and deactivation, and deferred destruction.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;

    /// <summary>False from the moment it (or its object) is destroyed.</summary>
    public bool IsAlive => !IsDestroyed && SceneObject is { IsAlive: true };

    internal bool IsDestroyed
    {
        get => _destroyed;
        set
        {
            _destroyed = value;
            SceneObject?.ComponentsChanged();
        }
    }
    private bool _destroyed;
    internal bool Awoken { get; set; }
    /// <summary>True between an activation step and the matching deactivation step.</summary>
    internal bool ActivationSent { get; set; }

    /// <summary>Disabled components keep their state but get no activation or per-frame steps.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (SceneObject is null || !SceneObject.ActiveInHierarchy || IsDestroyed) return;
            if (value) Lifecycle.Activate(this); else Lifecycle.Deactivate(this);
        }
    }

    /// <summary>Enabled, alive and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && IsAlive && SceneObject.ActiveInHierarchy;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    protected static Engine Engine => Engine.Current;

    /// <summary>Runs once, when the object is first active (even if this component is disabled).</summary>
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Defers destruction of this component alone to the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed) return;
        if (component is Transform) throw new InvalidOperationException("a transform goes with its object");
        component.IsDestroyed = true;
        Engine.Current.Objects.QueueDestroy(component);
    }

    public override string ToString() => $"{GetType().Name} on {SceneObject?.Name}";
}

public static class ComponentExtensions
{
    /// <summary>Not null and not destroyed: the test every singleton check uses.</summary>
    public static bool IsLive(this Component? component) => component is not null && component.IsAlive;
    public static bool IsLive(this SceneObject? obj) => obj is not null && obj.IsAlive;
}
