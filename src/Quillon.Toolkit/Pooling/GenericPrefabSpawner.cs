using System.Numerics;
using Evac.Engine;
using Quillon.Toolkit.Pooling;

namespace Quillon.Toolkit;

/// <summary>
/// Creates one copy of <see cref="prefab"/> as its own child, through the pools, when it is created; takes part in pooling
/// itself: when its pooled owner is given back it gives its copy back, when the owner is handed out again it spawns a fresh
/// one. In a template (the scene being assembled, outside play) <see cref="Spawn"/> may be called directly and makes a plain
/// copy inside the template.
/// </summary>
/// <typeparam name="T">The component by which the template is referred to.</typeparam>
public class GenericPrefabSpawner<T> : Behaviour, PooledObjectListener where T : Component
{
    /// <summary>The template to spawn; null spawns nothing.</summary>
    public T? prefab;

    /// <summary>The copy spawned last, or null.</summary>
    protected T? instance;

    /// <summary>Creation: <see cref="Spawn"/>.</summary>
    protected override void Awake() => Spawn();

    /// <summary>
    /// Unless <see cref="prefab"/> is null: <see cref="Clean"/>s, then gets a copy under this object (from its pool when
    /// pooled), at local zero with no rotation and unit scale, activates it and calls <see cref="OnSpawned"/>.
    /// </summary>
    public void Spawn()
    {
        if (!prefab.IsAlive())
            return;
        Clean();
        instance = PoolsManager.InstantiatePrefab(prefab!, Transform);
        var placed = instance.Transform;
        placed.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        placed.LocalScale = Vector3.One;
        instance.SceneObject.SetActive(true);
        OnSpawned();
    }

    /// <summary>
    /// Gives back (or destroys) the last copy when it is still a direct child, then every child of this object, whether
    /// spawned or placed by hand: pooled ones go back to their pools, others are destroyed.
    /// </summary>
    public void Clean()
    {
        if (instance.IsAlive() && instance!.Transform.Parent == Transform)
        {
            PoolsManager.ReleaseObject(instance.SceneObject);
            instance = null;
        }
        // Backwards: a released child leaves the list, a destroyed one stays in it until the end of the frame.
        for (var i = Transform.ChildCount - 1; i >= 0; i--)
        {
            if (i >= Transform.ChildCount)
                continue;
            PoolsManager.ReleaseObject(Transform.GetChild(i).SceneObject);
        }
    }

    /// <summary>Called after each spawn, with <see cref="instance"/> set and active; empty here.</summary>
    protected virtual void OnSpawned()
    {
    }

    public void OnRelease() => Clean();

    public void OnReset() => Spawn();

    /// <summary><see cref="RecursiveSpawn(SceneObject)"/> from this spawner's object.</summary>
    public void RecursiveSpawn() => RecursiveSpawn(SceneObject);

    /// <summary>
    /// Spawns the <see cref="PrefabSpawner"/> on <paramref name="root"/>, if any, then runs this on the object of every
    /// <see cref="PrefabSpawner"/> found on <paramref name="root"/>'s active descendants after that spawn. A spawner nested
    /// under other spawners is therefore spawned once for each spawner level above it.
    /// </summary>
    public static void RecursiveSpawn(SceneObject root)
    {
        root.GetComponent<PrefabSpawner>()?.Spawn();
        var found = root.GetComponentsInChildren<PrefabSpawner>();
        foreach (var spawner in found)
            // One that an earlier spawn destroyed or gave back to its pool is no longer part of this hierarchy.
            if (spawner.SceneObject != root && spawner.IsAlive() && spawner.Transform.IsChildOf(root.Transform))
                RecursiveSpawn(spawner.SceneObject);
    }
}

/// <summary>A spawner of templates referred to by their transform.</summary>
public class PrefabSpawner : GenericPrefabSpawner<Transform>
{
}
