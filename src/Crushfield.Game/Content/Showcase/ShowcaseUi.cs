/*
 * Builds a demo canvas in one call to Build: a column of controls on the left, a coin and
 * frame-rate box, and a banner. Input flows outward through the widget callbacks, which drive the
 * director, the audio mixer, the quality settings or just the log. State flows back through
 * ShowcaseUiLive, a component Build attaches last and hands the widgets it must refresh; its
 * Update polls the director and the clock every frame. The night toggle is the one control wired
 * both ways, so both directions compare with the director before acting.
 */
using System.Globalization;
using System.Numerics;
using Crushfield.Platform.Audio;
using Crushfield.Platform.Diagnostics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.Timing;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Content.Showcase;

/// <summary>The showcase's UI: one of every widget, each wired to something you can see or hear.</summary>
public static class ShowcaseUi
{
    public static void Build(ShowcaseDirector director)
    {
        var canvas = UiBuilder.Canvas("Showcase UI");

        var panel = canvas.Box("Controls", 560, 1030).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Size(560, 1030).Pos(30, 0);
        // Offset of the next widget's top edge, negative going down, so the order of the Place
        // calls is the order on screen. The title takes -30 and is 56 high; with the gap of 18 the
        // button after it starts at -104.
        float y = -30;
        // Stacks widgets down the panel: anchored at the top centre, then sized.
        UiNode Place(UiNode n, float width, float height)
        {
            n.Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Size(width, height).Pos(0, y);
            y -= height + 18;
            return n;
        }

        Place(panel.Text("Title", "Crushfield showcase", 44, bold: true), 500, 56);
        Place(panel.Button("Sparks", "SPARKS!", () => { Log.Info("showcase: sparks button"); director.Burst(); }), 480, 96);
        // ToggleNight flips the sky instead of setting it, so calling it when the director already
        // agrees with the toggle would turn the sky the wrong way.
        Place(panel.Toggle("Night", "Night sky", false, on => { if (on != director.IsNight) director.ToggleNight(); }), 480, 64);

        Place(panel.Text("MusicLabel", "Music volume", 32, UiTheme.MutedText, TextAnchor.MiddleLeft), 480, 40);
        Place(panel.Slider("Music", 0, 1, 1, v =>
        {
            // Same mixer name as AudioLevels.MusicLevel, so this moves the level ApplyMusic sets,
            // without storing the factor.
            AudioSystem.Current.Mixer.SetFloat("MusicVolume", AudioMixer.ToDecibels(v));
        }), 480, 44);

        Place(panel.Text("QualityLabel", "Graphics", 32, UiTheme.MutedText, TextAnchor.MiddleLeft), 480, 40);
        var row = Place(panel.Child("Quality"), 480, 80);
        var levelButtons = new List<Image>();
        // Asks QualitySettings for the level instead of remembering the click; position k in the
        // list must therefore equal the level's index.
        void Mark() { for (int k = 0; k < levelButtons.Count; k++) levelButtons[k].Color = k == QualitySettings.GetQualityLevel() ? UiTheme.Accent : UiTheme.Secondary; }
        for (int i = 0; i < QualitySettings.Levels.Count; i++)
        {
            // Each callback needs its own copy: a for loop's variable is shared by its lambdas, so
            // after the loop every click would pass Levels.Count.
            int level = i;
            var b = row.Button($"Q{i}", QualitySettings.Levels[i].Name, () =>
                {
                    QualitySettings.SetQualityLevel(level);
                    Mark();
                    Log.Info($"showcase: quality {QualitySettings.Current.Name}");
                }, UiTheme.Secondary, 30)
                .Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Size(150, 76).Pos(i * 165, 0);
            levelButtons.Add(b.ImageComponent!);
        }
        Mark();

        Place(panel.InputField("Name", "Driver name…", name => Log.Info($"showcase: driver '{name}'"), 16), 480, 84);

        var list = Place(panel.ScrollView("Trucks", background: UiTheme.Track), 480, 200);
        list.Content.ListLayout(10, new Padding(12, 12, 12, 12));
        string[] names = ["Crusher", "Bulldog", "Thunder", "Mud Hog", "Grave Digger", "Rampage", "Iron Bull", "Sandstorm", "Avalanche", "Nitro King"];
        foreach (var n in names)
            list.Content.Button(n, n, () => Log.Info($"showcase: picked {n}"), UiTheme.PanelLight, 30).Size(440, 64).Preferred(440, 64);

        // Starts at -896 and ends at -1016 in a panel 1030 high, so another row needs a taller
        // panel or smaller widgets.
        var gauges = Place(panel.Child("Gauges"), 480, 120);
        gauges.FillImage("Ring", FillMethod.Radial360, 0.7f, UiTheme.Accent, Sprites.Ring(128, 16)).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Size(110, 110).Pos(0, 0);
        gauges.FillImage("Bar", FillMethod.Horizontal, 0.4f, UiTheme.Success, Sprites.RoundedRect(12)).Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Size(330, 36).Pos(0, 0);

        // Top right: coins and frame rate.
        var hud = canvas.Box("Hud", 420, 110, UiTheme.Panel).Anchor(AnchorPreset.TopRight).Pivot(1, 1).Size(420, 110).Pos(-30, -30);
        hud.Image("Coin", Sprites.Coin(96)).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Size(72, 72).Pos(22, 0);
        var coins = hud.Text("Coins", "0", 48, bold: true, align: TextAnchor.MiddleLeft).Margins(112, 0, 150, 0);
        var fps = hud.Text("Fps", "", 28, UiTheme.MutedText, TextAnchor.MiddleRight).Margins(0, 0, 22, 0);

        // A banner that fades in and out through its canvas group.
        var banner = canvas.Box("Banner", 760, 90, UiTheme.Secondary).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Size(760, 90).Pos(140, 40);
        banner.Text("Say", "Ram, wreck, collect!", 44, bold: true);
        var group = banner.Add<CanvasGroup>();

        var live = canvas.Object.AddComponent<ShowcaseUiLive>();
        // Looked up by the name given at creation; renaming the child there means renaming it here
        // as well.
        live.Ring = gauges.Object.Transform.Find("Ring")!.SceneObject.GetComponent<Image>();
        live.Bar = gauges.Object.Transform.Find("Bar")!.SceneObject.GetComponent<Image>();
        live.Coins = coins.TextComponent;
        live.Fps = fps.TextComponent;
        live.Banner = group;
        live.Director = director;
        live.Night = panel.Object.Transform.Find("Night")!.SceneObject.GetComponent<Toggle>();
    }
}

/// <summary>Keeps the showcase's gauges, counters and banner moving.</summary>
public sealed class ShowcaseUiLive : Behaviour
{
    public Image? Ring, Bar;
    public Text? Coins, Fps;
    public CanvasGroup? Banner;
    public ShowcaseDirector? Director;
    public Toggle? Night;
    private float _fpsTime;
    private int _fpsFrames;

    protected override void Update()
    {
        float t = Time.UnscaledTime;
        // The sine's -1 to 1 becomes a fill of 0 to 1.
        if (Ring is not null) Ring.FillAmount = 0.5f + 0.5f * MathF.Sin(t * 1.3f);
        // Fills in 5 s, then drops to empty: at t = 12 the product is 2.4 and the bar shows 0.4.
        if (Bar is not null) Bar.FillAmount = (t * 0.2f) % 1f;
        // Swings between 0.1 and 1, so the banner dims but does not vanish.
        if (Banner is not null) Banner.Alpha = 0.55f + 0.45f * MathF.Sin(t * 2f);
        if (Coins is not null && Director is not null) Coins.Value = Director.Coins.ToString(CultureInfo.InvariantCulture);
        // Follows night changes made outside the toggle; the silent setter keeps its callback from
        // running in response.
        if (Night is not null && Director is not null && Night.IsOn != Director.IsNight) Night.SetIsOnWithoutNotify(Director.IsNight);
        _fpsTime += Time.UnscaledDeltaTime;
        _fpsFrames++;
        // Averages over at least half a second to keep the figure readable: 30 frames in 0.5 s
        // show "60 fps".
        if (_fpsTime >= 0.5f && Fps is not null)
        {
            Fps.Value = $"{_fpsFrames / _fpsTime:0} fps";
            _fpsTime = 0; _fpsFrames = 0;
        }
    }
}
