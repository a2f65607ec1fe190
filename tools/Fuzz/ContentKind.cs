using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Evac.App.Autoplay;
using Evac.App.Tools;
using Evac.Content;
using Evac.Engine;
using Evac.Engine.Hosting;

namespace Evac.Fuzz;

/// <summary>
/// Content folders: a copy of the game's content with one to three files damaged (their JSON or bytes), removed, replaced
/// by a folder or a pipe, or a section added. <c>--check-content</c> runs on it in-process. It must answer with named
/// lines ("file: field 'x': ...") and exit code 1, or pass; content that passes must load and play: the game is built, the
/// bot plays <see cref="PlayFrames"/> frames, and every level of the table is warmed up. Findings: an exception (thrown or
/// logged), an error logged, a line that names no file, or content that passed and then broke the game.
/// </summary>
public sealed partial class ContentKind : IFuzzKind
{
    /// <summary>Frames of the game played by the bot on content that passed the check.</summary>
    public const int PlayFrames = 900;

    public string Name => "content";

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>A line of the check that names what it is about: "file: message" or "file: field 'x': message".</summary>
    [GeneratedRegex(@"^[A-Za-z0-9_\-]+(/[A-Za-z0-9_\-.]+)*(\.json|/): (field '[^']*': )?\S.*$")]
    private static partial Regex NamedLine();

    static string Source => ContentLibrary.DefaultRoot;

    static List<string> Damage(int seed, string root)
    {
        var random = new Random(seed);
        var files = Directory.GetFiles(root, "*.json", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(root, f)).Order(StringComparer.Ordinal).ToList();
        var log = new List<string>();
        // Half the cases change what a designer could change on purpose; names to swap in are the content's own.
        if (random.Next(2) == 0)
        {
            var texts = files.Select(f => Path.GetFileNameWithoutExtension(f)).Distinct().Order(StringComparer.Ordinal).ToList();
            foreach (var _ in Enumerable.Range(0, 1 + random.Next(3)))
            {
                var file = files[random.Next(files.Count)];
                var path = Path.Combine(root, file);
                var lines = new List<string>();
                File.WriteAllText(path, JsonMutations.Tweak(File.ReadAllText(path), random, 1 + random.Next(3), texts, lines));
                log.Add(file + ": " + string.Join("; ", lines));
            }
            return log;
        }
        var count = 1 + (random.Next(4) == 0 ? random.Next(3) : 0);
        for (var i = 0; i < count; i++)
        {
            var file = files[random.Next(files.Count)];
            var path = Path.Combine(root, file);
            if (!File.Exists(path))
                continue;
            var pick = random.Next(100);
            if (pick < 4)
            {
                File.Delete(path);
                log.Add(file + ": removed");
            }
            else if (pick < 6)
            {
                File.Delete(path);
                if (random.Next(2) == 0)
                    Directory.CreateDirectory(path);
                else
                    MakeFifo(path, 0x1B6);
                log.Add(file + ": replaced by a folder or a pipe");
            }
            else if (pick < 9 && file.StartsWith("sections/", StringComparison.Ordinal))
            {
                var copy = "sections/zz_" + random.Next(1000) + ".json";
                var lines = new List<string>();
                File.WriteAllText(Path.Combine(root, copy), JsonMutations.Mutate(File.ReadAllText(path), random, 1, lines));
                log.Add(copy + ": a copy of " + file + " (" + string.Join("; ", lines) + ")");
            }
            else
            {
                var lines = new List<string>();
                File.WriteAllText(path, JsonMutations.Mutate(File.ReadAllText(path), random, 1 + random.Next(2), lines));
                log.Add(file + ": " + string.Join("; ", lines));
            }
        }
        return log;
    }

    static string Prepare(int seed, string work, out List<string> damage)
    {
        var root = Path.Combine(work, "content");
        foreach (var file in Directory.GetFiles(Source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(root, Path.GetRelativePath(Source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        damage = Damage(seed, root);
        return root;
    }

    public string Describe(int seed, string work)
    {
        var root = Prepare(seed, Path.Combine(work, "describe"), out var damage);
        Directory.Delete(root, recursive: true);
        return string.Join("\n", damage);
    }

    public CaseResult Run(int seed, string work)
    {
        var root = Prepare(seed, work, out _);
        Rng.InitState(seed);
        var output = new StringWriter();
        var errors = new StringWriter();
        int code;
        using (Log.Capture(out var log))
        {
            code = ContentCheck.Run(root, output, errors);
            if (log.FirstOrDefault(e => e.Level >= LogLevel.Error) is { Message: not null } bad)
                return CaseResult.Fault("the check logged " + bad);
        }
        var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (code != 0)
        {
            if (code != 1)
                return CaseResult.Fault("the check exited " + code);
            if (lines.Length == 0)
                return CaseResult.Fault("the check failed without saying why");
            if (lines.FirstOrDefault(l => !NamedLine().IsMatch(l)) is { } unnamed)
                return CaseResult.Fault("unnamed error: " + unnamed);
            return new CaseResult("refused");
        }
        if (lines.Length > 0)
            return CaseResult.Fault("the check passed but wrote " + lines[0]);
        return Play(root, work, seed);
    }

    /// <summary>Content that passed the check: the game is built and played by the bot, and every level of the table warmed up.</summary>
    static CaseResult Play(string root, string work, int seed)
    {
        using var _ = Log.Capture(out var log);
        var content = ContentLibrary.Load(root);
        var game = GameScene.Build(content, new Scene { DataFolder = Path.Combine(work, "data"), ResourcesFolder = root, Seed = seed });
        using (game.Scene)
        {
            AutoplayBot.Attach(game);
            for (var frame = 0; frame < PlayFrames; frame++)
                game.Scene.Tick(HeadlessHost.FrameDelta);
        }
        var first = 0L;
        foreach (var entry in content.Progression.levels)
        {
            using var scene = new Scene { Seed = seed };
            new LevelWarmup(content).Warmup(first, 1);
            scene.Tick(HeadlessHost.FrameDelta);
            first += entry.levelCount;
        }
        if (log.FirstOrDefault(e => e.Level >= LogLevel.Error) is { Message: not null } bad)
            return CaseResult.Fault("passed the check, then the game logged " + bad);
        return new CaseResult("passed and played");
    }
}
