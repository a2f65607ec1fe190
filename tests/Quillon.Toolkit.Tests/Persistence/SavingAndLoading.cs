/*
 * Checks how a SavedDataController keeps one record in memory and in a JSON file, and how
 * PersitantDataUtils loads, saves and removes such files. The first read of SavedData loads the
 * file, or fills a fresh record and saves it; later changes stay in memory until SaveData. The
 * controller's writes can finish after the call returns, so tests that expect new content on disk
 * go through folder.Written or WaitForWrites first. Saving problems do not throw: they show in
 * SaveProblem and as one warning in the captured log.
 */
using System.Text;
using Evac.Engine;
using Quillon.Toolkit.Inventory;

namespace Quillon.Toolkit.Tests.Persistence;

public class SavingAndLoading
{
    /// <summary>
    /// Saved as a number, as FreshText shows: COIN is 0 and GEM is 1. Reordering the members
    /// changes the stored form.
    /// </summary>
    enum Kind
    {
        COIN,
        GEM,
    }

    /// <summary>
    /// The field order is the order in the JSON, and the tests compare that text exactly. music
    /// starts true, so a stored false marks a change made by a test.
    /// </summary>
    sealed class Progress
    {
        public Inventory<TUTypeStrId<Kind>> inventory = new();
        public bool music = true;
    }

    sealed class ProgressController : SavedDataController<Progress>
    {
        public ProgressController(string dataPath) : base(dataPath)
        {
        }

        /// <summary>
        /// Number of times a fresh record was filled; it stays 0 when the record comes from a file.
        /// </summary>
        public int filled;

        /// <summary>
        /// Gives a fresh record something that new Progress() lacks, so the two can be told apart
        /// in the file.
        /// </summary>
        protected override void FillInitialData(Progress initialData)
        {
            filled++;
            initialData.inventory.AddReward(new TUTypeStrId<Kind>(Kind.GEM, "start"), 3);
        }
    }

    const string FreshText = """{"inventory":{"keys":[{"type":1,"id":"start"}],"values":[3]},"music":true}""";

    /// <summary>
    /// Needs a live scene for its new object. A second controller on the same path starts with
    /// nothing in memory, much like a restarted game.
    /// </summary>
    static ProgressController NewController(string dataPath = "progress.json")
    {
        var controller = new ProgressController(dataPath);
        new SceneObject("save").AddComponent(controller);
        return controller;
    }

    [Fact]
    public void FirstReadWithoutAFileFillsAFreshRecordAndSavesIt()
    {
        using var folder = new TempFolder();
        using var scene = folder.NewScene();
        using var _ = Log.Capture(out var log);
        var controller = NewController();
        string? onDiskWhenNotified = null;
        // Looks at the disk while the listener runs: "absent" means that listeners are told before
        // the file is written.
        controller.onStoredPlayerDataUpdated += () => onDiskWhenNotified = System.IO.File.Exists(folder.File("progress.json")) ? "written" : "absent";

        var record = controller.SavedData;

        Assert.Equal(3, record.inventory.GetCount(new TUTypeStrId<Kind>(Kind.GEM, "start")));
        Assert.Equal(FreshText, System.IO.File.ReadAllText(folder.Written("progress.json")));
        Assert.Equal("absent", onDiskWhenNotified);
        // A second read returns the same instance and neither fills nor loads again, hence the
        // single log line.
        Assert.Same(record, controller.SavedData);
        Assert.Equal(1, controller.filled);
        var line = Assert.Single(log);
        Assert.Equal(new LogEntry(LogLevel.Info, "Loading " + folder.Path + "/progress.json"), line);
    }

    [Fact]
    public void ChangesInMemoryReachTheFileOnlyWithSaveData()
    {
        using var folder = new TempFolder();
        using var scene = folder.NewScene();
        using var _ = Log.Capture(out var log);
        var controller = NewController();
        controller.SavedData.music = false;
        // Reading SavedData above already wrote the fresh file. Neither changing the record nor
        // replacing it writes again.
        controller.SavedData = new Progress();
        Assert.Equal(FreshText, System.IO.File.ReadAllText(folder.Written("progress.json")));

        controller.SavedData.inventory.AddReward(new TUTypeStrId<Kind>(Kind.COIN, ""), 7);
        controller.SaveData();

        // The replacing record came from the constructor and not from FillInitialData, so only the
        // 7 coins are stored.
        Assert.Equal("""{"inventory":{"keys":[{"type":0,"id":""}],"values":[7]},"music":true}""", System.IO.File.ReadAllText(folder.Written("progress.json")));
        var reloaded = NewController();
        Assert.Equal(7, reloaded.SavedData.inventory.GetCount(new TUTypeStrId<Kind>(Kind.COIN, "")));
        Assert.Equal(0, reloaded.filled);
    }

    [Fact]
    public void ResetDataWritesAFreshRecord()
    {
        using var folder = new TempFolder();
        using var scene = folder.NewScene();
        using var _ = Log.Capture(out var log);
        var controller = NewController();
        controller.SavedData.music = false;
        controller.SaveData();

        // FreshText contains the 3 gems, so a reset has to run FillInitialData again, and it saves
        // without a call to SaveData.
        controller.ResetData();

        Assert.True(controller.SavedData.music);
        Assert.Equal(FreshText, System.IO.File.ReadAllText(folder.Written("progress.json")));
    }

    [Fact]
    public void ALoadRightAfterABurstOfSavesReadsTheLastOne()
    {
        using var folder = new TempFolder();
        using var scene = folder.NewScene();
        using var _ = Log.Capture(out var log);
        var controller = NewController();
        var coin = new TUTypeStrId<Kind>(Kind.COIN, "");

        // One save per gain, as fast as the game can make them: the disk cannot keep up, the newest is what counts.
        for (var i = 0; i < 200; i++)
        {
            controller.SavedData.inventory.AddReward(coin, 1);
            controller.SaveData();
        }

        // There is no wait here: the load must take account of writes still under way and return
        // the last of the 200 saves, each of which added one coin.
        Assert.True(PersitantDataUtils.LoadData<Progress>("progress.json", out var loaded));
        Assert.Equal(200, loaded!.inventory.GetCount(coin));
        Assert.Equal(200, NewController().SavedData.inventory.GetCount(coin));
        Assert.DoesNotContain(log, e => e.Level != LogLevel.Info);
        Assert.Null(controller.SaveProblem);
    }

    [Fact]
    public void AThrowingListenerIsLoggedAndTheWriteStillHappens()
    {
        using var folder = new TempFolder();
        using var scene = folder.NewScene();
        using var _ = Log.Capture(out var log);
        var controller = NewController();
        // The first read raises the event as well, so it comes before the throwing listener is
        // added.
        Assert.NotNull(controller.SavedData);
        controller.onStoredPlayerDataUpdated += () => throw new InvalidOperationException("listener broke");
        controller.SavedData.music = false;

        controller.SaveData();

        Assert.Contains(log, e => e.Level == LogLevel.Exception && e.Message.Contains("listener broke") && e.Context == controller);
        Assert.Contains("\"music\":false", System.IO.File.ReadAllText(folder.Written("progress.json")));
    }

    [Fact]
    public void AFileThatCannotBeReadIsLeftUntouchedWhileTheGamePlaysOnAFreshRecordInMemory()
    {
        using var folder = new TempFolder();
        using var scene = folder.NewScene();
        using var _ = Log.Capture(out var log);
        const string stored = """{"inventory":{"keys":[{"type":0,"id":""}],"values":[99]},"music":false}""";
        System.IO.File.WriteAllText(folder.File("progress.json"), stored);
        var controller = NewController();

        // Another process holds the file locked: opening it fails as a file without read permission would.
        using (new FileStream(folder.File("progress.json"), FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            // The open fails, so the record is a fresh one with 3 gems, not the stored 99 coins.
            Assert.Equal(3, controller.SavedData.inventory.GetCount(new TUTypeStrId<Kind>(Kind.GEM, "start")));
            controller.SavedData.music = true;
            controller.SaveData();
            controller.SaveData();
        }

        // The controller does not write over a file it could not read; otherwise the stored 99
        // coins would be lost. Two saves give one warning.
        Assert.Equal(stored, System.IO.File.ReadAllText(folder.File("progress.json")));
        Assert.Equal(["progress.json"], folder.Entries());
        Assert.StartsWith("progress.json cannot be read (", controller.SaveProblem);
        var warning = Assert.Single(log, e => e.Level != LogLevel.Info);
        Assert.Equal(new LogEntry(LogLevel.Warning, "progress cannot be saved: " + controller.SaveProblem), warning);
    }

    [Fact]
    public void AFailedWriteIsReportedOnceAndClearedByTheNextWriteThatWorks()
    {
        using var folder = new TempFolder();
        using var scene = folder.NewScene();
        using var _ = Log.Capture(out var log);
        var controller = NewController();
        Assert.NotNull(controller.SavedData);
        // The first write must be finished before the file is deleted, or it could put the file
        // back.
        Assert.True(controller.WaitForWrites());
        Assert.Null(controller.SaveProblem);
        System.IO.File.Delete(folder.File("progress.json"));
        // A folder where the file should be: the write cannot replace it.
        Directory.CreateDirectory(folder.File("progress.json"));
        log.Clear();

        controller.SavedData.music = false;
        controller.SaveData();
        controller.SaveData();
        Assert.True(controller.WaitForWrites());

        Assert.Equal("progress.json is a folder", controller.SaveProblem);
        Assert.Equal([new LogEntry(LogLevel.Warning, "progress cannot be saved: progress.json is a folder")], log);
        Assert.False(controller.SavedData.music);

        Directory.Delete(folder.File("progress.json"));
        controller.SaveData();
        Assert.True(controller.WaitForWrites());

        Assert.Null(controller.SaveProblem);
        Assert.Equal(new LogEntry(LogLevel.Info, "progress is saved again"), log[^1]);
        Assert.Contains("\"music\":false", System.IO.File.ReadAllText(folder.File("progress.json")));
    }

    [Fact]
    public void AWriteThatFailsPartWayLeavesThePreviousFileWhole()
    {
        using var folder = new TempFolder();
        using var scene = folder.NewScene();
        using var _ = Log.Capture(out var log);
        // The file's name is as long as the file system allows, so the temporary file beside it cannot be created.
        var name = new string('p', 250);
        const string stored = """{"inventory":{"keys":[],"values":[]},"music":false}""";
        System.IO.File.WriteAllText(folder.File(name), stored);
        var controller = NewController(name);
        controller.SavedData.music = true;

        // A temporary name shaped like those in the next test adds 14 characters: a leading dot,
        // another dot, eight characters and ".tmp". That makes 264, over the 255 that common file
        // systems allow.
        controller.SaveData();
        Assert.True(controller.WaitForWrites());

        Assert.Equal(stored, System.IO.File.ReadAllText(folder.File(name)));
        Assert.Equal([name], folder.Entries());
        Assert.StartsWith(name + " cannot be written (", controller.SaveProblem);
        Assert.True(controller.SavedData.music);
    }

    [Fact]
    public void LoadingRemovesTemporaryFilesLeftByAnInterruptedWrite()
    {
        using var folder = new TempFolder();
        using var scene = folder.NewScene();
        using var _ = Log.Capture(out var log);
        System.IO.File.WriteAllText(folder.File("progress.json"), FreshText);
        System.IO.File.WriteAllText(folder.File(".progress.json.0badf00d.tmp"), "{\"inven");
        // A leftover of another file, which must stay: only names built from the loaded file's
        // name are removed.
        System.IO.File.WriteAllText(folder.File(".other.json.0badf00d.tmp"), "{}");

        Assert.True(PersitantDataUtils.LoadData<Progress>("progress.json", out var progress));

        Assert.NotNull(progress);
        Assert.Equal([".other.json.0badf00d.tmp", "progress.json"], folder.Entries());
    }

    [Fact]
    public void FilesAreWrittenAsUtf8WithoutAByteOrderMarkUnderTheDataFolder()
    {
        using var folder = new TempFolder();
        using var scene = folder.NewScene();
        var progress = new Progress();
        progress.inventory.AddReward(new TUTypeStrId<Kind>(Kind.COIN, "é"), 1);

        // This call writes before it returns, so the bytes can be read at once.
        PersitantDataUtils.SaveData("progress.json", progress);

        Assert.Equal(folder.Path + "/progress.json", PersitantDataUtils.GetFullPersitantPath("progress.json"));
        var bytes = System.IO.File.ReadAllBytes(folder.File("progress.json"));
        // A byte order mark would put the bytes EF BB BF ahead of the brace.
        Assert.Equal((byte)'{', bytes[0]);
        Assert.Contains("\"id\":\"é\"", Encoding.UTF8.GetString(bytes));
    }

    [Fact]
    public void RemoveDataDeletesAnExistingFileAndIgnoresAMissingOne()
    {
        using var folder = new TempFolder();
        using var scene = folder.NewScene();
        System.IO.File.WriteAllText(folder.File("progress.json"), FreshText);

        PersitantDataUtils.RemoveData("progress.json");
        // The file is already gone, and the call must not throw.
        PersitantDataUtils.RemoveData("progress.json");

        Assert.Empty(folder.Entries());
    }
}
