using Crushfield.Game.Content;
using Crushfield.Game.Core;
using Crushfield.Game.Level;
using Crushfield.Game.Presentation;
using Crushfield.Platform.AdsSdk;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Storage;
using Crushfield.Platform.Timing;
using Crushfield.Platform.UI;
using LevelTimer = Crushfield.Game.Level.Timer;

namespace Crushfield.Game.Tests.Level;

/// <summary>The real level scene on the headless host, started the way the game starts it.</summary>
internal sealed class LevelScenario : IDisposable
{
    private readonly AdsSdkSettings _savedAds = AdsSdkSettings.Current;

    public TestHost Host { get; } = new();

    public LevelScenario(int level, int mode = 1, int unlocked = 0, int hitScore = 0, int coins = 0, bool parkEnemies = true, Action<AdsSdkSettings>? ads = null, int weather = 0)
    {
        // No consent form and no ads filled, so nothing covers the level's screens.
        AdsSdkSettings.Current = new AdsSdkSettings { FillRate = 0, ConsentRequired = false };
        ads?.Invoke(AdsSdkSettings.Current);
        GameScenes.Register(Host.Engine.Scenes.Registry);
        Host.LoadFixture(_ => PersistentObjects.EnsureCreated(), "Boot");
        Data.Current_Mode = mode;
        Data.Current_Level_Demolition = level;
        Data.Unlocked_Level_Demolition = unlocked;
        Data.HitScore = hitScore;
        Data.Currency = coins;
        Data.Current_Weather = weather;
        Host.Engine.Scenes.LoadImmediately(GameScenes.LevelIndex);
        Host.Step();
        // Enemies stay parked: these scenarios report their deaths themselves, and a real ram
        // would add hit score the expected earnings do not count.
        if (!parkEnemies) return;
        foreach (var root in Host.Engine.Scenes.AllRoots())
            foreach (var ai in root.GetComponentsInChildren<Crushfield.Platform.Vehicles.AiDriver>(true))
                ai.Enabled = false;
    }

    public static DataManager Data => DataManager.Instance!;
    public GamePlayHandler Handler => GamePlayHandler.Instance!;
    public LevelPlayHandler Tracker => LevelPlayHandler._Instance!;
    public UIManager Ui => UIManager.Instance!;
    public LevelTimer Clock => LevelTimer.Instance!;

    /// <summary>Plays the intro out (the longest runs about 35 s) and presses PLAY on the objective panel.</summary>
    public void StartPlaying()
    {
        Assert.True(Host.StepUntil(() => Handler.ObjectivePanel!.ActiveInHierarchy, 60 * 60), "objective panel never appeared");
        // PLAY comes with the last character of the typed objective.
        Assert.True(Host.StepUntil(() => UiTestDriver.Find<Button>(Host, "PlayButton") is not null, 60 * 10), "PLAY never appeared");
        Host.Step(2);
        Assert.True(UiTestDriver.Click(Host, "PlayButton"), "PLAY not clickable");
        Assert.True(Clock.isTimer);
    }

    public void CollectAllCoins()
    {
        for (int i = 0; i < Tracker.targetCoinsCollection; i++) Tracker.CoinsCollection();
    }

    public void FillDestruction()
    {
        while (!Tracker.DestroyMission) Tracker.DestructionCalculator();
    }

    /// <summary>Each enemy dies the way an enemy truck reports it: slow motion, then the wreck view.</summary>
    public void DestroyEnemies()
    {
        int count = Handler.remainingEnemy;
        for (int i = 0; i < count; i++)
        {
            Time.TimeScale = 0.5f;
            Handler.ChangeCameronOnDestroyEnemy();
            Host.StepSeconds(4.5f);
        }
    }

    public bool StepUntil(Func<bool> condition, float seconds) => Host.StepUntil(condition, (int)(seconds * 60));

    public bool Shown(SceneObject? obj) => obj is not null && obj.ActiveInHierarchy;

    public void Dispose()
    {
        Host.Dispose();
        AdsSdkSettings.Current = _savedAds;
    }
}
