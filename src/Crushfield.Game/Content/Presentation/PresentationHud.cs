using System.Numerics;
using Crushfield.Game.Content.Level;
using Crushfield.Game.Content.Level.Trucks;
using Crushfield.Game.Level;
using Crushfield.Game.Presentation;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.Timing;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Content.Presentation;

/// <summary>
/// The level's presentation controls: the assist row (camera, reset, truck, controls, weather,
/// look around), the skip-level and skip-cut-scene buttons, the truck and weather lists, the
/// look-around surface, and the coin burst of the result screen.
/// </summary>
public static class PresentationHud
{
    private static readonly Color Gold = Color.FromHex("#FFC93C");
    private static readonly Color Video = Color.FromHex("#9B4DE0");
    private static readonly Color Blue = Color.FromHex("#3C8CE0");

    public sealed class Built
    {
        public required SceneObject AssistColumn;
        public required SceneObject TruckList, WeatherList, LookAround;
        public required UIDrag Drag;
        public required OnDragCameraRotater DragRotater;
        public required CoinAnimForGamePlay CoinBurst;
    }

    public static Built Build(GamePlayHandler handler, LevelHud hud, Action click)
    {
        Action Bind(Action a) => () => { click(); a(); };
        // The assists sit with the driving controls: hidden during the intro and the result.
        var controls = UiBuilder.Wrap(hud.ControllerButtons);
        var canvas = UiBuilder.Canvas("AssistCanvas", 50);

        // ---- lists behind the column's buttons ----
        var truckList = ListPanel(canvas, "TruckListPanel", "CHANGE TRUCK", out var truckRow, out var closeTrucks);
        for (int i = 0; i < TruckCatalogue.Cars.Count; i++)
        {
            int id = i;
            var def = TruckCatalogue.Cars[i];
            var b = truckRow.Button("Truck" + (i + 1), def.Name.ToUpperInvariant(), Bind(() =>
            {
                truckList.SetActive(false);
                handler.watchVideoForTruckChange(id);
            }), new Color(def.Look.Body.R / 255f, def.Look.Body.G / 255f, def.Look.Body.B / 255f), 26).Preferred(200, 110);
            VideoBadge(b);
        }
        closeTrucks.OnClick(Bind(() => truckList.SetActive(false)));

        var weatherList = ListPanel(canvas, "WeatherListPanel", "CHANGE WEATHER", out var weatherRow, out var closeWeather);
        Color[] weatherColors = [Color.FromHex("#F2B233"), Color.FromHex("#2B3A6B"), Color.FromHex("#5A6B80"), Color.FromHex("#A8C8E8")];
        for (int i = 0; i < WeatherSets.Names.Length; i++)
        {
            int id = i;
            var b = weatherRow.Button("Weather" + WeatherSets.Names[i], WeatherSets.Names[i], Bind(() =>
            {
                weatherList.SetActive(false);
                handler.WatchVideoForChangeWeather(id);
            }), weatherColors[i], 32).Preferred(250, 110);
            VideoBadge(b);
        }
        closeWeather.OnClick(Bind(() => weatherList.SetActive(false)));

        // ---- look around: a drag surface, the orbit camera and its back button ----
        var dragCamObj = new SceneObject("DragCamera");
        var dragCam = dragCamObj.AddComponent<Camera>();
        dragCam.FieldOfView = 55f;
        var rotater = dragCamObj.AddComponent<OnDragCameraRotater>();
        rotater.distanceFromTarget = 10f;
        rotater.rotationXMinMax = new Vector2(-40f, 10f);
        rotater.dragCamera = dragCamObj;
        rotater.mainCamera = GamePlayHandler.MainCamera(handler.chaseCameraRig)?.SceneObject;
        var lookTarget = new SceneObject("LookAroundTarget");
        rotater.target = lookTarget.Transform;
        dragCamObj.SetActive(false);

        var look = canvas.Node("LookAroundPanel").FocusLayer().Active(false);
        // The back button sits beside the drag surface, not on it, so pressing it drags nothing;
        // above the steering arrows, so it never lies over them.
        var surface = look.Panel("LookAroundSurface", Color.Black.WithAlpha(0f));
        var drag = surface.Add<UIDrag>();
        drag.cameraRotator = rotater;
        drag.dragCamera = dragCam;
        look.Text("Hint", "DRAG TO LOOK AROUND", 40, UiTheme.Text).Anchor(AnchorPreset.Top).Size(900, 80).Pos(0, -250).Raycast(false);
        var lookObj = look.Object;
        look.Button("LookAroundBackButton", "BACK", Bind(() =>
        {
            drag.OnBackButton();
            lookObj.SetActive(false);
        }), UiTheme.Danger, 40).Anchor(AnchorPreset.BottomLeft).Size(240, 100).Pos(40, 190).MainButton().BackButton();
        var follow = lookTarget.AddComponent<LookAroundTarget>();
        follow.Handler = handler;

        // ---- the assist column ----
        // A narrow strip down the left edge under the missions, above the steering arrows: the
        // middle of the screen and the truck stay clear.
        var column = controls.Child("AssistColumn").Anchor(AnchorPreset.TopLeft).Size(AssistWidth, 7 * AssistHeight + 6 * 6).Pos(16, -272).Group();
        column.ListLayout(6, align: TextAnchor.UpperLeft);
        // The two assists with their own keys wear them while the keys or a pad drive.
        var hints = hud.Driving.Hints;
        hints.camera = DrivingKeyHintsBuilder.Cap(AssistButton(column, "CameraButton", "CAMERA", Bind(handler.watchVideoForChangeCamera)), hints);
        hints.reset = DrivingKeyHintsBuilder.Cap(AssistButton(column, "ResetButton", "RESET", Bind(handler.watchVideoForResetCar)), hints);
        AssistButton(column, "TruckButton", "TRUCK", Bind(() => truckList.SetActive(true)), badge: false);
        AssistButton(column, "ControlsButton", "CONTROLS", Bind(handler.watchVideoForControlChange));
        AssistButton(column, "WeatherButton", "WEATHER", Bind(() => weatherList.SetActive(true)), badge: false);
        AssistButton(column, "LookButton", "LOOK", Bind(() =>
        {
            follow.Snap();
            rotater.rotationY = follow.Heading;
            rotater.currentRotation = new Vector3(rotater.rotationX, rotater.rotationY, 0f);
            lookObj.SetActive(true);
        }), badge: false, color: Blue);

        AssistButton(column, "SkipLevelButton", "SKIP LEVEL", Bind(handler.RequestSkipLevel), color: Video);

        // The intro's own skip, on the letterbox.
        var skipCut = UiBuilder.Wrap(hud.CutscenePanel).Button("SkipCutSceneButton", "SKIP", Bind(handler.WatchVideoForSkipCutScene), Video, 40)
            .Anchor(AnchorPreset.BottomRight).Size(240, 90).Pos(-40, 10);
        VideoBadge(skipCut);

        var coinBurst = CoinBurst(hud, click);

        return new Built
        {
            AssistColumn = column.Object,
            TruckList = truckList,
            WeatherList = weatherList,
            LookAround = lookObj,
            Drag = drag,
            DragRotater = rotater,
            CoinBurst = coinBurst,
        };
    }

    private const float AssistWidth = 150, AssistHeight = 46;

    private static UiNode AssistButton(UiNode column, string name, string label, Action onClick, bool badge = true, Color? color = null)
    {
        var b = column.Button(name, label, onClick, color ?? UiTheme.PanelLight, 18).Size(AssistWidth, AssistHeight).Preferred(AssistWidth, AssistHeight);
        if (badge) VideoBadge(b, 18);
        return b;
    }

    private static void VideoBadge(UiNode button, float size = 30)
        => button.Image("Video", Sprites.Play(32), Gold, size, size).Anchor(AnchorPreset.TopRight).Pos(-size / 5, -size / 5).Raycast(false);

    private static SceneObject ListPanel(UiNode canvas, string name, string title, out UiNode row, out UiNode close)
    {
        var panel = canvas.Panel(name, UiTheme.Dim).FocusLayer().Active(false);
        // The list covers the controls, so the level must wait for the choice.
        panel.Add<StopsGameTime>();
        var card = panel.Box("Card", 1400, 420);
        card.Text("Title", title, 60, Gold, TextAnchor.UpperCenter, bold: true).Margins(0, 0, 0, 30);
        row = card.Child("Choices").Size(1300, 130).Pos(0, -10);
        var layout = row.GetOrAdd<HorizontalLayoutGroup>();
        layout.Spacing = 16;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        close = card.Button("CloseButton", "CLOSE", null, UiTheme.Danger, 36).Anchor(AnchorPreset.Bottom).Size(240, 90).Pos(0, 30).BackButton();
        return panel.Object;
    }

    /// <summary>
    /// Coins for the result screen's burst: the counter's own coin image becomes the burst's
    /// holder, moved to the middle of the card, and the coins fly to the counter's icon.
    /// </summary>
    private static CoinAnimForGamePlay CoinBurst(LevelHud hud, Action click)
    {
        _ = click;
        var holder = hud.Result.CoinAnimation;
        if (holder.GetComponent<SelfHide>() is { } hide) Component.Destroy(hide);
        if (holder.GetComponent<Image>() is { } own) own.Color = own.Color.WithAlpha(0f);
        var node = UiBuilder.Wrap(holder).Anchor(AnchorPreset.Center).Pos(-390f, -520f);
        var rng = new Random(7);
        for (int i = 0; i < 14; i++)
        {
            var coin = node.Image("Coin" + (i + 1), Sprites.Coin(64), Gold, 64, 64).Raycast(false);
            // A little scatter so the coins leave as a burst rather than a single file.
            coin.Rect.SizeDelta = new Vector2(52 + rng.Next(0, 20));
        }
        var burst = holder.AddComponent<CoinAnimForGamePlay>();
        burst.upperCoinPos = holder.Transform.Parent?.Find("Icon");
        var jingle = holder.AddComponent<Crushfield.Platform.Audio.AudioSource>();
        jingle.Clip = Crushfield.Platform.Audio.SoundBank.Coin;
        jingle.Loop = true;
        jingle.Enabled = false;
        burst.AudioS = jingle;
        return burst;
    }
}
