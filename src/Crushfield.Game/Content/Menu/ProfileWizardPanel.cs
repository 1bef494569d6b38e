/*
 * Builds the profile wizard as a hidden panel holding five page cards, with one
 * PlayerProfileSelection component behind every control. Pages are collected in the order they are
 * made, and that order becomes the wizard's profileWindows, which the back and next buttons step
 * through. Controls call the wizard's methods with an index into the matching picture or colour
 * table. A small watcher component swaps the next button out on the last page, where the save
 * button stands.
 */
using Crushfield.Game.Menus;
using Crushfield.Platform.Objects;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Content.Menu;

/// <summary>The profile wizard: name and age, gender, picture, flag and team logo, one page each.</summary>
internal static class ProfileWizardPanel
{
    public const string Name = "PROFILE SETUP";

    public const string EditTitle = "EDIT YOUR PROFILE";

    /// <summary>Opened from the main menu the wizard changes a profile that exists, and says so.</summary>
    public static void ShowEditing(SceneObject wizard)
    {
        // Finds the title by the node name Build gives it, so the two must stay the same; if the
        // node or its Text is missing, nothing changes.
        if (wizard.Transform.Find("Title")?.SceneObject.GetComponent<Text>() is { } title) title.Value = EditTitle;
    }

    public static SceneObject Build(MenuContext menu)
    {
        var panel = menu.Root.Panel(Name, MenuLook.Screen).FocusLayer();
        panel.Object.SetActive(false);
        var wizard = new PlayerProfileSelection();
        panel.Text("Title", "CREATE YOUR PROFILE", UiTheme.TitleSize, MenuLook.Gold, bold: true).Anchor(AnchorPreset.Top).Size(1200, 110).Pos(0, -80);
        var coins = panel.Text("LegacyCoins", "0", 30, UiTheme.MutedText, TextAnchor.MiddleRight).Anchor(AnchorPreset.TopRight).Size(300, 60).Pos(-190, -60);
        // Hidden from the player, but still handed to the wizard so its coinsText has a target.
        coins.Object.SetActive(false);
        wizard.coinsText = coins.TextComponent;

        var pages = new List<SceneObject>();
        // Makes a page card and adds it to the list; the order of the calls below is the order the
        // player sees.
        UiNode Page(string name, string heading)
        {
            var p = panel.Child(name).Fill(100, 220, 100, 200);
            // Each page sits on a card of its own.
            UiNode.CardFace(p, MenuLook.Card);
            p.Text("Heading", heading, UiTheme.HeadingSize, UiTheme.Text, bold: true).Anchor(AnchorPreset.Top).Size(1000, 80).Pos(0, -30);
            // Tested before the page is added, so the count is 0 for the first page alone and the
            // later ones start hidden.
            p.Object.SetActive(pages.Count == 0);
            pages.Add(p);
            return p;
        }

        var page = Page("NameAge", "YOUR NAME AND AGE");
        // The field's own callback and the value-changed subscription both run the same update,
        // which takes no text from the lambda; the wizard's field references are set further down,
        // before the panel is returned.
        var nameField = page.InputField("NameInput", "Name", _ => wizard.UpdatePlayerName(), characterLimit: 16).Pos(0, 60);
        nameField.InputFieldComponent!.OnValueChanged.Subscribe(_ => wizard.UpdatePlayerName());
        var ageField = page.InputField("AgeInput", "Age", _ => wizard.UpdatePlayerAge(), characterLimit: 3).Pos(0, -80);
        ageField.InputFieldComponent!.OnValueChanged.Subscribe(_ => wizard.UpdatePlayerAge());
        ageField.InputFieldComponent.ContentType = InputContentType.IntegerNumber;
        wizard.NameInputField = nameField.InputFieldComponent;
        wizard.AgeInputField = ageField.InputFieldComponent;
        wizard.playerNameText = nameField.InputFieldComponent.TextComponent;
        wizard.playerAgeText = ageField.InputFieldComponent.TextComponent;

        page = Page("Gender", "DRIVER");
        // The id passed to genderSelection matches the picture's index: 0 for male, 1 for female.
        var male = MenuLook.Choice(page, "Male", MenuLook.GenderPictures[0], Platform.Rendering.Color.White, () => wizard.genderSelection(0), 220).Pos(-180, -20);
        male.Text("Caption", "MALE", 40, bold: true).Anchor(AnchorPreset.Bottom).Size(300, 70).Pos(0, -60);
        var female = MenuLook.Choice(page, "Female", MenuLook.GenderPictures[1], Platform.Rendering.Color.White, () => wizard.genderSelection(1), 220).Pos(180, -20);
        female.Text("Caption", "FEMALE", 40, bold: true).Anchor(AnchorPreset.Bottom).Size(300, 70).Pos(0, -60);
        wizard.male = male;
        wizard.female = female;

        page = Page("Picture", "PROFILE PICTURE");
        wizard.PlayerProfilephoto = Row(page, "Photo", MenuLook.Avatars.Length, i => MenuLook.Avatars[i], _ => Platform.Rendering.Color.White, wizard.selectedPhoto);

        page = Page("Flag", "FLAG");
        // Captions are read by the same index as the pictures, so Flags.Designs needs at least as
        // many entries as FlagPictures, in the same order, or Row throws or mislabels a flag.
        wizard.flags = Row(page, "Flag", MenuLook.FlagPictures.Length, i => MenuLook.FlagPictures[i], _ => Platform.Rendering.Color.White, wizard.selectedFlags, height: 100, captions: Flags.Designs.Select(f => f.Name).ToArray());

        page = Page("Logo", "TEAM LOGO");
        // One white-based star serves for every logo, told apart only by its tint; the chosen id
        // is therefore an index into LogoColours.
        wizard.CompnayLogo = Row(page, "Logo", MenuLook.LogoColours.Length, _ => Sprites.Star(128), i => MenuLook.LogoColours[i], wizard.selectedLogo);
        page.Button("SAVE", "SAVE", wizard.SaveProfile, UiTheme.Success, 48, icon: Sprites.Icon(Icon.Tick)).Anchor(AnchorPreset.Bottom).Size(360, 120).Pos(0, 40).MainButton();

        wizard.profileWindows = pages.ToArray();
        wizard.backButton = panel.Button("WizardBack", "BACK", wizard.PreviousPanel, UiTheme.PanelLight, 40, icon: Sprites.Icon(Icon.Back))
            .Anchor(AnchorPreset.TopLeft).Size(300, 110).Pos(40, -40).BackButton().ButtonComponent;
        // Kept as a node so the watcher below can show and hide it. The watcher sits on the panel,
        // so hiding the button does not deactivate the watcher too.
        var next = panel.Button("WizardNext", "NEXT", wizard.NextPanel, UiTheme.Accent, 44, icon: Sprites.Icon(Icon.Next)).Anchor(AnchorPreset.BottomRight).Size(300, 110).Pos(-40, 90).MainButton();
        // The last page saves instead; its own button takes over there.
        panel.Object.AddComponent(new WizardNextVisibility { Wizard = wizard, Next = next });
        panel.Object.AddComponent(wizard);
        return panel;
    }

    /// <summary>
    /// Lays out a centred row of choices and returns them by index, the same index that choose
    /// receives on a click.
    /// </summary>
    private static SceneObject[] Row(UiNode page, string prefix, int count, Func<int, Sprite?> picture, Func<int, Platform.Rendering.Color> colour, Action<int> choose, float? height = null, string[]? captions = null)
    {
        var list = new SceneObject[count];
        float step = 200f;
        // Centres the row on x = 0: five choices start at -400 and end at 400, and a single one
        // sits at 0. Choices are 150 wide, so a step of 200 leaves 50 between them.
        float start = -(count - 1) * step / 2f;
        for (int i = 0; i < count; i++)
        {
            // The lambda needs its own copy: a for loop has one shared i, so without this every
            // click would pass count.
            int id = i;
            list[i] = MenuLook.Choice(page, prefix + i, picture(i), colour(i), () => choose(id), 150, height).Pos(start + i * step, -10);
            // Placed 34 below the choice's lower edge: with height 100 that is -10 - 50 - 34 =
            // -94, and with the default 150 it is -119.
            if (captions is not null)
                page.Text(prefix + "Name" + i, captions[i], UiTheme.SmallSize - 6, UiTheme.MutedText, bold: true).Size(190, 40).Pos(start + i * step, -10 - (height ?? 150) / 2 - 34);
        }
        return list;
    }
}

/// <summary>Hides the wizard's next button on its last page, where saving takes its place.</summary>
internal sealed class WizardNextVisibility : Behaviour
{
    public PlayerProfileSelection? Wizard;
    public SceneObject? Next;

    protected override void LateUpdate()
    {
        if (Wizard is null || Next is null) return;
        // With five pages the last has WindowId 4; the comparison also holds for any id beyond it.
        bool last = Wizard.WindowId >= Wizard.profileWindows.Length - 1;
        // Equal values mean the button is in the wrong state, shown on the last page or hidden on
        // an earlier one, so SetActive runs only on a change and not every frame.
        if (Next.ActiveSelf == last) Next.SetActive(!last);
    }
}
