namespace Evac.Engine;

public sealed partial class Scene
{
    /// <summary>Awake once: the first time the behaviour's object is active in the hierarchy of this scene.</summary>
    internal void Wake(Behaviour behaviour)
    {
        if (behaviour.awoken || behaviour.IsDestroyed)
            return;
        behaviour.awoken = true;
        behaviour.Call(CallbackKind.Awake);
    }

    /// <summary>Brings the enable state of a behaviour in line with its flag and its object's hierarchy state, with OnEnable / OnDisable.</summary>
    internal void RefreshEnabled(Behaviour behaviour)
    {
        var shouldBe = behaviour.Enabled && behaviour.awoken && !behaviour.IsDestroyed && behaviour.SceneObject.ActiveInHierarchy;
        if (shouldBe == behaviour.enabledCalled)
            return;
        behaviour.enabledCalled = shouldBe;
        if (shouldBe)
        {
            Register(behaviour);
            behaviour.Call(CallbackKind.OnEnable);
        }
        else
        {
            behaviour.Call(CallbackKind.OnDisable);
        }
    }

    void Register(Behaviour b)
    {
        if (b.callbacks.FixedUpdate && !b.IsListed(CallbackKind.FixedUpdate))
        {
            b.SetListed(CallbackKind.FixedUpdate, true);
            fixedUpdaters.Add(b);
        }
        if (b.callbacks.Update && !b.IsListed(CallbackKind.Update))
        {
            b.SetListed(CallbackKind.Update, true);
            updaters.Add(b);
        }
        if (b.callbacks.LateUpdate && !b.IsListed(CallbackKind.LateUpdate))
        {
            b.SetListed(CallbackKind.LateUpdate, true);
            lateUpdaters.Add(b);
        }
        if (!b.started && !b.startQueued)
        {
            b.startQueued = true;
            pendingStart.Add(b);
        }
    }

    /// <summary>The object's hierarchy state changed: wake and enable its behaviours, or disable them and stop their routines.</summary>
    internal void OnActiveChanged(SceneObject obj, bool active)
    {
        var count = obj.Components.Count;
        var components = System.Buffers.ArrayPool<Component>.Shared.Rent(count);
        for (var i = 0; i < count; i++)
            components[i] = obj.Components[i];
        try
        {
            for (var i = 0; i < count; i++)
            {
                var component = components[i];
                if (component.IsDestroyed || component.SceneObject != obj)
                    continue;
                if (component is Behaviour behaviour)
                {
                    if (active)
                        Wake(behaviour);
                    RefreshEnabled(behaviour);
                    if (!active)
                        Routines.StopAll(behaviour);
                }
                component.OnActiveChanged();
                if (active != obj.ActiveInHierarchy)
                    return; // a callback changed the state again; the inner refresh already handled the rest
            }
        }
        finally
        {
            Array.Clear(components, 0, count);
            System.Buffers.ArrayPool<Component>.Shared.Return(components);
        }
    }

    /// <summary>Asks for the destruction of an object (with its descendants) or of a component, at the end of this frame or after <paramref name="delay"/> game seconds.</summary>
    internal void Destroy(EngineObject target, float delay)
    {
        if (delay > 0f)
        {
            delayedDestroy.Add((target, Clock.GameTime + delay));
            return;
        }
        if (!pendingDestroy.Contains(target))
            pendingDestroy.Add(target);
    }

    void RunDestructions()
    {
        for (var i = delayedDestroy.Count - 1; i >= 0; i--)
        {
            if (delayedDestroy[i].Time <= Clock.GameTime)
            {
                Destroy(delayedDestroy[i].Target, 0f);
                delayedDestroy.RemoveAt(i);
            }
        }
        while (pendingDestroy.Count > 0)
        {
            // Swap in the spare list: what these destructions destroy in turn goes into the next batch.
            var batch = pendingDestroy;
            pendingDestroy = destroyBatch;
            destroyBatch = batch;
            foreach (var target in batch)
            {
                switch (target)
                {
                    case SceneObject obj:
                        DestroyNow(obj);
                        break;
                    case Component component:
                        DestroyNow(component);
                        break;
                }
            }
            batch.Clear();
        }
    }

    internal void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed)
            return;
        // Disable callbacks run while the hierarchy is still intact, then destroy callbacks, children before parents.
        obj.SetActive(false);
        CallDestroy(obj);
        obj.Transform.DetachForDestroy();
        obj.MarkTreeDestroyed();
    }

    void CallDestroy(SceneObject obj)
    {
        // Over copies (a callback may add or remove children and components), rented: objects destroyed in play (a
        // crate shot to pieces) allocate nothing.
        using (var children = new RentedCopy<Transform>(obj.Transform.Children))
        {
            foreach (var child in children.Span)
                CallDestroy(child.SceneObject);
        }
        using var components = new RentedCopy<Component>(obj.Components);
        foreach (var component in components.Span)
        {
            Routines.StopAll(component);
            if (component is Behaviour { awoken: true } behaviour)
                behaviour.Call(CallbackKind.OnDestroy);
            component.OnDestroyed();
        }
    }

    void DestroyNow(Component component)
    {
        if (component.IsDestroyed)
            return;
        if (component is Transform)
        {
            DestroyNow(component.SceneObject);
            return;
        }
        component.IsDestroyed = true;
        Routines.StopAll(component);
        if (component is Behaviour behaviour)
        {
            if (behaviour.enabledCalled)
            {
                behaviour.enabledCalled = false;
                behaviour.Call(CallbackKind.OnDisable);
            }
            if (behaviour.awoken)
                behaviour.Call(CallbackKind.OnDestroy);
        }
        component.OnDestroyed();
        component.SceneObject.RemoveComponent(component);
    }
}

public abstract partial class Behaviour
{
    byte listed;

    internal bool IsListed(CallbackKind kind) => (listed & (1 << (int)kind)) != 0;

    internal void SetListed(CallbackKind kind, bool on)
    {
        if (on)
            listed |= (byte)(1 << (int)kind);
        else
            listed &= (byte)~(1 << (int)kind);
    }
}
