using Evac.App;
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
if (options.Autoplay)
    Console.WriteLine("autoplay: not available yet");

using var scene = Evac.App.Demo.DemoScene.Build();
IHost host = options.Headless
    ? new HeadlessHost(options.Frames ?? 0, options.Width, options.Height)
    : new DesktopHost(options.Width, options.Height) { Frames = options.Frames, ScreenshotPath = options.Screenshot, ShowFrameRate = true };
return host.Run(scene);
