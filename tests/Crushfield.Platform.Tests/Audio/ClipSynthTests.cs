/*
 * Measures the samples of the clips in SoundBank: loudness, range, loop seams and repetition. Most
 * tests receive a clip's name and pass it to Get, which looks the clip up and waits until it is
 * ready, so Samples is read after that wait. Levels are compared in decibels where a ratio
 * matters, and Similarity supports the check that the music does not repeat itself.
 */
using Crushfield.Platform.Audio;

namespace Crushfield.Platform.Tests.Sound;

public sealed class ClipSynthTests
{
    /// <summary>
    /// Names listed here need a matching arm in Get, which throws for unknown ones.
    /// </summary>
    public static TheoryData<string> Clips => new()
    {
        "EngineIdle", "EngineLoad", "EngineHigh", "Hit", "Crash", "Coin", "Click", "BrakeSqueal", "CrowdRoar",
        "Thunder0", "Thunder4", "WinJingle", "LoseJingle", "RewardJingle", "MusicLoop",
    };

    private static async Task<AudioClip> Get(string name)
    {
        var clip = name switch
        {
            "EngineIdle" => SoundBank.EngineIdle,
            "EngineLoad" => SoundBank.EngineLoad,
            "EngineHigh" => SoundBank.EngineHigh,
            "Hit" => SoundBank.Hit,
            "Crash" => SoundBank.Crash,
            "Coin" => SoundBank.Coin,
            "Click" => SoundBank.Click,
            "BrakeSqueal" => SoundBank.BrakeSqueal,
            "CrowdRoar" => SoundBank.CrowdRoar,
            "Thunder0" => SoundBank.Thunder[0],
            "Thunder4" => SoundBank.Thunder[4],
            "WinJingle" => SoundBank.WinJingle,
            "LoseJingle" => SoundBank.LoseJingle,
            "RewardJingle" => SoundBank.RewardJingle,
            "MusicLoop" => SoundBank.MusicLoop,
            _ => throw new ArgumentException(name),
        };
        await clip.WhenReady;
        Assert.True(clip.IsReady, $"{name} was never made");
        return clip;
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public async Task Every_clip_is_audible_finite_and_in_range(string name)
    {
        var c = await Get(name);
        Assert.True(c.Length > 0.03f);
        Assert.All(c.Samples, s => Assert.True(float.IsFinite(s) && s >= -1 && s <= 1));
        // An RMS of 0.02 is about -34 dB relative to full scale.
        Assert.True(c.Rms() > 0.02f, $"{name} is nearly silent");
    }

    // A loop that jumps at its seam clicks every time round.
    [Theory]
    [InlineData("EngineIdle")]
    [InlineData("EngineLoad")]
    [InlineData("EngineHigh")]
    [InlineData("BrakeSqueal")]
    [InlineData("MusicLoop")]
    public async Task Loops_join_without_a_jump(string name)
    {
        var c = await Get(name);
        var s = c.Samples;
        int ch = c.Channels;
        var steps = new float[s.Length - ch];
        // Samples are interleaved, so the neighbour in the same channel lies ch places back.
        for (int i = ch; i < s.Length; i++) steps[i - ch] = MathF.Abs(s[i] - s[i - ch]);
        Array.Sort(steps);
        // The 99.9th percentile of the clip's own steps is the yardstick, so a few extreme steps
        // do not loosen it. The seam, from the last frame to the first, may not exceed it in any
        // channel.
        float typical = steps[(int)(steps.Length * 0.999)];
        for (int k = 0; k < ch; k++)
            Assert.True(MathF.Abs(s[k] - s[s.Length - ch + k]) <= typical, $"{name} jumps at the loop point");
    }

    [Fact]
    public async Task The_music_plays_a_minute_before_repeating_and_is_mastered_loud_without_clipping()
    {
        var music = await Get("MusicLoop");
        Assert.Equal(2, music.Channels);
        Assert.True(music.Length >= 60f, $"the loop repeats after {music.Length:0.0} s");
        Assert.InRange(20 * MathF.Log10(music.Rms()), 20 * MathF.Log10(MusicSynth.MasterRms) - 1, 20 * MathF.Log10(MusicSynth.MasterRms) + 1);
        Assert.True(music.Samples.Max(MathF.Abs) <= MusicSynth.Ceiling + 1e-4f);

        // Not a short loop written out several times: no 8 s stretch is a copy of another (a
        // repeated beat under new parts still correlates highly, a copy all but exactly).
        int span = 8 * music.SampleRate * 2;
        // Compares stretches that start at multiples of 8 s, each pair once. A remainder shorter
        // than 8 s is left out.
        for (int a = 0; a + span <= music.Samples.Length; a += span)
            for (int b = a + span; b + span <= music.Samples.Length; b += span)
                Assert.True(Similarity(music.Samples, a, b, span) < 0.995, $"the stretch at {b / 2 / music.SampleRate} s repeats the one at {a / 2 / music.SampleRate} s");
    }

    [Fact]
    public async Task The_engine_layers_are_equally_loud_so_their_crossfades_stay_even()
    {
        var rms = new[] { (await Get("EngineIdle")).Rms(), (await Get("EngineLoad")).Rms(), (await Get("EngineHigh")).Rms() };
        // 1.5 dB lets the loudest layer have about 1.19 times the RMS of the quietest.
        Assert.InRange(20 * MathF.Log10(rms.Max() / rms.Min()), 0, 1.5f);
    }

    [Fact]
    public void Thunder_variants_differ()
    {
        var t = SoundBank.Thunder;
        Assert.Equal(5, t.Count);
        Assert.Equal(5, t.Select(c => c.Frames).Distinct().Count());
    }

    // Normalised correlation of two stretches of the same buffer.
    private static double Similarity(float[] x, int a, int b, int length)
    {
        // Doubles keep the long sums precise. A copy scores 1 even at a different volume, because
        // the energies divide out, and the 1e-12 makes two silent stretches give 0 instead of NaN.
        double ab = 0, aa = 0, bb = 0;
        for (int i = 0; i < length; i++)
        {
            ab += x[a + i] * (double)x[b + i];
            aa += x[a + i] * (double)x[a + i];
            bb += x[b + i] * (double)x[b + i];
        }
        return ab / Math.Sqrt(aa * bb + 1e-12);
    }
}
