using System.Collections;
using System.Numerics;
using Evac.Engine;

namespace Quillon.Toolkit.Pooling;

/// <summary>
/// Recycles the copies of templates that carry a <see cref="PooledObject"/>: one pool per template, free copies kept
/// inactive under <see cref="PoolsContainer"/> and handed out again first in, first out. Game code goes through the static
/// operations, which fall back to plain instantiation and destruction for templates without a <see cref="PooledObject"/>
/// and when there is no pool manager. During play the pools never destroy a copy; only <see cref="Clear"/> does (when the
/// application quits and when the manager is destroyed). Main thread only.
/// </summary>
public sealed class PoolsManager : UniqueInstance<PoolsManager>
{
    /// <summary>One template to fill ahead of time, with the number of copies to make.</summary>
    [Serializable]
    public sealed class PreloadPrefab
    {
        public PooledObject? prefab;
        public int preloadCount;
    }

    /// <summary>The copies of one template. A copy is in exactly one of the two collections.</summary>
    public sealed class Pool
    {
        /// <summary>The template's scene object instance id; −1 until assigned.</summary>
        public int id = -1;
        public PooledObject prefab = null!;

        /// <summary>Free copies, oldest first: inactive, under the pools' container.</summary>
        public readonly List<PooledObject> freeObjects = new();

        /// <summary>Copies handed out.</summary>
        public readonly HashSet<PooledObject> usedObjets = new();

        /// <summary>Copies created since the pool was made or last cleared; the next copy's name suffix.</summary>
        public int totalObjectsCount;
    }

    [EditorSet] Transform? poolsContainer;
    [EditorSet] List<PreloadPrefab> preloadPrefabs = new();
    Dictionary<int, Pool> pools = new();

    /// <summary>Parent of the free copies; set before the manager's object first becomes active (preloading uses it).</summary>
    public Transform? PoolsContainer
    {
        get => poolsContainer;
        set => poolsContainer = value;
    }

    /// <summary>Templates filled ahead of time when the manager is created, in list order; set before its object first becomes active.</summary>
    public List<PreloadPrefab> PreloadPrefabs
    {
        get => preloadPrefabs;
        set => preloadPrefabs = value;
    }

    /// <summary>
    /// A copy of <paramref name="prefab"/>'s template, placed under <paramref name="parent"/> at the local
    /// <paramref name="position"/> and <paramref name="rotation"/> (the default all-zero rotation means none), active only when
    /// <paramref name="startActive"/>. In the running game a pooled template's copy comes from its pool (a free copy is reused,
    /// else one is made) and its listeners get <see cref="PooledObjectListener.OnReset"/>; otherwise, or without a pool manager
    /// (with a warning), the template is instantiated plainly. Under a template parent the copy is a template too.
    /// </summary>
    public static T InstantiatePrefab<T>(T prefab, Transform? parent, Vector3 position = default, Quaternion rotation = default, bool startActive = false) where T : Component
    {
        var playing = parent != null ? parent.SceneObject.Scene != null : Scene.Current != null;
        var pooled = prefab.SceneObject.GetComponent<PooledObject>();
        if (playing && pooled != null)
        {
            var manager = Instance;
            if (manager != null)
            {
                var item = manager.GetObjectFromPrefab(pooled, parent, position, rotation, startActive);
                return item.SceneObject.GetComponent<T>()!;
            }
            Log.Warning("Trying to instantiate a pooled object whereas ther is no PoolsManager in the scene");
        }
        var copy = EngineObject.Instantiate(prefab, parent, worldPositionStays: false);
        copy.Transform.LocalPosition = position;
        copy.Transform.LocalRotation = rotation;
        copy.SceneObject.SetActive(startActive);
        return copy;
    }

    /// <summary>
    /// Gives <paramref name="obj"/> back to its pool when it is a pooled copy and a pool manager exists; otherwise destroys it
    /// (at the end of the frame in the running game, at once for a template).
    /// </summary>
    public static void ReleaseObject(SceneObject obj)
    {
        var pooled = obj.GetComponent<PooledObject>();
        var manager = Instance;
        if (pooled != null && manager != null && pooled.PoolId != -1)
            manager.ReleaseObject(pooled);
        else
            Destroy(obj);
    }

    /// <summary>Gives the object back to its pool when a pool manager exists and it belongs to a pool; otherwise destroys its scene object.</summary>
    public static void ReleasePooledObject(PooledObject pooledObject)
    {
        var manager = Instance;
        if (manager != null && pooledObject.PoolId != -1)
            manager.ReleaseObject(pooledObject);
        else
            Destroy(pooledObject.SceneObject);
    }

    /// <summary>
    /// Gives back every handed-out pooled object on <paramref name="parent"/> and its descendants, inactive ones included;
    /// free ones are skipped. The objects are collected before the first is released.
    /// </summary>
    public static void ReleaseAllPooledChildren(Transform parent)
    {
        var found = new List<PooledObject>();
        parent.SceneObject.GetComponentsInChildren(found, includeInactive: true);
        foreach (var pooledObject in found)
            if (pooledObject.Used)
                ReleasePooledObject(pooledObject);
    }

    /// <summary>
    /// Makes the pool of <paramref name="prefab"/> hold at least <paramref name="count"/> copies, free and used together
    /// (nothing when it does). Each new copy is handed out once under <paramref name="parent"/>, active, and given back,
    /// so that its components are created and enabled and their buffers made before it is first used (components that
    /// can, <see cref="IPrepareAhead"/>, make what their first frame would): a level reserves what its play will use
    /// while it is built. The free copies are handed out with the new ones and all go back only then, so that what grows
    /// with the number of copies in use (the pool's own sets, the lists of enabled animators, trails and emitters, the
    /// parent's children) has grown to the whole count.
    /// </summary>
    public static void Reserve(Component? prefab, int count, Transform? parent = null)
    {
        var pooled = prefab != null ? prefab.SceneObject.GetComponent<PooledObject>() : null;
        var manager = Instance;
        if (pooled == null || manager == null)
            return;
        var pool = manager.GetPoolFromPrefab(pooled);
        var missing = count - pool.freeObjects.Count - pool.usedObjets.Count;
        if (missing <= 0)
            return;
        parent ??= manager.poolsContainer;
        pool.usedObjets.EnsureCapacity(count);
        pool.freeObjects.EnsureCapacity(count);
        var handedOut = new List<PooledObject>(pool.freeObjects.Count + missing);
        while (pool.freeObjects.Count > 0)
            handedOut.Add(manager.GetObjectFromPrefab(pooled, parent, default, default, startActive: true));
        for (var i = 0; i < missing; i++)
        {
            var copy = InstantiateObjectForPool(pool, pooled, parent, startActive: true);
            copy.Use();
            copy.SceneObject.PrepareAhead();
            handedOut.Add(copy);
        }
        foreach (var item in handedOut)
            manager.ReleaseObject(item);
    }

    /// <summary>Copies of <paramref name="prefab"/>'s pool, free and used; 0 when it has none (or there is no pool manager).</summary>
    public static int CopiesOf(Component prefab)
    {
        var pooled = prefab.SceneObject.GetComponent<PooledObject>();
        var manager = Instance;
        if (pooled == null || manager == null || !manager.pools.TryGetValue(GetPrefabPoolId(pooled), out var pool))
            return 0;
        return pool.freeObjects.Count + pool.usedObjets.Count;
    }

    /// <summary>A timed routine for the caller to start: waits <paramref name="delay"/> seconds of game clock, then <see cref="ReleaseObject(SceneObject)"/>.</summary>
    public static IEnumerator DelayReleaseObject(SceneObject go, float delay)
    {
        yield return new WaitForSeconds(delay);
        ReleaseObject(go);
    }

    /// <summary>
    /// Editor tool: replaces the preload list with one entry per pool, in the pools' order, holding the number of copies each
    /// pool has made, so that a session's needs are created ahead of time in the next one.
    /// </summary>
    public void SaveCurrentToPreloading()
    {
        preloadPrefabs.Clear();
        foreach (var pool in pools.Values)
            preloadPrefabs.Add(new PreloadPrefab { prefab = pool.prefab, preloadCount = pool.totalObjectsCount });
    }

    /// <summary>Creation: a fresh pool map, then each preload entry's pool grown by its count, in list order.</summary>
    protected override void AwakeInstance()
    {
        pools = new Dictionary<int, Pool>();
        foreach (var preload in preloadPrefabs)
        {
            if (preload.prefab == null)
                continue;
            GrowPool(GetPoolFromPrefab(preload.prefab), preload.prefab, preload.preloadCount);
        }
    }

    protected override void OnApplicationQuit() => Clear();

    protected override void OnDestroy() => Clear();

    static int GetPrefabPoolId(PooledObject prefab) => prefab.SceneObject.InstanceId;

    Pool GetPoolFromPrefab(PooledObject prefab)
    {
        var id = GetPrefabPoolId(prefab);
        if (!pools.TryGetValue(id, out var pool))
        {
            pool = new Pool { id = id, prefab = prefab };
            pools.Add(id, pool);
        }
        return pool;
    }

    Pool? GetPoolId(int poolId) => pools.GetValueOrDefault(poolId);

    PooledObject GetObjectFromPrefab(PooledObject prefab, Transform? parent, Vector3 position, Quaternion rotation, bool startActive)
    {
        var pool = GetPoolFromPrefab(prefab);
        // A free copy destroyed behind the pool's back (its warning was logged then) is dropped, never handed out.
        while (pool.freeObjects.Count > 0 && !pool.freeObjects[0].IsAlive())
            pool.freeObjects.RemoveAt(0);
        PooledObject item;
        if (pool.freeObjects.Count == 0)
        {
            item = InstantiateObjectForPool(pool, prefab, parent, startActive);
        }
        else
        {
            item = pool.freeObjects[0];
            pool.freeObjects.RemoveAt(0);
            pool.usedObjets.Add(item);
            item.Transform.SetParent(parent, worldPositionStays: false);
        }
        item.Transform.SetLocalPositionAndRotation(position, rotation);
        item.SceneObject.SetActive(startActive);
        item.Use();
        return item;
    }

    /// <summary>
    /// Makes the next copy of the pool's template under <paramref name="parent"/>, already in the requested active state (the
    /// template's flag is switched for the moment, so an inactive copy runs no creation callbacks yet), named template name,
    /// "_", creation number.
    /// </summary>
    static PooledObject InstantiateObjectForPool(Pool pool, PooledObject prefab, Transform? parent, bool startActive)
    {
        var item = EngineObject.Instantiate(prefab, parent, worldPositionStays: false, active: startActive);
        item.AddToPool(pool.id);
        item.SceneObject.Name = prefab.SceneObject.Name + "_" + pool.totalObjectsCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        pool.usedObjets.Add(item);
        pool.totalObjectsCount++;
        // The free list grows with the copies, when one is made, not when it is given back (later, in play).
        if (pool.freeObjects.Capacity < pool.totalObjectsCount)
            pool.freeObjects.EnsureCapacity(pool.totalObjectsCount);
        return item;
    }

    /// <summary>Gives a copy back: last in the free list, inactive, under the pools' container; then its listeners' <see cref="PooledObjectListener.OnRelease"/>.</summary>
    void ReleaseObject(PooledObject pooledObject)
    {
        if (!pooledObject.Used)
        {
            Log.Warning("Releasing a non used object", pooledObject);
            return;
        }
        var pool = GetPoolId(pooledObject.PoolId);
        if (pool == null)
        {
            Log.Warning("Releasing used object but no pool found", pooledObject);
            return;
        }
        // A copy whose listener gives it back as it is disabled here (a sound player) is already free: once is enough.
        if (!pool.usedObjets.Remove(pooledObject))
            return;
        pool.freeObjects.Add(pooledObject);
        pooledObject.SceneObject.SetActive(false);
        pooledObject.Transform.SetParent(poolsContainer, worldPositionStays: false);
        pooledObject.Release();
    }

    /// <summary>Adds <paramref name="num"/> free copies to the pool, each given back once (one <see cref="PooledObjectListener.OnRelease"/>).</summary>
    void GrowPool(Pool pool, PooledObject prefab, int num)
    {
        for (var i = 0; i < num; i++)
            ReleaseObject(InstantiateObjectForPool(pool, prefab, poolsContainer, false));
    }

    /// <summary>
    /// Destroys every copy of every pool, free ones first, taking each out of its pool first so that its destruction is not
    /// reported; copy numbers start again at 0. The pools themselves stay.
    /// </summary>
    void Clear()
    {
        foreach (var pool in pools.Values)
        {
            foreach (var free in pool.freeObjects)
                DestroyCopy(free);
            foreach (var used in pool.usedObjets)
                DestroyCopy(used);
            pool.totalObjectsCount = 0;
            pool.freeObjects.Clear();
            pool.usedObjets.Clear();
        }
    }

    static void DestroyCopy(PooledObject copy)
    {
        if (!copy.IsAlive())
            return;
        copy.RemoveFromPool();
        Destroy(copy.SceneObject);
    }
}
