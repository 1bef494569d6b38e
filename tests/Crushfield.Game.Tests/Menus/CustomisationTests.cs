/*
 * Tests the tyre and headlight customisation panel at two levels: in a small scene built by hand,
 * and in the real menu scene. In the hand-built one, Build has to run first, because it fills the
 * fields and opens the panel by activating its root. A tyre choice ends up as a texture on a
 * Material and a light colour on the flares held by the vehicle card, and the tests read both back
 * there. The real scene's tyre materials are shared by the whole run, so a test that changes one
 * must restore it.
 */
using System.Numerics;
using Crushfield.Game.Menus;
using Crushfield.Game.SaveData;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.UI;
using Crushfield.Platform.Vehicles;
using static Crushfield.Game.Tests.Menus.MenuTestKit;

namespace Crushfield.Game.Tests.Menus;

public sealed class CustomisationTests : IDisposable
{
    private readonly TestHost _host = new();
    private VehicleCutomization _panel = null!;
    private SceneObject _header = null!;
    private VehicleScriptable[] _cards = null!;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The content is given a width of 2400 so that there is something to scroll; without overflow
    /// a normalised position would tell nothing.
    /// </summary>
    private static ScrollRect TyreList()
    {
        var list = UiBuilder.Canvas("Canvas").ScrollView("List", vertical: false, horizontal: true);
        list.Content.Rect.SizeDelta = new Vector2(2400, 0);
        return list.Scroll!;
    }

    private void Build()
    {
        Load(_host, () =>
        {
            // Truck 1 is the one being customised, so only the second card gets materials and
            // flares.
            Data.Current_Vehicle = 1;
            _header = Obj("HeaderBar");
            var tyres = Obj("Tyres");
            // The tick must be the first child of its tyre item, since the test reads it back with
            // GetChild(i).GetChild(0).
            for (int i = 0; i < 3; i++) Obj("Tick", Obj("Tyre" + i, tyres), active: false);
            // Goes into slot 1 of the second card's TyreMaterial, the slot with the truck's own
            // number, where the chosen texture is expected.
            var shared = new Material();
            _cards = new[]
            {
                new VehicleScriptable(),
                new VehicleScriptable { TyreMaterial = new[] { new Material(), shared }, lensFlare1 = Obj("F1").AddComponent<LensFlare>(), lensFlare2 = Obj("F2").AddComponent<LensFlare>() },
            };
            var cam = Obj("CloseUp", active: false);
            // Kept inactive until the component is attached with all its references; activating it
            // then counts as opening the panel.
            var root = Obj("CUSTOMISE", active: false);
            _panel = new VehicleCutomization
            {
                header = _header,
                orbitCamObejct = Obj("Orbit").AddComponent<OrbitCamera>(),
                vehcileCards = _cards,
                tyreTextures = new[] { new Texture(4, 4, "t0"), new Texture(4, 4, "t1"), new Texture(4, 4, "t2") },
                tyreItemPanel = tyres.Transform,
                redSlider = Slider("R", 255f), greenSlider = Slider("G", 255f), blueSlider = Slider("B", 255f),
                MainCamera = Obj("Main").AddComponent<Camera>(),
                moveAbleCam = cam.Transform,
                OrignalTarget = Obj("Rest").Transform,
                TragetCam1 = SceneObject.Create("TyreView", new Vector3(2, 1, 0)).Transform,
                TragetCam2 = SceneObject.Create("LightView", new Vector3(0, 1, -3)).Transform,
                scrollRect = TyreList(),
            };
            root.AddComponent(_panel);
            root.SetActive(true);
        });
    }

    [Fact]
    public void Opening_hands_over_to_the_close_up_camera_and_closing_gives_it_back()
    {
        Build();
        // Build has already opened the panel, so these checks need no further call.
        Assert.False(_panel.orbitCamObejct!.Orbiting);
        Assert.False(_panel.MainCamera!.Enabled);
        Assert.True(_panel.moveAbleCam!.SceneObject.ActiveSelf);
        Assert.False(_header.ActiveSelf);

        _panel.ChangeCameraForTyre();
        _host.StepSeconds(1.1f);
        // Compared exactly: after 1.1 s the camera must have landed on the tyre view, not merely
        // come close.
        Assert.Equal(new Vector3(2, 1, 0), _panel.moveAbleCam.Position);
        _host.StepSeconds(1.5f);
        // At 2.6 s the list has just passed its far end, reached at 2.5 s, and is on its way back,
        // hence a range just below 1.
        Assert.InRange(_panel.scrollRect!.HorizontalNormalizedPosition, 0.9f, 1f);

        // Deactivating the panel is what closes it.
        _panel.SceneObject.SetActive(false);
        Assert.True(_panel.orbitCamObejct.Orbiting);
        Assert.True(_panel.MainCamera.Enabled);
        Assert.False(_panel.moveAbleCam.SceneObject.ActiveSelf);
        Assert.True(_header.ActiveSelf);
        _host.StepSeconds(1.1f);
        // The glide back to the rest point at the origin has to finish although both the panel and
        // the close-up camera are inactive by now, so it cannot depend on either being active.
        Assert.Equal(Vector3.Zero, _panel.moveAbleCam.Position);
    }

    [Fact]
    public void List_animation_runs_to_the_end_and_back_in_five_seconds()
    {
        Build();
        // Half of the run: 2.5 s to the far end and 2.5 s back. The next 2.6 s bring the total to
        // 5.1 s, past the end, where the completion is logged.
        _host.StepSeconds(2.5f);
        Assert.Equal(1f, _panel.scrollRect!.HorizontalNormalizedPosition, 3);
        _host.StepSeconds(2.6f);
        Assert.Equal(0f, _panel.scrollRect.HorizontalNormalizedPosition, 3);
        Assert.True(_host.LogSink.Contains("Horizontal scroll animation completed!"));
    }

    [Fact]
    public void Sliders_colour_both_flares_and_a_tyre_choice_ticks_only_that_tyre()
    {
        Build();
        _panel.redSlider!.Value = 255;
        _panel.greenSlider!.Value = 128;
        _panel.blueSlider!.Value = 0;
        _panel.OnUpdatelensColorChange();
        // Slider values from 0 to 255 are divided by 255, so 128 becomes about 0.502, and alpha
        // stays 1.
        var expected = new Color(1f, 128f / 255f, 0f, 1f);
        Assert.Equal(expected, _cards[1].lensFlare1!.Color);
        Assert.Equal(expected, _cards[1].lensFlare2!.Color);

        // Two choices in a row, so that the tick of the first has to be taken away again by the
        // second.
        _panel.ChangeTyreOfCar(0);
        _panel.ChangeTyreOfCar(2);
        Assert.Equal("t2", _cards[1].TyreMaterial[1].MainTexture!.Name);
        var ticks = Enumerable.Range(0, 3).Select(i => _panel.tyreItemPanel!.GetChild(i).GetChild(0).SceneObject.ActiveSelf);
        Assert.Equal(new[] { false, false, true }, ticks);
    }

    [Fact]
    public void A_truck_that_shows_later_registers_its_own_flares()
    {
        Build();
        _panel.redSlider!.Value = 10;
        _panel.OnUpdatelensColorChange();
        // Activated only after DataAssigner has its references, because that is when it puts its
        // own flares on the card in place of the old ones.
        var truck = Obj("LevelTruck", active: false);
        var own1 = Obj("Own1").AddComponent<LensFlare>();
        truck.AddComponent(new DataAssigner { myVehcile = _cards[1], lenseFlare1 = own1, lenseFlare2 = Obj("Own2").AddComponent<LensFlare>() });
        truck.SetActive(true);
        Assert.Same(own1, _cards[1].lensFlare1);
        // The earlier slider change went to the flares the card held then; the newly registered
        // one keeps its default colour.
        Assert.Equal(new LensFlare().Color, own1.Color);
    }
}

public sealed class CustomisationRunTests : IDisposable
{
    private readonly TestHost _host = new();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_tyre_choice_outlives_the_menu_scene_on_the_shared_material()
    {
        Crushfield.Game.Content.GameScenes.Register(_host.Engine.Scenes.Registry);
        // Marks the install as already visited, so the menu opens without the first-visit profile
        // wizard.
        GameDataKeys.FirstInstall.Set(1);
        _host.Engine.Scenes.LoadImmediately(Crushfield.Game.Content.GameScenes.MenuIndex);
        _host.Step();
        Data.Current_Vehicle = 3;
        var custom = SceneObject.FindComponent<VehicleCutomization>(includeInactive: true)!;
        // Read before the choice, so that it can be put back even when an assertion in Choose
        // throws.
        var original = Crushfield.Game.Content.Menu.VehicleCards.TyreMaterialOf(3).MainTexture;
        try { Choose(custom); }
        finally { Crushfield.Game.Content.Menu.VehicleCards.TyreMaterialOf(3).MainTexture = original; } // the material is shared by the whole run
    }

    private void Choose(VehicleCutomization custom)
    {
        custom.ChangeTyreOfCar(5);
        // Only the name is carried over the reload, to be compared with what the material holds
        // once the menu scene has been loaded again.
        string chosen = custom.tyreTextures[5].Name;

        _host.Engine.Scenes.LoadImmediately(Crushfield.Game.Content.GameScenes.MenuIndex);
        _host.Step();
        var material = Crushfield.Game.Content.Menu.VehicleCards.TyreMaterialOf(3);
        Assert.Equal(chosen, material.MainTexture!.Name);
        var truck = SceneObject.FindComponent<VehicleManager>(includeInactive: true)!.Vehicles[3];
        // Compares by reference: a copy with the same texture would not follow later choices.
        Assert.Contains(truck.GetComponentsInChildren<MeshRenderer>(includeInactive: true), r => ReferenceEquals(r.Material, material));
        // The level's trucks wear the same material.
        Assert.Same(material, Crushfield.Game.Content.Level.Trucks.TruckVisuals.TyreMaterial(3));
    }
}
