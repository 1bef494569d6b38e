namespace Crushfield.Platform.Audio;

/// <summary>
/// Makes the game's sounds from oscillators, noise and envelopes, so there are no sound files.
/// Every clip is deterministic; loops are whole periods (or wrap their tails) so they loop without a click.
/// </summary>
public static class ClipSynth
{
    public const int Rate = 48000;

    private static float[] Buffer(float seconds, int channels = 1) => new float[(int)(seconds * Rate) * channels];

    private static float Saw(double phase) => (float)(2 * (phase - Math.Floor(phase + 0.5)));
    private static float Square(double phase) => phase - Math.Floor(phase) < 0.5 ? 1f : -1f;
    private static float Tri(double phase) { double p = phase - Math.Floor(phase); return (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p); }
    private static float Sine(double phase) => MathF.Sin((float)(phase * Math.Tau));

    private sealed class Noise(int seed)
    {
        private uint _s = (uint)seed * 2654435761u + 1;
        public float Next() { _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5; return (_s & 0xFFFFFF) / 8388608f - 1f; }
    }

    private static void Normalize(float[] x, float peak)
    {
        float m = 0;
        foreach (var v in x) m = MathF.Max(m, MathF.Abs(v));
        if (m < 1e-9f) return;
        float k = peak / m;
        for (int i = 0; i < x.Length; i++) x[i] *= k;
    }

    /// <summary>A running engine at idle, one second that loops: firing pulses with a rough edge. Raise the source's pitch with speed.</summary>
    public static AudioClip EngineLoop()
    {
        int fade = Rate / 50;
        var x = new float[Rate + fade];
        var noise = new Noise(11);
        float lp = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / Rate;
            // 45 Hz firing, 15 Hz cylinder lope: both whole periods in one second, so the loop is seamless.
            float body = 0.6f * Saw(t * 45) + 0.3f * Sine(t * 90) + 0.15f * Square(t * 22.5);
            float lope = 0.75f + 0.25f * Sine(t * 15);
            lp += 0.08f * (noise.Next() - lp);
            x[i] = (body * lope + lp * 0.8f) * 0.5f;
        }
        // One second plus 20 ms: the extra tail is crossfaded over the head, so the noise runs on across the seam.
        for (int i = 0; i < fade; i++)
        {
            float w = (float)i / fade;
            x[i] = x[i] * w + x[Rate + i] * (1 - w);
        }
        Array.Resize(ref x, Rate);
        Normalize(x, 0.6f);
        return new AudioClip("EngineLoop", x, Rate);
    }

    /// <summary>A heavy thump for rams and hits.</summary>
    public static AudioClip Hit(int variant = 0)
    {
        var x = Buffer(0.35f);
        var noise = new Noise(21 + variant);
        double phase = 0;
        float lp = 0;
        for (int i = 0; i < x.Length; i++)
        {
            float t = (float)i / Rate;
            float f = 120 * MathF.Exp(-t * 9) + 45 + variant * 7;
            phase += f / Rate;
            lp += 0.25f * (noise.Next() - lp);
            x[i] = Sine(phase) * MathF.Exp(-t * 12) + lp * MathF.Exp(-t * 35) * 1.2f;
        }
        Normalize(x, 0.8f);
        return new AudioClip($"Hit{variant}", x, Rate);
    }

    /// <summary>A metal crash with a ringing tail (wrecks, explosions).</summary>
    public static AudioClip Crash()
    {
        var x = Buffer(1.4f);
        var noise = new Noise(33);
        float lp = 0, lp2 = 0;
        double[] partials = [187, 421, 693, 1130, 1710];
        for (int i = 0; i < x.Length; i++)
        {
            float t = (float)i / Rate;
            float n = noise.Next();
            lp += 0.3f * (n - lp);
            lp2 += 0.04f * (n - lp2);
            float ring = 0;
            for (int k = 0; k < partials.Length; k++) ring += Sine(partials[k] * t) * MathF.Exp(-t * (3 + k)) / (k + 1);
            x[i] = lp * MathF.Exp(-t * 5) * 0.9f + lp2 * 3 * MathF.Exp(-t * 2.2f) + ring * 0.35f + Sine(55 * t) * MathF.Exp(-t * 6) * 0.6f;
        }
        Normalize(x, 0.85f);
        return new AudioClip("Crash", x, Rate);
    }

    /// <summary>The two-note coin pick-up.</summary>
    public static AudioClip Coin()
    {
        var x = Buffer(0.4f);
        for (int i = 0; i < x.Length; i++)
        {
            float t = (float)i / Rate;
            double f = t < 0.07f ? 987.77 : 1318.51;
            float env = t < 0.07f ? 1 : MathF.Exp(-(t - 0.07f) * 9);
            x[i] = (0.6f * Square(f * t) * 0.4f + 0.6f * Sine(f * t)) * env;
        }
        Normalize(x, 0.5f);
        return new AudioClip("Coin", x, Rate);
    }

    /// <summary>A short soft UI click.</summary>
    public static AudioClip Click()
    {
        var x = Buffer(0.06f);
        var noise = new Noise(44);
        for (int i = 0; i < x.Length; i++)
        {
            float t = (float)i / Rate;
            x[i] = (Sine(1800 * t) * 0.7f + noise.Next() * 0.3f) * MathF.Exp(-t * 120);
        }
        Normalize(x, 0.5f);
        return new AudioClip("Click", x, Rate);
    }

    /// <summary>Tyre squeal while braking; one second that loops.</summary>
    public static AudioClip BrakeSqueal()
    {
        var x = Buffer(1f);
        var noise = new Noise(55);
        float bp = 0, lp = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / Rate;
            // 6 Hz wobble, whole periods in a second.
            double f = 2400 + 80 * Math.Sin(t * 6 * Math.Tau);
            float tone = Sine(f * t + 0.2 * Math.Sin(t * 6 * Math.Tau));
            float n = noise.Next();
            lp += 0.5f * (n - lp); bp = n - lp;
            x[i] = tone * 0.6f + bp * 0.25f;
        }
        int fade = Rate / 100;
        for (int i = 0; i < fade; i++) { float w = (float)i / fade; x[i] *= w; x[x.Length - 1 - i] *= w; }
        Normalize(x, 0.4f);
        return new AudioClip("BrakeSqueal", x, Rate);
    }

    /// <summary>A thunder clap and rumble; each variant has its own cracks and length.</summary>
    public static AudioClip Thunder(int variant)
    {
        var rnd = new Random(700 + variant);
        float len = 3.5f + (float)rnd.NextDouble() * 2f;
        var x = Buffer(len);
        var noise = new Noise(66 + variant);
        var cracks = Enumerable.Range(0, 3 + variant % 3).Select(_ => (T: (float)rnd.NextDouble() * 0.9f, A: 0.5f + (float)rnd.NextDouble())).ToArray();
        float lp1 = 0, lp2 = 0;
        for (int i = 0; i < x.Length; i++)
        {
            float t = (float)i / Rate;
            float n = noise.Next();
            lp1 += 0.02f * (n - lp1);
            lp2 += 0.15f * (n - lp2);
            float env = 0;
            foreach (var c in cracks) if (t >= c.T) env += c.A * MathF.Exp(-(t - c.T) * 7);
            float rumble = MathF.Exp(-t * (1.1f + variant * 0.1f)) * MathF.Min(1, t * 8);
            x[i] = lp2 * env * 0.8f + lp1 * rumble * 9f;
        }
        int fade = Rate / 5;
        for (int i = 0; i < fade; i++) x[x.Length - 1 - i] *= (float)i / fade;
        Normalize(x, 0.9f);
        return new AudioClip($"Thunder{variant}", x, Rate);
    }

    private static float Midi(int note) => 440f * MathF.Pow(2, (note - 69) / 12f);

    /// <summary>Adds a plucked note; samples past the end wrap to the start when <paramref name="wrap"/> (for loops).</summary>
    private static void Note(float[] x, int channels, float start, float dur, float freq, float amp, float pan, int voice, bool wrap)
    {
        int s0 = (int)(start * Rate);
        int len = (int)((dur + 0.35f) * Rate);
        int frames = x.Length / channels;
        for (int k = 0; k < len; k++)
        {
            int f = s0 + k;
            if (f >= frames) { if (!wrap) break; f -= frames; }
            float t = (float)k / Rate;
            float attack = MathF.Min(1, t * 200);
            float env = t < dur ? attack * MathF.Exp(-t * 2.2f) : MathF.Exp(-dur * 2.2f) * MathF.Exp(-(t - dur) * 14);
            double ph = freq * t;
            float v = voice switch
            {
                0 => Sine(ph) * 0.7f + Sine(ph * 2) * 0.2f + Tri(ph * 3) * 0.05f,   // soft keys
                1 => Tri(ph) * 0.8f + Sine(ph * 0.5) * 0.3f,                          // bass
                2 => Saw(ph) * 0.25f + Saw(ph * 1.005) * 0.25f,                       // pad
                _ => Square(ph) * 0.3f + Sine(ph) * 0.4f,                             // lead
            } * env * amp;
            if (channels == 1) x[f] += v;
            else { x[f * 2] += v * (1 - pan) ; x[f * 2 + 1] += v * (1 + pan); }
        }
    }

    private static AudioClip Jingle(string name, int[] notes, float step, int voice)
    {
        var x = Buffer(step * notes.Length + 0.8f);
        for (int i = 0; i < notes.Length; i++)
        {
            bool last = i == notes.Length - 1;
            Note(x, 1, i * step, last ? 0.6f : step, Midi(notes[i]), 0.6f, 0, voice, false);
            if (last) Note(x, 1, i * step, 0.6f, Midi(notes[i] - 12), 0.4f, 0, 0, false);
        }
        Normalize(x, 0.6f);
        return new AudioClip(name, x, Rate);
    }

    public static AudioClip WinJingle() => Jingle("WinJingle", [60, 64, 67, 72, 76, 79, 84], 0.11f, 3);
    public static AudioClip LoseJingle() => Jingle("LoseJingle", [67, 66, 65, 64, 60], 0.22f, 0);
    public static AudioClip RewardJingle() => Jingle("RewardJingle", [72, 76, 79, 84, 88, 91], 0.07f, 0);

    /// <summary>
    /// Four bars at 120 bpm (C, Am, F, G), stereo: keys arpeggio, bass, soft pad and a light beat.
    /// Note tails wrap round to the start, so the loop point is inaudible.
    /// </summary>
    public static AudioClip MusicLoop()
    {
        const float beat = 0.5f;
        var x = Buffer(16 * beat, 2);
        int[][] chords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]];
        int[] bass = [36, 33, 29, 31];
        int[] melody = [76, 74, 72, 74, 76, 76, 72, 69, 72, 74, 72, 69, 71, 74, 79, 74];
        for (int bar = 0; bar < 4; bar++)
        {
            float b0 = bar * 4 * beat;
            foreach (var n in chords[bar]) Note(x, 2, b0, 4 * beat, Midi(n), 0.08f, 0, 2, true);
            Note(x, 2, b0, 1.5f * beat, Midi(bass[bar]), 0.45f, 0, 1, true);
            Note(x, 2, b0 + 2 * beat, 1.5f * beat, Midi(bass[bar] + 12), 0.35f, 0, 1, true);
            for (int e = 0; e < 8; e++)
            {
                int n = chords[bar][e % 3] + (e >= 4 ? 12 : 0);
                Note(x, 2, b0 + e * beat / 2, beat / 2, Midi(n), 0.12f, (e % 2 == 0 ? -0.3f : 0.3f), 0, true);
            }
            for (int q = 0; q < 4; q++)
                Note(x, 2, b0 + q * beat, beat * 0.9f, Midi(melody[bar * 4 + q]), 0.18f, 0.1f, 3, true);
        }
        // Beat: kick on 1 and 3, soft hat on the off-beats.
        var noise = new Noise(77);
        int frames = x.Length / 2;
        for (int q = 0; q < 16; q++)
        {
            int s0 = (int)(q * beat * Rate);
            if (q % 2 == 0)
                for (int k = 0; k < Rate / 5; k++)
                {
                    float t = (float)k / Rate;
                    float v = MathF.Sin(MathF.Tau * (50 * t + 60 * (1 - MathF.Exp(-t * 30)) / 30)) * MathF.Exp(-t * 18) * 0.5f;
                    int f = (s0 + k) % frames; x[f * 2] += v; x[f * 2 + 1] += v;
                }
            int h0 = s0 + (int)(beat / 2 * Rate);
            for (int k = 0; k < Rate / 25; k++)
            {
                float t = (float)k / Rate;
                float v = noise.Next() * MathF.Exp(-t * 90) * 0.08f;
                int f = (h0 + k) % frames; x[f * 2] += v * 0.8f; x[f * 2 + 1] += v * 1.2f;
            }
        }
        Normalize(x, 0.55f);
        return new AudioClip("MusicLoop", x, Rate, 2);
    }
}

/// <summary>The game's sounds, synthesised once per run on first use (call <see cref="WarmUp"/> at start-up).</summary>
public static class SoundBank
{
    private static readonly Lazy<AudioClip> _engine = new(ClipSynth.EngineLoop);
    private static readonly Lazy<AudioClip> _hit = new(() => ClipSynth.Hit());
    private static readonly Lazy<AudioClip> _crash = new(ClipSynth.Crash);
    private static readonly Lazy<AudioClip> _coin = new(ClipSynth.Coin);
    private static readonly Lazy<AudioClip> _click = new(ClipSynth.Click);
    private static readonly Lazy<AudioClip> _brake = new(ClipSynth.BrakeSqueal);
    private static readonly Lazy<AudioClip> _win = new(ClipSynth.WinJingle);
    private static readonly Lazy<AudioClip> _lose = new(ClipSynth.LoseJingle);
    private static readonly Lazy<AudioClip> _reward = new(ClipSynth.RewardJingle);
    private static readonly Lazy<AudioClip> _music = new(ClipSynth.MusicLoop);
    private static readonly Lazy<AudioClip[]> _thunder = new(() => Enumerable.Range(0, 5).Select(ClipSynth.Thunder).ToArray());

    public static AudioClip EngineLoop => _engine.Value;
    public static AudioClip Hit => _hit.Value;
    public static AudioClip Crash => _crash.Value;
    public static AudioClip Coin => _coin.Value;
    public static AudioClip Click => _click.Value;
    public static AudioClip BrakeSqueal => _brake.Value;
    public static AudioClip WinJingle => _win.Value;
    public static AudioClip LoseJingle => _lose.Value;
    public static AudioClip RewardJingle => _reward.Value;
    public static AudioClip MusicLoop => _music.Value;
    /// <summary>Five thunder variants.</summary>
    public static IReadOnlyList<AudioClip> Thunder => _thunder.Value;

    /// <summary>A clip by name ("engine", "hit", "crash", "coin", "click", "brake", "win", "lose", "reward", "music", "thunder0".."thunder4"); null if unknown.</summary>
    public static AudioClip? Get(string name) => name switch
    {
        "engine" => EngineLoop,
        "hit" => Hit,
        "crash" => Crash,
        "coin" => Coin,
        "click" => Click,
        "brake" => BrakeSqueal,
        "win" => WinJingle,
        "lose" => LoseJingle,
        "reward" => RewardJingle,
        "music" => MusicLoop,
        _ when name.StartsWith("thunder", StringComparison.Ordinal) && int.TryParse(name.AsSpan(7), out int i) && (uint)i < 5 => Thunder[i],
        _ => null,
    };

    /// <summary>Synthesises every clip now (in parallel), so the first level does not stutter.</summary>
    public static void WarmUp()
    {
        Parallel.Invoke(
            () => _ = EngineLoop, () => _ = Hit, () => _ = Crash, () => _ = Coin, () => _ = Click,
            () => _ = BrakeSqueal, () => _ = WinJingle, () => _ = LoseJingle, () => _ = RewardJingle,
            () => _ = MusicLoop, () => _ = Thunder);
    }
}
