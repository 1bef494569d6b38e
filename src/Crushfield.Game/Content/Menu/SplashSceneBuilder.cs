using Crushfield.Game.Menus;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.Scenes;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Content.Menu;

/// <summary>The splash (build index 0): logo, bar and percentage while the run-long objects start behind it.</summary>
public static class SplashSceneBuilder
{
    private static Sprite Badge => Sprites.Circle(256, MenuLook.Gold);
    private static Sprite Truck => Sprites.Star(128);

    /// <summary>Draws the logo's sprites into the sprite cache (any thread), so building the splash finds them made.</summary>
    public static void DrawPicturesAhead()
    {
        _ = Badge;
        _ = Truck;
    }

    public static void Build(Scene scene)
    {
        // The first frame draws the splash alone; the run-long objects follow behind it.
        var work = LoadingWork.For(Engine.Current);
        work.OnGameThread("start-up", PersistentObjects.EnsureCreated);
        // The menu's models, textures and level dioramas are made under the bar, not after it.
        MenuPreparation.For(Engine.Current).Start(work);
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent(new Camera { ClearFlags = CameraClear.SolidColor, BackgroundColor = Color.FromHex("#0B1220") });

        var root = UiBuilder.Canvas("SplashCanvas", 0).Active(false);
        root.Panel("Background", Color.FromHex("#0B1220"));

        var logo = root.Node("Logo");
        logo.Image("Badge", Badge, null, 260, 260).Pos(0, 190);
        logo.Image("Truck", Truck, Color.FromHex("#D8453C"), 150, 150).Pos(0, 190);
        logo.Text("Title", "CRUSHFIELD", 120, MenuLook.Gold, bold: true).Anchor(AnchorPreset.Center).Size(1400, 160).Pos(0, -20);
        logo.Text("Tagline", "MONSTER TRUCK DEMOLITION", 40, UiTheme.MutedText).Anchor(AnchorPreset.Center).Size(1200, 60).Pos(0, -110);

        var bar = MenuLook.ProgressBar(root, "LoadingBar").Anchor(AnchorPreset.Bottom).Size(1100, 46).Pos(0, 190);
        var percent = root.Text("LoadingText", "0%", 44, UiTheme.Text).Anchor(AnchorPreset.Bottom).Size(300, 70).Pos(0, 110);

        var dialog = MenuLook.PopUp(root, "PrivacyDialog", "PRIVACY", "We use your data to show ads and improve the game.", out var card);
        var splash = new Splash
        {
            PPDialog = dialog,
            slide = bar.SliderComponent,
            slideText = percent.TextComponent,
            logo = logo,
            privacyPolicy = MenuLook.PrivacyPolicyLink,
        };
        card.Button("PrivacyPolicy", "PRIVACY POLICY", splash.PrivacyButton, UiTheme.Secondary).Anchor(AnchorPreset.Bottom).Pos(-200, 70);
        card.Button("Accept", "ACCEPT", splash.AcceptButton).Anchor(AnchorPreset.Bottom).Pos(200, 70).MainButton();
        logo.Object.SetActive(false);
        bar.Object.SetActive(false);
        root.Object.AddComponent(splash);
        root.Object.SetActive(true);
    }
}
