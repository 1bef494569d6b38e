namespace Crushfield.Game.Core;

/// <summary>The build index and name of each scene, for code that loads scenes without building them.</summary>
public static class SceneIds
{
    public const int SplashIndex = 0;
    public const int MenuIndex = 1;
    public const int LevelIndex = 2;
    public const string SplashName = "Splash";
    public const string MenuName = "MainMenu";
    public const string LevelName = "GamePlay";
}
