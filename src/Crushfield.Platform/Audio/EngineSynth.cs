using static Crushfield.Platform.Audio.SynthKit;

namespace Crushfield.Platform.Audio;

/// <summary>
/// A big V8 as three looping layers, each made at one engine speed: a lumpy idle, a growling
/// mid-range under load, and a screaming top end with blower whine. Played together, each
/// pitched by the engine's revs over its own speed and crossfaded by revs, they sound like one
/// engine across the whole range. Each loop is two seconds of whole firing cycles.
/// </summary>
public static class EngineSynth
{
    /// <summary>The engine speed each layer was made at (its pitch 1).</summary>
    public const float IdleRpm = 900, LoadRpm = 2700, HighRpm = 5400;

    private readonly record struct Character(
        string Name, float Rpm, float Body, float BodyWidth, float Bark, float BarkWidth,
        float Rasp, float Lope, float Bright, float Whine, int Seed);

    private static readonly Character IdleSound = new("EngineIdle", IdleRpm, 105, 70, 300, 220, 0.25f, 0.45f, 1400, 0, 11);
    private static readonly Character LoadSound = new("EngineLoad", LoadRpm, 210, 140, 650, 420, 0.6f, 0.2f, 3200, 0, 12);
    private static readonly Character HighSound = new("EngineHigh", HighRpm, 400, 260, 1350, 900, 0.9f, 0.1f, 6500, 0.12f, 13);

    public static AudioClip Idle() => Make(IdleSound);
    public static AudioClip Load() => Make(LoadSound);
    public static AudioClip High() => Make(HighSound);

    // Firing strength by cylinder in firing order: a cross-plane crank's uneven beat.
    private static readonly float[] Cylinders = [1f, 0.78f, 0.94f, 0.7f, 0.98f, 0.84f, 0.9f, 0.74f];

    private static AudioClip Make(Character c)
    {
        const float seconds = 2f;
        int n = (int)(seconds * Rate), extra = Rate / 25;
        var x = new float[n + extra];
        var noise = new Noise(c.Seed);
        float firing = c.Rpm / 60f * 4f; // a V8 fires four times a revolution
        var body = new BandPass(c.Body, c.Body / c.BodyWidth);
        var bark = new BandPass(c.Bark, c.Bark / c.BarkWidth);
        float lp = 0, a = LowPass(c.Bright), dc = 0;
        double next = 0;
        int cylinder = 0;
        float kick = 0, hiss = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / Rate;
            if (t >= next)
            {
                // Every firing is a shove of gas: a sharp pulse and a burst of turbulence.
                float strength = Cylinders[cylinder] * (1 - c.Lope + c.Lope * Cylinders[(cylinder * 3 + 1) % 8]);
                kick = strength;
                hiss = strength;
                cylinder = (cylinder + 1) % 8;
                next += 1.0 / firing;
            }
            float excite = kick + noise.Next() * hiss * c.Rasp;
            kick *= 0.55f;
            hiss *= 1 - firing / (0.3f * Rate); // turbulence lasts about a third of the gap to the next firing
            float v = body.Next(excite) * 1.4f + bark.Next(excite) * 0.9f;
            lp += a * (v - lp);
            float y = lp;
            // A supercharger's whine, whole periods in the loop.
            if (c.Whine > 0) y += c.Whine * Sine(t * Math.Round(firing * 3.3 * seconds) / seconds) * 0.5f;
            dc += 0.001f * (y - dc);
            x[i] = y - dc;
        }
        x = FoldLoop(x, extra);
        ToRms(x, 0.16f);
        return new AudioClip(c.Name, x, Rate);
    }
}
