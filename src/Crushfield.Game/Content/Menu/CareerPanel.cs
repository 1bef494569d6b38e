/*
 * Builds the career screen as a hidden panel and ties its controls to a single PlayerProfile.
 * Build creates that object first, so the click and edit handlers can capture it, then hands it
 * the texts, images, ticks and bars as they are made. Stat makes one row of the statistics card
 * and returns the two pieces whose content changes. The profile joins the panel last, once its
 * references are filled in.
 */
using Crushfield.Game.Menus;
using Crushfield.Platform.Objects;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Content.Menu;

/// <summary>The profile screen: career statistics with bars; name, picture and gender can be changed.</summary>
internal static class CareerPanel
{
    public const string Name = "CAREER";

    public static SceneObject Build(MenuContext menu)
    {
        var panel = menu.Root.Panel(Name, MenuLook.Screen).FocusLayer();
        panel.Object.SetActive(false);
        var screen = new PlayerProfile
        {
            images = MenuLook.Avatars,
            dummyWins = LevelPanel.Levels * 4, dummyKills = 100, dummyHits = 1000, dummyCoins = 50000,
        };
        panel.Text("Title", "CAREER", UiTheme.TitleSize, MenuLook.Gold, bold: true).Anchor(AnchorPreset.Top).Size(1000, 110).Pos(0, -80);

        // Both cards stay above the bottom-left banner.
        var id = panel.Box("Identity", 760, 480, MenuLook.Card).Pos(-420, 80);
        screen.PlayerSprite = id.Image("Picture", MenuLook.Avatars[0], null, 180, 180).Anchor(AnchorPreset.TopLeft).Pos(30, -30).ImageComponent;
        // The handler drops the typed text, since UpdatePlayerName takes no argument; the profile
        // holds the field itself and its text component instead, both set just below.
        var field = id.InputField("CareerName", "Name", _ => screen.UpdatePlayerName(), characterLimit: 16).Anchor(AnchorPreset.TopRight).Size(500, 90).Pos(-30, -40);
        screen.inputField = field.InputFieldComponent;
        screen.playerNameText = field.InputFieldComponent!.TextComponent;
        // The number given to genderSelection is also the index into GenderPictures, 0 here and 1
        // for the other choice, so the two must change together.
        var male = MenuLook.Choice(id, "Male", MenuLook.GenderPictures[0], Platform.Rendering.Color.White, () => screen.genderSelection(0), 80).Anchor(AnchorPreset.TopLeft).Pos(300, -160);
        male.Text("Caption", "MALE", 28, bold: true).Anchor(AnchorPreset.Right).Size(120, 60).Pos(130, 0);
        var female = MenuLook.Choice(id, "Female", MenuLook.GenderPictures[1], Platform.Rendering.Color.White, () => screen.genderSelection(1), 80).Anchor(AnchorPreset.TopLeft).Pos(530, -160);
        female.Text("Caption", "FEMALE", 28, bold: true).Anchor(AnchorPreset.Right).Size(140, 60).Pos(150, 0);
        screen.maleTick = PlayerProfileSelection.Tick(male);
        screen.femaleTick = PlayerProfileSelection.Tick(female);
        var pics = id.Child("Pictures").Anchor(AnchorPreset.Bottom).Size(700, 110).Pos(0, 30);
        for (int i = 0; i < MenuLook.Avatars.Length; i++)
        {
            // A for loop has one variable for all its turns; without this copy every button would
            // pass the final count, one past the last picture.
            int pic = i;
            // Steps of 110 leave 14 between pictures 96 wide. Six run from -275 to 275, centred in
            // the 700 row; a seventh, at 385, would stick out.
            pics.Image("Picture" + i, MenuLook.Avatars[i], null, 96, 96).Pos(-275 + i * 110, 0)
                .Do(n => n.Add<Button>().OnClick.Subscribe(() => screen.ChnageProfilePicture(pic)));
        }

        var stats = panel.Box("Statistics", 760, 480, MenuLook.Card).Pos(420, 80);
        (screen.TotalWinningText, screen.totalWinningBar) = Stat(stats, "Wins", "LEVELS WON", -30);
        (screen.TotalKillsText, screen.totalKillsBar) = Stat(stats, "Kills", "TRUCKS WRECKED", -140);
        (screen.TotalHitsText, screen.totalHitsBar) = Stat(stats, "Hits", "HITS", -250);
        (screen.TotalCoinsText, screen.totalCoinsBar) = Stat(stats, "Coins", "COINS", -360);

        // The main menu is looked up when the button is pressed, so it need not exist yet while
        // this panel is built.
        panel.Button("CareerBack", "BACK", () => menu.Open(panel, menu.MainMenu.SceneObject), UiTheme.PanelLight, 40, icon: Sprites.Icon(Icon.Back))
            .Anchor(AnchorPreset.TopLeft).Size(300, 110).Pos(40, -40).BackButton();
        panel.Object.AddComponent(screen);
        return panel;
    }

    /// <summary>
    /// Value and label share one rectangle, aligned right and left, so a very long number would run
    /// into its label. The track sits 60 below y: the last row, at -360, puts it at -420 in a box
    /// 480 high.
    /// </summary>
    private static (Text, Image) Stat(UiNode box, string name, string label, float y)
    {
        var value = box.Text(name + "Value", "0", 40, UiTheme.Text, TextAnchor.MiddleRight, bold: true).Anchor(AnchorPreset.Top).Size(680, 56).Pos(0, y);
        box.Text(name + "Label", label, 30, UiTheme.MutedText, TextAnchor.MiddleLeft).Anchor(AnchorPreset.Top).Size(680, 56).Pos(0, y);
        box.Image(name + "Track", Sprites.RoundedRect(10), UiTheme.Track, 680, 22).Anchor(AnchorPreset.Top).Pos(0, y - 60);
        // Made after the track, at the same place and size, so that the fill covers it; it starts
        // empty.
        var bar = box.FillImage(name + "Bar", FillMethod.Horizontal, 0f, UiTheme.Accent, Sprites.RoundedRect(10), 680, 22).Anchor(AnchorPreset.Top).Pos(0, y - 60);
        return (value.TextComponent!, bar.ImageComponent!);
    }
}
