using Crushfield.Platform.Objects;

namespace Crushfield.Platform.UI;

/// <summary>Finding and calling the event handlers on UI objects (components and event triggers alike).</summary>
internal static class UiHandlers
{
    public static bool Handles<T>(Component c) where T : class
    {
        if (c is not T || !c.IsActiveAndEnabled) return false;
        if (c is EventTrigger et) return et.Triggers.Exists(e => e.EventId == TypeOf<T>());
        return true;
    }

    public static EventTriggerType TypeOf<T>() => typeof(T).Name switch
    {
        nameof(IPointerDownHandler) => EventTriggerType.PointerDown,
        nameof(IPointerUpHandler) => EventTriggerType.PointerUp,
        nameof(IPointerClickHandler) => EventTriggerType.PointerClick,
        nameof(IPointerEnterHandler) => EventTriggerType.PointerEnter,
        nameof(IPointerExitHandler) => EventTriggerType.PointerExit,
        nameof(IBeginDragHandler) => EventTriggerType.BeginDrag,
        nameof(IDragHandler) => EventTriggerType.Drag,
        nameof(IEndDragHandler) => EventTriggerType.EndDrag,
        _ => EventTriggerType.Scroll,
    };

    public static bool HasHandler<T>(SceneObject o) where T : class
    {
        // By index: asked for every object under the pointer every frame, and a foreach over the read-only list boxes.
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++) if (Handles<T>(comps[i])) return true;
        return false;
    }

    /// <summary>The object itself or the nearest ancestor with a live handler of this kind.</summary>
    public static SceneObject? FindHandler<T>(SceneObject start) where T : class
    {
        for (var o = start; o is not null; o = o.Parent)
            if (o.ActiveInHierarchy && HasHandler<T>(o)) return o;
        return null;
    }

    /// <summary>Calls every live handler of this kind on the object.</summary>
    public static void Execute<T>(SceneObject o, Action<T> call) where T : class
    {
        if (!o.IsAlive) return;
        var comps = o.Components;
        Component[]? snapshot = null;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is T) { snapshot = comps.ToArray(); break; }
        if (snapshot is null) return;
        foreach (var c in snapshot)
        {
            if (!Handles<T>(c)) continue;
            try { call((T)(object)c); }
            catch (Exception ex) { Diagnostics.Log.Error($"{c.GetType().Name} on '{o.Name}' failed in a pointer event: {ex}"); }
        }
    }
}
