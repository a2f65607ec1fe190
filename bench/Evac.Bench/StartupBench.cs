using System.Diagnostics;
using System.Runtime.InteropServices;
using Evac.Engine;
using Quillon.Toolkit;

namespace Evac.Bench;

/// <summary>
/// Start-up of the executable in fresh processes, headless, for two builds side by side: the published one (self-contained
/// and precompiled with its runtime, as shipped: `dotnet publish src/Evac.App -c Release -r RID`) and the plain build that `dotnet run` starts
/// (every method compiled on first call). Figures per build: `startup.first_frame` (process start to the end of the
/// first frame of the main menu: `--headless --frames 1`, median of 5) and `startup.speedup_3000` (game seconds per wall
/// second over the first 3,000 frames of a level-30 bot game, start-up excluded, median of 3).
/// </summary>
public sealed class StartupBench : IBenchSuite
{
    const int Frames = 3000;

    public string Name => "startup";

    public void Run(Figures figures)
    {
        var root = RepositoryRoot();
        if (root == null)
        {
            Console.Error.WriteLine("startup: run from the repository (no Evac.slnx above " + AppContext.BaseDirectory + ")");
            return;
        }
        var published = Path.Combine(Path.GetTempPath(), "evac-startup-" + Environment.ProcessId);
        try
        {
            if (!Publish(root, published))
                return;
            Measure(figures, "startup", Path.Combine(published, OperatingSystem.IsWindows() ? "Evac.App.exe" : "Evac.App"));
            Measure(figures, "startup.jit", Path.Combine(AppContext.BaseDirectory, "Evac.App.dll"));
        }
        finally
        {
            TryDelete(published);
        }
    }

    static void Measure(Figures figures, string prefix, string app)
    {
        var menuData = NewDataDir(0);
        var gameData = NewDataDir(30);
        try
        {
            var first = Median(5, () => RunMs(app, menuData, "--headless", "--frames", "1"));
            var whole = Median(3, () => RunMs(app, gameData, "--headless", "--autoplay", "--seed", "30", "--frames", Frames.ToString()));
            figures.Print(prefix + ".first_frame", first, "ms");
            figures.Print(prefix + ".speedup_3000", Frames / 60.0 / ((whole - first) / 1000.0), "x");
        }
        finally
        {
            TryDelete(menuData);
            TryDelete(gameData);
        }
    }

    /// <summary>A fresh data folder whose save says the player is at <paramref name="levelIdx"/>.</summary>
    static string NewDataDir(long levelIdx)
    {
        var dir = Path.Combine(Path.GetTempPath(), "evac-startup-data-" + Environment.ProcessId + "-" + levelIdx);
        Directory.CreateDirectory(dir);
        using var scene = new Scene { DataFolder = dir };
        var data = new SavedData();
        data.inventory.SetCount(SavedDataTUType.LEVEL_IDX, levelIdx);
        PersitantDataUtils.SaveData(SavedDataController.FileName, data);
        return dir;
    }

    static double RunMs(string app, string dataDir, params string[] args)
    {
        // A self-contained build starts by its own executable; a framework-dependent one through dotnet.
        var own = !app.EndsWith(".dll", StringComparison.Ordinal);
        var info = new ProcessStartInfo(own ? app : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Path.GetDirectoryName(app)! };
        if (!own)
            info.ArgumentList.Add(app);
        foreach (var a in args)
            info.ArgumentList.Add(a);
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(dataDir);
        var start = Stopwatch.GetTimestamp();
        using var process = Process.Start(info)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        process.WaitForExit();
        var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (process.ExitCode != 0)
            Console.Error.WriteLine($"startup: {Path.GetFileName(Path.GetDirectoryName(app))}/Evac.App exited with {process.ExitCode}");
        return ms;
    }

    static bool Publish(string root, string output)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "publish", Path.Combine(root, "src", "Evac.App"), "-c", "Release", "-r", RuntimeInformation.RuntimeIdentifier, "-o", output })
            info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var log = process.StandardOutput.ReadToEndAsync();
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode == 0)
            return true;
        Console.Error.WriteLine("startup: dotnet publish failed:\n" + log.Result);
        return false;
    }

    static double Median(int runs, Func<double> run)
    {
        var samples = new double[runs];
        for (var i = 0; i < runs; i++)
            samples[i] = run();
        Array.Sort(samples);
        return samples[runs / 2];
    }

    static string? RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Evac.slnx")))
                return dir.FullName;
        return null;
    }

    static void TryDelete(string dir)
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
