using System.Diagnostics;
using Xunit;

namespace Evac.Testing;

/// <summary>Runs the built program (Evac.App.dll next to the tests) with arguments and collects what it printed.</summary>
public static class AppProcess
{
    public static (int ExitCode, string Output, string Errors) Run(params string[] args) => RunWith(new Dictionary<string, string?>(), args);

    /// <summary>Runs it with <paramref name="environment"/> changed (a null value removes the variable).</summary>
    public static (int ExitCode, string Output, string Errors) RunWith(IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        var app = Path.Combine(AppContext.BaseDirectory, "Evac.App.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        foreach (var (name, value) in environment)
            start.Environment[name] = value;
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(app);
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        // A safety net against a hung run, not a speed check.
        if (!process.WaitForExit(120_000))
        {
            process.Kill();
            Assert.Fail("the app did not finish: " + string.Join(' ', args));
        }
        return (process.ExitCode, output, errors.Result);
    }
}
