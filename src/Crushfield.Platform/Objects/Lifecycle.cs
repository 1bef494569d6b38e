/*
 * Takes a component through Awake, OnEnable and OnDisable, using flags on the component so that
 * Awake is sent once and enable and disable alternate; a step that throws is logged and the caller
 * carries on.
 */
using Crushfield.Platform.Diagnostics;
using Crushfield.Platform.Hosting;

namespace Crushfield.Platform.Objects;

/// <summary>Sends lifecycle steps to components, catching and logging what they throw.</summary>
internal static class Lifecycle
{
    public static void Awaken(Component c)
    {
        if (c.Awoken || c.IsDestroyed) return;
        // Set before the call, so an Awake that throws or re-enters is not run again.
        c.Awoken = true;
        Guard(c, static x => x.Awake(), "Awake");
    }

    public static void Activate(Component c)
    {
        if (c.ActivationSent || !c.Enabled || c.IsDestroyed) return;
        c.ActivationSent = true;
        // Queued ahead of OnEnable, so Start stays due even if OnEnable throws.
        if (c is Behaviour b) Engine.Current.Objects.MarkRunning(b);
        Guard(c, static x => x.OnEnable(), "OnEnable");
    }

    public static void Deactivate(Component c)
    {
        if (!c.ActivationSent) return;
        c.ActivationSent = false;
        Guard(c, static x => x.OnDisable(), "OnDisable");
    }

    public static void Guard(Component c, Action<Component> step, string name)
    {
        try { step(c); }
        catch (Exception ex) { Log.Error($"{c.GetType().Name}.{name} on '{c.SceneObject?.Name}' failed: {ex}"); }
    }
}
