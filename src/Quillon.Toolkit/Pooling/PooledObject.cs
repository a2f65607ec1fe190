using Evac.Engine;

namespace Quillon.Toolkit.Pooling;

/// <summary>
/// Told when its pooled object is given back to its pool (<see cref="OnRelease"/>) and handed out again (<see cref="OnReset"/>).
/// Put it on a component of the pooled object or of one of its descendants.
/// </summary>
public interface PooledObjectListener
{
    /// <summary>The object has just been given back: it is inactive and under the pools' container.</summary>
    void OnRelease();

    /// <summary>The object has just been handed out again, placed under its new parent.</summary>
    void OnReset();
}

/// <summary>
/// Marks the root of a template, and of each of its copies, as recycled through the <see cref="PoolsManager"/>. Its two
/// fields are not editor-set, so every copy starts with the constructor values: in no pool, handed out.
/// </summary>
public sealed class PooledObject : Behaviour
{
    int poolId = -1;
    bool used = true;

    /// <summary>Id of the pool the object belongs to (its template's instance id), or −1 when it is in none.</summary>
    public int PoolId => poolId;

    /// <summary>Whether the object is handed out; a fresh copy counts as handed out until it is first released.</summary>
    public bool Used => used;

    /// <summary>Marks the object handed out, then calls <see cref="PooledObjectListener.OnReset"/> on the listeners.</summary>
    public void Use()
    {
        used = true;
        Notify(reset: true);
    }

    /// <summary>Marks the object free, then calls <see cref="PooledObjectListener.OnRelease"/> on the listeners.</summary>
    public void Release()
    {
        used = false;
        Notify(reset: false);
    }

    public void AddToPool(int poolId) => this.poolId = poolId;

    public void RemoveFromPool() => poolId = -1;

    /// <summary>
    /// Destroyed while it still belongs to a pool: something destroyed it directly instead of giving it back, and the pool
    /// now holds a dead entry.
    /// </summary>
    protected override void OnDestroy()
    {
        if (poolId != -1)
            Log.Warning("Pooled object " + SceneObject.Name + "destroyed whereas not ready. You should not destroy a pooled , but use the PoolsManager", this);
    }

    // Listener lists are reused; a listener may release or hand out other pooled objects while it is being told, so each
    // notification in progress holds its own list.
    [ThreadStatic] static Stack<List<PooledObjectListener>>? spareLists;

    /// <summary>
    /// Tells the listeners of the object itself and of its descendants that are active relative to it (their own flag and
    /// the flags of every object between them and this one are set; this object's own flag does not matter, as it is
    /// usually inactive at these moments), depth-first in hierarchy order. The list is taken before the first call, so
    /// listeners may change the hierarchy; one that has left the object or been destroyed by then is not called.
    /// </summary>
    void Notify(bool reset)
    {
        var lists = spareLists ??= new Stack<List<PooledObjectListener>>();
        var listeners = lists.Count > 0 ? lists.Pop() : new List<PooledObjectListener>();
        try
        {
            Collect(SceneObject, listeners);
            for (var i = 0; i < listeners.Count; i++)
            {
                // Skip a listener that an earlier one destroyed or moved out of this object (a spawner giving its copy
                // back to another pool, which tells that copy's listeners itself).
                if (listeners[i] is Component component && (component.IsDestroyed || !component.Transform.IsChildOf(Transform)))
                    continue;
                if (reset)
                    listeners[i].OnReset();
                else
                    listeners[i].OnRelease();
            }
        }
        finally
        {
            listeners.Clear();
            lists.Push(listeners);
        }
    }

    static void Collect(SceneObject obj, List<PooledObjectListener> into)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is PooledObjectListener listener && !components[i].IsDestroyed)
                into.Add(listener);
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.ActiveSelf && !child.IsDestroyed)
                Collect(child, into);
        }
    }
}
