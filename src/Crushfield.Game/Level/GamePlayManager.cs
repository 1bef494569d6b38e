/*
 * Picks the truck and level object once in Start, then turns button presses into scene loads,
 * volume changes and respawn steps. The leaving buttons go through LoadFromButton, while the
 * next-level button counts the level up first; both end in LoadLevel, which restores game speed
 * and runs LoadAsynchronously. That routine keeps its load in operation, and a load held there
 * blocks later ones. The respawn methods act on SelectedCar and do nothing while it is not live.
 */
using System.Collections;
using Crushfield.Game.Core;
using Crushfield.Game.SaveData;
using Crushfield.Platform.Audio;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Mathematics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Physics;
using Crushfield.Platform.Scenes;
using Crushfield.Platform.Timing;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Level;

/// <summary>
/// A second, simpler level manager that can sit beside the level controller: picks the stored
/// truck and level object, sets the music and click volumes, and serves its own pause, result,
/// respawn and loading buttons. Nothing calls it but buttons bound in the scene.
/// </summary>
public class GamePlayManager : Behaviour
{
    public static GamePlayManager? instance;

    public const int LevelSlots = 10;

    public SceneLoadOperation? operation;
    public int Selected_Level;
    public SceneObject[] Trucks = [];
    public SceneObject[] LevelsOffroad = [];
    public SceneObject? SelectedCar;
    public SceneObject? Loading;
    public Image? loadingBar;
    public AudioMixer? audioMixer;
    public AudioSource? BtnClick, BgMusic;
    public float ClickStatus, MusicStatus;

    /// <summary>
    /// Null when no DataManager is live, which sends the callers to the stored keys instead.
    /// </summary>
    private static DataManager? Data => DataManager.Instance.IsLive() ? DataManager.Instance : null;
    /// <summary>
    /// A mixer assigned to the field wins over the engine's own; with neither, this is null and the
    /// volume methods do nothing.
    /// </summary>
    private AudioMixer? Mixer => audioMixer ?? (Engine.HasCurrent ? AudioSystem.For(Engine.Current).Mixer : null);

    protected override void Awake()
    {
        if (!Singleton.RegisterOrDestroyNewcomer(ref instance, this)) return;
    }

    protected override void OnDestroy()
    {
        Singleton.Unregister(ref instance, this);
    }

    protected override void OnEnable()
    {
        MusicStatus = GameDataKeys.MusicVolume.Read();
        ClickStatus = GameDataKeys.SoundVolume.Read();
        AudioLevels.ApplyMusic(MusicStatus);
        if (BtnClick is not null) BtnClick.Volume = ClickStatus;
    }

    protected override void Start()
    {
        if (GameDataKeys.CurrentMode.Read() != 1) return;
        // The level controller plays the music in the numbered levels.
        if (BgMusic is not null) BgMusic.Enabled = false;
        int vehicle = GameDataKeys.CurrentVehicle.Read();
        // The uint cast folds both range checks into one: -1 becomes 4294967295 and fails just as
        // an index past the end does. SelectedCar then keeps its previous value.
        if ((uint)vehicle < (uint)Trucks.Length) SelectedCar = Trucks[vehicle];
        Selected_Level = GameDataKeys.CurrentLevelDemolition.Read();
        if ((uint)Selected_Level < (uint)LevelsOffroad.Length) LevelsOffroad[Selected_Level]?.SetActive(true);
    }

    public void Pause_Home_Button() => LoadFromButton(GamePlayHandler.MenuScene);
    public void Game_Over_Home_Button() => LoadFromButton(GamePlayHandler.MenuScene);
    public void Pause_Restart_Button() => LoadFromButton(GamePlayHandler.LevelScene);
    public void Game_Over_Restart_Button() => LoadFromButton(GamePlayHandler.LevelScene);

    private void LoadFromButton(int scene)
    {
        // The ad-free flag is read here but changes nothing: these buttons show no advert.
        _ = Data?.RemoveAds ?? GameDataKeys.RemoveAds.Read();
        Loading?.SetActive(true);
        LoadLevel(scene);
    }

    public void Pause_Resume_Button()
    {
        AudioListenerSettings.Volume = 1f;
        LevelScreens.Live?.LevelPausePanel?.SetActive(false);
        // Speed is set to 1 outright, whatever it was before the pause, whereas
        // LevelButtons.PauseResume lets a slow-motion view go on.
        Time.TimeScale = 1f;
        SetStartingVolumeValues();
    }

    public void Game_Over_Next_Button()
    {
        var data = Data;
        int mode = data?.Current_Mode ?? GameDataKeys.CurrentMode.Read();
        if (mode == 1)
        {
            // The step is stored before the index is read back below, so the scene choice uses the
            // new level: 8 becomes 9 and loads the level scene, 9 becomes 10 and loads the menu.
            // Outside mode 1 the index is read unchanged.
            if (data is not null) data.Current_Level_Demolition += 1;
            else { GameDataKeys.CurrentLevelDemolition.Write(GameDataKeys.CurrentLevelDemolition.Read() + 1); }
        }
        Loading?.SetActive(true);
        int stored = data?.Current_Level_Demolition ?? GameDataKeys.CurrentLevelDemolition.Read();
        LoadLevel(stored < LevelSlots ? GamePlayHandler.LevelScene : GamePlayHandler.MenuScene);
    }

    public void LoadLevel(int LoadSceneName)
    {
        Time.TimeScale = 1f;
        StartRoutine(LoadAsynchronously(LoadSceneName));
    }

    public IEnumerator LoadAsynchronously(int name)
    {
        // A second press while a load runs would start a competing load.
        if (operation is not null) yield break;
        operation = Engine.Current.Scenes.LoadSceneAsync(name);
        // No load was started, so operation stays null and a later press can try again.
        if (operation is null) yield break;
        // The new scene is held back until progress reaches 0.9, and the bar is scaled to be full
        // at that point: 0.45 / 0.9 shows as half.
        operation.AllowSceneActivation = false;
        while (!operation.IsDone)
        {
            if (loadingBar is not null) loadingBar.FillAmount = MathUtil.Clamp01(operation.Progress / 0.9f);
            if (operation.Progress >= 0.9f) SwitchScene();
            yield return null;
        }
    }

    public void SwitchScene()
    {
        if (operation is not null) operation.AllowSceneActivation = true;
    }

    public void SetStartingVolumeValues()
    {
        // Mixer levels are in decibels, so 0 means full level, not silence; this undoes
        // OffVeheicleEngineVolume.
        Mixer?.SetFloat("Master", 0f);
        Mixer?.SetFloat("Sound", 0f);
    }

    /// <summary>Silences both levels: 20·log10(0) is minus infinity, the mixer's floor.</summary>
    public void OffVeheicleEngineVolume()
    {
        float silence = 20f * MathF.Log10(0f);
        Mixer?.SetFloat("Master", silence);
        Mixer?.SetFloat("Sound", silence);
    }

    public void ShowAdForReSpawn() => StoreRespawnTag();
    public void SHowAdForRevive() => StoreRespawnTag();

    /// <summary>
    /// Both respawn buttons only store this tag; no advert is shown from here.
    /// </summary>
    private static void StoreRespawnTag()
    {
        if (Data is { } data) data.Current_Reward_PrefKey = "respawn";
        else { GameDataKeys.RewardPref.Write("respawn"); }
    }

    public void ReSpawn()
    {
        if (!SelectedCar.IsLive()) return;
        SelectedCar!.SetActive(false);
        SelectedCar.SetActive(true);
    }

    public void finalRespawn()
    {
        var body = SelectedCar.IsLive() ? SelectedCar!.GetComponent<Rigidbody>() : null;
        if (body is null) return;
        // A kinematic body ignores forces, so it must be released before physics can move the
        // truck again.
        body.IsKinematic = false;
        body.Drag = 0.01f;
    }

    public void ShowFailImage()
    {
        StopAllRoutines();
        Invoke(Fail, 2.5f);
    }

    public void Fail()
    {
        LevelScreens.Live?.LevelFailed();
    }

    public void OffEngine() { }
    public void GetStartingVolumeValue() { }
    public void StartEngine() { }
    public void ImageCoinGenerate() { }
}
