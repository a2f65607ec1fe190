using Evac.Engine;

namespace Evac.App;

/// <summary>
/// The folders a command line names, checked before anything else runs, so that a bad one is answered like any other bad
/// option (one line, exit code 2) instead of failing later: the data folder must be a folder that exists or can be made
/// and can be written, the content folder must exist, the screenshot's folder must be one that can be written.
/// </summary>
public static class FolderChecks
{
    /// <summary>Longest full path accepted for a folder, characters: room is left for the files made in it.</summary>
    public const int MaxPathLength = 1024;

    /// <summary>Null when every folder named by <paramref name="options"/> is usable, otherwise the one-line reason.</summary>
    public static string? Check(HostOptions options)
    {
        if (options.DataDir is { } data && WritableFolder(data) is { } dataProblem)
            return "--data-dir '" + Shorten(data) + "' " + dataProblem;
        if (options.ContentDir is { } content && ExistingFolder(content) is { } contentProblem)
            return "--content-dir '" + Shorten(content) + "' " + contentProblem;
        if (options.Screenshot is { } shot && WritableFolder(Path.GetDirectoryName(Path.GetFullPath(shot))!) is { } shotProblem)
            return "--screenshot '" + Shorten(shot) + "': its folder " + shotProblem;
        return null;
    }

    /// <summary>Why <paramref name="path"/> cannot be the folder where the game writes, or null; a missing folder is made.</summary>
    static string? WritableFolder(string path)
    {
        var full = Path.GetFullPath(path);
        if (full.Length > MaxPathLength)
            return "is too long (" + full.Length + " characters, at most " + MaxPathLength + ")";
        switch (Files.KindOf(full))
        {
            case FileKind.Regular or FileKind.Special: return "is a file, not a folder";
            case FileKind.DanglingLink: return "is a link to " + new FileInfo(full).LinkTarget + ", which does not exist";
            case FileKind.LinkLoop: return "is a link loop (links that lead back to each other)";
            case FileKind.Missing:
                try
                {
                    Directory.CreateDirectory(full);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    return "cannot be made (" + OneLine(e.Message) + ")";
                }
                break;
        }
        try
        {
            // A file that removes itself when closed: the only sure test that files can be made there.
            using (new FileStream(Path.Combine(full, ".evac-write-test-" + Guid.NewGuid().ToString("N")[..8]), FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "cannot be written (" + OneLine(e is UnauthorizedAccessException ? "permission denied" : e.Message) + ")";
        }
        return null;
    }

    static string? ExistingFolder(string path)
    {
        var full = Path.GetFullPath(path);
        return Files.KindOf(full) switch
        {
            FileKind.Directory => null,
            FileKind.Missing => "does not exist",
            FileKind.DanglingLink => "is a link to " + new FileInfo(full).LinkTarget + ", which does not exist",
            FileKind.LinkLoop => "is a link loop (links that lead back to each other)",
            _ => "is a file, not a folder",
        };
    }

    static string Shorten(string path) => path.Length <= 80 ? path : path[..60] + "..." + path[^17..];

    static string OneLine(string text) => text.ReplaceLineEndings(" ");
}
