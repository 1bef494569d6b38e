using Crushfield.Platform.Scenes;

namespace Crushfield.Platform.Hosting;

/// <summary>
/// A platform system hooked into the frame (physics, tweens, UI events, audio, particles).
/// Every hook is optional; modules run in the order they were added.
/// </summary>
public interface IEngineModule
{
    /// <summary>Step 1, after the devices were read: dispatch pointer and key events.</summary>
    void OnInput() { }
    /// <summary>Step 2: advance the simulation one fixed step (before fixed updates).</summary>
    void OnFixedStep(float dt) { }
    /// <summary>Step 2: after fixed updates, deliver contact and trigger callbacks.</summary>
    void OnAfterFixedUpdate() { }
    /// <summary>Step 5: advance tweens.</summary>
    void OnTweens(float dt, float unscaledDt) { }
    /// <summary>After late update, before destruction (audio mixing, particles, camera-relative work).</summary>
    void OnLateFrame() { }
    void OnSceneUnloading(Scene scene) { }
    void OnSceneLoaded(Scene scene) { }
}
