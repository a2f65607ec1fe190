using System.Diagnostics;
using System.Numerics;
using Evac.Engine;
using Evac.Engine.Hosting;
using Evac.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Evac.Desktop;

/// <summary>
/// Runs a scene in a resizable window: each frame it reads the mouse (the left button is the first touch), the keys and
/// the typed text into the scene's input, ticks the scene with the real frame time (or exactly 1/60 s with
/// <see cref="FixedStep"/>), draws in the scene's draw phase, then waits out the rest of the frame itself (so the draw
/// time can be told apart from the wait, see <see cref="FrameStats"/>). It draws
/// the cameras' 3D views, then the UI canvases (a frame-rate label is the game's own, on its debug screen). Escape is the back key and does not
/// close the window; F1 switches the scene's debug overlay (<see cref="Scene.DebugLines"/>). Everything runs on the thread that calls <see cref="Run"/>.
/// </summary>
public sealed class DesktopHost : IHost
{
    /// <summary>Exit code when no window can be opened or the screenshot cannot be written.</summary>
    public const int FailureExitCode = 1;

    readonly Action drawFrame;
    Scene? scene;
    WindowResources? resources;
    bool captureThisFrame;
    bool captureFailed;
    bool focused = true, minimized;
    FrameStats? stats;
    int scaledFor = -1;
    readonly Stopwatch drawClock = new();

    /// <summary>Frame rate of the window while the game sets none.</summary>
    public const int DefaultFrameRate = 60;

    /// <param name="width">Initial window width in pixels.</param>
    /// <param name="height">Initial window height in pixels.</param>
    public DesktopHost(int width = 540, int height = 960)
    {
        Width = width;
        Height = height;
        drawFrame = DrawFrame;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Frames to run before closing by itself; null runs until the window is closed or a quit is requested.</summary>
    public int? Frames { get; init; }

    /// <summary>PNG written from the last frame drawn; its folder is made if needed.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>When false the mouse does not drive the first touch: something in the scene (the autoplay bot) writes it.</summary>
    public bool ReadPointer { get; set; } = true;

    public string Title { get; init; } = "Evac";

    /// <summary>When set, the draw times are measured and reported there at exit (render.frame.median, render.frame.p95).</summary>
    public TextWriter? FrameStats { get; init; }

    /// <summary>Each frame advances the scene by exactly 1/60 s, whatever the real time: a run with the same input repeats.</summary>
    public bool FixedStep { get; init; }

    /// <summary>
    /// 4× multisampling of the window (fixed when it opens). Off by default: under a software renderer it costs more
    /// than the budget of a frame allows at 540 × 960 (about 1.5 ms of 10) and does not touch a scaled 3D picture.
    /// </summary>
    public bool Msaa { get; init; }

    /// <summary>
    /// Share of the window's size the 3D picture is drawn at; null: the host picks it from the window's size so that
    /// the picture has at most <see cref="ScenePixels"/> pixels (a big window's world is drawn smaller and filtered up).
    /// </summary>
    public float? SceneScale { get; init; }

    /// <summary>Most pixels of the 3D picture when the host picks its scale.</summary>
    public const int ScenePixels = 648 * 1152;

    /// <summary>The drawing features; the render bench switches them between frames.</summary>
    public RenderSettings Render { get; } = new();

    /// <summary>Called after each frame is drawn with its index and draw time in milliseconds (the render bench's figures).</summary>
    public Action<int, double>? FrameDrawn { get; init; }

    /// <summary>Mixes what the scene plays each frame, if set, whether or not a sound device plays it too.</summary>
    public Evac.Engine.Audio.AudioRecorder? Recorder { get; init; }

    /// <summary>Frames run by the last <see cref="Run"/>.</summary>
    public int FramesRun { get; private set; }

    /// <summary>
    /// Opens the window, runs frames until the frame limit, the window's close button or a quit request, writes the
    /// screenshot if asked, notifies the quit and closes. Returns 0, or 1 when no window can be opened (said in one line
    /// on standard error; nothing is drawn, loaded or played then) or the screenshot could not be written.
    /// </summary>
    public int Run(Scene scene)
    {
        // The display is asked first, and its connection held while the window library makes its own: see Display.
        var connection = Display.Connect(out var reason);
        if (connection is null)
        {
            Console.Error.WriteLine(NoWindowMessage(reason));
            return FailureExitCode;
        }
        SetTraceLogLevel(TraceLogLevel.Warning);
        // Measured frames must not wait for the screen inside the swap: the host paces them itself.
        SetConfigFlags(ConfigFlags.ResizableWindow | (Msaa ? ConfigFlags.Msaa4xHint : 0) | (FrameStats is null ? ConfigFlags.VSyncHint : 0));
        using (connection)
            InitWindow(Width, Height, Title);
        if (!IsWindowReady())
        {
            // Nothing to close: a window library that returns without a window has freed what it began.
            Console.Error.WriteLine(NoWindowMessage("the window library could not make an OpenGL 3.3 window"));
            return FailureExitCode;
        }
        this.scene = scene;
        scene.ClearQuitRequest();
        SetExitKey(KeyboardKey.Null);
        try
        {
            resources = new WindowResources();
            resources.Scene.Settings = Render;
            FramesRun = 0;
            stats = FrameStats != null ? new FrameStats() : null;
            SetTargetFPS(0);
            var clock = Stopwatch.StartNew();
            var frameStart = 0.0;
            var delta = 1f / DefaultFrameRate;
            while (!WindowShouldClose() && !scene.QuitRequested && (Frames is null || FramesRun < Frames))
            {
                ReadWindowState();
                ReadInput();
                captureThisFrame = ScreenshotPath != null && Frames == FramesRun + 1;
                scene.Tick(FixedStep ? 1f / DefaultFrameRate : delta, drawFrame);
                resources.Audio.Update(scene);
                Recorder?.Capture(scene);
                FramesRun++;
                // Hold the frame rate: wait until one frame's time has passed since this frame began.
                var period = 1.0 / (Application.TargetFrameRate > 0 ? Application.TargetFrameRate : DefaultFrameRate);
                var left = frameStart + period - clock.Elapsed.TotalSeconds;
                if (left > 0)
                    WaitTime(left);
                var now = clock.Elapsed.TotalSeconds;
                delta = (float)(now - frameStart);
                frameStart = now;
            }
            if (ScreenshotPath != null && Frames != FramesRun)
            {
                // Stopped early (closed or quit): draw the final state once more to capture it.
                captureThisFrame = true;
                DrawFrame();
            }
            scene.NotifyQuit();
            Preferences.Save();
            BackgroundFile.FinishAll();
            if (stats != null)
                stats.Report(FrameStats!);
        }
        finally
        {
            // Textures, fonts and sounds must go while the window (its GL context) still exists.
            resources?.Dispose();
            resources = null;
            CloseWindow();
            this.scene = null;
        }
        return captureFailed ? FailureExitCode : 0;
    }

    /// <summary>The one line said when no window opens: "could not open a window on display :N: reason".</summary>
    static string NoWindowMessage(string reason) => Display.Name is { Length: > 0 } name
        ? $"could not open a window on display {name}: {reason}"
        : $"could not open a window: {reason}; use --headless, or run under xvfb-run -a";

    void ReadWindowState()
    {
        scene!.Screen.SetSize(GetScreenWidth(), GetScreenHeight());
        var pixels = scene.Screen.Width * scene.Screen.Height;
        if (pixels != scaledFor)
        {
            scaledFor = pixels;
            Render.Scale = SceneScale ?? MathF.Min(1f, MathF.Sqrt(ScenePixels / (float)Math.Max(1, scaledFor)));
        }
        var nowFocused = IsWindowFocused();
        if (nowFocused != focused)
        {
            focused = nowFocused;
            scene!.NotifyFocus(focused);
        }
        var nowMinimized = IsWindowMinimized();
        if (nowMinimized != minimized)
        {
            minimized = nowMinimized;
            scene!.NotifyPause(minimized);
        }
    }

    void ReadInput()
    {
        var input = scene!.Input;
        if (ReadPointer)
        {
            var mouse = GetMousePosition();
            input.SetPointer(new Vector2(mouse.X, scene.Screen.Height - mouse.Y), IsMouseButtonDown(MouseButton.Left));
        }

        // Taps shorter than a frame only show in the key queue; report them as a press that is already over.
        for (var code = GetKeyPressed(); code != 0; code = GetKeyPressed())
        {
            var key = KeyMap.ToEngine(code);
            if (key != Evac.Engine.Input.Key.None)
                input.SetKey(key, true);
            if (code == (int)KeyboardKey.F1)
                scene.DebugLines.Enabled = !scene.DebugLines.Enabled;
        }
        foreach (var (raylibKey, key) in KeyMap.Pairs)
            input.SetKey(key, IsKeyDown(raylibKey));

        for (var c = GetCharPressed(); c != 0; c = GetCharPressed())
            input.TypeText(char.ConvertFromUtf32(c));
    }

    /// <summary>The scene's draw phase: one whole picture, captured when it is the last one and a screenshot is asked.</summary>
    void DrawFrame()
    {
        drawClock.Restart();
        BeginDrawing();
        resources!.Scene.Draw(scene!);
        resources.Canvas.Draw(scene!);
        if (captureThisFrame)
        {
            captureThisFrame = false;
            captureFailed = !SaveFrame(ScreenshotPath!);
        }
        EndDrawing();
        // The next frame's shadows are drawn by other threads while the game ticks; their sending counts as drawing.
        resources.Scene.DrawAhead(scene!);
        var ms = drawClock.Elapsed.TotalMilliseconds;
        stats?.Add(ms);
        FrameDrawn?.Invoke(FramesRun, ms);
    }

    /// <summary>Writes the framebuffer as a PNG. Call inside the frame after drawing: the queued batch is flushed first.</summary>
    static bool SaveFrame(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            Rlgl.DrawRenderBatchActive();
            var image = LoadImageFromScreen();
            bool ok = ExportImage(image, full);
            UnloadImage(image);
            if (!ok)
                Console.Error.WriteLine("screenshot: could not write " + full);
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine("screenshot: could not write " + path + ": " + e.Message);
            return false;
        }
    }
}
