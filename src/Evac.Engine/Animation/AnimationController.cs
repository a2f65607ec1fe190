using System.Reflection;
using Evac.Engine.Effects;

namespace Evac.Engine.Animation;

/// <summary>
/// The animation controller of a scene object: the run-time values of an <see cref="AnimatorController"/>'s trigger,
/// bool, float and int parameters (by name or by name hash), its layer weights, and the current state of each layer.
/// Gameplay writes parameters at any time; once per frame, in the after-update phase (after every LateUpdate), the
/// animator takes the transitions the parameters ask for, moves the play head of each layer on its clock
/// (<see cref="updateMode"/>), fires the animation events it passed (<see cref="AnimationEvent"/>), writes the pose its
/// clips' curves give (<see cref="AnimationCurveBinding"/>), then calls the <see cref="IAnimatorListener"/>s on its object.
/// Unknown parameter names (or hashes) and parameters of the wrong type log one warning per animator and name, and
/// are otherwise ignored (getters return 0 / false). Disabling the animator (or its object) resets states, parameters
/// and layer weights to their defaults when it is enabled again, unless <see cref="keepAnimatorStateOnDisable"/> is set.
/// </summary>
public sealed partial class Animator : Behaviour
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

    static readonly IReadOnlyList<AnimatorControllerParameter> noParameters = [];

    /// <summary>
    /// A stable 32-bit hash of a parameter or state name: FNV-1a over the name's UTF-16 code units (low byte first),
    /// the same in every run and on every platform. Null counts as the empty string.
    /// </summary>
    public static int StringToHash(string? name)
    {
        var hash = 2166136261u;
        if (name != null)
        {
            foreach (var c in name)
            {
                hash = (hash ^ (byte)c) * 16777619u;
                hash = (hash ^ (byte)(c >> 8)) * 16777619u;
            }
        }
        return unchecked((int)hash);
    }

    /// <summary>The controller's parameters in order (name, type, name hash); empty without a controller.</summary>
    public IReadOnlyList<AnimatorControllerParameter> parameters => controller?.Parameters ?? noParameters;

    public int parameterCount => parameters.Count;

    public int layerCount => controller?.Layers.Count ?? 0;

    public void SetTrigger(string name) => SetInt(Find(name, AnimatorControllerParameterType.Trigger), 1);

    public void SetTrigger(int nameHash) => SetInt(Find(nameHash, AnimatorControllerParameterType.Trigger), 1);

    public void ResetTrigger(string name) => SetInt(Find(name, AnimatorControllerParameterType.Trigger), 0);

    public void ResetTrigger(int nameHash) => SetInt(Find(nameHash, AnimatorControllerParameterType.Trigger), 0);

    /// <summary>
    /// For procedural animation: true if the trigger is set, and unsets it. Listeners use it to react once to a
    /// trigger that no state consumes (a flinch on "Stun", a recoil on "Shoot").
    /// </summary>
    public bool ConsumeTrigger(string name) => Consume(Find(name, AnimatorControllerParameterType.Trigger));

    public bool ConsumeTrigger(int nameHash) => Consume(Find(nameHash, AnimatorControllerParameterType.Trigger));

    public void SetBool(string name, bool value) => SetInt(Find(name, AnimatorControllerParameterType.Bool), value ? 1 : 0);

    public void SetBool(int nameHash, bool value) => SetInt(Find(nameHash, AnimatorControllerParameterType.Bool), value ? 1 : 0);

    /// <summary>The bool's value; for a trigger, whether it is set.</summary>
    public bool GetBool(string name) => GetInt(Find(name, AnimatorControllerParameterType.Bool)) != 0;

    public bool GetBool(int nameHash) => GetInt(Find(nameHash, AnimatorControllerParameterType.Bool)) != 0;

    public void SetFloat(string name, float value) => SetFloatAt(Find(name, AnimatorControllerParameterType.Float), value);

    public void SetFloat(int nameHash, float value) => SetFloatAt(Find(nameHash, AnimatorControllerParameterType.Float), value);

    public float GetFloat(string name) => GetFloatAt(Find(name, AnimatorControllerParameterType.Float));

    public float GetFloat(int nameHash) => GetFloatAt(Find(nameHash, AnimatorControllerParameterType.Float));

    public void SetInteger(string name, int value) => SetInt(Find(name, AnimatorControllerParameterType.Int), value);

    public void SetInteger(int nameHash, int value) => SetInt(Find(nameHash, AnimatorControllerParameterType.Int), value);

    public int GetInteger(string name) => GetInt(Find(name, AnimatorControllerParameterType.Int));

    public int GetInteger(int nameHash) => GetInt(Find(nameHash, AnimatorControllerParameterType.Int));

    /// <summary>Whether the controller has a parameter of that name (of any type). Never warns.</summary>
    public bool HasParameter(string name) => controller != null && controller.IndexOf(name) >= 0;

    /// <summary>Index of the layer called <paramref name="layerName"/>, or −1 (no warning).</summary>
    public int GetLayerIndex(string layerName) => controller?.FindLayer(layerName) ?? -1;

    public string GetLayerName(int layerIndex) =>
        controller != null && (uint)layerIndex < (uint)controller.Layers.Count ? controller.Layers[layerIndex].name : "";

    /// <summary>Weight of a layer, 0 to 1; the base layer's is always 1. An invalid index warns once and reads 0.</summary>
    public float GetLayerWeight(int layerIndex)
    {
        if (!CheckLayer(layerIndex))
            return 0f;
        return layerIndex == 0 ? 1f : weights[layerIndex];
    }

    /// <summary>Sets a layer's weight, clamped to 0..1. The base layer keeps weight 1; an invalid index warns once.</summary>
    public void SetLayerWeight(int layerIndex, float weight)
    {
        if (!CheckLayer(layerIndex) || layerIndex == 0)
            return;
        weights[layerIndex] = float.IsNaN(weight) ? 0f : Math.Clamp(weight, 0f, 1f);
    }

    /// <summary>The current state of a layer and its play head. An invalid layer warns once and gives an empty info.</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        if (!CheckLayer(layerIndex))
            return default;
        ref var layer = ref layerStates[layerIndex];
        return new AnimatorStateInfo(layer.State, layer.Time);
    }

    /// <summary>Enters the state <paramref name="stateName"/> of a layer at once, at <paramref name="normalizedTime"/> (0 = start). An unknown state warns once.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        if (!CheckLayer(layer))
            return;
        var state = controller!.FindState(stateName, layer);
        if (state == null)
        {
            WarnOnce(2, StringToHash(stateName) ^ layer, "State '" + stateName + "' does not exist on layer " + layer + ".");
            return;
        }
        Enter(layer, state, MathF.Max(0f, normalizedTime));
    }

    protected internal override void OnEnable()
    {
        if (!keepAnimatorStateOnDisable)
            builtVersion = -1; // rebuilt (reset to defaults) at the next use
        SceneObject.Scene?.GetOrAddSystem(s => new AnimatorSystem()).Animators.Add(this);
    }

    protected internal override void OnDisable() => SceneObject.Scene?.GetSystem<AnimatorSystem>()?.Animators.Remove(this);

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
            ComposePose(rate);
        }
        NotifyListeners();
    }

    void TakeTransitions()
    {
        var states = controller!.States;
        var ps = controller.Parameters;
        Array.Clear(consumed);
        for (var layer = 0; layer < layerStates.Length; layer++)
        {
            ref var current = ref layerStates[layer];
            AnimatorState? target = null;
            for (var i = 0; i < states.Count && target == null; i++)
            {
                var s = states[i];
                var p = conditionIndex[i];
                if (s.layer != layer || p < 0)
                    continue;
                if (ps[p].type == AnimatorControllerParameterType.Trigger && ints[p] != 0)
                {
                    target = s;
                    consumed[p] = true;
                }
                else if (ps[p].type == AnimatorControllerParameterType.Bool && (ints[p] != 0) == s.whenBool && current.State != s)
                {
                    target = s;
                }
            }
            if (target == null && current.State != null && BoolConditionFails(current.State))
                target = DefaultState(layer);
            if (target != null)
                Enter(layer, target, 0f);
        }
        for (var p = 0; p < consumed.Length; p++)
            if (consumed[p])
                ints[p] = 0;
    }

    bool BoolConditionFails(AnimatorState state)
    {
        if (state.condition.Length == 0)
            return false;
        var p = controller!.IndexOf(state.condition);
        return p >= 0 && controller.Parameters[p].type == AnimatorControllerParameterType.Bool && (ints[p] != 0) != state.whenBool;
    }

    AnimatorState? DefaultState(int layer)
    {
        foreach (var s in controller!.States)
            if (s.layer == layer)
                return s;
        return null;
    }

    void Enter(int layer, AnimatorState? state, float normalizedTime)
    {
        enterSerial++;
        var phases = layerStates[layer].Phases;
        if (phases != null)
            Array.Fill(phases, normalizedTime);
        layerStates[layer] = new LayerState { State = state, Time = normalizedTime, Fresh = true, Phases = phases };
        BeginFade(layer, state);
    }

    void AdvanceLayer(int layer, float rate)
    {
        ref var ls = ref layerStates[layer];
        var state = ls.State;
        if (state is { motions.Count: > 0 })
        {
            AdvanceMotions(ref ls, state, rate);
            return;
        }
        var clip = state?.clip;
        if (state == null || clip == null)
        {
            ls.Fresh = false;
            return;
        }
        var fresh = ls.Fresh;
        var t0 = ls.Time;
        float t1;
        if (clip.length <= 0f)
            t1 = clip.loop ? t0 : 1f;
        else
            t1 = t0 + rate * MathF.Max(0f, state.speed) / clip.length;
        if (!clip.loop)
            t1 = MathF.Min(t1, 1f);
        ls.Time = t1;
        ls.Fresh = false;

        var serial = enterSerial;
        if (clip.Events.Count > 0 && !FireEvents(clip, t0, t1, fresh, serial))
            return; // an event changed the state or switched the animator off

        if (!clip.loop && t1 >= 1f)
        {
            if (state.next.Length == 0)
                return;
            var next = controller!.FindState(state.next, layer);
            if (next == null)
                WarnOnce(2, StringToHash(state.next) ^ layer, "State '" + state.next + "' does not exist on layer " + layer + ".");
            else
                Enter(layer, next, 0f);
        }
    }

    /// <summary>Moves each motion of a blend state on its own clip length and speed parameter; the state's time follows the first.</summary>
    void AdvanceMotions(ref LayerState ls, AnimatorState state, float rate)
    {
        var motions = state.motions;
        var phases = ls.Phases!;
        for (var i = 0; i < motions.Count; i++)
        {
            var m = motions[i];
            var factor = m.speedParameter.Length > 0 ? MathF.Max(0f, GetFloatAt(controller!.IndexOf(m.speedParameter))) * m.speedScale : 1f;
            var step = m.clip.length > 0f ? rate * MathF.Max(0f, state.speed) * factor / m.clip.length : 0f;
            var t = phases[i] + step;
            phases[i] = t - MathF.Floor(t);
        }
        ls.Time = phases[0];
        ls.Fresh = false;
    }

    /// <summary>Fires the events whose times fall in (t0, t1] ([t0, t1] on the first frame of a state), pass by pass. False if a receiver changed the state or disabled the animator.</summary>
    bool FireEvents(AnimationClip clip, float t0, float t1, bool includeStart, int serial)
    {
        var events = clip.Events;
        var firstPass = clip.loop ? (int)MathF.Floor(t0) : 0;
        var lastPass = clip.loop ? Math.Min((int)MathF.Floor(t1), firstPass + 16) : 0; // a very short looping clip fires at most 17 passes per frame
        for (var pass = firstPass; pass <= lastPass; pass++)
        {
            foreach (var e in events)
            {
                var at = pass + e.time;
                if (at > t1 || at < t0 || at == t0 && !includeStart)
                    continue;
                Fire(e, clip);
                if (serial != enterSerial || !IsActiveAndEnabled)
                    return false;
            }
        }
        return true;
    }

    void Fire(AnimationEvent e, AnimationClip clip)
    {
        e.animator = this;
        e.clip = clip;
        receivers ??= new List<Behaviour>();
        receivers.Clear();
        SceneObject.GetComponents(receivers);
        var found = false;
        foreach (var b in receivers)
        {
            var receiver = EventReceiver.Find(b.GetType(), e.functionName);
            if (receiver == null || b.IsDestroyed)
                continue;
            found = true;
            receiver.Invoke(b, e);
        }
        receivers.Clear();
        if (!found)
            WarnOnce(3, StringToHash(e.functionName), "AnimationEvent '" + e.functionName + "' on clip '" + clip.name + "' has no receiver on '" + SceneObject.Name + "'.");
    }

    void NotifyListeners()
    {
        listeners ??= new List<IAnimatorListener>();
        listeners.Clear();
        SceneObject.GetComponents(listeners);
        foreach (var listener in listeners)
        {
            if (listener is Behaviour b && !b.IsActiveAndEnabled)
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
        listeners.Clear();
    }

    void EnsureBuilt()
    {
        if (builtFor == controller && (controller == null || builtVersion == controller.Version))
            return;
        builtFor = controller;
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
        if (weights.Length != layers.Count)
        {
            weights = new float[layers.Count];
            layerStates = new LayerState[layers.Count];
        }
        for (var i = 0; i < layers.Count; i++)
        {
            weights[i] = i == 0 ? 1f : layers[i].defaultWeight;
            var motions = 0;
            foreach (var s in controller.States)
                if (s.layer == i)
                    motions = Math.Max(motions, s.motions.Count);
            layerStates[i] = new LayerState { State = DefaultState(i), Time = 0f, Fresh = true, Phases = motions > 0 ? new float[motions] : null };
        }
        var states = controller.States;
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

    int Find(string name, AnimatorControllerParameterType wanted)
    {
        EnsureBuilt();
        var index = controller?.IndexOf(name) ?? -1;
        if (index < 0)
        {
            WarnOnce(0, StringToHash(name), "Parameter '" + name + "' does not exist.");
            return -1;
        }
        return CheckType(index, wanted);
    }

    int Find(int nameHash, AnimatorControllerParameterType wanted)
    {
        EnsureBuilt();
        var index = controller?.IndexOf(nameHash) ?? -1;
        if (index < 0)
        {
            WarnOnce(0, nameHash, "Parameter hash " + nameHash + " does not exist.");
            return -1;
        }
        return CheckType(index, wanted);
    }

    int CheckType(int index, AnimatorControllerParameterType wanted)
    {
        var p = controller!.Parameters[index];
        // A trigger reads as a bool, as in GetBool; everything else must match.
        if (p.type == wanted || wanted == AnimatorControllerParameterType.Bool && p.type == AnimatorControllerParameterType.Trigger)
            return index;
        WarnOnce(1, p.nameHash, "Parameter '" + p.name + "' is a " + p.type + ", not a " + wanted + ".");
        return -1;
    }

    bool CheckLayer(int layerIndex)
    {
        EnsureBuilt();
        if ((uint)layerIndex < (uint)layerStates.Length)
            return true;
        WarnOnce(4, layerIndex, "Invalid layer index " + layerIndex + ".");
        return false;
    }

    void SetInt(int index, int value)
    {
        if (index >= 0)
            ints[index] = value;
    }

    int GetInt(int index) => index >= 0 ? ints[index] : 0;

    bool Consume(int index)
    {
        if (index < 0 || ints[index] == 0)
            return false;
        ints[index] = 0;
        return true;
    }

    void SetFloatAt(int index, float value)
    {
        if (index >= 0)
            floats[index] = value;
    }

    float GetFloatAt(int index) => index >= 0 ? floats[index] : 0f;

    void WarnOnce(int kind, int key, string message)
    {
        warned ??= new HashSet<long>();
        if (warned.Add(((long)kind << 32) | (uint)key))
            Log.Warning(message, this);
    }

    /// <summary>How an event reaches a method found by name on a behaviour type; found once per type and name.</summary>
    sealed class EventReceiver
    {
        static readonly Dictionary<(Type, string), EventReceiver?> cache = new();

        readonly MethodInfo method;
        readonly Type? argument;

        EventReceiver(MethodInfo method, Type? argument)
        {
            this.method = method;
            this.argument = argument;
        }

        public static EventReceiver? Find(Type type, string name)
        {
            lock (cache)
            {
                if (!cache.TryGetValue((type, name), out var receiver))
                {
                    receiver = Resolve(type, name);
                    cache[(type, name)] = receiver;
                }
                return receiver;
            }
        }

        static EventReceiver? Resolve(Type type, string name)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
            {
                foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != name || m.IsGenericMethodDefinition)
                        continue;
                    var ps = m.GetParameters();
                    if (ps.Length == 0)
                        return new EventReceiver(m, null);
                    if (ps.Length == 1 && (ps[0].ParameterType == typeof(AnimationEvent) || ps[0].ParameterType == typeof(string)
                        || ps[0].ParameterType == typeof(float) || ps[0].ParameterType == typeof(int)))
                        return new EventReceiver(m, ps[0].ParameterType);
                }
            }
            return null;
        }

        public void Invoke(Behaviour target, AnimationEvent e)
        {
            object? arg = argument == null ? null
                : argument == typeof(AnimationEvent) ? e
                : argument == typeof(string) ? e.stringParameter
                : argument == typeof(float) ? e.floatParameter
                : e.intParameter;
            try
            {
                method.Invoke(target, arg == null && argument == null ? null : [arg]);
            }
            catch (TargetInvocationException ex) when (ex.InnerException != null)
            {
                Log.Exception(ex.InnerException, target);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, target);
            }
        }
    }
}

/// <summary>Advances every enabled animator once per frame, after every LateUpdate, in the order they were enabled.</summary>
internal sealed class AnimatorSystem : ISceneSystem
{
    public ActiveComponentList<Animator> Animators { get; } = new();

    public void PostLateUpdate()
    {
        var list = Animators.Snapshot();
        foreach (var animator in list)
        {
            if (!animator.IsActiveAndEnabled)
                continue;
            try
            {
                animator.Advance();
            }
            catch (Exception e)
            {
                Log.Exception(e, animator);
            }
        }
        Animators.Release(list.Length);
    }
}
