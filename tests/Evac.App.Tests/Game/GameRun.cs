using System.Numerics;
using Evac.App.Autoplay;
using Evac.Content;
using Evac.Engine;
using Evac.Engine.Hosting;
using Evac.Engine.Input;
using Evac.Engine.UI;
using Quillon.Toolkit;

namespace Evac.App.Tests.Game;

/// <summary>
/// The real game scene, built by the scene assembly, headless at 540×960 in a fresh data folder (seed 1, English device),
/// driven through the touch input like a finger: <see cref="Tap"/> presses a button's centre and lets go. Log lines are
/// captured. <see cref="Rebuild"/> starts the application again on the same data folder.
/// </summary>
sealed class GameRun : ISceneFixture, IDisposable
{
    public readonly string DataDir = Path.Combine(Path.GetTempPath(), "evac-run-" + Guid.NewGuid().ToString("N"));
    readonly string? contentRoot;
    readonly SystemLanguage device;
    readonly IDisposable capture;
    AutoplayBot? bot;

    public GameRun(SystemLanguage device = SystemLanguage.English, string? contentRoot = null, Action<string>? prepareData = null)
    {
        this.contentRoot = contentRoot;
        this.device = device;
        Directory.CreateDirectory(DataDir);
        var scene = NewScene();
        prepareData?.Invoke(DataDir);
        Rng.InitState(1);
        capture = Log.Capture(out var lines);
        Lines = lines;
        Game = GameScene.Build(ContentLibrary.Load(contentRoot), scene);
    }

    /// <summary>
    /// A scene on this run's data folder, content, seed and device language, on a 540 × 960 screen; the addresses it
    /// opens go to <see cref="Opened"/>.
    /// </summary>
    Scene NewScene()
    {
        var scene = new Scene { DataFolder = DataDir, ResourcesFolder = contentRoot, Seed = 1, SystemLanguage = device, UrlOpener = Opened.Add };
        scene.Screen.SetSize(540, 960);
        return scene;
    }

    public GameScene Game { get; private set; }
    public List<LogEntry> Lines { get; }

    /// <summary>The addresses the game asked to open, oldest first (none is opened for real).</summary>
    public List<string> Opened { get; } = new();
    public Scene Scene => Game.Scene;
    public GameScreens Screens => Game.Screens;
    public InputState Input => Scene.Input;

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

    /// <summary>The autoplay bot takes over the touch input.</summary>
    public AutoplayBot Autoplay() => bot ??= AutoplayBot.Attach(Game);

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
        bot = null;
        Game = GameScene.Build(ContentLibrary.Load(contentRoot), NewScene());
    }

    public void Dispose()
    {
        Scene.Dispose();
        capture.Dispose();
        if (Directory.Exists(DataDir))
            Directory.Delete(DataDir, recursive: true);
    }
}
