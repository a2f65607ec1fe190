using System.Runtime.InteropServices;
using System.Text;
using Evac.Engine;
using Quillon.Toolkit;

namespace Evac.Fuzz;

/// <summary>
/// Save files: a good record with random progress, then damaged (its JSON, its bytes) or replaced by what a file system
/// can put there (a folder, a pipe, a link to a device, to nothing or to itself, a locked file, an empty or huge file).
/// The game loads it, wins a level and saves. Findings: an exception or error logged, a warning that is not one of the
/// save's named messages, a good save not loaded as it was (lost progress), a bad one loaded as if good, an unreadable file
/// not kept aside, a file that could not be read written over.
/// </summary>
public sealed class SaveKind : IFuzzKind
{
    public string Name => "save";

    static readonly string[] faults = ["folder", "pipe", "device", "dangling", "loop", "locked", "empty", "huge", "bom"];

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>The fixture of <paramref name="seed"/>: a file-system fault, or the text of the file (and what was done to it).</summary>
    static (string? Fault, string Text, List<string> Damage) Input(int seed)
    {
        var random = new Random(seed);
        var record = new SavedData();
        foreach (var type in new[] { SavedDataTUType.CURRENCY, SavedDataTUType.LEVEL_IDX, SavedDataTUType.BEST_SCORE_DEFAULT, SavedDataTUType.NO_AD }.OrderBy(_ => random.Next()))
            if (random.Next(4) > 0)
                record.inventory.SetCount(type, random.Next(10) == 0 ? SavedData.MaxCount - random.Next(3) : random.Next(100000));
        record.vibrationEnabled = random.Next(2) == 0;
        record.audioEnabled = random.Next(2) == 0;
        record.joystickEnabled = random.Next(2) == 0;
        var text = Json.ToJson(record);
        var damage = new List<string>();
        var pick = random.Next(100);
        if (pick < 10)
            return (faults[random.Next(faults.Length)], text, damage);
        if (pick < 18)
            return (null, text, damage);
        return (null, JsonMutations.Mutate(text, random, 1 + random.Next(3), damage), damage);
    }

    public string Describe(int seed, string work)
    {
        var (fault, text, damage) = Input(seed);
        return fault != null ? "save.json: " + fault + (fault is "bom" or "locked" ? " (" + text + ")" : "") : string.Join("; ", damage) + "\n" + text;
    }

    public CaseResult Run(int seed, string work)
    {
        var (fault, text, _) = Input(seed);
        var data = Path.Combine(work, "data");
        Directory.CreateDirectory(data);
        var path = Path.Combine(data, SavedDataController.FileName);
        byte[]? bytes = null;
        switch (fault)
        {
            case "folder": Directory.CreateDirectory(path); break;
            case "pipe": MakeFifo(path, 0x1B6); break;
            case "device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "dangling": File.CreateSymbolicLink(path, Path.Combine(data, "gone.json")); break;
            case "loop":
                File.CreateSymbolicLink(path, Path.Combine(data, "loop.json"));
                File.CreateSymbolicLink(Path.Combine(data, "loop.json"), path);
                break;
            case "empty": bytes = []; break;
            case "huge": bytes = Encoding.UTF8.GetBytes(text + new string(' ', 2 << 20)); break;
            case "bom": bytes = [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(text)]; break;
            default: bytes = Encoding.UTF8.GetBytes(text); break;
        }
        if (bytes != null)
            File.WriteAllBytes(path, bytes);
        var before = Snapshot(data);

        SavedDataController controller;
        SavedData loaded;
        string loadedText;
        using var _ = Log.Capture(out var log);
        using (var scene = new Scene { DataFolder = data })
        {
            using var locked = fault == "locked" ? new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None) : null;
            controller = new SceneObject("save").AddComponent<SavedDataController>();
            loaded = controller.SavedData;
            loadedText = Json.ToJson(loaded);
            // One level won and a few coins, as a game would save them.
            loaded.inventory.AddReward(SavedDataTUType.LEVEL_IDX, 1);
            loaded.inventory.AddReward(SavedDataTUType.CURRENCY, 7);
            controller.SaveData();
        }

        foreach (var entry in log)
        {
            if (entry.Level is LogLevel.Error or LogLevel.Exception)
                return CaseResult.Fault("logged " + entry);
            if (entry.Level == LogLevel.Warning && !(entry.Message.StartsWith(path + " is unreadable: ", StringComparison.Ordinal)
                    || entry.Message == "The unreadable save file was kept as " + path + PersitantDataUtils.CorruptSuffix
                    || entry.Message.StartsWith(SavedDataController.ProblemPrefix, StringComparison.Ordinal)))
                return CaseResult.Fault("unnamed warning: " + entry.Message);
        }
        var fresh = Json.ToJson(new SavedData());
        if (bytes == null || fault == "locked")
        {
            // Nothing could be read: the game plays on a fresh record, says so once, and leaves the file as it was.
            if (controller.SaveProblem == null)
                return CaseResult.Fault("no problem reported for a save file that is a " + fault);
            if (log.Count(e => e.Level == LogLevel.Warning) != 1)
                return CaseResult.Fault("the problem was logged " + log.Count(e => e.Level == LogLevel.Warning) + " times");
            if (loadedText != fresh)
                return CaseResult.Fault("a record was read from a " + fault + ": " + loadedText);
            if (Snapshot(data) != before)
                return CaseResult.Fault("the " + fault + " was changed: " + before + " -> " + Snapshot(data));
            return new CaseResult("unreachable");
        }
        var oracle = SaveOracle.Judge(bytes);
        if (controller.SaveProblem != null)
            return CaseResult.Fault("progress reported as not saved: " + controller.SaveProblem);
        var saved = File.ReadAllText(path);
        if (!saved.Contains("{\"type\":11,\"id\":\"\"}", StringComparison.Ordinal))
            return CaseResult.Fault("the won level is not in the file: " + saved);
        if (oracle.Reason == null)
        {
            // A good save: read as it was, kept, nothing set aside.
            foreach (var (type, id, count) in oracle.Counts)
                if (loaded.inventory.GetCount(new SavedDataTUType((SavedDataTUCategory)type, id!)) != count + (type == 11 && id == "" ? 1 : type == 0 && id == "" ? 7 : 0))
                    return CaseResult.Fault("lost good save: count " + type + ":" + id + " read as " + loaded.inventory.GetCount(new SavedDataTUType((SavedDataTUCategory)type, id!)) + ", the file held " + count);
            if ((loaded.vibrationEnabled, loaded.audioEnabled, loaded.joystickEnabled) != (oracle.Flags[0], oracle.Flags[1], oracle.Flags[2]))
                return CaseResult.Fault("lost good save: the settings read differ from the file's");
            if (File.Exists(path + PersitantDataUtils.CorruptSuffix))
                return CaseResult.Fault("lost good save: a good file was set aside as unreadable");
            return new CaseResult("good");
        }
        // A bad save: not read, set aside whole, a fresh record in its place.
        if (loadedText != fresh)
            return CaseResult.Fault("accepted a bad save (" + oracle.Reason + "): read as " + loadedText);
        var kept = path + PersitantDataUtils.CorruptSuffix;
        if (!File.Exists(kept) || !File.ReadAllBytes(kept).AsSpan().SequenceEqual(bytes))
            return CaseResult.Fault("the unreadable file (" + oracle.Reason + ") was not kept whole as " + kept);
        return new CaseResult("bad kept");
    }

    /// <summary>The folder's entries with their kind, link target and content, as one comparable text.</summary>
    static string Snapshot(string folder)
    {
        var text = new StringBuilder();
        foreach (var entry in Directory.GetFileSystemEntries(folder).Order(StringComparer.Ordinal))
        {
            var info = new FileInfo(entry);
            text.Append(Path.GetFileName(entry)).Append(' ').Append(Files.KindOf(entry));
            if (info.LinkTarget != null)
                text.Append(" -> ").Append(info.LinkTarget);
            else if (Files.KindOf(entry) == FileKind.Regular)
                text.Append(' ').Append(Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(entry)))[..12]);
            text.Append("; ");
        }
        return text.ToString();
    }
}
