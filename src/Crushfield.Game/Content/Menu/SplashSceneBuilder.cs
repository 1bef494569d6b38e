using Crushfield.Platform.Scenes;

namespace Crushfield.Game.Content.Menu;

public static class SplashSceneBuilder
{
    public static void Build(Scene scene) => PersistentObjects.EnsureCreated();
}
