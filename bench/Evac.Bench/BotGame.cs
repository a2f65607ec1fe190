using Evac.App.Autoplay;
using Evac.Content;
using Evac.Engine;
using Evac.Engine.Hosting;
using Quillon.Toolkit;

namespace Evac.Bench;

/// <summary>
/// A headless game as <c>--headless --autoplay --seed N</c> runs it: the real scene assembly with the autoplay bot, its
/// save data in a fresh folder, warmed up at a chosen level. Each <see cref="Frame"/> is one host frame of 1/60 s.
/// </summary>
public sealed class BotGame : IDisposable
{
    readonly string dataDir;

    BotGame(GameScene game, string dataDir)
    {
        Game = game;
        this.dataDir = dataDir;
    }

    public GameScene Game { get; }

    public Scene Scene => Game.Scene;

    public CoreController Core => Game.Core;

    /// <summary>Frames run so far.</summary>
    public int Frames { get; private set; }

    /// <summary>
    /// Builds the game with <paramref name="seed"/>, runs its first frame (the warm-up of level 0) and warms up
    /// <paramref name="levelIdx"/> instead. Without <paramref name="bot"/> nobody touches the screen: the main menu stays.
    /// </summary>
    public static BotGame Start(ContentLibrary content, long levelIdx, int seed, bool bot = true)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "evac-bench-" + Environment.ProcessId + "-" + seed + "-" + levelIdx);
        Directory.CreateDirectory(dataDir);
        Rng.InitState(seed);
        // As the headless host runs it: nothing draws the 3D scene (the ui suite draws only the canvas).
        var scene = new Scene { DataFolder = dataDir, Seed = seed, Drawn = false };
        scene.Screen.SetSize(540, 960);
        var game = new BotGame(GameScene.Build(content, scene), dataDir);
        if (bot)
            AutoplayBot.Attach(game.Game);
        game.Frame();
        game.Game.App.savedDataController!.SavedData.inventory.SetCount(SavedDataTUType.LEVEL_IDX, levelIdx);
        game.Game.App.Quit();
        return game;
    }

    /// <summary>Run as the drawing phase of each frame (the window host draws there); none by default.</summary>
    public Action? Draw { get; set; }

    /// <summary>One frame, as the headless host runs it.</summary>
    public void Frame()
    {
        Scene.Tick(HeadlessHost.FrameDelta, Draw);
        Evac.Engine.Rendering.DebugDraw.Clear();
        Frames++;
    }

    /// <summary>Whether the player is in a started game (the bot tapped start and the HUD shows).</summary>
    public bool Playing => Core.GameStateMachine.CurrentState == Core.GS_STARTED && Core.CurrentPlayer.IsAlive();

    /// <summary>Whether the game ended, won or lost.</summary>
    public bool Ended => Core.GameStateMachine.CurrentState == Core.GS_WON || Core.GameStateMachine.CurrentState == Core.GS_GAME_OVER;

    /// <summary>Runs frames until <paramref name="done"/> holds or <paramref name="maxFrames"/> more have run; returns whether it held.</summary>
    public bool RunUntil(Func<bool> done, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (done())
                return true;
            Frame();
        }
        return done();
    }

    public void Dispose()
    {
        Scene.Dispose();
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
