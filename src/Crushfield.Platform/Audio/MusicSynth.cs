/*
 * Turns a fixed table of sections and chords into one interleaved stereo loop, purely by
 * calculation. Render clears the caller's buffer, works out the kick's ducking curve, then walks
 * Song bar by bar while RenderBar picks the instruments for each section. The instruments compute
 * their notes sample by sample and mix them in through Add, which wraps frames past the end back
 * to the start. The ducking curve and one noise generator serve the whole walk, so the curve must
 * exist before the first bar, and the order of the drum calls shapes the noise. Mastering comes
 * last, once the wrapped tails are in place.
 */
using static Crushfield.Platform.Audio.SynthKit;

namespace Crushfield.Platform.Audio;

/// <summary>
/// The game's music: 64 seconds of arcade electro-rock in A minor at 120 bpm before it repeats —
/// intro, verse, chorus, breakdown, chorus — with drums, a filtered saw bass, a pulse arpeggio
/// with echoes, a supersaw pad ducked by the kick, palm-muted power chords and a lead melody.
/// Note tails wrap round to the start, and the loop is mastered as a loop, so the seam is
/// inaudible.
/// </summary>
public static class MusicSynth
{
    public const int Bpm = 120;
    /// <summary>
    /// Must equal the number of chords in Song (4 + 8 + 8 + 4 + 8 = 32). With more chords the extra
    /// bars would wrap over the opening; with fewer the loop would end in near silence.
    /// </summary>
    public const int Bars = 32;
    private const double Beat = 60.0 / Bpm;
    private const double Bar = 4 * Beat;

    /// <summary>Stereo frames in the loop.</summary>
    public const int Frames = (int)(Bars * 4 * 60.0 / Bpm * Rate);

    /// <summary>RMS the loop is mastered to (about -10.5 dBFS): loud enough to carry at the default music level.</summary>
    public const float MasterRms = 0.3f;
    /// <summary>
    /// Passed to MasterLoop beside MasterRms; as a peak level, 0.89 of full scale is about -1 dBFS.
    /// </summary>
    public const float Ceiling = 0.89f;

    /// <summary>
    /// One bar's harmony as note numbers for Midi. Pad needs at least three notes, because Arp
    /// reads the first three by index.
    /// </summary>
    private readonly record struct Chord(int Bass, int[] Pad, int Power);

    /// <summary>
    /// The pad notes are inverted to stay between 55 and 65, so the held voices move by small
    /// steps: from Am to F only 64 moves, to 65. Power is the bass note an octave up.
    /// </summary>
    private static readonly Chord Am = new(33, [57, 60, 64], 45);
    private static readonly Chord F = new(29, [57, 60, 65], 41);
    private static readonly Chord C = new(36, [55, 60, 64], 48);
    private static readonly Chord G = new(31, [55, 59, 62], 43);
    private static readonly Chord E = new(28, [56, 59, 64], 40);
    private static readonly Chord Dm = new(38, [57, 62, 65], 50);

    private enum Part { Intro, Verse, Chorus, Breakdown, FinalChorus }

    /// <summary>
    /// One chord lasts one bar, so the array's length is the section's length in bars.
    /// </summary>
    private readonly record struct Section(Part Part, Chord[] Chords);

    /// <summary>
    /// Chord counts are tied to the melody tables: choruses index eight rows of Tune, the final one
    /// takes its last four from TuneLift, and the verse reads Hook from its fifth bar. A longer
    /// section needs more rows or the lookup in RenderBar runs out of range.
    /// </summary>
    private static readonly Section[] Song =
    [
        new(Part.Intro, [Am, F, C, G]),
        new(Part.Verse, [Am, F, C, G, Am, F, C, G]),
        new(Part.Chorus, [F, G, Am, Am, F, G, C, E]),
        new(Part.Breakdown, [Dm, Am, F, G]),
        new(Part.FinalChorus, [F, G, Am, Am, F, G, C, E]),
    ];

    // The chorus tune, one bar per row: (note, length in eighths).
    private static readonly (int Note, int Eighths)[][] Tune =
    [
        [(76, 2), (74, 1), (72, 1), (74, 2), (76, 2)],
        [(74, 2), (71, 1), (67, 1), (71, 2), (74, 2)],
        [(72, 3), (71, 1), (69, 4)],
        [(76, 2), (79, 2), (76, 2), (74, 2)],
        [(77, 2), (76, 1), (74, 1), (72, 2), (69, 2)],
        [(71, 2), (74, 2), (79, 2), (77, 2)],
        [(76, 3), (74, 1), (72, 2), (67, 2)],
        [(68, 2), (71, 2), (76, 4)],
    ];

    // A hook over the verse's second time round (0 rests).
    private static readonly (int Note, int Eighths)[][] Hook =
    [
        [(0, 2), (76, 1), (76, 1), (74, 2), (72, 2)],
        [(0, 2), (72, 1), (74, 1), (72, 2), (69, 2)],
        [(0, 2), (67, 1), (72, 1), (76, 2), (79, 2)],
        [(79, 3), (77, 1), (74, 4)],
    ];

    // The final chorus lifts its second half.
    private static readonly (int Note, int Eighths)[][] TuneLift =
    [
        [(81, 2), (79, 1), (77, 1), (76, 2), (72, 2)],
        [(74, 2), (79, 2), (83, 2), (81, 1), (79, 1)],
        [(79, 3), (76, 1), (72, 2), (76, 2)],
        [(80, 2), (83, 2), (76, 4)],
    ];

    public static AudioClip Loop()
    {
        var x = new float[Frames * 2];
        Render(x);
        return new AudioClip("MusicLoop", x, Rate, 2);
    }

    /// <summary>Renders the mastered loop into <paramref name="stereo"/> (<see cref="Frames"/> × 2 samples).</summary>
    public static void Render(float[] stereo)
    {
        if (stereo.Length != Frames * 2) throw new ArgumentException($"the loop takes {Frames * 2} samples", nameof(stereo));
        // Instruments add to what is already there, so leftovers in a reused buffer would sound
        // under the music.
        Array.Clear(stereo);
        // Built for the whole loop up front, because a note's tail can run into the next bar and
        // must dip under kicks that have not been drawn yet.
        var duck = KickDucking();
        // One fixed-seed generator feeds the drums and the riser in turn. Adding or removing a hit
        // shifts the noise of the hits after it, though the rhythm stays put.
        var noise = new Noise(77);
        int bar = 0;
        foreach (var section in Song)
        {
            // The index i restarts with each section and picks chords and phrases; bar runs on
            // through the song and sets the time.
            for (int i = 0; i < section.Chords.Length; i++, bar++)
                RenderBar(stereo, duck, noise, section, i, bar);
        }
        // Has to follow the last bar, since tails from the end are still being added to the
        // opening until then.
        MasterLoop(stereo, MasterRms, Ceiling);
    }

    private static double BarStart(int bar) => bar * Bar;

    /// <summary>
    /// Here i is the bar within the section and bar is the bar within the song. Layers add
    /// together, so only the noise-based calls are sensitive to order.
    /// </summary>
    private static void RenderBar(float[] x, float[] duck, Noise noise, Section s, int i, int bar)
    {
        var chord = s.Chords[i];
        double t0 = BarStart(bar);
        bool last = i == s.Chords.Length - 1;
        switch (s.Part)
        {
            case Part.Intro:
                for (int q = 0; q < 4; q++) Kick(x, t0 + q * Beat, 0.95f);
                for (int e = 0; e < 8; e++) Hat(x, noise, t0 + e * Beat / 2, e % 2 == 1 ? 0.14f : 0.07f, open: false);
                // The backbeat on beats two and four holds off until the second bar, so the intro
                // builds.
                if (i >= 1) { Snare(x, noise, t0 + Beat, 0.4f); Snare(x, noise, t0 + 3 * Beat, 0.4f); }
                // Four sixteenths fill exactly the last beat, on top of the snare already struck
                // there.
                if (last) Fill(x, noise, t0 + 3 * Beat, 4, 0.3f);
                // The bass opens up bar by bar into the verse.
                BassLine(x, duck, chord, t0, [0, 0, 0, 12, 0, 0, 0, 12], 1f, brightness: 0.3f + 0.12f * i);
                Pad(x, duck, chord, t0, 1.1f);
                break;
            case Part.Verse:
                Beat4(x, noise, t0, hats16: false);
                if (last) Fill(x, noise, t0 + 3 * Beat, 4, 0.3f);
                BassLine(x, duck, chord, t0, [0, 0, 12, 0, 0, 12, 0, 12], 0.9f, brightness: 0.6f);
                Arp(x, chord, t0, 0.9f);
                // The first four bars leave room for the hook; bars 4 to 7 map to its rows 0 to 3.
                if (i >= 4) Melody(x, Hook[i - 4], t0, 0.6f);
                Pad(x, duck, chord, t0, 0.8f);
                break;
            case Part.Chorus:
            case Part.FinalChorus:
                Beat4(x, noise, t0, hats16: true);
                if (i == 0 || i == 4) Crash(x, noise, t0, 0.3f);
                bool end = s.Part == Part.FinalChorus && last;
                // Eight sixteenths cover the last two beats. The final hit starts 1.875 s into a 2
                // s bar and rings for 0.28 s, so its tail lands on the intro.
                if (end) Fill(x, noise, t0 + 2 * Beat, 8, 0.4f);
                BassLine(x, duck, chord, t0, [0, 0, 12, 0, 0, 0, 12, 0], 1f, brightness: 0.85f);
                PowerChords(x, duck, chord, t0);
                Pad(x, duck, chord, t0, 0.6f);
                // Bars 4 to 7 of the final chorus take TuneLift rows 0 to 3; the other chorus bars
                // read Tune directly.
                var phrase = s.Part == Part.FinalChorus && i >= 4 ? TuneLift[i - 4] : Tune[i];
                Melody(x, phrase, t0);
                // The last time through, the tune is doubled an octave up.
                if (s.Part == Part.FinalChorus && i < 4) Melody(x, Tune[i], t0, 0.45f, octave: 12);
                if (s.Part == Part.FinalChorus) Arp(x, chord, t0, 0.5f);
                break;
            case Part.Breakdown:
                Kick(x, t0, 0.7f);
                // These breakdown kicks are repeated as a condition in KickDucking; change both
                // together or the bass and pad will dip where no kick sounds.
                if (i >= 2) Kick(x, t0 + 2 * Beat, 0.6f);
                for (int e = 1; e < 8; e += 2) Hat(x, noise, t0 + e * Beat / 2, 0.06f, open: false);
                Bass(x, duck, chord.Bass + 12, t0, Bar * 0.95, 0.5f, 0.2f);
                Arp(x, chord, t0, 1f);
                Pad(x, duck, chord, t0, 1.2f);
                // Lasts the whole bar, so it peaks right at the final chorus's downbeat.
                if (last) Riser(x, noise, t0, Bar);
                break;
        }
    }

    // ---- drums ---------------------------------------------------------------------------------

    private static void Beat4(float[] x, Noise noise, double t0, bool hats16)
    {
        for (int q = 0; q < 4; q++) Kick(x, t0 + q * Beat, 0.95f);
        Snare(x, noise, t0 + Beat, 0.55f);
        Snare(x, noise, t0 + 3 * Beat, 0.55f);
        int steps = hats16 ? 16 : 8;
        for (int h = 0; h < steps; h++)
        {
            double at = t0 + h * (4 * Beat / steps);
            // Marks the eighths between the beats on either grid: steps 2, 6, 10 and 14 of
            // sixteen, or 1, 3, 5 and 7 of eight.
            bool offBeat = hats16 ? h % 4 == 2 : h % 2 == 1;
            if (hats16 && offBeat) Hat(x, noise, at, 0.1f, open: true);
            else Hat(x, noise, at, offBeat ? 0.13f : (hats16 && h % 2 == 1 ? 0.05f : 0.08f), open: false);
        }
    }

    private static void Kick(float[] x, double at, float vel)
    {
        int s0 = (int)(at * Rate), len = (int)(0.38 * Rate);
        double phase = 0;
        for (int k = 0; k < len; k++)
        {
            float t = (float)k / Rate;
            // The pitch falls from 164 Hz towards 44 Hz, so phase is summed step by step;
            // multiplying the current frequency by t would bend the sweep wrongly.
            phase += (44 + 120 * MathF.Exp(-t * 30)) / Rate;
            float v = Sine(phase) * MathF.Exp(-t * 6.5f) + Sine(phase * 2) * 0.15f * MathF.Exp(-t * 25);
            float click = MathF.Min(1, k / 24f) * MathF.Exp(-t * 900) * 0.4f; // a half-millisecond onset, not a step
            Add(x, s0 + k, (v + click) * vel, 0.707f, 0.707f);
        }
    }

    private static void Snare(float[] x, Noise noise, double at, float vel)
    {
        int s0 = (int)(at * Rate), len = (int)(0.28 * Rate);
        float lp = 0, top = 0, a = LowPass(8500);
        for (int k = 0; k < len; k++)
        {
            float t = (float)k / Rate;
            float n = noise.Next();
            // lp follows the low part of the noise, and subtracting it below leaves the bright
            // part, which top then smooths into a band.
            lp += 0.35f * (n - lp);
            top += a * (n - lp - top); // the rattle, without the hiss above it
            float v = top * MathF.Exp(-t * 16) * 1.1f + Sine(190 * t) * MathF.Exp(-t * 30) * 0.5f;
            Add(x, s0 + k, v * vel, 0.68f, 0.73f);
        }
    }

    private static void Hat(float[] x, Noise noise, double at, float vel, bool open)
    {
        int s0 = (int)(at * Rate), len = (int)((open ? 0.3 : 0.05) * Rate);
        float lp1 = 0, lp2 = 0;
        float decay = open ? 10 : 70;
        var (l, r) = Pan(0.25f);
        for (int k = 0; k < len; k++)
        {
            float t = (float)k / Rate;
            float n = noise.Next();
            lp1 += 0.6f * (n - lp1);
            float h1 = n - lp1;
            // A second low-pass is subtracted from what the first left, so the low end is cut
            // twice and only a thin sizzle remains.
            lp2 += 0.6f * (h1 - lp2);
            Add(x, s0 + k, (h1 - lp2) * MathF.Exp(-t * decay) * vel, l, r);
        }
    }

    private static void Crash(float[] x, Noise noise, double at, float vel)
    {
        int s0 = (int)(at * Rate), len = (int)(2.2 * Rate);
        float lp = 0;
        for (int k = 0; k < len; k++)
        {
            float t = (float)k / Rate;
            float n = noise.Next();
            lp += 0.5f * (n - lp);
            float v = (n - lp) * MathF.Exp(-t * 2.1f) * MathF.Min(1, t * 400);
            // The left gain drifts between 0.35 and 0.75 while the right stays fixed, so the
            // cymbal sways slowly during its 2.2 s.
            Add(x, s0 + k, v * vel, 0.55f + 0.2f * MathF.Sin(t * 3), 0.8f);
        }
    }

    private static void Fill(float[] x, Noise noise, double at, int hits, float vel)
    {
        double step = Beat / 4;
        // Hits grow louder towards the end: with four hits they are 0.6, 0.7, 0.8 and 0.9 of vel.
        for (int h = 0; h < hits; h++) Snare(x, noise, at + h * step, vel * (0.6f + 0.4f * h / hits));
    }

    /// <summary>A noise sweep rising over <paramref name="length"/> seconds into the next section.</summary>
    private static void Riser(float[] x, Noise noise, double at, double length)
    {
        int s0 = (int)(at * Rate), len = (int)(length * Rate);
        float lp = 0, lp2 = 0;
        for (int k = 0; k < len; k++)
        {
            float u = (float)k / len;
            float n = noise.Next();
            // Squaring u keeps the sweep low at first and quick at the end: the cutoff is 300 Hz
            // at the start, 2050 Hz halfway and close to 7300 Hz at the finish.
            lp += LowPass(300 + 7000 * u * u) * (n - lp);
            lp2 += LowPass(150 + 3000 * u * u) * (lp - lp2);
            // The difference of the two filters is a band that climbs with them, and u squared
            // swells it from silence.
            float v = (lp - lp2) * u * u * 0.35f;
            var (l, r) = Pan(MathF.Sin(u * 12) * 0.5f);
            Add(x, s0 + k, v, l, r);
        }
    }

    // ---- bass, pad, arpeggio, guitar, lead -----------------------------------------------------

    private static void BassLine(float[] x, float[] duck, Chord chord, double t0, int[] octaves, float vel, float brightness)
    {
        // The octaves array needs eight entries, one semitone offset per eighth. Notes sound for
        // 85% of their slot to stay separate, and those on the beat are stronger.
        for (int e = 0; e < 8; e++)
            Bass(x, duck, chord.Bass + octaves[e], t0 + e * Beat / 2, Beat / 2 * 0.85, vel * (e % 2 == 0 ? 0.5f : 0.4f), brightness);
    }

    private static void Bass(float[] x, float[] duck, int note, double at, double dur, float vel, float brightness)
    {
        int s0 = (int)(at * Rate), len = (int)((dur + 0.04) * Rate);
        double f = Midi(note), ph = 0;
        float lp1 = 0, lp2 = 0;
        for (int k = 0; k < len; k++)
        {
            float t = (float)k / Rate;
            ph += f / Rate;
            float osc = Saw(ph) * 0.7f + Square(ph * 0.5) * 0.35f;
            // Each note opens bright and closes quickly: at brightness 0.6 the cutoff starts at
            // 1940 Hz and is near 570 Hz after a tenth of a second. The filter coefficient
            // therefore has to be recomputed for each sample.
            float cutoff = 120 + (500 + 2200 * brightness) * MathF.Exp(-t * 14);
            float a = LowPass(cutoff);
            lp1 += a * (osc - lp1);
            lp2 += a * (lp1 - lp2);
            // The release lasts 0.04 s and falls to under 1% of its level, so cutting the note off
            // there leaves no audible step.
            float env = MathF.Min(1, t * 400) * (t < dur ? 0.75f + 0.25f * MathF.Exp(-t * 10) : 0.75f * MathF.Exp(-(t - (float)dur) * 120));
            int frame = s0 + k;
            Add(x, frame, lp2 * env * vel * Duck(duck, frame), 0.707f, 0.707f);
        }
    }

    private static void Pad(float[] x, float[] duck, Chord chord, double t0, float vel)
    {
        int s0 = (int)(t0 * Rate);
        double dur = Bar;
        // The extra 0.6 s fades out under the next chord's quarter-second fade-in, so chords blend
        // instead of switching.
        int len = (int)((dur + 0.6) * Rate);
        for (int v = 0; v < chord.Pad.Length; v++)
        {
            double f = Midi(chord.Pad[v]);
            // Different starting phases keep the chord's upper voices from beginning in step with
            // the lowest.
            double p1 = v * 0.13, p2 = v * 0.37;
            float lpL = 0, lpR = 0;
            float a = LowPass(1100);
            for (int k = 0; k < len; k++)
            {
                float t = (float)k / Rate;
                // Left runs about 7 cents sharp and right about 7 cents flat; the slow drift
                // between them gives the pad its width.
                p1 += f * 1.0041 / Rate;
                p2 += f * 0.9959 / Rate;
                float env = MathF.Min(1, t / 0.25f) * (t < dur ? 1 : MathF.Exp(-(t - (float)dur) * 8));
                lpL += a * (Saw(p1) - lpL);
                lpR += a * (Saw(p2) - lpR);
                int frame = s0 + k;
                float g = 0.055f * vel * env * Duck(duck, frame);
                // Each side has its own signal, so the samples travel in the gain arguments and
                // the value is just 1.
                Add(x, frame, 1, lpL * g, lpR * g);
            }
        }
    }

    private static void Arp(float[] x, Chord chord, double t0, float vel)
    {
        // For Am this gives 69, 72, 76 and 81: the pad chord an octave up, topped by its lowest
        // note two octaves up.
        int[] tones = [chord.Pad[0] + 12, chord.Pad[1] + 12, chord.Pad[2] + 12, chord.Pad[0] + 24];
        int[] order = [0, 1, 2, 1, 0, 1, 2, 3, 0, 1, 2, 1, 0, 2, 3, 2];
        double step = Beat / 4;
        for (int s = 0; s < 16; s++)
        {
            double at = t0 + s * step;
            int note = tones[order[s]];
            float accent = s % 4 == 0 ? 1f : 0.75f;
            Pluck(x, note, at, 0.16f * vel * accent, -0.25f);
            // Dotted-eighth echoes, bouncing between the sides.
            Pluck(x, note, at + 0.75 * Beat, 0.07f * vel * accent, 0.6f);
            // The echoes fall three and six sixteenths after the note, at under half and under a
            // quarter of its level. In the last bar the late ones pass the end of the loop and
            // wrap.
            Pluck(x, note, at + 1.5 * Beat, 0.035f * vel * accent, -0.6f);
        }
    }

    private static void Pluck(float[] x, int note, double at, float vel, float pan)
    {
        int s0 = (int)(at * Rate), len = (int)(0.3 * Rate);
        double f = Midi(note);
        var (l, r) = Pan(pan);
        float lp = 0, a = LowPass(3200);
        for (int k = 0; k < len; k++)
        {
            float t = (float)k / Rate;
            float osc = Pulse(f * t, 0.25) * 0.7f + Saw(f * t * 2.001) * 0.2f;
            lp += a * (osc - lp);
            float env = MathF.Min(1, t * 800) * MathF.Exp(-t * 14);
            Add(x, s0 + k, lp * env * vel, l, r);
        }
    }

    /// <summary>Palm-muted power chords on the eighths, double-tracked left and right.</summary>
    private static void PowerChords(float[] x, float[] duck, Chord chord, double t0)
    {
        for (int e = 0; e < 8; e++)
        {
            // Accents group the eighths as 3 + 3 + 2. An accented chord rings for 0.3 s, over the
            // next eighth at 0.25 s, while the others stop short at 0.16 s.
            bool accent = e is 0 or 3 or 6;
            double at = t0 + e * Beat / 2;
            // The right side is detuned by 0.003, about 5 cents. Two identical signals would merge
            // into one in the centre instead of sounding like two guitars.
            for (int side = 0; side < 2; side++)
                Power(x, duck, chord.Power, at, accent ? 0.3 : 0.16, accent ? 0.2f : 0.13f, side == 0 ? -0.7f : 0.7f, side * 0.003);
        }
    }

    private static void Power(float[] x, float[] duck, int root, double at, double dur, float vel, float pan, double detune)
    {
        int s0 = (int)(at * Rate), len = (int)((dur + 0.05) * Rate);
        double f1 = Midi(root) * (1 + detune), f2 = Midi(root + 7) * (1 + detune), f3 = Midi(root + 12) * (1 - detune);
        var (l, r) = Pan(pan);
        float lp = 0, a = LowPass(2400);
        for (int k = 0; k < len; k++)
        {
            float t = (float)k / Rate;
            float raw = Saw(f1 * t) + Saw(f2 * t) * 0.8f + Saw(f3 * t) * 0.6f;
            // The root, fifth and octave are summed before tanh, because distorting them together
            // creates the extra tones between them that give a power chord its growl.
            float driven = MathF.Tanh(raw * 2.2f);
            lp += a * (driven - lp);
            // Both branches equal exp(-7 * dur) at the moment of release, so the level does not
            // jump there.
            float env = MathF.Min(1, t * 600) * (t < dur ? MathF.Exp(-t * 7) : MathF.Exp(-(float)dur * 7) * MathF.Exp(-(t - (float)dur) * 90));
            int frame = s0 + k;
            Add(x, frame, lp * env * vel * Duck(duck, frame), l, r);
        }
    }

    /// <summary>
    /// Each row's eighths must add up to 8 to fill the bar, as in 2 + 1 + 1 + 2 + 2; a longer row
    /// would spill into the next bar's phrase.
    /// </summary>
    private static void Melody(float[] x, (int Note, int Eighths)[] phrase, double t0, float level = 1f, int octave = 0)
    {
        double at = t0;
        foreach (var (note, eighths) in phrase)
        {
            double dur = eighths * Beat / 2;
            // A note of 0 is a rest: nothing is drawn, but the time below still advances.
            if (note > 0)
            {
                Lead(x, note + octave, at, dur * 0.92, 0.2f * level, 0.05f);
                Lead(x, note + octave, at + Beat, dur * 0.92, 0.06f * level, -0.5f); // a quarter-note echo to one side
            }
            at += dur;
        }
    }

    private static void Lead(float[] x, int note, double at, double dur, float vel, float pan)
    {
        int s0 = (int)(at * Rate), len = (int)((dur + 0.12) * Rate);
        double f = Midi(note), ph = 0;
        var (l, r) = Pan(pan);
        float lp = 0, a = LowPass(4200);
        for (int k = 0; k < len; k++)
        {
            float t = (float)k / Rate;
            // Vibrato of 0.6% either way fades in over a third of a second, so short notes stay
            // almost straight and long ones sing. The changing pitch is why phase is accumulated
            // below.
            float vibrato = 1 + 0.006f * MathF.Sin(MathF.Tau * 5.5f * t) * MathF.Min(1, t * 3);
            ph += f * vibrato / Rate;
            float osc = Saw(ph) * 0.55f + Square(ph) * 0.3f + Saw(ph * 1.004) * 0.25f;
            lp += a * (osc - lp);
            float env = MathF.Min(1, t * 150) * (t < dur ? 0.85f + 0.15f * MathF.Exp(-t * 6) : 0.85f * MathF.Exp(-(t - (float)dur) * 30));
            Add(x, s0 + k, lp * env * vel, l, r);
        }
    }

    // ---- the kick's pull on the rest, and writing into the loop --------------------------------

    private const int DuckStep = 64;

    /// <summary>How far the pad, bass and guitar dip under each kick, every 64 frames.</summary>
    private static float[] KickDucking()
    {
        // The added entry covers a last, partly filled block when Frames is not a multiple of
        // DuckStep.
        var duck = new float[Frames / DuckStep + 1];
        Array.Fill(duck, 1f);
        int bar = 0;
        foreach (var section in Song)
            for (int i = 0; i < section.Chords.Length; i++, bar++)
            {
                bool everyBeat = section.Part is not Part.Breakdown;
                for (int q = 0; q < 4; q++)
                {
                    // In the breakdown only beat one counts, plus beat three from the third bar,
                    // matching the kicks RenderBar plays.
                    if (!everyBeat && q != 0 && !(i >= 2 && q == 2)) continue;
                    double kick = BarStart(bar) + q * Beat;
                    int k0 = (int)(kick * Rate) / DuckStep, span = (int)(Beat * Rate) / DuckStep;
                    for (int k = 0; k < span; k++)
                    {
                        float t = (float)k * DuckStep / Rate;
                        int at = (k0 + k) % duck.Length;
                        // The level starts at 0.865, reaches its lowest, about 0.56, some 3.5 ms
                        // after the kick, and recovers by the next beat. Taking the minimum keeps
                        // the deeper dip if two overlap.
                        duck[at] = MathF.Min(duck[at], 1 - 0.45f * MathF.Exp(-t * 9) * MathF.Min(1, t * 200 + 0.3f));
                    }
                }
            }
        return duck;
    }

    /// <summary>
    /// Wraps like Add, so a tail carried past the end dips under the intro's first kicks.
    /// </summary>
    private static float Duck(float[] duck, int frame) => duck[(frame % Frames) / DuckStep];

    /// <summary>
    /// Mixes one sample into the loop; frame must not be negative. The last bar's pad starts at 62
    /// s and lasts 2.6 s, so its final 0.6 s is added to the opening, which is what lets the loop
    /// repeat without a gap.
    /// </summary>
    private static void Add(float[] x, int frame, float v, float l, float r)
    {
        int f = frame % Frames;
        x[2 * f] += v * l;
        x[2 * f + 1] += v * r;
    }
}
