using System.Numerics;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Scenes;

namespace Crushfield.Platform.Objects;

/// <summary>
/// A node of a scene: name, tag, own active flag, a transform with ordered children, and
/// components. New objects land in the active scene as roots.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private Scene? _scene;
    private string _tag = Untagged;
    private bool _gone; // destroyed and out of the tag index
    private readonly TagIndex _tags;

    public SceneObject(string name = "Object", SceneObject? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        var engine = Engine.Current;
        engine.Objects.Created++;
        _tags = engine.Objects.Tags;
        if (parent is not null)
        {
            _scene = parent._scene;
            Transform.AttachTo(parent.Transform);
            _activeInHierarchy = parent._activeInHierarchy;
        }
        else
        {
            _scene = engine.Scenes.SceneForNewObjects;
            _scene.AddRoot(this);
            _activeInHierarchy = true;
        }
    }

    public string Name { get; set; }
    public string Tag
    {
        get => _tag;
        set
        {
            value ??= Untagged;
            if (string.Equals(_tag, value, StringComparison.Ordinal)) return;
            if (!_gone) _tags.Move(this, _tag, value);
            _tag = value;
        }
    }
    public int Layer { get; set; }
    public Transform Transform { get; }
    public Scene? Scene => _scene;
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy && IsAlive;
    public bool IsAlive { get; private set; } = true;
    internal bool DestroyQueued { get; set; }
    public IReadOnlyList<Component> Components => _components;
    /// <summary>Changes whenever a component is added, destroyed or removed: look-ups kept per object check it.</summary>
    internal int ComponentsVersion { get; private set; }
    internal void ComponentsChanged() => ComponentsVersion++;
    public SceneObject? Parent => Transform.Parent?.SceneObject;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches a component built by the caller (for components with constructor data).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (!IsAlive) throw new InvalidOperationException($"'{Name}' is destroyed");
        component.SceneObject = this;
        _components.Add(component);
        ComponentsChanged();
        if (component is Behaviour b) Engine.Current.Objects.Register(b);
        if (_activeInHierarchy)
        {
            Lifecycle.Awaken(component);
            if (ActiveInHierarchy && component.IsAlive) Lifecycle.Activate(component);
        }
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>This object first, then its children depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void CollectInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        foreach (var child in Transform.Children) child.SceneObject.CollectInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active || !IsAlive) return;
        _activeSelf = active;
        bool parentActive = Transform.Parent is null || Transform.Parent.SceneObject._activeInHierarchy;
        UpdateActiveInHierarchy(parentActive);
    }

    /// <summary>Recomputes the hierarchy flag and sends activation or deactivation steps down the tree.</summary>
    internal void UpdateActiveInHierarchy(bool parentActive)
    {
        bool now = parentActive && _activeSelf;
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        if (now)
        {
            // Creation steps for the whole subtree first would differ from per-object order; the
            // engine convention is per object: creation, then activation, then its children.
            using var snapshot = Snapshot<Component>.Of(_components);
            foreach (var c in snapshot.Items) Lifecycle.Awaken(c);
            foreach (var c in snapshot.Items)
                if (_activeInHierarchy && c.IsAlive) Lifecycle.Activate(c);
        }
        else
        {
            using var snapshot = Snapshot<Component>.Of(_components);
            foreach (var c in snapshot.Items)
            {
                Lifecycle.Deactivate(c);
                if (c is Behaviour b) b.StopAllRoutines();
            }
        }
        using var children = Snapshot<Transform>.Of(Transform.ChildrenList);
        foreach (var child in children.Items)
            child.SceneObject.UpdateActiveInHierarchy(_activeInHierarchy);
    }

    /// <summary>Moves this root object into the scene that survives scene loads.</summary>
    public void MarkPersistent()
    {
        if (Transform.Parent is not null) Transform.SetParent(null, true);
        Engine.Current.Scenes.MoveToPersistent(this);
    }

    /// <summary>
    /// Moves this root object out of the scene that survives loads into the scene being built:
    /// content made ahead behind a loading screen joins the scene it was made for, and goes with it.
    /// </summary>
    public void JoinCurrentScene()
    {
        if (Transform.Parent is not null) Transform.SetParent(null, true);
        Engine.Current.Scenes.MoveToCurrent(this);
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        _scene = scene;
        foreach (var child in Transform.Children) child.SceneObject.SetSceneRecursive(scene);
    }

    /// <summary>Defers destruction of the object and its children to the end of the frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj is null || !obj.IsAlive || obj.DestroyQueued) return;
        obj.DestroyQueued = true;
        obj.MarkDeadRecursive();
        Engine.Current.Objects.QueueDestroy(obj);
    }

    /// <summary>Destroys after a delay of game time.</summary>
    public static void Destroy(SceneObject? obj, float delaySeconds)
    {
        if (obj is null) return;
        if (delaySeconds <= 0) { Destroy(obj); return; }
        Engine.Current.Objects.DestroyLater(obj, delaySeconds);
    }

    private void MarkDeadRecursive()
    {
        IsAlive = false;
        foreach (var child in Transform.Children) child.SceneObject.MarkDeadRecursive();
    }

    /// <summary>End-of-frame work of <see cref="Destroy(SceneObject)"/>: deactivation, destruction steps, unlinking.</summary>
    internal void DestroyNow()
    {
        using (var children = Snapshot<Transform>.Of(Transform.ChildrenList))
            foreach (var child in children.Items) child.SceneObject.DestroyNow();
        using (var snapshot = Snapshot<Component>.Of(_components))
            foreach (var c in snapshot.Items)
            {
                Lifecycle.Deactivate(c);
                if (c is Behaviour b) { b.StopAllRoutines(); b.CancelInvoke(); }
            }
        using (var snapshot = Snapshot<Component>.Of(_components))
            foreach (var c in snapshot.Items)
            {
                c.IsDestroyed = true;
                if (c.Awoken) Lifecycle.Guard(c, static x => x.OnDestroy(), "OnDestroy");
            }
        _activeInHierarchy = false;
        if (Transform.Parent is null) _scene?.RemoveRoot(this);
        else Transform.Detach();
        _scene = null;
        IsAlive = false;
        _gone = true;
        _tags.Remove(this, _tag);
    }

    internal void RemoveComponentNow(Component c)
    {
        if (!_components.Contains(c)) return;
        Lifecycle.Deactivate(c);
        if (c is Behaviour b) { b.StopAllRoutines(); b.CancelInvoke(); }
        if (c.Awoken) Lifecycle.Guard(c, static x => x.OnDestroy(), "OnDestroy");
        _components.Remove(c);
        ComponentsChanged();
    }

    /// <summary>First active object with this name in any loaded scene.</summary>
    public static SceneObject? Find(string name) => Engine.Current.Scenes.FindObject(o => o.Name == name);

    public static SceneObject? FindWithTag(string tag) => Engine.Current.Scenes.FindObject(o => o.CompareTag(tag));

    public static List<SceneObject> FindAllWithTag(string tag) => Engine.Current.Scenes.FindObjects(o => o.CompareTag(tag));

    /// <summary>
    /// The live objects with a tag, active or not, in the order they were tagged: a view kept up
    /// to date by the engine, for look-ups many times a second. Do not hold it across a change you make.
    /// </summary>
    public static IReadOnlyList<SceneObject> Tagged(string tag) => Engine.Current.Objects.Tags.Get(tag);

    /// <summary>First live component of the type on an active object of any loaded scene.</summary>
    public static T? FindComponent<T>(bool includeInactive = false) where T : class
        => Engine.Current.Scenes.FindComponent<T>(includeInactive);

    public static SceneObject Create(string name, Vector3 position, SceneObject? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = position;
        return o;
    }

    public override string ToString() => Name;
}
