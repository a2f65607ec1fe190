using System.Diagnostics;
using System.Globalization;
using Evac.Content;

namespace Evac.App.Balance;

/// <summary>
/// The balance report: the autoplay bot plays a number of games on each level of a range, each game in a worker process
/// (the game's pools and generators are per process) with its own printed seed, as many workers at once as asked. The
/// games' results go to <c>balance.csv</c> (one row per game), the win rate and median length per level to
/// <c>balance.png</c>, and a table per level to the output.
/// </summary>
public static class BalanceReport
{
    public const string CsvFile = "balance.csv";
    public const string ChartFile = "balance.png";

    /// <summary>The seed of game <paramref name="game"/> (0-based) of level <paramref name="level"/>: the same report always plays the same games.</summary>
    public static int SeedOf(int level, int game) => level * 1000 + game + 1;

    public static int Run(HostOptions options, TextWriter output, TextWriter errors)
    {
        var jobs = new Queue<(int Level, int Seed)>();
        for (var level = options.Levels.From; level <= options.Levels.To; level++)
        {
            for (var game = 0; game < options.Games; game++)
                jobs.Enqueue((level, SeedOf(level, game)));
            output.WriteLine($"level {level}: seeds {SeedOf(level, 0)} to {SeedOf(level, options.Games - 1)}");
        }
        var workers = Math.Max(1, Math.Min(options.Jobs ?? Environment.ProcessorCount, jobs.Count));
        output.WriteLine($"{jobs.Count} games in {workers} processes; replay one with: --headless --autoplay --level L --seed S");
        output.Flush();

        var results = new List<BalanceResult>();
        var failures = new List<string>();
        var gate = new object();
        var threads = new List<Thread>();
        for (var w = 0; w < workers; w++)
        {
            var thread = new Thread(() => Work(options, jobs, results, failures, gate, output, errors)) { IsBackground = true };
            thread.Start();
            threads.Add(thread);
        }
        foreach (var thread in threads)
            thread.Join();
        foreach (var failure in failures)
            errors.WriteLine(failure);

        results.Sort((a, b) => a.Level != b.Level ? a.Level.CompareTo(b.Level) : a.Seed.CompareTo(b.Seed));
        var rows = new List<string> { BalanceResult.Header };
        rows.AddRange(results.Select(r => r.ToCsv()));
        File.WriteAllLines(CsvFile, rows);
        var summary = BalanceSummary.PerLevel(results);
        BalanceChart.Write(summary, ChartFile);
        BalanceSummary.Print(summary, output);
        output.WriteLine($"wrote {Path.GetFullPath(CsvFile)} and {Path.GetFullPath(ChartFile)}");
        return failures.Count == 0 ? 0 : 1;
    }

    // One worker process fed a game at a time from the shared queue.
    static void Work(HostOptions options, Queue<(int Level, int Seed)> jobs, List<BalanceResult> results, List<string> failures, object gate,
        TextWriter output, TextWriter errors)
    {
        using var process = StartWorker(options);
        // What a worker tells on its error output (a game's errors, a crash) is passed on as it comes.
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { Length: > 0 } text)
                lock (gate)
                    errors.WriteLine(text);
        };
        process.BeginErrorReadLine();
        while (true)
        {
            (int Level, int Seed) job;
            lock (gate)
            {
                if (jobs.Count == 0)
                    break;
                job = jobs.Dequeue();
            }
            process.StandardInput.WriteLine(job.Level.ToString(CultureInfo.InvariantCulture) + " " + job.Seed.ToString(CultureInfo.InvariantCulture));
            process.StandardInput.Flush();
            var line = process.StandardOutput.ReadLine();
            lock (gate)
            {
                if (line == null || !line.StartsWith(BalanceWorker.ResultPrefix, StringComparison.Ordinal))
                {
                    failures.Add($"level {job.Level} seed {job.Seed}: the worker failed: {line ?? "(it ended)"}");
                    return;
                }
                var result = BalanceResult.FromCsv(line[BalanceWorker.ResultPrefix.Length..]);
                results.Add(result);
                output.WriteLine($"  level {result.Level,2} seed {result.Seed,6}: {(result.Won ? "won " : result.TimedOut ? "time" : "lost")} {result.Seconds,6:0.0} s, {result.Kills,2} kills, {result.Hits}/{result.Shots} hits");
                output.Flush();
            }
        }
        process.StandardInput.Close();
        process.WaitForExit();
    }

    static Process StartWorker(HostOptions options)
    {
        // The same program: an apphost runs directly, a .dll through the dotnet host that runs this process.
        var self = Environment.ProcessPath!;
        var info = new ProcessStartInfo(self)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
            info.ArgumentList.Add(typeof(BalanceReport).Assembly.Location);
        info.ArgumentList.Add("--balance-worker");
        if (options.ContentDir != null)
        {
            info.ArgumentList.Add("--content-dir");
            info.ArgumentList.Add(options.ContentDir);
        }
        return Process.Start(info) ?? throw new InvalidOperationException("could not start a balance worker");
    }
}

/// <summary>A worker process of the balance report: one game per input line "level seed", one result line each.</summary>
public static class BalanceWorker
{
    public const string ResultPrefix = "result ";

    public static int Run(HostOptions options, TextReader input, TextWriter output)
    {
        var content = ContentLibrary.Load(options.ContentDir);
        var dataDir = Path.Combine(Path.GetTempPath(), "evac-balance-" + Environment.ProcessId);
        try
        {
            while (input.ReadLine() is { } line)
            {
                var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length != 2)
                    continue;
                var level = int.Parse(parts[0], CultureInfo.InvariantCulture);
                var seed = int.Parse(parts[1], CultureInfo.InvariantCulture);
                BalanceResult result;
                // The game's log stays out of the output, which carries results only; its errors are counted and the first one told.
                using (Evac.Engine.Log.Capture(out var log))
                {
                    result = BalanceGame.Play(content, level, seed, dataDir, options.ContentDir);
                    var faults = log.Where(e => e.Level >= Evac.Engine.LogLevel.Error).ToList();
                    result = result with { Errors = faults.Count };
                    if (faults.Count > 0)
                        Console.Error.WriteLine($"level {level} seed {seed}: {faults.Count} errors, the first: {faults[0].Message}");
                }
                output.WriteLine(ResultPrefix + result.ToCsv());
                output.Flush();
            }
        }
        finally
        {
            if (Directory.Exists(dataDir))
                Directory.Delete(dataDir, recursive: true);
        }
        return 0;
    }
}
