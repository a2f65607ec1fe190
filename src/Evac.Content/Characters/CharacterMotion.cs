using Evac.Engine.Animation;

namespace Evac.Content;

/// <summary>
/// A fighter's animation controller, the same for every kind (the joints of <see cref="CharacterBody"/>), scaled to its
/// legs. Game code only sets the parameters and triggers; the clips' curves do the moving:
/// <list type="bullet">
/// <item>base layer: "Idle" blends breathing into a walk cycle by "speed", the walk's pace following the speed; "Stun"
/// (knocked back, wobbling), "Die" (falls, lies, sinks out of sight by the time the body is hidden), "Win" (hops with
/// the arms and the gun raised) and the player's "SpecialAttack" (a lunge);</item>
/// <item>"Aim": the upper body turns by "aimYaw" toward where the gun points;</item>
/// <item>"RightArm", "LeftArm": the arms hold the gun (their weight drops to 0 on a win, freeing the arms for the pose);
/// the shot triggers kick the gun back;</item>
/// <item>"Flash": "Hit" turns the body white for 0.08 s.</item>
/// </list>
/// </summary>
public static class CharacterMotion
{
    public const string AimYaw = "aimYaw";
    public const string Hit = "Hit";
    public const string Hand = "Aim/Hand";
    public const string Visual = "Visual";

    /// <summary>Seconds of the hit flash.</summary>
    public const float FlashLength = 0.08f;

    /// <summary>Seconds the dead body lies before the game hides it, until the definitions say otherwise (<see cref="FitDeath"/>).</summary>
    public const float DefaultDeathDelay = 3f;

    /// <summary>Ground covered by one walk cycle (two steps), in leg lengths.</summary>
    const float StrideLegs = 4.4f;

    const float WalkSpeed = 1f; // units per second at which the walk has its full swing

    static string V(string joint) => joint.Length == 0 ? Visual : Visual + "/" + joint;

    public static AnimatorController Build(string name, string[] shotTriggers, bool player, float legLength, float scale)
    {
        var c = new AnimatorController { name = name };
        c.AddParameter("speed", AnimatorControllerParameterType.Float);
        c.AddParameter("speedForward", AnimatorControllerParameterType.Float);
        c.AddParameter("speedLateral", AnimatorControllerParameterType.Float);
        var stride = legLength * StrideLegs;
        c.AddBlendState("Idle", "speed", [
            new BlendMotion { threshold = 0f, clip = Breathe(scale) },
            new BlendMotion { threshold = WalkSpeed, clip = Walk(scale), speedParameter = "speed", speedScale = 1f / stride },
        ]).FadeIn(0.15f);
        c.AddTriggerState("Stun", Stun()).Then("Idle").FadeIn(0.04f);
        c.AddTriggerState("Die", Die(scale, DefaultDeathDelay)).FadeIn(0.05f);
        c.AddTriggerState("Win", Win(scale)).FadeIn(0.15f);
        if (player)
            c.AddTriggerState("SpecialAttack", Lunge(scale)).Then("Idle").FadeIn(0.04f);

        var aim = c.AddLayer("Aim");
        c.AddBlendState("Twist", AimYaw, [Twist(-180f), Twist(0f), Twist(180f)], aim);

        var right = c.AddLayer("RightArm");
        var left = c.AddLayer("LeftArm");
        c.AddState("Hold", HoldArm(CharacterBody.ArmR, withGun: true), right);
        c.AddState("Hold", HoldArm(CharacterBody.ArmL, withGun: false), left);
        foreach (var trigger in shotTriggers.Distinct(StringComparer.Ordinal))
            c.AddTriggerState(trigger, Recoil(trigger, scale), layer: right).Then("Hold");

        var flash = c.AddLayer("Flash");
        c.AddState("None", null, flash);
        c.AddTriggerState(Hit, new AnimationClip(Hit, FlashLength)
            .SetCurve(Visual, AnimatedProperty.Flash, Curves.Hold(1f, FlashLength))
            .SetCurve("Aim", AnimatedProperty.Flash, Curves.Hold(1f, FlashLength)), layer: flash).Then("None");
        return c;
    }

    /// <summary>Gives the "Die" clip of <paramref name="controller"/> the game's delay before a dead body is hidden.</summary>
    public static void FitDeath(AnimatorController controller, float delay, float scale)
    {
        if (controller.FindState("Die", 0)?.clip is not { } clip)
            return;
        var fitted = Die(scale, delay);
        clip.length = fitted.length;
        foreach (var binding in fitted.Curves)
            clip.SetCurve(binding.path, binding.property, binding.curve);
    }

    static AnimationClip Breathe(float s)
    {
        const float t = 2.4f;
        return new AnimationClip("Breathe", t, loop: true)
            .SetCurve(V(CharacterBody.Torso), AnimatedProperty.ScaleY, Curves.Sine(0.025f, t, offset: 1f))
            .SetCurve(V(CharacterBody.Torso), AnimatedProperty.ScaleZ, Curves.Sine(0.03f, t, offset: 1f))
            .SetCurve(V(CharacterBody.Head), AnimatedProperty.PositionY, Curves.Sine(0.012f * s, t))
            .SetCurve(V(CharacterBody.Head), AnimatedProperty.RotationZ, Curves.Sine(2f, t, phase: 0.25f));
    }

    static AnimationClip Walk(float s)
    {
        const float t = 1f;
        return new AnimationClip("Walk", t, loop: true)
            .SetCurve(V(CharacterBody.LegL), AnimatedProperty.RotationX, Curves.Sine(34f, t))
            .SetCurve(V(CharacterBody.LegR), AnimatedProperty.RotationX, Curves.Sine(34f, t, phase: 0.5f))
            // Highest when the legs pass each other, twice a cycle.
            .SetCurve(V(CharacterBody.Body), AnimatedProperty.PositionY, Curves.Sine(0.028f * s, t, cycles: 2f, phase: 0.25f, offset: 0.01f * s))
            .SetCurve(V(CharacterBody.Body), AnimatedProperty.RotationX, Curves.Hold(8f, t))
            .SetCurve(V(CharacterBody.Body), AnimatedProperty.RotationZ, Curves.Sine(3f, t))
            .SetCurve(V(CharacterBody.Head), AnimatedProperty.RotationX, Curves.Hold(-6f, t));
    }

    static AnimationClip Stun() => new AnimationClip("Stun", 0.3f)
        .SetCurve(V(CharacterBody.Body), AnimatedProperty.RotationX, Curves.Smooth(0f, 0f, 0.05f, -16f, 0.3f, 0f))
        .SetCurve(V(CharacterBody.Body), AnimatedProperty.RotationZ, Curves.Smooth(0f, 0f, 0.06f, 9f, 0.13f, -7f, 0.21f, 4f, 0.3f, 0f))
        .SetCurve(V(CharacterBody.Head), AnimatedProperty.RotationZ, Curves.Smooth(0f, 0f, 0.08f, -14f, 0.16f, 10f, 0.24f, -4f, 0.3f, 0f))
        .SetCurve(V(CharacterBody.Head), AnimatedProperty.RotationX, Curves.Smooth(0f, 0f, 0.06f, -18f, 0.3f, 0f));

    /// <summary>Falls on its back in under half a second, lies still, then sinks into the ground just before <paramref name="delay"/>.</summary>
    static AnimationClip Die(float s, float delay)
    {
        var end = MathF.Max(delay, 0.9f);
        var sinkFrom = MathF.Max(0.8f, end - 0.9f);
        var fall = new AnimationCurve(
            new Keyframe(0f, 0f, 0f, 0f),
            new Keyframe(0.42f, -90f, -380f, 60f),
            new Keyframe(0.55f, -80f, 0f, 0f),
            new Keyframe(0.7f, -88f, 0f, 0f),
            new Keyframe(end, -88f));
        // Lying on its back the body's thickness would go into the floor: lift it by about half the torso's depth.
        var lift = 0.16f * s;
        return new AnimationClip("Die", end)
            .SetCurve(Visual, AnimatedProperty.RotationX, fall)
            .SetCurve(Visual, AnimatedProperty.PositionY, new AnimationCurve(
                new Keyframe(0f, 0f), new Keyframe(0.42f, lift), new Keyframe(sinkFrom, lift), new Keyframe(end - 0.05f, -0.9f * s)))
            .SetCurve(V(CharacterBody.Body), AnimatedProperty.RotationZ, Curves.Smooth(0f, 0f, 0.45f, 10f, end, 10f))
            .SetCurve(V(CharacterBody.Head), AnimatedProperty.RotationX, Curves.Smooth(0f, 0f, 0.35f, -25f, 0.6f, -5f, end, -5f))
            .SetCurve(V(CharacterBody.LegL), AnimatedProperty.RotationX, Curves.Smooth(0f, 0f, 0.4f, 18f, end, 14f))
            .SetCurve(V(CharacterBody.LegR), AnimatedProperty.RotationX, Curves.Smooth(0f, 0f, 0.4f, -6f, end, -4f));
    }

    static AnimationClip Win(float s)
    {
        const float t = 0.8f;
        return new AnimationClip("Win", t, loop: true)
            .SetCurve(Visual, AnimatedProperty.PositionY, Curves.Bumps(0.2f * s, t, 1))
            .SetCurve(V(CharacterBody.Body), AnimatedProperty.RotationX, Curves.Hold(-8f, t))
            .SetCurve(V(CharacterBody.ArmR), AnimatedProperty.RotationX, Curves.Sine(12f, t, offset: -118f))
            .SetCurve(V(CharacterBody.ArmL), AnimatedProperty.RotationX, Curves.Sine(12f, t, phase: 0.5f, offset: -118f))
            .SetCurve(V(CharacterBody.ArmL), AnimatedProperty.RotationY, Curves.Hold(25f, t))
            .SetCurve(V(CharacterBody.ArmR), AnimatedProperty.RotationY, Curves.Hold(-25f, t))
            .SetCurve(Hand, AnimatedProperty.PositionY, Curves.Hold(0.4f * s, t))
            .SetCurve(Hand, AnimatedProperty.PositionZ, Curves.Hold(-0.1f * s, t))
            .SetCurve(Hand, AnimatedProperty.RotationX, Curves.Hold(-65f, t));
    }

    static AnimationClip Lunge(float s) => new AnimationClip("SpecialAttack", 0.4f)
        .SetCurve(V(CharacterBody.Body), AnimatedProperty.RotationX, Curves.Smooth(0f, 0f, 0.07f, -12f, 0.17f, 20f, 0.4f, 0f))
        .SetCurve(V(CharacterBody.Body), AnimatedProperty.PositionZ, Curves.Smooth(0f, 0f, 0.17f, 0.14f * s, 0.4f, 0f))
        .SetCurve(V(CharacterBody.LegL), AnimatedProperty.RotationX, Curves.Smooth(0f, 0f, 0.17f, -28f, 0.4f, 0f))
        .SetCurve(V(CharacterBody.LegR), AnimatedProperty.RotationX, Curves.Smooth(0f, 0f, 0.17f, 22f, 0.4f, 0f));

    static BlendMotion Twist(float degrees) => new()
    {
        threshold = degrees,
        clip = new AnimationClip("Twist" + degrees, 1f, loop: true).SetCurve(V(CharacterBody.Body), AnimatedProperty.RotationY, Curves.Hold(degrees)),
    };

    /// <summary>The arm at its rest (reaching for the gun), overriding whatever the base layer does with it.</summary>
    static AnimationClip HoldArm(string arm, bool withGun)
    {
        var clip = new AnimationClip("Hold" + arm[(arm.IndexOf('/') + 1)..], 1f, loop: true)
            .SetCurve(V(arm), AnimatedProperty.RotationX, Curves.Hold(0f))
            .SetCurve(V(arm), AnimatedProperty.RotationY, Curves.Hold(0f));
        if (withGun)
            clip.SetCurve(Hand, AnimatedProperty.PositionY, Curves.Hold(0f))
                .SetCurve(Hand, AnimatedProperty.PositionZ, Curves.Hold(0f))
                .SetCurve(Hand, AnimatedProperty.RotationX, Curves.Hold(0f));
        return clip;
    }

    /// <summary>The gun kicks back and up and the arm gives, then both settle.</summary>
    static AnimationClip Recoil(string name, float s) => new AnimationClip(name, 0.16f)
        .SetCurve(Hand, AnimatedProperty.PositionY, Curves.Hold(0f, 0.16f))
        .SetCurve(Hand, AnimatedProperty.PositionZ, Curves.Smooth(0f, -0.08f * s, 0.04f, -0.06f * s, 0.16f, 0f))
        .SetCurve(Hand, AnimatedProperty.RotationX, Curves.Smooth(0f, -10f, 0.05f, -7f, 0.16f, 0f))
        .SetCurve(V(CharacterBody.ArmR), AnimatedProperty.RotationX, Curves.Smooth(0f, -6f, 0.16f, 0f))
        .SetCurve(V(CharacterBody.ArmR), AnimatedProperty.RotationY, Curves.Hold(0f, 0.16f));
}
