using System.Runtime.InteropServices;
using Evac.App;
using Evac.Engine;

namespace Evac.Fuzz;

/// <summary>
/// Command lines: options drawn from the host's list (and a few it does not have), with good, bad and odd values, and
/// paths to files, folders, pipes, devices, link loops, missing and very long places. The program runs in-process with
/// no display and at most <see cref="MaxFrames"/> frames. It must exit 0, 1 or 2; 2 with exactly one line; 1 with
/// named lines and no stack trace. Findings: an exception escaping or logged, another exit code, a refusal not in one
/// line. <c>--balance</c> and <c>--balance-worker</c> are left out: they start processes and read the standard input.
/// </summary>
public sealed class CommandLineKind : IFuzzKind
{
    public const int MaxFrames = 30;

    public string Name => "cli";

    static readonly string[] options =
    [
        "--headless", "--frames", "--screenshot", "--autoplay", "--data-dir", "--seed", "--size", "--editor", "--demo", "--help", "-h",
        "--view-level", "--print-level", "--check-content", "--content-dir", "--verbose", "--level", "--levels", "--games", "--workers",
        "--fps", "-x", "frames", "--", "---headless", "--headless=1", "--HEADLESS",
    ];

    static readonly string[] numbers = ["0", "1", "3", "-1", "60", "2147483648", "99999999999999999999", "1.5", "1e3", "abc", "", " ", "0x10", "+5", "٣"];

    static readonly string[] sizes = ["540x960", "64x64", "8192x8192", "10x10", "x", "540X960", "-540x960", "540x", "99999x1"];

    static readonly string[] paths = ["{w}/file", "{w}/folder", "{w}/missing/deeper", "{w}/pipe", "{w}/loop", "/dev/null", "/proc", "/sys", "{w}/" + new string('p', 5000), "{w}/folder/shot.png", "{w}/shot.jpg", "relative/dir", ".", "{w}/file/below"];

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    static List<string> Arguments(int seed, string work)
    {
        var random = new Random(seed);
        var args = new List<string>();
        // Most lines run something: headless, so that the run ends.
        if (random.Next(3) > 0)
            args.Add("--headless");
        var count = random.Next(5);
        for (var i = 0; i < count; i++)
        {
            var option = options[random.Next(options.Length)];
            string? value = option switch
            {
                "--frames" or "--seed" or "--view-level" or "--level" or "--games" or "--workers" => numbers[random.Next(numbers.Length)],
                "--levels" => random.Next(3) switch { 0 => "0-3", 1 => "5-2", _ => numbers[random.Next(numbers.Length)] },
                "--size" => sizes[random.Next(sizes.Length)],
                "--screenshot" or "--data-dir" or "--content-dir" => paths[random.Next(paths.Length)].Replace("{w}", work),
                _ => random.Next(8) == 0 ? numbers[random.Next(numbers.Length)] : null,
            };
            if (value != null && random.Next(5) == 0)
                args.Add(option + "=" + value);
            else
            {
                args.Add(option);
                if (value != null && random.Next(12) > 0)
                    args.Add(value);
            }
        }
        // Without a data folder the run would write to the user's own; the runner points that inside the case's folder too.
        return args;
    }

    public string Describe(int seed, string work) => string.Join(' ', Arguments(seed, work).Select(a => a.Length > 60 ? a[..30] + "..." : a));

    public CaseResult Run(int seed, string work)
    {
        File.WriteAllText(Path.Combine(work, "file"), "x");
        Directory.CreateDirectory(Path.Combine(work, "folder"));
        MakeFifo(Path.Combine(work, "pipe"), 0x1B6);
        File.CreateSymbolicLink(Path.Combine(work, "loop"), Path.Combine(work, "loop"));
        var args = Arguments(seed, work);
        var previous = Directory.GetCurrentDirectory();
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        Directory.SetCurrentDirectory(work);
        Environment.SetEnvironmentVariable("DISPLAY", null);
        var output = new StringWriter();
        var errors = new StringWriter();
        // The window host writes its one line (no display) to the console itself.
        var (consoleOut, consoleError) = (Console.Out, Console.Error);
        Console.SetOut(output);
        Console.SetError(errors);
        int code;
        try
        {
            using var _ = Log.Capture(out var log);
            code = Launcher.Run(args, output, errors, MaxFrames);
            if (log.FirstOrDefault(e => e.Level == LogLevel.Exception) is { Message: not null } exception)
                return CaseResult.Fault("logged " + exception);
        }
        finally
        {
            Directory.SetCurrentDirectory(previous);
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Console.SetOut(consoleOut);
            Console.SetError(consoleError);
        }
        var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        switch (code)
        {
            case 0:
                return new CaseResult("ran");
            case 1:
                if (lines.Length == 0)
                    return CaseResult.Fault("exit 1 without a reason");
                if (lines.Any(l => l.StartsWith("   at ", StringComparison.Ordinal)))
                    return CaseResult.Fault("a stack trace: " + lines[0]);
                return new CaseResult("could not run");
            case 2:
                if (lines.Length != 1 || !lines[0].StartsWith("Evac.App: ", StringComparison.Ordinal))
                    return CaseResult.Fault("refused in " + lines.Length + " lines: " + string.Join(" | ", lines.Take(3)));
                if (output.ToString().Length > 0)
                    return CaseResult.Fault("refused but printed " + output.ToString().Split('\n')[0]);
                return new CaseResult("refused");
            default:
                return CaseResult.Fault("exit code " + code + ": " + string.Join(" | ", lines.Take(3)));
        }
    }
}
