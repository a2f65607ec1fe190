namespace Evac.Engine.Effects;

/// <summary>
/// The enabled components of one kind that an engine system advances each frame (animators, particle systems, trails,
/// audio sources). Components add themselves when enabled and remove themselves when disabled; the system iterates a
/// snapshot, so a component that is enabled or disabled by a callback of another one never shifts the list under the
/// iterator. No allocation once the arrays have grown.
/// </summary>
internal sealed class ActiveComponentList<T> where T : Component
{
    readonly List<T> items = new();
    T[] snapshot = new T[16];

    /// <summary>The members in the order they joined. Read it between frames or in the drawing phase, not while changing the list.</summary>
    public IReadOnlyList<T> Items => items;

    public int Count => items.Count;

    public void Add(T item)
    {
        if (!items.Contains(item))
            items.Add(item);
    }

    public void Remove(T item) => items.Remove(item);

    /// <summary>A copy of the members, valid until the next call. Clear it with <see cref="Release"/> after use so dead components are not kept.</summary>
    public ReadOnlySpan<T> Snapshot()
    {
        if (snapshot.Length < items.Count)
            snapshot = new T[Math.Max(items.Count, snapshot.Length * 2)];
        items.CopyTo(snapshot);
        return snapshot.AsSpan(0, items.Count);
    }

    public void Release(int count) => Array.Clear(snapshot, 0, Math.Min(count, snapshot.Length));
}
