using Crushfield.Game.Core;
using Crushfield.Platform.Audio;
using Crushfield.Platform.Objects;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Settings;

/// <summary>
/// The control-layout panel: a carousel over the three layouts, a flip toggle that mirrors them,
/// and on/off switches for music, sound and effects. Every change is stored at once; the stored
/// values are read again each time the panel opens, since other pages change them too.
/// </summary>
public class SettingManager : Behaviour
{
    public SceneObject[] ControlsType = Array.Empty<SceneObject>();
    public Toggle? toggleButton;
    public SceneObject? Audio_On, Audio_Off;
    public AudioMixer? mixer;
    public const string Mixer_Music = "MusicVolume";
    public const string Mixer_Sound = "SoundVolume";
    public const string Mixer_SFX = "SFXVolume";
    public int Control_Num;

    /// <summary>The off level: not 0, which has no decibel value.</summary>
    public const float OffVolume = 0.0001f;

    private AudioMixer Mixer => mixer ??= AudioSystem.Current.Mixer;

    protected override void OnEnable() => LoadSetting();

    public void LoadSetting()
    {
        Control_Num = StoredSettings.ControlsType;
        foreach (var layout in ControlsType) layout?.SetActive(false);
        Show(Control_Num, true);

        switch (StoredSettings.Controls_Flip)
        {
            case 0: FlipControls(0); toggleButton?.SetIsOnWithoutNotify(false); break;
            case 1: FlipControls(1); toggleButton?.SetIsOnWithoutNotify(true); break;
        }

        // Only the switch's own two levels are re-applied; a level between them (the 0.05 default)
        // is left to the mixer, but the switch still shows whether music plays.
        float music = StoredSettings.Music_Volume;
        if (music == OffVolume) AudioOff();
        else if (music == 1f) AudioOn();
        ShowSwitch(Audio_On, Audio_Off, music);
    }

    /// <summary>On while the level is above the off level, off at it (or below).</summary>
    public static void ShowSwitch(SceneObject? on, SceneObject? off, float level)
    {
        bool playing = level > OffVolume;
        on?.SetActive(playing);
        off?.SetActive(!playing);
    }

    public void FlipControls(int Tog)
    {
        bool flip = Tog != 0;
        StoredSettings.Controls_Flip = flip ? 1 : 0;
        foreach (var layout in ControlsType)
        {
            if (layout is null || !layout.IsAlive) continue;
            var s = layout.Transform.LocalScale;
            float x = MathF.Abs(s.X);
            layout.Transform.LocalScale = s with { X = flip ? -x : x };
        }
    }

    public void Control_Left() => Step(-1);

    public void Control_Right() => Step(+1);

    private void Step(int delta)
    {
        int count = ControlsType.Length;
        if (count == 0) return;
        Show(Control_Num, false);
        Control_Num = ((Control_Num + delta) % count + count) % count;
        Show(Control_Num, true);
        StoredSettings.ControlsType = Control_Num;
    }

    private void Show(int index, bool on)
    {
        if (index >= 0 && index < ControlsType.Length) ControlsType[index]?.SetActive(on);
    }

    public void AudioOn() => Switch(Mixer_Music, 1f, v => StoredSettings.Music_Volume = v);
    public void AudioOff() => Switch(Mixer_Music, OffVolume, v => StoredSettings.Music_Volume = v);
    public void SoundOn() => Switch(Mixer_Sound, 1f, v => StoredSettings.Sound_Volume = v);
    public void SoundOff() => Switch(Mixer_Sound, OffVolume, v => StoredSettings.Sound_Volume = v);
    public void SFXOn() => Switch(Mixer_SFX, 1f, v => StoredSettings.SFX_Volume = v);
    public void SFXOff() => Switch(Mixer_SFX, OffVolume, v => StoredSettings.SFX_Volume = v);

    private void Switch(string parameter, float value, Action<float> store)
    {
        store(value);
        Mixer.SetFloat(parameter, AudioLevels.ToDecibels(value));
    }
}
