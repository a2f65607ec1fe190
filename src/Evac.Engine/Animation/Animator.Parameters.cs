namespace Evac.Engine.Animation;

// Parameters (triggers, bools, floats, ints, by name or hash) and layer weights.
public sealed partial class Animator
{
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
        if (index < 0 || ints[index] == value)
            return;
        ints[index] = value;
        transitionsSettled = false;
    }

    int GetInt(int index) => index >= 0 ? ints[index] : 0;

    bool Consume(int index)
    {
        if (index < 0 || ints[index] == 0)
            return false;
        ints[index] = 0;
        transitionsSettled = false;
        return true;
    }

    void SetFloatAt(int index, float value)
    {
        if (index >= 0)
            floats[index] = value;
    }

    float GetFloatAt(int index) => index >= 0 ? floats[index] : 0f;
}
