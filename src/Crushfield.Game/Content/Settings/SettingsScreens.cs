/*
 * Lays out the settings UI as a tab row over four pages stacked in one area, and returns the
 * pieces a caller needs to keep driving it. Build hides the pages, lets one builder fill each of
 * them, wires the tabs and only then shows page 0. The builders create a panel object first, point
 * the buttons at its methods, hand it the sliders and marks it works on, and attach it to the page
 * last. Two small behaviours cover display state: one restores the marks of two sound switches,
 * the other keeps the quality name in step with its slider.
 */
using Crushfield.Game.Menus;
using Crushfield.Game.SaveData;
using Crushfield.Game.Settings;
using Crushfield.Platform.Audio;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.UI;
using SettingsPanel = Crushfield.Game.Settings.Settings;

namespace Crushfield.Game.Content.Settings;

/// <summary>The settings screens as built: one page per tab.</summary>
public sealed class SettingsScreensParts
{
    public required SceneObject Root;
    /// <summary>
    /// The audio sources inside may still be null after Build; the pause panel passes none and
    /// fills them from the level when its gear is pressed.
    /// </summary>
    public required SettingsPanel Game;
    public required SettingManager Controls;
    public required VolumeSettings Volume;
    public required DesktopSettingsPage Desktop;
    /// <summary>
    /// Same order as Tabs, so a page's position here is the index ShowPage takes.
    /// </summary>
    public required SceneObject[] Pages;
    /// <summary>
    /// Takes 0 to 3. An index outside that range matches no page, so it hides them all and leaves
    /// no tab highlighted.
    /// </summary>
    public required Action<int> ShowPage;
}

/// <summary>
/// Builds the settings screens into an area of a menu or pause panel: a tab row over four pages —
/// game settings, control layout and sound switches, volumes, and the desktop's window and keys.
/// </summary>
public static class SettingsScreens
{
    /// <summary>
    /// The order is shared with the page array in Build and with TabIcons. A new tab needs an entry
    /// in all three: a missing icon fails on indexing, and a missing page gives a tab that hides
    /// everything.
    /// </summary>
    public static readonly string[] Tabs = ["GAME", "CONTROLS", "VOLUME", "DESKTOP"];

    internal static readonly Color Gold = Color.FromHex("#FFC83D");
    internal static readonly Color Card = Color.FromHex("#1B2333EE");
    /// <summary>
    /// Fill of the ON and OFF buttons in either state; the gold mark from Indicator tells which one
    /// holds, not this colour.
    /// </summary>
    internal static readonly Color Off = Color.FromHex("#3A4254");

    /// <param name="area">where the screens go (at least 1600x480 reference units)</param>
    /// <param name="click">the scene's click source (the click slider previews on it)</param>
    /// <param name="music">the scene's music source (the music slider previews on it)</param>
    /// <param name="offerReset">whether the progress reset is offered (the menu, not a running level)</param>
    public static SettingsScreensParts Build(UiNode area, AudioSource? click, AudioSource? music, bool offerReset)
    {
        var root = area.Node("SettingsScreens");
        var tabs = root.Row("Tabs", 24).Anchor(AnchorPreset.StretchTop).Height(90);
        var pages = root.Node("Pages").Margins(0, 0, 0, 120);

        var gamePage = pages.Node("GamePage");
        var controlsPage = pages.Node("ControlsPage");
        var volumePage = pages.Node("VolumePage");
        var desktopPage = pages.Node("DesktopPage");
        SceneObject[] all = [gamePage.Object, controlsPage.Object, volumePage.Object, desktopPage.Object];
        // The pages overlap in the same area, so they start hidden and Show later turns on a
        // single one.
        foreach (var p in all) p.SetActive(false);

        var game = BuildGamePage(gamePage, click, music, offerReset);
        var controls = BuildControlsPage(controlsPage);
        var volume = BuildVolumePage(volumePage);
        var desktop = DesktopSettingsPage.Build(desktopPage);

        // Filled by the tab loop below and read by Show, so Show may run only once that loop has
        // finished.
        var tabImages = new Image[Tabs.Length];
        void Show(int index)
        {
            for (int i = 0; i < all.Length; i++)
            {
                // Sets each page and its tab together. With index 2 the volume page becomes active
                // and its tab takes the accent colour, while the other three are hidden and go
                // back to the plain one.
                all[i].SetActive(i == index);
                tabImages[i].Color = i == index ? UiTheme.Accent : UiTheme.PanelLight;
            }
        }
        for (int i = 0; i < Tabs.Length; i++)
        {
            // Each handler needs its own copy: the loop variable is shared by the lambdas, and
            // after the loop it would be 4 for every tab.
            int index = i;
            var tab = tabs.Button("Tab" + Tabs[i], Tabs[i], () => { PlayClick(click); Show(index); }, UiTheme.PanelLight, 36, Sprites.Icon(TabIcons[i])).Preferred(300, 90);
            if (i == 0) tab.MainButton();
            tabImages[i] = tab.ImageComponent!;
        }
        // Puts the game page up and colours the tabs for the first time.
        Show(0);

        return new SettingsScreensParts
        {
            Root = root.Object, Game = game, Controls = controls, Volume = volume, Desktop = desktop, Pages = all, ShowPage = Show,
        };
    }

    private static void PlayClick(AudioSource? click)
    {
        // A caller may have no click source, and a source can be destroyed while the buttons
        // remain; in both cases the press is just silent.
        if (click is not null && click.IsAlive) click.PlayOneShot(click.Clip);
    }

    /// <summary>The icon shown before a setting's name, by the name.</summary>
    private static readonly Dictionary<string, Icon> LabelIcons = new()
    {
        ["MUSIC"] = Icon.Music, ["CLICK"] = Icon.SpeakerOn, ["SOUND"] = Icon.SpeakerOn, ["EFFECTS"] = Icon.Star,
        ["GRAPHICS"] = Icon.Camera, ["SHADOWS"] = Icon.Sun, ["STEERING"] = Icon.Gamepad,
    };

    /// <summary>
    /// In the order of Tabs, and looked up by the same index.
    /// </summary>
    private static readonly Icon[] TabIcons = [Icon.Play, Icon.Gamepad, Icon.SpeakerOn, Icon.Settings];

    /// <summary>
    /// Places a caption whose left edge is x and whose vertical centre is y, so passing the same y
    /// lines it up with the slider or button beside it. The width covers icon and text together.
    /// </summary>
    private static UiNode Label(UiNode parent, string name, string text, float x, float y, float width = 300)
    {
        // The lookup uses the displayed text, case included, so rewording a caption without
        // updating LabelIcons drops its icon. "CONTROL LAYOUT" has no entry and gets the full
        // width for its text.
        if (!LabelIcons.TryGetValue(text, out var icon))
            return parent.Text(name, text, 36, UiTheme.MutedText, TextAnchor.MiddleLeft, bold: true).Anchor(AnchorPreset.TopLeft).Pivot(0, 0.5f).Size(width, 70).Pos(x, y);
        // The text gives up what the icon takes: at x 40 and width 300 the icon starts at 40, the
        // text at 94, and the text is 246 wide, so it still ends at 340.
        const float iconSize = 42, gap = 12;
        parent.Image(name + "Icon", Sprites.Icon(icon, 64), UiTheme.MutedText, iconSize, iconSize).Anchor(AnchorPreset.TopLeft).Pivot(0, 0.5f).Pos(x, y).Raycast(false);
        return parent.Text(name, text, 36, UiTheme.MutedText, TextAnchor.MiddleLeft, bold: true).Anchor(AnchorPreset.TopLeft).Pivot(0, 0.5f)
            .Size(width - iconSize - gap, 70).Pos(x + iconSize + gap, y);
    }

    /// <summary>
    /// Each column covers one half of the page and gives up 15 units on its inner side, which makes
    /// a gap of 30 between the two.
    /// </summary>
    private static UiNode Column(UiNode page, string name, bool right)
        => page.Box(name, 0, 0, Card).Anchor(right ? new(0.5f, 0) : new(0, 0), right ? new(1, 1) : new(0.5f, 1)).Margins(right ? 15 : 0, 0, right ? 0 : 15, 0);

    // ---- game: volumes preview, control type, quality, shadows, Save / Cancel ----------------

    private static SettingsPanel BuildGamePage(UiNode page, AudioSource? click, AudioSource? music, bool offerReset)
    {
        // Created before the controls because their handlers call it; its slider and mark fields
        // are filled in as the controls come into being.
        var panel = new SettingsPanel { BtnClick = click, BgMusic = music };
        var left = Column(page, "SoundAndGraphics", right: false);
        var right = Column(page, "ControlsAndSave", right: true);

        Label(left, "MusicLabel", "MUSIC", 40, -55);
        // The handler drops the new value and calls SetMusic without it, so the panel has to be
        // given the slider itself. The click and quality sliders work the same way.
        panel.musicSlider = left.Slider("MusicSlider", 0, 1, 0.05f, _ => panel.SetMusic()).Anchor(AnchorPreset.TopLeft).Pivot(0, 0.5f).Size(420, 40).Pos(300, -55).SliderComponent;
        Label(left, "ClickLabel", "CLICK", 40, -150);
        panel.clickSlider = left.Slider("ClickSlider", 0, 1, 0.5f, _ => panel.SetClick()).Anchor(AnchorPreset.TopLeft).Pivot(0, 0.5f).Size(420, 40).Pos(300, -150).SliderComponent;

        Label(left, "GraphicsLabel", "GRAPHICS", 40, -245);
        // Keeps the slider's range from collapsing when there is a single level: the count less
        // one would be 0, and the maximum becomes 1. With three levels it runs from 0 to 2.
        int top = Math.Max(1, QualitySettings.Levels.Count - 1);
        // Starts with the first level's name, which requires a non-empty level list; QualityName
        // then replaces the text as the slider moves.
        var qualityName = left.Text("QualityName", QualitySettings.Levels[0].Name.ToUpperInvariant(), 30, Gold, TextAnchor.MiddleRight, bold: true)
            .Anchor(AnchorPreset.TopLeft).Pivot(0, 0.5f).Size(420, 40).Pos(300, -205).TextComponent!;
        panel.GraphicSlider = left.Slider("GraphicSlider", 0, top, 0, _ => panel.SetGraphicQuality())
            .Anchor(AnchorPreset.TopLeft).Pivot(0, 0.5f).Size(420, 40).Pos(300, -245).SliderComponent;
        // The name follows by polling the slider, so it is right even when the value is set from
        // code instead of dragged.
        qualityName.SceneObject.AddComponent(new QualityName { Slider = panel.GraphicSlider, Label = qualityName });

        Label(left, "ShadowsLabel", "SHADOWS", 40, -340);
        var on = left.Button("ShadowOnButton", "ON", panel.ShadowOnFunc, Off, 34).Anchor(AnchorPreset.TopLeft).Pivot(0, 0.5f).Size(190, 80).Pos(300, -340);
        var off = left.Button("ShadowOffButton", "OFF", panel.ShadowOffFunc, Off, 34).Anchor(AnchorPreset.TopLeft).Pivot(0, 0.5f).Size(190, 80).Pos(530, -340);
        // Both marks are hidden at this point; the panel holds them so that it can show the one
        // that applies.
        panel.shadowOn = Indicator(on);
        panel.shadowOff = Indicator(off);

        Label(right, "ControlsLabel", "STEERING", 40, -55);
        string[] names = ["BUTTONS", "WHEEL", "TILT"];
        // Names, icons and ControlStatusObj share one index, and the same number goes to
        // SetControls: 0 buttons, 1 wheel, 2 tilt.
        Sprite[] icons = [Sprites.Icon(Icon.Gamepad), Sprites.Ring(64, 10), Sprites.Arrow(Sprites.Direction.Up, 64)];
        var choices = new SceneObject[3];
        for (int i = 0; i < 3; i++)
        {
            // A copy per choice; with the shared loop variable every button would pass 3.
            int index = i;
            var choice = right.Button("Control" + i, "", () => panel.SetControls(index), UiTheme.PanelLight)
                .Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Size(230, 130).Pos(40 + i * 250, -95);
            // The first child is the choice's selection mark.
            choice.Image("Mark", Sprites.RoundedRect(UiTheme.Radius), Gold).Fill(-8, -8, -8, -8).Raycast(false).ImageComponent!.Type = ImageType.Sliced;
            // Added after the mark, so it covers the middle and leaves only a gold rim showing
            // around the choice.
            choice.Image("Face", Sprites.RoundedRect(UiTheme.Radius), UiTheme.PanelLight).Fill(4, 4, 4, 4).Raycast(false).ImageComponent!.Type = ImageType.Sliced;
            choice.Image("Icon", icons[i], Color.White, 56, 56).Pos(0, 18).Raycast(false);
            choice.Text("Label", names[i], 28, bold: true).Anchor(AnchorPreset.StretchBottom).Height(44).Pos(0, 8);
            choices[i] = choice.Object;
        }
        // The panel gets the buttons, not their marks, so anything new in a choice must be added
        // after the mark to leave it as child 0.
        panel.ControlStatusObj = choices;

        var buttons = right.Row("SaveCancel", 30).Anchor(AnchorPreset.StretchBottom).Height(100).Pos(0, 25);
        buttons.Button("SaveButton", "SAVE", panel.SaveSettings, UiTheme.Success, 38, icon: Sprites.Icon(Icon.Tick)).Preferred(220, 90);
        buttons.Button("CancelButton", "CANCEL", panel.CancelSettings, UiTheme.Danger, 38).Preferred(220, 90);
        // Left out completely when not offered, as in the pause panel, instead of being shown
        // disabled.
        if (offerReset) buttons.Button("ResetProgressButton", "RESET PROGRESS", () => ConfirmProgressReset(click), UiTheme.PanelLight, 30).Preferred(300, 90);

        // Attached last, when the sliders, marks and choices the panel refers to are all in place.
        page.Object.AddComponent(panel);
        return panel;
    }

    /// <summary>A gold frame behind a button, shown while its choice holds.</summary>
    private static SceneObject Indicator(UiNode button)
    {
        var mark = button.Image("Selected", Sprites.RoundedRect(UiTheme.Radius), Gold).Fill().Raycast(false);
        mark.ImageComponent!.Type = ImageType.Sliced;
        // The button's caption already exists by now, so the mark has to move to the front of the
        // child list to be drawn behind it.
        mark.Object.Transform.SetSiblingIndex(0);
        mark.Object.SetActive(false);
        return mark.Object;
    }

    // ---- controls: layout carousel, mirror toggle, sound switches ----------------------------

    private static SettingManager BuildControlsPage(UiNode page)
    {
        var manager = new SettingManager();
        var left = Column(page, "LayoutCarousel", right: false);
        var right = Column(page, "SoundSwitches", right: true);

        Label(left, "LayoutLabel", "CONTROL LAYOUT", 40, -45, 500);
        var stage = left.Child("Stage").Anchor(AnchorPreset.Center).Size(500, 210).Pos(0, 5);
        // The three previews lie on the same spot of the stage and come back hidden. Their
        // positions in the array are the layout numbers, matching the steering choices on the game
        // page.
        manager.ControlsType = [LayoutPreview(stage, 0), LayoutPreview(stage, 1), LayoutPreview(stage, 2)];
        left.IconButton("LeftArrow", Sprites.Arrow(Sprites.Direction.Left, 64), manager.Control_Left, UiTheme.PanelLight, 90).Anchor(AnchorPreset.Left).Pos(60, 5);
        left.IconButton("RightArrow", Sprites.Arrow(Sprites.Direction.Right, 64), manager.Control_Right, UiTheme.PanelLight, 90).Anchor(AnchorPreset.Right).Pos(-60, 5);
        // The manager takes the mirror setting as a number, so the toggle's state is turned into 1
        // or 0.
        var flip = left.Toggle("FlipToggle", "MIRROR CONTROLS", false, on => manager.FlipControls(on ? 1 : 0)).Anchor(AnchorPreset.Bottom).Pos(0, 40);
        manager.toggleButton = flip.ToggleComponent;

        (SceneObject On, SceneObject Off) Switch(string name, string label, float y, Action onAction, Action offAction)
        {
            Label(right, name + "Label", label, 40, y);
            UiNode onButton = null!, offButton = null!;
            // Created without handlers, because each handler changes both marks and those exist
            // only after both buttons do.
            onButton = right.Button(name + "OnButton", "ON", null, Off, 34).Anchor(AnchorPreset.TopLeft).Pivot(0, 0.5f).Size(190, 80).Pos(330, y);
            offButton = right.Button(name + "OffButton", "OFF", null, Off, 34).Anchor(AnchorPreset.TopLeft).Pivot(0, 0.5f).Size(190, 80).Pos(550, y);
            var onMark = Indicator(onButton);
            var offMark = Indicator(offButton);
            // The setting is applied first and the marks follow. Pressing the side that already
            // holds repeats the action and leaves the marks as they are.
            onButton.OnClick(() => { onAction(); onMark.SetActive(true); offMark.SetActive(false); });
            offButton.OnClick(() => { offAction(); onMark.SetActive(false); offMark.SetActive(true); });
            return (onMark, offMark);
        }
        var music = Switch("Music", "MUSIC", -70, manager.AudioOn, manager.AudioOff);
        manager.Audio_On = music.On;
        manager.Audio_Off = music.Off;
        var sound = Switch("Sound", "SOUND", -180, manager.SoundOn, manager.SoundOff);
        var sfx = Switch("Effects", "EFFECTS", -290, manager.SFXOn, manager.SFXOff);
        // Sound and effects have no indicator of their own in the panel's data; show the stored state.
        page.Object.AddComponent(new SwitchStateMarks { Sound = sound, Effects = sfx });

        page.Object.AddComponent(manager);
        return manager;
    }

    /// <summary>A small picture of one control layout: steering on the left, pedals on the right.</summary>
    private static SceneObject LayoutPreview(UiNode stage, int type)
    {
        // Only types 0 to 2 are valid; a higher one fails on this array before it could reach the
        // default branch below.
        string[] names = ["TOUCH BUTTONS", "STEERING WHEEL", "TILT"];
        var preview = stage.Box("Layout" + type, 500, 210, Color.FromHex("#0B1220F0"));
        preview.Text("Name", names[type], 30, Gold, bold: true).Anchor(AnchorPreset.StretchTop).Height(50).Pos(0, -4);
        switch (type)
        {
            case 0:
                preview.Image("Left", Sprites.Arrow(Sprites.Direction.Left, 64), Color.White, 80, 80).Anchor(AnchorPreset.BottomLeft).Pos(60, 35);
                preview.Image("Right", Sprites.Arrow(Sprites.Direction.Right, 64), Color.White, 80, 80).Anchor(AnchorPreset.BottomLeft).Pos(160, 35);
                break;
            case 1:
                preview.Image("Wheel", Sprites.Ring(128, 14), Color.White, 120, 120).Anchor(AnchorPreset.BottomLeft).Pos(80, 20);
                break;
            default:
                // Tilted by 0.25 radians, about 14 degrees, to suggest steering by turning the
                // device.
                preview.Image("Phone", Sprites.RoundedRect(12), Color.White, 150, 75).Anchor(AnchorPreset.BottomLeft).Pos(70, 45)
                    .Object.Transform.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, 0.25f);
                break;
        }
        // The pedals are drawn after the switch because they are part of all three layouts.
        preview.Image("Brake", Sprites.RoundedRect(12), UiTheme.Danger, 70, 80).Anchor(AnchorPreset.BottomRight).Pos(-150, 25).ImageComponent!.Type = ImageType.Sliced;
        preview.Image("Gas", Sprites.RoundedRect(12), UiTheme.Success, 70, 110).Anchor(AnchorPreset.BottomRight).Pos(-60, 25).ImageComponent!.Type = ImageType.Sliced;
        preview.Object.SetActive(false);
        return preview.Object;
    }

    // ---- volume: three live sliders ---------------------------------------------------------

    private static VolumeSettings BuildVolumePage(UiNode page)
    {
        // Both anchors sit at the horizontal middle, so the card stretches with the page's height
        // only and needs its width set explicitly.
        var card = page.Box("Volumes", 1100, 0, Card).Anchor(new(0.5f, 0), new(0.5f, 1)).Width(1100);
        // One caption and slider on a shared line: the caption spans 60 to 360 and the slider 380
        // to 1020 on the 1100 wide card.
        Slider Row(string name, string label, float y)
        {
            Label(card, name + "Label", label, 60, y);
            // The lowest factor is the mixer's floor (-80 dB): 0 has no level.
            return card.Slider(name + "Slider", SettingManager.OffVolume, 1, 1).Anchor(AnchorPreset.TopLeft).Pivot(0, 0.5f).Size(640, 44).Pos(380, y).SliderComponent!;
        }
        // These sliders get no handler here; the component receives all three and is attached once
        // they exist.
        var volume = new VolumeSettings
        {
            musicSlider = Row("Music", "MUSIC", -80),
            soundSlider = Row("Sound", "SOUND", -200),
            sfxSlider = Row("Sfx", "EFFECTS", -320),
        };
        page.Object.AddComponent(volume);
        return volume;
    }

    // ---- progress reset, through the alert dialog --------------------------------------------

    private static void ConfirmProgressReset(AudioSource? click)
    {
        PlayClick(click);
        var alert = AlertDialogBuilder.Ensure();
        // Nothing is erased by opening the dialog: the reset runs only from the confirming answer,
        // and the other one just plays the click.
        alert.ShowAlert_YesNo("RESET PROGRESS", "Erase your coins, trucks, unlocked levels, career and profile? Your settings stay. This cannot be undone.",
            ProgressReset.ResetAndReload, () => PlayClick(click));
    }
}

/// <summary>Shows the on or off mark of the sound and effects switches from the stored volumes.</summary>
internal sealed class SwitchStateMarks : Behaviour
{
    public (SceneObject On, SceneObject Off) Sound, Effects;

    /// <summary>
    /// Runs whenever the page is shown again, so the marks pick up volumes changed elsewhere in the
    /// meantime. While the page stays up, the switches' own handlers move the marks.
    /// </summary>
    protected override void OnEnable()
    {
        SettingManager.ShowSwitch(Sound.On, Sound.Off, StoredSettings.Sound_Volume);
        SettingManager.ShowSwitch(Effects.On, Effects.Off, StoredSettings.SFX_Volume);
    }
}

/// <summary>Names the quality level under the slider, wherever the slider was put (by the player or the panel).</summary>
internal sealed class QualityName : Behaviour
{
    public Slider? Slider;
    public Text? Label;

    protected override void LateUpdate()
    {
        // Without both references there is nothing to name, so the frame is skipped.
        if (Slider is null || Label is null) return;
        // A half rounds to the even neighbour, so 0.5 gives 0 and 1.5 gives 2. The clamp matters
        // with a single level, where the slider can reach 1 but only index 0 exists.
        int i = Math.Clamp((int)Math.Round(Slider.Value, MidpointRounding.ToEven), 0, QualitySettings.Levels.Count - 1);
        string name = QualitySettings.Levels[i].Name.ToUpperInvariant();
        // Written only on a change, so the label is not touched every frame.
        if (Label.Value != name) Label.Value = name;
    }
}
