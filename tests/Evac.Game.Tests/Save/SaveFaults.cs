using System.Runtime.InteropServices;
using Evac.Engine;
using Evac.Engine.UI;
using Evac.Game.Tests.Flow;

namespace Evac.Game.Tests.Save;

/// <summary>
/// Whatever is found where the save file should be, the game starts at once and loses nothing: an unreadable record is
/// moved aside before a fresh one replaces it, and a file that cannot be read at all is never written over while a
/// notice says why progress is not saved.
/// </summary>
public sealed class SaveFaults : IDisposable
{
    readonly TempFolder folder = new();
    string? dataFolder; // the game's, when not the temporary folder

    public void Dispose()
    {
        folder.Dispose();
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>
    /// Starts a game over the save folder as it is, with the save notice on a canvas, runs its first frame, wins one level,
    /// waits for the save file's writes; returns the game's log and what the notice shows ("" when hidden) a frame later.
    /// </summary>
    List<LogEntry> PlayOneWin(out SavedDataController save, out string notice)
    {
        using var _ = Log.Capture(out var log);
        using var game = new FlowGame(withApp: true, dataFolder: dataFolder ?? folder.Path);
        var canvas = SceneObject.Create<RectTransform>("UI").AddComponent<Canvas>();
        var watcher = UISaveProblemNotice.Add(canvas.RectTransform, game.Save!);
        game.AdvanceFrames();
        Assert.Equal(0, game.Core.CurrentLevelIdx);
        game.App!.DebugNextLevel();
        // The file's writes done, the next frame brings their result to the controller and its notice.
        Assert.True(BackgroundFile.WaitForWritesOf(Path.Combine(dataFolder ?? folder.Path, SavedDataController.FileName)));
        game.AdvanceFrames();
        save = game.Save!;
        notice = watcher.strip!.SceneObject.ActiveInHierarchy ? watcher.label!.text : "";
        return log;
    }

    List<LogEntry> PlayOneWin(out SavedDataController save) => PlayOneWin(out save, out _);

    public static TheoryData<string, string> Unreachable => new()
    {
        { "folder", "save.json is a folder" },
        { "pipe", "save.json is not a regular file (a pipe, a device or a socket)" },
        { "device", "save.json is not a regular file (a pipe, a device or a socket)" },
        { "dangling", "save.json is a link to {0}/elsewhere.json, which does not exist" },
        { "loop", "save.json is a link loop (links that lead back to each other)" },
        { "locked", "save.json cannot be read (" },
    };

    [Theory]
    [MemberData(nameof(Unreachable))]
    public void AFileThatCannotBeReadIsNeverWrittenOverAndTheGamePlaysOn(string what, string problem)
    {
        if (OperatingSystem.IsWindows())
            return;
        var path = folder.File(SavedDataController.FileName);
        switch (what)
        {
            case "folder": Directory.CreateDirectory(path); break;
            case "pipe": Assert.Equal(0, MakeFifo(path, 0x1B6)); break;
            case "device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "dangling": File.CreateSymbolicLink(path, Path.Combine(folder.Path, "elsewhere.json")); break;
            case "loop":
                File.CreateSymbolicLink(path, Path.Combine(folder.Path, "other.json"));
                File.CreateSymbolicLink(Path.Combine(folder.Path, "other.json"), path);
                break;
            // Another process holds it locked: it cannot be opened, as a file of another user's would not be.
            case "locked": File.WriteAllText(path, """{"inventory":{"keys":[{"type":11,"id":""}],"values":[7]},"vibrationEnabled":true,"audioEnabled":true,"joystickEnabled":false}"""); break;
        }
        var before = folder.Entries();
        using var lockHolder = what == "locked" ? new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None) : null;

        var log = PlayOneWin(out var save, out var notice);

        Assert.StartsWith(string.Format(problem, folder.Path), save.SaveProblem);
        Assert.Equal("progress cannot be saved: " + save.SaveProblem, notice);
        Assert.Equal(before, folder.Entries());
        var warning = Assert.Single(log, e => e.Level != LogLevel.Info);
        Assert.Equal(new LogEntry(LogLevel.Warning, "progress cannot be saved: " + save.SaveProblem), warning);
        Assert.Equal(1, save.SavedData.inventory.GetCount(SavedDataTUType.LEVEL_IDX));
    }

    [Fact]
    public void AReadOnlyDataFolderPlaysOnWithTheProgressInMemory()
    {
        // Nobody may create files there, not even the administrator.
        if (!OperatingSystem.IsLinux())
            return;
        dataFolder = "/sys";

        var log = PlayOneWin(out var save);

        Assert.Equal("save.json cannot be written (permission denied in /sys)", save.SaveProblem);
        Assert.Single(log, e => e.Level != LogLevel.Info);
        Assert.Equal(1, save.SavedData.inventory.GetCount(SavedDataTUType.LEVEL_IDX));
    }

    [Fact]
    public void EveryUnreadableFileIsKeptTheOldestDroppedBeyondTheBound()
    {
        // Seven damaged files in a row, each found at a start: the five newest are kept, the newest as ".corrupt".
        for (var i = 0; i < 7; i++)
        {
            File.WriteAllText(folder.File(SavedDataController.FileName), "damaged " + i);
            PlayOneWin(out var save, out var notice);
            Assert.Null(save.SaveProblem);
            Assert.Equal("", notice);
        }

        Assert.Equal(["save.json", "save.json.corrupt", "save.json.corrupt.1", "save.json.corrupt.2", "save.json.corrupt.3", "save.json.corrupt.4"], folder.Entries());
        Assert.Equal("damaged 6", File.ReadAllText(folder.File(SavedDataController.FileName + ".corrupt")));
        Assert.Equal("damaged 2", File.ReadAllText(folder.File(SavedDataController.FileName + ".corrupt") + ".4"));
    }
}
