using System.Collections;
using Crushfield.Game.Core;
using Crushfield.Game.SaveData;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Tweening;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Menus;

/// <summary>Logo and a bar that fills to 0.9 over three seconds, then the menu loads.</summary>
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
        var bar = slide;
        if (bar is null) { Invoke(SwitchScene, 3f); yield break; }
        Tween.To(() => bar.Value, v => bar.Value = v, 0.9f, 3f)
            .SetEase(Ease.Linear)
            .SetTarget(this)
            .OnUpdate(UpdateText)
            .OnComplete(SwitchScene);
    }

    private void SwitchScene() => Engine.Current.Scenes.LoadSceneAsync(SceneIds.MenuName);

    private void UpdateText()
    {
        if (slideText is not null && slide is not null) slideText.Value = MenuFormat.Percent(slide.Value);
    }
}
