using Crushfield.Game.Core;
using Crushfield.Game.Menus;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Content.Menu;

/// <summary>
/// The weather panel. Sunny is always open; night, rain and snow open for good after one video each.
/// </summary>
internal static class WeatherPanel
{
    public const string Name = "SELECT WEATHER";

    private static readonly string[] Weathers = ["SUNNY", "NIGHT", "RAIN", "SNOW"];
    /// <summary>Under the title, so it reads over any picture.</summary>
    private static readonly Color Band = Color.FromHex("#151A24").WithAlpha(0.82f);

    private static readonly Icon[] WeatherIcons = [Icon.Sun, Icon.Moon, Icon.CloudRain, Icon.Snowflake];

    public static WeatherSelection Build(MenuContext menu)
    {
        var panel = menu.Panel(Name);
        var weather = new WeatherSelection();
        var locks = new SceneObject?[Weathers.Length];
        var marks = new SceneObject[Weathers.Length];
        for (int i = 0; i < Weathers.Length; i++)
        {
            int id = i;
            string label = Weathers[i];
            var card = panel.Child("Weather" + i).Size(380, 460).Pos(-630 + i * 420, 70);
            marks[i] = card.Image("Selected", Sprites.RoundedRect(30), MenuLook.Gold, 404, 484).Raycast(false);
            // The stadium under this weather, drawn as the menu opens.
            card.Image("Picture", menu.Pictures.Weathers[i].Sprite, Color.White, 380, 460)
                .Do(n => n.Add<Button>().OnClick.Subscribe(() => weather.SelectMode(id)));
            if (!WeatherUnlocks.IsFree(i))
            {
                // The lock covers the whole card, so no part of the picture takes a press.
                var overlay = card.Panel("Lock" + i, UiTheme.Dim);
                overlay.Image("LockIcon", Sprites.Lock(128), MenuLook.Gold, 120, 120).Pos(0, 20).Raycast(false);
                MenuLook.VideoButton(overlay, "Unlock" + i, "UNLOCK", () => weather.WatchVideoToUnlock(id), 36, out _)
                    .Anchor(AnchorPreset.Bottom).Size(300, 100).Pos(0, 30);
                locks[i] = overlay;
            }
            // Drawn over the lock so a locked card still says what it is.
            card.Image("TitleBand", Sprites.White, Band, 380, 100).Anchor(AnchorPreset.Top).Pos(0, 0).Raycast(false);
            card.Text("Label", label, 48, UiTheme.Text, bold: true).Anchor(AnchorPreset.Top).Size(300, 80).Pos(30, -10).Raycast(false);
            card.Image("WeatherIcon", Sprites.Icon(WeatherIcons[i]), UiTheme.Text, 56, 56).Anchor(AnchorPreset.Top).Pos(-130, -10).Raycast(false);
        }
        weather.unlockbuttons = locks;
        panel.Button("WeatherNext", "NEXT", weather.OnNextClick, UiTheme.Accent, 48, icon: Sprites.Icon(Icon.Next)).Anchor(AnchorPreset.BottomRight).Size(320, 120).Pos(-40, 90).MainButton();
        panel.Object.AddComponent(weather);
        panel.Object.AddComponent(new ChoiceHighlight
        {
            Marks = marks,
            Chosen = () => DataManager.Instance.IsLive() ? DataManager.Instance!.Current_Weather : 0,
        });
        return weather;
    }
}
