using Evac.Engine;

namespace Quillon.Toolkit.Tests.Persistence;

/// <summary>A fresh persistent data folder for one test; restores the default folder and deletes everything on dispose.</summary>
public sealed class DataFolder : IDisposable
{
    public DataFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "quillon-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        PersistentData.Path = Path;
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>File names in the folder, sorted.</summary>
    public string[] Entries() => Directory.GetFileSystemEntries(Path).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        PersistentData.Path = null!;
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Tests that point the process-wide persistent data folder somewhere run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PersistentFolderTests
{
    public const string Name = "Persistent data folder";
}
