namespace Evac.Engine;

/// <summary>
/// A node of the scene: a name, a unique id, an own active flag, a layer, one <see cref="Transform"/> and a list of components.
/// An object belongs either to a live <see cref="Scene"/> (callbacks run) or to a template (a hierarchy kept outside the
/// running scene, see <see cref="CreateTemplate"/>), never both.
/// </summary>
public sealed class SceneObject : EngineObject
{
    readonly List<Component> components = new();
    bool activeSelf = true;
    bool activeInHierarchy;

    /// <summary>Creates an active object under <paramref name="parent"/>, or as a root of the current scene.</summary>
    public SceneObject(string name = "SceneObject", Transform? parent = null)
        : this(name, parent, new Transform())
    {
    }

    SceneObject(string name, Transform? parent, Transform transform, Scene? explicitScene = null, bool template = false)
    {
        Name = name;
        if (parent != null)
        {
            Scene = parent.SceneObject.Scene;
            IsTemplate = parent.SceneObject.IsTemplate;
        }
        else if (template)
        {
            IsTemplate = true;
        }
        else
        {
            Scene = explicitScene ?? Scene.Current ?? throw new InvalidOperationException("no current scene to create '" + name + "' in: create a Scene first, or use SceneObject.CreateTemplate");
        }
        Transform = transform;
        Attach(transform);
        if (parent != null)
        {
            parent.AttachChildForClone(transform);
            Layer = parent.SceneObject.Layer;
        }
        else
        {
            Scene?.AddRoot(this);
        }
        activeInHierarchy = ComputeActiveInHierarchy();
    }

    /// <summary>Creates an object whose transform is of type <typeparamref name="TTransform"/> (the UI's rectangle transform).</summary>
    public static SceneObject Create<TTransform>(string name, Transform? parent = null) where TTransform : Transform, new() =>
        new(name, parent, new TTransform());

    /// <summary>Creates the root of a template: an inactive-by-nothing hierarchy outside the live scene that <see cref="Instantiate"/> copies.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, null, new Transform(), template: true);

    /// <inheritdoc cref="CreateTemplate"/>
    public static SceneObject CreateTemplate<TTransform>(string name) where TTransform : Transform, new() => new(name, null, new TTransform(), template: true);

    public string Name { get; set; }

    /// <summary>Physics and drawing layer, 0 to 31.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    /// <summary>The live scene, or null for a template.</summary>
    public Scene? Scene { get; private set; }

    /// <summary>An object being built by instantiation: outside every scene until <see cref="JoinScene"/>, with no callbacks.</summary>
    internal static SceneObject CreateStaged(string name, Transform? parent, Transform transform, bool activeSelf, int layer)
    {
        var obj = parent == null ? new SceneObject(name, null, transform, template: true) : new SceneObject(name, parent, transform);
        obj.activeSelf = activeSelf;
        obj.Layer = layer;
        obj.activeInHierarchy = false;
        return obj;
    }

    internal void AttachStaged(Component component) => Attach(component);

    /// <summary>Moves a staged hierarchy into <paramref name="scene"/> (or keeps it a template when null) under <paramref name="parent"/>; the caller then refreshes the active state.</summary>
    internal void JoinScene(Scene? scene, Transform? parent)
    {
        SetSceneRecursive(scene);
        if (parent != null)
            parent.AttachChildForClone(Transform);
        else
            scene?.AddRoot(this);
        if (scene == null)
            RefreshTemplateFlags();
    }

    void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        IsTemplate = scene == null;
        activeInHierarchy = false;
        foreach (var child in Transform.children)
            child.SceneObject.SetSceneRecursive(scene);
    }

    void RefreshTemplateFlags()
    {
        activeInHierarchy = ComputeActiveInHierarchy();
        foreach (var child in Transform.children)
            child.SceneObject.RefreshTemplateFlags();
    }

    public bool IsTemplate { get; private set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>Own flag and every ancestor's flag are set (for templates too: it says what a copy would be).</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    public IReadOnlyList<Component> Components => components;

    public override string ToString() => Name;

    /// <summary>Sets the own active flag; objects that become active in the hierarchy get their creation and enable callbacks, ones that stop get disable callbacks and lose their routines.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed)
            return;
        activeSelf = value;
        RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        AddComponent(component);
        return component;
    }

    /// <summary>Attaches a freshly constructed component; in the live scene an active object wakes and enables it at once.</summary>
    public void AddComponent(Component component)
    {
        if (component is Transform)
            throw new InvalidOperationException("an object has exactly one transform");
        if (component.SceneObject != null)
            throw new InvalidOperationException(component + " is already attached");
        Attach(component);
        if (Scene != null && activeInHierarchy && component is Behaviour behaviour)
        {
            Scene.Wake(behaviour);
            Scene.RefreshEnabled(behaviour);
        }
        else if (Scene != null && activeInHierarchy)
        {
            component.OnActiveChanged();
        }
    }

    /// <summary>Grows each time a component is attached or removed: lets a component keep what it found on its object.</summary>
    internal int ComponentsVersion { get; private set; }

    void Attach(Component component)
    {
        component.SceneObject = this;
        components.Add(component);
        ComponentsVersion++;
        component.OnAttached();
    }

    internal void RemoveComponent(Component component)
    {
        components.Remove(component);
        ComponentsVersion++;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed)
                return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed)
                results.Add(t);
    }

    /// <summary>This object first, then its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            if (!includeInactive && !t.SceneObject.activeInHierarchy)
                continue;
            var found = t.SceneObject.GetComponent<T>();
            if (found != null)
                return found;
        }
        return null;
    }

    /// <summary>This object first, then its descendants depth-first in hierarchy order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
            return null;
        var found = GetComponent<T>();
        if (found != null)
            return found;
        foreach (var child in Transform.children)
        {
            found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
                return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Appends the matching components of this object and its descendants, depth-first in hierarchy order.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
            return;
        GetComponents(results);
        foreach (var child in Transform.children)
            child.SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    internal bool ComputeActiveInHierarchy() => activeSelf && !IsDestroyed && (Transform.Parent == null || Transform.Parent.SceneObject.activeInHierarchy);

    [ThreadStatic] static Stack<List<(SceneObject Object, bool Active)>>? changeLists;

    /// <summary>
    /// Recomputes the hierarchy flag of this subtree, then runs the callbacks of the objects whose flag changed, parents
    /// before children. Every flag is set before the first callback runs, so a creation callback that looks for the
    /// components of its children finds them, as in a copy of a template.
    /// </summary>
    internal void RefreshActive()
    {
        var pool = changeLists ??= new Stack<List<(SceneObject Object, bool Active)>>();
        var changed = pool.Count > 0 ? pool.Pop() : new List<(SceneObject Object, bool Active)>();
        try
        {
            CollectFlagChanges(changed);
            foreach (var (obj, active) in changed)
            {
                // A callback before this one may have changed the object again; its own refresh ran its callbacks.
                if (obj.Scene != null && !obj.IsDestroyed && obj.activeInHierarchy == active)
                    obj.Scene.OnActiveChanged(obj, active);
            }
        }
        finally
        {
            changed.Clear();
            pool.Push(changed);
        }
    }

    void CollectFlagChanges(List<(SceneObject Object, bool Active)> changed)
    {
        var now = ComputeActiveInHierarchy();
        if (now != activeInHierarchy)
        {
            activeInHierarchy = now;
            changed.Add((this, now));
        }
        foreach (var child in Transform.children)
            child.SceneObject.CollectFlagChanges(changed);
    }

    internal void MarkTreeDestroyed()
    {
        IsDestroyed = true;
        activeInHierarchy = false;
        foreach (var c in components)
            c.IsDestroyed = true;
        foreach (var child in Transform.children)
            child.SceneObject.MarkTreeDestroyed();
    }
}
