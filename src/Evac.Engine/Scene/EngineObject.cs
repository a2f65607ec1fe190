namespace Evac.Engine;

/// <summary>
/// Base of everything the scene can hold or refer to: scene objects, components and shared assets.
/// Each has a unique instance id for the life of the process; a destroyed one is dead everywhere (see <see cref="EngineObjects.IsAlive"/>).
/// </summary>
public abstract class EngineObject
{
    static int nextId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref nextId);
    }

    /// <summary>Unique for the life of the process; never reused.</summary>
    public int InstanceId { get; }

    /// <summary>True once a destruction took effect (at the end of the frame in which it was asked for).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>
    /// Destroys a scene object (with its descendants) or a component at the end of the current frame, or after
    /// <paramref name="delay"/> seconds of game clock. Until then it stays alive. Objects of a template go at once.
    /// </summary>
    public static void Destroy(EngineObject? target, float delay = 0f)
    {
        if (target is null || target.IsDestroyed)
            return;
        var obj = target switch
        {
            SceneObject o => o,
            Component c => c.SceneObject,
            _ => throw new ArgumentException("only scene objects and components can be destroyed", nameof(target)),
        };
        if (obj.Scene != null)
        {
            obj.Scene.Destroy(target, delay);
            return;
        }
        if (target is SceneObject)
        {
            obj.Transform.DetachForDestroy();
            obj.MarkTreeDestroyed();
        }
        else
        {
            target.IsDestroyed = true;
            obj.RemoveComponent((Component)target);
        }
    }

    /// <summary>
    /// Copies a template (or any object) with its descendants and components under <paramref name="parent"/>, or as a root of the current scene.
    /// See <see cref="Instantiation"/> for what is copied.
    /// </summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : EngineObject =>
        Instantiation.Instantiate(original, parent, worldPositionStays);

    /// <summary>
    /// As <see cref="Instantiate{T}(T, Transform?, bool)"/>, with the copy's own active flag <paramref name="active"/> from
    /// the start: the original's flag is switched for the moment, so a copy made inactive runs no creation callbacks
    /// until it is switched on. The original keeps its flag.
    /// </summary>
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays, bool active) where T : EngineObject
    {
        var template = original switch
        {
            SceneObject o => o,
            Component c => c.SceneObject,
            _ => throw new ArgumentException("only scene objects and components can be instantiated"),
        };
        var wasActive = template.ActiveSelf;
        if (wasActive == active)
            return Instantiation.Instantiate(original, parent, worldPositionStays);
        template.SetActive(active);
        try
        {
            return Instantiation.Instantiate(original, parent, worldPositionStays);
        }
        finally
        {
            template.SetActive(wasActive);
        }
    }

    /// <summary>Copies <paramref name="original"/> and places the copy at a world position and rotation.</summary>
    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : EngineObject
    {
        var copy = Instantiation.Instantiate(original, parent, false);
        var t = copy switch
        {
            SceneObject o => o.Transform,
            Component c => c.Transform,
            _ => throw new ArgumentException("only scene objects and components can be instantiated"),
        };
        t.SetPositionAndRotation(position, rotation);
        return copy;
    }
}

public static class EngineObjects
{
    /// <summary>False for null and for destroyed objects: the test to use wherever a reference may have gone away.</summary>
    public static bool IsAlive(this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}

/// <summary>
/// Shared, read-only data referred to by templates and components (definitions, materials, clips, meshes).
/// Instantiating a template keeps references to assets instead of copying them.
/// </summary>
public abstract class Asset : EngineObject
{
    public string name = "";

    public override string ToString() => name.Length > 0 ? name : GetType().Name;
}
