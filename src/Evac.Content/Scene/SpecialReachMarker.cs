using System.Numerics;
using Evac.Engine;
using Evac.Engine.Rendering;

namespace Evac.Content;

/// <summary>
/// The special attack's reach on the ground: a flat disc one unit across (the HUD's special gauge scales its object to the
/// attack's diameter at the current charge), kept under the running game's player and shown while the finger is down,
/// which is when releasing it would fire the attack. After each frame's updates.
/// </summary>
public sealed class SpecialReachMarker : Behaviour
{
    public CoreController? core;
    public SceneObject? disc;

    /// <summary>The marker: an object to scale, holding a disc of diameter 1; not shown until a player presses.</summary>
    public static SpecialReachMarker Build(CoreController core)
    {
        var marker = new SceneObject("SpecialReach");
        var disc = new SceneObject("Disc", marker.Transform);
        disc.Transform.LocalScale = new Vector3(1f, 0.01f, 1f);
        var renderer = disc.AddComponent<MeshRenderer>();
        renderer.shape = PrimitiveShape.Cylinder;
        renderer.sharedMaterial = new Material("special_reach", new Color(0.35f, 0.7f, 1f, 0.22f), Shading.Unlit, transparent: true);
        disc.SetActive(false);
        var view = marker.AddComponent<SpecialReachMarker>();
        view.core = core;
        view.disc = disc;
        return view;
    }

    protected override void LateUpdate()
    {
        var player = core!.CurrentPlayer;
        var show = player.IsAlive() && player!.joystickController.IsAlive() && player.joystickController.Touching
            && core.GameStateMachine.CurrentState == core.GS_STARTED;
        if (show)
        {
            var at = player!.Transform.Position;
            Transform.Position = new Vector3(at.X, 0.03f, at.Z);
        }
        if (disc!.ActiveSelf != show)
            disc.SetActive(show);
    }
}
