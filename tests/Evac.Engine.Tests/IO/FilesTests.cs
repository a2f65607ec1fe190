using System.Text;

namespace Evac.Engine.Tests.IO;

public class FilesTests
{
    [Fact]
    public void TextIsWrittenAsUtf8WithoutByteOrderMarkAndReadBack()
    {
        using var folder = new TempFolder();
        var path = folder.File("a.txt");

        Files.WriteAllText(path, "é{}");

        Assert.Equal(Encoding.UTF8.GetBytes("é{}"), File.ReadAllBytes(path));
        Assert.Equal("é{}", Files.ReadAllText(path));
        Assert.True(Files.Exists(path));
        Files.Delete(path);
        Assert.False(Files.Exists(path));
        Files.Delete(path);
    }

    [Fact]
    public void ByteOrderMarkWrittenByAnotherProgramIsNotPartOfTheText()
    {
        using var folder = new TempFolder();
        var path = folder.File("bom.json");
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}']);

        Assert.Equal("{}", Files.ReadAllText(path));
    }

    [Fact]
    public void AtomicWriteReplacesTheFileAndLeavesNoTemporary()
    {
        using var folder = new TempFolder();
        var path = folder.File("save.json");
        Files.WriteAllText(path, "old");

        Files.WriteAllTextAtomic(path, "new é");

        Assert.Equal(Encoding.UTF8.GetBytes("new é"), File.ReadAllBytes(path));
        Assert.Equal(["save.json"], folder.Entries());
    }

    [Fact]
    public void FailureBeforeTheReplaceLeavesTheOldFileAndRemovesTheTemporary()
    {
        using var folder = new TempFolder();
        var path = folder.File("save.json");
        Files.WriteAllText(path, "old");
        string? temporarySeen = null;
        Files.BeforeReplace = _ =>
        {
            temporarySeen = folder.Entries().Single(e => e != "save.json");
            throw new IOException("disk full");
        };
        try
        {
            var error = Assert.Throws<IOException>(() => Files.WriteAllTextAtomic(path, "new"));

            Assert.Equal("disk full", error.Message);
        }
        finally
        {
            Files.BeforeReplace = null;
        }
        Assert.NotNull(temporarySeen);
        Assert.Equal("old", Files.ReadAllText(path));
        Assert.Equal(["save.json"], folder.Entries());
    }

    [Fact]
    public void FailingRenameLeavesTheTargetAndRemovesTheTemporary()
    {
        using var folder = new TempFolder();
        // A folder where the file should be: the final rename cannot replace it.
        var path = folder.File("save.json");
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "inside.txt"), "kept");

        Assert.ThrowsAny<Exception>(() => Files.WriteAllTextAtomic(path, "new"));

        Assert.Equal(["save.json"], folder.Entries());
        Assert.Equal("kept", File.ReadAllText(Path.Combine(path, "inside.txt")));
    }

    [Fact]
    public void AtomicWriteIntoAMissingFolderFailsWithoutCreatingAnything()
    {
        using var folder = new TempFolder();

        Assert.Throws<DirectoryNotFoundException>(() => Files.WriteAllTextAtomic(folder.File("missing/save.json"), "x"));
        Assert.Empty(folder.Entries());
    }
}

[Collection(PlatformStatics.Name)]
public class PersistentDataTests
{
    [Fact]
    public void FolderIsCreatedOnFirstUseAndRelativePathsBecomeAbsolute()
    {
        using var folder = new TempFolder();
        var target = folder.File("data/deeper");
        try
        {
            PersistentData.Path = target;
            Assert.False(Directory.Exists(target));

            Assert.Equal(target, PersistentData.Path);
            Assert.True(Directory.Exists(target));

            PersistentData.Path = "relative-data";
            Assert.Equal(Path.GetFullPath("relative-data"), PersistentData.Path);
            Directory.Delete(PersistentData.Path);
        }
        finally
        {
            PersistentData.Path = null;
        }
    }

    [Fact]
    public void DefaultFollowsAnAbsoluteXdgDataHomeOnLinux()
    {
        if (!OperatingSystem.IsLinux())
            return;
        var previous = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/srv/data");
            Assert.Equal("/srv/data/Evac", PersistentData.DefaultPath());
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative");
            Assert.Equal(Path.Combine(home, ".local/share/Evac"), PersistentData.DefaultPath());
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            Assert.Equal(Path.Combine(home, ".local/share/Evac"), PersistentData.DefaultPath());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", previous);
        }
    }
}
