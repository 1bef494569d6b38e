using Crushfield.Game.Content.Menu;
using Crushfield.Game.SaveData;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.Storage;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Tests.Menus;

/// <summary>The stadium behind the menus and the pictures on the selection cards, headless.</summary>
public sealed class MenuBackdropTests
{
    private static MenuStadium Stadium() => SceneObject.FindComponent<MenuBackdrop>()!.Stadium!;

    private static MenuScene Through(Action? saved, params string[] presses)
    {
        var menu = new MenuScene(saved: saved);
        foreach (var p in presses) menu.Press(p);
        return menu;
    }

    [Theory]
    [InlineData(1, true, 1)]
    [InlineData(3, true, 3)]
    [InlineData(2, false, 0)] // locked: sunny, and the stored choice is left for the level to put right
    [InlineData(9, false, 0)] // no weather at all
    [InlineData(-1, false, 0)]
    public void The_stadium_shows_the_stored_weather_or_sunny_when_it_is_locked_or_bad(int stored, bool unlocked, int shown)
    {
        using var menu = new MenuScene(saved: () =>
        {
            GameDataKeys.CurrentWeather.Write(stored);
            if (unlocked) Prefs.SetInt("weatherunlock" + stored, 1);
        });
        Assert.Equal(shown, Stadium().Weather);
        // Making the card pictures relights the stadium for each; it ends in the player's weather.
        Assert.True(menu.Host.StepUntil(() => SceneSnapshots.Current.Pending == 0, 120));
        menu.Host.Step(2);
        Assert.Equal(shown, Stadium().Weather);
        Assert.Equal(shown == 1 ? "Night" : "Sunny", RenderSettings.Sky?.Name);
        Assert.Equal(stored, GameDataKeys.CurrentWeather.Read());
    }

    [Fact]
    public void Choosing_a_weather_relights_the_stadium_at_once()
    {
        using var menu = Through(() => Prefs.SetInt("weatherunlock3", 1), "PLAY", "CONTINUE", "CustomiseNext", "DEMOLITION");
        menu.ClickBelowTop("Weather3", 230f);
        menu.Host.Step(2);
        Assert.Equal(3, Stadium().Weather);
        Assert.True(SceneObject.Find("SnowEviroenemnt")?.ActiveInHierarchy);
        Assert.NotEqual(true, SceneObject.Find("StadiumPlain")?.ActiveInHierarchy);
    }

    [Fact]
    public void Every_weather_card_shows_its_picture_and_a_locked_one_keeps_its_lock_over_it()
    {
        using var menu = Through(() => Prefs.SetInt("weatherunlock1", 1), "PLAY", "CONTINUE", "CustomiseNext", "DEMOLITION");
        var ui = UiModule.For(menu.Host.Engine);
        ui.UpdateLayout();
        for (int i = 0; i < 4; i++)
        {
            var picture = menu.Find<RectTransform>("Weather" + i).SceneObject.Transform.Find("Picture")!.SceneObject.GetComponent<Image>()!;
            var sprite = picture.Sprite!;
            // Headless there is no GPU: the picture is its weather's plain placeholder, at the picture's size.
            Assert.Equal((CardPictures.WeatherSize.W, CardPictures.WeatherSize.H), (sprite.Width, sprite.Height));
            Assert.Equal(CardPictures.WeatherPlaceholders[i].WithAlpha(1), sprite.GetPixel(sprite.Width / 2, sprite.Height / 2));
            var r = picture.RectTransform.ScreenRect;
            var hit = ui.Raycast(new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
            bool locked = i is 2 or 3;
            Assert.Equal(locked, menu.Shows("Lock" + i));
            // The press at the picture's middle lands on the lock when it is locked, on the picture otherwise.
            Assert.Equal(locked ? "Lock" + i : "Picture", hit?.SceneObject.Name);
        }
    }

    [Fact]
    public void Every_level_tile_shows_its_own_level_picture_dimmed_under_the_lock_with_its_number()
    {
        using var menu = Through(null, "PLAY", "CONTINUE", "CustomiseNext", "DEMOLITION", "WeatherNext");
        menu.Host.StepSeconds(1.5f);
        var pictures = SceneObject.FindComponent<LevelTilePicture>()!.Pictures!;
        var grid = menu.Find<RectTransform>("LevelGrid").Transform;
        Assert.Equal(LevelPanel.Levels, grid.ChildCount);
        var seen = new HashSet<Sprite>();
        for (int i = 0; i < grid.ChildCount; i++)
        {
            var tile = grid.GetChild(i).SceneObject;
            var sprite = tile.GetComponent<Image>()!.Sprite!;
            Assert.Same(pictures.LevelPicture(i), sprite);
            Assert.True(seen.Add(sprite), $"level {i + 1} shares its picture");
            var lockPanel = tile.Transform.Find("Lock")!.SceneObject;
            // A new player has level 1 open and the rest locked; the number stays on top of the dimming.
            Assert.Equal(i > 0, lockPanel.ActiveInHierarchy);
            if (i > 0) Assert.Equal((i + 1).ToString(), lockPanel.Transform.Find("LockedNumber")!.SceneObject.GetComponent<Text>()!.Value);
        }
    }

    [Fact]
    public void The_pictures_are_made_once_and_again_only_when_the_quality_changes()
    {
        using var menu = new MenuScene();
        var shots = SceneSnapshots.Current;
        int total = 4 + LevelPanel.Levels + 1, waiting = shots.Pending;
        // One a frame, never all at once: the menu's first frames have taken only their share.
        Assert.InRange(waiting, 1, total - 1);
        menu.Host.Step();
        Assert.Equal(waiting - 1, shots.Pending);
        Assert.True(menu.Host.StepUntil(() => shots.Pending == 0, 60));
        menu.Host.Step(30);
        Assert.Equal(0, shots.Pending);

        QualitySettings.SetQualityLevel(QualitySettings.GetQualityLevel() == 0 ? 1 : 0);
        Assert.Equal(total, shots.Pending);
    }
}
