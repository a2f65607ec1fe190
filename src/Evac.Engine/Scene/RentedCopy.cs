using System.Buffers;

namespace Evac.Engine;

/// <summary>A copy of a list in an array from the shared pool, to walk while the list may change; given back when disposed.</summary>
readonly struct RentedCopy<T> : IDisposable
{
    readonly T[] array;
    readonly int count;

    public RentedCopy(IReadOnlyList<T> items)
    {
        count = items.Count;
        array = count == 0 ? [] : ArrayPool<T>.Shared.Rent(count);
        for (var i = 0; i < count; i++)
            array[i] = items[i];
    }

    public ReadOnlySpan<T> Span => array.AsSpan(0, count);

    public void Dispose()
    {
        if (count > 0)
            ArrayPool<T>.Shared.Return(array, clearArray: true);
    }
}
