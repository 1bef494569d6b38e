/*
 * Builds the level's user interface in code and returns it as one object full of references for
 * the controllers. LevelHudBuilder.Build creates a set of separate canvases, whose numbers decide
 * which covers which, and keeps just the nodes that something later reads or switches. Buttons do
 * not hold their controller's method: they hold a closure over Actions, whose fields
 * LevelSceneBuilder fills once the controllers exist. Panels that appear on an event are built
 * inactive, so showing one is a matter of activating it. BuildResult makes the result card, and
 * ResultLayout keeps that card and the banner above it in step.
 */
using System.Numerics;
using Crushfield.Game.Content.Level.Trucks;
using Crushfield.Game.Presentation;
using Crushfield.Platform.Audio;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.Timing;
using Crushfield.Platform.UI;
using Crushfield.Platform.Vehicles;

namespace Crushfield.Game.Content.Level;

/// <summary>The level scene's screens as built, for the builder to hand to the controllers.</summary>
public sealed class LevelHud
{
    /// <summary>
    /// These fields are required, so a field added here does not compile until the initialiser at
    /// the end of Build sets it too.
    /// </summary>
    public required SceneObject ControlsCanvas;
    public required SceneObject ControllerButtons;
    public required SceneObject Gauges;
    public required DashboardDisplay Dashboard;
    public required DrivingControls Driving;
    public required Text LevelLabel, ScoreText, EnemyCountText, HealthText, TimerText;
    public required Image HealthImage;
    /// <summary>
    /// Kept apart from ControlsCanvas so that the info button can be hidden while the rest of the
    /// driving HUD stays up.
    /// </summary>
    public required SceneObject ButtonGroup;
    public required SceneObject MiniMap;
    public required MiniMapView MiniMapView;
    public required SceneObject MissionCanvas, MissionBar, CoinsBar, DestructionBar, EnemyBar;
    public required Text CoinsText;
    public required Slider DestructionSlider;
    public required SceneObject CurrentMissionIndication, NextMissionIndication;
    public required SceneObject ObjectivePanel;
    public required Text ObjectiveTitle, ObjectiveText;
    public required SceneObject CutscenePanel, FadePanel, PausePanel, VideoNotPopUp, LevelCompleteImage;
    public required SceneObject PlayButton, PauseButton, ResumeButton;
    /// <summary>
    /// Sits on the highest-numbered canvas (90), over the fade and the pop-up.
    /// </summary>
    public required SceneObject Loading;
    public required Slider LoadingSlider;
    public required Text LoadingText;
    public required ResultScreen Result;
}

/// <summary>The result frame's pieces that the result screens drive.</summary>
public sealed class ResultScreen
{
    public required SceneObject GameOverPanel, LevelCompletePanel, LevelFailedPanel;
    public required SceneObject ButtonPanel, RestartButton, NextButton, DoubleRewardButton, CoinAnimation, ScoreCounterClip;
    public required Text DoubleRewardText, TotalCoinsText;
    /// <summary>
    /// Both arrays hold three entries in the order level, hit, total. LevelResultWiring picks them
    /// out by index 0, 1 and 2, so the order here and in Bars must stay the same.
    /// </summary>
    public required (SceneObject Bar, Text Value)[] CompleteBars, FailBars;
}

/// <summary>Where the result card sits, shared by the card and the banner above it.</summary>
public static class ResultLayout
{
    /// <summary>
    /// The card is centred 50 units below the middle of the screen, so it spans y -460 to 360 on a
    /// 1080-unit-high canvas that reaches from -540 to 540. Build derives the banner's position
    /// from both numbers, so changing either moves the banner as well.
    /// </summary>
    public const float CardHeight = 820f, CardY = -50f;
    public static readonly Color CardColour = Color.FromHex("#151A24");
}

/// <summary>Builds the level's canvases: HUD, mini-map, missions, objective, pause, results, loading.</summary>
public static class LevelHudBuilder
{
    private static readonly Color Gold = Color.FromHex("#FFC93C");
    private static readonly Color Red = Color.FromHex("#E04A3A");
    private static readonly Color Green = Color.FromHex("#46C35A");
    private static readonly Color Blue = Color.FromHex("#3C8CE0");

    /// <summary>
    /// The operations the screens' buttons call; bound late so the controllers can be created after the screens.
    /// </summary>
    public sealed class Actions
    {
        /// <summary>
        /// The defaults do nothing instead of being null, so a button pressed before its controller
        /// is assigned is harmless and needs no null check.
        /// </summary>
        public Action Pause = () => { }, Info = () => { }, PlayNow = () => { };
        public Action Resume = () => { }, PauseRestart = () => { }, PauseHome = () => { };
        public Action Home = () => { }, Restart = () => { }, Next = () => { }, DoubleReward = () => { };
        /// <summary>
        /// Runs ahead of the button's own operation in each handler made by Bind, and directly in
        /// the pop-up's OK handler.
        /// </summary>
        public Action Click = () => { };
    }

    /// <summary>
    /// The arena half size is used by the mini-map alone. The act object must be the same instance
    /// that the caller fills afterwards, because the handlers read from it for as long as the
    /// screens live.
    /// </summary>
    public static LevelHud Build(SceneObject? root, float arenaHalfSize, Actions act)
    {
        // Takes a function that fetches the action, not the action itself. Passing act.Pause
        // directly would capture the empty default that it holds now; pick() reads the field at
        // the moment of the press and so finds whatever was assigned after Build returned.
        Action Bind(Func<Action> pick) => () => { act.Click(); pick()(); };

        // ---- driving HUD: hidden by the result screens ----
        // The arrows, Space and the pad drive here; Tab and Enter reach the pause, info and assist buttons.
        var controls = UiBuilder.Canvas("ControlsCanvas", 10, root).TabNavigable();
        // Sizes are reference units (1920x1080), scaled with the window like every canvas. The middle
        // of the screen and the truck below it stay clear: the HUD keeps to the edges and corners.
        var top = controls.Node("TopBar");
        // The top-left cluster is laid out by hand with gaps of 8: this box covers x 16 to 148,
        // Score 156 to 296, Enemies 304 to 444, and the info button starts at 452. Widening one
        // box means moving those to its right.
        var levelLabel = Panelled(top, "LevelLabel", AnchorPreset.TopLeft, 16, -16, 132, 60).Text("Text", "Level 1", 30, bold: true).TextComponent!;
        var scoreText = Counter(top, "Score", "SCORE", "0", 156, Gold);
        var enemyText = Counter(top, "Enemies", "ENEMIES", "0/0", 304, Red);
        // Below the top banner slot (75 reference units high at every window size), so the clock stays readable.
        var timerBox = Panelled(top, "Timer", AnchorPreset.Top, 0, -82, 170, 52);
        var timerText = timerBox.Text("Value", "00:00", 34, UiTheme.Text, bold: true).TextComponent!;
        // Starts 96 units in from the right because the pause button takes the space from 16 to
        // 80.
        var healthBox = Panelled(top, "Health", AnchorPreset.TopRight, -96, -16, 290, 60);
        healthBox.Image("Icon", Sprites.Star(64), Red, 38, 38).Anchor(AnchorPreset.Left).Pos(12, 0);
        // Track and fill have the same size, anchor and position, so the track shows exactly where
        // the fill has shrunk. Change them together.
        healthBox.Image("Track", Sprites.RoundedRect(10), UiTheme.Track, 150, 22).Anchor(AnchorPreset.Left).Pos(58, 0);
        var healthImage = healthBox.FillImage("Fill", FillMethod.Horizontal, 1f, Green, Sprites.RoundedRect(10), 150, 22)
            .Anchor(AnchorPreset.Left).Pos(58, 0).ImageComponent!;
        var healthText = healthBox.Text("Percent", "100%", 24, bold: true, align: TextAnchor.MiddleRight).Margins(0, 0, 12, 0).TextComponent!;
        // A child of the canvas itself and not of the button group, so hiding the group leaves
        // pausing available.
        var pauseButton = controls.IconButton("PauseButton", Sprites.Pause(64), Bind(() => act.Pause), UiTheme.PanelLight, 64)
            .Anchor(AnchorPreset.TopRight).Pos(-16, -14).Object;

        // Assists and the mission info sit in the button group, which mission banners hide.
        var buttonGroup = controls.Child("ButtonGroup").Fill().Group();
        buttonGroup.IconButton("InfoButton", Sprites.Star(64), Bind(() => act.Info), Blue, 60).Anchor(AnchorPreset.TopLeft).Pos(452, -16);

        var dashboard = controls.Child("Dashboard").Fill();
        // Bottom right, beside the pedals and clear of the truck and the bottom banner slot.
        var gauges = dashboard.Child("Gauges").Anchor(AnchorPreset.BottomRight).Size(160, 64).Pos(-318, 16);
        gauges.Image("Back", Sprites.RoundedRect(18), UiTheme.Panel).Fill();
        var speedText = gauges.Text("Speed", "0", 36, bold: true, align: TextAnchor.MiddleRight).Margins(8, 0, 72, 0).TextComponent!;
        gauges.Text("Unit", "KM/H", 18, UiTheme.MutedText, TextAnchor.MiddleLeft).Margins(96, 0, 8, 0);
        gauges.Add<SpeedReadout>().Label = speedText;
        var controllerButtons = dashboard.Child("ControllerButtons").Fill().Group();
        var driving = DrivingControlsBuilder.Build(controllerButtons);
        // Filled in two steps: the buttons and gauges here, and the Car once LevelSceneBuilder has
        // chosen the player's truck.
        var dash = dashboard.Add<DashboardDisplay>();
        dash.ControllerButtons = controllerButtons.Object;
        dash.Gauges = gauges.Object;

        // ---- mini-map ----
        var mapCanvas = UiBuilder.Canvas("MiniMap", 11, root);
        mapCanvas.Group(0f, false, false);
        // Under the health bar, clear of the nitrous controls below it.
        var mapFrame = mapCanvas.Box("Frame", 210, 210, UiTheme.Panel, 22).Anchor(AnchorPreset.TopRight).Pos(-16, -92);
        var mapArea = mapFrame.Image("Area", Sprites.RoundedRect(16), Color.FromHex("#2F3B2AD0"), 196, 196).Raycast(false);
        mapArea.ImageComponent!.Type = ImageType.Sliced;
        var mapView = mapCanvas.Add<MiniMapView>();
        mapView.Area = mapArea.Rect;
        // The walls and the play area are built from this same half size, so the map's scale
        // matches the arena only while the caller passes that value.
        mapView.ArenaHalfSize = arenaHalfSize;

        // ---- missions ----
        var missions = UiBuilder.Canvas("MissionCanvas", 12, root);
        // The height is three rows of 50 with two gaps of 8, 166 in all. A fourth mission row
        // needs another 58. The bar and its rows both start inactive, so a mission shows up when
        // the bar and its own row are activated.
        var missionBar = missions.Child("MissionBar").Anchor(AnchorPreset.TopLeft).Size(340, 3 * 50 + 2 * 8).Pos(16, -88).Active(false);
        missionBar.AddColumn(8);
        var coinsBar = MissionRow(missionBar, "CoinsCollectionBar", Sprites.Coin(64), Gold, out var coinsValue);
        var coinsText = coinsValue.Text("Text", "0/0", 26, bold: true).TextComponent!;
        var destructionBar = MissionRow(missionBar, "DestructionBar", Sprites.Star(64), Red, out var destructionValue);
        // The scale runs from 0 to 100, unlike the loading slider, which runs from 0 to 1.
        var destructionSlider = destructionValue.Slider("Slider", 0, 100, 0, null, false, Red).Fill(0, 10, 8, 10).SliderComponent!;
        destructionSlider.Interactable = false;
        // A read-out, not a control: no handle.
        destructionSlider.Transform.Find("Handle Slide Area")?.SceneObject.SetActive(false);
        // A target, not a cross: the row's only mark is the tick it gets when the mission is done.
        var enemyBar = MissionRow(missionBar, "EnemyBar", Sprites.Ring(64, 12), Red, out var enemyValue);
        enemyValue.Text("Text", "DESTROY ENEMIES", 18, bold: true);

        // Banner and prompt take turns in the strip under the timer, above the middle of the screen.
        var banner = missions.Box("CurrentMissionIndication", 620, 84, Color.FromHex("#1E7A34F0"), 24).Anchor(AnchorPreset.Top).Pos(0, -146).Active(false);
        banner.Text("Text", "MISSION COMPLETE!", 44, Gold, bold: true);
        var prompt = missions.Box("NextMissionIndication", 900, 84, UiTheme.Panel, 24).Anchor(AnchorPreset.Top).Pos(0, -146).Active(false);
        // Left empty here; the message is written when the prompt is used.
        prompt.Text("Text", "", 28, bold: true).Margins(24, 6, 24, 6);
        prompt.Add<SelfHide>().Seconds = 4f;

        // ---- objective panel ----
        var objectiveCanvas = UiBuilder.Canvas("ObjectiveCanvas", 20, root);
        // Canvas 20 lies over the driving HUD, map and missions (10 to 12) but under the results
        // (30) and the pause overlay (40).
        var objective = objectiveCanvas.Panel("ObjectivePanel", UiTheme.Dim).FocusLayer().Active(false);
        var card = objective.Box("Card", 1100, 560);
        var objectiveTitle = card.Text("Title", "LEVEL 1", 72, Gold, TextAnchor.UpperCenter, bold: true).Margins(0, 0, 0, 40).TextComponent!;
        var objectiveText = card.Text("Objective", "", 44, align: TextAnchor.MiddleCenter).Margins(60, 140, 60, 150).TextComponent!;
        // Marked as the panel's main button, and its object is handed on because the objective
        // text effect and the controllers work with it.
        var playButton = card.Button("PlayButton", "PLAY", Bind(() => act.PlayNow), Green, 52).Anchor(AnchorPreset.Bottom).Pos(0, 50).MainButton().Object;

        // ---- cut scene, fade, pause, pop-up ----
        var overlay = UiBuilder.Canvas("OverlayCanvas", 40, root);
        var cutscenePanel = overlay.Node("CutscenePanel");
        // Deep enough to cover the pause button, which the intro does not offer.
        cutscenePanel.Image("TopBand", null, Color.Black, 0, 130).Anchor(AnchorPreset.StretchTop).Height(130);
        cutscenePanel.Image("BottomBand", null, Color.Black, 0, 130).Anchor(AnchorPreset.StretchBottom).Height(130);

        var pause = overlay.Panel("LevelPausePanel", UiTheme.Dim).FocusLayer().Active(false);
        // A pause is a pause: game time stands still for as long as the panel is up.
        pause.Add<StopsGameTime>();
        var pauseCard = pause.Box("Card", 700, 640);
        pauseCard.Text("Title", "PAUSED", 72, Gold, TextAnchor.UpperCenter, bold: true).Margins(0, 0, 0, 40);
        // Three buttons of 100 with two gaps of 30 take 360 of the 380 units available.
        var pauseButtons = pauseCard.Child("Buttons").Size(420, 380).Pos(0, -60);
        pauseButtons.AddColumn(30);
        // Resume is both the main and the back button, so confirming and backing out lead to the
        // same result: play goes on.
        var resumeButton = pauseButtons.Button("ResumeButton", "RESUME", Bind(() => act.Resume), Green, icon: Sprites.Icon(Icon.Play)).Preferred(360, 100).MainButton().BackButton().Object;
        pauseButtons.Button("PauseRestartButton", "RESTART", Bind(() => act.PauseRestart), Blue, icon: Sprites.Icon(Icon.Reset)).Preferred(360, 100);
        pauseButtons.Button("PauseHomeButton", "HOME", Bind(() => act.PauseHome), UiTheme.Danger, icon: Sprites.Icon(Icon.Home)).Preferred(360, 100);
        // The settings go on the overlay, as a neighbour of the pause panel, and LevelSceneBuilder
        // later searches the pause panel's parent for them by name. ApplyStored is passed as a
        // callback, the same method the scene builder calls once at start-up.
        Settings.PauseSettings.Add(pauseCard, overlay, driving.ApplyStored);

        // The banner crowns the final orbit and stays up over the result card, in the strip between
        // the top banner slot (75 reference units) and the card's top edge, above the frame's dimming.
        var bannerCanvas = UiBuilder.Canvas("CompleteBannerCanvas", 35, root);
        // The centre works out as -50 + 410 + 8 + 48 = 416: the card's top edge at 360, a gap of
        // 8, then half the banner's 96. The banner therefore covers 368 to 464, one unit short of
        // the top slot, which begins at 540 - 75 = 465. A taller banner or card would run into
        // that slot.
        var completeImage = bannerCanvas.Box("LevelCompleteImage", 1000, 96, Color.FromHex("#000000C8"), 30)
            .Pos(0, ResultLayout.CardY + ResultLayout.CardHeight / 2 + 8 + 48).Active(false);
        completeImage.Text("Text", "LEVEL COMPLETE!", 76, Gold, bold: true);

        // ---- result screens ----
        var result = BuildResult(root, Bind, act);

        var popCanvas = UiBuilder.Canvas("PopUpCanvas", 60, root);
        var videoNot = popCanvas.Panel("VideoNotPopUp", UiTheme.Dim).FocusLayer().Active(false);
        var videoCard = videoNot.Box("Card", 900, 420);
        videoCard.Text("Text", "NO VIDEO AVAILABLE RIGHT NOW.\nPLEASE TRY AGAIN LATER.", 44).Margins(40, 140, 40, 40);
        // Held in a local so that the OK handler can hide the whole pop-up and not just its card.
        var videoNotObj = videoNot.Object;
        // Over play it stops the clock like the assist lists do, so it hides itself in real time.
        videoNot.Add<StopsGameTime>();
        videoNot.Add<SelfHide>().Seconds = 4f;
        // Needs no Bind because no controller takes part: it only hides the pop-up. The click is
        // still read from act when pressed, so it follows a later assignment. Pressing it closes
        // the pop-up ahead of the 4 seconds.
        videoCard.Button("OkButton", "OK", () => { act.Click(); videoNotObj.SetActive(false); }, Blue).Anchor(AnchorPreset.Bottom).Pos(0, 40).MainButton().BackButton();

        var fadeCanvas = UiBuilder.Canvas("FadeCanvas", 80, root);
        // Starts fully transparent and lets pointer input through, so a running fade does not
        // block the buttons beneath it.
        var fade = fadeCanvas.Panel("FadePanel", Color.Black.WithAlpha(0f)).Raycast(false).Active(false);
        fade.Add<FadePanel>();

        var loadingCanvas = UiBuilder.Canvas("LoadingCanvas", 90, root);
        // The colour has no alpha digits, so it is opaque and covers the scene while the next one
        // loads.
        var loading = loadingCanvas.Panel("Loading", Color.FromHex("#0E1118")).FocusLayer().Active(false);
        loading.Text("Title", "LOADING...", 80, Gold, bold: true).Margins(0, 200, 0, 0);
        // Runs from 0 to 1, with the percentage shown in a separate text that has to be updated
        // alongside it.
        var loadingSlider = loading.Slider("Bar", 0, 1, 0, null, false, Gold).Size(1000, 50).Pos(0, -120).SliderComponent!;
        loadingSlider.Interactable = false;
        loadingSlider.Transform.Find("Handle Slide Area")?.SceneObject.SetActive(false);
        var loadingText = loading.Text("Percent", "0%", 44, bold: true).Size(300, 80).Pos(0, -200).TextComponent!;

        // Components are stored where a controller writes a value, and scene objects where it only
        // shows or hides something.
        return new LevelHud
        {
            ControlsCanvas = controls.Object,
            ControllerButtons = controllerButtons.Object,
            Gauges = gauges.Object,
            Dashboard = dash,
            Driving = driving,
            LevelLabel = levelLabel,
            ScoreText = scoreText,
            EnemyCountText = enemyText,
            HealthText = healthText,
            HealthImage = healthImage,
            TimerText = timerText,
            ButtonGroup = buttonGroup.Object,
            MiniMap = mapCanvas.Object,
            MiniMapView = mapView,
            MissionCanvas = missions.Object,
            MissionBar = missionBar.Object,
            CoinsBar = coinsBar,
            DestructionBar = destructionBar,
            EnemyBar = enemyBar,
            CoinsText = coinsText,
            DestructionSlider = destructionSlider,
            CurrentMissionIndication = banner.Object,
            NextMissionIndication = prompt.Object,
            ObjectivePanel = objective.Object,
            ObjectiveTitle = objectiveTitle,
            ObjectiveText = objectiveText,
            CutscenePanel = cutscenePanel.Object,
            FadePanel = fade.Object,
            PausePanel = pause.Object,
            VideoNotPopUp = videoNotObj,
            LevelCompleteImage = completeImage.Object,
            PlayButton = playButton,
            PauseButton = pauseButton,
            ResumeButton = resumeButton,
            Loading = loading.Object,
            LoadingSlider = loadingSlider,
            LoadingText = loadingText,
            Result = result,
        };
    }

    /// <summary>
    /// Builds one card with two alternative pages, complete and failed, over shared coins, buttons
    /// and double-reward parts. The frame and both pages start inactive, so the controller
    /// activates the frame together with one page.
    /// </summary>
    private static ResultScreen BuildResult(SceneObject? root, Func<Func<Action>, Action> bind, Actions act)
    {
        var canvas = UiBuilder.Canvas("ResultCanvas", 30, root);
        var frame = canvas.Panel("GameOverPanel", UiTheme.Dim).FocusLayer().Active(false);
        // Opaque, so nothing of the HUD or the banner canvas shows through; rows top to bottom:
        // title, balance, bars, double reward, buttons, none overlapping.
        var card = frame.Box("Card", 1200, ResultLayout.CardHeight, ResultLayout.CardColour).Pos(0, ResultLayout.CardY);
        var coins = card.Box("Coins", 340, 76, UiTheme.PanelLight, 38).Anchor(AnchorPreset.Top).Pos(0, -122);
        coins.Image("Icon", Sprites.Coin(64), Gold, 56, 56).Anchor(AnchorPreset.Left).Pos(16, 0);
        var totalCoins = coins.Text("Value", "0", 42, Gold, TextAnchor.MiddleRight, bold: true).Margins(80, 0, 24, 0).TextComponent!;
        // The larger coin shares its centre with the icon beneath: 6 + 38 and 16 + 28 are both 44.
        // It seems to swell in place, and hides itself after 0.6 seconds.
        var coinAnimation = coins.Image("CoinAnimation", Sprites.Coin(64), Gold, 76, 76).Anchor(AnchorPreset.Left).Pos(6, 0).Raycast(false).Active(false);
        coinAnimation.Add<SelfHide>().Seconds = 0.6f;

        var complete = card.Node("LevelCompletePanel").Active(false);
        // The "LEVEL COMPLETE!" banner stays up over this card, so the card names what it holds.
        Title(complete, "EARNINGS", Gold);
        var completeBars = Bars(complete, "C");
        var failed = card.Node("LevelFailedPanel").Active(false);
        Title(failed, "TIME'S UP!", Red);
        var failBars = Bars(failed, "F");

        // The ticking is tied to this object's active state: it loops and plays on awake, so it is
        // built inactive to keep it silent until the count-up needs it.
        var counterClip = card.Child("ScoreCounterClip").Active(false);
        var tick = counterClip.Add<AudioSource>();
        tick.Clip = SoundBank.Click;
        tick.Loop = true;
        tick.PlayOnAwake = true;

        // Three buttons of 300 with two gaps of 30 need 960 of the 1140 units, so the row has room
        // even if all are shown.
        var buttons = card.Child("ButtonPanel").Anchor(AnchorPreset.Bottom).Size(1140, 110).Pos(0, 30).Active(false);
        buttons.AddRow(30);
        buttons.Button("HomeButton", "HOME", bind(() => act.Home), UiTheme.Danger, icon: Sprites.Icon(Icon.Home)).Preferred(300, 110);
        // NEXT after a win, RESTART after a failure.
        var restart = buttons.Button("RestartButton", "RESTART", bind(() => act.Restart), Blue, icon: Sprites.Icon(Icon.Reset)).Preferred(300, 110).MainButton(1).Active(false);
        var next = buttons.Button("NextButton", "NEXT", bind(() => act.Next), Green, icon: Sprites.Icon(Icon.Next)).Preferred(300, 110).MainButton();
        // The button's own label is empty because the icon, the amount and the x2 caption are
        // added as children. It also stays hidden until the controller offers it.
        var doubleReward = card.Button("DoubleRewardButton", "", bind(() => act.DoubleReward), Color.FromHex("#9B4DE0"))
            .Size(520, 100).Anchor(AnchorPreset.Bottom).Pos(0, 150).Active(false);
        doubleReward.Image("Video", Sprites.Icon(Icon.Video), UiTheme.Text, 56, 56).Anchor(AnchorPreset.Left).Pos(24, 0).Raycast(false);
        var doubleText = doubleReward.Text("Amount", "0", 44, Gold, TextAnchor.MiddleCenter, bold: true).Margins(80, 0, 0, 0).TextComponent!;
        doubleReward.Text("Caption", "x2", 30, UiTheme.Text, TextAnchor.MiddleRight, bold: true).Margins(0, 0, 24, 0);

        return new ResultScreen
        {
            GameOverPanel = frame.Object,
            LevelCompletePanel = complete.Object,
            LevelFailedPanel = failed.Object,
            ButtonPanel = buttons.Object,
            RestartButton = restart.Object,
            NextButton = next.Object,
            DoubleRewardButton = doubleReward.Object,
            CoinAnimation = coinAnimation.Object,
            ScoreCounterClip = counterClip.Object,
            DoubleRewardText = doubleText,
            TotalCoinsText = totalCoins,
            CompleteBars = completeBars,
            FailBars = failBars,
        };
    }

    /// <summary>
    /// Makes the same three rows for either page. The suffix, C for complete or F for failed, keeps
    /// the object names distinct and matches the endings of the UIManager fields they are wired to.
    /// </summary>
    private static (SceneObject Bar, Text Value)[] Bars(UiNode page, string suffix)
    {
        string[] captions = ["LEVEL EARNING", "HIT EARNING", "TOTAL EARNING"];
        string[] names = ["levelEarningBar", "HitEarningBar", "totalEarningBar"];
        // Three rows of 96 with two gaps of 18 make 324. The count of three also stands in the
        // array and loop below and in LevelResultWiring, so another row means changing them
        // together.
        var list = page.Child("Bars").Anchor(AnchorPreset.Top).Size(900, 3 * 96 + 2 * 18).Pos(0, -214);
        list.AddColumn(18);
        var bars = new (SceneObject, Text)[3];
        for (int i = 0; i < 3; i++)
        {
            // Rows start hidden so that the controller can bring them in one at a time.
            var bar = list.Box(names[i] + suffix, 900, 96, UiTheme.PanelLight, 24).Preferred(900, 96).Active(false);
            bar.Text("Caption", captions[i], 38, UiTheme.MutedText, TextAnchor.MiddleLeft, bold: true).Margins(40, 0, 0, 0);
            // Index 2 is the total, which is set apart in gold.
            var value = bar.Text("Value", "0", 52, i == 2 ? Gold : UiTheme.Text, TextAnchor.MiddleRight, bold: true).Margins(0, 0, 40, 0);
            // Each value has its own looping tick. Unlike ScoreCounterClip, this source is not
            // told to play on awake, so its default applies.
            var sound = value.Add<AudioSource>();
            sound.Clip = SoundBank.Click;
            sound.Loop = true;
            sound.Volume = 0.4f;
            bars[i] = (bar.Object, value.TextComponent!);
        }
        return bars;
    }

    /// <summary>
    /// Stretched across the card's top from 20 to 116 units down, which ends just above the coin
    /// box at 122.
    /// </summary>
    private static void Title(UiNode page, string text, Color colour)
        => page.Text("Title", text, 72, colour, TextAnchor.MiddleCenter, bold: true).Anchor(AnchorPreset.StretchTop).Margins(0, -116, 0, 20);

    /// <summary>
    /// Offsets count from the anchored corner or edge with y pointing up, so boxes hung from the
    /// top take a negative y and those at the right a negative x.
    /// </summary>
    private static UiNode Panelled(UiNode parent, string name, AnchorPreset anchor, float x, float y, float w, float h)
        => parent.Box(name, w, h, UiTheme.Panel, 20).Anchor(anchor).Pos(x, y);

    /// <summary>One mission row: icon, value area, and the done mark as child 2.</summary>
    private static SceneObject MissionRow(UiNode frame, string name, Sprite icon, Color tint, out UiNode value)
    {
        var row = frame.Box(name, 340, 50, UiTheme.Panel, 16).Preferred(340, 50).Active(false);
        row.Image("Icon", icon, tint, 36, 36).Anchor(AnchorPreset.Left).Pos(10, 0);
        // The insets leave room for the marks on both sides: the icon ends at 46 and the value
        // starts at 56, and the tick takes the last 46 units of the 50 kept free on the right.
        value = row.Child("Value").Fill(56, 0, 50, 0);
        // Must stay the third child, after Icon (0) and Value (1), since it is addressed by
        // position. A new child belongs after it.
        row.Image("Done", Sprites.Tick(64), Green, 36, 36).Anchor(AnchorPreset.Right).Pos(-10, 0).Active(false);
        return row.Object;
    }

    /// <summary>A small caption over a big number, in the top-left cluster.</summary>
    private static Text Counter(UiNode top, string name, string caption, string value, float x, Color colour)
    {
        // Returns just the number's text, since the box and the caption do not change after this.
        var box = Panelled(top, name, AnchorPreset.TopLeft, x, -16, 140, 60);
        box.Text("Caption", caption, 16, UiTheme.MutedText, TextAnchor.UpperCenter).Margins(0, 0, 0, 4);
        return box.Text("Value", value, 30, colour, TextAnchor.LowerCenter, bold: true).Margins(0, 2, 0, 0).TextComponent!;
    }

    private static void AddColumn(this UiNode node, float spacing) => node.ListLayout(spacing);

    private static void AddRow(this UiNode node, float spacing)
    {
        // Reuses a layout group already on the node, so a second call changes its settings and
        // does not add another.
        var row = node.GetOrAdd<HorizontalLayoutGroup>();
        row.Spacing = spacing;
        // Centres the buttons as a group, since they are narrower than the panel that holds them.
        row.ChildAlignment = TextAnchor.MiddleCenter;
    }
}
