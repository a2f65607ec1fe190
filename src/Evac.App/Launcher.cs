using Evac.App.Autoplay;
using Evac.App.Balance;
using Evac.App.Tools;
using Evac.Content;
using Evac.Desktop;
using Evac.Engine;
using Evac.Engine.Hosting;
using Quillon.Toolkit;

namespace Evac.App;

/// <summary>
/// The program: read the command line, check the folders it names, build the scene it asks for, run the host. Exit codes:
/// 0 done, 1 could not run (no display, broken content, failed check), 2 bad command line. <c>Program</c> calls it with
/// the console; tools and tests call it in-process with their own writers.
/// </summary>
public static class Launcher
{
    /// <param name="maxFrames">When set, no run lasts more frames than this (for in-process callers that must get control back).</param>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors, int? maxFrames = null)
    {
        var parsed = CommandLine.Parse(args);
        if (!parsed.Ok)
        {
            errors.WriteLine("Evac.App: " + parsed.Error);
            return CommandLine.UsageExitCode;
        }
        var options = parsed.Options!;
        if (options.Help)
        {
            output.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (FolderChecks.Check(options) is { } folderProblem)
        {
            errors.WriteLine("Evac.App: " + folderProblem);
            return CommandLine.UsageExitCode;
        }

        Log.Verbose = options.Verbose;
        if (options.Seed is { } seed)
            Rng.InitState(seed);
        if (options.CheckContent)
            return ContentCheck.Run(options.ContentDir, output, errors);
        if (options.BalanceWorker)
            return BalanceWorker.Run(options, Console.In, output);
        if (options.Balance)
            return BalanceReport.Run(options, output, errors);

        Scene scene;
        var title = "Evac";
        try
        {
            if (options.ViewLevel is { } levelIdx)
            {
                var content = ContentLibrary.Load(options.ContentDir);
                // Without --seed the level is a new one each run; the seed is told so that it can be seen again.
                var levelSeed = options.Seed ?? (Environment.TickCount & int.MaxValue);
                if (options.PrintLevel)
                {
                    LevelReport.Print(content, levelIdx, levelSeed, output, errors);
                    return 0;
                }
                if (options.Seed is null)
                    output.WriteLine($"view-level {levelIdx}: seed {levelSeed}");
                scene = LevelViewer.Build(content, levelIdx, levelSeed);
                title = $"Evac: level {levelIdx}, seed {levelSeed}";
            }
            else if (options.ViewCharacters)
            {
                scene = CharacterViewer.Build(ContentLibrary.Load(options.ContentDir));
                title = "Evac: characters";
            }
            else if (options.Demo)
            {
                scene = Demo.DemoScene.Build();
                title = "Evac: demo";
            }
            else
            {
                var game = GameScene.Build(ContentLibrary.Load(options.ContentDir), new Scene { DataFolder = options.DataDir, ResourcesFolder = options.ContentDir, IsEditor = options.Editor, Seed = options.Seed });
                if (options.Level is { } level)
                    BalanceGame.StartAt(game, level);
                if (options.Autoplay)
                    AutoplayBot.Attach(game);
                scene = game.Scene;
            }
        }
        catch (ContentException e)
        {
            errors.WriteLine(e.Message);
            return 1;
        }

        scene.DataFolder ??= options.DataDir;
        scene.ResourcesFolder ??= options.ContentDir;
        scene.IsEditor |= options.Editor;
        using (scene)
        {
            var frames = maxFrames is { } cap ? Math.Min(options.Frames ?? cap, cap) : options.Frames;
            var recorder = options.RecordAudio != null ? new Evac.Engine.Audio.AudioRecorder() : null;
            IHost host = options.Headless
                ? new HeadlessHost(frames ?? 0, options.Width, options.Height) { Recorder = recorder }
                : new DesktopHost(options.Width, options.Height)
                {
                    Frames = frames, ScreenshotPath = options.Screenshot, Title = title, ReadPointer = !options.Autoplay, Recorder = recorder,
                    FrameStats = options.FrameStats ? output : null, FixedStep = options.FixedStep,
                };
            var code = host.Run(scene);
            if (recorder != null)
            {
                recorder.Save(options.RecordAudio!);
                output.WriteLine($"recorded {recorder.Seconds:0.0} s of sound into {options.RecordAudio}");
            }
            return code;
        }
    }
}
