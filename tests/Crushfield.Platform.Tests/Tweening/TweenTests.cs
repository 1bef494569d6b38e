/*
 * Runs tweens against a simulated host and checks the numbers they write. Each test starts one or
 * more tweens whose setters store into locals, steps the host by a count of 0.02 s frames, and
 * compares the stored value with the one worked out for that moment. Frames are the only clock, so
 * 25 steps are half a second and a changed frame length would invalidate the step counts. The
 * cases go from single eases and loops through sequences, targets and pausing to rotations and
 * failing setters.
 */
using System.Numerics;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Mathematics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Timing;
using Crushfield.Platform.Tweening;

namespace Crushfield.Platform.Tests.Tweening;

public sealed class TweenTests : IDisposable
{
    // 50 frames a second: 0.02 s steps add up exactly enough for the checks below.
    private readonly TestHost _host = new(frameSeconds: 0.02f);
    /// <summary>
    /// xUnit builds a new instance for each case, so every case gets its own host; the empty
    /// fixture gives it a scene before any tween starts.
    /// </summary>
    public TweenTests() => _host.LoadFixture(_ => { });
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The midpoints follow from the curves: OutQuad gives 1 - 0.5² = 0.75 and OutSine gives
    /// sin(45°) = 0.7071. OutBack is above 1 at half time because it overshoots. The ends are
    /// compared exactly, the middle to 5 decimals.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.OutSine, 0.70710677f)]
    [InlineData(Ease.OutBack, 1.0876975f)]
    [InlineData(Ease.InOutFlash, 0.5f)]
    public void Eases_start_at_0_end_at_1_and_pass_their_midpoint(Ease ease, float mid)
    {
        Assert.Equal(0f, Eases.Evaluate(ease, 0f));
        Assert.Equal(1f, Eases.Evaluate(ease, 1f));
        Assert.Equal(mid, Eases.Evaluate(ease, 0.5f), 5);
    }

    /// <summary>
    /// Each half swing lasts a fifth of the time. The odd number of them is what lets the last one
    /// finish at the end value instead of back at the start.
    /// </summary>
    [Fact]
    public void Flash_with_three_flashes_swings_back_before_settling()
    {
        // 5 half swings: at 0.2 of the time it is at the end, at 0.4 back at the start.
        Assert.Equal(1f, Eases.Evaluate(Ease.InOutFlash, 0.2f, 3), 4);
        Assert.Equal(0f, Eases.Evaluate(Ease.InOutFlash, 0.4f, 3), 4);
    }

    [Fact]
    public void Default_ease_is_out_quad_and_the_start_is_read_when_the_tween_begins()
    {
        float x = 0;
        var t = Tween.To(() => x, v => x = v, 10f, 1f).SetDelay(0.5f);
        x = 2; // changed before the delay ends: the tween starts from here
        // 25 steps use up exactly the 0.5 s delay, so the tween stands at its own time 0 and x
        // still holds the value it had.
        _host.Step(25);
        Assert.Equal(2f, x);
        _host.Step(25);
        // Half of the 1 s duration has passed. The distance is 10 - 2 = 8 and OutQuad is at 0.75
        // there, so x is 8; a start read at creation would give 7.5.
        Assert.Equal(2f + 8f * 0.75f, x, 3);
        _host.Step(25);
        // Compared without a tolerance: the last write must be the end value itself. The handle
        // can still be asked about its state after the tween has ended.
        Assert.Equal(10f, x);
        Assert.False(t.IsActive);
        Assert.True(t.IsComplete);
    }

    [Fact]
    public void Yoyo_plays_odd_cycles_backwards_and_incremental_keeps_adding()
    {
        float yoyo = 0, inc = 0;
        int steps = 0;
        Tween.Value(0, 1, 1f, v => yoyo = v).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).OnStepComplete(() => steps++);
        Tween.Value(0, 1, 1f, v => inc = v).SetEase(Ease.Linear).SetLoops(3, LoopType.Incremental);
        _host.Step(75); // 1.5 s
        // Both are half way through their second cycle: the yoyo runs from 1 down to 0, while the
        // incremental one has 1 from the first cycle plus 0.5.
        Assert.Equal(0.5f, yoyo, 3);
        Assert.Equal(1.5f, inc, 3);
        Assert.Equal(1, steps);
        // Now at 3.5 s, past the 2 s of the yoyo and the 3 s of the incremental tween. The yoyo
        // rests at 0 because its last cycle ran backwards, and the step callback has also run for
        // that last cycle.
        _host.Step(100);
        Assert.Equal(0f, yoyo, 3);
        Assert.Equal(3f, inc, 3);
        Assert.Equal(2, steps);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void Endless_loops_never_complete_until_killed()
    {
        float x = 0;
        bool completed = false;
        var t = Tween.Value(0, 1, 0.1f, v => x = v).SetLoops(-1).OnComplete(() => completed = true);
        // 500 steps are 10 s, or 100 cycles of 0.1 s; the check for at least 99 leaves room for
        // rounding at the last cycle's edge.
        _host.Step(500);
        Assert.True(t.IsActive);
        Assert.True(t.CompletedLoops >= 99);
        // Completing by force works on an endless tween too: it writes the end value and runs
        // OnComplete, which the loops alone never reach.
        t.Kill(complete: true);
        Assert.True(completed);
        Assert.Equal(1f, x);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Kill_without_completing_leaves_the_value_and_skips_the_completion()
    {
        float x = 0;
        bool completed = false, killed = false;
        var t = Tween.Value(0, 1, 1f, v => x = v).OnComplete(() => completed = true).OnKill(() => killed = true);
        _host.Step(10);
        // The value is kept from just before the kill, so the later comparison shows that neither
        // the kill itself nor the steps after it wrote to x.
        float seen = x;
        t.Kill();
        _host.Step(10);
        Assert.Equal(seen, x);
        Assert.False(completed);
        Assert.True(killed);
    }

    /// <summary>
    /// The joined tween starts together with the one appended before it and is shorter, so it adds
    /// nothing to the length: 0.5 + 0.5 + 0.5 = 1.5 s. It also finishes first, which is why "b"
    /// comes before "a" in the log.
    /// </summary>
    [Fact]
    public void Sequence_runs_appended_joined_intervals_and_callbacks_in_order()
    {
        var log = new List<string>();
        float a = 0, b = 0, c = 0;
        var seq = Tween.Sequence()
            .Append(Tween.Value(0, 1, 0.5f, v => a = v).SetEase(Ease.Linear).OnComplete(() => log.Add("a")))
            .Join(Tween.Value(0, 1, 0.25f, v => b = v).OnComplete(() => log.Add("b")))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add("call"))
            .Append(Tween.Value(5, 7, 0.5f, v => c = v).OnComplete(() => log.Add("c")))
            .OnComplete(() => log.Add("done"));
        Assert.Equal(1.5f, seq.Duration, 4);

        _host.Step(10); // 0.2 s: a and b run together
        // 0.2 s of a 0.5 s linear tween is 0.4.
        Assert.Equal(0.4f, a, 3);
        Assert.True(b > 0);
        Assert.Equal(0f, c); // not reached: untouched
        _host.Step(40); // 1.0 s: the interval is over
        Assert.Equal(new[] { "b", "a", "call" }, log);
        // At 1.0 s the third tween is just beginning and has already written its start value, 5,
        // over the untouched 0.
        Assert.Equal(5f, c);
        _host.Step(30);
        Assert.Equal(7f, c);
        // The steps reach 1.6 s, past the end. The sequence's own completion comes after that of
        // its last tween.
        Assert.Equal(new[] { "b", "a", "call", "c", "done" }, log);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Restarting_sequence_rewinds_its_tweens_and_fires_callbacks_each_cycle()
    {
        float x = 0;
        int calls = 0;
        Tween.Sequence()
            .Append(Tween.Value(0, 1, 0.5f, v => x = v).SetEase(Ease.Linear))
            .Append(Tween.Value(1, 3, 0.5f, v => x = v).SetEase(Ease.Linear))
            .AppendCallback(() => calls++)
            .SetLoops(2);
        _host.Step(60); // 1.2 s: second cycle, first tween at 0.2 / 0.5
        Assert.Equal(1, calls);
        // Both tweens write the same x, so 0.4 also shows that the second one no longer writes
        // once the sequence has gone back to its start.
        Assert.Equal(0.4f, x, 3);
        // 110 steps are 2.2 s, past both 1 s cycles; the callback at the end of each cycle has
        // run, and x keeps the second tween's end value.
        _host.Step(50);
        Assert.Equal(2, calls);
        Assert.Equal(3f, x, 3);
    }

    [Fact]
    public void Tween_dies_with_its_destroyed_target()
    {
        SceneObject obj = null!;
        _host.LoadFixture(_ => obj = new SceneObject("mover"));
        var move = Tween.Move(obj.Transform, new Vector3(10, 0, 0), 1f);
        float fill = 0;
        // Fill is given just a setter, so SetTarget ties it to the object, while Move has the
        // transform to go by.
        var other = Tween.Fill(v => fill = v, 1f, 1f).SetTarget(obj);
        _host.Step(10);
        SceneObject.Destroy(obj);
        // The checks come one step after Destroy, which gives the host a frame to carry out the
        // destruction and drop the tweens.
        _host.Step();
        Assert.False(move.IsActive);
        Assert.False(other.IsActive);
        Assert.Equal(0, Tween.ActiveCount);
    }

    private sealed class Fader : Behaviour
    {
        public float Alpha;
        /// <summary>
        /// No SetTarget is called, yet the test expects the component as Target. The lambda
        /// captures only this, so the delegate's own target is the component; capturing a local as
        /// well would put a closure object there instead.
        /// </summary>
        public Tweener Fade() => Tween.Value(0, 1, 1f, v => Alpha = v);
    }

    [Fact]
    public void A_tween_set_by_a_components_own_code_dies_with_that_component()
    {
        Fader f = null!;
        _host.LoadFixture(_ => f = new SceneObject("fader").AddComponent<Fader>());
        var t = f.Fade();
        Assert.Same(f, t.Target);
        _host.Step(5);
        // Destroys just the component; its scene object stays, so the tween's life is shown to
        // hang on the component.
        Component.Destroy(f);
        _host.Step(2);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Yoyo_sequence_plays_back_and_kill_by_target_stops_only_that_targets_tweens()
    {
        float x = 0;
        var seq = Tween.Sequence()
            .Append(Tween.Value(0, 1, 0.5f, v => x = v).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .SetLoops(2, LoopType.Yoyo);
        _host.Step(60); // 1.2 s: 0.2 s into the backward pass, still in the interval
        Assert.Equal(1f, x, 3);
        _host.Step(20); // 1.6 s: 0.1 s into the tween going back
        // The backward pass began at 1.0 s and spends its first 0.5 s in the interval. That leaves
        // 0.1 s in the tween: 1 - 0.1 / 0.5 = 0.8.
        Assert.Equal(0.8f, x, 3);
        _host.Step(30);
        Assert.Equal(0f, x, 3);
        Assert.False(seq.IsActive);

        var owner = new object();
        float a = 0, b = 0;
        Tween.Value(0, 1, 1f, v => a = v).SetTarget(owner);
        var other = Tween.Value(0, 1, 1f, v => b = v);
        // Kill by target returns how many tweens it stopped. Any object can serve as the target,
        // and the tween without this owner keeps running.
        Assert.Equal(1, Tween.Kill(owner));
        Assert.True(other.IsActive);
    }

    [Fact]
    public void Paused_tween_holds_and_from_sets_the_start()
    {
        float x = 0;
        var t = Tween.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear).From(4f);
        // From writes the start value at once, before any step.
        Assert.Equal(4f, x);
        _host.Step(25);
        t.Pause();
        float held = x;
        _host.Step(25);
        Assert.Equal(held, x);
        // Half way from 4 to 10 is 7. The 25 paused steps add no time, so after Play another 25
        // are enough to finish.
        Assert.Equal(7f, held, 3);
        t.Play();
        _host.Step(25);
        Assert.Equal(10f, x);
    }

    [Fact]
    public void Unscaled_tween_runs_through_a_pause_and_scaled_one_waits()
    {
        float scaled = 0, unscaled = 0;
        Tween.Value(0, 1, 1f, v => scaled = v).SetEase(Ease.Linear);
        Tween.Value(0, 1, 1f, v => unscaled = v).SetEase(Ease.Linear).SetUpdate(unscaled: true);
        // With a time scale of 0 the scaled tween gets no time at all, while the unscaled one
        // advances by the full 0.02 s per step.
        Time.TimeScale = 0;
        _host.Step(25);
        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, unscaled, 3);
    }

    [Fact]
    public void Counter_groups_thousands_while_counting_and_ends_plain()
    {
        var texts = new List<string>();
        Tween.Counter(0, 12500, 1f, texts.Add);
        _host.Step(25);
        // Half of 12500 at half time means the counter runs evenly by default; the OutQuad default
        // of other tweens would show 9,375 here.
        Assert.Equal("6,250", texts[^1]);
        _host.Step(30);
        Assert.Equal("12500", texts[^1]);
        // The plain form may appear only as the last text, so the ungrouped end value must not be
        // written before the count is over.
        Assert.DoesNotContain(texts.Take(texts.Count - 1), s => s == "12500");
    }

    [Fact]
    public void Fill_stays_within_0_and_1_even_with_an_overshooting_ease()
    {
        var seen = new List<float>();
        // OutBack passes 1 on its way (about 1.088 at half time), so the range check on every
        // written value fails unless Fill clamps.
        Tween.Fill(seen.Add, 1f, 1f).SetEase(Ease.OutBack);
        _host.Step(60);
        Assert.All(seen, v => Assert.InRange(v, 0f, 1f));
        Assert.Equal(1f, seen[^1]);
    }

    [Fact]
    public void Rotations_take_the_short_way_or_add_whole_turns()
    {
        SceneObject a = null!, b = null!;
        _host.LoadFixture(_ => { a = new SceneObject("a"); b = new SceneObject("b"); });
        a.Transform.EulerAngles = new Vector3(0, 350, 0);
        Tween.Rotate(a.Transform, new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        var angles = new List<float>();
        // Whole turns end where they began, so the end pose cannot tell turning from standing
        // still. The angle is therefore recorded at each update; one above 170° proves a real
        // turn.
        Tween.RotateBy(b.Transform, new Vector3(360, 0, 0), 1f).SetEase(Ease.Linear).SetLoops(3, LoopType.Incremental)
            .OnUpdate(() => angles.Add(MathUtil.Angle(Quaternion.Identity, b.Transform.LocalRotation)));
        _host.Step(25);
        // From 350° to 10° the short way is 20°, so half way is 0°. WrapAngle makes a reading just
        // under 360° count as near 0.
        Assert.Equal(0f, MathUtil.WrapAngle(a.Transform.EulerAngles.Y), 2); // through 0, not back round 180
        _host.Step(150);
        Assert.Equal(10f, a.Transform.EulerAngles.Y, 2);
        Assert.True(MathUtil.Angle(Quaternion.Identity, b.Transform.LocalRotation) < 0.1f);
        Assert.Contains(angles, x => x > 170f); // it really turned, three times
    }

    [Fact]
    public void Euler_mode_turns_all_the_way_round()
    {
        SceneObject o = null!;
        _host.LoadFixture(_ => o = new SceneObject("spinner"));
        // A start of 0° and an end of 360° are the same orientation, so taking the short way would
        // not move at all. This mode has to pass through 180° at half time.
        Tween.RotateLocal(o.Transform, new Vector3(0, 0, 360), 1f, RotateMode.Beyond360).SetEase(Ease.Linear);
        _host.Step(25);
        Assert.Equal(180f, MathUtil.Angle(Quaternion.Identity, o.Transform.LocalRotation), 1);
        _host.Step(25);
        Assert.True(MathUtil.Angle(Quaternion.Identity, o.Transform.LocalRotation) < 0.1f);
    }

    [Fact]
    public void Tween_created_in_a_callback_starts_next_step_and_a_throwing_setter_only_kills_its_tween()
    {
        float second = -1;
        // The 0.1 s tween finishes on the fifth step and creates the next one from its callback.
        // The -1 in second shows that the new tween has written nothing in that same step.
        Tween.Value(0, 1, 0.1f, _ => { }).OnComplete(() => Tween.Value(0, 1, 1f, v => second = v).SetEase(Ease.Linear));
        var bad = Tween.Value(0, 1, 1f, _ => throw new InvalidOperationException("boom"));
        _host.Step(5);
        Assert.Equal(-1f, second);
        _host.Step();
        // One 0.02 s step of a 1 s linear tween. That it runs also shows the throwing setter did
        // not stop the others; its exception ends up in the log instead of leaving Step.
        Assert.Equal(0.02f, second, 4);
        Assert.False(bad.IsActive);
        Assert.True(_host.LogSink.Contains("boom"));
    }
}
