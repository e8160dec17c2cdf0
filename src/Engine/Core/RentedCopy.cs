using System.Buffers;

namespace Sumway.Engine;

/// <summary>
/// A snapshot of a list in a rented array, for walking it while callbacks may change the list; disposing it gives the
/// array back (cleared, so it keeps nothing alive). Taking one allocates nothing once the pool has arrays of the size.
/// </summary>
internal readonly ref struct RentedCopy<T>
{
    readonly T[] _items;

    public RentedCopy(IReadOnlyList<T> source)
    {
        Count = source.Count;
        _items = Count == 0 ? [] : ArrayPool<T>.Shared.Rent(Count);
        for (int i = 0; i < Count; i++) _items[i] = source[i];
    }

    public int Count { get; }

    public T this[int index] => _items[index];

    public void Dispose()
    {
        if (Count == 0) return;
        Array.Clear(_items, 0, Count);
        ArrayPool<T>.Shared.Return(_items);
    }
}
