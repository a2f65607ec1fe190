using Evac.Engine;
using Quillon.Toolkit;

namespace Evac.Fuzz;

/// <summary>
/// Runs generated cases one after the other in this process, each on a thread of its own with a time limit and a fresh
/// work folder, and prints every finding with the kind and seed that replay it. A case past its time limit is a hang: it
/// is reported and the run stops there (its thread cannot be taken back).
/// </summary>
public sealed class FuzzRunner(TextWriter output, TimeSpan limit)
{
    public int Cases { get; private set; }

    public List<string> Findings { get; } = new();

    public SortedDictionary<string, int> Outcomes { get; } = new(StringComparer.Ordinal);

    /// <summary>True once a case hung; nothing more should run in this process.</summary>
    public bool Hung { get; private set; }

    public void Run(IFuzzKind kind, int firstSeed, int count)
    {
        for (var seed = firstSeed; seed < firstSeed + count && !Hung; seed++)
        {
            var result = RunOne(kind, seed, out _);
            Cases++;
            Outcomes[kind.Name + " " + result.Outcome] = Outcomes.GetValueOrDefault(kind.Name + " " + result.Outcome) + 1;
            if (result.Finding != null)
            {
                var line = "FINDING " + kind.Name + " seed " + seed + ": " + result.Finding;
                Findings.Add(line);
                output.WriteLine(line);
                output.Flush();
            }
        }
    }

    /// <summary>Runs the case of <paramref name="seed"/>; <paramref name="work"/> is its folder, removed afterwards.</summary>
    public CaseResult RunOne(IFuzzKind kind, int seed, out string description)
    {
        var work = Path.Combine(Path.GetTempPath(), "evac-fuzz-" + kind.Name + "-" + seed + "-" + Guid.NewGuid().ToString("N")[..6]);
        Directory.CreateDirectory(work);
        var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var result = CaseResult.Fault("the case did not finish");
        var describe = "";
        var thread = new Thread(() =>
        {
            try
            {
                describe = kind.Describe(seed, work);
                Reset(work);
                result = kind.Run(seed, work);
            }
            catch (Exception e)
            {
                result = CaseResult.Fault("crash: " + e.GetType().Name + ": " + e.Message + " " + FirstFrames(e));
            }
        }, 16 << 20) { IsBackground = true, Name = "fuzz " + kind.Name + " " + seed };
        thread.Start();
        if (!thread.Join(limit))
        {
            Hung = true;
            description = describe;
            return CaseResult.Fault("hang: still running after " + limit.TotalSeconds + " s");
        }
        Reset(work);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", dataHome);
        Remove(work);
        description = describe;
        return result;
    }

    /// <summary>The process-wide settings a case may change, back to a run's defaults (the user's data folder inside the case's folder).</summary>
    static void Reset(string work)
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(work, "xdg"));
        Rng.InitState(1);
        Log.Verbose = false;
    }

    static string FirstFrames(Exception e) =>
        string.Join(" <- ", (e.StackTrace ?? "").Split('\n').Take(4).Select(l => l.Trim()));

    static void Remove(string work)
    {
        try
        {
            Directory.Delete(work, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
