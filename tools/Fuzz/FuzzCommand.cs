/*
 * Reads the fuzzer's command line and then takes one of three ways: replay a single case, spread
 * the seeds over child processes, or run the kinds one after the other in this process. The
 * children are copies of this program that take the in-process way, and the parent reads their
 * printed lines. The "FINDING" and "outcome name: count" lines are therefore a format shared by
 * both sides and must change together. Exit codes are 0 for no finding, 1 for a finding and 2 for
 * bad arguments; the parent also returns 1 when a child exits with anything but 0.
 */
using System.Diagnostics;
using System.Globalization;

namespace Evac.Fuzz;

/// <summary>
/// <c>dotnet run --project tools/Fuzz -- [--kind save|content|cli|all] [--cases N] [--seed S] [--workers W]
/// [--time-limit SECONDS] [--replay KIND:SEED]</c>. Runs N cases of each kind from seed S (W processes share them), prints
/// every finding as "FINDING kind seed N: what" and a summary; exit code 1 when anything was found. --replay runs one case
/// and prints its input and outcome.
/// </summary>
public static class FuzzCommand
{
    /// <summary>
    /// The array order is the order in which the kinds run. Their names are what --kind and
    /// --replay are matched against.
    /// </summary>
    public static readonly IFuzzKind[] Kinds = [new SaveKind(), new ContentKind(), new CommandLineKind()];

    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        var kinds = Kinds.ToList();
        int cases = 200, seed = 1, workers = 1;
        var limit = TimeSpan.FromSeconds(60);
        string? replay = null;
        for (var i = 0; i < args.Length; i++)
        {
            // An option at the end of the line gets an empty value, which fails its guard below
            // and so ends in the usage message. A matching case steps over its value with i++.
            var value = i + 1 < args.Length ? args[i + 1] : "";
            switch (args[i])
            {
                case "--kind" when value == "all": i++; break;
                case "--kind" when Kinds.Any(k => k.Name == value): kinds = Kinds.Where(k => k.Name == value).ToList(); i++; break;
                // A failed TryParse still overwrites the variable with 0, which does no harm
                // because the default case then returns.
                case "--cases" when int.TryParse(value, CultureInfo.InvariantCulture, out cases) && cases > 0: i++; break;
                case "--seed" when int.TryParse(value, CultureInfo.InvariantCulture, out seed): i++; break;
                case "--workers" when int.TryParse(value, CultureInfo.InvariantCulture, out workers) && workers > 0: i++; break;
                case "--time-limit" when double.TryParse(value, CultureInfo.InvariantCulture, out var s) && s > 0: limit = TimeSpan.FromSeconds(s); i++; break;
                case "--replay" when value.Contains(':'): replay = value; i++; break;
                default:
                    errors.WriteLine("Fuzz: bad argument '" + args[i] + "'; usage: [--kind save|content|cli|all] [--cases N] [--seed S] [--workers W] [--time-limit SECONDS] [--replay KIND:SEED]");
                    return 2;
            }
        }
        // Replay comes first, so --kind, --cases, --seed and --workers have no effect on it; the
        // time limit still applies.
        if (replay != null)
            return Replay(replay, limit, output, errors);
        if (workers > 1)
            return Spread(kinds, cases, seed, workers, limit, output);

        var runner = new FuzzRunner(output, limit);
        var clock = Stopwatch.StartNew();
        foreach (var kind in kinds)
        {
            runner.Run(kind, seed, cases);
            // The kinds not yet started are skipped, but the totals so far are still printed.
            if (runner.Hung)
                break;
        }
        foreach (var (outcome, count) in runner.Outcomes)
            output.WriteLine("outcome " + outcome + ": " + count);
        output.WriteLine($"{runner.Cases} cases from seed {seed}, {runner.Findings.Count} finding(s), {clock.Elapsed.TotalSeconds:0} s");
        return runner.Findings.Count == 0 ? 0 : 1;
    }

    static int Replay(string replay, TimeSpan limit, TextWriter output, TextWriter errors)
    {
        // The caller has made sure that there is a colon. "content:17" gives the kind "content"
        // and the seed 17; an unknown kind or a seed that is no integer is refused with 2.
        var colon = replay.IndexOf(':');
        var kind = Kinds.FirstOrDefault(k => k.Name == replay[..colon]);
        if (kind == null || !int.TryParse(replay[(colon + 1)..], CultureInfo.InvariantCulture, out var seed))
        {
            errors.WriteLine("Fuzz: --replay needs KIND:SEED, like content:17");
            return 2;
        }
        var result = new FuzzRunner(output, limit).RunOne(kind, seed, out var description);
        output.WriteLine(kind.Name + " seed " + seed + ":\n" + description);
        output.WriteLine("outcome: " + result.Outcome + (result.Finding != null ? "\nFINDING: " + result.Finding : ""));
        return result.Finding == null ? 0 : 1;
    }

    /// <summary>Splits each kind's seeds between <paramref name="workers"/> copies of this program (one kind after the other, so no more than that many run at once) and adds up what they print.</summary>
    static int Spread(List<IFuzzKind> kinds, int cases, int seed, int workers, TimeSpan limit, TextWriter output)
    {
        var self = Environment.ProcessPath!;
        var dll = typeof(FuzzCommand).Assembly.Location;
        // Rounds up so that no seed is left over: 10 cases on 4 workers give a share of 3 and
        // counts of 3, 3, 3 and 1.
        var share = (cases + workers - 1) / workers;
        var failed = false;
        var lines = new List<string>();
        var started = 0;
        foreach (var kind in kinds)
        {
            var processes = new List<Process>();
            for (var w = 0; w < workers; w++)
            {
                var first = seed + w * share;
                var count = Math.Min(share, seed + cases - first);
                // Rounding up can leave late workers without seeds: 5 cases on 4 workers give 2,
                // 2, 1 and then -1.
                if (count <= 0)
                    continue;
                var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
                // When started through the dotnet host, the process path is the host itself, which
                // needs the assembly as its first argument.
                if (Path.GetFileNameWithoutExtension(self) == "dotnet")
                    start.ArgumentList.Add(dll);
                // No --workers is passed, so a child runs its share itself instead of spreading
                // again. Numbers are written in the invariant culture because the child parses
                // them that way.
                foreach (var a in new[] { "--kind", kind.Name, "--cases", count.ToString(CultureInfo.InvariantCulture), "--seed", first.ToString(CultureInfo.InvariantCulture), "--time-limit", limit.TotalSeconds.ToString(CultureInfo.InvariantCulture) })
                    start.ArgumentList.Add(a);
                processes.Add(Process.Start(start)!);
            }
            started += processes.Count;
            // One reader per child drains the pipes side by side, as a child whose pipe is full
            // would block while writing.
            var readers = processes.Select(p => Task.Run(() =>
            {
                string? line;
                while ((line = p.StandardOutput.ReadLine()) != null)
                {
                    // The lock covers both the shared list and the writer, since several readers
                    // reach them at once. Findings are passed on immediately, other lines are kept
                    // for the totals.
                    lock (lines)
                    {
                        lines.Add(line);
                        if (line.StartsWith("FINDING", StringComparison.Ordinal))
                        {
                            output.WriteLine(line);
                            output.Flush();
                        }
                    }
                }
                // The end of the output may come before the end of the process, and ExitCode
                // throws while it still runs.
                p.WaitForExit();
                if (p.ExitCode != 0)
                    failed = true;
            })).ToArray();
            // Waiting here, before the next kind starts, keeps the number of running children
            // within the limit.
            Task.WaitAll(readers);
        }
        // Sorted, so the summary does not depend on which child finished first.
        var totals = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var line in lines.Where(l => l.StartsWith("outcome ", StringComparison.Ordinal)))
        {
            // The last colon is the one before the count, so a name may contain colons itself. In
            // "outcome refused: 12" it is at 15, which gives "refused" and 12.
            var colon = line.LastIndexOf(':');
            totals[line[8..colon]] = totals.GetValueOrDefault(line[8..colon]) + int.Parse(line[(colon + 2)..], CultureInfo.InvariantCulture);
        }
        foreach (var (outcome, count) in totals)
            output.WriteLine("outcome " + outcome + ": " + count);
        // The number of cases is the sum of the counts the children printed, not the number asked
        // for.
        output.WriteLine($"{totals.Values.Sum()} cases from seed {seed} in {started} processes, {lines.Count(l => l.StartsWith("FINDING", StringComparison.Ordinal))} finding(s)");
        return failed ? 1 : 0;
    }
}
