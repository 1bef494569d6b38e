using Raylib_cs;

namespace Crushfield.Platform.Raylib;

/// <summary>
/// Per-instance data for the frame's draws. Every upload gets a buffer of its own that no draw
/// of this or the last frame still reads: writing a buffer the GPU has queued work on would make
/// a software driver finish all that work first, in the middle of the frame.
/// </summary>
internal sealed unsafe class InstanceBuffers : IDisposable
{
    private sealed class Buffer { public uint Id; public int Capacity; }

    private readonly List<Buffer>[] _sets = [new(), new()];
    private int _set;
    private int _next;

    /// <summary>Starts a frame: the buffers of two frames ago are free again.</summary>
    public void BeginFrame()
    {
        _set ^= 1;
        _next = 0;
    }

    /// <summary>Sends <paramref name="data"/> to a fresh buffer and returns its id.</summary>
    public uint Upload(ReadOnlySpan<float> data)
    {
        var list = _sets[_set];
        if (_next == list.Count) list.Add(new Buffer());
        var b = list[_next++];
        int bytes = Math.Max(data.Length * sizeof(float), 64);
        fixed (float* p = data)
        {
            if (b.Id == 0 || b.Capacity < bytes)
            {
                if (b.Id != 0) Rlgl.UnloadVertexBuffer(b.Id);
                // Room to grow, so a busier frame does not reallocate.
                b.Capacity = Math.Max(bytes * 2, 16 * 1024);
                b.Id = Rlgl.LoadVertexBuffer(null, b.Capacity, true);
            }
            Rlgl.UpdateVertexBuffer(b.Id, p, data.Length * sizeof(float), 0);
        }
        return b.Id;
    }

    public void Dispose()
    {
        foreach (var set in _sets)
        {
            foreach (var b in set) if (b.Id != 0) Rlgl.UnloadVertexBuffer(b.Id);
            set.Clear();
        }
    }
}
