namespace Evac.Engine.Physics;

/// <summary>
/// The 32 named physics and drawing layers (<see cref="SceneObject.Layer"/>). The names are a project setting shared by
/// every scene; which layers collide is kept per world (<see cref="PhysicsWorld.IgnoreLayerCollision"/>).
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int Ground = 1;
    public const int IgnoreRaycast = 2;
    public const int Dead = 3;
    public const int Trigger = 4;
    public const int UI = 5;

    /// <summary>Every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>What queries look at when no mask is given: every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);

    static readonly string[] names = new string[32];

    static Layers()
    {
        names[Default] = "Default";
        names[Ground] = "Ground";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[Dead] = "Dead";
        names[Trigger] = "Trigger";
        names[UI] = "UI";
    }

    /// <summary>The layer of that name, or -1 when no layer has it (the comparison is exact).</summary>
    public static int NameToLayer(string name)
    {
        lock (names)
        {
            for (var i = 0; i < names.Length; i++)
                if (names[i] == name)
                    return i;
        }
        return -1;
    }

    /// <summary>The name of a layer 0..31, or "" when it has none or is out of range.</summary>
    public static string LayerToName(int layer)
    {
        if ((uint)layer >= 32)
            return "";
        lock (names)
            return names[layer] ?? "";
    }

    /// <summary>Names a free layer (6..31) at start-up, for content that needs more layers; renaming a built-in one is refused.</summary>
    public static void Define(int layer, string name)
    {
        if (layer < 6 || layer > 31)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers 0-5 are built in; name one of 6..31");
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (names)
        {
            var existing = Array.IndexOf(names, name);
            if (existing >= 0 && existing != layer)
                throw new ArgumentException("layer name '" + name + "' is already layer " + existing, nameof(name));
            names[layer] = name;
        }
    }

    /// <summary>The mask with the bits of the named layers; unknown names are skipped.</summary>
    public static int GetMask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var name in layerNames)
        {
            var layer = NameToLayer(name);
            if (layer >= 0)
                mask |= 1 << layer;
        }
        return mask;
    }
}

/// <summary>A set of layers as a bit mask (bit n = layer n); converts to and from int.</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public int value;

    public LayerMask(int value) => this.value = value;

    public static implicit operator int(LayerMask mask) => mask.value;

    public static implicit operator LayerMask(int value) => new(value);

    public static int GetMask(params string[] layerNames) => Layers.GetMask(layerNames);

    public static int NameToLayer(string name) => Layers.NameToLayer(name);

    public static string LayerToName(int layer) => Layers.LayerToName(layer);

    public readonly bool Contains(int layer) => (uint)layer < 32 && (value & (1 << layer)) != 0;

    public readonly bool Equals(LayerMask other) => value == other.value;

    public override readonly bool Equals(object? obj) => obj is LayerMask other && Equals(other);

    public override readonly int GetHashCode() => value;

    public override readonly string ToString() => "0x" + value.ToString("X8");
}
