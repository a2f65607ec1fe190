using System.Numerics;
using Evac.Content;
using Evac.Engine;
using Evac.Engine.UI;

namespace Evac.App.Autoplay;

/// <summary>
/// The <c>--autoplay</c> player: it plays only through the touch input, as a finger would. On a menu screen it taps
/// the screen's button (the start button on the main menu, continue on the end screens) once the screen has settled;
/// on the victory screen it first waits for the helicopter to leave. In the game its <see cref="BotPilot"/> steers.
/// What stays fixed during a game (the player, the win zone) is looked up once, when a new player appears; nothing
/// searches the scene per frame.
/// </summary>
public sealed class AutoplayBot : Behaviour
{
    /// <summary>Frames a tap is held down before it is released.</summary>
    public int tapFrames = 2;

    /// <summary>Frames to wait on a screen before tapping its button (lets the screen settle).</summary>
    public int settleFrames = 20;

    /// <summary>Longest wait, in seconds of game clock, for the helicopter before tapping continue anyway.</summary>
    public float extractionTimeout = 20f;

    public GameScreens? screens;
    public CoreController? core;

    readonly BotPilot pilot = new();
    SceneObject? lastScreen;
    Player? knownPlayer;
    WinZone? winZone;
    int screenFrames, tapHeld;
    float screenTime;

    /// <summary>The in-game hands (for reports).</summary>
    public BotPilot Pilot => pilot;

    /// <summary>Adds the bot to a new object in the game's scene.</summary>
    public static AutoplayBot Attach(GameScene game)
    {
        var bot = new SceneObject("Autoplay").AddComponent<AutoplayBot>();
        bot.screens = game.Screens;
        bot.core = game.Core;
        return bot;
    }

    protected override void Update()
    {
        var input = SceneObject.Scene!.Input;
        TakeNewGame();
        var current = screens?.Current;
        if (current != lastScreen)
        {
            lastScreen = current;
            screenFrames = 0;
            screenTime = Time.GameTime;
            tapHeld = 0;
        }
        screenFrames++;

        if (current != null && current == screens!.hud)
        {
            pilot.Steer(input);
            return;
        }
        pilot.Release(input);
        if (current == null || screenFrames < settleFrames)
            return;
        if (current == screens!.victory && !ExtractionOver())
            return;
        var button = ButtonOf(current);
        if (button == null)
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

    /// <summary>A warm-up made a new player: take the game's fixed pieces once.</summary>
    void TakeNewGame()
    {
        var player = core?.CurrentPlayer;
        if (player == knownPlayer || !player.IsAlive())
            return;
        knownPlayer = player;
        winZone = core!.CurrentLevel?.SceneObject.GetComponentInChildren<WinZone>();
        pilot.Begin(player!, winZone, core.def!);
    }

    bool ExtractionOver()
    {
        var copter = winZone != null ? winZone.finalCopter : null;
        return copter == null || copter.Departed || Time.GameTime - screenTime > extractionTimeout;
    }

    Button? ButtonOf(SceneObject screen)
    {
        var s = screens!;
        var known = screen == s.mainMenu ? s.startButton : screen == s.victory ? s.victoryContinue : screen == s.gameOver ? s.gameOverContinue : null;
        return known.IsAlive() && known!.SceneObject.ActiveInHierarchy ? known : screen.GetComponentInChildren<Button>();
    }

    static Vector2 CentreOf(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) * 0.5f, (corners[0].Y + corners[2].Y) * 0.5f);
    }
}
