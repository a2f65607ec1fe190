using System.Numerics;
using Evac.Content;
using Evac.Engine;
using Evac.Engine.Hosting;
using Evac.Engine.Navigation;
using Evac.Engine.UI;

namespace Evac.App.Autoplay;

/// <summary>
/// The <c>--autoplay</c> player: it plays only through the touch input, as a finger would. On a screen with a button
/// (start, continue) it taps the button's centre; in the game it holds the finger down at the screen centre and drags it
/// toward the next corner of the navigation path from the player to the win zone of the final section, sideways to turn
/// and upward to walk. Reads the scene each frame, so it survives restarts; allocates nothing per frame.
/// </summary>
public sealed class AutoplayBot : Behaviour
{
    /// <summary>Frames a tap is held down before it is released.</summary>
    public int tapFrames = 2;

    /// <summary>Frames to wait on a screen before tapping its button (lets the screen settle).</summary>
    public int settleFrames = 20;

    /// <summary>Turn gain: the sideways deflection per degree of heading error.</summary>
    public float turnGain = 1f / 90f;

    public GameScreens? screens;

    readonly NavMeshPath path = new(64);
    SceneObject? lastScreen;
    int screenFrames, tapHeld;
    bool steering;

    /// <summary>Adds the bot to a new object in the game's scene.</summary>
    public static AutoplayBot Attach(GameScene game)
    {
        var bot = new SceneObject("Autoplay").AddComponent<AutoplayBot>();
        bot.screens = game.Screens;
        return bot;
    }

    protected override void Update()
    {
        var input = SceneObject.Scene!.Input;
        var current = screens?.Current;
        if (current != lastScreen)
        {
            lastScreen = current;
            screenFrames = 0;
            tapHeld = 0;
        }
        screenFrames++;

        if (current != null && current == screens!.hud)
        {
            Steer(input);
            return;
        }
        if (steering)
        {
            input.SetPointer(Center, false);
            steering = false;
            return;
        }
        var button = current?.GetComponentInChildren<Button>();
        if (button == null || screenFrames < settleFrames)
            return;
        var at = CentreOf((RectTransform)button.Transform);
        if (tapHeld < tapFrames)
        {
            input.SetPointer(at, true);
            tapHeld++;
        }
        else
        {
            input.SetPointer(at, false);
            tapHeld = 0;
            screenFrames = 0;
        }
    }

    static Vector2 Center => new(Screen.Width * 0.5f, Screen.Height * 0.5f);

    static Vector2 CentreOf(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) * 0.5f, (corners[0].Y + corners[2].Y) * 0.5f);
    }

    void Steer(Evac.Engine.Input.InputState input)
    {
        var player = GameScreens.FindPlayer();
        var zone = SceneObject.Scene!.FindObjectOfType<WinZone>();
        if (player == null || zone == null)
            return;
        if (!steering)
        {
            // The press itself, at the centre: the joystick's reference point.
            input.SetPointer(Center, true);
            steering = true;
            return;
        }
        var from = player.Transform.Position;
        var target = zone.Transform.Position;
        if (Navigation.CalculatePath(from, target, path) && path.cornerCount >= 2)
            target = path.corners[1];
        var local = player.Transform.InverseTransformDirection(target - from);
        var heading = MathF.Atan2(local.X, local.Z) * Mathx.Rad2Deg;
        var radius = 0.12f * Screen.Height;
        var side = Math.Clamp(heading * turnGain, -1f, 1f);
        // Walk while roughly facing the corner, turn on the spot otherwise.
        var ahead = MathF.Abs(heading) < 60f ? 1f : 0.15f;
        input.SetPointer(Center + new Vector2(side, ahead) * radius, true);
    }
}
