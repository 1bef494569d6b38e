namespace Crushfield.Platform.Diagnostics;

/// <summary>
/// Marks on the frame-time trace: what happened in a frame (a scene loaded, a wreck went up, the
/// weather changed), so a long frame in the log can be put down to its cause. Off, a note costs
/// one test and keeps nothing.
/// </summary>
public static class FrameNotes
{
    private static string? _pending;

    /// <summary>Only a run that writes a frame log turns this on.</summary>
    public static bool Enabled { get; set; }

    public static void Note(string what)
    {
        if (!Enabled) return;
        _pending = _pending is null ? what : _pending + "," + what;
    }

    /// <summary>A note of two parts, joined only when notes are kept.</summary>
    public static void Note(string kind, string name)
    {
        if (Enabled) Note(kind + name);
    }

    /// <summary>The frame's notes, joined by commas, or null; clears them for the next frame.</summary>
    public static string? Take()
    {
        var notes = _pending;
        _pending = null;
        return notes;
    }
}
