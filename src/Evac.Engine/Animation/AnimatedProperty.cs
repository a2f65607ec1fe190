namespace Evac.Engine.Animation;

/// <summary>
/// What a clip's curve drives on the object at its path, relative to the pose the object had when its animator first
/// ran (its rest pose): positions are offsets in the parent's space, rotations Euler angles in degrees turned after
/// the rest rotation, scales factors of the rest scale, and <see cref="Flash"/> the hit flash of every mesh renderer
/// at or under the path (0 = normal colour, 1 = white).
/// </summary>
public enum AnimatedProperty
{
    PositionX,
    PositionY,
    PositionZ,
    RotationX,
    RotationY,
    RotationZ,
    ScaleX,
    ScaleY,
    ScaleZ,
    Flash,
}

/// <summary>One curve of a clip: the value of <see cref="property"/> of the object at <see cref="path"/> over the clip's seconds.</summary>
public sealed class AnimationCurveBinding
{
    /// <summary>Slash-separated names below the animator's object ("Visual/Torso"); empty is the animator's object itself.</summary>
    public string path = "";

    public AnimatedProperty property;

    /// <summary>Value over time in seconds from the start of the clip (0 to its length).</summary>
    public AnimationCurve curve = new();

    /// <summary>The value the property has where no curve drives it: 1 for scales, 0 otherwise.</summary>
    public static float RestValue(AnimatedProperty property) =>
        property is AnimatedProperty.ScaleX or AnimatedProperty.ScaleY or AnimatedProperty.ScaleZ ? 1f : 0f;
}

/// <summary>
/// One clip of a blend state: it weighs fully when the state's blend parameter equals <see cref="threshold"/> and shares
/// the weight with its neighbours in between. With <see cref="speedParameter"/> set, the clip plays at that float
/// parameter × <see cref="speedScale"/> times its normal rate (a walk cycle that keeps pace with the speed).
/// </summary>
public sealed class BlendMotion
{
    public float threshold;

    public AnimationClip clip = null!;

    public string speedParameter = "";

    public float speedScale = 1f;

    // Where the speed parameter was last found: the controller, its version and the name looked up. Replaced whole (an
    // immutable record) so that games of several threads sharing a template never read a torn entry.
    internal sealed record SpeedSlot(AnimatorController Controller, int Version, string Name, int Index);

    internal SpeedSlot? speedSlot;

    /// <summary>The index of <see cref="speedParameter"/> among the parameters of <paramref name="controller"/>, or −1.</summary>
    internal int SpeedIndex(AnimatorController controller)
    {
        var slot = speedSlot;
        if (slot == null || slot.Controller != controller || slot.Version != controller.Version || !ReferenceEquals(slot.Name, speedParameter))
            speedSlot = slot = new SpeedSlot(controller, controller.Version, speedParameter, controller.IndexOf(speedParameter));
        return slot.Index;
    }
}
