/*
 * Exercises loading and saving of the version asset against real files. The test framework builds
 * a new instance for each test case, so the constructor gives every case an empty temporary folder
 * and points the resource root at it, and Dispose removes it. Tests write Version.json first, then
 * load it through VersionUtils and compare the formatted result. Loaded data is cached, so several
 * tests load twice to tell a cached object from a fresh read.
 */
using Evac.Engine;

namespace Quillon.Toolkit.Tests.Version;

public sealed class VersionAsset : IDisposable
{
    /// <summary>
    /// The GUID keeps cases and parallel runs from sharing a folder.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "quillon-version-tests-" + Guid.NewGuid().ToString("N"));

    readonly Scene scene = new();

    public VersionAsset()
    {
        Directory.CreateDirectory(folder);
        // The root is static state, so it has to be set before a test makes its first load.
        Resources.Root = folder;
    }

    public void Dispose()
    {
        scene.Dispose();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    string VersionFile => Path.Combine(folder, "Version.json");

    [Fact]
    public void TheAssetIsReadFromVersionJsonInTheResourcesFolder()
    {
        File.WriteAllText(VersionFile, """{"VersionMajor":1,"VersionMinor":2,"VersionBuild":3,"CloudBuildNumber":45,"Branch":"main","CommitId":"9f3c2a1"}""");

        var version = VersionUtils.GetVersionData();

        Assert.NotNull(version);
        Assert.Equal("1.2.3-45-main-9f3c2a1", version.GetFullDebugVersion());
        // The second load returns the same object, not an equal copy.
        Assert.Same(version, VersionUtils.GetVersionData());
    }

    [Fact]
    public void MembersMissingFromTheFileKeepTheirDefaults()
    {
        File.WriteAllText(VersionFile, """{"VersionBuild":7,"Unknown":true}""");

        // Only the build comes from the file; major 0, minor 1, cloud build 0, branch and commit
        // are defaults. The unknown member is skipped without an error.
        Assert.Equal("0.1.7-0-local-unknown", VersionUtils.GetVersionData()!.GetFullDebugVersion());
    }

    [Fact]
    public void WithoutTheFileThereIsNoAssetAndNoMessage()
    {
        using var _ = Log.Capture(out var log);

        Assert.Null(VersionUtils.GetVersionData());
        // A missing file is a normal case and stays silent, unlike a broken one, which logs an
        // error.
        Assert.Empty(log);
    }

    /// <summary>
    /// The rows are cut-off JSON, a member of the wrong type and a root that is not an object. The
    /// wrong type must also be reported with the member's name.
    /// </summary>
    [Theory]
    [InlineData("""{"VersionMajor":1,""", "")]
    [InlineData("""{"VersionMajor":"one"}""", "VersionMajor")]
    [InlineData("""[1,2,3]""", "")]
    public void ABrokenFileGivesNoAssetAndAnErrorNamingItThenIsReadAgainOnceMended(string text, string member)
    {
        File.WriteAllText(VersionFile, text);
        using (Log.Capture(out var log))
        {
            Assert.Null(VersionUtils.GetVersionData());

            var line = Assert.Single(log);
            Assert.Equal(LogLevel.Error, line.Level);
            Assert.Contains(VersionFile, line.Message);
            Assert.Contains(member, line.Message);
        }

        // The failed load must not be remembered, or the mended file would go unread. Major 3 with
        // the default minor 1 gives "3.1".
        File.WriteAllText(VersionFile, """{"VersionMajor":3}""");
        Assert.Equal("3.1", VersionUtils.GetVersionData()!.GetVersionName());
    }

    [Fact]
    public void SavingOutsideTheEditorOnlyLogsAnError()
    {
        File.WriteAllText(VersionFile, """{"VersionMajor":1}""");
        using var _ = Log.Capture(out var log);

        VersionUtils.SaveVersionData(new VersionData { VersionMajor = 9 });

        Assert.Equal([new LogEntry(LogLevel.Error, "SaveVersionData should be called only in editor (nothing done outside editor)")], log);
        Assert.Equal("""{"VersionMajor":1}""", File.ReadAllText(VersionFile));
        // The refused save must leave the loadable data unchanged as well as the file, so the
        // major is still 1 and not 9.
        Assert.Equal(1, VersionUtils.GetVersionData()!.VersionMajor);
    }

    [Fact]
    public void SavingInTheEditorReplacesTheFileAndTheLoadedAsset()
    {
        Application.IsEditor = true;
        File.WriteAllText(VersionFile, """{"VersionMajor":1}""");
        // Loading before the save puts the old asset in the cache, so the later check fails if
        // saving writes the file but keeps the old object.
        Assert.Equal(1, VersionUtils.GetVersionData()!.VersionMajor);

        VersionUtils.SaveVersionData(new VersionData { VersionMajor = 2, VersionMinor = 0, VersionBuild = 17, CloudBuildNumber = 301, Branch = "main", CommitId = "b7e1" });

        Assert.Equal("2.0.17-301-main-b7e1", VersionUtils.GetVersionData()!.GetFullDebugVersion());
        // Version.json must be the only file left, so a save may not leave a temporary or backup
        // file beside it.
        Assert.Equal(["Version.json"], Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void TheShippedAssetHoldsTheDefaultsOfANewAsset()
    {
        // Replaces the temporary root set by the constructor, so this test reads the repository's
        // own asset.
        Resources.Root = RepositoryContent();

        var shipped = VersionUtils.GetVersionData();

        Assert.NotNull(shipped);
        Assert.Equal(new VersionData().GetFullDebugVersion(), shipped.GetFullDebugVersion());
    }

    /// <summary>
    /// Walks up from the test binaries to the first directory holding both Evac.slnx and a content
    /// folder. Parent is null above the drive root, which ends the loop and leads to the exception.
    /// </summary>
    static string RepositoryContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Evac.slnx")) && Directory.Exists(Path.Combine(dir.FullName, "content")))
                return Path.Combine(dir.FullName, "content");
        }
        throw new DirectoryNotFoundException("the repository's content folder was not found above " + AppContext.BaseDirectory);
    }
}
