using Evac.Engine.Input;

namespace Evac.Engine;

/// <summary>
/// The live scene: its root objects, its clocks, its input state and the frame loop. A scene becomes the current one of
/// its thread when it is created and each time it ticks, so objects created without a parent join it.
/// </summary>
public sealed partial class Scene : IDisposable
{
    [ThreadStatic] static Scene? current;

    readonly List<SceneObject> roots = new();
    readonly List<ISceneSystem> systems = new();

    // Behaviours that are enabled and active, per callback they override. Removal is lazy: the lists are compacted
    // when they are snapshotted for a phase, so enabling and disabling never shift a list under an iterator.
    readonly List<Behaviour> fixedUpdaters = new(), updaters = new(), lateUpdaters = new();
    List<Behaviour> pendingStart = new(), startBatch = new();
    List<EngineObject> pendingDestroy = new(), destroyBatch = new();
    readonly List<(EngineObject Target, float Time)> delayedDestroy = new();
    // A struct slot: storing a behaviour into a Behaviour[] costs a covariance check per store, twice a callback.
    struct Slot
    {
        public Behaviour Behaviour;
    }

    Slot[] snapshot = new Slot[64];

    public Scene()
    {
        Routines = new RoutineScheduler(this);
        MakeCurrent();
    }

    /// <summary>The scene being run or built on this thread, or null.</summary>
    public static Scene? Current => current;

    public Clock Clock { get; } = new();

    /// <summary>Touches, pointer and keys of the current frame; the host writes it before each <see cref="Tick"/>.</summary>
    public InputState Input { get; } = new();

    /// <summary>The current phase of the frame, for checks and diagnostics.</summary>
    public FramePhase Phase { get; private set; } = FramePhase.Idle;

    public IReadOnlyList<SceneObject> Roots => roots;

    internal RoutineScheduler Routines { get; }

    float accumulator;

    /// <summary>Makes this scene (and its clock and input) the current one of this thread.</summary>
    public void MakeCurrent()
    {
        current = this;
        Clock.Current = Clock;
        InputState.Current = Input;
    }

    /// <summary>
    /// Runs one frame of <paramref name="realDelta"/> real seconds, in this order:
    /// read input (the host filled <see cref="Input"/>; systems' EarlyUpdate);
    /// physics steps of 1/60 s from the accumulated scaled delta (each: pending Start, FixedUpdate, the physics world step with its trigger and collision callbacks), at most <see cref="Clock.MaxStepsPerFrame"/> (the clock's cap on a frame);
    /// pending Start, Update;
    /// routines waiting a frame or game/real seconds resume;
    /// pending Start, LateUpdate; systems' PostLateUpdate;
    /// <paramref name="draw"/> (the host's drawing);
    /// routines waiting for the end of the frame resume;
    /// pending destructions take effect; a requested full collection runs.
    /// Objects created during a phase get their callbacks from the next phase on.
    /// </summary>
    public void Tick(float realDelta, Action? draw = null)
    {
        MakeCurrent();
        Clock.BeginFrame(realDelta);
        Input.BeginFrame();

        Phase = FramePhase.EarlyUpdate;
        foreach (var system in systems)
            system.EarlyUpdate();

        // The frame delta is capped at MaxStepsPerFrame steps and less than one step is left over, so this runs at most
        // that many steps and the game clock stays within one step of the physics.
        accumulator += Clock.DeltaTime;
        var frameDelta = Clock.DeltaTime;
        while (accumulator >= Clock.FixedStep - 1e-6f && Clock.TimeScale > 0f)
        {
            accumulator -= Clock.FixedStep;
            Clock.DeltaTime = Clock.FixedStep;
            Phase = FramePhase.FixedUpdate;
            RunStarts();
            RunPhase(fixedUpdaters, CallbackKind.FixedUpdate);
            Phase = FramePhase.PhysicsStep;
            foreach (var system in systems)
                system.PhysicsStep();
        }
        Clock.DeltaTime = frameDelta;

        Phase = FramePhase.Update;
        RunStarts();
        RunPhase(updaters, CallbackKind.Update);

        Phase = FramePhase.Routines;
        Routines.ResumeFrame();

        Phase = FramePhase.LateUpdate;
        RunStarts();
        RunPhase(lateUpdaters, CallbackKind.LateUpdate);
        foreach (var system in systems)
            system.PostLateUpdate();

        Phase = FramePhase.Draw;
        draw?.Invoke();

        Phase = FramePhase.EndOfFrame;
        Routines.ResumeEndOfFrame();

        Phase = FramePhase.Destroy;
        RunDestructions();
        if (collectAtEndOfFrame)
        {
            collectAtEndOfFrame = false;
            GC.Collect();
            RequestedCollections++;
        }
        Input.EndFrame();
        Phase = FramePhase.Idle;
    }

    bool collectAtEndOfFrame;

    /// <summary>
    /// Asks for one blocking full garbage collection at the end of this frame, after its destructions: for a frame that is
    /// long anyway (a level built behind a menu), so that what it made and dropped is neither promoted nor left for a full
    /// collection later, in play. Asking again in the same frame changes nothing.
    /// </summary>
    public void CollectGarbageAtEndOfFrame() => collectAtEndOfFrame = true;

    /// <summary>Full collections run on request (see <see cref="CollectGarbageAtEndOfFrame"/>) so far.</summary>
    public int RequestedCollections { get; private set; }

    public T? GetSystem<T>() where T : class, ISceneSystem
    {
        foreach (var s in systems)
            if (s is T t)
                return t;
        return null;
    }

    public T GetOrAddSystem<T>(Func<Scene, T> create) where T : class, ISceneSystem
    {
        var found = GetSystem<T>();
        if (found != null)
            return found;
        var system = create(this);
        systems.Add(system);
        return system;
    }

    /// <summary>Tells every active behaviour that the application was paused or resumed.</summary>
    public void NotifyPause(bool paused) => Broadcast(b => b.OnApplicationPause(paused));

    public void NotifyFocus(bool focused) => Broadcast(b => b.OnApplicationFocus(focused));

    public void NotifyQuit() => Broadcast(b => b.OnApplicationQuit());

    void Broadcast(Action<Behaviour> callback)
    {
        MakeCurrent();
        var list = new List<Behaviour>();
        foreach (var root in roots.ToArray())
            root.GetComponentsInChildren(list);
        foreach (var b in list)
        {
            if (!b.IsActiveAndEnabled)
                continue;
            try
            {
                callback(b);
            }
            catch (Exception e)
            {
                Log.Exception(e, b);
            }
        }
    }

    /// <summary>All components of type <typeparamref name="T"/> under the roots, depth-first.</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in roots)
            root.GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in roots)
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found != null)
                return found;
        }
        return null;
    }

    /// <summary>
    /// Whether a host draws this scene's frames; true unless the host says otherwise. Headless (nothing ever draws), work
    /// whose only result is the picture is skipped: animators keep their states, times, events and listeners but pose no
    /// part, and the game's look behaviours (the sight fade) rest.
    /// </summary>
    public bool Drawn { get; set; } = true;

    /// <summary>
    /// True from the start of <see cref="Dispose"/>: the disable and destroy callbacks of the teardown see it, so a component
    /// that answers being hidden (a video panel that reports a cut-short showing) does not start game flow in a scene that is going away.
    /// </summary>
    public bool IsUnloading { get; private set; }

    /// <summary>
    /// Destroys every object and stops every system, then waits (a bounded time) for the files of its data folder still
    /// being written in the background (<see cref="BackgroundFile.FinishAll"/>). The scene is unusable afterwards.
    /// </summary>
    public void Dispose()
    {
        IsUnloading = true;
        foreach (var root in roots.ToArray())
            DestroyNow(root);
        foreach (var system in systems)
            system.Dispose();
        systems.Clear();
        if (current == this)
            current = null;
        BackgroundFile.FinishAll(folder: DataFolderPath);
    }

    internal void AddRoot(SceneObject obj) => roots.Add(obj);

    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);

    internal int RootIndex(SceneObject obj) => roots.IndexOf(obj);

    internal void SetRootIndex(SceneObject obj, int index)
    {
        roots.Remove(obj);
        roots.Insert(Math.Clamp(index, 0, roots.Count), obj);
    }

    void RunPhase(List<Behaviour> list, CallbackKind kind)
    {
        // Snapshot and compact in one pass: behaviours that left keep no slot, ones that join run from the next phase.
        var count = 0;
        var write = 0;
        if (snapshot.Length < list.Count)
            snapshot = new Slot[list.Count * 2];
        for (var read = 0; read < list.Count; read++)
        {
            var b = list[read];
            if (!b.IsActiveAndEnabled)
            {
                b.SetListed(kind, false);
                continue;
            }
            if (write != read)
                list[write] = b;
            write++;
            if (b.started)
                snapshot[count++].Behaviour = b;
        }
        if (write < list.Count)
            list.RemoveRange(write, list.Count - write);
        for (var i = 0; i < count; i++)
        {
            var b = snapshot[i].Behaviour;
            snapshot[i].Behaviour = null!;
            if (b.IsActiveAndEnabled)
                b.Call(kind);
        }
    }

    void RunStarts()
    {
        if (pendingStart.Count == 0)
            return;
        // Swap in the spare list: starts queued by these Start callbacks wait for the next phase.
        var batch = pendingStart;
        pendingStart = startBatch;
        startBatch = batch;
        foreach (var b in batch)
        {
            b.startQueued = false;
            if (b.started || b.IsDestroyed)
                continue;
            if (!b.IsActiveAndEnabled)
                continue; // it is queued again when it is enabled
            b.started = true;
            b.Call(CallbackKind.Start);
        }
        batch.Clear();
    }
}

/// <summary>Where the frame loop is; see <see cref="Scene.Tick"/> for the order.</summary>
public enum FramePhase
{
    Idle,
    EarlyUpdate,
    FixedUpdate,
    PhysicsStep,
    Update,
    Routines,
    LateUpdate,
    Draw,
    EndOfFrame,
    Destroy,
}
