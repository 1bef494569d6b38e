/*
 * Tests how sound state passes between the game thread and the thread that mixes: the queue that
 * carries batches, the limited set of voices, clips filled by a worker and the link to a device.
 * With no device attached, tests pull blocks with AudioSystem.Mix and the host's steps also move
 * the mixer on. After AttachDevice only link.Render mixes, and a source's changes reach it with
 * the next frame, until the link is disposed. The static listener volume is reset around each
 * test.
 */
using Crushfield.Platform.Audio;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;

namespace Crushfield.Platform.Tests.Sound;

/// <summary>The mixer's own side: batches from the game thread, voices, fades, and the device's thread.</summary>
public sealed class MixerThreadTests : IDisposable
{
    private readonly TestHost _host = new();
    public MixerThreadTests() => AudioListenerSettings.Volume = 1;
    public void Dispose() { AudioListenerSettings.Volume = 1; _host.Dispose(); }

    /// <summary>
    /// With a constant clip, a jump between neighbouring samples can only come from the mixer.
    /// </summary>
    private static AudioClip Dc(float value, float seconds = 1f)
        => new("dc", Enumerable.Repeat(value, (int)(seconds * AudioSystem.OutputRate)).ToArray(), AudioSystem.OutputRate);

    /// <summary>
    /// Loops by default, so the level holds however many blocks a test pulls.
    /// </summary>
    private AudioSource Source(AudioClip clip, bool loop = true)
    {
        AudioSource s = null!;
        _host.LoadFixture(_ => s = new SceneObject("src").AddComponent(new AudioSource { Clip = clip, Loop = loop }));
        return s;
    }

    [Fact]
    public void A_committed_batch_reaches_the_other_thread_whole_and_in_order()
    {
        // Batches of one to 40 items, each item carrying its batch number; the reader checks it
        // never sees a batch cut short while the writer is still filling it.
        var queue = new SpscQueue<VoiceEnded>(256);
        const int batches = 20_000;
        // Written by the reader and polled by the writer, so a failure ends both loops.
        string? fault = null;
        var reader = new Thread(() =>
        {
            int batch = 0, seen = 0;
            while (batch < batches && fault is null)
            {
                while (queue.TryDequeue(out var item))
                {
                    // Each item carries its batch number in Generation and the size of its batch
                    // in Voice, so the reader can tell from the items alone when a batch is
                    // complete.
                    if (item.Generation != batch) { fault = $"item of batch {item.Generation} while batch {batch} was open"; return; }
                    if (++seen == item.Voice) { batch++; seen = 0; }
                }
                // The queue ran dry with a batch still open, so part of it was visible before
                // Commit.
                if (seen != 0) { fault = $"batch {batch} arrived in part ({seen} items)"; return; }
            }
        });
        reader.Start();
        for (int b = 0; b < batches && fault is null; b++)
        {
            // Sizes run from 1 to 40 and start over: b = 39 gives 40, b = 40 gives 1. Room for the
            // whole batch is awaited before the first item goes in, because the reader cannot free
            // space by taking items that are not yet committed.
            int size = 1 + b % 40;
            while (queue.Free < size && fault is null && reader.IsAlive) Thread.Yield();
            if (fault is not null || !reader.IsAlive) break;
            for (int i = 0; i < size; i++) Assert.True(queue.TryEnqueue(new VoiceEnded(size, b)));
            queue.Commit();
        }
        // The time limit turns a hang into a failed test, and once Join has returned the reader's
        // last write to fault can be read.
        Assert.True(reader.Join(TimeSpan.FromSeconds(30)), "the reader never finished");
        Assert.Null(fault);
    }

    [Fact]
    public void A_stop_fades_out_in_a_few_milliseconds_instead_of_cutting_to_silence()
    {
        var src = Source(Dc(0.5f));
        var buf = new float[512 * 2];
        // Brings the voice to its full level first, so that the next block holds nothing but the
        // fade.
        AudioSystem.Current.Mix(buf);
        src.Stop();
        AudioSystem.Current.Mix(buf);
        Assert.Equal(0f, buf[^2]);
        float step = 0;
        // The largest jump between neighbouring left samples. The loop looks only inside the
        // second block, so the check on buf[0] is what catches a cut right at the border between
        // the two blocks.
        for (int f = 1; f < 512; f++) step = MathF.Max(step, MathF.Abs(buf[2 * f] - buf[2 * (f - 1)]));
        Assert.True(buf[0] > 0.45f, "the fade starts from where the sound was");
        // An even fade from 0.5 to 0 moves 0.5 / RampFrames per frame; the extra 1% leaves room
        // for float rounding.
        Assert.True(step <= 0.5f / VoiceMixer.RampFrames * 1.01f, $"a step of {step} is a click");
    }

    [Fact]
    public void Voices_come_back_however_sounds_end_and_running_out_drops_sounds_without_failing()
    {
        var src = Source(Dc(0.2f, 0.05f), loop: false);
        var audio = AudioSystem.Current;
        // Repeated so that voices lost in one round would be missing in the next.
        for (int round = 0; round < 3; round++)
        {
            // Far more one-shots than there are voices, a restart, a stop and an object switched off.
            for (int i = 0; i < 400; i++) src.PlayOneShot(Dc(0.1f, 0.05f), 0.5f);
            src.Play();
            src.Play();
            _host.Step();
            // 400 one-shots were asked for, yet the count stays within the pool: the ones without
            // a voice are dropped and nothing throws.
            Assert.InRange(audio.VoicesInUse, 1, VoiceMixer.DefaultVoices);
            // Switching off ends what is playing and switching on starts the clip again, so voices
            // are given back by both a stop and a natural end. 0.2 s outlasts the 0.05 s clips.
            src.SceneObject.SetActive(false);
            src.SceneObject.SetActive(true);
            _host.StepSeconds(0.2f);
            Assert.Equal(0, audio.VoicesInUse);
            Assert.Equal(0, src.OneShotCount);
        }
        src.Play();
        _host.Step();
        Assert.True(src.IsPlaying, "a new sound still finds a voice");
    }

    [Fact]
    public async Task A_clip_made_in_the_background_plays_silent_and_holds_its_start_until_it_is_made()
    {
        using var gate = new ManualResetEventSlim();
        // The worker blocks on the gate, so the clip is certain to be unfinished during the first
        // five mixes. The first sample differs from the rest to mark the start of the clip.
        var clip = AudioClip.MakeInBackground("slow", 4800, AudioSystem.OutputRate, 1, samples =>
        {
            gate.Wait();
            Array.Fill(samples, 0.5f);
            samples[0] = 0.25f;
        });
        var src = Source(clip);
        var buf = new float[256 * 2];
        // Five blocks are 1280 frames. Had the position moved on meanwhile, the first sample heard
        // later would be 0.5, not 0.25.
        for (int i = 0; i < 5; i++) AudioSystem.Current.Mix(buf);
        Assert.All(buf, s => Assert.Equal(0f, s));
        Assert.True(src.IsPlaying);

        gate.Set();
        await clip.WhenReady;
        AudioSystem.Current.Mix(buf);
        Assert.Equal(0.25f, buf[0]); // from its first frame, not from where it would have been
        Assert.Equal(0.5f, buf[^2]);
    }

    [Fact]
    public async Task A_clip_that_fails_to_be_made_stays_silent_and_says_so_in_the_log()
    {
        var sink = new Diagnostics.MemoryLogSink(); // the worker's line, so not the host's game-thread log
        // Added before the clip is made, since the worker may log at once. The log is shared by
        // the whole process, so the sink is removed even when the test fails.
        Diagnostics.Log.AddSink(sink);
        AudioClip clip;
        try
        {
            clip = AudioClip.MakeInBackground("broken", 4800, AudioSystem.OutputRate, 1, _ => throw new InvalidOperationException("no"));
            // WhenReady completes normally although the maker threw; IsReady is what tells a
            // failed clip from a finished one. The log line must be written by the time it
            // completes.
            await clip.WhenReady;
        }
        finally { Diagnostics.Log.RemoveSink(sink); }
        var src = Source(clip);
        var buf = new float[256 * 2];
        AudioSystem.Current.Mix(buf);
        Assert.False(clip.IsReady);
        Assert.All(buf, s => Assert.Equal(0f, s));
        Assert.True(sink.Contains("'broken' could not be made"));
    }

    [Fact]
    public void With_a_device_its_thread_mixes_and_the_frame_only_sends_changes()
    {
        var src = Source(Dc(0.5f));
        var audio = AudioSystem.Current;
        // From here the link owns the mixing: steps leave FramesMixed alone and Mix gives silence.
        var link = audio.AttachDevice();
        var buf = new float[256 * 2];
        long before = audio.FramesMixed;
        _host.StepSeconds(0.5f);
        Assert.Equal(before, audio.FramesMixed); // the frame left the mixer alone
        audio.Mix(buf);
        Assert.All(buf, s => Assert.Equal(0f, s)); // and so do tests while a device has it

        var rendered = new float[256 * 2];
        var device = new Thread(() => { for (int i = 0; i < 20; i++) link.Render(rendered); });
        device.Start();
        // Waits for the device thread to end before its buffer is read here. Its 20 renders of 256
        // frames add 5120 to FramesMixed.
        device.Join();
        Assert.Equal(0.5f, rendered[^2]);
        Assert.Equal(before + 20 * 256, audio.FramesMixed);

        // Setting the volume does not reach the device by itself; the step sends it, and the next
        // render gives 0.5 * 0.5 = 0.25.
        src.Volume = 0.5f;
        _host.Step(); // the change goes out with the frame
        link.Render(rendered);
        Assert.Equal(0.25f, rendered[^2], 4);

        link.Dispose();
        _host.StepSeconds(0.1f);
        Assert.True(audio.FramesMixed > before + 20 * 256, "without the device the frame moves the mixer again");
    }

    [Fact]
    public void Mixing_a_busy_scene_allocates_nothing_once_running()
    {
        _host.LoadFixture(_ =>
        {
            // Pitches from 0.5 to 2.8 and a spatial blend of 0 or 1 in turn, so flat and
            // positioned sources are both mixed at many speeds.
            for (int i = 0; i < 24; i++)
                new SceneObject("loop" + i).AddComponent(new AudioSource { Clip = Dc(0.01f), Loop = true, Pitch = 0.5f + i * 0.1f, SpatialBlend = i % 2 });
        });
        var link = AudioSystem.Current.AttachDevice();
        var buf = new float[512 * 2];
        for (int i = 0; i < 10; i++) link.Render(buf); // warm
        // A mix that allocates does so every time round; the runtime's own one-off work (on a
        // busy machine it may land in any stretch) does not, so one clean stretch in a few settles it.
        long least = long.MaxValue;
        for (int attempt = 0; attempt < 5 && least > 0; attempt++)
        {
            // The counter covers the calling thread only, so Render is called right here and not
            // on a device thread.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 200; i++) link.Render(buf);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
        link.Dispose();
    }

    [Fact]
    public void A_level_fixed_like_the_command_line_does_outlasts_the_game_setting_it()
    {
        var mixer = AudioSystem.Current.Mixer;
        // Override pins the level. SetFloat still returns true afterwards, because its result
        // tells whether the name is known, not whether the level changed.
        Assert.True(mixer.Override("MusicVolume", 0f));
        Assert.True(mixer.SetFloat("MusicVolume", -26f)); // known, so accepted ...
        Assert.True(mixer.GetFloat("MusicVolume", out float db));
        Assert.Equal(0f, db); // ... and left as fixed
        Assert.True(mixer.SetFloat("SoundVolume", -6f));
        Assert.True(mixer.GetFloat("SoundVolume", out db));
        Assert.Equal(-6f, db); // other levels stay the game's
        Assert.False(mixer.Override("Nope", 0));
    }
}
