using Crushfield.Platform.Objects;

namespace Crushfield.Game.Level;

/// <summary>The tutorial steps that the tutorial copies of the controls and the nitrous demo advance.</summary>
public interface ITutorialSteps
{
    void CallForBrake();
    void CallForRight();
    void CallForLeft();
    void CallForNos();
    void CallForShield();
    void SkipTutorial();
}

/// <summary>Finds the live tutorial of the level, if there is one.</summary>
public static class TouchControlTutorial
{
    /// <summary>The guided tutorial while its hints wait for the player; the level clock waits with it.</summary>
    public static Component? ClockHolder { get; set; }

    public static bool HoldsLevelClock => ClockHolder.IsLive();

    public static ITutorialSteps? Steps
    {
        get
        {
            if (!Platform.Hosting.Engine.HasCurrent) return null;
            var steps = SceneObject.FindComponent<ITutorialSteps>(includeInactive: true);
            return steps is Component c && !c.IsLive() ? null : steps;
        }
    }
}
