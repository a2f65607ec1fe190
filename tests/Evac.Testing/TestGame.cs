using Xunit;
using System.Numerics;
using Evac.Content;
using Evac.Engine;
using Evac.Engine.Input;
using Evac.Engine.UI;
using Quillon.Toolkit;

namespace Evac.Testing;

/// <summary>
/// The real game, assembled as the program assembles it, headless on a 540 × 960 screen with a fresh data folder of
/// its own and an English device: <c>var game = TestGame.Start(seed: 7); game.AdvanceSeconds(2);</c>. Nothing has
/// ticked when it returns; the first frame warms up the level behind the main menu. It is driven through the touch
/// input like a finger (<see cref="Tap"/>, <see cref="Back"/>); its log lines are captured (<see cref="Lines"/>), and
/// <see cref="Rebuild"/> starts the application again on the same data folder.
/// </summary>
public sealed class TestGame : ISceneFixture, IDisposable
{
    readonly int seed;
    readonly ContentLibrary content;
    readonly string? contentRoot;
    readonly SystemLanguage device;
    readonly IDisposable capture;

    TestGame(int seed, ContentLibrary content, string? contentRoot, SystemLanguage device, Action<string>? prepareData)
    {
        this.seed = seed;
        this.content = content;
        this.contentRoot = contentRoot;
        this.device = device;
        Folder = new TempFolder("evac-game");
        var scene = NewScene();
        prepareData?.Invoke(Folder.Path);
        Rng.InitState(seed);
        capture = Log.Capture(out var lines);
        Lines = lines;
        Game = GameScene.Build(content, scene);
    }

    /// <summary>
    /// Builds the game with <paramref name="seed"/> as the run's seed (the host's <c>--seed</c>: level construction and
    /// the engine's generator) and, when given, <paramref name="level"/> as the saved level its first frame warms up.
    /// The content is <paramref name="content"/>, else the folder <paramref name="contentRoot"/> (which also holds the
    /// locales and version), else the game's own. <paramref name="prepareData"/> may write into the data folder (a save
    /// file, preferences) before the game reads it.
    /// </summary>
    public static TestGame Start(int seed = 1, long? level = null, ContentLibrary? content = null, string? contentRoot = null,
        SystemLanguage device = SystemLanguage.English, Action<string>? prepareData = null)
    {
        var game = new TestGame(seed, content ?? ContentLibrary.Load(contentRoot), contentRoot, device, prepareData);
        if (level is { } saved)
            game.App.savedDataController!.SavedData.inventory.SetCount(SavedDataTUType.LEVEL_IDX, saved);
        return game;
    }

    public GameScene Game { get; private set; }

    public Scene Scene => Game.Scene;

    public AppController App => Game.App;

    public GameScreens Screens => Game.Screens;

    public InputState Input => Scene.Input;

    /// <summary>The game's data folder (its save file and preferences), deleted with the game.</summary>
    public TempFolder Folder { get; }

    /// <summary>What the game logged since it started, oldest first.</summary>
    public List<LogEntry> Lines { get; }

    /// <summary>The addresses the game asked to open (the store page), oldest first; none is opened for real.</summary>
    public List<string> Opened { get; } = new();

    /// <summary>A scene on this game's data folder, content folder, seed and device language, on a 540 × 960 screen.</summary>
    Scene NewScene()
    {
        var scene = new Scene { DataFolder = Folder.Path, ResourcesFolder = contentRoot, Seed = seed, SystemLanguage = device, UrlOpener = Opened.Add };
        scene.Screen.SetSize(540, 960);
        return scene;
    }

    /// <summary>A finger press on the centre of <paramref name="target"/>'s rectangle, held two frames, then lifted.</summary>
    public void Tap(Component target) => TapAt(CentreOf((RectTransform)target.Transform));

    public void TapAt(Vector2 screen)
    {
        Input.SetPointer(screen, true);
        this.AdvanceFrames(2);
        Input.SetPointer(screen, false);
        this.AdvanceFrames();
    }

    /// <summary>Escape pressed for a frame and released: the back key.</summary>
    public void Back()
    {
        Input.SetKey(Key.Escape, true);
        this.AdvanceFrames();
        Input.SetKey(Key.Escape, false);
        this.AdvanceFrames();
    }

    public static Vector2 CentreOf(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) * 0.5f, (corners[0].Y + corners[2].Y) * 0.5f);
    }

    public bool Logged(string message) => Lines.Exists(l => l.Message == message);

    /// <summary>No exception or error was logged (the game logs none while it runs).</summary>
    public void AssertNoErrors() =>
        Assert.DoesNotContain(Lines, l => l.Level is LogLevel.Error or LogLevel.Exception);

    /// <summary>Quits the scene (as the host does when the window closes) and builds the game again on the same data folder.</summary>
    public void Rebuild()
    {
        Scene.NotifyQuit();
        Preferences.Save();
        Scene.Dispose();
        Game = GameScene.Build(content, NewScene());
    }

    public void Dispose()
    {
        Scene.Dispose();
        capture.Dispose();
        Folder.Dispose();
    }
}
