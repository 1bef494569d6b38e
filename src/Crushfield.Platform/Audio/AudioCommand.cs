namespace Crushfield.Platform.Audio;

internal enum AudioCommandKind : byte
{
    /// <summary>Starts a voice: clip, position, loop, pause, step and gains.</summary>
    Start,
    /// <summary>New loop, pause, step and gains for a running voice; gains glide there.</summary>
    Update,
    /// <summary>Moves a running voice to a position.</summary>
    Seek,
    /// <summary>Fades a voice out over a few milliseconds and frees it.</summary>
    Stop,
}

/// <summary>
/// One change from the game thread to the mixer. <see cref="Generation"/> tells one use of a
/// voice from the next, so a late change never lands on a voice that was already reused.
/// </summary>
internal struct AudioCommand
{
    public AudioCommandKind Kind;
    public bool Loop;
    public bool Paused;
    public int Voice;
    public int Generation;
    public AudioClip? Clip;
    /// <summary>Clip frames (Start, Seek).</summary>
    public double Position;
    /// <summary>Clip frames advanced per output frame (pitch × clip rate / output rate).</summary>
    public double Step;
    public float GainLeft;
    public float GainRight;
}

/// <summary>The mixer's word back to the game thread: this use of a voice has finished.</summary>
internal readonly record struct VoiceEnded(int Voice, int Generation);
