/*
 * Steers the menu scene's panel list and the values shown above it. Enabling picks the opening
 * panel from the first-install mark; Start then fills coins, title, volumes and sky, with fixed
 * defaults when no DataManager is live. Other menu classes reach it through Live to set the title
 * or show a popup. Panels is an ordered path from the main menu outwards, and BackButton walks it
 * towards the start. Rewarded coins are first counted up in the text and booked into the saved
 * balance when the count ends.
 */
using Crushfield.Game.Core;
using Crushfield.Game.SaveData;
using Crushfield.Platform.Audio;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.Timing;
using Crushfield.Platform.Tweening;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Menus;

/// <summary>
/// The bar over every menu panel: coins, title, back, free coins, music and click volume, the
/// turning sky and the quit confirmation. One per menu scene.
/// </summary>
public class HeaderManager : Behaviour
{
    /// <summary>
    /// Order matters: index 0 is the main menu, and the entry before a panel is where back leads
    /// from it. Entries may be null. The object names double as header titles.
    /// </summary>
    public SceneObject[] Panels = Array.Empty<SceneObject>();
    public SceneObject? profileSelectionPanel;
    public SceneObject? ExitPanel;
    public AudioSource? BtnClick;
    public AudioSource? BgMusic;
    public SceneObject? LoadingSimple;
    private float ClickStatus;
    private float MusicStatus;
    public Text? HeaderText;
    public Text? CoinsText;
    public float skyboxRotationSpeed = 1f;
    public SceneObject? coinAnim;
    public SceneObject? notEnoughCoinPanel;
    public SceneObject? videoNotPopUp;
    private Sky? skyMat;

    public static HeaderManager? Instance;

    /// <summary>The registered header, or null when it went with its scene.</summary>
    public static HeaderManager? Live => Instance.IsLive() ? Instance : null;

    public float ClickVolume => ClickStatus;
    public float MusicVolume => MusicStatus;

    protected override void Awake() => Singleton.RegisterUnlessPresent(ref Instance, this);

    protected override void OnEnable()
    {
        // 0 marks the first run. The mark is set to 1 straight away, so the next enabling takes
        // the other branch and opens the main menu. A value other than 0 or 1 leaves both panels
        // as they are.
        if (GameDataKeys.FirstInstall.Read() == 0)
        {
            GameDataKeys.FirstInstall.Write(1);
            PanelAt(0)?.SetActive(false);
            profileSelectionPanel?.SetActive(true);
        }
        else if (GameDataKeys.FirstInstall.Read() == 1)
        {
            PanelAt(0)?.SetActive(true);
            profileSelectionPanel?.SetActive(false);
        }
        MenuServices.Ads?.ShowBannerAd_Admob(2);
    }

    protected override void Start()
    {
        var ads = MenuServices.Ads;
        ads?.ShowBannerAd_Admob(0);
        ads?.ShowBannerAd_Admob(1);
        if (CoinsText is not null) CoinsText.Value = MenuFormat.Plain(Data?.Currency ?? 0);
        Update_Menu_Name_Text(PanelAt(0)?.Name);
        // Without saved data the music starts at 0.05 and the click sound at full volume.
        MusicStatus = Data?.Music_Volume ?? 0.05f;
        ClickStatus = Data?.Sound_Volume ?? 1f;
        AudioLevels.ApplyMusic(MusicStatus);
        if (BtnClick is not null) BtnClick.Volume = ClickStatus;
        skyMat = RenderSettings.Sky;
    }

    protected override void Update()
    {
        // The angle comes from the total game time, not from a step added per frame, so the frame
        // rate does not alter the speed. At speed 1 a GameTime of 30 gives a rotation of 30.
        if (skyMat is not null) skyMat.Rotation = Time.GameTime * skyboxRotationSpeed;
    }

    protected override void OnDestroy()
    {
        Singleton.Unregister(ref Instance, this);
    }

    private static DataManager? Data => DataManager.Instance.IsLive() ? DataManager.Instance : null;

    /// <summary>
    /// Gives null for an index outside the list, so callers work with an empty Panels too.
    /// </summary>
    private SceneObject? PanelAt(int i) => i >= 0 && i < Panels.Length ? Panels[i] : null;

    /// <summary>Steps one place down the panel list; on the main menu it asks before quitting.</summary>
    public void BackButton()
    {
        var main = PanelAt(0);
        if (main is not null && main.ActiveInHierarchy)
        {
            main.SetActive(false);
            ExitPanel?.SetActive(true);
            return;
        }
        // Counts upward and opens index b - 1, which the loop has already passed, so a single open
        // panel moves back one place per call. With panel 2 open, 2 closes, 1 opens and the loop
        // carries on at 3.
        for (int b = 1; b < Panels.Length; b++)
        {
            if (Panels[b] is null || !Panels[b].ActiveInHierarchy) continue;
            Panels[b].SetActive(false);
            Panels[b - 1]?.SetActive(true);
            Update_Menu_Name_Text(Panels[b - 1]?.Name);
            if (b == 1) setCameraForMainMenu();
        }
    }

    /// <summary>The quit confirmation over whichever panel is up (its NO leads back to the main menu).</summary>
    public void AskToQuit()
    {
        if (ExitPanel is null || ExitPanel.ActiveInHierarchy) return;
        foreach (var panel in Panels) if (panel is not null && panel.ActiveInHierarchy) panel.SetActive(false);
        ExitPanel.SetActive(true);
    }

    /// <summary>Re-activates the title so its entrance effect replays with each title.</summary>
    public void Update_Menu_Name_Text(string? Text_Name)
    {
        if (HeaderText is null) return;
        HeaderText.SceneObject.SetActive(false);
        HeaderText.Value = Text_Name ?? "";
        HeaderText.SceneObject.SetActive(true);
    }

    public void Exit_Yes_Clicked() => MenuServices.Quit();

    public void WatchVideoForFreeCoins() => MenuServices.Ads?.ShowRewardedAd_Admob(GiveRewardFreeCoins);

    public void GiveRewardFreeCoins()
    {
        notEnoughCoinPanel?.SetActive(false);
        int balance = Data?.Currency ?? 0;
        // This balance serves the counting text; the booking at the end reads the saved one again.
        CountCoins(balance, balance + 2000, 2f);
    }

    private void CountCoins(int from, int to, float seconds)
    {
        Tween.Counter(from, to, seconds, s => { if (CoinsText is not null) CoinsText.Value = s; })
            .SetTarget(this)
            .OnComplete(() =>
            {
                coinAnim?.SetActive(true);
                var data = Data;
                // Adds to the balance as it stands now, not to the one the count began with, so a
                // change during the two seconds survives. If 500 dropped to 300 meanwhile, the
                // result is 2300, and the next line corrects the text from 2500 to that.
                if (data is not null) data.Currency = Saturating.Add(data.Currency, 2000);
                if (CoinsText is not null) CoinsText.Value = MenuFormat.Plain(data?.Currency ?? to);
            });
    }

    public void setCameraForMainMenu() => VehicleManager.Live?.DeAactiveAllTruck();

    public void setCameraForGarage() { }

    public void onMoveComplete() { }

    public void Ad1Click(string mygamelink) => MenuServices.OpenUrl(mygamelink);

    public void ShowAd() => Data?.ShowLoadingAfterInterstitial();

    /// <summary>The click sound at the stored interface volume.</summary>
    public void PlayClick() => BtnClick?.Play();

    /// <summary>Writes a balance to the coin text as a plain integer.</summary>
    public void ShowCoins(int balance)
    {
        if (CoinsText is not null) CoinsText.Value = MenuFormat.Plain(balance);
    }

    public void ShowVideoNotAvailable() => videoNotPopUp?.SetActive(true);
}
