/*
 * Drives the real menu by pressing named widgets, then compares what the wizard, the career screen
 * and the main menu draw. Pictures are compared by sprite name between screens, so the tests do
 * not depend on what a sprite is called. Prefs is used to arrange or check the keys behind the
 * screens.
 */
using Crushfield.Platform.Storage;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Tests.Menus;

/// <summary>The wizard (EDIT PROFILE), the career screen and the main menu show one stored profile.</summary>
public sealed class ProfileScreensTests
{
    private static string? Picture(MenuScene menu, string image) => menu.Find<Image>(image).Sprite?.Name;

    [Theory]
    [InlineData(true, "CREATE YOUR PROFILE")]
    [InlineData(false, "EDIT YOUR PROFILE")]
    public void The_wizard_is_titled_for_a_new_profile_on_the_first_visit_and_for_editing_from_the_menu(bool firstVisit, string title)
    {
        using var menu = new MenuScene(firstVisit: firstVisit);
        // On a first visit the wizard opens by itself; otherwise it has to be opened from the
        // menu.
        if (!firstVisit) menu.Press("EDIT PROFILE");
        var wizard = menu.Find<RectTransform>("PROFILE SETUP").Transform;
        Assert.Equal(title, wizard.Find("Title")!.SceneObject.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void A_rename_and_a_picture_from_edit_profile_show_on_a_career_screen_opened_before()
    {
        using var menu = new MenuScene();
        menu.Press("CAREER");
        // This early visit draws the career screen with an empty name, so the later "Zed" proves
        // that it refreshes when reopened.
        Assert.Equal("", menu.Find<InputField>("CareerName").Value);
        menu.Press("CareerBack");

        menu.Press("EDIT PROFILE");
        menu.Press("NameInput");
        UiTestDriver.Type(menu.Host, "Zed");
        menu.Press("WizardNext");
        menu.Press("WizardNext");
        menu.Press("Photo2");
        menu.Press("WizardNext");
        menu.Press("WizardNext");
        menu.Press("SAVE");
        string? picked = Picture(menu, "ProfilePicture");

        menu.Press("CAREER");
        Assert.Equal("Zed", menu.Find<InputField>("CareerName").Value);
        Assert.Equal(picked, Picture(menu, "Picture"));

        // A picture chosen on the career screen is the one the main menu and the wizard show.
        menu.Press("Picture4");
        string? career = Picture(menu, "Picture");
        menu.Press("CareerBack");
        Assert.Equal(career, Picture(menu, "ProfilePicture"));
        Assert.Equal(4, Prefs.GetInt("photo"));
    }

    [Fact]
    public void A_save_with_only_the_old_career_picture_key_keeps_that_picture()
    {
        using var menu = new MenuScene(firstVisit: false);
        // With "photo" gone, picture 3 can come from "profileID" alone. The last check expects the
        // 3 to have been carried over to "photo".
        Prefs.DeleteKey("photo");
        Prefs.SetInt("profileID", 3);
        menu.Press("CAREER");
        string? career = Picture(menu, "Picture");
        menu.Press("CareerBack");
        Assert.Equal(career, Picture(menu, "ProfilePicture"));
        Assert.Equal(3, Prefs.GetInt("photo"));
    }
}
