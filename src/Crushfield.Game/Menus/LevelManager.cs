/*
 * Builds the level grid when the panel is enabled, clears it when disabled, and loads the chosen
 * scene. A press on an unlocked button stores its index as the current level and calls
 * LoadGamePlay, whose Loading routine waits, hides banners and loads the scene without activating
 * it; SwitchScene then lets it through. Both ways to start a load share the _loading lock, which
 * is set before the routine starts and released if no load operation comes back.
 */
using System.Collections;
using System.Numerics;
using Crushfield.Game.Core;
using Crushfield.Platform.Audio;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Scenes;
using Crushfield.Platform.Timing;
using Crushfield.Platform.Tweening;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Menus;

/// <summary>
/// The level panel: a grid of level buttons built on every visit, locked beyond the stored
/// progress, and the loading bar (at least four seconds) in front of the level scene.
/// </summary>
public class LevelManager : Behaviour
{
    public Transform? LevelsParent;
    public Template? LevelButtonTemplate;
    public int TotalLevelsDemolition = 5;
    public SceneObject? CloneLevel;
    public SceneObject? LoadingPanel;
    public AudioSource? click;
    public Slider? slide;
    public Text? slideText;
    /// <summary>
    /// Delay in seconds before a button pops in. It grows by 0.1 per button, so the first appears
    /// after 0.2 and the fifth after 0.6.
    /// </summary>
    private float sum = 0.1f;
    private SceneLoadOperation? operation;
    private bool _loading;

    /// <summary>
    /// Child positions inside the button template, whose children must keep this order.
    /// </summary>
    public const int CompletedMark = 0, CurrentMark = 1, NumberText = 2, LockIcon = 3;

    private static DataManager? Data => DataManager.Instance.IsLive() ? DataManager.Instance : null;

    public bool IsLoading => _loading;

    protected override void OnEnable()
    {
        sum = 0.1f;
        var data = Data;
        if (data is not null) data.Current_Mode = 1;
        HeaderManager.Live?.Update_Menu_Name_Text("LEVEL SELECTION");
        // Without saved data this is 0, which leaves the first level playable.
        int unlocked = data?.Unlocked_Level_Demolition ?? 0;
        for (int i = 0; i < TotalLevelsDemolition; i++)
        {
            sum += 0.1f;
            if (LevelButtonTemplate is null || LevelsParent is null) break;
            var clone = LevelButtonTemplate.Instantiate();
            clone.Transform.SetParent(LevelsParent, false);
            CloneLevel = clone;
            var t = clone.Transform;
            Tween.Scale(t, Vector3.One, 0.4f).From(Vector3.Zero).SetDelay(sum).SetEase(Ease.OutBack);
            var label = Child(clone, NumberText)?.GetComponent<Text>();
            if (label is not null) label.Value = MenuFormat.Plain(i + 1);
            var button = clone.GetComponent<Button>();
            // A copy for each pass: the lambda would otherwise capture the shared loop variable,
            // and a press would report its value after the loop.
            int level = i;
            if (button is not null) button.OnClick.Subscribe(() => OnLevelButtonClickedOffroad(level));
            // The stored progress is the index of the level to play next. At 2 of 5, buttons 0 and
            // 1 are completed, 2 is current, 3 and 4 are locked. At 5 all are completed and none
            // is current.
            if (unlocked < i)
            {
                Child(clone, LockIcon)?.SetActive(true);
                if (button is not null) button.Interactable = false;
            }
            else if (i < unlocked)
            {
                Child(clone, CompletedMark)?.SetActive(true);
            }
            else
            {
                Child(clone, CurrentMark)?.SetActive(true);
                // The level to play next is where the keys start.
                if (button is not null) button.MainRank = 0;
                // An endless pulse on the same scale the entrance animates. With five levels the
                // last entrance ends after 1 second, so the delay of 2 keeps them apart, and
                // applyNow: false avoids setting 0.85 before then.
                Tween.Scale(t, Vector3.One, 0.4f).From(new Vector3(0.85f), applyNow: false)
                    .SetEase(Ease.Linear).SetDelay(2f).SetLoops(-1, LoopType.Yoyo);
            }
        }
        if (data is not null) data.Total_Levels_Demolition = TotalLevelsDemolition;
    }

    protected override void OnDisable()
    {
        sum = 0.1f;
        if (LevelsParent is null) return;
        // Walks a copy, so destroying children cannot disturb the list being enumerated.
        foreach (var child in LevelsParent.Children.ToArray()) SceneObject.Destroy(child.SceneObject);
    }

    private static SceneObject? Child(SceneObject button, int index)
        => index < button.Transform.ChildCount ? button.Transform.GetChild(index).SceneObject : null;

    private void OnLevelButtonClickedOffroad(int LevelNum)
    {
        // One load at a time: a second press during loading is ignored.
        if (_loading) return;
        ClickPlay();
        var data = Data;
        // Counted from 0, while the button's label shows one more.
        if (data is not null) data.Current_Level_Demolition = LevelNum;
        LoadGamePlay();
    }

    public void ClickPlay() => click?.Play();

    public void LoadGamePlay()
    {
        if (_loading) return;
        _loading = true;
        LoadingPanel?.SetActive(true);
        StartRoutine(Loading(SceneIds.LevelIndex, withBar: true));
    }

    /// <summary>Loads a build index in the background without the loading panel.</summary>
    public void LoadLevel(int LoadSceneName)
    {
        if (_loading) return;
        _loading = true;
        StartRoutine(Loading(LoadSceneName, withBar: false));
    }

    private IEnumerator Loading(int buildIndex, bool withBar)
    {
        if (withBar && slide is not null) BarTo(slide, 0.3f, 2f);
        yield return new WaitForSeconds(2f);
        var ads = MenuServices.Ads;
        ads?.HideBannerAd_Admob(0);
        ads?.HideBannerAd_Admob(1);
        yield return new WaitForSeconds(1f);
        operation = Engine.Current.Scenes.LoadSceneAsync(buildIndex);
        if (operation is null) { _loading = false; yield break; }
        // Holds the scene back until SwitchScene, giving the bar time to reach its end.
        operation.AllowSceneActivation = false;
        bool finishing = false;
        while (!operation.IsDone)
        {
            // The loop keeps polling after 0.9 until the scene is active, so finishing makes the
            // closing step run once. The waits of 2 and 1 seconds above plus this last second make
            // up the four-second minimum.
            if (!finishing && operation.Progress >= 0.9f)
            {
                finishing = true;
                if (withBar && slide is not null) BarTo(slide, 1f, 1f).OnComplete(SwitchScene);
                else Invoke(SwitchScene, 1f);
            }
            yield return null;
        }
    }

    /// <summary>
    /// Starts from the bar's present value, so the second move continues where the first ended, and
    /// the percent text follows every update.
    /// </summary>
    private Tweener<float> BarTo(Slider bar, float to, float seconds)
        => Tween.To(() => bar.Value, v => bar.Value = v, to, seconds).SetEase(Ease.Linear).SetTarget(this).OnUpdate(UpdateText);

    public void SwitchScene()
    {
        MenuServices.Ads?.HideBannerAd_Admob(2);
        if (operation is not null) operation.AllowSceneActivation = true;
    }

    private void UpdateText()
    {
        if (slideText is not null && slide is not null) slideText.Value = MenuFormat.Percent(slide.Value);
    }
}
