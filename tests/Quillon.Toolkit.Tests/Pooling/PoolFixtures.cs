using Evac.Engine;
using Quillon.Toolkit.Pooling;

namespace Quillon.Toolkit.Tests.Pooling;

/// <summary>Lines written by listeners of every copy of a template: instantiation shares it, as it has no parameterless constructor.</summary>
public sealed class Journal(List<string> lines)
{
    public List<string> Lines { get; } = lines;

    public static Journal Create() => new(new List<string>());
}

/// <summary>A pooled-object listener that writes "object name: OnRelease/OnReset" to its journal.</summary>
public sealed class ListenerProbe : Behaviour, PooledObjectListener
{
    public Journal? journal;

    public void OnRelease() => journal?.Lines.Add(SceneObject.Name + ": OnRelease");

    public void OnReset() => journal?.Lines.Add(SceneObject.Name + ": OnReset");
}

/// <summary>Counts its creation callbacks.</summary>
public sealed class AwakeProbe : Behaviour
{
    public Journal? journal;

    protected override void Awake() => journal?.Lines.Add(SceneObject.Name + ": Awake");
}

/// <summary>A live scene with a pool manager under "Pools", its free copies under "Pools/Free".</summary>
public sealed class PoolScene : IDisposable
{
    public PoolScene(params (PooledObject Prefab, int Count)[] preload)
    {
        Scene = new Scene();
        var root = new SceneObject("Pools");
        root.SetActive(false);
        Container = new SceneObject("Free", root.Transform).Transform;
        Manager = root.AddComponent<PoolsManager>();
        Manager.PoolsContainer = Container;
        foreach (var (prefab, count) in preload)
            Manager.PreloadPrefabs.Add(new PoolsManager.PreloadPrefab { prefab = prefab, preloadCount = count });
        root.SetActive(true);
        Dynamic = new SceneObject("Dynamic").Transform;
    }

    public Scene Scene { get; }

    public PoolsManager Manager { get; }

    public Transform Container { get; }

    /// <summary>Where the tests put handed-out copies.</summary>
    public Transform Dynamic { get; }

    public string[] FreeNames() => Container.Children.Select(c => c.Name).ToArray();

    /// <summary>Ends the scene the way the application does: quit (the manager clears its pools), then tear down.</summary>
    public void Dispose()
    {
        Scene.NotifyQuit();
        Scene.Dispose();
    }

    /// <summary>
    /// A template "Bullet" with a <see cref="PooledObject"/> and a listener on its root, and children "Trail" (active, with a
    /// listener), "Spare" (inactive, with a listener) and "Body".
    /// </summary>
    public static PooledObject BulletTemplate(Journal journal)
    {
        var root = SceneObject.CreateTemplate("Bullet");
        var pooled = root.AddComponent<PooledObject>();
        root.AddComponent<ListenerProbe>().journal = journal;
        new SceneObject("Trail", root.Transform).AddComponent<ListenerProbe>().journal = journal;
        var spare = new SceneObject("Spare", root.Transform);
        spare.AddComponent<ListenerProbe>().journal = journal;
        spare.SetActive(false);
        new SceneObject("Body", root.Transform);
        return pooled;
    }
}
