/*
 * Builds the profile wizard and the career screen by hand, without the full menu, and calls their
 * public methods directly. Objects are made inactive, given their components and then activated,
 * so that start-up code finds its fields filled. The results are read from tick marks, page
 * states, texts and the stored keys. Both screens share the "photo" key, which one test writes
 * through the wizard and the other reads and changes through the career screen.
 */
using Crushfield.Game.Menus;
using Crushfield.Game.SaveData;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Storage;
using Crushfield.Platform.UI;
using static Crushfield.Game.Tests.Menus.MenuTestKit;

namespace Crushfield.Game.Tests.Menus;

public sealed class ProfileTests : IDisposable
{
    private readonly TestHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The tick has to be the first child, because Ticked reads child 0. It starts hidden, so a
    /// visible tick was put there by the wizard.
    /// </summary>
    private static SceneObject Choice(string name)
    {
        var o = Obj(name);
        Obj("Tick", o, active: false);
        return o;
    }

    private static bool Ticked(SceneObject o) => o.Transform.GetChild(0).SceneObject.ActiveSelf;

    [Fact]
    public void First_run_ticks_the_first_choices_and_saving_a_typed_name_shows_it_on_the_main_menu()
    {
        PlayerProfileSelection wizard = null!;
        MainMenuManager main = null!;
        SceneObject[] pages = null!;
        // Stored before the fixture is built, so the wizard already finds a first run when it is
        // activated.
        GameDataKeys.FirstInstall.Set(1);
        Load(_host, () =>
        {
            var menu = Obj("MAIN MENU", active: false);
            main = new MainMenuManager { ProfileName = Text("Name", menu) };
            menu.AddComponent(main);
            var header = Obj("Header", active: false);
            header.AddComponent(new HeaderManager { Panels = new[] { menu } });
            var root = Obj("PROFILE", active: false);
            pages = new[] { Obj("Page0", root), Obj("Page1", root, active: false), Obj("Page2", root, active: false) };
            wizard = new PlayerProfileSelection
            {
                NameInputField = Obj("NameField", root).AddComponent<InputField>(),
                AgeInputField = Obj("AgeField", root).AddComponent<InputField>(),
                PlayerProfilephoto = new[] { Choice("P0"), Choice("P1") },
                flags = new[] { Choice("F0"), Choice("F1") },
                CompnayLogo = new[] { Choice("L0"), Choice("L1") },
                male = Choice("Male"),
                female = Choice("Female"),
                profileWindows = pages,
                backButton = Obj("Back", root).AddComponent<Button>(),
            };
            root.AddComponent(wizard);
            header.SetActive(true);
            // Switched off again after the header has been activated, so the later check that the
            // menu is showing can be met by SaveProfile alone.
            menu.SetActive(false);
            root.SetActive(true);
        });
        Assert.True(Ticked(wizard.PlayerProfilephoto[0]) && !Ticked(wizard.PlayerProfilephoto[1]));
        Assert.True(Ticked(wizard.flags[0]) && Ticked(wizard.CompnayLogo[0]));
        Assert.True(Ticked(wizard.male!) && !Ticked(wizard.female!));
        Assert.Equal("", wizard.NameInputField!.Value);
        Assert.False(wizard.backButton!.Interactable);

        // The spaces are deliberate: the main menu is expected to show the name exactly as typed,
        // untrimmed.
        wizard.NameInputField.Value = "  Rex ";
        wizard.UpdatePlayerName();
        wizard.selectedPhoto(1);
        wizard.genderSelection(1);
        Assert.True(Ticked(wizard.female!) && !Ticked(wizard.male!));
        // An index that is neither choice leaves the ticks as they were, but the number is still
        // kept: the saved gender checked at the end is 7.
        wizard.genderSelection(7);
        Assert.True(Ticked(wizard.female!));
        wizard.NextPanel();
        Assert.True(wizard.backButton.Interactable);
        wizard.NextPanel();
        wizard.NextPanel(); // past the last page: stays
        Assert.True(pages[2].ActiveSelf);
        // Two steps back from page 2 reach page 0. Had the extra NextPanel moved the index on to
        // 3, they would end on page 1 and the checks below would fail.
        wizard.PreviousPanel();
        wizard.PreviousPanel();
        Assert.False(wizard.backButton.Interactable);
        Assert.True(pages[0].ActiveSelf && !pages[1].ActiveSelf);

        // Saving closes the wizard and brings the main menu back, which must already show the new
        // name.
        wizard.SaveProfile();
        Assert.False(wizard.SceneObject.ActiveSelf);
        Assert.True(main.SceneObject.ActiveSelf);
        Assert.Equal("  Rex ", Read(main.ProfileName));
        Assert.Equal(1, Prefs.GetInt("photo"));
        Assert.Equal(7, Prefs.GetInt("gender"));
    }

    /// <summary>
    /// The fill is wins divided by dummyWins, held to at most 1: 5 / 10 gives 0.5, 20 / 10 would
    /// give 2 and stops at 1, and 0 gives an empty bar. The text still shows the true count, 20
    /// included.
    /// </summary>
    [Theory]
    [InlineData(5, 0.5f)]
    [InlineData(20, 1f)]
    [InlineData(0, 0f)]
    public void Profile_screen_fills_the_wins_bar_against_its_full_scale(int wins, float fill)
    {
        PlayerProfile screen = null!;
        // Stored before the screen is activated; index 2 picks the third sprite, "c".
        Prefs.SetInt("photo", 2);
        Load(_host, () =>
        {
            // Set inside the builder, since the persistent objects are created just before it
            // runs.
            Data.TotalWinnings = wins;
            var root = Obj("CAREER", active: false);
            screen = new PlayerProfile
            {
                dummyWins = 10f,
                TotalWinningText = Text("Wins", root),
                totalWinningBar = Image("WinsBar", root),
                PlayerSprite = Image("Picture", root),
                images = new[] { new Sprite("a", 4, 4), new Sprite("b", 4, 4), new Sprite("c", 4, 4) },
            };
            root.AddComponent(screen);
            root.SetActive(true);
        });
        Assert.Equal(wins.ToString(System.Globalization.CultureInfo.InvariantCulture), Read(screen.TotalWinningText));
        Assert.Equal(fill, Fill(screen.totalWinningBar), 3);
        // The screen shows the wizard's picture, and a pick here is the wizard's too.
        Assert.Equal("c", screen.PlayerSprite!.Sprite!.Name);
        screen.ChnageProfilePicture(1);
        Assert.Equal(1, Prefs.GetInt("photo"));
    }
}
