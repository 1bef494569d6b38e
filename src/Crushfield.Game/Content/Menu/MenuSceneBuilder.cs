using Crushfield.Platform.Scenes;

namespace Crushfield.Game.Content.Menu;

public static class MenuSceneBuilder
{
    public static void Build(Scene scene) { }
}
