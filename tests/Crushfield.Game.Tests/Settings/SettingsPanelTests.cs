/*
 * Builds a Settings panel with its sliders, marks and shadow switches on a test host, then checks
 * how it moves values between the preference store, the mixer and the quality and vehicle
 * settings. The constructor leaves the panel inactive, so a test can seed the store before Open
 * activates it for the first time. The tests then set slider values, call the matching handler by
 * hand, and finish with SaveSettings, CancelSettings or Close. What was stored and what is only
 * previewed must come out differently on each of those paths.
 */
using Crushfield.Game.Core;
using Crushfield.Game.Settings;
using Crushfield.Platform.Audio;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.Storage;
using Crushfield.Platform.UI;
using Crushfield.Platform.Vehicles;
using SettingsPanel = Crushfield.Game.Settings.Settings;

namespace Crushfield.Game.Tests.Settings;

public sealed class SettingsPanelTests : IDisposable
{
    private readonly TestHost _host = new();
    /// <summary>
    /// Filled in by the fixture callback in the constructor, together with the fields below, before
    /// a test body runs.
    /// </summary>
    private SettingsPanel _panel = null!;
    /// <summary>
    /// One mark for each control type; the stored ControlsType is the index of the mark that shows.
    /// </summary>
    private SceneObject[] _marks = null!;
    private SceneObject _shadowOn = null!, _shadowOff = null!;

    public SettingsPanelTests()
    {
        _host.LoadFixture(_ =>
        {
            new SceneObject("DataManager").AddComponent<DataManager>();
            var canvas = UiBuilder.Canvas("Canvas");
            var obj = canvas.Child("SettingsPanel");
            // Switched off before the panel component is added, so that its opening work waits for
            // Open instead of running while the references are still being put together.
            obj.Object.SetActive(false);
            var choices = new SceneObject[3];
            _marks = new SceneObject[3];
            for (int i = 0; i < 3; i++)
            {
                choices[i] = new SceneObject("Choice" + i, obj);
                _marks[i] = new SceneObject("Mark", choices[i]);
            }
            _shadowOn = new SceneObject("ShadowOn", obj);
            _shadowOff = new SceneObject("ShadowOff", obj);
            _panel = new SettingsPanel
            {
                BtnClick = obj.Object.AddComponent(new AudioSource { Clip = ClipSynth.Click(), PlayOnAwake = false }),
                BgMusic = obj.Object.AddComponent(new AudioSource { PlayOnAwake = false }),
                musicSlider = obj.Slider("Music", 0, 1, 0).SliderComponent,
                clickSlider = obj.Slider("Click", 0, 1, 0).SliderComponent,
                GraphicSlider = obj.Slider("Quality", 0, 2, 0, wholeNumbers: false).SliderComponent,
                ControlStatusObj = choices,
                shadowOn = _shadowOn,
                shadowOff = _shadowOff,
            };
            obj.Object.AddComponent(_panel);
        });
    }

    public void Dispose() => _host.Dispose();

    private PreferenceStore Store => Prefs.Store;

    // The music's level is the mixer's; the music source keeps its own volume.
    private static float MusicLevel
        => AudioSystem.Current.Mixer.GetFloat("MusicVolume", out float db) ? MathF.Round(AudioMixer.ToLinear(db), 4) : float.NaN;

    /// <summary>
    /// The step after each switch gives the panel a frame to do its opening or closing work before
    /// anything is asserted.
    /// </summary>
    private void Open() { _panel.SceneObject.SetActive(true); _host.Step(); }
    private void Close() { _panel.SceneObject.SetActive(false); _host.Step(); }

    [Fact]
    public void First_opening_writes_the_install_defaults_once()
    {
        // Starts from the opposite of the install default, so the True further down can only come
        // from the opening itself.
        QualitySettings.ShadowsEnabled = false;
        Open();
        Assert.Equal((0.5f, 0.05f, 1, 1), (Store.GetFloat("SoundVolume"), Store.GetFloat("MusicVolume"), Store.GetInt("SetShadow"), Store.GetInt("NewInstalled")));
        // The fallback of -1 makes a key that was never written fail here, where a fallback of 0
        // would look like a stored level.
        Assert.Equal(1, Store.GetInt("GraphicStatus", -1)); // the level the game runs at, not the lowest
        Assert.True(_shadowOn.ActiveSelf);
        Assert.False(_shadowOff.ActiveSelf);
        Assert.True(QualitySettings.ShadowsEnabled);
        Assert.Equal((0.05f, 0.05f, 0.5f, 0.5f), (_panel.musicSlider!.Value, MusicLevel, _panel.clickSlider!.Value, _panel.BtnClick!.Volume));
        Assert.Equal(1f, _panel.BgMusic!.Volume); // not a second time on the source

        // Both values change behind the panel's back while it is open. NewInstalled is already 1,
        // so the second opening has to take up 0.3 and shadows off rather than write 0.05 and 1
        // again.
        DataManager.Instance!.Music_Volume = 0.3f;
        Store.SetInt("SetShadow", 0);
        Close();
        Open();
        Assert.Equal(0.3f, Store.GetFloat("MusicVolume"));
        Assert.Equal(0.3f, _panel.musicSlider.Value);
        Assert.True(_shadowOff.ActiveSelf);
        Assert.False(QualitySettings.ShadowsEnabled);
    }

    [Fact]
    public void Cancel_keeps_the_chosen_control_type_but_restores_the_rest()
    {
        Open();
        // The control type is stored and applied in the same call, without waiting for
        // SaveSettings, which is why the cancel below does not bring back type 0.
        _panel.SetControls(1);
        Assert.Equal(1, Store.GetInt("ControlsType"));
        Assert.Equal(SteeringMode.SteeringWheel, VehicleSettings.Current.SteeringMode);

        _panel.musicSlider!.Value = 0.9f;
        _panel.SetMusic();
        Assert.Equal(0.9f, MusicLevel); // previews at once
        _panel.clickSlider!.Value = 0.1f;
        _panel.SetClick();
        // The quality choice is only pending after these two lines, while the music, click and
        // shadow changes around it already take effect as previews.
        _panel.GraphicSlider!.Value = 2f;
        _panel.SetGraphicQuality();
        _panel.ShadowOffFunc();
        Assert.False(QualitySettings.ShadowsEnabled);

        // Cancelling goes back to the stored values: music from 0.9 to 0.05, click from 0.1 to
        // 0.5, and shadows on again.
        _panel.CancelSettings();

        Assert.Equal(1, Store.GetInt("ControlsType"));
        Assert.True(_marks[1].ActiveSelf);
        Assert.False(_marks[0].ActiveSelf);
        Assert.Equal((0.05f, 0.05f, 0.5f), (_panel.musicSlider.Value, MusicLevel, _panel.BtnClick!.Volume));
        Assert.True(QualitySettings.ShadowsEnabled);
        Assert.True(_shadowOn.ActiveSelf);
        // The slider stays where the player left it; the applied level is the stored one.
        Assert.Equal(2f, _panel.GraphicSlider.Value);
        Assert.Equal(1, QualitySettings.GetQualityLevel());
        Assert.Equal(0.05f, Store.GetFloat("MusicVolume"));
    }

    [Fact]
    public void Save_stores_every_pending_value_and_applies_quality_and_shadows()
    {
        // Seeded before the opening, to show that neither the first-install defaults nor the save
        // overwrites a setting this test does not touch.
        Store.SetInt("ControlsFlip", 1);
        Open();
        _panel.musicSlider!.Value = 0.7f;
        _panel.SetMusic();
        _panel.clickSlider!.Value = 0.2f;
        _panel.SetClick();
        _panel.GraphicSlider!.Value = 2f;
        _panel.SetGraphicQuality();
        Assert.Equal(1, QualitySettings.GetQualityLevel()); // not applied before Save
        _panel.ShadowOffFunc();
        _panel.SaveSettings();

        // In order: music 0.7, click 0.2 under the SoundVolume key, quality 2, shadows 0, and the
        // flip flag still at its seeded 1.
        Assert.Equal((0.7f, 0.2f, 2, 0, 1), (Store.GetFloat("MusicVolume"), Store.GetFloat("SoundVolume"), Store.GetInt("GraphicStatus"), Store.GetInt("SetShadow"), Store.GetInt("ControlsFlip")));
        Assert.Equal(2, QualitySettings.GetQualityLevel());
        Assert.False(QualitySettings.ShadowsEnabled);
        Assert.True(_panel.BtnClick!.OneShotCount > 0);
    }

    [Fact]
    public void Moving_the_music_slider_without_saving_is_forgotten_on_the_next_opening()
    {
        Open();
        _panel.musicSlider!.Value = 0.8f;
        _panel.SetMusic();
        Close();
        Open();
        // The preview had put the mixer at 0.8 but never reached the store, so the reopening must
        // pull both the slider and the mixer back to 0.05.
        Assert.Equal((0.05f, 0.05f), (_panel.musicSlider.Value, MusicLevel));
    }

    /// <summary>
    /// A value halfway between two levels goes to the even one: 0.5 becomes 0 and 1.5 becomes 2.
    /// Rounding halves up would turn 0.5 into 1, and cutting off the fraction would turn 1.5 into
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(1.49f, 1)]
    [InlineData(2f, 2)]
    public void Quality_slider_rounds_halves_to_even(float value, int expected)
    {
        Open();
        _panel.GraphicSlider!.Value = value;
        _panel.SetGraphicQuality();
        Assert.Equal(expected, _panel.GraphicStatus);
    }

    [Fact]
    public void Stored_values_outside_their_sets_leave_marks_and_engine_as_they_are()
    {
        // Marks the install as done, otherwise the opening would write its defaults and replace
        // the odd shadow value with 1.
        Store.SetInt("NewInstalled", 1);
        // Only 0 to 2 have a mark here, so 7 matches none and must neither index past the array
        // nor change the steering mode.
        Store.SetInt("ControlsType", 7);
        Store.SetInt("SetShadow", 5);
        VehicleSettings.Current.SteeringMode = SteeringMode.Tilt;
        QualitySettings.ShadowsEnabled = false;
        // Both switches start hidden, so either one showing afterwards would mean that the 5 was
        // taken for on or off.
        _shadowOn.SetActive(false);
        _shadowOff.SetActive(false);
        Open();
        Assert.All(_marks, m => Assert.False(m.ActiveSelf));
        Assert.Equal(SteeringMode.Tilt, VehicleSettings.Current.SteeringMode);
        Assert.False(QualitySettings.ShadowsEnabled);
        Assert.False(_shadowOn.ActiveSelf || _shadowOff.ActiveSelf);
    }
}
