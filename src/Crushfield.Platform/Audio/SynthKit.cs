namespace Crushfield.Platform.Audio;

/// <summary>Oscillators, noise, filters and finishing steps the sound makers share.</summary>
internal static class SynthKit
{
    public const int Rate = 48000;

    public static float Saw(double phase) => (float)(2 * (phase - Math.Floor(phase + 0.5)));
    public static float Square(double phase) => phase - Math.Floor(phase) < 0.5 ? 1f : -1f;
    public static float Pulse(double phase, double width) => phase - Math.Floor(phase) < width ? 1f : -1f;
    public static float Tri(double phase) { double p = phase - Math.Floor(phase); return (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p); }
    public static float Sine(double phase) => MathF.Sin((float)(phase * Math.Tau));

    public static float Midi(int note) => 440f * MathF.Pow(2, (note - 69) / 12f);

    /// <summary>One-pole low-pass coefficient for a cut-off in Hz.</summary>
    public static float LowPass(float hz) => 1f - MathF.Exp(-MathF.Tau * hz / Rate);

    /// <summary>Equal-power gains for a pan from -1 (left) to 1 (right).</summary>
    public static (float L, float R) Pan(float pan)
    {
        float a = (Math.Clamp(pan, -1, 1) + 1) * MathF.PI / 4;
        return (MathF.Cos(a), MathF.Sin(a));
    }

    /// <summary>Repeatable white noise from -1 to 1.</summary>
    public sealed class Noise(int seed)
    {
        private uint _s = (uint)seed * 2654435761u + 1;
        public float Next() { _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5; return (_s & 0xFFFFFF) / 8388608f - 1f; }
    }

    /// <summary>A two-pole band-pass (0 dB at its centre).</summary>
    public struct BandPass
    {
        private float _b0, _b2, _a1, _a2, _x1, _x2, _y1, _y2;

        public BandPass(float hz, float q) => Tune(hz, q);

        public void Tune(float hz, float q)
        {
            float w = MathF.Tau * Math.Clamp(hz, 10, Rate * 0.45f) / Rate;
            float alpha = MathF.Sin(w) / (2 * q);
            float a0 = 1 + alpha;
            _b0 = alpha / a0;
            _b2 = -alpha / a0;
            _a1 = -2 * MathF.Cos(w) / a0;
            _a2 = (1 - alpha) / a0;
        }

        public float Next(float x)
        {
            float y = _b0 * x + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
            _x2 = _x1; _x1 = x;
            _y2 = _y1; _y1 = y;
            return y;
        }
    }

    /// <summary>Scales <paramref name="x"/> to an RMS level, clipping softly at 1 should a peak go over.</summary>
    public static void ToRms(float[] x, float rms)
    {
        double now = Rms(x);
        if (now < 1e-12) return;
        float k = (float)(rms / now);
        for (int i = 0; i < x.Length; i++)
        {
            float v = x[i] * k;
            x[i] = MathF.Abs(v) < 0.9f ? v : MathF.Sign(v) * (0.9f + 0.1f * MathF.Tanh((MathF.Abs(v) - 0.9f) * 10));
        }
    }

    public static void Normalize(float[] x, float peak)
    {
        float m = 0;
        foreach (var v in x) m = MathF.Max(m, MathF.Abs(v));
        if (m < 1e-9f) return;
        float k = peak / m;
        for (int i = 0; i < x.Length; i++) x[i] *= k;
    }

    /// <summary>
    /// Makes a mono buffer rendered <paramref name="extra"/> frames past its loop length loop
    /// seamlessly: the overhang is crossfaded over the head, so filters and noise run on across the seam.
    /// </summary>
    public static float[] FoldLoop(float[] x, int extra)
    {
        int n = x.Length - extra;
        for (int i = 0; i < extra; i++)
        {
            float w = (float)i / extra;
            x[i] = x[i] * w + x[n + i] * (1 - w);
        }
        Array.Resize(ref x, n);
        return x;
    }

    public static double Rms(float[] x)
    {
        double sum = 0;
        foreach (var v in x) sum += v * (double)v;
        return x.Length == 0 ? 0 : Math.Sqrt(sum / x.Length);
    }

    /// <summary>
    /// Masters a stereo loop: brings it to <paramref name="targetRms"/> and holds its peaks under
    /// <paramref name="ceiling"/> with a look-ahead limiter that treats the loop as circular, so
    /// the gain joins up at the seam. Loud, even and never clipping.
    /// </summary>
    public static void MasterLoop(float[] stereo, float targetRms, float ceiling)
    {
        float gain = (float)(targetRms / Math.Max(1e-9, Rms(stereo)));
        for (int pass = 0; pass < 2; pass++)
        {
            var envelope = LimiterGain(stereo, gain, ceiling);
            // How loud the limited loop comes out, to correct the make-up gain once.
            double sum = 0;
            int frames = stereo.Length / 2;
            for (int f = 0; f < frames; f++)
            {
                float g = gain * EnvelopeAt(envelope, f);
                sum += stereo[2 * f] * stereo[2 * f] * g * g + stereo[2 * f + 1] * stereo[2 * f + 1] * g * g;
            }
            double rms = Math.Sqrt(sum / stereo.Length);
            if (pass == 1 || rms <= 0) { Apply(stereo, gain, envelope, ceiling); return; }
            gain *= (float)(targetRms / rms);
        }
    }

    private const int EnvelopeBlock = 16;

    private static float EnvelopeAt(float[] envelope, int frame)
    {
        int b = frame / EnvelopeBlock;
        float t = (float)(frame % EnvelopeBlock) / EnvelopeBlock;
        float a = envelope[b], c = envelope[(b + 1) % envelope.Length];
        return a + (c - a) * t;
    }

    // The gain per block of 16 frames: at most what each block's peak allows, reached 2 ms ahead
    // of it, released over 80 ms.
    private static float[] LimiterGain(float[] stereo, float gain, float ceiling)
    {
        int frames = stereo.Length / 2;
        int blocks = (frames + EnvelopeBlock - 1) / EnvelopeBlock;
        var need = new float[blocks];
        for (int b = 0; b < blocks; b++)
        {
            float peak = 0;
            int end = Math.Min(frames, (b + 1) * EnvelopeBlock);
            for (int f = b * EnvelopeBlock; f < end; f++)
                peak = MathF.Max(peak, MathF.Max(MathF.Abs(stereo[2 * f]), MathF.Abs(stereo[2 * f + 1])));
            // Two neighbours as well: the gain is drawn as a line between block points.
            need[b] = peak * gain > ceiling ? ceiling / (peak * gain) : 1f;
        }
        const int W = 6; // blocks of look-ahead, about 2 ms
        var min = new float[blocks];
        for (int b = 0; b < blocks; b++)
        {
            float m = 1f;
            for (int k = -W - 1; k <= W + 1; k++) m = MathF.Min(m, need[((b + k) % blocks + blocks) % blocks]);
            min[b] = m;
        }
        var smooth = new float[blocks];
        for (int b = 0; b < blocks; b++)
        {
            float s = 0;
            for (int k = 0; k <= W; k++) s += min[(b + k) % blocks];
            smooth[b] = s / (W + 1);
        }
        float release = EnvelopeBlock / (0.08f * Rate);
        var g = new float[blocks];
        float last = smooth[blocks - 1];
        // Twice round the loop, so the release carried over the seam is the real one.
        for (int round = 0; round < 2; round++)
            for (int b = 0; b < blocks; b++)
            {
                last = MathF.Min(smooth[b], last + release);
                g[b] = last;
            }
        return g;
    }

    private static void Apply(float[] stereo, float gain, float[] envelope, float ceiling)
    {
        int frames = stereo.Length / 2;
        for (int f = 0; f < frames; f++)
        {
            float g = gain * EnvelopeAt(envelope, f);
            stereo[2 * f] = Math.Clamp(stereo[2 * f] * g, -ceiling, ceiling);
            stereo[2 * f + 1] = Math.Clamp(stereo[2 * f + 1] * g, -ceiling, ceiling);
        }
    }
}
