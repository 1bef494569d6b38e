using System.Buffers;

namespace Crushfield.Platform.Objects;

/// <summary>
/// A copy of a list to walk while the walk may change the list (activation, destruction), in an
/// array lent by the shared pool: switching a wreck on or tearing it down makes no garbage.
/// </summary>
internal readonly ref struct Snapshot<T>
{
    private readonly T[] _array;
    private readonly int _count;

    private Snapshot(List<T> list)
    {
        _count = list.Count;
        _array = _count == 0 ? [] : ArrayPool<T>.Shared.Rent(_count);
        list.CopyTo(_array);
    }

    public static Snapshot<T> Of(List<T> list) => new(list);

    public ReadOnlySpan<T> Items => new(_array, 0, _count);

    public void Dispose()
    {
        if (_array.Length > 0) ArrayPool<T>.Shared.Return(_array, clearArray: true);
    }
}
