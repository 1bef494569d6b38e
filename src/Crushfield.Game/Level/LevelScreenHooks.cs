using Crushfield.Platform.Objects;

namespace Crushfield.Game.Level;

/// <summary>What the level asks of its result and pause screens, which sit above it.</summary>
public interface ILevelScreens
{
    SceneObject? LevelCompleteImage { get; }
    SceneObject? LevelPausePanel { get; }
    void ShowCompleteImage();
    void ShowFailImage();
    void LevelComplete();
    void LevelFailed();
    void PauseLevel(bool showAd);
}

/// <summary>The level's live screens, if any; the screens hand over how to find them when they wake.</summary>
public static class LevelScreens
{
    public static Func<ILevelScreens?> Find { get; set; } = () => null;

    public static ILevelScreens? Live => Find();
}

/// <summary>A pedal whose held flag the level sets directly, without a pointer press (the nitrous holds the gas).</summary>
public interface IHoldablePedal
{
    bool Held { get; set; }
}
