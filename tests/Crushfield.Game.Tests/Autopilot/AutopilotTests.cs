using Crushfield.Game.Content;
using Crushfield.Game.Core;
using Crushfield.Platform.AdsSdk;
using Crushfield.Platform.Hosting;
using Pilot = Crushfield.Game.Autopilot.Autopilot;
using Crushfield.Game.Autopilot;

namespace Crushfield.Game.Tests.Autopilot;

/// <summary>The autopilot plays from launch on the headless host, through the pointer and keys only.</summary>
public sealed class AutopilotTests : IDisposable
{
    private readonly AdsSdkSettings _savedAds = AdsSdkSettings.Current;
    private readonly TestHost _host = new(frameSeconds: 1f / 30f);

    public void Dispose()
    {
        _host.Dispose();
        AdsSdkSettings.Current = _savedAds;
    }

    private Pilot Launch(AdsSdkSettings ads, AutopilotOptions? options = null)
    {
        AdsSdkSettings.Current = ads;
        GameScenes.Register(_host.Engine.Scenes.Registry);
        var pilot = Pilot.Attach(_host.Engine, options);
        _host.Engine.Scenes.LoadImmediately(GameScenes.SplashIndex);
        return pilot;
    }

    private string Trace => string.Join(" | ", _host.LogSink.Entries.Where(e => e.Message.StartsWith("autopilot", StringComparison.Ordinal)).Select(e => e.Message).TakeLast(30));

    [Fact]
    public void Finishes_level_one_from_a_fresh_save_through_consent_and_the_menus()
    {
        var pilot = Launch(new AdsSdkSettings());
        Assert.True(_host.StepUntil(() => pilot.Results.Count > 0, 30 * 60 * 8), Trace);

        var result = pilot.Results[0];
        Assert.True(result.Complete, Trace);
        Assert.Equal(0, result.Level);
        Assert.Equal(500, result.LevelEarning);
        Assert.Equal(result.LevelEarning + result.HitEarning, result.TotalEarning);
        Assert.Equal(1, DataManager.Instance!.Unlocked_Level_Demolition);
        Assert.Equal(result.TotalEarning, DataManager.Instance.Currency);
    }
}
