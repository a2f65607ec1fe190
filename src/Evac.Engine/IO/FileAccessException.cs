namespace Evac.Engine;

/// <summary>
/// A file that cannot be read or written, with the reason in words a player can act on: "save.json is a folder",
/// "save.json cannot be read (permission denied)". <see cref="Exception.Message"/> names the file by its name only;
/// <see cref="FilePath"/> holds the full path.
/// </summary>
public sealed class FileAccessException(string path, string problem, Exception? inner = null)
    : IOException(System.IO.Path.GetFileName(path.TrimEnd('/')) + " " + problem, inner)
{
    /// <summary>The full path of the file, as it was asked for.</summary>
    public string FilePath { get; } = path;

    /// <summary>What is wrong, without the file's name: "is a folder", "cannot be read (permission denied)".</summary>
    public string Problem { get; } = problem;
}
