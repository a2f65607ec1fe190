namespace Evac.Engine.Animation;

/// <summary>
/// The animation controller of a scene object: the run-time values of an <see cref="AnimatorController"/>'s trigger,
/// bool, float and int parameters (by name or by name hash), its layer weights, and the current state of each layer.
/// Gameplay writes parameters at any time; once per frame, in the after-update phase (after every LateUpdate), the
/// animator takes the transitions the parameters ask for, moves the play head of each layer on its clock
/// (<see cref="updateMode"/>), fires the animation events it passed (<see cref="AnimationEvent"/>), writes the pose its
/// clips' curves give (<see cref="AnimationCurveBinding"/>, in Animator.Pose.cs), then calls the
/// <see cref="IAnimatorListener"/>s on its object.
/// Unknown parameter names (or hashes) and parameters of the wrong type log one warning per animator and name, and
/// are otherwise ignored (getters return 0 / false). Disabling the animator (or its object) resets states, parameters
/// and layer weights to their defaults when it is enabled again, unless <see cref="keepAnimatorStateOnDisable"/> is set.
/// </summary>
public sealed partial class Animator : Behaviour, IPrepareAhead
{
    /// <summary>The parameters, layers and states; null: no parameters at all (every name is unknown).</summary>
    public AnimatorController? controller;

    /// <summary>Play-rate factor of every layer; negative values count as 0.</summary>
    public float speed = 1f;

    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;

    public bool keepAnimatorStateOnDisable;

    struct LayerState
    {
        public AnimatorState? State;
        public float Time;
        public bool Fresh;
        public float[]? Phases; // a blend state's play head per motion
    }

    AnimatorController? builtFor;
    int builtVersion = -1;
    float[] floats = [];
    int[] ints = []; // bools and triggers as 0 / 1
    bool[] consumed = [];
    int[] conditionIndex = []; // per controller state: parameter index of its condition, or −1
    float[] weights = [];
    LayerState[] layerStates = [];
    int enterSerial;
    HashSet<long>? warned;
    List<Behaviour>? receivers;
    List<IAnimatorListener>? listeners;

    protected internal override void OnEnable()
    {
        if (!keepAnimatorStateOnDisable)
            builtVersion = -1; // rebuilt (reset to defaults) at the next use
        SceneObject.Scene?.GetOrAddSystem(s => new AnimatorSystem()).Animators.Add(this);
    }

    protected internal override void OnDisable() => SceneObject.Scene?.GetSystem<AnimatorSystem>()?.Animators.Remove(this);

    /// <summary>
    /// Builds the run-time values and the pose buffers for the controller now, as the first frame would (the rest pose is
    /// taken now), and finds the listeners; enabled again, the animator resets the values to the defaults without making
    /// them anew.
    /// </summary>
    public void PrepareAhead()
    {
        EnsureBuilt();
        FindListeners();
    }

    /// <summary>One frame of the animator: transitions, play heads, events, then the listeners. Called by the animator system.</summary>
    internal void Advance()
    {
        var clock = SceneObject.Scene!.Clock;
        Advance(updateMode == AnimatorUpdateMode.UnscaledTime ? clock.RealDeltaTime : clock.DeltaTime);
    }

    /// <summary>One frame of <paramref name="deltaTime"/> seconds; see <see cref="Advance()"/>.</summary>
    internal void Advance(float deltaTime)
    {
        EnsureBuilt();
        if (controller != null)
        {
            TakeTransitions();
            var rate = MathF.Max(0f, speed) * MathF.Max(0f, deltaTime);
            for (var layer = 0; layer < layerStates.Length; layer++)
            {
                AdvanceLayer(layer, rate);
                if (!IsActiveAndEnabled)
                    return; // an event switched the animator off
            }
            // Poses are only ever looked at: a scene nobody draws keeps the fades' clocks and skips the rest.
            if (SceneObject.Scene!.Drawn)
                ComposePose(rate);
            else
                AdvanceFades(rate);
        }
        NotifyListeners();
    }

    // The listeners found on the object, until its components change.
    int listenersFor = -1;

    List<IAnimatorListener> FindListeners()
    {
        var components = SceneObject.ComponentsVersion;
        if (listeners == null || listenersFor != components)
        {
            listeners ??= new List<IAnimatorListener>();
            listeners.Clear();
            SceneObject.GetComponents(listeners);
            listenersFor = components;
        }
        return listeners;
    }

    void NotifyListeners()
    {
        var listeners = FindListeners();
        // Indexed: a listener that adds a component leaves this list as it is (it is found again next frame).
        for (var i = 0; i < listeners.Count; i++)
        {
            var listener = listeners[i];
            if (listener is Behaviour b && !b.IsActiveAndEnabled || listener is Component { IsDestroyed: true })
                continue;
            try
            {
                listener.OnAnimatorUpdate(this);
            }
            catch (Exception e)
            {
                Log.Exception(e, listener);
            }
        }
    }

    void EnsureBuilt()
    {
        if (builtFor == controller && (controller == null || builtVersion == controller.Version))
            return;
        builtFor = controller;
        transitionsSettled = false;
        if (controller == null)
        {
            layerStates = [];
            BuildPose();
            return;
        }
        builtVersion = controller.Version;
        var ps = controller.Parameters;
        if (floats.Length != ps.Count)
        {
            floats = new float[ps.Count];
            ints = new int[ps.Count];
            consumed = new bool[ps.Count];
        }
        for (var i = 0; i < ps.Count; i++)
        {
            floats[i] = ps[i].defaultFloat;
            ints[i] = ps[i].type switch
            {
                AnimatorControllerParameterType.Int => ps[i].defaultInt,
                AnimatorControllerParameterType.Bool => ps[i].defaultBool ? 1 : 0,
                _ => 0,
            };
        }
        var layers = controller.Layers;
        var states = controller.States;
        if (weights.Length != layers.Count || layerStates.Length != layers.Count)
        {
            weights = new float[layers.Count];
            layerStates = new LayerState[layers.Count];
        }
        for (var i = 0; i < layers.Count; i++)
        {
            weights[i] = i == 0 ? 1f : layers[i].defaultWeight;
            var motions = 0;
            for (var s = 0; s < states.Count; s++)
                if (states[s].layer == i)
                    motions = Math.Max(motions, states[s].motions.Count);
            // A rebuild for the same controller (the animator enabled again) keeps the play-head buffers.
            var phases = layerStates[i].Phases;
            if (motions == 0)
                phases = null;
            else if (phases?.Length == motions)
                Array.Clear(phases);
            else
                phases = new float[motions];
            layerStates[i] = new LayerState { State = DefaultState(i), Time = 0f, Fresh = true, Phases = phases };
        }
        if (conditionIndex.Length != states.Count)
            conditionIndex = new int[states.Count];
        for (var i = 0; i < states.Count; i++)
        {
            conditionIndex[i] = states[i].condition.Length == 0 ? -1 : controller.IndexOf(states[i].condition);
            if (states[i].condition.Length > 0 && conditionIndex[i] < 0)
                WarnOnce(0, StringToHash(states[i].condition), "Parameter '" + states[i].condition + "' of state '" + states[i].name + "' does not exist.");
        }
        BuildPose();
    }

    void WarnOnce(int kind, int key, string message)
    {
        warned ??= new HashSet<long>();
        if (warned.Add(((long)kind << 32) | (uint)key))
            Log.Warning(message, this);
    }
}
