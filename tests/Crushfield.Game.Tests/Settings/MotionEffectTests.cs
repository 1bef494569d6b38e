/*
 * Tests small timed effects: typed text, swapping materials, bobbing, pop-ups that hide themselves
 * and particle phases. Objects are built with their components, activated, and then moved through
 * simulated time with StepSeconds, with checks just before and just after a change is due. Several
 * tests also switch an object off and on again, because these effects must start over on
 * activation and not continue an old countdown.
 */
using System.Numerics;
using Crushfield.Game.Settings;
using Crushfield.Platform.Audio;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.Storage;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Tests.Settings;

public sealed class MotionEffectTests : IDisposable
{
    // Frames of 1/64 s add up exactly, so waits end on the frame they are due.
    private readonly TestHost _host = new(frameSeconds: 1f / 64f);

    public MotionEffectTests() => _host.LoadFixture(_ => { });
    public void Dispose() => _host.Dispose();

    [Fact]
    public void Typewriter_shows_the_current_levels_statement_with_the_play_button_at_the_last_character()
    {
        // Level numbers index the statements from zero, so 1 selects the second text,
        // "0123456789".
        Prefs.SetInt("CurrentLevelDemolition", 1);
        var canvas = UiBuilder.Canvas("Canvas");
        // Kept inactive while it is assembled, since the typing starts as soon as the object is
        // activated.
        var node = canvas.Child("Objective").Active(false);
        var text = node.Text("Body", "").TextComponent!;
        var play = new SceneObject("Play", node);
        play.SetActive(false);
        var source = node.Object.AddComponent(new AudioSource { PlayOnAwake = false });
        node.Object.AddComponent(new TextAnimation
        {
            textComponent = text, typingSpeed = 0.0625f, typingSound = ClipSynth.Click(),
            bodyTextStatment = ["first", "0123456789"], isPlayButtonActive = true, playButton = play,
        });

        node.Object.SetActive(true);
        // The first character appears on activation, before any frame or wait.
        Assert.Equal("0", text.Value);
        Assert.True(source.IsPlaying);
        // One wait is 0.0625 s, or 4 frames, so 0.5 s is 8 waits: with the first character that
        // makes 9 of 10, and the play button must still be hidden.
        _host.StepSeconds(0.5f); // 8 waits
        Assert.Equal("012345678", text.Value);
        Assert.False(play.ActiveSelf);
        _host.StepSeconds(0.0625f); // the tenth character after 9 waits
        Assert.Equal("0123456789", text.Value);
        Assert.True(play.ActiveSelf);
        Assert.False(source.IsPlaying);

        node.Object.SetActive(false);
        // Switching off clears the text, so an interrupted statement isn't left on screen when the
        // object returns.
        Assert.Equal("", text.Value);
        node.Object.SetActive(true);
        Assert.Equal("0", text.Value); // typed afresh
    }

    [Fact]
    public void Material_swap_alternates_every_scroll_interval_starting_with_the_first()
    {
        var m1 = new Material("one");
        var m2 = new Material("two");
        var target = new SceneObject("Sign").AddComponent<MeshRenderer>();
        var obj = new SceneObject("Scroller");
        obj.AddComponent<MeshRenderer>().Material = new Material("belt");
        // The same scrollSpeed serves as the swap interval, here 0.5 s, and as the speed at which
        // the belt's own texture moves.
        var scroller = obj.AddComponent(new TextureScroller { scrollSpeed = 0.5f, isScrolling = true, isMaterialRepalce = true, material1 = m1, material2 = m2, renderer = target });
        _host.Step();
        Assert.Same(m1, target.Material);
        _host.StepSeconds(0.5f);
        Assert.Same(m2, target.Material);
        _host.StepSeconds(0.5f);
        Assert.Same(m1, target.Material);
        // After about a second at 0.5 the offset is near 0.5; the looser bound leaves room for
        // frame rounding. Only x may move.
        Assert.True(scroller.rend!.Material!.MainTextureOffset.X > 0.4f);
        Assert.Equal(0, scroller.rend.Material.MainTextureOffset.Y);
    }

    [Fact]
    public void Bobbing_takes_a_second_per_leg_and_turns_a_degree_per_frame()
    {
        var obj = new SceneObject("Coin");
        // The start height of 2 is the bottom of the movement: 2.5 after half a second, 3 after
        // one, back to 2 after two. The x of 3 must not drift.
        obj.Transform.Position = new Vector3(3, 2, 0);
        obj.AddComponent<UpDownAnimation>();
        _host.Step();
        _host.StepSeconds(0.5f);
        Assert.Equal(2.5f, obj.Transform.Position.Y, 1);
        _host.StepSeconds(0.5f);
        Assert.Equal(3f, obj.Transform.Position.Y, 1);
        _host.StepSeconds(1f);
        Assert.Equal(2f, obj.Transform.Position.Y, 1);
        Assert.Equal(3f, obj.Transform.Position.X, 3);

        float before = obj.Transform.EulerAngles.Y;
        _host.Step(10);
        // Ten frames make ten degrees. The difference is wrapped because the angle may pass from
        // 360 to 0 between the two readings.
        Assert.Equal(10f, Crushfield.Platform.Mathematics.MathUtil.WrapAngle(obj.Transform.EulerAngles.Y - before), 2);
    }

    [Theory]
    [InlineData(true, true, true)]   // hiding wins
    [InlineData(true, false, true)]
    [InlineData(false, true, false)]
    public void Auto_hide_hides_or_destroys_after_its_duration(bool hide, bool destroy, bool stillAlive)
    {
        var obj = new SceneObject("PopUp");
        obj.AddComponent(new AutoHide { Hide = hide, destroy = destroy, duration = 1f });
        // Just short of the 1 s duration; the next 0.2 s carries it to 1.1 s, past the limit.
        _host.StepSeconds(0.9f);
        Assert.True(obj.ActiveSelf && obj.IsAlive);
        _host.StepSeconds(0.2f);
        Assert.Equal(stillAlive, obj.IsAlive);
        // Hiding leaves the object alive but inactive. A destroyed one is not asked for its active
        // state.
        if (stillAlive) Assert.False(obj.ActiveSelf);
    }

    [Fact]
    public void Reactivating_a_hidden_pop_up_starts_a_new_countdown()
    {
        var obj = new SceneObject("PopUp");
        obj.AddComponent(new AutoHide { Hide = true, duration = 1f });
        _host.StepSeconds(1.1f);
        obj.SetActive(true);
        // These 0.9 s count from the reactivation. Were the first countdown's 1.1 s still
        // included, the object would already be hidden.
        _host.StepSeconds(0.9f);
        Assert.True(obj.ActiveSelf);
        _host.StepSeconds(0.2f);
        Assert.False(obj.ActiveSelf);
    }

    [Fact]
    public void Particle_phases_run_in_order_and_restart_from_the_cast_on_reactivation()
    {
        var root = new SceneObject("Fx");
        root.SetActive(false);
        var cast = new SceneObject("Cast", root);
        var loop = new SceneObject("Loop", root);
        var end = new SceneObject("End", root);
        // The end effect is left switched on deliberately, so the first state check shows that
        // activation itself hides it.
        cast.SetActive(false); loop.SetActive(false);
        root.AddComponent(new ParticleHandler { castParticle = cast, castFXDuration = 1f, loopingParticle = loop, loopDuration = 2f, endParticle = end });
        (bool, bool, bool) State() => (cast.ActiveSelf, loop.ActiveSelf, end.ActiveSelf);

        root.SetActive(true);
        Assert.Equal((true, false, false), State());
        // Slightly past the cast's 1 s: the loop has started, and the cast stays visible beside
        // it.
        _host.StepSeconds(1.0625f);
        Assert.Equal((true, true, false), State());

        // Interrupts the sequence during the loop phase; activation must reset the phases as well
        // as the clock.
        root.SetActive(false);
        root.SetActive(true);
        _host.StepSeconds(1.9f); // restarted: the end comes 3 s after this activation, not the first
        Assert.Equal((true, true, false), State());
        // Now 3.1 s after the restart, past 1 s of cast plus 2 s of loop, so both are off and only
        // the end effect remains.
        _host.StepSeconds(1.2f);
        Assert.Equal((false, false, true), State());
    }
}
