using static Crushfield.Platform.Audio.SynthKit;

namespace Crushfield.Platform.Audio;

/// <summary>
/// Makes the game's sound effects and jingles from oscillators, noise and envelopes, so there
/// are no sound files. Every clip is deterministic; loops are whole periods (or wrap their
/// tails) so they loop without a click. The engine and the music have makers of their own
/// (<see cref="EngineSynth"/>, <see cref="MusicSynth"/>).
/// </summary>
public static class ClipSynth
{
    public const int Rate = SynthKit.Rate;

    private static float[] Buffer(float seconds, int channels = 1) => new float[(int)(seconds * Rate) * channels];

    /// <summary>A running engine, the mid-range layer of <see cref="EngineSynth"/>: one loop for a single engine voice.</summary>
    public static AudioClip EngineLoop() => EngineSynth.Load();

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

    /// <summary>A soft, short, high tick for the pointer arriving on a button: quieter and duller than the click.</summary>
    public static AudioClip Tick()
    {
        var x = Buffer(0.035f);
        for (int i = 0; i < x.Length; i++)
        {
            float t = (float)i / Rate;
            // A fast attack keeps it from popping; the quick decay keeps it out of the click's way.
            float attack = MathF.Min(1f, t * 2000f);
            x[i] = (Sine(2600 * t) * 0.6f + Sine(1300 * t) * 0.4f) * attack * MathF.Exp(-t * 160);
        }
        Normalize(x, 0.22f);
        return new AudioClip("Tick", x, Rate);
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

    /// <summary>
    /// A grandstand roaring at a wreck, stereo: two dozen voices of shaped noise and rough
    /// throats through vowel formants, swelling in over a third of a second and dying away, with
    /// clapping and a whistle.
    /// </summary>
    public static AudioClip CrowdRoar()
    {
        const float seconds = 3.2f;
        var x = Buffer(seconds, 2);
        int frames = x.Length / 2;
        var rnd = new Random(901);
        var noise = new Noise(91);
        for (int v = 0; v < 24; v++)
        {
            float onset = (float)rnd.NextDouble() * 0.35f;
            float hold = 1.1f + (float)rnd.NextDouble() * 0.9f;
            float f0 = 130 + (float)rnd.NextDouble() * 190;   // each throat's pitch
            float rise = 1.08f + (float)rnd.NextDouble() * 0.2f; // pitch lifts as they shout
            var f1 = new BandPass(520 + (float)rnd.NextDouble() * 320, 5);
            var f2 = new BandPass(950 + (float)rnd.NextDouble() * 500, 7);
            var (l, r) = Pan((float)rnd.NextDouble() * 1.8f - 0.9f);
            float wobble = 3 + (float)rnd.NextDouble() * 4, wobblePhase = (float)rnd.NextDouble() * 6;
            double ph = 0;
            for (int i = (int)(onset * Rate); i < frames; i++)
            {
                float t = (float)i / Rate - onset;
                float env = MathF.Min(1, t / 0.3f) * (t < hold ? 1 : MathF.Exp(-(t - hold) * 2.2f));
                if (env < 1e-4f && t > hold) break;
                ph += f0 * (1 + (rise - 1) * MathF.Min(1, t / 0.6f)) / Rate;
                float throat = Saw(ph) * 0.35f + noise.Next() * 0.65f;
                float voice = (f1.Next(throat) + f2.Next(throat) * 0.6f) * env * (0.8f + 0.2f * MathF.Sin(wobble * t + wobblePhase));
                x[2 * i] += voice * l;
                x[2 * i + 1] += voice * r;
            }
        }
        // Clapping through the middle of it.
        for (int c = 0; c < 60; c++)
        {
            int s0 = (int)((0.25 + rnd.NextDouble() * 1.9) * Rate);
            var (l, r) = Pan((float)rnd.NextDouble() * 2 - 1);
            float amp = 0.25f + (float)rnd.NextDouble() * 0.25f;
            var band = new BandPass(1400 + (float)rnd.NextDouble() * 900, 1.5f);
            for (int k = 0; k < Rate / 60 && s0 + k < frames; k++)
            {
                float v = band.Next(noise.Next()) * MathF.Exp(-k / (Rate * 0.004f)) * amp;
                x[2 * (s0 + k)] += v * l;
                x[2 * (s0 + k) + 1] += v * r;
            }
        }
        // One fan whistling.
        double wp = 0;
        for (int i = (int)(0.5f * Rate); i < (int)(1.4f * Rate); i++)
        {
            float t = (float)i / Rate - 0.5f;
            wp += (1900 + 700 * MathF.Min(1, t / 0.35f)) / Rate;
            float v = Sine(wp) * 0.06f * MathF.Min(1, t * 30) * MathF.Min(1, (0.9f - t) * 10);
            x[2 * i] += v * 0.4f;
            x[2 * i + 1] += v;
        }
        int fade = Rate / 10;
        for (int i = 0; i < fade; i++) { float w = (float)i / fade; x[2 * (frames - 1 - i)] *= w; x[2 * (frames - 1 - i) + 1] *= w; }
        Normalize(x, 0.8f);
        return new AudioClip("CrowdRoar", x, Rate, 2);
    }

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

    /// <summary>The music loop (see <see cref="MusicSynth"/>).</summary>
    public static AudioClip MusicLoop() => MusicSynth.Loop();
}
