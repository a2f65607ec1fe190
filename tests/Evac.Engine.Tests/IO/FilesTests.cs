/*
 * Tests how the engine reads, writes, replaces and deletes files, how it treats paths that lead to
 * something other than a regular file, and how it picks its data folder. Each test works in its
 * own temporary folder and checks the engine's result with plain System.IO calls, so that an error
 * shared by its reader and writer cannot hide. Listing the folder afterwards shows whether a write
 * left a temporary behind. The fixtures for pipes, devices and links come from one factory method,
 * and the tests that need them return early on Windows.
 */
using System.Runtime.InteropServices;
using System.Text;

namespace Evac.Engine.Tests.IO;

public class FilesTests
{
    [Fact]
    public void TextIsWrittenAsUtf8WithoutByteOrderMarkAndReadBack()
    {
        using var folder = new TempFolder();
        var path = folder.File("a.txt");

        // The é takes two bytes in UTF-8, so a correct file holds exactly four bytes. A byte order
        // mark would make it seven.
        Files.WriteAllText(path, "é{}");

        Assert.Equal(Encoding.UTF8.GetBytes("é{}"), File.ReadAllBytes(path));
        Assert.Equal("é{}", Files.ReadAllText(path));
        Assert.True(Files.Exists(path));
        Files.Delete(path);
        Assert.False(Files.Exists(path));
        // Deleting a file that is already gone must not throw, so callers need no existence check
        // first.
        Files.Delete(path);
    }

    [Fact]
    public void ByteOrderMarkWrittenByAnotherProgramIsNotPartOfTheText()
    {
        using var folder = new TempFolder();
        var path = folder.File("bom.json");
        // The first three bytes are the UTF-8 byte order mark. If it stayed in the text, the
        // result would have three characters instead of two, and a JSON parser would meet an
        // unexpected first character.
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
        // The hook runs once the temporary exists but before it takes the target's place, so
        // throwing here imitates a failure at the last moment at which the old file is still
        // untouched.
        var file = new AtomicFile(path)
        {
            BeforeReplace = _ =>
            {
                // Single also demands that exactly one extra entry exists, and that it lies in the
                // target's own folder, where a rename stays on one file system.
                temporarySeen = folder.Entries().Single(e => e != "save.json");
                throw new IOException("disk full");
            },
        };

        var error = Assert.Throws<FileAccessException>(() => file.Write("new"u8));

        Assert.Equal("save.json cannot be written (disk full)", error.Message);
        // Shows that the hook really saw a temporary. Without this, the final listing would also
        // pass if none had ever been made.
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

        // Accepts any exception type: what matters here is that the call fails and that the folder
        // and its content survive.
        Assert.ThrowsAny<Exception>(() => Files.WriteAllTextAtomic(path, "new"));

        Assert.Equal(["save.json"], folder.Entries());
        Assert.Equal("kept", File.ReadAllText(Path.Combine(path, "inside.txt")));
    }

    [Fact]
    public void AtomicWriteIntoAMissingFolderFailsWithoutCreatingAnything()
    {
        using var folder = new TempFolder();

        var error = Assert.Throws<FileAccessException>(() => Files.WriteAllTextAtomic(folder.File("missing/save.json"), "x"));

        // The message gives the target by its file name but the missing folder by its full path.
        Assert.Equal("save.json cannot be written (the folder " + folder.File("missing") + " does not exist)", error.Message);
        Assert.Empty(folder.Entries());
    }
}

/// <summary>What the engine does with paths that do not name a regular file: it never opens them, never blocks, and says why.</summary>
public class NonRegularFiles
{
    /// <summary>
    /// The runtime looks up libc only at the first call, so declaring this does no harm on Windows
    /// as long as the tests return before they make a pipe.
    /// </summary>
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>Makes the fixture named <paramref name="what"/> at <c>save.json</c> in <paramref name="folder"/>.</summary>
    public static string Make(TempFolder folder, string what)
    {
        var path = folder.File("save.json");
        switch (what)
        {
            case "folder": Directory.CreateDirectory(path); break;
            // The mode is octal 666, read and write for all, which the process's umask then
            // narrows. mkfifo returns 0 on success, so a failure stops the test here and not at a
            // misleading later assertion.
            case "pipe": Assert.Equal(0, MakeFifo(path, 0x1B6)); break;
            // Reading /dev/zero yields bytes without end, so a reader that opened it and read to
            // the end would not finish.
            case "device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "dangling": File.CreateSymbolicLink(path, folder.File("elsewhere.json")); break;
            case "loop":
                // Each link names the other, so following them never arrives at a file. The first
                // is created while its target does not exist yet, which symbolic links allow.
                File.CreateSymbolicLink(path, folder.File("other.json"));
                File.CreateSymbolicLink(folder.File("other.json"), path);
                break;
            case "missing": break;
            default: throw new ArgumentException(what);
        }
        return path;
    }

    /// <summary>
    /// In the expected messages {0} stands for the temporary folder's path, which is known only at
    /// run time. The device row is reached through a link, so the kind reported is that of the
    /// link's target and not of the link.
    /// </summary>
    [Theory]
    [InlineData("folder", FileKind.Directory, "save.json is a folder")]
    [InlineData("pipe", FileKind.Special, "save.json is not a regular file (a pipe, a device or a socket)")]
    [InlineData("device", FileKind.Special, "save.json is not a regular file (a pipe, a device or a socket)")]
    [InlineData("dangling", FileKind.DanglingLink, "save.json is a link to {0}/elsewhere.json, which does not exist")]
    [InlineData("loop", FileKind.LinkLoop, "save.json is a link loop (links that lead back to each other)")]
    [InlineData("missing", FileKind.Missing, "save.json does not exist")]
    public void ReadingRefusesAnythingButARegularFileWithoutOpeningIt(string what, FileKind kind, string message)
    {
        if (OperatingSystem.IsWindows())
            return;
        using var folder = new TempFolder();
        var path = Make(folder, what);

        Assert.Equal(kind, Files.KindOf(path));
        // Opening a pipe for reading waits for a writer, and there is none here. An engine that
        // opened the path before checking its kind would hang this test instead of failing it.
        var error = Assert.Throws<FileAccessException>(() => Files.ReadAllText(path));

        Assert.Equal(string.Format(message, folder.Path), error.Message);
        Assert.Equal(path, error.FilePath);
    }

    [Theory]
    [InlineData("folder", "save.json is a folder")]
    [InlineData("pipe", "save.json is not a regular file (a pipe, a device or a socket)")]
    [InlineData("loop", "save.json is a link loop (links that lead back to each other)")]
    public void AtomicWritesRefuseThemToo(string what, string message)
    {
        if (OperatingSystem.IsWindows())
            return;
        using var folder = new TempFolder();
        var path = Make(folder, what);
        var before = folder.Entries();

        var error = Assert.Throws<FileAccessException>(() => Files.WriteAllTextAtomic(path, "{}"));

        Assert.Equal(message, error.Message);
        // The same names before and after mean that the refused write left no temporary behind.
        Assert.Equal(before, folder.Entries());
    }

    [Fact]
    public void AKeptAtomicFileLooksAtWhatIsThereOnEveryWriteAndRecoversFromAFailedOne()
    {
        if (OperatingSystem.IsWindows())
            return;
        using var folder = new TempFolder();
        var path = folder.File("save.json");
        // One instance serves all four writes below, so a kind remembered from an earlier write,
        // or state left by a failed one, would show up.
        var file = new AtomicFile(path);
        file.Write("one"u8);
        Assert.Equal("one", File.ReadAllText(path));

        // A pipe put in the file's place after the first write: the rename would replace it, so it must be refused.
        File.Delete(path);
        Make(folder, "pipe");
        var error = Assert.Throws<FileAccessException>(() => file.Write("two"u8));
        Assert.Equal("save.json is not a regular file (a pipe, a device or a socket)", error.Message);
        // The refusal must also leave the pipe in place, not just report it.
        Assert.Equal(FileKind.Special, Files.KindOf(path));
        File.Delete(path);

        file.BeforeReplace = _ => throw new IOException("disk full");
        Assert.Throws<FileAccessException>(() => file.Write("three"u8));
        file.BeforeReplace = null;
        // Succeeds only if the failed third write left nothing in the instance or the folder that
        // blocks the next one.
        file.Write("four"u8);

        Assert.Equal("four", File.ReadAllText(path));
        Assert.Equal(["save.json"], folder.Entries());
    }

    [Fact]
    public void AnalyticsLinesAreTheSerialisersObjectsMemberForMember()
    {
        using var folder = new TempFolder();
        var path = folder.File("analytics.jsonl");
        // Collects characters that the serialiser's default settings escape: quotes, angle
        // brackets, a non-ASCII letter, an ampersand, an apostrophe, a backslash and a line break.
        // An unescaped line break would split one event over two lines of the file.
        const string odd = "level \"1\" <é> & 'x'\\\n";

        using (var service = new JsonLinesAnalyticsService(path))
        {
            service.ConfigureBuild("0.1 " + odd);
            service.NewProgressionEvent(ProgressionStatus.Fail, odd);
            service.NewProgressionEvent(ProgressionStatus.Complete, odd, -1250);
            service.Flush();
        }

        // Members must come in this order, and score is left out altogether when the event was
        // given none, rather than written as null or 0.
        string[] expected =
        [
            System.Text.Json.JsonSerializer.Serialize(new { type = "build", version = "0.1 " + odd }),
            System.Text.Json.JsonSerializer.Serialize(new { type = "progression", status = "Fail", progression = odd }),
            System.Text.Json.JsonSerializer.Serialize(new { type = "progression", status = "Complete", progression = odd, score = -1250 }),
        ];
        Assert.Equal(expected, File.ReadAllLines(path));
    }

    [Fact]
    public void AnalyticsLinesAreNotAppendedToAPipeWhichWouldBlockTheirWriterForEver()
    {
        if (OperatingSystem.IsWindows())
            return;
        using var folder = new TempFolder();
        var path = Make(folder, "pipe");
        using var _ = Log.Capture(out var log);

        using (var service = new JsonLinesAnalyticsService(path))
        {
            service.NewProgressionEvent(ProgressionStatus.Start, "game");
            service.NewProgressionEvent(ProgressionStatus.Start, "game");
            service.Flush();
        }

        // Two events and a flush give a single warning, so a target that cannot be written does
        // not fill the log with one line per event.
        Assert.Equal([new LogEntry(LogLevel.Warning, "analytics: cannot write " + path + ": save.json is not a regular file")], log);
    }

    [Fact]
    public void AFileLargerThanTheLimitIsNotReadPastIt()
    {
        using var folder = new TempFolder();
        var path = folder.File("big.json");
        // A hundred spaces are a hundred bytes in UTF-8, so the limit of 99 is one too small and
        // the limit of 100 just fits: the limit itself is allowed.
        File.WriteAllText(path, new string(' ', 100));

        var error = Assert.Throws<FileAccessException>(() => Files.ReadAllText(path, 99));

        Assert.Equal("big.json is larger than 99 bytes", error.Message);
        Assert.Equal(100, Files.ReadAllText(path, 100).Length);
        Assert.Equal(100, Files.SizeOf(path));
    }

    [Fact]
    public void AnAtomicWriteThroughALinkReplacesItsTargetAndKeepsTheLink()
    {
        if (OperatingSystem.IsWindows())
            return;
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.File("real"));
        File.WriteAllText(folder.File("real/save.json"), "old");
        var link = folder.File("save.json");
        File.CreateSymbolicLink(link, folder.File("real/save.json"));

        Files.WriteAllTextAtomic(link, "new");

        // A rename onto the link's own path would replace the link with a regular file. The write
        // has to resolve the link first and rename onto the file it points to.
        Assert.Equal(folder.File("real/save.json"), new FileInfo(link).LinkTarget);
        Assert.Equal("new", File.ReadAllText(folder.File("real/save.json")));
        Assert.Equal(["real", "save.json"], folder.Entries());
        // The temporary may have been made beside the link or beside the real file, so both
        // folders are listed.
        Assert.Equal(["save.json"], Directory.GetFileSystemEntries(folder.File("real")).Select(Path.GetFileName));
    }
}

public class PersistentDataTests
{
    [Fact]
    public void FolderIsCreatedOnFirstUseAndRelativePathsBecomeAbsolute()
    {
        using var folder = new TempFolder();
        using var scene = new Evac.Engine.Scene();
        var target = folder.File("data/deeper");
        PersistentData.Path = target;
        // Setting the path creates nothing. The folder appears when the property is read, which
        // the next two assertions rely on.
        Assert.False(Directory.Exists(target));

        Assert.Equal(target, PersistentData.Path);
        Assert.True(Directory.Exists(target));

        PersistentData.Path = "relative-data";
        Assert.Equal(Path.GetFullPath("relative-data"), PersistentData.Path);
        // Reading the path created this folder under the current directory, outside the temporary
        // folder, so it has to be removed by hand.
        Directory.Delete(PersistentData.Path);
    }

    /// <summary>
    /// An XDG_DATA_HOME that is relative, empty or unset is ignored in favour of .local/share under
    /// the home folder. Both values are passed as arguments, so the test leaves the process's
    /// environment alone.
    /// </summary>
    [Theory]
    [InlineData("/srv/data", "/srv/data/Evac")]
    [InlineData("relative", "/home/ann/.local/share/Evac")]
    [InlineData("", "/home/ann/.local/share/Evac")]
    [InlineData(null, "/home/ann/.local/share/Evac")]
    public void OnLinuxTheDefaultFollowsAnAbsoluteXdgDataHome(string? dataHome, string expected)
    {
        if (!OperatingSystem.IsLinux())
            return;
        Assert.Equal(expected, PersistentData.XdgDataFolder(dataHome, "/home/ann", "Evac"));
    }
}
