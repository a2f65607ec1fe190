namespace Evac.Engine.Hosting;

/// <summary>
/// Runs a scene without a window: every frame lasts exactly 1/60 s of real time, frames follow each other as fast as
/// the machine allows, nothing is drawn and no input arrives except what the scene writes itself.
/// </summary>
public sealed class HeadlessHost : IHost
{
    /// <summary>Real seconds each frame is said to last.</summary>
    public const float FrameDelta = 1f / 60f;

    /// <param name="frames">Frames to run; 0 or less runs until a quit is requested.</param>
    /// <param name="width">Screen width reported to the scene, in pixels.</param>
    /// <param name="height">Screen height reported to the scene, in pixels.</param>
    public HeadlessHost(int frames, int width = 540, int height = 960)
    {
        Frames = frames;
        Width = width;
        Height = height;
    }

    public int Frames { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Mixes what the scene plays each frame, if set (a recording of a headless run).</summary>
    public Audio.AudioRecorder? Recorder { get; init; }

    /// <summary>Frames run by the last <see cref="Run"/>.</summary>
    public int FramesRun { get; private set; }

    /// <summary>Ticks the scene until the frame limit or a quit request, then notifies the quit, saves the preferences and finishes the files being written. Returns 0.</summary>
    public int Run(Scene scene)
    {
        scene.ClearQuitRequest();
        scene.Screen.SetSize(Width, Height);
        scene.Drawn = false;
        FramesRun = 0;
        while ((Frames <= 0 || FramesRun < Frames) && !scene.QuitRequested)
        {
            scene.Tick(FrameDelta);
            Recorder?.Capture(scene);
            // Nothing draws the debug lines here; drop them so they do not pile up.
            scene.DebugLines.Clear();
            FramesRun++;
        }
        scene.NotifyQuit();
        Preferences.Save();
        BackgroundFile.FinishAll();
        return 0;
    }
}
