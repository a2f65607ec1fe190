/// <summary>
/// A callback list of the game flow, raised without arguments, its listeners called in the order they were added. Listeners
/// may add or remove listeners while it is raised; the change applies from the next raise. An exception of a listener stops
/// the raise and reaches the caller. Raising allocates nothing once the list is unchanged. Template copies start empty.
/// </summary>
public sealed class GameEvent
{
    readonly List<Action> listeners = new();
    Action[] snapshot = [];
    bool changed;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
        changed = true;
    }

    /// <summary>Removes the first registration of <paramref name="listener"/>, if any.</summary>
    public void RemoveListener(Action listener)
    {
        if (listeners.Remove(listener))
            changed = true;
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        changed = true;
    }

    public void Invoke()
    {
        if (changed)
        {
            snapshot = listeners.ToArray();
            changed = false;
        }
        foreach (var listener in snapshot)
            listener();
    }
}
