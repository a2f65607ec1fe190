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

    /// <summary>Largest turn asked of the player per frame, degrees; the player turns the joystick's sideways deflection
    /// times its sensitivity each frame, so a small deflection is a fast turn.</summary>
    public float maxTurnPerFrame = 6f;

    public GameScreens? screens;

    /// <summary>The game definitions (the player's steering sensitivity).</summary>
    public CoreDef? def;

    readonly NavMeshPath path = new(64);
    SceneObject? lastScreen;
    int screenFrames, tapHeld;
    bool steering;

    /// <summary>Adds the bot to a new object in the game's scene.</summary>
    public static AutoplayBot Attach(GameScene game)
    {
        var bot = new SceneObject("Autoplay").AddComponent<AutoplayBot>();
        bot.screens = game.Screens;
        bot.def = game.Core.def;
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
        {
                return;
        }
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
        // Deflections are fractions of the joystick radius, which is a share of the screen height.
        var joystick = player.GetComponent<Player>()?.joystickController;
        var radius = (joystick != null && joystick.maxScreenRatio > 0f ? joystick.maxScreenRatio : 0.1f) * Screen.Height;
        var sensitivity = MathF.Max(1f, def?.player.joystickRotationSensibility ?? 1f);
        var side = Math.Clamp(heading, -maxTurnPerFrame, maxTurnPerFrame) / sensitivity;
        // Walk while roughly facing the corner, turn almost on the spot otherwise.
        var ahead = MathF.Abs(heading) < 50f ? 0.9f : 0.1f;
        input.SetPointer(Center + new Vector2(side, ahead) * radius, true);
    }
}
