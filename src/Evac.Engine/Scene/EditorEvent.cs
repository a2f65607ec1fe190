namespace Evac.Engine;

/// <summary>
/// A list of callbacks raised in the order they were added: what a button's click, a toggle's change or a game phase
/// announces. Listeners may add or remove listeners while it is raised; the change applies from the next raise. An
/// exception of a listener stops the raise and reaches the caller. Raising allocates nothing while the list is unchanged.
/// Copies of a template start with no listeners: wire them on the copy.
/// </summary>
public abstract class CallbackList<TDelegate> where TDelegate : Delegate
{
    readonly List<TDelegate> listeners = new();
    TDelegate[] snapshot = [];
    bool changed;

    public int ListenerCount => listeners.Count;

    public void AddListener(TDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
        changed = true;
    }

    /// <summary>Removes the first registration of <paramref name="listener"/>, if any.</summary>
    public void RemoveListener(TDelegate listener)
    {
        if (listeners.Remove(listener))
            changed = true;
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        changed = true;
    }

    /// <summary>The listeners to call for this raise.</summary>
    protected TDelegate[] Snapshot()
    {
        if (changed)
        {
            snapshot = listeners.ToArray();
            changed = false;
        }
        return snapshot;
    }
}

/// <inheritdoc cref="CallbackList{TDelegate}"/>
public class EditorEvent : CallbackList<Action>
{
    public void Invoke()
    {
        foreach (var listener in Snapshot())
            listener();
    }
}

/// <inheritdoc cref="CallbackList{TDelegate}"/>
public class EditorEvent<T> : CallbackList<Action<T>>
{
    public void Invoke(T value)
    {
        foreach (var listener in Snapshot())
            listener(value);
    }
}

/// <inheritdoc cref="CallbackList{TDelegate}"/>
public class EditorEvent<T1, T2> : CallbackList<Action<T1, T2>>
{
    public void Invoke(T1 first, T2 second)
    {
        foreach (var listener in Snapshot())
            listener(first, second);
    }
}

/// <inheritdoc cref="CallbackList{TDelegate}"/>
public class EditorEvent<T1, T2, T3> : CallbackList<Action<T1, T2, T3>>
{
    public void Invoke(T1 first, T2 second, T3 third)
    {
        foreach (var listener in Snapshot())
            listener(first, second, third);
    }
}
