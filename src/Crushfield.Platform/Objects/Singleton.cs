namespace Crushfield.Platform.Objects;

/// <summary>
/// The three ways a singleton behaviour treats a newcomer. A destroyed instance always counts as absent.
/// </summary>
public static class Singleton
{
    /// <summary>If a live instance exists, destroys the newcomer's object and returns false; otherwise registers it.</summary>
    public static bool RegisterOrDestroyNewcomer<T>(ref T? instance, T newcomer) where T : Component
    {
        if (instance.IsLive() && !ReferenceEquals(instance, newcomer))
        {
            SceneObject.Destroy(newcomer.SceneObject);
            return false;
        }
        instance = newcomer;
        return true;
    }

    /// <summary>If a live instance exists, destroys only the newcomer component (its object stays) and returns false; otherwise registers it.</summary>
    public static bool RegisterOrRemoveNewcomer<T>(ref T? instance, T newcomer) where T : Component
    {
        if (instance.IsLive() && !ReferenceEquals(instance, newcomer))
        {
            Component.Destroy(newcomer);
            return false;
        }
        instance = newcomer;
        return true;
    }

    /// <summary>Clears the field when it still holds the one leaving; a later instance stays registered.</summary>
    public static void Unregister<T>(ref T? instance, T leaving) where T : Component
    {
        if (ReferenceEquals(instance, leaving)) instance = null;
    }

    /// <summary>If a live instance exists the newcomer stays unregistered (and alive); otherwise it registers.</summary>
    public static bool RegisterUnlessPresent<T>(ref T? instance, T newcomer) where T : Component
    {
        if (instance.IsLive() && !ReferenceEquals(instance, newcomer)) return false;
        instance = newcomer;
        return true;
    }

    /// <summary>The latest one wins.</summary>
    public static void RegisterLatest<T>(ref T? instance, T newcomer) where T : Component => instance = newcomer;

    /// <summary>The instance if it is live, else null.</summary>
    public static T? Live<T>(T? instance) where T : Component => instance.IsLive() ? instance : null;
}
