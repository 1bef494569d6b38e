/*
 * Lets the player enter and change the stored profile, first through a wizard of several windows
 * and later on a career screen. Both classes load the saved values in OnEnable and push picture
 * and gender through the same methods a click uses, so opening a screen also writes those values
 * back. The two share their state through GameDataKeys and ProfilePicture rather than through
 * references to each other. SaveProfile ends the wizard by hiding it and showing the header's
 * first panel.
 */
using Crushfield.Game.Core;
using Crushfield.Game.SaveData;
using Crushfield.Platform.Objects;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Menus;

/// <summary>The profile wizard shown on the first menu visit: name and age, gender, picture, flag, logo.</summary>
public class PlayerProfileSelection : Behaviour
{
    public Text? coinsText;
    public InputField? NameInputField;
    public Text? playerNameText;
    public InputField? AgeInputField;
    public Text? playerAgeText;
    public SceneObject[] PlayerProfilephoto = Array.Empty<SceneObject>();
    public SceneObject[] flags = Array.Empty<SceneObject>();
    public SceneObject[] CompnayLogo = Array.Empty<SceneObject>();
    public SceneObject? male;
    public SceneObject? female;
    public SceneObject[] profileWindows = Array.Empty<SceneObject>();
    /// <summary>
    /// Index into profileWindows of the window on show. NextPanel and PreviousPanel keep it inside
    /// the list, and it is not reset on enable, so a reopened wizard continues where it was left.
    /// </summary>
    private int windowId;
    public Button? backButton;

    public int WindowId => windowId;

    protected override void OnEnable() => Initialization();

    public void Initialization()
    {
        // The picture has to come from ProfilePicture.Read, which takes over an older career pick.
        // selectedPhoto writes the photo key straight away, and once that key exists the older
        // pick is no longer looked up.
        selectedPhoto(ProfilePicture.Read());
        genderSelection(GameDataKeys.Gender.Read());
        selectedFlags(GameDataKeys.Flag.Read());
        selectedLogo(GameDataKeys.Logo.Read());
        string name = GameDataKeys.PlayerName.Read();
        string age = GameDataKeys.PlayerAge.Read();
        if (playerNameText is not null) playerNameText.Value = name;
        if (playerAgeText is not null) playerAgeText.Value = age;
        if (NameInputField is not null) NameInputField.Value = name;
        if (AgeInputField is not null) AgeInputField.Value = age;
        if (coinsText is not null) coinsText.Value = MenuFormat.Plain(GameDataKeys.Coin.Read());
        if (windowId == 0 && backButton is not null) backButton.Interactable = false;
    }

    public void selectedPhoto(int id) => Choose(PlayerProfilephoto, id, GameDataKeys.Photo);
    public void selectedFlags(int id) => Choose(flags, id, GameDataKeys.Flag);
    public void selectedLogo(int id) => Choose(CompnayLogo, id, GameDataKeys.Logo);

    /// <summary>
    /// Makes one entry of a list the ticked one and stores its index. All ticks go off first, so an
    /// id outside the list leaves none showing.
    /// </summary>
    private static void Choose(SceneObject[] list, int id, IntKey key)
    {
        foreach (var entry in list) Tick(entry)?.SetActive(false);
        if (id >= 0 && id < list.Length) Tick(list[id])?.SetActive(true);
        key.Write(id);
    }

    /// <summary>
    /// The tick is by convention the first child of an entry; an entry that is null or has no
    /// children gives null, which callers skip.
    /// </summary>
    internal static SceneObject? Tick(SceneObject? entry)
        => entry is not null && entry.Transform.ChildCount > 0 ? entry.Transform.GetChild(0).SceneObject : null;

    public void genderSelection(int id) => ApplyGender(id, Tick(male), Tick(female));

    /// <summary>
    /// Shared by the wizard and the career screen, which differ in how they find their ticks. 0
    /// ticks male and 1 ticks female; another id is stored but leaves both ticks as they are.
    /// </summary>
    internal static void ApplyGender(int id, SceneObject? maleTick, SceneObject? femaleTick)
    {
        GameDataKeys.Gender.Write(id);
        if (id == 1) { femaleTick?.SetActive(true); maleTick?.SetActive(false); }
        else if (id == 0) { maleTick?.SetActive(true); femaleTick?.SetActive(false); }
    }

    public void UpdatePlayerName()
    {
        GameDataKeys.PlayerName.Write(NameInputField?.Value ?? "");
    }

    public void UpdatePlayerAge()
    {
        GameDataKeys.PlayerAge.Write(AgeInputField?.Value ?? "");
    }

    public void NextPanel()
    {
        // With three windows the last id is 2, and 2 + 1 >= 3 stops here. An empty list stops here
        // too, before any indexing.
        if (windowId + 1 >= profileWindows.Length) return;
        profileWindows[windowId]?.SetActive(false);
        windowId++;
        profileWindows[windowId]?.SetActive(true);
        if (backButton is not null && windowId > 0) backButton.Interactable = true;
    }

    public void PreviousPanel()
    {
        if (windowId <= 0) return;
        profileWindows[windowId]?.SetActive(false);
        windowId--;
        if (backButton is not null && windowId == 0) backButton.Interactable = false;
        profileWindows[windowId]?.SetActive(true);
    }

    public void SaveProfile()
    {
        // Whatever is typed counts, even if the field was never left.
        if (NameInputField is not null) UpdatePlayerName();
        // The field check matters: without a field, UpdatePlayerAge would store an empty string
        // over the saved age.
        if (AgeInputField is not null) UpdatePlayerAge();
        SceneObject.SetActive(false);
        var header = HeaderManager.Live;
        if (header is not null && header.Panels.Length > 0)
        {
            // Panel 0 is the main menu. The header title is set by hand because this class is no
            // PanelHandler, whose panel switch would do it.
            header.Panels[0]?.SetActive(true);
            header.Update_Menu_Name_Text(header.Panels[0]?.Name);
        }
    }

    public void ShowAd() => (DataManager.Instance.IsLive() ? DataManager.Instance : null)?.ShowLoadingAfterInterstitial();

    public void CheckForAds() { }
}

/// <summary>
/// The profile screen: career statistics with bars; name, picture and gender can be changed. It
/// shows the stored profile each time it opens (the wizard may have changed it meanwhile), and
/// its picture is the same setting as the wizard's.
/// </summary>
public class PlayerProfile : Behaviour
{

    public InputField? inputField;
    public Text? playerNameText;
    public Image? PlayerSprite;
    public Sprite[] images = Array.Empty<Sprite>();
    public SceneObject? maleTick;
    public SceneObject? femaleTick;
    /// <summary>
    /// The values at which each bar is full; they are divisors for the bars and do not appear in
    /// the texts.
    /// </summary>
    public float dummyWins = 10f, dummyKills = 50f, dummyHits = 500f, dummyCoins = 50000f;
    public Text? TotalWinningText, TotalKillsText, TotalHitsText, TotalCoinsText;
    public Image? totalWinningBar, totalKillsBar, totalHitsBar, totalCoinsBar;

    protected override void OnEnable()
    {
        var data = DataManager.Instance.IsLive() ? DataManager.Instance : null;
        Stat(TotalWinningText, totalWinningBar, data?.TotalWinnings ?? 0, dummyWins);
        Stat(TotalKillsText, totalKillsBar, data?.TotalKills ?? 0, dummyKills);
        Stat(TotalHitsText, totalHitsBar, data?.TotalHits ?? 0, dummyHits);
        Stat(TotalCoinsText, totalCoinsBar, data?.Currency ?? 0, dummyCoins);
        // Goes through the setter so that the sprite follows the stored index; the same index is
        // saved again on the way.
        ChnageProfilePicture(ProfilePicture.Read());
        genderSelection(GameDataKeys.Gender.Read());
        string name = GameDataKeys.PlayerName.Read();
        if (playerNameText is not null) playerNameText.Value = name;
        if (inputField is not null) inputField.Value = name;
    }

    /// <summary>
    /// Writes the exact number but limits the bar to 0 to 1. With a full scale of 10, 4 wins fill
    /// 0.4 of it and 25 wins fill it completely.
    /// </summary>
    private static void Stat(Text? text, Image? bar, int value, float fullScale)
    {
        if (text is not null) text.Value = MenuFormat.Plain(value);
        // A missing full scale would divide by zero; such a bar stays empty.
        if (bar is not null) bar.FillAmount = fullScale > 0f ? Math.Clamp(value / fullScale, 0f, 1f) : 0f;
    }

    /// <summary>
    /// Stores the name and repeats it in the label at once, since the label is otherwise refreshed
    /// only in OnEnable.
    /// </summary>
    public void UpdatePlayerName()
    {
        string name = inputField?.Value ?? "";
        GameDataKeys.PlayerName.Write(name);
        if (playerNameText is not null) playerNameText.Value = name;
    }

    public void ChnageProfilePicture(int index)
    {
        ProfilePicture.Write(index);
        // An index without a sprite leaves the current picture on show, although the index has
        // been stored.
        if (PlayerSprite is not null && index >= 0 && index < images.Length) PlayerSprite.Sprite = images[index];
    }

    public void genderSelection(int gi) => PlayerProfileSelection.ApplyGender(gi, maleTick, femaleTick);
}
