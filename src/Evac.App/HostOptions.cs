using System.Globalization;

namespace Evac.App;

/// <summary>What the command line asked of the host. Defaults: a 540 × 960 window that runs until it is closed.</summary>
public sealed record HostOptions
{
    /// <summary>No window: fixed 1/60 s frames, as fast as possible.</summary>
    public bool Headless { get; init; }

    /// <summary>Quit after this many frames; null runs until closed (or forever when headless).</summary>
    public int? Frames { get; init; }

    /// <summary>PNG of the last frame; window only.</summary>
    public string? Screenshot { get; init; }

    /// <summary>A built-in bot plays the game through the touch input.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Runs the engine demo scene instead of the game.</summary>
    public bool Demo { get; init; }

    /// <summary>The persistent data folder instead of the default one.</summary>
    public string? DataDir { get; init; }

    /// <summary>Seed of the generators that would otherwise be seeded from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>Window (or headless screen) size in pixels.</summary>
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    /// <summary>Runs with the is-editor flag set.</summary>
    public bool Editor { get; init; }

    /// <summary>Print the usage and exit.</summary>
    public bool Help { get; init; }

    /// <summary>Print the log's debug lines too (each vibration, each ad request).</summary>
    public bool Verbose { get; init; }

    /// <summary>Print the median and 95th percentile of the window's draw time at exit.</summary>
    public bool FrameStats { get; init; }

    /// <summary>Each window frame advances the game by exactly 1/60 s, whatever the real time, so runs repeat.</summary>
    public bool FixedStep { get; init; }

    /// <summary>Index (0 for the first level) of the level to build as a warm-up would and show from above; null for the game.</summary>
    public long? ViewLevel { get; init; }

    /// <summary>Print the level of <see cref="ViewLevel"/> as text and exit instead of showing it.</summary>
    public bool PrintLevel { get; init; }

    /// <summary>Show every fighter template side by side playing its motions.</summary>
    public bool ViewCharacters { get; init; }

    /// <summary>Load all content, print the table of sections with their checks and exit.</summary>
    public bool CheckContent { get; init; }

    /// <summary>The content folder instead of the one next to the program.</summary>
    public string? ContentDir { get; init; }

    /// <summary>The saved level to play instead of the one in the save file (0 for the first); null keeps the saved one.</summary>
    public long? Level { get; init; }

    /// <summary>Run the balance report: bot games over <see cref="Levels"/>, <see cref="Games"/> per level, in parallel processes.</summary>
    public bool Balance { get; init; }

    /// <summary>First and last level index of the balance report.</summary>
    public (int From, int To) Levels { get; init; } = (0, 30);

    /// <summary>Games per level of the balance report.</summary>
    public int Games { get; init; } = 40;

    /// <summary>Processes the balance report runs at once; null: one per core.</summary>
    public int? Jobs { get; init; }

    /// <summary>WAV file into which the host mixes everything the game plays (window or headless); null records nothing.</summary>
    public string? RecordAudio { get; init; }

    /// <summary>Internal: a balance worker process, reading "level seed" lines and printing one result line each.</summary>
    public bool BalanceWorker { get; init; }
}

/// <summary>The outcome of <see cref="CommandLine.Parse"/>: options, or the one-line reason they were refused.</summary>
public readonly record struct ParseResult(HostOptions? Options, string? Error)
{
    public bool Ok => Error is null;
}

/// <summary>Reads the host's command line. Options may be written "--frames 60" or "--frames=60"; each may be given once.</summary>
public static class CommandLine
{
    /// <summary>Exit code of a refused command line.</summary>
    public const int UsageExitCode = 2;

    /// <summary>Smallest and largest window side accepted by --size, in pixels.</summary>
    public const int MinSide = 64, MaxSide = 8192;

    public const string Usage = """
        usage: Evac.App [options]
          --headless         run without a window: fixed 1/60 s frames, as fast as possible
          --frames N         quit after N frames (N >= 1); without it the game runs until closed
          --screenshot FILE  write a PNG of the last frame (window only); its folder is made if needed
          --record-audio FILE  mix everything the game plays into a WAV file (window or headless)
          --autoplay         a built-in bot plays through the touch input
          --data-dir DIR     folder for saved data and preferences
          --seed N           seed for the generators that are otherwise seeded from the clock
          --size WxH         window size in pixels (default 540x960)
          --editor           run with the editor flag (editor keys and tools)
          --demo             run the engine demo scene instead of the game
          --verbose          print the log's debug lines too (each vibration, each ad request)
          --frame-stats      print render.frame.median and render.frame.p95 (draw time of a window frame, ms) at exit
          --fixed-step       each window frame is 1/60 s of game time, whatever the real time (repeatable runs)
          --help             print this text and exit
        level designers' tools:
          --view-level N     build level N (0 for the first) as a warm-up would, with --seed, and show it from above;
                             arrows or WASD (or a mouse drag) pan, Q/E zoom, Home frames the level again, F1 debug overlay
          --print-level      with --view-level: print the level's sections and background count and exit (no window)
          --view-characters  show every fighter side by side, looping through its motions (walk, shots, hit, win, death)
          --check-content    load all content, print a table of the sections with their checks and exit
          --content-dir DIR  content folder to read instead of the one next to the program
          --level N          play level N (0 for the first) instead of the saved one; with --autoplay and --seed it
                             replays a game of the balance report
        balance report:
          --balance          the bot plays --games games of each level of --levels in parallel processes and writes
                             balance.csv and balance.png into the current folder (prints the seeds and the table)
          --levels A-B       levels of the report (default 0-30)
          --games N          games per level (default 40)
          --jobs N           processes at once (default: one per core)
        exit codes: 0 done, 1 could not run (no display, broken content, failed check), 2 bad command line
        """;

    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var options = new HostOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inlineValue = null;
            var equals = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 2)
            {
                inlineValue = arg[(equals + 1)..];
                arg = arg[..equals];
            }
            if (!arg.StartsWith("--", StringComparison.Ordinal) && arg != "-h")
                return Fail($"unexpected argument '{arg}' (options start with --; see --help)");
            if (!seen.Add(arg == "-h" ? "--help" : arg))
                return Fail($"{arg} is given more than once");

            string? error = null;
            switch (arg)
            {
                case "--headless": error = NoValue(arg, inlineValue); options = options with { Headless = true }; break;
                case "--autoplay": error = NoValue(arg, inlineValue); options = options with { Autoplay = true }; break;
                case "--demo": error = NoValue(arg, inlineValue); options = options with { Demo = true }; break;
                case "--editor": error = NoValue(arg, inlineValue); options = options with { Editor = true }; break;
                case "--verbose": error = NoValue(arg, inlineValue); options = options with { Verbose = true }; break;
                case "--frame-stats": error = NoValue(arg, inlineValue); options = options with { FrameStats = true }; break;
                case "--fixed-step": error = NoValue(arg, inlineValue); options = options with { FixedStep = true }; break;
                case "--help" or "-h": error = NoValue(arg, inlineValue); options = options with { Help = true }; break;
                case "--print-level": error = NoValue(arg, inlineValue); options = options with { PrintLevel = true }; break;
                case "--check-content": error = NoValue(arg, inlineValue); options = options with { CheckContent = true }; break;
                case "--view-characters": error = NoValue(arg, inlineValue); options = options with { ViewCharacters = true }; break;
                case "--balance": error = NoValue(arg, inlineValue); options = options with { Balance = true }; break;
                case "--balance-worker": error = NoValue(arg, inlineValue); options = options with { BalanceWorker = true }; break;
                case "--level":
                    if (Value(args, ref i, arg, inlineValue, out var start, ref error))
                    {
                        if (long.TryParse(start, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 0)
                            options = options with { Level = n };
                        else
                            error = $"--level needs a level index, a whole number 0 or more, not '{start}'";
                    }
                    break;
                case "--levels":
                    if (Value(args, ref i, arg, inlineValue, out var range, ref error))
                    {
                        if (TryParseRange(range, out var from, out var to))
                            options = options with { Levels = (from, to) };
                        else
                            error = $"--levels needs FIRST-LAST level indexes (like 0-30), first not above last, not '{range}'";
                    }
                    break;
                case "--games":
                case "--jobs":
                    if (Value(args, ref i, arg, inlineValue, out var count, ref error))
                    {
                        if (int.TryParse(count, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is >= 1 and <= 100000)
                            options = arg == "--games" ? options with { Games = n } : options with { Jobs = n };
                        else
                            error = $"{arg} needs a whole number from 1 to 100000, not '{count}'";
                    }
                    break;
                case "--view-level":
                    if (Value(args, ref i, arg, inlineValue, out var level, ref error))
                    {
                        if (long.TryParse(level, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 0)
                            options = options with { ViewLevel = n };
                        else
                            error = $"--view-level needs a level index, a whole number 0 or more, not '{level}'";
                    }
                    break;
                case "--content-dir":
                    if (Value(args, ref i, arg, inlineValue, out var content, ref error))
                    {
                        if (IsPath(content))
                            options = options with { ContentDir = content };
                        else
                            error = $"--content-dir '{content}' is not a usable folder path";
                    }
                    break;
                case "--frames":
                    if (Value(args, ref i, arg, inlineValue, out var frames, ref error))
                    {
                        if (int.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1)
                            options = options with { Frames = n };
                        else
                            error = $"--frames needs a whole number of frames, 1 or more, not '{frames}'";
                    }
                    break;
                case "--seed":
                    if (Value(args, ref i, arg, inlineValue, out var seed, ref error))
                    {
                        if (int.TryParse(seed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s))
                            options = options with { Seed = s };
                        else
                            error = $"--seed needs a whole number from {int.MinValue} to {int.MaxValue}, not '{seed}'";
                    }
                    break;
                case "--size":
                    if (Value(args, ref i, arg, inlineValue, out var size, ref error))
                    {
                        if (TryParseSize(size, out var w, out var h))
                            options = options with { Width = w, Height = h };
                        else
                            error = $"--size needs WIDTHxHEIGHT in pixels, each from {MinSide} to {MaxSide} (like 540x960), not '{size}'";
                    }
                    break;
                case "--record-audio":
                    if (Value(args, ref i, arg, inlineValue, out var wav, ref error))
                    {
                        if (!IsPath(wav) || wav.EndsWith('/') || wav.EndsWith(Path.DirectorySeparatorChar))
                            error = $"--record-audio '{wav}' is not a usable file path";
                        else if (!wav.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
                            error = $"--record-audio writes a WAV: the file name must end in .wav, not '{wav}'";
                        else
                            options = options with { RecordAudio = wav };
                    }
                    break;
                case "--screenshot":
                    if (Value(args, ref i, arg, inlineValue, out var file, ref error))
                    {
                        if (!IsPath(file) || file.EndsWith('/') || file.EndsWith(Path.DirectorySeparatorChar))
                            error = $"--screenshot '{file}' is not a usable file path";
                        else if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                            error = $"--screenshot writes a PNG: the file name must end in .png, not '{file}'";
                        else
                            options = options with { Screenshot = file };
                    }
                    break;
                case "--data-dir":
                    if (Value(args, ref i, arg, inlineValue, out var dir, ref error))
                    {
                        if (IsPath(dir))
                            options = options with { DataDir = dir };
                        else
                            error = $"--data-dir '{dir}' is not a usable folder path";
                    }
                    break;
                default:
                    return Fail($"unknown option '{arg}' (see --help)");
            }
            if (error != null)
                return Fail(error);
        }
        if (options.Headless && options.Screenshot != null)
            return Fail("--screenshot needs a window: it cannot be combined with --headless");
        if (options.Headless && (options.FrameStats || options.FixedStep))
            return Fail((options.FrameStats ? "--frame-stats" : "--fixed-step") + " is about the window: it cannot be combined with --headless");
        if (options.PrintLevel && options.ViewLevel is null)
            return Fail("--print-level prints the level of --view-level N: give --view-level too");
        if (options.Demo && (options.ViewLevel is not null || options.Autoplay))
            return Fail("--demo runs the demo scene: it cannot be combined with --view-level or --autoplay");
        if (options.CheckContent && options.ViewLevel is not null)
            return Fail("--check-content runs alone: it cannot be combined with --view-level");
        if (options.Balance && (options.ViewLevel is not null || options.Demo || options.CheckContent || options.Screenshot != null))
            return Fail("--balance runs alone: it cannot be combined with --view-level, --demo, --check-content or --screenshot");
        if (!options.Balance && (seen.Contains("--levels") || seen.Contains("--games") || seen.Contains("--jobs")))
            return Fail("--levels, --games and --jobs set up the balance report: give --balance too");
        return new ParseResult(options, null);
    }

    static ParseResult Fail(string reason) => new(null, reason);

    static string? NoValue(string arg, string? inlineValue) => inlineValue is null ? null : $"{arg} takes no value";

    /// <summary>The option's value, inline or the next argument; a missing or blank one sets <paramref name="error"/>.</summary>
    static bool Value(IReadOnlyList<string> args, ref int i, string arg, string? inlineValue, out string value, ref string? error)
    {
        if (inlineValue is null && i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
            inlineValue = args[++i];
        value = inlineValue ?? "";
        if (value.Trim().Length == 0)
        {
            error = $"{arg} needs a value (see --help)";
            return false;
        }
        return true;
    }

    static bool IsPath(string text)
    {
        try
        {
            Path.GetFullPath(text);
            return text.IndexOfAny(Path.GetInvalidPathChars()) < 0;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
    }

    static bool TryParseRange(string text, out int from, out int to)
    {
        from = to = 0;
        var dash = text.IndexOf('-');
        if (dash < 0)
            return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out from) && (to = from) >= 0;
        return int.TryParse(text.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out from)
            && int.TryParse(text.AsSpan(dash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out to)
            && from <= to;
    }

    static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var x = text.IndexOfAny(['x', 'X']);
        return x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= MinSide and <= MaxSide && height is >= MinSide and <= MaxSide;
    }
}
