using Evac.Engine.Animation;

namespace Evac.Content;

/// <summary>
/// The win zone's animation controller, driven by the bool "IsWin" the zone sets on arrival: the rotors idle while the
/// helicopter waits and race once the player is there; the frame shudders, dips its nose and banks as it takes off
/// (the climb itself is the extraction's own move). Paths are from the zone: "Helicopter/Frame" and its rotors.
/// </summary>
public static class CopterMotion
{
    /// <summary>Height of the frame joint above the skids: the cabin's middle, where it tilts about.</summary>
    public const float FrameHeight = 1.5f;

    const string Frame = "Helicopter/Frame";
    const string Rotor = Frame + "/Rotor";
    const string TailRotor = Frame + "/TailRotor";

    public static readonly AnimatorController Controller = Build();

    static AnimatorController Build()
    {
        var c = new AnimatorController { name = "Helicopter" };
        // Two crossed blades look the same a quarter turn on: a whole number of quarter turns per loop is seamless.
        c.AddState("Idle", Spin("RotorIdle", 1f, 1.25f));
        c.AddBoolState("Race", Spin("RotorRace", 1f, 4.25f), "IsWin");
        var flight = c.AddLayer("Flight");
        c.AddState("Parked", null, flight);
        var takeOff = new AnimationClip("TakeOff", 3f)
            .SetCurve(Frame, AnimatedProperty.PositionY, Curves.Smooth(0f, 0f, 0.3f, 0.06f, 0.5f, 0f, 0.7f, 0.08f, 1f, 0.15f, 3f, 0.3f))
            .SetCurve(Frame, AnimatedProperty.RotationX, Curves.Smooth(0f, 0f, 0.8f, -2f, 1.6f, 9f, 3f, 12f))
            .SetCurve(Frame, AnimatedProperty.RotationZ, Curves.Smooth(0f, 0f, 0.4f, 1.5f, 0.7f, -1.5f, 1.8f, -14f, 3f, -8f));
        c.AddBoolState("TakeOff", takeOff, "IsWin", layer: flight);
        return c;
    }

    static AnimationClip Spin(string name, float length, float turns) => new AnimationClip(name, length, loop: true)
        .SetCurve(Rotor, AnimatedProperty.RotationY, Curves.Spin(turns, length))
        .SetCurve(TailRotor, AnimatedProperty.RotationX, Curves.Spin(turns * 2f, length));
}
