namespace Evac.Engine.Animation;

/// <summary>
/// The shared description behind animators: parameters, layers and the states of each layer with their clips.
/// Build it once (content builders), then hand it to any number of <see cref="Animator"/>s; instantiating a template
/// keeps the reference. Changing it after animators started using it takes effect when they next reset.
/// <code>
/// var menu = new AnimatorController { name = "Menu" };
/// menu.AddState("Hidden", null);
/// menu.AddTriggerState("Show", showClip).Then("Shown");
/// menu.AddState("Shown", null);
/// menu.AddTriggerState("Hide", hideClip);           // hideClip has an event "DisableNow" at time 1
/// </code>
/// </summary>
public sealed class AnimatorController : Asset
{
    /// <summary>Name of layer 0, which every controller has.</summary>
    public const string BaseLayerName = "Base Layer";

    readonly List<AnimatorControllerParameter> parameters = new();
    readonly List<AnimatorControllerLayer> layers = new() { new AnimatorControllerLayer(BaseLayerName, 1f) };
    readonly List<AnimatorState> states = new();
    readonly Dictionary<string, int> parameterByName = new();
    readonly Dictionary<int, int> parameterByHash = new();

    /// <summary>Grows with every change, so animators know when to rebuild their run-time values.</summary>
    internal int Version { get; private set; }

    /// <summary>The channels of the clips' curves for <see cref="PoseLayoutVersion"/>, made by the first animator that needs them.</summary>
    internal PoseLayout? PoseLayoutCache;

    internal int PoseLayoutVersion = -1;

    /// <summary>The parameters in the order they were added.</summary>
    public IReadOnlyList<AnimatorControllerParameter> Parameters => parameters;

    /// <summary>The layers; index 0 is the base layer.</summary>
    public IReadOnlyList<AnimatorControllerLayer> Layers => layers;

    /// <summary>Every state of every layer, in the order they were added (which is the order their conditions are tested).</summary>
    public IReadOnlyList<AnimatorState> States => states;

    /// <summary>Adds a parameter, or returns the one of that name if it has the same type. Throws for an empty name, a name of another type, or a name whose hash is taken.</summary>
    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type)
    {
        if (string.IsNullOrEmpty(name))
            throw new ArgumentException("a parameter needs a name", nameof(name));
        if (parameterByName.TryGetValue(name, out var existing))
        {
            if (parameters[existing].type != type)
                throw new ArgumentException("parameter '" + name + "' already exists as a " + parameters[existing].type, nameof(type));
            return parameters[existing];
        }
        var parameter = new AnimatorControllerParameter(name, type);
        if (parameterByHash.TryGetValue(parameter.nameHash, out var clash))
            throw new ArgumentException("parameter '" + name + "' has the same name hash as '" + parameters[clash].name + "'", nameof(name));
        parameterByName[name] = parameters.Count;
        parameterByHash[parameter.nameHash] = parameters.Count;
        parameters.Add(parameter);
        Version++;
        return parameter;
    }

    /// <summary>Adds a layer and returns its index. Layer names are unique; adding an existing name returns its index.</summary>
    public int AddLayer(string name, float defaultWeight = 1f)
    {
        var index = FindLayer(name);
        if (index >= 0)
            return index;
        layers.Add(new AnimatorControllerLayer(name, defaultWeight));
        Version++;
        return layers.Count - 1;
    }

    /// <summary>Adds a state without a condition to a layer; the first state of a layer is its default state. State names are unique within a layer.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip, int layer = 0)
    {
        if (string.IsNullOrEmpty(name))
            throw new ArgumentException("a state needs a name", nameof(name));
        if ((uint)layer >= (uint)layers.Count)
            throw new ArgumentOutOfRangeException(nameof(layer), "no layer " + layer);
        if (FindState(name, layer) != null)
            throw new ArgumentException("layer " + layer + " already has a state '" + name + "'", nameof(name));
        var state = new AnimatorState(name, clip, layer);
        states.Add(state);
        Version++;
        return state;
    }

    /// <summary>Adds a state entered by the trigger <paramref name="trigger"/> (default: the state's own name), adding the trigger parameter if needed.</summary>
    public AnimatorState AddTriggerState(string name, AnimationClip? clip, string? trigger = null, int layer = 0)
    {
        trigger ??= name;
        AddParameter(trigger, AnimatorControllerParameterType.Trigger);
        var state = AddState(name, clip, layer);
        state.condition = trigger;
        return state;
    }

    /// <summary>Adds a state held while the bool <paramref name="parameter"/> equals <paramref name="value"/>, adding the bool parameter if needed.</summary>
    public AnimatorState AddBoolState(string name, AnimationClip? clip, string parameter, bool value = true, int layer = 0)
    {
        AddParameter(parameter, AnimatorControllerParameterType.Bool);
        var state = AddState(name, clip, layer);
        state.condition = parameter;
        state.whenBool = value;
        return state;
    }

    /// <summary>
    /// Adds a state without a condition that blends <paramref name="motions"/> by the float <paramref name="parameter"/>
    /// (added if needed): a locomotion state that goes from breathing to a walk cycle as the speed grows.
    /// </summary>
    public AnimatorState AddBlendState(string name, string parameter, IEnumerable<BlendMotion> motions, int layer = 0)
    {
        var sorted = motions.OrderBy(m => m.threshold).ToArray();
        if (sorted.Length == 0)
            throw new ArgumentException("a blend state needs at least one motion", nameof(motions));
        foreach (var m in sorted)
        {
            if (m.clip is null)
                throw new ArgumentException("a blend motion needs a clip", nameof(motions));
            if (m.speedParameter.Length > 0)
                AddParameter(m.speedParameter, AnimatorControllerParameterType.Float);
        }
        AddParameter(parameter, AnimatorControllerParameterType.Float);
        var state = AddState(name, null, layer);
        state.blendParameter = parameter;
        state.motions = sorted;
        return state;
    }

    /// <summary>Every clip the states play: their own and their blend motions', each once.</summary>
    public IEnumerable<AnimationClip> Clips()
    {
        var seen = new HashSet<AnimationClip>();
        foreach (var s in states)
        {
            if (s.clip != null && seen.Add(s.clip))
                yield return s.clip;
            foreach (var m in s.motions)
                if (seen.Add(m.clip))
                    yield return m.clip;
        }
    }

    public int FindLayer(string name)
    {
        for (var i = 0; i < layers.Count; i++)
            if (layers[i].name == name)
                return i;
        return -1;
    }

    public AnimatorState? FindState(string name, int layer)
    {
        foreach (var s in states)
            if (s.layer == layer && s.name == name)
                return s;
        return null;
    }

    /// <summary>Index of the parameter called <paramref name="name"/>, or −1.</summary>
    public int IndexOf(string name) => parameterByName.TryGetValue(name, out var i) ? i : -1;

    /// <summary>Index of the parameter whose name hash is <paramref name="nameHash"/>, or −1.</summary>
    public int IndexOf(int nameHash) => parameterByHash.TryGetValue(nameHash, out var i) ? i : -1;
}
