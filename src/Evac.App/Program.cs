using Evac.App;
using Evac.App.Autoplay;
using Evac.App.Tools;
using Evac.Content;
using Evac.Desktop;
using Evac.Engine;
using Evac.Engine.Hosting;
using Quillon.Toolkit;

var parsed = CommandLine.Parse(args);
if (!parsed.Ok)
{
    Console.Error.WriteLine("Evac.App: " + parsed.Error);
    return CommandLine.UsageExitCode;
}
var options = parsed.Options!;
if (options.Help)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}

Application.IsEditor = options.Editor;
if (options.DataDir != null)
    PersistentData.Path = options.DataDir;
if (options.Seed is { } seed)
{
    SeededRandom.FixedSeed = seed;
    Rng.InitState(seed);
}
if (options.CheckContent)
    return ContentCheck.Run(options.ContentDir, Console.Out, Console.Error);

Scene scene;
string title = "Evac";
try
{
    if (options.ViewLevel is { } levelIdx)
    {
        var content = ContentLibrary.Load(options.ContentDir);
        // Without --seed the level is a new one each run; the seed is told so that it can be seen again.
        var levelSeed = options.Seed ?? (Environment.TickCount & int.MaxValue);
        if (options.PrintLevel)
        {
            LevelReport.Print(content, levelIdx, levelSeed, Console.Out, Console.Error);
            return 0;
        }
        if (options.Seed is null)
            Console.WriteLine($"view-level {levelIdx}: seed {levelSeed}");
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
        scene = Evac.App.Demo.DemoScene.Build();
        title = "Evac: demo";
    }
    else
    {
        var game = GameScene.Build(ContentLibrary.Load(options.ContentDir));
        if (options.Autoplay)
            AutoplayBot.Attach(game);
        scene = game.Scene;
    }
}
catch (ContentException e)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}

using (scene)
{
    IHost host = options.Headless
        ? new HeadlessHost(options.Frames ?? 0, options.Width, options.Height)
        : new DesktopHost(options.Width, options.Height) { Frames = options.Frames, ScreenshotPath = options.Screenshot, ShowFrameRate = true, Title = title, ReadPointer = !options.Autoplay };
    return host.Run(scene);
}
