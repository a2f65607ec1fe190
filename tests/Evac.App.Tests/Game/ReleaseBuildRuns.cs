using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Evac.App.Tests.Game;

/// <summary>
/// The build a player gets, published for this platform as the README says (self-contained, precompiled together with
/// its runtime), started as a process of its own: everything else is tested on the plain build, and a precompiled one
/// can fail where that one does not (an image that does not fit the code aborts the process at start).
/// </summary>
public class ReleaseBuildRuns
{
    [Fact]
    public void ThePublishedGameStartsAndPlaysABotGameHeadless()
    {
        using var folder = new TempFolder("evac-release");
        var app = Path.Combine(folder.Path, "app");
        var publish = Run(Dotnet(), ["publish", Path.Combine(RepositoryRoot(), "src", "Evac.App"), "-c", "Release", "-r", RuntimeInformation.RuntimeIdentifier, "-o", app, "-nologo", "-v", "q"]);
        Assert.True(publish.Code == 0, "publishing failed:\n" + publish.Output);

        var executable = Path.Combine(app, OperatingSystem.IsWindows() ? "Evac.App.exe" : "Evac.App");
        var game = Run(executable, ["--headless", "--autoplay", "--level", "3", "--seed", "5", "--frames", "1200", "--data-dir", folder.Path]);

        Assert.True(game.Code == 0, "the published game exited with " + game.Code + ":\n" + game.Output);
        Assert.DoesNotContain("Exception", game.Output, StringComparison.Ordinal);
        Assert.Contains("Enter Game", game.Output, StringComparison.Ordinal);
    }

    static (int Code, string Output) Run(string program, string[] arguments)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments)
            info.ArgumentList.Add(argument);
        using var process = Process.Start(info)!;
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output + errors.Result);
    }

    static string Dotnet() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    static string RepositoryRoot()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Evac.slnx")))
            root = root.Parent;
        Assert.True(root != null, "no Evac.slnx above " + AppContext.BaseDirectory);
        return root!.FullName;
    }
}
