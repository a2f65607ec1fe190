using System.Diagnostics;
using Quillon.Toolkit;
using Evac.Engine;

namespace Evac.Game.Tests.Save;

/// <summary>
/// The save file survives the process being killed at any moment of a save: a separate process (tools/SaveTorture) saves
/// in a loop and is killed with SIGKILL at random moments; after each kill the file must load, hold at least the coins the
/// run started with, and be what the next run starts from.
/// </summary>
public class KilledWhileSaving
{
    const int Kills = 20;

    [Fact]
    public void KillingTheProcessMidSaveNeverLeavesAFileThatFailsToLoad()
    {
        var tool = SaveTortureTool.Locate();
        using var folder = new TempFolder();
        using var scene = folder.NewScene();
        using var _ = Log.Capture(out var log);
        var random = new System.Random(20240611);
        long lastCoins = -1;

        for (var run = 0; run < Kills; run++)
        {
            var startCoins = tool.RunAndKill(folder.Path, TimeSpan.FromMilliseconds(random.Next(0, 40)));
            // Each run starts from exactly what the file held after the previous kill.
            if (run > 0)
                Assert.Equal(lastCoins, startCoins);

            log.Clear();
            Assert.True(PersitantDataUtils.LoadData<SavedData>(SavedDataController.FileName, out var saved), "run " + run + ": " + string.Join("; ", log));
            Assert.DoesNotContain(log, e => e.Level >= LogLevel.Warning);
            lastCoins = saved!.inventory.GetCount(SavedDataTUType.CURRENCY);
            Assert.True(lastCoins >= startCoins, $"run {run}: {lastCoins} coins on disk, the run started with {startCoins}");
        }

        Assert.DoesNotContain(SavedDataController.FileName + PersitantDataUtils.CorruptSuffix, folder.Entries());
    }

    /// <summary>The built torture tool, rebuilt first when its copies of the game's assemblies differ from the ones under test.</summary>
    sealed class SaveTortureTool(string dotnet, string dll)
    {
        /// <summary>Starts the tool, waits for its first save, lets it save for <paramref name="saveFor"/>, kills it; returns the coins it started with.</summary>
        public long RunAndKill(string dataDir, TimeSpan saveFor)
        {
            var start = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add(dll);
            start.ArgumentList.Add(dataDir);
            using var process = Process.Start(start)!;
            try
            {
                var ready = process.StandardOutput.ReadLine();
                if (ready == null || !ready.StartsWith("ready ", StringComparison.Ordinal))
                {
                    process.WaitForExit(10_000);
                    throw new InvalidOperationException("SaveTorture did not start (exit " + (process.HasExited ? process.ExitCode : -1) + "): " + process.StandardError.ReadToEnd());
                }
                Thread.Sleep(saveFor);
                return long.Parse(ready["ready ".Length..], System.Globalization.CultureInfo.InvariantCulture);
            }
            finally
            {
                // SIGKILL on Unix: no handler, no flush, the write in progress is cut wherever it is.
                if (!process.HasExited)
                    process.Kill();
                process.WaitForExit();
            }
        }

        public static SaveTortureTool Locate()
        {
            var testBin = AppContext.BaseDirectory;
            var root = new DirectoryInfo(testBin);
            while (root != null && !File.Exists(Path.Combine(root.FullName, "Evac.slnx")))
                root = root.Parent;
            Assert.True(root != null, "no Evac.slnx above " + testBin);
            var configuration = testBin.Contains(Path.DirectorySeparatorChar + "Release" + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? "Release" : "Debug";
            var project = Path.Combine(root!.FullName, "tools", "SaveTorture");
            var toolBin = Path.Combine(project, "bin", configuration, "net10.0");
            var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
            if (!IsCurrent(testBin, toolBin))
            {
                var build = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, UseShellExecute = false };
                foreach (var argument in new[] { "build", Path.Combine(project, "SaveTorture.csproj"), "-c", configuration, "-nologo", "-v", "q" })
                    build.ArgumentList.Add(argument);
                using var builder = Process.Start(build)!;
                var output = builder.StandardOutput.ReadToEnd();
                builder.WaitForExit();
                Assert.True(builder.ExitCode == 0, "building SaveTorture failed:\n" + output);
            }
            return new SaveTortureTool(dotnet, Path.Combine(toolBin, "SaveTorture.dll"));
        }

        static bool IsCurrent(string testBin, string toolBin)
        {
            if (!File.Exists(Path.Combine(toolBin, "SaveTorture.dll")))
                return false;
            foreach (var assembly in new[] { "Evac.Engine.dll", "Quillon.Toolkit.dll", "Evac.Game.dll" })
            {
                var tested = Path.Combine(testBin, assembly);
                var used = Path.Combine(toolBin, assembly);
                if (!File.Exists(used) || !File.ReadAllBytes(tested).AsSpan().SequenceEqual(File.ReadAllBytes(used)))
                    return false;
            }
            return true;
        }
    }
}
