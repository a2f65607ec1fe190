/*
 * Checks how the folders named on a command line are vetted, against a real temporary directory.
 * Refusals go through Launcher.Run, so exit code and printed text are tested together, while the
 * accepted case calls FolderChecks.Check directly. xUnit builds a new instance for each test case,
 * so the constructor and Dispose give every case its own directory.
 */
using Evac.App;

namespace Evac.App.Tests.CommandLineParsing;

/// <summary>The folders a command line names are checked before anything runs: a bad one gets one line and exit code 2.</summary>
public sealed class FolderOptions : IDisposable
{
    readonly string temp = Path.Combine(Path.GetTempPath(), "evac-folders-" + Guid.NewGuid().ToString("N"));

    public FolderOptions()
    {
        Directory.CreateDirectory(temp);
        // A regular file where a folder is expected: the rows use it as the folder itself and as
        // the parent of a path.
        File.WriteAllText(Path.Combine(temp, "file"), "x");
    }

    public void Dispose() => Directory.Delete(temp, recursive: true);

    /// <summary>
    /// {0} stands for the temp path, which a static member cannot read, so the test fills it into
    /// both strings. Messages ending in "(" leave the system's reason open.
    /// </summary>
    public static TheoryData<string, string> BadFolders => new()
    {
        { "--data-dir {0}/file", "--data-dir '{0}/file' is a file, not a folder" },
        { "--data-dir {0}/file/below", "--data-dir '{0}/file/below' cannot be made (" },
        { "--data-dir /dev/null", "--data-dir '/dev/null' is a file, not a folder" },
        { "--data-dir /proc", "--data-dir '/proc' cannot be written (" },
        { "--data-dir /sys", "--data-dir '/sys' cannot be written (permission denied)" },
        { "--data-dir {0}/" + new string('d', 5000), "is too long (" },
        { "--content-dir {0}/nowhere --check-content", "--content-dir '{0}/nowhere' does not exist" },
        { "--content-dir {0}/file --check-content", "--content-dir '{0}/file' is a file, not a folder" },
        { "--screenshot {0}/file/shot.png", "--screenshot '{0}/file/shot.png': its folder is a file, not a folder" },
    };

    [Theory]
    [MemberData(nameof(BadFolders))]
    public void ABadFolderIsRefusedInOneLineWithExitCode2(string line, string message)
    {
        // /proc, /sys and /dev/null behave this way on Linux; elsewhere the case passes without
        // checking anything.
        if (!OperatingSystem.IsLinux())
            return;
        var output = new StringWriter();
        var errors = new StringWriter();

        var code = Launcher.Run(string.Format(line, temp).Split(' '), output, errors);

        Assert.Equal(2, code);
        Assert.Equal("", output.ToString());
        var text = errors.ToString();
        // Dropping empty entries discards the piece after the final line break, so exactly one
        // line of text remains.
        Assert.Single(text.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Evac.App: ", text);
        Assert.Contains(string.Format(message, temp), text);
    }

    [Fact]
    public void AMissingDataFolderIsMadeAndAGoodOneLeftAsItWas()
    {
        var missing = Path.Combine(temp, "new", "data");

        // Null means no complaint. The check itself creates the missing folders, including the
        // screenshot's parent.
        Assert.Null(FolderChecks.Check(new HostOptions { DataDir = missing, ContentDir = temp, Screenshot = Path.Combine(temp, "shots", "a.png") }));

        Assert.True(Directory.Exists(missing));
        Assert.Empty(Directory.GetFileSystemEntries(missing));
        Assert.Equal(["file", "new", "shots"], Directory.GetFileSystemEntries(temp).Select(Path.GetFileName).Order());
    }
}
