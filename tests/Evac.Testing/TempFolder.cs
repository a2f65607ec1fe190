using Evac.Engine;

namespace Evac.Testing;

/// <summary>
/// A fresh folder under the system's temporary folder for one test, deleted with everything in it on dispose. As a data
/// folder: <see cref="NewScene"/> makes a scene that keeps its save file and preferences here.
/// </summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder(string prefix = "evac-tests")
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), prefix + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>
    /// The path of the file <paramref name="name"/> once everything the game handed over for it is on disk (the read
    /// barrier of <see cref="BackgroundFile.WaitForWritesOf"/>): read what the game saved through it.
    /// </summary>
    public string Written(string name)
    {
        var path = File(name);
        if (!BackgroundFile.WaitForWritesOf(path))
            throw new TimeoutException("the writes of " + path + " did not finish");
        return path;
    }

    /// <summary>File names in the folder, sorted.</summary>
    public string[] Entries() => Directory.GetFileSystemEntries(Path).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    /// <summary>A new scene (current on this thread) whose data folder is this one.</summary>
    public Scene NewScene() => new() { DataFolder = Path };

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
