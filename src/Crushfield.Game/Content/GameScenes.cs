using Crushfield.Game.Content.Level;
using Crushfield.Game.Content.Menu;
using Crushfield.Platform.Scenes;

namespace Crushfield.Game.Content;

/// <summary>The game's build: splash (0), "MainMenu" (1) and the level scene (2).</summary>
public static class GameScenes
{
    public const int SplashIndex = 0;
    public const int MenuIndex = 1;
    public const int LevelIndex = 2;
    public const string SplashName = "Splash";
    public const string MenuName = "MainMenu";
    public const string LevelName = "GamePlay";

    public static void Register(SceneRegistry registry)
    {
        registry.Register(SplashIndex, SplashName, SplashSceneBuilder.Build);
        registry.Register(MenuIndex, MenuName, MenuSceneBuilder.Build);
        registry.Register(LevelIndex, LevelName, LevelSceneBuilder.Build);
    }
}
