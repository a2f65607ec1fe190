using Evac.Content;
using Evac.Engine;
using Quillon.Toolkit;

namespace Evac.Testing;

/// <summary>
/// The real game, assembled as the program assembles it, headless on a 540 × 960 screen with a fresh data folder of
/// its own: <c>var game = TestGame.Start(seed: 7); game.AdvanceSeconds(2);</c>. Nothing has ticked when it returns; the
/// first frame warms up the level behind the main menu.
/// </summary>
public sealed class TestGame : ISceneFixture, IDisposable
{
    TestGame(GameScene game, TempFolder folder, List<string> opened)
    {
        Game = game;
        Folder = folder;
        Opened = opened;
    }

    public GameScene Game { get; }

    public Scene Scene => Game.Scene;

    /// <summary>The game's data folder (its save file and preferences), deleted with the game.</summary>
    public TempFolder Folder { get; }

    /// <summary>The addresses the game asked to open (the store page), oldest first; none is opened for real.</summary>
    public List<string> Opened { get; }

    /// <summary>
    /// Builds the game with <paramref name="seed"/> as the run's seed (the host's <c>--seed</c>: level construction and
    /// the engine's generator) and, when given, <paramref name="level"/> as the saved level its first frame warms up.
    /// </summary>
    public static TestGame Start(int seed, long? level = null, ContentLibrary? content = null)
    {
        content ??= ContentLibrary.Load();
        Rng.InitState(seed);
        var folder = new TempFolder("evac-game");
        var scene = folder.NewScene();
        scene.Seed = seed;
        var opened = new List<string>();
        scene.UrlOpener = opened.Add;
        scene.Screen.SetSize(540, 960);
        var game = GameScene.Build(content, scene);
        if (level is { } saved)
            game.App.savedDataController!.SavedData.inventory.SetCount(SavedDataTUType.LEVEL_IDX, saved);
        return new TestGame(game, folder, opened);
    }

    public void Dispose()
    {
        Scene.Dispose();
        Folder.Dispose();
    }
}
