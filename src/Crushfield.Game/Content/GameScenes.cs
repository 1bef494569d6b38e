/*
 * Binds each scene's index and name, both taken from SceneIds, to the builder method that makes
 * the scene, for a registry supplied by the caller.
 */
using Crushfield.Game.Core;
using Crushfield.Game.Content.Level;
using Crushfield.Game.Content.Menu;
using Crushfield.Platform.Scenes;

namespace Crushfield.Game.Content;

/// <summary>The game's build: splash (0), "MainMenu" (1) and the level scene (2).</summary>
public static class GameScenes
{
    public const int SplashIndex = SceneIds.SplashIndex;
    public const int MenuIndex = SceneIds.MenuIndex;
    public const int LevelIndex = SceneIds.LevelIndex;
    public const string SplashName = SceneIds.SplashName;
    public const string MenuName = SceneIds.MenuName;
    public const string LevelName = SceneIds.LevelName;

    /// <summary>
    /// The builders are handed over as delegates and not called here; index, name and builder must
    /// stay matched on each line.
    /// </summary>
    public static void Register(SceneRegistry registry)
    {
        registry.Register(SplashIndex, SplashName, SplashSceneBuilder.Build);
        registry.Register(MenuIndex, MenuName, MenuSceneBuilder.Build);
        registry.Register(LevelIndex, LevelName, LevelSceneBuilder.Build);
    }
}
