using Crushfield.Game.Content;
using Crushfield.Game.Content.Menu;
using Crushfield.Game.SaveData;
using Crushfield.Platform.AdsSdk;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;

namespace Crushfield.Game.Tests.Menus;

/// <summary>The menu's models and dioramas made behind the splash, and a menu that comes whatever happens to that work.</summary>
public sealed class MenuPreparationTests : IDisposable
{
    private readonly AdsSdkSettings _savedAds = AdsSdkSettings.Current;

    public MenuPreparationTests() => AdsSdkSettings.Current = new AdsSdkSettings { ConsentRequired = false, FillRate = 0 };

    public void Dispose() => AdsSdkSettings.Current = _savedAds;

    /// <summary>Every renderer of the scene, shown or not: where it hangs, its material and its geometry.</summary>
    private static List<string> Signature(Engine engine)
    {
        var lines = new List<string>();
        foreach (var root in engine.Scenes.ActiveScene.RootObjects)
            foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
                lines.Add($"{Path(r.SceneObject)} {r.Material?.Name} {r.Mesh?.VertexCount} {r.Mesh?.ContentHash:x}");
        lines.Sort(StringComparer.Ordinal);
        return lines;
    }

    private static string Path(SceneObject o) => o.Parent is { } p ? Path(p) + "/" + o.Name : o.Name;

    private static List<string> MenuBuiltDirectly()
    {
        using var host = new TestHost();
        GameScenes.Register(host.Engine.Scenes.Registry);
        GameDataKeys.FirstInstall.Write(1);
        host.Engine.Scenes.LoadImmediately(GameScenes.MenuIndex);
        return Signature(host.Engine);
    }

    [Fact]
    public async Task The_menu_stands_up_the_models_made_on_the_worker_and_is_the_same_scene_as_one_built_directly()
    {
        var direct = MenuBuiltDirectly();

        using var host = new TestHost();
        GameScenes.Register(host.Engine.Scenes.Registry);
        GameDataKeys.FirstInstall.Write(1);
        // Made while the game thread builds the menu: the two must meet on one model per truck, not make two.
        var prepared = Task.Run(MenuPreparation.Prepare);
        host.Engine.Scenes.LoadImmediately(GameScenes.MenuIndex);
        var made = await prepared;

        Assert.Equal(direct, Signature(host.Engine));
        var idle = host.Engine.Scenes.ActiveScene.RootObjects.Single(o => o.Name == "MenuBackdrop")
            .GetComponentsInChildren<MeshRenderer>(includeInactive: true).Select(r => r.Mesh).ToList();
        Assert.Equal(MenuTrucks.Placements.Length, idle.Count);
        foreach (var mesh in idle) Assert.Contains(made, m => ReferenceEquals(m, mesh));
        // Each turntable truck copies its body: the copy must match a prepared one, so it shares its upload.
        var bodies = host.Engine.Scenes.ActiveScene.RootObjects.Where(o => o.Name.StartsWith("Stand", StringComparison.Ordinal))
            .SelectMany(o => o.GetComponentsInChildren<MeshRenderer>(includeInactive: true)).Where(r => r.SceneObject.Name == "Body").ToList();
        Assert.NotEmpty(bodies);
        foreach (var body in bodies) Assert.Contains(made, m => m.ContentHash == body.Mesh!.ContentHash);
    }

    public static TheoryData<string> Launches => new() { "goes well", "throws", "never ends" };

    [Theory]
    [MemberData(nameof(Launches))]
    public void After_the_splash_the_menu_is_the_scene_built_directly_whatever_became_of_the_work_behind_it(string work)
    {
        var direct = MenuBuiltDirectly();
        using var stuck = new ManualResetEventSlim();
        using var host = new TestHost();
        // A job that never ends must not hold the simulated clock: frames go on without waiting for it.
        host.Engine.MainThread.WaitForTasks = false;
        var preparation = MenuPreparation.For(host.Engine);
        if (work == "throws") preparation.Work = () => throw new InvalidOperationException("no models today");
        if (work == "never ends") preparation.Work = () => { stuck.Wait(); return []; };
        GameScenes.Register(host.Engine.Scenes.Registry);
        GameDataKeys.FirstInstall.Write(1);
        host.Engine.Scenes.LoadImmediately(GameScenes.SplashIndex);
        try
        {
            Assert.True(host.StepUntil(() => host.Engine.Scenes.ActiveScene.BuildIndex == GameScenes.MenuIndex, 60 * 40), "the menu never came");
            host.Step(2);
            Assert.Equal(direct, Signature(host.Engine));
            // What was made behind the splash went into the menu's scene, not left over to outlive it.
            Assert.DoesNotContain(host.Engine.Scenes.PersistentScene.RootObjects, o => o.Name == CardPictures.DioramasName);
        }
        finally { stuck.Set(); }
    }
}
