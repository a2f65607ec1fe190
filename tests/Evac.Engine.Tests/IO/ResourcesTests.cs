/*
 * Tests the loading of JSON files as typed objects by name, relative to a root folder and without
 * the extension. The test class is built anew for each test, so each has its own scene and an
 * empty root folder. A missing file quietly gives null, a malformed one gives null and a log
 * entry, and a name of a forbidden form throws. Successful loads are kept per name and type.
 */
namespace Evac.Engine.Tests.IO;

using Scene = Evac.Engine.Scene;

public sealed class ResourcesTests : IDisposable
{
    public class VersionAsset
    {
        public int VersionMajor = 0;
        public int VersionMinor = 1;
        public string Branch = "local";
    }

    /// <summary>
    /// Shares one member name with VersionAsset, so the same file can be loaded as two types. The
    /// initial -1 would reveal a value that was not read from the file.
    /// </summary>
    public class OtherShape
    {
        public int VersionMajor = -1;
    }

    readonly TempFolder folder = new();
    readonly Scene scene = new();

    public ResourcesTests()
    {
        Resources.Root = folder.Path;
    }

    public void Dispose()
    {
        // The scene goes first, while the folder that Resources.Root points to still exists.
        scene.Dispose();
        folder.Dispose();
    }

    [Fact]
    public void AssetIsReadOnceAndSharedPerNameAndType()
    {
        Directory.CreateDirectory(folder.File("build"));
        File.WriteAllText(folder.File("build/Version.json"), """{"VersionMajor":1,"Branch":"main"}""");

        var first = Resources.Load<VersionAsset>("build/Version");
        File.WriteAllText(folder.File("build/Version.json"), """{"VersionMajor":2}""");
        var second = Resources.Load<VersionAsset>("build/Version");
        var otherType = Resources.Load<OtherShape>("build/Version");

        Assert.NotNull(first);
        Assert.Same(first, second);
        // Major and branch come from the first version of the file. Minor is absent there and
        // keeps the field's initial value of 1.
        Assert.Equal((1, 1, "main"), (first.VersionMajor, first.VersionMinor, first.Branch));
        // The second type has its own cache entry, so this load reads the file as it is now and
        // gets 2.
        Assert.Equal(2, otherType!.VersionMajor);
    }

    [Fact]
    public void MissingFileGivesNullWithoutALogLine()
    {
        using (Log.Capture(out var log))
        {
            Assert.Null(Resources.Load<VersionAsset>("Version"));
            Assert.Empty(log);
        }
    }

    [Fact]
    public void MalformedFileIsLoggedWithItsPathAndMemberAndGivesNull()
    {
        File.WriteAllText(folder.File("Version.json"), """{"VersionMajor":"one"}""");

        using (Log.Capture(out var log))
        {
            Assert.Null(Resources.Load<VersionAsset>("Version"));
            var error = Assert.Single(log);
            Assert.Equal(LogLevel.Error, error.Level);
            Assert.Contains(folder.File("Version.json"), error.Message);
            Assert.Contains("'VersionMajor'", error.Message);
        }

        // A failure is not cached: the repaired file is read.
        File.WriteAllText(folder.File("Version.json"), """{"VersionMajor":3}""");
        Assert.Equal(3, Resources.Load<VersionAsset>("Version")!.VersionMajor);
    }

    /// <summary>
    /// "a/./b" and "a//b" would stay inside the folder but are refused as well, so such spellings
    /// cannot create extra cache entries for one file. Backslashes and drive letters are refused on
    /// all platforms, even where they are legal in file names.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("../secret")]
    [InlineData("a/../../b")]
    [InlineData("a/./b")]
    [InlineData("a//b")]
    [InlineData("/etc/passwd")]
    [InlineData("a\\b")]
    [InlineData("C:/x")]
    public void NamesOutsideTheFolderAreRefused(string name)
    {
        var error = Assert.Throws<ArgumentException>(() => Resources.Load<VersionAsset>(name));

        Assert.Contains("Resource name '" + name + "'", error.Message);
    }
}
