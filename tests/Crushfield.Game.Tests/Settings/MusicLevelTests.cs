using Crushfield.Game.Content;
using Crushfield.Game.Menus;
using Crushfield.Platform.AdsSdk;
using Crushfield.Platform.Audio;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Storage;

namespace Crushfield.Game.Tests.Settings;

/// <summary>
/// What the menu music actually comes out at, mixed: the stored music level applies once (on
/// the mixer, not again on the source), and a level fixed on the command line beats it.
/// </summary>
public sealed class MusicLevelTests : IDisposable
{
    private readonly AdsSdkSettings _savedAds = AdsSdkSettings.Current;
    private readonly TestHost _host = new();

    public MusicLevelTests() => AdsSdkSettings.Current = new AdsSdkSettings { FillRate = 0, ConsentRequired = false };

    public void Dispose()
    {
        _host.Dispose();
        AdsSdkSettings.Current = _savedAds;
    }

    public static TheoryData<float?, float?, float> Cases => new()
    {
        { null, null, 0.05f },    // first install: the 0.05 default, once (not 0.05 × 0.05)
        { 0.3f, null, 0.3f },
        { null, 0f, 1f },         // --mixer MusicVolume=0
        { 0.3f, -20f, 0.1f },     // --mixer MusicVolume=-20 over a stored 0.3
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Menu_music_is_scaled_by_the_stored_level_once_and_the_command_line_level_wins(float? stored, float? commandLineDb, float gain)
    {
        if (stored is { } s) Prefs.SetFloat("MusicVolume", s);
        if (commandLineDb is { } db) Assert.True(AudioSystem.Current.Mixer.Override("MusicVolume", db));
        GameScenes.Register(_host.Engine.Scenes.Registry);
        _host.LoadFixture(_ => PersistentObjects.EnsureCreated(), "Boot");
        _host.Engine.Scenes.LoadImmediately(GameScenes.MenuIndex);
        _host.Step(5);

        var music = HeaderManager.Instance!.BgMusic!;
        Assert.True(music.IsPlaying);
        // The music's own clip swapped for a steady 0.5, and everything else quiet, so one sample tells the gain.
        foreach (var other in AudioSystem.Current.Sources.ToList()) if (other != music) other.Stop();
        music.Clip = new AudioClip("steady", Enumerable.Repeat(0.5f, AudioSystem.OutputRate).ToArray(), AudioSystem.OutputRate);
        music.Play();
        var buffer = new float[512];
        AudioSystem.Current.Mix(buffer);
        Assert.Equal(0.5f * gain, buffer[^2], 4);
    }
}
