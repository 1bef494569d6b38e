/*
 * Tests the settings screens where they meet the rest of the game: opened from a level's pause
 * panel, heard through the mixer groups, and used to reset progress. The level tests run a
 * LevelScenario and click buttons by name, with a frame stepped after a click so the screen can
 * change before the next lookup. The reset test builds the settings screens and the alert dialog
 * on a bare host instead.
 */
using Crushfield.Game.Presentation;
using Crushfield.Game.Tests.Level;
using Crushfield.Platform.Storage;
using Crushfield.Platform.UI;
using Crushfield.Platform.Vehicles;

namespace Crushfield.Game.Tests.Settings;

public sealed class SettingsScreensTests
{
    [Fact]
    public void Pause_panel_opens_the_settings_and_a_steering_choice_reaches_the_driving_controls()
    {
        using var s = new LevelScenario(level: 0);
        s.StartPlaying();
        Assert.True(UiTestDriver.Click(s.Host, "PauseButton"));
        s.Host.Step();
        Assert.True(UiTestDriver.Click(s.Host, "PauseSettingsButton"));
        s.Host.Step();
        Assert.NotNull(UiTestDriver.Find<Button>(s.Host, "SaveButton"));

        // No save follows this click: the choice is stored and reaches the vehicle settings at
        // once, and the wheel check at the end relies on it.
        Assert.True(UiTestDriver.Click(s.Host, "Control1"));
        s.Host.Step();
        Assert.Equal(1, Prefs.GetInt("ControlsType"));
        Assert.Equal(SteeringMode.SteeringWheel, VehicleSettings.Current.SteeringMode);

        Assert.True(UiTestDriver.Click(s.Host, "TabVOLUME"));
        s.Host.Step();
        Assert.NotNull(UiTestDriver.Find<Slider>(s.Host, "MusicSlider"));
        Assert.True(UiTestDriver.Click(s.Host, "SettingsClose"));
        s.Host.Step();
        // The close button can no longer be found, so the settings are gone, while the pause panel
        // underneath must still show.
        Assert.Null(UiTestDriver.Find<Button>(s.Host, "SettingsClose"));
        Assert.True(Prefs.HasKey("SFXVolume")); // the volume page stored its sliders as it closed
        Assert.True(s.Shown(s.Ui.LevelPausePanel));
        // Closing re-applies the stored choice to the on-screen controls: the wheel replaces the arrows.
        var wheel = s.Host.Engine.Scenes.AllRoots().SelectMany(r => r.GetComponentsInChildren<TouchControlSteeringWheel>(true)).Single();
        Assert.True(wheel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Every_level_sound_plays_through_music_sound_or_effects()
    {
        using var s = new LevelScenario(level: 1);
        s.StartPlaying();
        s.Host.Step(2);
        var mixer = Crushfield.Platform.Audio.AudioSystem.Current.Mixer;
        var sources = s.Host.Engine.Scenes.AllRoots().SelectMany(r => r.GetComponentsInChildren<Crushfield.Platform.Audio.AudioSource>(true)).ToList();
        Assert.NotEmpty(sources);
        // Sources on inactive objects are collected too, but only the active and enabled ones have
        // to belong to one of the three groups.
        Assert.All(sources.Where(a => a.IsActiveAndEnabled), a => Assert.Contains(a.OutputAudioMixerGroup, new[] { mixer.Music, mixer.Sound, mixer.Sfx }));
        Assert.Same(mixer.Music, s.Handler.BgMusic!.OutputAudioMixerGroup);
        Assert.Same(mixer.Sound, s.Handler.BtnClick!.OutputAudioMixerGroup);
        Assert.Same(mixer.Sfx, s.Handler.CarHit!.OutputAudioMixerGroup);
    }

    [Fact]
    public void Reset_progress_asks_first_and_clears_only_after_yes()
    {
        using var host = new Crushfield.Platform.Hosting.TestHost();
        // A confirmed reset ends in the main menu, so the scenes must be registered before the
        // click on yes.
        Crushfield.Game.Content.GameScenes.Register(host.Engine.Scenes.Registry);
        host.LoadFixture(_ =>
        {
            var canvas = UiBuilder.Canvas("Canvas");
            Crushfield.Game.Content.Settings.SettingsScreens.Build(canvas.Node("Area").Margins(100, 380, 100, 200), null, null, offerReset: true);
            // The reset question is put through this dialog, which supplies the NoButton and
            // YesButton clicked below.
            Crushfield.Game.Content.Settings.AlertDialogBuilder.Ensure();
        });
        host.Step();
        Prefs.SetInt("Earning", 900);

        Assert.True(UiTestDriver.Click(host, "ResetProgressButton"));
        host.Step();
        Assert.True(UiTestDriver.Click(host, "NoButton"));
        host.Step();
        // Answering no must leave the earnings alone; the reset is then asked for a second time
        // from the start.
        Assert.Equal(900, Prefs.GetInt("Earning"));

        Assert.True(UiTestDriver.Click(host, "ResetProgressButton"));
        host.Step();
        Assert.True(UiTestDriver.Click(host, "YesButton"));
        // Checked without a step in between: the progress is erased during the click itself, and
        // only the scene change needs the frames below.
        Assert.False(Prefs.HasKey("Earning"));
        Assert.True(Prefs.HasKey("NewInstalled")); // the settings stay
        host.Step(2);
        Assert.Equal("MainMenu", host.Engine.Scenes.ActiveScene.Name);
    }
}
