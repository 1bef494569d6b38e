using Crushfield.Game.Tests.Menus;
using Crushfield.Platform.Audio;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Storage;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Tests.Settings;

/// <summary>
/// The menu's settings pages used one after another, as a player flips between the tabs: each
/// page must work from what is stored now, not from what it read when it first opened.
/// </summary>
public sealed class SettingsPagesTests
{
    private static MenuScene OpenSettings(string? dataDir = null)
    {
        var menu = new MenuScene(dataDir);
        menu.Press("SETTINGS");
        return menu;
    }

    private static float Level(string parameter)
    {
        Assert.True(AudioSystem.Current.Mixer.GetFloat(parameter, out float db));
        return db;
    }

    /// <summary>Whether the gold mark of a switch button shows.</summary>
    private static bool Marked(MenuScene menu, string button)
        => menu.Find<RectTransform>(button).SceneObject.Transform.Find("Selected")!.SceneObject.ActiveSelf;

    [Fact]
    public void Sound_and_effects_switched_off_stay_off_after_a_restart()
    {
        var dir = Directory.CreateTempSubdirectory("crushfield-settings-").FullName;
        try
        {
            using (var menu = OpenSettings(dir))
            {
                menu.Press("TabCONTROLS");
                menu.Press("SoundOffButton");
                menu.Press("EffectsOffButton");
                Assert.Equal(-80f, Level("SoundVolume"), 2);
            }
            // A new run: only start-up has touched the mixer so far.
            using var again = new MenuScene(dir);
            Assert.Equal(-80f, Level("SoundVolume"), 2);
            Assert.Equal(-80f, Level("SFXVolume"), 2);
            Assert.Equal(20 * MathF.Log10(0.05f), Level("MusicVolume"), 2);
            again.Press("SETTINGS");
            again.Press("TabCONTROLS");
            Assert.True(Marked(again, "SoundOffButton"));
            Assert.False(Marked(again, "SoundOnButton"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_volume_page_closing_keeps_a_music_level_saved_on_the_game_page_and_a_switch_made_on_controls()
    {
        using var menu = OpenSettings();
        menu.Press("TabVOLUME"); // read once here, at the first opening
        menu.Press("TabGAME");
        UiTestDriver.DragSlider(menu.Host, "MusicSlider", 0.9f);
        menu.Press("SaveButton");
        float saved = Prefs.GetFloat("MusicVolume");
        Assert.InRange(saved, 0.85f, 0.95f);

        menu.Press("TabCONTROLS");
        menu.Press("SoundOffButton");
        menu.Press("TabVOLUME");
        Assert.Equal(saved, menu.Find<Slider>("MusicSlider").Value, 3);
        menu.Press("TabGAME"); // the volume page closes and stores its sliders
        Assert.Equal(saved, Prefs.GetFloat("MusicVolume"), 3);
        Assert.Equal(0.0001f, Prefs.GetFloat("SoundVolume"));
    }

    [Fact]
    public void The_layout_carousel_steps_from_a_control_type_chosen_on_the_game_page()
    {
        using var menu = OpenSettings();
        menu.Press("TabCONTROLS");
        Assert.True(menu.Shows("Layout0"));
        menu.Press("TabGAME");
        menu.Press("Control2");
        Assert.Equal(2, Prefs.GetInt("ControlsType"));
        menu.Press("TabCONTROLS");
        Assert.True(menu.Shows("Layout2"));
        menu.Press("RightArrow");
        Assert.Equal(0, Prefs.GetInt("ControlsType"));
        Assert.True(menu.Shows("Layout0"));
    }

    [Fact]
    public void Every_switch_shows_its_state_at_the_default_levels()
    {
        using var menu = OpenSettings(); // the game page's first opening stores music 0.05 and sound 0.5
        menu.Press("TabCONTROLS");
        foreach (var name in new[] { "Music", "Sound", "Effects" })
        {
            Assert.True(Marked(menu, name + "OnButton"), name + " shows no ON");
            Assert.False(Marked(menu, name + "OffButton"), name + " shows OFF");
        }
    }
}
