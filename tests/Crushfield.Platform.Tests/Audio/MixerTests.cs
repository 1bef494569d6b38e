/*
 * Checks what the mixer puts out for sources playing in a TestHost scene. Source loads a scene
 * with one source, MixOne pulls a block of interleaved stereo from AudioSystem.Current and returns
 * one sample, and tests about time step the host instead. Clips hold one constant value, so an
 * expected sample is that value times the levels on its way out. AudioListenerSettings.Volume is
 * static and outlives a host, so it is put back to 1 before and after each test.
 */
using Crushfield.Platform.Audio;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;

namespace Crushfield.Platform.Tests.Sound;

public sealed class MixerTests : IDisposable
{
    private readonly TestHost _host = new();
    public MixerTests() => AudioListenerSettings.Volume = 1;
    public void Dispose() { AudioListenerSettings.Volume = 1; _host.Dispose(); }

    /// <summary>
    /// A constant clip gives the same sample wherever the block falls in it and at whatever pitch,
    /// so tests need not track the position.
    /// </summary>
    private static AudioClip Dc(float value, float seconds = 1f, int rate = AudioSystem.OutputRate)
        => new("dc", Enumerable.Repeat(value, (int)(seconds * rate)).ToArray(), rate);

    /// <summary>
    /// The group comes as a function because the mixer is looked up inside the load, where the
    /// source is built. LoadFixture has to run its callback before it returns, or the result would
    /// still be null. The source plays without a call to Play.
    /// </summary>
    private AudioSource Source(AudioClip clip, Func<AudioMixer, AudioMixerGroup>? group = null, bool loop = false)
    {
        AudioSource s = null!;
        _host.LoadFixture(_ =>
        {
            var mixer = AudioSystem.Current.Mixer;
            s = new SceneObject("src").AddComponent(new AudioSource { Clip = clip, Loop = loop, OutputAudioMixerGroup = group?.Invoke(mixer) });
        });
        return s;
    }

    private static float MixOne(int frames = 256)
    {
        var buf = new float[frames * 2];
        AudioSystem.Current.Mix(buf);
        // The left sample of the last frame. Level changes are ramped, so the first frames of a
        // block may still be on their way to the new level.
        return buf[^2];
    }

    /// <summary>
    /// The gain is 10^(dB/20), so -6.0206 gives 0.5 and the 0.5 clip comes out at 0.25. NaN and
    /// negative infinity must give silence, not a NaN sample.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-80f, 0f)]
    [InlineData(float.NegativeInfinity, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Music_level_in_decibels_scales_music_linearly(float db, float gain)
    {
        var src = Source(Dc(0.5f), m => m.Music, loop: true);
        Assert.True(AudioSystem.Current.Mixer.SetFloat("MusicVolume", db));
        Assert.Equal(0.5f * gain, MixOne(), 4);
        // A muted source keeps its place and goes on playing.
        Assert.True(src.IsPlaying);
    }

    [Fact]
    public void Levels_multiply_down_the_group_tree_and_unknown_names_are_refused()
    {
        Source(Dc(0.8f), m => m.Sound, loop: true);
        var mixer = AudioSystem.Current.Mixer;
        // "SoundVolume" and "Sound" are separate levels on the same path: 0.8 * 0.5 * 0.5 = 0.2.
        mixer.SetFloat("SoundVolume", -6.0206f);
        mixer.SetFloat("Sound", -6.0206f);
        Assert.Equal(0.2f, MixOne(), 3);
        mixer.SetFloat("Master", -80);
        // The comparison is exact: -80 dB taken literally would leave 0.2 * 0.0001, so the mixer
        // must treat it as zero.
        Assert.Equal(0f, MixOne());
        // Other groups' levels do not touch it.
        mixer.SetFloat("Master", 0);
        mixer.SetFloat("MusicVolume", -80);
        mixer.SetFloat("SFXVolume", -80);
        Assert.Equal(0.2f, MixOne(), 3);

        Assert.False(mixer.SetFloat("Nope", 0));
        Assert.False(mixer.GetFloat("Nope", out _));
        Assert.True(mixer.GetFloat("Sound", out var db));
        Assert.Equal(-6.0206f, db, 3);
    }

    [Fact]
    public void Listener_volume_scales_everything_and_the_output_is_clamped()
    {
        Source(Dc(0.5f), loop: true);
        AudioListenerSettings.Volume = 0.5f;
        Assert.Equal(0.25f, MixOne(), 4);
        AudioListenerSettings.Volume = 1;
        _host.LoadFixture(_ =>
        {
            for (int i = 0; i < 4; i++) new SceneObject("loud").AddComponent(new AudioSource { Clip = Dc(0.9f), Loop = true });
        });
        // The sum is 0.5 + 4 * 0.9 = 4.1, clamped to 1. LastPeak is taken before the clamp, so it
        // still shows the overload.
        Assert.Equal(1f, MixOne());
        Assert.True(AudioSystem.Current.LastPeak > 3f);
    }

    [Fact]
    public void A_clip_ends_on_its_own_and_pitch_changes_its_length()
    {
        var src = Source(Dc(0.5f, seconds: 1f));
        // At pitch 2 the one-second clip lasts 0.5 s, which lies between the checks at 0.45 s and
        // 0.55 s.
        src.Pitch = 2;
        _host.StepSeconds(0.45f);
        Assert.True(src.IsPlaying);
        _host.StepSeconds(0.1f);
        Assert.False(src.IsPlaying);

        src.Loop = true;
        src.Pitch = 1;
        src.Play();
        _host.StepSeconds(3f);
        Assert.True(src.IsPlaying);
    }

    [Fact]
    public void One_shots_overlap_the_main_clip_and_survive_stop()
    {
        var src = Source(Dc(0.25f), loop: true);
        // Each one-shot adds 0.5 * 0.5 = 0.25, so the mix is 0.25 + 0.25 + 0.25 = 0.75, and 0.5
        // once the main clip is stopped.
        src.PlayOneShot(Dc(0.5f, 0.5f), 0.5f);
        src.PlayOneShot(Dc(0.5f, 0.5f), 0.5f);
        Assert.Equal(0.75f, MixOne(), 4);
        src.Stop();
        Assert.Equal(0.5f, MixOne(), 4);
        Assert.Equal(2, src.OneShotCount);
        _host.StepSeconds(0.6f);
        Assert.Equal(0, src.OneShotCount);
    }

    [Fact]
    public void Play_on_awake_plays_on_each_activation_and_deactivation_stops()
    {
        AudioSource src = null!;
        _host.LoadFixture(_ =>
        {
            var o = new SceneObject("thunder");
            // Switched off before the source is added, so that adding it does not start it yet.
            o.SetActive(false);
            src = o.AddComponent(new AudioSource { Clip = Dc(0.5f, 2f) });
        });
        Assert.False(src.IsPlaying);
        src.SceneObject.SetActive(true);
        Assert.True(src.IsPlaying);
        _host.StepSeconds(0.5f);
        src.SceneObject.SetActive(false);
        Assert.False(src.IsPlaying);
        src.SceneObject.SetActive(true);
        Assert.True(src.IsPlaying);
        // Activation starts the clip over instead of going on from 0.5 s.
        Assert.Equal(0, src.Time, 3);
    }

    [Fact]
    public void Pause_holds_the_position()
    {
        var src = Source(Dc(0.5f, 2f));
        _host.StepSeconds(0.5f);
        src.Pause();
        float at = src.Time;
        _host.StepSeconds(1f);
        Assert.Equal(at, src.Time, 3);
        Assert.Equal(0f, MixOne());
        src.UnPause();
        Assert.Equal(0.5f, MixOne(), 4);
    }

    /// <summary>
    /// The formula is 20 * log10(linear), with a floor of -80 that also catches zero, whose
    /// logarithm is negative infinity.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0.05f, -26.0206f)]
    [InlineData(0.0001f, -80f)]
    [InlineData(0f, -80f)]
    public void Linear_factors_convert_to_decibels(float linear, float db)
    {
        Assert.Equal(db, AudioMixer.ToDecibels(linear), 3);
    }

    [Fact]
    public void A_3D_source_pans_toward_its_side_and_fades_out_with_distance()
    {
        AudioSource src = null!;
        _host.LoadFixture(_ =>
        {
            new SceneObject("Ears").AddComponent<AudioListener>();
            var o = new SceneObject("Engine");
            o.Transform.Position = new System.Numerics.Vector3(5, 0, 0);
            src = o.AddComponent(new AudioSource { Clip = Dc(0.5f), Loop = true, SpatialBlend = 1, MinDistance = 1, MaxDistance = 21 });
        });
        var buf = new float[512];
        AudioSystem.Current.Mix(buf);
        float left = buf[^2], right = buf[^1];
        Assert.True(right > left * 2, $"right {right} should be louder than left {left}");
        // The fade is linear: (21 - 5) / (21 - 1) = 0.8, so the right side gets 0.5 * 0.8 = 0.4.
        Assert.Equal(0.5f * 0.8f, right, 3); // 4 m into a 20 m fade

        // 30 units away is past MaxDistance, so the source is silent but keeps playing and can be
        // heard again when it comes closer.
        src.Transform.Position = new System.Numerics.Vector3(0, 0, -30);
        AudioSystem.Current.Mix(buf);
        Assert.Equal(0f, buf[^1]);
        Assert.True(src.IsPlaying);
    }
}
