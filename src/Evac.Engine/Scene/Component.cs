using System.Collections;
using Evac.Engine.Physics;

namespace Evac.Engine;

/// <summary>
/// A piece of data or behaviour attached to one <see cref="SceneObject"/>. Components are created by
/// <see cref="SceneObject.AddComponent{T}"/> or by instantiating a template; they keep their object for life.
/// </summary>
public abstract class Component : EngineObject
{
    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public string Name
    {
        get => SceneObject.Name;
        set => SceneObject.Name = value;
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public override string ToString() => SceneObject is null ? GetType().Name : SceneObject.Name + " (" + GetType().Name + ")";

    /// <summary>Called once when the component is attached, before any other callback; the object is set.</summary>
    internal virtual void OnAttached()
    {
    }

    /// <summary>Called when the component's object becomes active or inactive in the live scene (after its enabled state is known).</summary>
    internal virtual void OnActiveChanged()
    {
    }

    /// <summary>Called when destruction takes effect, after any behaviour callbacks.</summary>
    internal virtual void OnDestroyed()
    {
    }
}

/// <summary>
/// A component with an enabled flag and the engine's callbacks. Each callback's doc names the phase that calls it;
/// the order of one frame is written down in <see cref="Scene.Tick"/>.
/// </summary>
public abstract partial class Behaviour : Component
{
    bool enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool startQueued;
    internal bool enabledCalled;
    internal BehaviourCallbacks callbacks;

    protected Behaviour()
    {
        callbacks = BehaviourCallbacks.Of(GetType());
    }

    /// <summary>An enabled behaviour of an object active in the hierarchy gets its per-step and per-frame callbacks.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            SceneObject?.Scene?.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy of the live scene, and not destroyed.</summary>
    public bool IsActiveAndEnabled => enabledCalled;

    /// <summary>Once, when the object is first active in the hierarchy of the live scene, even if this behaviour is disabled.</summary>
    protected internal virtual void Awake()
    {
    }

    /// <summary>Each time the behaviour becomes enabled and active; right after <see cref="Awake"/> the first time.</summary>
    protected internal virtual void OnEnable()
    {
    }

    /// <summary>Once, at the start of the first phase (physics step, frame update or after-update) in which the behaviour is enabled and active.</summary>
    protected internal virtual void Start()
    {
    }

    /// <summary>Each physics step (1/60 s of game clock), before the physics world steps.</summary>
    protected internal virtual void FixedUpdate()
    {
    }

    /// <summary>Each frame, after the physics steps of the frame.</summary>
    protected internal virtual void Update()
    {
    }

    /// <summary>Each frame, after every <see cref="Update"/> and the routines that resume on the frame or on game seconds.</summary>
    protected internal virtual void LateUpdate()
    {
    }

    /// <summary>Each time the behaviour stops being enabled and active, and before <see cref="OnDestroy"/>.</summary>
    protected internal virtual void OnDisable()
    {
    }

    /// <summary>When the destruction of the behaviour or its object takes effect (end of frame), if it was ever awoken.</summary>
    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>During the physics step: another collider started touching a trigger on this object, or this object entered a trigger.</summary>
    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>During the physics step: the first contact of a solid collider of this object with another solid collider.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    /// <summary>The application was paused (true) or resumed (false). Called outside the frame phases, between frames.</summary>
    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    /// <summary>The application window gained (true) or lost (false) the focus. Called between frames.</summary>
    protected internal virtual void OnApplicationFocus(bool focused)
    {
    }

    /// <summary>The application is about to quit. Called once, between frames, before the scene is torn down.</summary>
    protected internal virtual void OnApplicationQuit()
    {
    }

    /// <summary>
    /// Starts a timed routine owned by this behaviour; it runs at once up to its first wait. It stops when the object is
    /// deactivated or destroyed, or by <see cref="StopRoutine"/> / <see cref="StopAllRoutines"/>. Yield <c>null</c> to
    /// wait a frame, <see cref="WaitForSeconds"/> for game seconds, <see cref="WaitForRealSeconds"/> for real seconds,
    /// <see cref="WaitForEndOfFrame"/> for the end of the frame, or another routine to wait for it to end.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        var scene = SceneObject.Scene ?? throw new InvalidOperationException("cannot start a routine on a template: " + this);
        if (!SceneObject.ActiveInHierarchy)
        {
            Log.Warning("Routine couldn't be started because the object '" + SceneObject.Name + "' is inactive", this);
            return Routine.Finished(this);
        }
        return scene.Routines.Start(this, routine);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Owner == this)
            routine.Stop();
    }

    public void StopAllRoutines() => SceneObject.Scene?.Routines.StopAll(this);

    internal void Call(CallbackKind kind)
    {
        try
        {
            switch (kind)
            {
                case CallbackKind.Awake: Awake(); break;
                case CallbackKind.OnEnable: OnEnable(); break;
                case CallbackKind.Start: Start(); break;
                case CallbackKind.FixedUpdate: FixedUpdate(); break;
                case CallbackKind.Update: Update(); break;
                case CallbackKind.LateUpdate: LateUpdate(); break;
                case CallbackKind.OnDisable: OnDisable(); break;
                case CallbackKind.OnDestroy: OnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
    }
}

internal enum CallbackKind
{
    Awake,
    OnEnable,
    Start,
    FixedUpdate,
    Update,
    LateUpdate,
    OnDisable,
    OnDestroy,
}

/// <summary>Which per-step and per-frame callbacks a behaviour type overrides, found once per type, so the loop skips the others.</summary>
internal readonly record struct BehaviourCallbacks(bool FixedUpdate, bool Update, bool LateUpdate)
{
    static readonly Dictionary<Type, BehaviourCallbacks> cache = new();

    public static BehaviourCallbacks Of(Type type)
    {
        lock (cache)
        {
            if (!cache.TryGetValue(type, out var flags))
            {
                flags = new BehaviourCallbacks(Overrides(type, nameof(Behaviour.FixedUpdate)), Overrides(type, nameof(Behaviour.Update)), Overrides(type, nameof(Behaviour.LateUpdate)));
                cache[type] = flags;
            }
            return flags;
        }
    }

    static bool Overrides(Type type, string method)
    {
        var info = type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
        return info != null && info.GetBaseDefinition().DeclaringType == typeof(Behaviour) && info.DeclaringType != typeof(Behaviour);
    }
}
