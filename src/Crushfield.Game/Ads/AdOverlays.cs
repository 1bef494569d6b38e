using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Ads;

/// <summary>
/// The facade's own screen content: the black backdrop behind full-screen ads and the loading
/// countdown panel. Both sit above the game's screens and below the network's ad overlay.
/// </summary>
internal static class AdOverlays
{
    public const int BackdropSortOrder = 31000;
    public const int CountdownSortOrder = 31500;

    public static void Build(SceneObject root, AdsController facade)
    {
        var backdrop = UiBuilder.Canvas("BlackBackgroundImage", BackdropSortOrder, root);
        backdrop.Panel("Black", Color.Black);
        backdrop.Active(false);
        facade.BlackBackgroundImage = backdrop;

        var panel = UiBuilder.Canvas("LoadingAdPanel", CountdownSortOrder, root);
        var background = panel.Panel("LoadingAdBackground", UiTheme.Dim);
        var box = panel.Box("LoadingAdBox", 760, 420);
        box.Text("LoadingAdTitle", "Loading ad...", 52, bold: true).Anchor(AnchorPreset.StretchTop).Height(120).Pos(0, -40);
        var count = box.Text("LoadingAdCountdown", "5", 140, UiTheme.Accent, bold: true).Anchor(AnchorPreset.Center).Size(300, 200).Pos(0, -50);
        panel.Active(false);
        facade._LoadingAdStuff._Timer_Panel = panel;
        facade._LoadingAdStuff._BackGround = background;
        facade._LoadingAdStuff._CountdownDisplay = count.TextComponent;
    }
}
