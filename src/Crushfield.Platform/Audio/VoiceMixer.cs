using System.Runtime.CompilerServices;

namespace Crushfield.Platform.Audio;

/// <summary>
/// The mixer's own side: a fixed set of voices that it changes only from the commands the game
/// thread committed, and renders into stereo output. Everything here runs on one thread at a
/// time (the audio thread with a device, else the game thread) and allocates nothing once built.
/// Gain changes glide over a few milliseconds and stops fade out, so neither clicks.
/// </summary>
internal sealed class VoiceMixer
{
    public const int DefaultVoices = 256;
    /// <summary>Frames a gain change or a stop takes (about 2.7 ms): short enough to feel instant.</summary>
    public const int RampFrames = 128;
    /// <summary>Output level above which peaks are rounded off, not clipped.</summary>
    public const float Knee = 0.9f;

    private enum VoiceState : byte { Idle, Playing, Stopping, Ended }

    private struct Voice
    {
        public VoiceState State;
        public bool Loop;
        public bool Paused;
        public int Generation;
        public AudioClip? Clip;
        public double Position;
        public double Step;
        public float GainL, GainR, TargetL, TargetR, DeltaL, DeltaR;
        public int RampLeft;
    }

    private readonly Voice[] _voices;
    private readonly double[] _positions;
    private readonly int[] _positionGenerations;
    private float _lastPeak;
    private long _framesMixed;

    public VoiceMixer(int voices = DefaultVoices, int commandCapacity = 4096)
    {
        _voices = new Voice[voices];
        _positions = new double[voices];
        _positionGenerations = new int[voices];
        for (int i = 0; i < voices; i++) _positionGenerations[i] = -1;
        Commands = new SpscQueue<AudioCommand>(commandCapacity);
        Ended = new SpscQueue<VoiceEnded>(Math.Max(64, NextPowerOfTwo(voices * 2)));
    }

    public int VoiceCount => _voices.Length;
    /// <summary>Game thread → mixer.</summary>
    public SpscQueue<AudioCommand> Commands { get; }
    /// <summary>Mixer → game thread.</summary>
    public SpscQueue<VoiceEnded> Ended { get; }
    /// <summary>Peak of the last rendered block before clamping (read from any thread).</summary>
    public float LastPeak => Volatile.Read(ref _lastPeak);
    public long FramesMixed => Volatile.Read(ref _framesMixed);

    /// <summary>Where a voice's playback stood after the last block, if that block played this use of it.</summary>
    public bool TryGetPosition(int voice, int generation, out double position)
    {
        position = 0;
        if ((uint)voice >= (uint)_voices.Length) return false;
        if (Volatile.Read(ref _positionGenerations[voice]) != generation) return false;
        position = Volatile.Read(ref _positions[voice]);
        return Volatile.Read(ref _positionGenerations[voice]) == generation;
    }

    /// <summary>Applies the committed commands, then mixes the next block into <paramref name="output"/> (stereo interleaved, cleared first, held within ±1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // compiled once, fully: no tier change on the audio thread
    public void Render(Span<float> output)
    {
        output.Clear();
        int frames = output.Length / AudioSystem.OutputChannels;
        ApplyCommands();
        for (int i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (v.State is VoiceState.Playing or VoiceState.Stopping) Play(ref v, output, frames);
        }
        float peak = 0;
        for (int i = 0; i < output.Length; i++)
        {
            float x = output[i];
            float a = MathF.Abs(x);
            if (a > peak) peak = a;
            // Over the knee the peaks are rounded off into full scale rather than cut flat.
            if (a > Knee) output[i] = MathF.Sign(x) * MathF.Min(1f, Knee + (1 - Knee) * MathF.Tanh((a - Knee) / (1 - Knee)));
        }
        Volatile.Write(ref _lastPeak, peak);
        Finish(frames);
    }

    /// <summary>Applies the committed commands and moves every voice on by <paramref name="frames"/> without making sound (no device).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Skip(int frames)
    {
        ApplyCommands();
        for (int i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (v.State is VoiceState.Playing or VoiceState.Stopping) Advance(ref v, frames);
        }
        Finish(frames);
    }

    private void ApplyCommands()
    {
        while (Commands.TryDequeue(out var c)) Apply(in c);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Apply(in AudioCommand c)
    {
        if ((uint)c.Voice >= (uint)_voices.Length) return;
        ref var v = ref _voices[c.Voice];
        if (c.Kind == AudioCommandKind.Start)
        {
            v = default;
            v.State = c.Clip is null ? VoiceState.Ended : VoiceState.Playing;
            v.Generation = c.Generation;
            v.Clip = c.Clip;
            v.Position = c.Position;
            v.Loop = c.Loop;
            v.Paused = c.Paused;
            v.Step = c.Step;
            v.GainL = v.TargetL = c.GainLeft;
            v.GainR = v.TargetR = c.GainRight;
            return;
        }
        if (v.Generation != c.Generation || v.State != VoiceState.Playing) return;
        switch (c.Kind)
        {
            case AudioCommandKind.Update:
                v.Loop = c.Loop;
                v.Paused = c.Paused;
                v.Step = c.Step;
                GlideTo(ref v, c.GainLeft, c.GainRight);
                break;
            case AudioCommandKind.Seek:
                v.Position = Math.Max(0, c.Position);
                break;
            case AudioCommandKind.Stop:
                // Nothing is sounding from a paused or silent voice, so there is nothing to fade.
                if (v.Paused || (v.GainL == 0 && v.GainR == 0 && v.RampLeft == 0)) { v.State = VoiceState.Ended; break; }
                v.State = VoiceState.Stopping;
                v.Paused = false;
                GlideTo(ref v, 0, 0);
                break;
        }
    }

    private static void GlideTo(ref Voice v, float left, float right)
    {
        if (left == v.TargetL && right == v.TargetR) return;
        v.TargetL = left;
        v.TargetR = right;
        v.RampLeft = RampFrames;
        v.DeltaL = (left - v.GainL) / RampFrames;
        v.DeltaR = (right - v.GainR) / RampFrames;
    }

    private static bool Holding(ref Voice v)
    {
        // A clip still being made, a paused voice, or pitch 0 stays where it is, silent.
        return !v.Clip!.IsReady || v.Paused || v.Step <= 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Play(ref Voice v, Span<float> output, int frames)
    {
        if (Holding(ref v)) { if (v.State == VoiceState.Stopping) v.State = VoiceState.Ended; return; }
        if (v.RampLeft == 0 && v.GainL == 0 && v.GainR == 0) { Advance(ref v, frames); return; }

        var clip = v.Clip!;
        var s = clip.Samples;
        int n = clip.Frames;
        bool stereo = clip.Channels == 2, loop = v.Loop;
        double pos = v.Position, step = v.Step;
        float gl = v.GainL, gr = v.GainR, dl = v.DeltaL, dr = v.DeltaR;
        int ramp = v.RampLeft;
        bool more = n > 0;
        for (int f = 0; f < frames && more; f++)
        {
            if (pos >= n)
            {
                if (!loop) { more = false; break; }
                pos -= n * Math.Floor(pos / n);
            }
            int i0 = (int)pos;
            float t = (float)(pos - i0);
            int i1 = i0 + 1;
            if (i1 >= n) i1 = loop ? 0 : i0;
            float l, r;
            if (stereo)
            {
                float l0 = s[2 * i0], r0 = s[2 * i0 + 1];
                l = l0 + (s[2 * i1] - l0) * t;
                r = r0 + (s[2 * i1 + 1] - r0) * t;
            }
            else
            {
                float a = s[i0];
                l = r = a + (s[i1] - a) * t;
            }
            if (ramp > 0)
            {
                gl += dl; gr += dr;
                if (--ramp == 0) { gl = v.TargetL; gr = v.TargetR; }
            }
            output[2 * f] += l * gl;
            output[2 * f + 1] += r * gr;
            pos += step;
        }
        if (more && pos >= n && !loop) more = false;
        v.Position = pos;
        v.GainL = gl; v.GainR = gr; v.RampLeft = ramp;
        if (!more || (v.State == VoiceState.Stopping && ramp == 0)) v.State = VoiceState.Ended;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Advance(ref Voice v, int frames)
    {
        if (v.RampLeft > 0)
        {
            int done = Math.Min(frames, v.RampLeft);
            v.RampLeft -= done;
            v.GainL += v.DeltaL * done;
            v.GainR += v.DeltaR * done;
            if (v.RampLeft == 0) { v.GainL = v.TargetL; v.GainR = v.TargetR; }
        }
        if (v.State == VoiceState.Stopping && v.RampLeft == 0) { v.State = VoiceState.Ended; return; }
        if (Holding(ref v)) { if (v.State == VoiceState.Stopping) v.State = VoiceState.Ended; return; }
        int n = v.Clip!.Frames;
        double pos = v.Position + v.Step * frames;
        if (pos >= n)
        {
            if (!v.Loop || n == 0) { v.State = VoiceState.Ended; return; }
            pos -= n * Math.Floor(pos / n);
        }
        v.Position = pos;
    }

    // Publishes positions, reports finished voices and counts the block.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Finish(int frames)
    {
        for (int i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (v.State == VoiceState.Idle) continue;
            Volatile.Write(ref _positions[i], v.Position);
            Volatile.Write(ref _positionGenerations[i], v.Generation);
            // A full report queue keeps the voice waiting until the next block: it is never lost.
            if (v.State == VoiceState.Ended && Ended.TryEnqueue(new VoiceEnded(i, v.Generation)))
            {
                v.State = VoiceState.Idle;
                v.Clip = null;
            }
        }
        Ended.Commit();
        Volatile.Write(ref _framesMixed, _framesMixed + frames);
    }

    private static int NextPowerOfTwo(int x)
    {
        int p = 1;
        while (p < x) p <<= 1;
        return p;
    }
}
