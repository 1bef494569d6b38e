using Crushfield.Platform.Audio;

namespace Crushfield.Platform.Tests.Sound;

public sealed class ClipSynthTests
{
    public static TheoryData<string> Clips => new()
    {
        "EngineLoop", "Hit", "Crash", "Coin", "Click", "BrakeSqueal", "Thunder0", "Thunder4", "WinJingle", "LoseJingle", "RewardJingle", "MusicLoop",
    };

    private static AudioClip Get(string name) => name switch
    {
        "EngineLoop" => SoundBank.EngineLoop,
        "Hit" => SoundBank.Hit,
        "Crash" => SoundBank.Crash,
        "Coin" => SoundBank.Coin,
        "Click" => SoundBank.Click,
        "BrakeSqueal" => SoundBank.BrakeSqueal,
        "Thunder0" => SoundBank.Thunder[0],
        "Thunder4" => SoundBank.Thunder[4],
        "WinJingle" => SoundBank.WinJingle,
        "LoseJingle" => SoundBank.LoseJingle,
        "RewardJingle" => SoundBank.RewardJingle,
        "MusicLoop" => SoundBank.MusicLoop,
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_is_audible_finite_and_in_range(string name)
    {
        var c = Get(name);
        Assert.True(c.Length > 0.03f);
        Assert.All(c.Samples, s => Assert.True(float.IsFinite(s) && s >= -1 && s <= 1));
        Assert.True(c.Rms() > 0.02f, $"{name} is nearly silent");
    }

    // A loop that jumps at its seam clicks every time round.
    [Theory]
    [InlineData("EngineLoop")]
    [InlineData("BrakeSqueal")]
    [InlineData("MusicLoop")]
    public void Loops_join_without_a_jump(string name)
    {
        var c = Get(name);
        var s = c.Samples;
        int ch = c.Channels;
        var steps = new List<float>();
        for (int i = ch; i < s.Length; i++) steps.Add(MathF.Abs(s[i] - s[i - ch]));
        steps.Sort();
        float typical = steps[(int)(steps.Count * 0.999)];
        for (int k = 0; k < ch; k++)
            Assert.True(MathF.Abs(s[k] - s[s.Length - ch + k]) <= typical, $"{name} jumps at the loop point");
    }

    [Fact]
    public void Thunder_variants_differ()
    {
        var t = SoundBank.Thunder;
        Assert.Equal(5, t.Count);
        Assert.Equal(5, t.Select(c => c.Frames).Distinct().Count());
    }
}
