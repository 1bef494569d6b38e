using Crushfield.Platform.Scenes;

namespace Crushfield.Game.Content.Level;

public static class LevelSceneBuilder
{
    public static void Build(Scene scene) { }
}
