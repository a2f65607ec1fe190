using Evac.App.Autoplay;
using Evac.Content;
using Evac.Desktop;
using Evac.Engine;
using Evac.Engine.Hosting;

namespace Evac.Bench;

/// <summary>
/// What the window's drawing costs under the software renderer: a seeded level-15 game played by the bot in a real
/// window (fixed 1/60 s steps, so every variant sees the same fight), at 540 × 960 and 1080 × 1920, with and without
/// 4× multisampling. Within a window the drawing features are switched off one at a time in blocks of frames that take
/// turns, so the load of the machine weighs alike on every variant, and the 3D picture is drawn at 0.7 and 0.5 of the
/// window's size; figures are the median draw time of each (`render.SIZE.msaa.all`, `render.SIZE.nomsaa.no-shadows`,
/// `render.SIZE.nomsaa.scale-0.7`, …) in ms. Needs a display; says so and skips without one.
/// </summary>
public sealed class RenderBench : IBenchSuite
{
    const int Level = 15, Seed = 3, WarmUp = 300, Frames = 1500, Block = 20;

    static readonly (string Name, Action<RenderSettings> Apply)[] variants =
    [
        ("all", _ => { }),
        ("no-shadows", s => s.Shadows = false),
        ("no-patterns", s => s.Patterns = false),
        ("no-fog", s => s.Fog = false),
        ("no-vignette", s => s.Vignette = false),
        ("no-culling", s => s.Culling = false),
        ("scale-0.7", s => s.Scale = 0.7f),
        ("scale-0.5", s => s.Scale = 0.5f),
    ];

    public string Name => "render";

    public void Run(Figures figures)
    {
        ContentLibrary content;
        try
        {
            content = ContentLibrary.Load();
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine("render: the content does not load: " + e.Message);
            return;
        }
        foreach (var (width, height) in new[] { (540, 960), (1080, 1920) })
            foreach (var msaa in new[] { true, false })
                if (!Window(content, width, height, msaa, figures))
                    return;
    }

    static bool Window(ContentLibrary content, int width, int height, bool msaa, Figures figures)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "evac-bench-render-" + Environment.ProcessId);
        Directory.CreateDirectory(dataDir);
        Rng.InitState(Seed);
        var times = variants.Select(_ => new List<double>()).ToArray();
        var game = GameScene.Build(content, new Scene { DataFolder = dataDir, Seed = Seed });
        Evac.App.Balance.BalanceGame.StartAt(game, Level);
        AutoplayBot.Attach(game);
        DesktopHost? host = null;
        host = new DesktopHost(width, height)
        {
            Frames = Frames, FixedStep = true, Msaa = msaa, SceneScale = 1f, ReadPointer = false, Title = "Evac: render bench",
            FrameDrawn = (frame, ms) =>
            {
                var current = (frame / Block) % variants.Length;
                if (frame >= WarmUp)
                    times[current].Add(ms);
                // The next frame's variant.
                var next = ((frame + 1) / Block) % variants.Length;
                var render = host!.Render;
                render.Shadows = render.Culling = render.Patterns = render.Fog = render.Vignette = true;
                render.Scale = 1f;
                variants[next].Apply(render);
            },
        };
        using var scene = game.Scene;
        if (host.Run(scene) != 0)
        {
            Console.Error.WriteLine("render: no window (a display is needed): skipped");
            return false;
        }
        var prefix = $"render.{width}x{height}.{(msaa ? "msaa" : "nomsaa")}.";
        for (var i = 0; i < variants.Length; i++)
        {
            var sorted = times[i].Order().ToList();
            if (sorted.Count > 0)
                figures.Print(prefix + variants[i].Name, sorted[sorted.Count / 2], "ms");
        }
        return true;
    }
}
