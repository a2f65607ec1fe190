using Evac.Engine;

namespace Quillon.Toolkit;

/// <summary>
/// Records kept as JSON text files in the persistent data folder (<see cref="PersistentData.Path"/>). Main thread only;
/// every call here works on the disk synchronously, so none of it belongs on a per-frame path (a record saved again and
/// again keeps a <see cref="RecordFile"/>, written off the frame). Reading or removing a file first waits for the writes
/// of it still pending, so a read never sees older content than the last save. Only regular files are read, and only up
/// to <see cref="MaxFileBytes"/>.
/// </summary>
public static class PersitantDataUtils
{
    /// <summary>Suffix of the copy kept of a file that could not be read back as a record.</summary>
    public const string CorruptSuffix = ".corrupt";

    /// <summary>How many unreadable files are kept: the newest as <see cref="CorruptSuffix"/>, older ones as ".corrupt.1" and on; the oldest is dropped.</summary>
    public const int MaxCorruptCopies = 5;

    /// <summary>Largest record file read, bytes; a larger file is not a record this game wrote.</summary>
    public const long MaxFileBytes = 1 << 20;

    /// <summary>The persistent data folder, "/", then <paramref name="subPath"/>.</summary>
    /// <exception cref="IOException">The persistent data folder cannot be made.</exception>
    public static string GetFullPersitantPath(string subPath) => PersistentData.Path + "/" + subPath;

    /// <summary>
    /// Reads the record stored at <paramref name="subPath"/>. Logs "Loading " and the full path. Returns false with a null
    /// <paramref name="obj"/> when there is no file, and also when its content is not a readable record (malformed JSON, a
    /// required member missing or null, a failing after-read hook such as an inventory whose key and value counts differ,
    /// a file larger than <see cref="MaxFileBytes"/>): that reason is logged as a warning.
    /// </summary>
    /// <exception cref="FileAccessException">Something is there but cannot be read as a file: a folder, a pipe or a device,
    /// a link loop or a link to nothing, a file without read permission. Nothing is logged or changed; the caller decides.</exception>
    /// <exception cref="IOException">The persistent data folder cannot be made.</exception>
    public static bool LoadData<T>(string subPath, out T? obj) where T : class
    {
        var path = GetFullPersitantPath(subPath);
        Log.Info("Loading " + path);
        BackgroundFile.WaitForWritesOf(path);
        RemoveStaleTemporaryFiles(path);
        obj = null;
        if (Files.KindOf(path) == FileKind.Missing)
            return false;
        Files.CheckReadable(path);
        if (Files.SizeOf(path) > MaxFileBytes)
        {
            Log.Warning(path + " is unreadable: it is larger than " + MaxFileBytes + " bytes, more than a saved record holds");
            return false;
        }
        var text = Files.ReadAllText(path, MaxFileBytes);
        try
        {
            obj = Json.FromJson<T>(text);
        }
        catch (Exception e)
        {
            // Whatever the record's own after-read checks throw counts: the file does not hold a usable record.
            Log.Warning(path + " is unreadable: " + e.Message);
            obj = null;
        }
        return obj != null;
    }

    /// <summary>
    /// Writes <paramref name="obj"/> as compact JSON to <paramref name="subPath"/> and waits until it is on disk. The file is
    /// replaced in one step (the text goes to a temporary file in the same folder, is flushed to the disk, then renamed over
    /// the file), so a crash or a full disk leaves either the previous file or the new one, whole. Returns null when the
    /// file was written, otherwise why not ("save.json is a folder", "save.json cannot be written (permission denied in
    /// ...)"); nothing is logged, the caller reports it. The record in memory is not touched. A record saved again and
    /// again keeps a <see cref="RecordFile"/>, which does not wait.
    /// </summary>
    /// <exception cref="Exception">Turning the record into JSON failed (its before-write hook threw, it is not a record).</exception>
    public static string? SaveData<T>(string subPath, T obj) where T : class
    {
        var file = new RecordFile(subPath);
        if (file.Save(obj) is { } notHandedOver)
            return notHandedOver;
        if (!file.WaitForWrites(BackgroundFile.FinishTimeout))
            return BackgroundFile.NotFinished(Path.GetFileName(subPath), BackgroundFile.FinishTimeout);
        file.TakeResults(out _, out var problem);
        return problem;
    }

    /// <summary>Deletes the file at <paramref name="subPath"/> when there is one.</summary>
    public static void RemoveData(string subPath)
    {
        var path = GetFullPersitantPath(subPath);
        BackgroundFile.WaitForWritesOf(path);
        if (Files.Exists(path))
            Files.Delete(path);
    }

    /// <summary>
    /// Moves the unreadable file at <paramref name="subPath"/> aside as <paramref name="subPath"/> + <see cref="CorruptSuffix"/>,
    /// first moving the copies kept before one step older (".corrupt" to ".corrupt.1", and on) and dropping the oldest
    /// beyond <see cref="MaxCorruptCopies"/>, so that a file about to be replaced by a fresh record can still be looked at or
    /// mended. Logs where it went as a warning and returns null; returns why not when it could not be moved, and then the
    /// file is where it was.
    /// </summary>
    public static string? KeepCorruptCopy(string subPath)
    {
        var path = GetFullPersitantPath(subPath);
        string Copy(int age) => path + CorruptSuffix + (age == 0 ? "" : "." + age);
        try
        {
            File.Delete(Copy(MaxCorruptCopies - 1));
            for (var age = MaxCorruptCopies - 2; age >= 0; age--)
                if (Files.KindOf(Copy(age)) != FileKind.Missing)
                    File.Move(Copy(age), Copy(age + 1));
            File.Move(path, Copy(0));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "the unreadable " + Path.GetFileName(path) + " could not be kept aside (" + Describe(e) + ")";
        }
        Log.Warning("The unreadable save file was kept as " + Copy(0));
        return null;
    }

    /// <summary>A failure of the file system in words: the <see cref="FileAccessException"/>'s own, or the platform's message.</summary>
    public static string Describe(Exception e) => e switch
    {
        FileAccessException access => access.Message,
        UnauthorizedAccessException => "permission denied (" + e.Message + ")",
        _ => e.Message,
    };

    /// <summary>
    /// Deletes the temporary files that an interrupted atomic write of <paramref name="path"/> left behind (the process was
    /// killed between creating and renaming one). They are named "." + file name + "." + random + ".tmp" in the same folder.
    /// Failures are ignored: the files are harmless, only clutter.
    /// </summary>
    static void RemoveStaleTemporaryFiles(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder == null || !Directory.Exists(folder))
                return;
            foreach (var stale in Directory.EnumerateFiles(folder, "." + Path.GetFileName(path) + ".*.tmp"))
                File.Delete(stale);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
