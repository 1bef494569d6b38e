using Crushfield.Platform.Objects;

namespace Crushfield.Game.Ads;

/// <summary>The facade's own screen content: the black backdrop and the loading countdown panel.</summary>
internal static class AdOverlays
{
    public static void Build(SceneObject root, AdsController facade)
    {
        var backdrop = new SceneObject("BlackBackgroundImage", root);
        backdrop.SetActive(false);
        facade.BlackBackgroundImage = backdrop;

        var panel = new SceneObject("LoadingAdPanel", root);
        var background = new SceneObject("LoadingAdBackground", panel);
        panel.SetActive(false);
        facade._LoadingAdStuff._Timer_Panel = panel;
        facade._LoadingAdStuff._BackGround = background;
    }
}
