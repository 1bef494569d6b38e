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
        var panel = menu.Root.Panel(Name, MenuLook.Backdrop);
        panel.Object.SetActive(false);
        var screen = new PlayerProfile
        {
            images = MenuLook.Avatars,
            dummyWins = LevelPanel.Levels * 4, dummyKills = 100, dummyHits = 1000, dummyCoins = 50000,
        };
        panel.Text("Title", "CAREER", 64, MenuLook.Gold, bold: true).Anchor(AnchorPreset.Top).Size(1000, 110).Pos(0, -80);

        var id = panel.Box("Identity", 700, 620, MenuLook.Card).Pos(-420, -20);
        screen.PlayerSprite = id.Image("Picture", MenuLook.Avatars[0], null, 200, 200).Anchor(AnchorPreset.Top).Pos(0, -140).ImageComponent;
        var pics = id.Child("Pictures").Anchor(AnchorPreset.Top).Size(660, 90).Pos(0, -290);
        for (int i = 0; i < MenuLook.Avatars.Length; i++)
        {
            int pic = i;
            pics.Image("Picture" + i, MenuLook.Avatars[i], null, 84, 84).Pos(-250 + i * 100, 0)
                .Do(n => n.Add<Button>().OnClick.Subscribe(() => screen.ChnageProfilePicture(pic)));
        }
        var field = id.InputField("CareerName", "Name", _ => screen.UpdatePlayerName(), characterLimit: 16).Anchor(AnchorPreset.Top).Size(560, 90).Pos(0, -400);
        screen.inputField = field.InputFieldComponent;
        screen.playerNameText = field.InputFieldComponent!.TextComponent;
        var male = MenuLook.Choice(id, "Male", null, UiTheme.Secondary, () => screen.genderSelection(0), 90).Anchor(AnchorPreset.Bottom).Pos(-80, 90);
        var female = MenuLook.Choice(id, "Female", null, UiTheme.Danger, () => screen.genderSelection(1), 90).Anchor(AnchorPreset.Bottom).Pos(80, 90);
        screen.maleTick = PlayerProfileSelection.Tick(male);
        screen.femaleTick = PlayerProfileSelection.Tick(female);

        var stats = panel.Box("Statistics", 760, 620, MenuLook.Card).Pos(400, -20);
        (screen.TotalWinningText, screen.totalWinningBar) = Stat(stats, "Wins", "LEVELS WON", -90);
        (screen.TotalKillsText, screen.totalKillsBar) = Stat(stats, "Kills", "TRUCKS WRECKED", -220);
        (screen.TotalHitsText, screen.totalHitsBar) = Stat(stats, "Hits", "HITS", -350);
        (screen.TotalCoinsText, screen.totalCoinsBar) = Stat(stats, "Coins", "COINS", -480);

        panel.Button("CareerBack", "BACK", () => menu.Open(panel, menu.MainMenu.SceneObject), UiTheme.PanelLight, 40)
            .Anchor(AnchorPreset.BottomLeft).Size(300, 110).Pos(220, 90);
        panel.Object.AddComponent(screen);
        return panel;
    }

    private static (Text, Image) Stat(UiNode box, string name, string label, float y)
    {
        var value = box.Text(name + "Value", "0", 44, UiTheme.Text, TextAnchor.MiddleRight, bold: true).Anchor(AnchorPreset.Top).Size(660, 60).Pos(0, y);
        box.Text(name + "Label", label, 32, UiTheme.MutedText, TextAnchor.MiddleLeft).Anchor(AnchorPreset.Top).Size(660, 60).Pos(0, y);
        box.Image(name + "Track", Sprites.RoundedRect(10), UiTheme.Track, 660, 24).Anchor(AnchorPreset.Top).Pos(0, y - 55);
        var bar = box.FillImage(name + "Bar", FillMethod.Horizontal, 0f, UiTheme.Accent, Sprites.RoundedRect(10), 660, 24).Anchor(AnchorPreset.Top).Pos(0, y - 55);
        return (value.TextComponent!, bar.ImageComponent!);
    }
}
