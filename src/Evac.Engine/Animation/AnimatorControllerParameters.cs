namespace Evac.Engine.Animation;

/// <summary>Kind of an animator parameter. A trigger is a bool that stays set until a state consumes it or it is reset.</summary>
public enum AnimatorControllerParameterType
{
    Float = 1,
    Int = 3,
    Bool = 4,
    Trigger = 9,
}

/// <summary>One parameter of an <see cref="AnimatorController"/>: its name, kind, name hash (<see cref="Animator.StringToHash"/>) and default value.</summary>
public sealed class AnimatorControllerParameter
{
    public AnimatorControllerParameter(string name, AnimatorControllerParameterType type)
    {
        this.name = name;
        this.type = type;
        nameHash = Animator.StringToHash(name);
    }

    public string name { get; }

    public AnimatorControllerParameterType type { get; }

    /// <summary><see cref="Animator.StringToHash"/> of <see cref="name"/>.</summary>
    public int nameHash { get; }

    public float defaultFloat;

    public int defaultInt;

    /// <summary>Default of a bool; triggers always start unset.</summary>
    public bool defaultBool;

    public override string ToString() => name + " (" + type + ")";
}

/// <summary>A named animation layer with the weight it starts with (0 to 1). Layer 0 is the base layer; its weight is always 1.</summary>
public sealed class AnimatorControllerLayer
{
    public AnimatorControllerLayer(string name, float defaultWeight)
    {
        this.name = name;
        this.defaultWeight = Math.Clamp(defaultWeight, 0f, 1f);
    }

    public string name { get; }

    public float defaultWeight { get; }
}

/// <summary>
/// One state of a layer: it plays <see cref="clip"/> (or no clip: time stands still) and is entered when its condition
/// holds. A trigger condition enters the state (restarting it if it is current) and consumes the trigger; a bool
/// condition enters it while the bool has the wanted value and leaves it for the layer's default state when it no
/// longer has. The first state added to a layer is its default state, entered when the animator starts or resets.
/// When a non-looping clip ends the state goes on to <see cref="next"/>, or holds its last frame when that is empty.
/// </summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip? clip, int layer)
    {
        this.name = name;
        this.clip = clip;
        this.layer = layer;
        nameHash = Animator.StringToHash(name);
    }

    public string name { get; }

    public int nameHash { get; }

    public AnimationClip? clip { get; }

    public int layer { get; }

    /// <summary>Play-rate factor of this state; the animator's own speed multiplies it.</summary>
    public float speed = 1f;

    /// <summary>Seconds over which the pose blends from the layer's last pose into this state's when it is entered; 0 cuts.</summary>
    public float fadeIn;

    /// <summary>For a blend state: the float parameter that weighs its <see cref="motions"/>; empty for a clip state.</summary>
    public string blendParameter { get; internal set; } = "";

    /// <summary>A blend state's clips, by increasing threshold; each loops on its own play head. Empty for a clip state.</summary>
    public IReadOnlyList<BlendMotion> motions { get; internal set; } = [];

    /// <summary>Sets <see cref="fadeIn"/>; returns this state, for chaining.</summary>
    public AnimatorState FadeIn(float seconds)
    {
        fadeIn = MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>Name of the trigger or bool parameter that enters this state; empty: entered only as the default, through <see cref="next"/> or <see cref="Animator.Play"/>.</summary>
    public string condition { get; internal set; } = "";

    /// <summary>For a bool condition: the value that holds the state.</summary>
    public bool whenBool { get; internal set; } = true;

    /// <summary>Name of the state to go to when a non-looping clip ends; empty holds the last frame.</summary>
    public string next = "";

    /// <summary>Sets <see cref="next"/>; returns this state, for chaining.</summary>
    public AnimatorState Then(string stateName)
    {
        next = stateName;
        return this;
    }

    public override string ToString() => name;
}

/// <summary>Where one layer of an animator is: a copy, valid until the animator advances again.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState? state, float normalizedTime)
    {
        this.state = state;
        this.normalizedTime = normalizedTime;
    }

    readonly AnimatorState? state;

    /// <summary>Name of the current state; empty when the layer has no states.</summary>
    public string name => state?.name ?? "";

    public int shortNameHash => state?.nameHash ?? 0;

    /// <summary>Play head in passes of the clip: the integer part counts completed passes, the fraction is the place in the current pass. A non-looping clip stops at 1.</summary>
    public float normalizedTime { get; }

    /// <summary>Length of the state's clip in seconds, 0 without a clip.</summary>
    public float length => state?.clip?.length ?? 0f;

    public bool loop => state?.clip?.loop ?? false;

    public AnimationClip? clip => state?.clip;

    public bool IsName(string stateName) => state != null && state.name == stateName;
}

/// <summary>
/// A component on the animator's scene object that drives visuals from the parameters by code (the template's own
/// procedural animation). Called once per frame, in the after-update phase, right after the animator advanced
/// (transitions taken, time moved, events fired). A behaviour is called only while it is active and enabled.
/// </summary>
public interface IAnimatorListener
{
    void OnAnimatorUpdate(Animator animator);
}

/// <summary>Which clock an animator advances on.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>The game clock: slowed and stopped by the time scale.</summary>
    Normal,

    /// <summary>The real-time clock: menus that animate while the game is paused.</summary>
    UnscaledTime,
}
