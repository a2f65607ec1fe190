namespace Evac.Engine.Effects;

/// <summary>
/// The enabled components of one kind that an engine system advances each frame (animators, particle systems, trails,
/// audio sources), or a host reads (renderers), in the order they joined. Components add themselves when enabled and
/// remove themselves when disabled; the system iterates a snapshot, so a component that is enabled or disabled by a
/// callback of another one never shifts the list under the iterator. Adding and removing cost the same however long
/// the list is (a pooled bullet's effects leave and join among hundreds): a removed member leaves a hole that the next
/// read closes, keeping the order. No allocation once the arrays and the index have grown.
/// </summary>
internal sealed class ActiveComponentList<T> where T : Component
{
    readonly List<T?> items = new();
    readonly Dictionary<T, int> slots = new(ReferenceEqualityComparer.Instance);
    int holes;
    T[] snapshot = new T[16];

    /// <summary>The members in the order they joined. Read it between frames or in the drawing phase, not while changing the list.</summary>
    public IReadOnlyList<T> Items
    {
        get
        {
            Close();
            return items!;
        }
    }

    public int Count => slots.Count;

    public void Add(T item)
    {
        if (!slots.TryAdd(item, items.Count))
            return;
        items.Add(item);
        // The snapshot grows with the list, when members join (copies reserved at a level's build), not at a later read.
        if (snapshot.Length < items.Count)
            snapshot = new T[Math.Max(items.Count, snapshot.Length * 2)];
    }

    public void Remove(T item)
    {
        if (!slots.Remove(item, out var slot))
            return;
        items[slot] = null;
        holes++;
        // Nobody may read a list for a long time (nothing draws a headless scene): it is closed before it is half holes.
        if (holes > 32 && holes * 2 > items.Count)
            Close();
    }

    /// <summary>A copy of the members, valid until the next call. Clear it with <see cref="Release"/> after use so dead components are not kept.</summary>
    public ReadOnlySpan<T> Snapshot()
    {
        Close();
        items.CopyTo(snapshot!);
        return snapshot.AsSpan(0, items.Count);
    }

    public void Clear()
    {
        items.Clear();
        slots.Clear();
        holes = 0;
    }

    public void Release(int count) => Array.Clear(snapshot, 0, Math.Min(count, snapshot.Length));

    // Moves the members after each hole down, in order, and tells the index where they went.
    void Close()
    {
        if (holes == 0)
            return;
        var write = 0;
        for (var read = 0; read < items.Count; read++)
        {
            var item = items[read];
            if (item is null)
                continue;
            if (write != read)
            {
                items[write] = item;
                slots[item] = write;
            }
            write++;
        }
        items.RemoveRange(write, items.Count - write);
        holes = 0;
    }
}
