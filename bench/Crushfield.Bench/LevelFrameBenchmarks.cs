using BenchmarkDotNet.Attributes;
using Crushfield.Game.Content;
using Crushfield.Game.Core;
using Crushfield.Platform.AdsSdk;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Input;

namespace Crushfield.Bench;

/// <summary>One headless frame of level 1 while the player drives by keys (no autopilot): it should allocate nothing.</summary>
[MemoryDiagnoser]
public class LevelFrameBenchmarks
{
    private TestHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        AdsSdkSettings.Current = new AdsSdkSettings { FillRate = 0, ConsentRequired = false };
        _host = new TestHost();
        GameScenes.Register(_host.Engine.Scenes.Registry);
        _host.LoadFixture(_ => PersistentObjects.EnsureCreated(), "Boot");
        DataManager.Instance!.Current_Mode = 1;
        DataManager.Instance.Current_Level_Demolition = 0;
        _host.Engine.Scenes.LoadImmediately(GameScenes.LevelIndex);
        // Through the intro to the objective panel, then PLAY.
        _host.StepUntil(() => Platform.UI.UiTestDriver.Find<Platform.UI.Button>(_host, "PlayButton") is not null, 60 * 60);
        _host.Step(2);
        Platform.UI.UiTestDriver.Click(_host, "PlayButton");
        _host.KeyDown(Key.W);
        _host.KeyDown(Key.D);
        _host.Step(600);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void LevelFrame() => _host.Engine.RunFrame();
}
