using Evac.Engine;

namespace Evac.Game.Tests.Save;

/// <summary>A fresh persistent data folder for one test; restores the default folder and deletes everything on dispose.</summary>
public sealed class SaveFolder : IDisposable
{
    public SaveFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "evac-save-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        PersistentData.Path = Path;
    }

    public string Path { get; }

    public string SaveFile => System.IO.Path.Combine(Path, SavedDataController.FileName);

    public string CorruptCopy => SaveFile + ".corrupt";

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
public sealed class SaveFolderTests
{
    public const string Name = "Persistent data folder";
}
