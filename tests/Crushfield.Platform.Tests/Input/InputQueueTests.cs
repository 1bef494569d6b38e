/*
 * Tests how input that arrives between frames is handed to game code frame by frame, which device
 * counts as last used, and how a stick's dead zone is cut. For keys, Reader makes a host with a
 * KeyReader that notes one reading per frame; tests queue events, step the host and compare the
 * whole list. The other tests drive the host's input directly and look at LastDevice.
 */
using System.Numerics;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Input;
using Crushfield.Platform.Objects;
using PlatformInput = Crushfield.Platform.Input.Input;

namespace Crushfield.Platform.Tests.Input;

public class InputQueueTests
{
    /// <summary>Notes what a behaviour reads of one key each frame, as game code would.</summary>
    private sealed class KeyReader : Behaviour
    {
        /// <summary>
        /// One entry per frame, in the order pressed, held, let go.
        /// </summary>
        public readonly List<(bool Down, bool Held, bool Up)> Frames = new();
        protected internal override void Update()
        {
            var s = Engine.Input;
            Frames.Add((s.GetKeyDown(Key.Enter), s.GetKey(Key.Enter), s.GetKeyUp(Key.Enter)));
        }
    }

    /// <summary>
    /// The caller owns the host and must dispose it.
    /// </summary>
    private static (TestHost, KeyReader) Reader()
    {
        var host = new TestHost();
        KeyReader reader = null!;
        host.LoadFixture(_ => reader = new SceneObject("Reader").AddComponent<KeyReader>());
        // One frame is run and its reading thrown away, so the list begins with the first frame
        // that can see the test's own events.
        host.Step();
        reader.Frames.Clear();
        return (host, reader);
    }

    [Fact]
    public void A_tap_pressed_and_let_go_between_two_frames_reads_as_pressed_and_held_for_one_frame()
    {
        var (host, reader) = Reader();
        using (host)
        {
            host.QuickTap(Key.Enter);
            host.Step();
            // Two frames are noted for one call to Step, so QuickTap runs a frame itself. The
            // release is put off to the second frame, or the key would never read as held.
            Assert.Equal([(true, true, false), (false, false, true)], reader.Frames);
        }
    }

    [Fact]
    public void A_held_key_reads_pressed_once_and_a_second_tap_while_held_presses_again()
    {
        var (host, reader) = Reader();
        using (host)
        {
            host.Backend.QueueKey(Key.Enter, true);
            host.Step(2);
            // Let go and pressed again between two frames: the state alone never changed.
            host.Backend.QueueKey(Key.Enter, false);
            host.Backend.QueueKey(Key.Enter, true);
            host.Step();
            // In the third frame the release and the new press fall together: it reads as pressed
            // again, and the release is not reported.
            Assert.Equal([(true, true, false), (false, true, false), (true, true, false)], reader.Frames);
        }
    }

    [Fact]
    public void Two_taps_between_two_frames_read_as_two_presses_in_frames_running()
    {
        var (host, reader) = Reader();
        using (host)
        {
            // A slow frame: the player tapped twice before the game looked.
            host.Backend.QueueKey(Key.Enter, true);
            host.Backend.QueueKey(Key.Enter, false);
            host.Backend.QueueKey(Key.Enter, true);
            host.Backend.QueueKey(Key.Enter, false);
            host.Step(3);
            // Each press gets a frame of its own, so the second tap is carried over to the next
            // frame. Only the last release shows, in the third.
            Assert.Equal([(true, true, false), (true, true, false), (false, false, true)], reader.Frames);
        }
    }

    /// <summary>
    /// A new host starts on Pointer, so the rows that expect Pointer check that nothing took over:
    /// the screenshot key does not count, nor does a stick at 0.1, inside the dead zone. The stick
    /// at -0.8 shows that direction does not matter.
    /// </summary>
    [Theory]
    [InlineData("key", InputDevice.Keyboard)]
    [InlineData("typed", InputDevice.Keyboard)]
    [InlineData("screenshot key", InputDevice.Pointer)]
    [InlineData("pad button", InputDevice.Gamepad)]
    [InlineData("stick", InputDevice.Gamepad)]
    [InlineData("stick drift", InputDevice.Pointer)]
    [InlineData("first pointer reading", InputDevice.Pointer)]
    public void The_last_used_device_follows_what_the_player_touched(string what, InputDevice expected)
    {
        using var host = new TestHost();
        host.LoadFixture(_ => { });
        var s = host.Input;
        switch (what)
        {
            case "key": host.TapKey(Key.A); break;
            case "typed": s.AddTypedText("x"); host.Step(); break;
            case "screenshot key": host.TapKey(Key.F12); break;
            case "pad button": s.SetGamepadButton(GamepadButton.A, true); host.Step(); break;
            case "stick": s.SetGamepadAxis(GamepadAxis.LeftX, -0.8f); host.Step(); break;
            case "stick drift": s.SetGamepadAxis(GamepadAxis.LeftX, 0.1f); host.Step(); break;
            case "first pointer reading": break;
        }
        Assert.Equal(expected, s.LastDevice);
    }

    [Fact]
    public void The_mouse_takes_over_again_when_it_moves_or_clicks_but_not_when_it_stays_still()
    {
        using var host = new TestHost();
        host.LoadFixture(_ => { });
        host.PointerMove(new Vector2(300, 300));
        host.Step();
        host.TapKey(Key.W);
        // Ten frames with a resting pointer must not take the device back from the keyboard.
        host.Step(10);
        Assert.Equal(InputDevice.Keyboard, host.Input.LastDevice);

        host.PointerMove(new Vector2(301, 300)); // a one-pixel jitter is not a move
        host.Step();
        Assert.Equal(InputDevice.Keyboard, host.Input.LastDevice);
        host.PointerMove(new Vector2(340, 310));
        host.Step();
        Assert.Equal(InputDevice.Pointer, host.Input.LastDevice);

        host.TapKey(Key.W);
        // The pointer is already at this spot, so it is the click alone that takes over.
        host.Click(new Vector2(340, 310));
        Assert.Equal(InputDevice.Pointer, host.Input.LastDevice);
    }

    /// <summary>
    /// The zone is 0.15 wide and the rest is stretched: (0.575 - 0.15) / 0.85 = 0.5, with the sign
    /// kept. Values past 1 are clamped and NaN counts as rest.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.1f, 0f)]
    [InlineData(-0.15f, 0f)]
    [InlineData(0.575f, 0.5f)]
    [InlineData(-0.575f, -0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(1.2f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void The_dead_zone_is_cut_out_and_the_rest_stretched_to_the_full_range(float raw, float expected)
        => Assert.Equal(expected, PlatformInput.WithoutDeadZone(raw), 3);
}
