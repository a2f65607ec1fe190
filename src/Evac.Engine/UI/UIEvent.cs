namespace Evac.Engine.UI;

/// <summary>
/// A list of callbacks raised by a UI element (a click, a value change), in the order they were added. Listeners may add
/// or remove listeners while it is raised; the change applies from the next raise. An exception of a listener stops the
/// raise and reaches the caller (the event system logs it). Template copies start with no listeners: wire them on the copy.
/// </summary>
public class UIEvent
{
    readonly List<Action> listeners = new();
    Action[] snapshot = [];
    bool changed;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        listeners.Add(listener);
        changed = true;
    }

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

/// <summary>A <see cref="UIEvent"/> with one argument (the new value of a toggle, the edited text of an input field).</summary>
public class UIEvent<T>
{
    readonly List<Action<T>> listeners = new();
    Action<T>[] snapshot = [];
    bool changed;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener)
    {
        listeners.Add(listener);
        changed = true;
    }

    public void RemoveListener(Action<T> listener)
    {
        if (listeners.Remove(listener))
            changed = true;
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        changed = true;
    }

    public void Invoke(T value)
    {
        if (changed)
        {
            snapshot = listeners.ToArray();
            changed = false;
        }
        foreach (var listener in snapshot)
            listener(value);
    }
}
