/*
 * Runs the splash screen and opens the menu when loading is done. AcceptButton swaps the dialog
 * for logo and bar and starts the Wait routine, which each frame feeds the frame time and the
 * loading fraction to SplashProgress and copies the result to the slider.
 */
using System.Collections;
using Crushfield.Game.Core;
using Crushfield.Game.SaveData;
using Crushfield.Platform.Diagnostics;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Timing;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Menus;

/// <summary>
/// Logo and a bar that fills to 0.9 over three seconds, then the menu loads. The bar never runs
/// ahead of the loading work behind it, and the menu opens the frame that work is done.
/// </summary>
public class Splash : Behaviour
{
    public SceneObject? PPDialog;
    public Slider? slide;
    public Text? slideText;
    public SceneObject? logo;
    public string privacyPolicy = "";
    public float speed;

    protected override void Awake()
    {
        MenuServices.SetNeverSleep();
        MenuServices.SetListenerVolume(1f);
        GameDataKeys.PrivacyClick.Write(1);
    }

    protected override void Start()
    {
        if (GameDataKeys.PrivacyClick.Read() == 1) AcceptButton();
    }

    public void AcceptButton()
    {
        StartRoutine(Wait());
        logo?.SetActive(true);
        slide?.SceneObject.SetActive(true);
        PPDialog?.SetActive(false);
        GameDataKeys.PrivacyClick.Write(1);
    }

    public void PrivacyButton() => MenuServices.OpenUrl(privacyPolicy);

    private IEnumerator Wait()
    {
        yield return null;
        var work = LoadingWork.For(Engine.Current);
        // The bar starts from the slider's own value. Without a slider it starts from 0 and still
        // sets the pace.
        var progress = new SplashProgress(slide?.Value ?? 0f);
        while (true)
        {
            // The slower of time and work decides: from a start of 0, after 1.5 seconds with 0.4
            // of the work done, the bar stands at 0.9 * 0.4 = 0.36.
            progress.Advance(Time.DeltaTime, work.Fraction);
            if (slide is not null)
            {
                slide.Value = progress.Value;
                UpdateText();
            }
            if (progress.TimeIsUp) StartupTrace.Mark("splash-minimum");
            // Checked before the yield, so the menu load starts in the same frame.
            if (progress.IsFinished) break;
            yield return null;
        }
        StartupTrace.Mark("splash-finished");
        SwitchScene();
    }

    private void SwitchScene() => Engine.Current.Scenes.LoadSceneAsync(SceneIds.MenuName);

    private void UpdateText()
    {
        if (slideText is not null && slide is not null) slideText.Value = MenuFormat.Percent(slide.Value);
    }
}
