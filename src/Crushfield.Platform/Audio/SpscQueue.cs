namespace Crushfield.Platform.Audio;

/// <summary>
/// A lock-free ring of structs between exactly one producer thread and one consumer thread.
/// What the producer enqueues becomes visible only at <see cref="Commit"/>, so a batch (one
/// frame's changes) reaches the consumer whole or not at all.
/// </summary>
internal sealed class SpscQueue<T> where T : struct
{
    private readonly T[] _items;
    private readonly int _mask;
    private long _published; // producer → consumer
    private long _consumed;  // consumer → producer
    private long _write;     // producer only
    private long _read;      // consumer only

    public SpscQueue(int capacity)
    {
        if (capacity < 2 || (capacity & (capacity - 1)) != 0) throw new ArgumentOutOfRangeException(nameof(capacity), "a power of two");
        _items = new T[capacity];
        _mask = capacity - 1;
    }

    public int Capacity => _items.Length;

    /// <summary>Producer: room for this many more items, committed or not.</summary>
    public int Free => _items.Length - (int)(_write - Volatile.Read(ref _consumed));

    /// <summary>Producer: adds an item to the open batch; false (nothing written) when full.</summary>
    public bool TryEnqueue(in T item)
    {
        if (_write - Volatile.Read(ref _consumed) >= _items.Length) return false;
        _items[_write & _mask] = item;
        _write++;
        return true;
    }

    /// <summary>Producer: makes everything enqueued so far visible to the consumer.</summary>
    public void Commit() => Volatile.Write(ref _published, _write);

    /// <summary>Consumer: the next committed item, if any.</summary>
    public bool TryDequeue(out T item)
    {
        if (_read >= Volatile.Read(ref _published)) { item = default; return false; }
        long i = _read & _mask;
        item = _items[i];
        _items[i] = default; // let go of any clip the item referred to
        _read++;
        Volatile.Write(ref _consumed, _read);
        return true;
    }
}
