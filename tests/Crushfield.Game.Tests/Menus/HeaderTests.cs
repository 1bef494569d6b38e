/*
 * Tests the header bar and the main menu in a hand-built scene: which panel opens first, how Back
 * moves through the panels, and how free coins are counted up and paid. Build sets the saved
 * values, wires both managers to the same four panels and activates the header last. The tests
 * call the button handlers directly and step the host. The balance label runs ahead of the stored
 * currency during a count, so the two are checked separately.
 */
using Crushfield.Game.Menus;
using Crushfield.Game.SaveData;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using static Crushfield.Game.Tests.Menus.MenuTestKit;

namespace Crushfield.Game.Tests.Menus;

public sealed class HeaderTests : IDisposable
{
    private readonly TestHost _host = new();
    private HeaderManager _header = null!;
    private MainMenuManager _main = null!;
    private SceneObject[] _panels = null!;
    private SceneObject _profile = null!, _exit = null!, _truck = null!;

    public void Dispose() => _host.Dispose();

    private void Build(bool firstVisit, int coins = 0)
    {
        // A first visit is simply a save without this key; the header writes 1 into it when it
        // shows the wizard.
        if (!firstVisit) GameDataKeys.FirstInstall.Set(1);
        Load(_host, () =>
        {
            Data.Currency = coins;
            // The order matters: Back goes from an index to the one below it, and index 0, the
            // main menu, leads to the quit question.
            _panels = new[] { Obj("MAIN MENU"), Obj("GARAGE", active: false), Obj("CUSTOMISE", active: false), Obj("SELECT MODE", active: false) };
            _main = _panels[0].AddComponent<MainMenuManager>();
            _main.Next_Panel = _panels[1];
            _main.coinAnim = Obj("MenuCoins", active: false);
            _profile = Obj("PROFILE", active: false);
            _exit = Obj("Quit?", active: false);
            _truck = Obj("Truck0", active: false);
            // One truck is enough to see whether leaving the garage hides it.
            var garage = new VehicleManager { Vehicles = new[] { _truck }, VehiclesCard = new[] { new VehicleScriptable() } };
            _panels[1].AddComponent(garage);
            var bar = Obj("Header", active: false);
            _header = bar.AddComponent<HeaderManager>();
            _header.Panels = _panels;
            _header.profileSelectionPanel = _profile;
            _header.ExitPanel = _exit;
            _header.CoinsText = Text("Coins", bar);
            _header.HeaderText = Text("Title", bar);
            _header.coinAnim = Obj("HeaderCoins", active: false);
            // Starts visible, unlike the other pop-ups, so the reward test can see the header
            // close it.
            _header.notEnoughCoinPanel = Obj("NotEnough");
            bar.SetActive(true);
        });
    }

    [Fact]
    public void First_visit_shows_the_profile_wizard_and_the_next_visit_the_main_menu()
    {
        Build(firstVisit: true);
        Assert.True(_profile.ActiveSelf);
        Assert.False(_panels[0].ActiveSelf);
        Assert.Equal(1, GameDataKeys.FirstInstall.Read());

        // Loads an empty scene in between, so the objects of the first visit are gone before the
        // second is built.
        _host.LoadFixture(_ => { });
        Build(firstVisit: false);
        Assert.False(_profile.ActiveSelf);
        Assert.True(_panels[0].ActiveSelf);
        Assert.Equal("MAIN MENU", Read(_header.HeaderText));
    }

    [Fact]
    public void Back_steps_down_the_list_hides_trucks_on_leaving_the_garage_and_asks_before_quitting()
    {
        Build(firstVisit: false);
        // Opens Next_Panel, the garage, which in turn shows the truck.
        _main.StartClcik();
        Assert.True(_panels[1].ActiveSelf);
        Assert.True(_truck.ActiveSelf);
        // Jumps to the last panel by hand. From there the three Back presses go 3 to 2, 2 to 1 and
        // 1 to 0, and the last of them leaves the garage and must hide the truck.
        _panels[1].SetActive(false);
        _panels[3].SetActive(true);

        _header.BackButton();
        Assert.True(_panels[2].ActiveSelf);
        Assert.Equal("CUSTOMISE", Read(_header.HeaderText));
        _header.BackButton();
        _header.BackButton();
        Assert.True(_panels[0].ActiveSelf);
        Assert.False(_truck.ActiveSelf);
        Assert.False(_exit.ActiveSelf);
        // From the main menu Back does not quit at once: it swaps the menu for the question, and
        // only Yes requests the quit.
        _header.BackButton();
        Assert.False(_panels[0].ActiveSelf);
        Assert.True(_exit.ActiveSelf);
        _header.Exit_Yes_Clicked();
        Assert.True(_host.Engine.QuitRequested);
    }

    [Fact]
    public void Header_free_coins_count_with_separators_and_pay_2000_only_at_the_end()
    {
        Build(firstVisit: false, coins: 12345);
        _header.GiveRewardFreeCoins();
        Assert.False(_header.notEnoughCoinPanel!.ActiveSelf);
        _host.StepSeconds(1f);
        // Halfway through the 2-second count the label is already moving, with a thousands
        // separator, while nothing has been stored.
        Assert.Equal(12345, Data.Currency);
        Assert.Contains(",", Read(_header.CoinsText));
        _host.StepSeconds(1.1f);
        // 12345 + 2000 = 14345, and the final label drops the separator.
        Assert.Equal(14345, Data.Currency);
        Assert.Equal("14345", Read(_header.CoinsText));
        Assert.True(_header.coinAnim!.ActiveSelf);
    }

    [Fact]
    public void Main_menu_free_coins_pay_1000_at_the_end_and_a_missing_video_shows_the_pop_up()
    {
        Build(firstVisit: false, coins: 12345);
        // Assigned before the request, so there is a pop-up to show when no video is available.
        _header.videoNotPopUp = Obj("NoVideo", active: false);
        _main.WatchVideoForFreeCoins();
        Assert.True(_header.videoNotPopUp.ActiveSelf);
        Assert.Equal(12345, Data.Currency);

        _main.GiveRewardFreeCoins();
        _host.StepSeconds(1f);
        // Half of the 2-second count gives half of the 1000: 12345 + 500 = 12845.
        Assert.Equal("12,845", Read(_header.CoinsText), ignoreCase: false);
        Assert.True(_main.coinAnim!.ActiveSelf);
        Assert.Equal(12345, Data.Currency);
        _host.StepSeconds(1.1f);
        Assert.Equal(13345, Data.Currency);
        Assert.Equal("13345", Read(_header.CoinsText));
        // The main menu's coin animation goes off when the count ends, whereas the header's is
        // still on after its own.
        Assert.False(_main.coinAnim.ActiveSelf);
    }

    [Fact]
    public void Music_defaults_to_a_twentieth_the_sky_turns_and_the_main_menu_shows_the_stored_name()
    {
        GameDataKeys.PlayerName.Set("Rex");
        Build(firstVisit: false);
        var sky = Crushfield.Platform.Rendering.RenderSettings.Sky!;
        _header.skyboxRotationSpeed = 3f;
        _host.StepSeconds(1f);
        // The angle is the whole game time multiplied by the speed, not a sum of per-frame turns,
        // so a speed set after Build still gives an exact match.
        Assert.Equal(Crushfield.Platform.Timing.Time.GameTime * 3f, sky.Rotation, 3);
        // Guards against a match at zero: one second at speed 3 must have turned the sky by about
        // 3.
        Assert.True(sky.Rotation > 2.5f);
        Assert.Equal(0.05f, _header.MusicVolume, 5);
        Assert.Equal(1f, _header.ClickVolume, 5);
        _main.ProfileName = Text("Name");
        // The label was assigned after the menu had first opened, so the panel is switched off and
        // on to make it fill in the stored name.
        _panels[0].SetActive(false);
        _panels[0].SetActive(true);
        Assert.Equal("Rex", Read(_main.ProfileName));
    }
}
