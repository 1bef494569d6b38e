/*
 * Tests desktop choices for window, frame rate, quality, keys and pad buttons, from being set to
 * being stored, applied and shown on the settings page, and finally what a progress reset spares.
 * Setters write preferences, and ApplyStored pushes stored values to the window, platform and
 * binding services. Restarts are played by opening a preference store in a temporary folder,
 * saving, and loading a second host on the same folder. Current services are looked up afresh on
 * access, so after the second host loads, the assertions read its state.
 */
using Crushfield.Game.Content.Settings;
using Crushfield.Game.Settings;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Input;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.Storage;
using Crushfield.Platform.UI;
using Crushfield.Platform.Vehicles;

namespace Crushfield.Game.Tests.Settings;

public sealed class DesktopSettingsTests : IDisposable
{
    private readonly TestHost _host = new();

    public DesktopSettingsTests() => _host.LoadFixture(_ => { });
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A property and not a field, so that it follows whichever bindings are current at the moment
    /// of the call.
    /// </summary>
    private static DriveBindings Keys => DriveBindings.Current;

    [Fact]
    public void Nothing_is_pushed_to_the_window_until_the_player_chose_it()
    {
        DesktopSettings.ApplyStored();
        var w = WindowSettings.Current;
        // Null stands for "not chosen", which is different from a stored false: the window keeps
        // whatever it has.
        Assert.Equal((null, null, null), (w.Fullscreen, w.VSync, w.Size));
        Assert.Equal(-1, PlatformServices.For(_host.Engine).TargetFrameRate);
        Assert.Equal((1, true), (QualitySettings.GetQualityLevel(), QualitySettings.ShadowsEnabled));
        Assert.Equal(Key.W, Keys.KeyFor(DriveAction.Gas));
    }

    [Fact]
    public void Stored_choices_come_back_on_the_next_run()
    {
        var folder = Directory.CreateTempSubdirectory("cf-desktop-").FullName;
        try
        {
            // The file-backed store must be in place before the first setter runs, or the choices
            // would go to the store the host started with.
            _host.Engine.SetService(PreferenceStore.OpenIn(folder));
            DesktopSettings.Fullscreen = true;
            DesktopSettings.VSync = false;
            DesktopSettings.WindowSize = (1600, 900);
            DesktopSettings.FrameRateCap = 144;
            DesktopSettings.Rebind(DriveAction.Nitrous, Key.N);
            Prefs.SetInt("GraphicStatus", 2);
            Prefs.SetInt("SetShadow", 0);
            // Writes the preferences out, so that the store opened by the second host finds them
            // in the folder.
            Prefs.Save();

            using var next = new TestHost();
            next.Engine.SetService(PreferenceStore.OpenIn(folder));
            next.LoadFixture(_ => { });
            // Choices take effect through this call; opening the store alone applies nothing to
            // the window or frame rate.
            DesktopSettings.ApplyStored();
            var w = WindowSettings.Current;
            Assert.Equal((true, false, (1600, 900)), (w.Fullscreen, w.VSync, w.Size));
            Assert.Equal(144, PlatformServices.For(next.Engine).TargetFrameRate);
            Assert.Equal(Key.N, DriveBindings.Current.KeyFor(DriveAction.Nitrous));
            Assert.Equal((2, false), (QualitySettings.GetQualityLevel(), QualitySettings.ShadowsEnabled));
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void Binding_a_taken_key_swaps_the_two_actions_and_reserved_keys_are_refused()
    {
        Assert.True(DesktopSettings.Rebind(DriveAction.Gas, Key.S));
        // Gas takes S from the brake, and the brake gets W in exchange, so neither action ends up
        // without a key.
        Assert.Equal((Key.S, Key.W), (Keys.KeyFor(DriveAction.Gas), Keys.KeyFor(DriveAction.Brake)));
        Assert.False(DesktopSettings.Rebind(DriveAction.Gas, Key.Escape));
        Assert.False(DesktopSettings.Rebind(DriveAction.Gas, Key.F11));
        // Still "S" after the two refusals, so a reserved key leaves the stored choice alone as
        // well as reporting false.
        Assert.Equal("S", Prefs.GetString("DesktopKeyGas"));

        DesktopSettings.ResetKeys();
        Assert.Equal((Key.W, Key.S), (Keys.KeyFor(DriveAction.Gas), Keys.KeyFor(DriveAction.Brake)));
        // Resetting removes the entry instead of storing the default key, which keeps "never
        // chosen" apart from "chose W".
        Assert.False(Prefs.HasKey("DesktopKeyGas"));
    }

    [Fact]
    public void A_rebound_key_drives_and_its_second_key_gives_way_when_bound_elsewhere()
    {
        var input = _host.Input;
        DesktopSettings.Rebind(DriveAction.Gas, Key.Up); // its own second key as the main one
        input.SetKey(Key.Up, true);
        // The main key and the second key are now the same one, and it must still count as
        // pressed.
        Assert.True(Keys.IsDown(input, DriveAction.Gas));
        input.SetKey(Key.Up, false);

        DesktopSettings.Rebind(DriveAction.Brake, Key.Left); // the steering's second key now brakes only
        input.SetKey(Key.Left, true);
        Assert.True(Keys.IsDown(input, DriveAction.Brake));
        // Without this rule a single key would brake and steer at the same time.
        Assert.False(Keys.IsDown(input, DriveAction.Left));
    }

    [Fact]
    public void The_page_binds_the_next_key_pressed_and_backspace_cancels()
    {
        var canvas = UiBuilder.Canvas("Canvas");
        var page = DesktopSettingsPage.Build(canvas.Node("Page"));
        _host.Step();
        page.StartBinding(DriveAction.Left);
        Assert.Equal("PRESS A KEY", page.KeyTexts[DriveAction.Left].Value);
        _host.TapKey(Key.J);
        Assert.Equal(Key.J, Keys.KeyFor(DriveAction.Left));
        Assert.Equal("J", page.KeyTexts[DriveAction.Left].Value);

        page.StartBinding(DriveAction.Right);
        _host.TapKey(Key.Backspace);
        // Backspace ends the waiting state and is not bound itself; the action keeps D.
        Assert.Null(page.Binding);
        Assert.Equal(Key.D, Keys.KeyFor(DriveAction.Right));

        // From the unset cap, one step leads to 90, and both the platform's target and the label
        // follow.
        page.NextFrameCap();
        Assert.Equal(90, PlatformServices.For(_host.Engine).TargetFrameRate);
        Assert.Equal("90 FPS", page.frameCapText!.Value);
    }

    [Fact]
    public void The_page_binds_the_next_pad_button_keeps_waiting_past_pause_and_the_choice_survives_a_restart()
    {
        var folder = Directory.CreateTempSubdirectory("cf-pad-").FullName;
        try
        {
            _host.Engine.SetService(PreferenceStore.OpenIn(folder));
            var canvas = UiBuilder.Canvas("Canvas");
            var page = DesktopSettingsPage.Build(canvas.Node("Page"));
            _host.Step();
            page.StartPadBinding(DriveAction.Gas);
            Assert.Equal("PRESS A BUTTON", page.PadTexts[DriveAction.Gas].Value);
            PadTap(GamepadButton.Start);
            // Start is the pause button: it is neither bound nor allowed to end the wait, so the
            // page is still listening for Gas.
            Assert.Equal(DriveAction.Gas, page.PadBinding);
            PadTap(GamepadButton.A);
            Assert.Null(page.PadBinding);
            // Button A moves to Gas next to the fixed trigger, and Nitrous is left with none,
            // shown as "-". Unlike keys, the two actions don't swap here.
            Assert.Equal(("RT / A", "-"), (page.PadTexts[DriveAction.Gas].Value, page.PadTexts[DriveAction.Nitrous].Value));

            using var next = new TestHost();
            next.Engine.SetService(PreferenceStore.OpenIn(folder));
            next.LoadFixture(_ => { });
            DesktopSettings.ApplyStored();
            // The empty slot has to survive the restart too; falling back to a default for Nitrous
            // would put A on two actions.
            Assert.Equal((GamepadButton.A, (GamepadButton?)null),
                (DriveBindings.Current.PadButtonFor(DriveAction.Gas), DriveBindings.Current.PadButtonFor(DriveAction.Nitrous)));
        }
        finally { Directory.Delete(folder, true); }
    }

    /// <summary>
    /// Holds the button for one frame and releases it for another, so that the page sees a separate
    /// press each time.
    /// </summary>
    private void PadTap(GamepadButton b)
    {
        _host.Input.SetGamepadButton(b, true);
        _host.Step();
        _host.Input.SetGamepadButton(b, false);
        _host.Step();
    }

    [Fact]
    public void Progress_reset_keeps_settings_privacy_and_bought_ad_removal()
    {
        // The first seven keys are progress and must go; the other seven are settings, privacy,
        // install and purchase entries and must stay.
        foreach (var key in new[] { "Earning", "CurrentVehicle", "Vehicle2", "UnlockedLevelDemolition", "playerName", "firstInstall", "totaKills",
                     "MusicVolume", "ControlsType", "SetShadow", "NewInstalled", "privacyClick", "AdsRemoved", "DesktopFullscreen" })
            Prefs.SetInt(key, 3);
        ProgressReset.Reset();
        // Ordinal order puts capitals before small letters, which is why "privacyClick" comes
        // last.
        Assert.Equal(["AdsRemoved", "ControlsType", "DesktopFullscreen", "MusicVolume", "NewInstalled", "SetShadow", "privacyClick"],
            Prefs.Store.Keys.Order(StringComparer.Ordinal).ToArray());
    }
}
