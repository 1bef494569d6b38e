using Crushfield.Game.Core;
using Crushfield.Game.Level;
using Crushfield.Game.Presentation;
using Crushfield.Game.SaveData;
using Crushfield.Platform.Audio;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Settings;

/// <summary>
/// The settings panel: a music slider that previews on the music's mixer level, a click slider
/// that previews on the panel's click source, the control-type choices (stored at once), a
/// quality slider and shadow switch (applied on Save), Save and Cancel. Re-reads the stored
/// values each time the panel opens.
/// </summary>
public class Settings : Behaviour
{
    public AudioSource? BtnClick;
    public AudioSource? BgMusic;
    public Slider? musicSlider;
    public Slider? clickSlider;
    public float ClickStatus;
    public float MusicStatus;
    public SceneObject[] ControlStatusObj = Array.Empty<SceneObject>();
    public int ControlStatus;
    public Slider? GraphicSlider;
    public int GraphicStatus;
    public SceneObject? shadowOn, shadowOff;
    public int ShadowStatus;
    public int ControlPos;

    protected override void OnEnable() => IntializedSetting();

    public void IntializedSetting()
    {
        if (GameDataKeys.NewInstalled.Read() == 0)
        {
            StoredSettings.Sound_Volume = 0.5f;
            StoredSettings.Music_Volume = 0.05f;
            GameDataKeys.SetShadow.Write(1);
            // The quality the game already runs at, rather than dropping to the lowest level.
            if (!GameDataKeys.GraphicStatus.IsStored) StoredSettings.graphic_Status = QualitySettings.GetQualityLevel();
            GameDataKeys.NewInstalled.Write(1);
        }
        ApplyStored(moveGraphicSlider: true);
    }

    /// <summary>Everything back to the stored values; the quality slider stays where it is.</summary>
    public void CheckValues() => ApplyStored(moveGraphicSlider: false);

    private void ApplyStored(bool moveGraphicSlider)
    {
        ApplyControlType();
        ControlPos = StoredSettings.Controls_Flip;

        MusicStatus = StoredSettings.Music_Volume;
        ClickStatus = StoredSettings.Sound_Volume;
        musicSlider?.SetValueWithoutNotify(MusicStatus);
        AudioLevels.ApplyMusic(MusicStatus);
        clickSlider?.SetValueWithoutNotify(ClickStatus);
        if (BtnClick is not null) BtnClick.Volume = ClickStatus;

        GraphicStatus = StoredSettings.graphic_Status;
        if (moveGraphicSlider) GraphicSlider?.SetValueWithoutNotify(GraphicStatus);
        QualitySettings.SetQualityLevel(GraphicStatus);

        ShadowStatus = GameDataKeys.SetShadow.Read();
        ShowShadowState(ShadowStatus);
    }

    /// <summary>Marks and steering mode from the stored control type; an unknown value selects nothing.</summary>
    private void ApplyControlType()
    {
        HideMarks();
        int stored = StoredSettings.ControlsType;
        if (stored is < 0 or > 2) return;
        TouchControlLayout.ApplyControlType(stored);
        SetMark(stored, true);
        ControlStatus = stored;
    }

    public void ChekcControlValue()
    {
        ApplyControlType();
        if (GamePlayHandler.Instance.IsLive()) GamePlayHandler.Instance!.UpdateControlType();
    }

    public void SetControls(int ControlIndex)
    {
        HideMarks();
        SetMark(ControlIndex, true);
        ControlStatus = ControlIndex;
        StoredSettings.ControlsType = ControlIndex;
        PlayClick();
        ChekcControlValue();
    }

    public void SetMusic()
    {
        if (musicSlider is null) return;
        MusicStatus = musicSlider.Value;
        AudioLevels.ApplyMusic(MusicStatus);
    }

    public void SetClick()
    {
        if (clickSlider is null) return;
        ClickStatus = clickSlider.Value;
        if (BtnClick is not null) BtnClick.Volume = ClickStatus;
    }

    public void SetGraphicQuality()
    {
        if (GraphicSlider is null) return;
        GraphicStatus = (int)Math.Round(GraphicSlider.Value, MidpointRounding.ToEven);
    }

    public void ShadowOffFunc()
    {
        PlayClick();
        ShadowStatus = 0;
        ShowShadowState(0);
    }

    public void ShadowOnFunc()
    {
        PlayClick();
        ShadowStatus = 1;
        ShowShadowState(1);
    }

    public void SaveSettings()
    {
        StoredSettings.Music_Volume = MusicStatus;
        StoredSettings.Sound_Volume = ClickStatus;
        StoredSettings.ControlsType = ControlStatus;
        StoredSettings.graphic_Status = GraphicStatus;
        StoredSettings.Controls_Flip = ControlPos;
        GameDataKeys.SetShadow.Write(ShadowStatus);
        CheckValues();
        PlayClick();
    }

    public void CancelSettings()
    {
        CheckValues();
        PlayClick();
    }

    /// <summary>1 all shadows and the on mark, 0 none and the off mark; anything else changes nothing.</summary>
    private void ShowShadowState(int state)
    {
        if (state is not (0 or 1)) return;
        bool on = state == 1;
        shadowOff?.SetActive(!on);
        shadowOn?.SetActive(on);
        QualitySettings.ShadowsEnabled = on;
    }

    private void HideMarks()
    {
        for (int i = 0; i < ControlStatusObj.Length; i++) SetMark(i, false);
    }

    private void SetMark(int index, bool on)
    {
        if (index < 0 || index >= ControlStatusObj.Length) return;
        var choice = ControlStatusObj[index];
        if (choice is not null && choice.IsAlive && choice.Transform.ChildCount > 0) choice.Transform.GetChild(0).SceneObject.SetActive(on);
    }

    private void PlayClick()
    {
        if (BtnClick is not null && BtnClick.IsAlive) BtnClick.PlayOneShot(BtnClick.Clip);
    }
}
