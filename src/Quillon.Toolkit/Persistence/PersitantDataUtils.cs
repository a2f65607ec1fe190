using Evac.Engine;

namespace Quillon.Toolkit;

/// <summary>
/// Records kept as JSON text files in the persistent data folder (<see cref="PersistentData.Path"/>). Main thread only;
/// every call reads or writes the disk synchronously, so none of it belongs on a per-frame path.
/// </summary>
public static class PersitantDataUtils
{
    /// <summary>Suffix of the copy kept of a file that could not be read back as a record.</summary>
    public const string CorruptSuffix = ".corrupt";

    /// <summary>The persistent data folder, "/", then <paramref name="subPath"/>.</summary>
    public static string GetFullPersitantPath(string subPath) => PersistentData.Path + "/" + subPath;

    /// <summary>
    /// Reads the record stored at <paramref name="subPath"/>. Logs "Loading " and the full path. Returns false with a null
    /// <paramref name="obj"/> when there is no file, and also when its text is not a readable record (malformed JSON, a
    /// failing after-read hook such as an inventory whose key and value counts differ): that error is logged as an exception.
    /// </summary>
    /// <exception cref="IOException">The file exists but cannot be read; nothing is logged or changed, the caller decides.</exception>
    /// <exception cref="UnauthorizedAccessException">As for <see cref="IOException"/>.</exception>
    public static bool LoadData<T>(string subPath, out T? obj) where T : class
    {
        var path = GetFullPersitantPath(subPath);
        Log.Info("Loading " + path);
        RemoveStaleTemporaryFiles(path);
        if (!Files.Exists(path))
        {
            obj = null;
            return false;
        }
        var text = Files.ReadAllText(path);
        try
        {
            obj = Json.FromJson<T>(text);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            obj = null;
        }
        return obj != null;
    }

    /// <summary>
    /// Writes <paramref name="obj"/> as compact JSON to <paramref name="subPath"/>. The file is replaced in one step (the
    /// text goes to a temporary file in the same folder, is flushed to the disk, then renamed over the file), so a crash or
    /// a full disk leaves either the previous file or the new one, whole. A failed write is logged as an exception and not
    /// raised; the record in memory is not touched.
    /// </summary>
    /// <exception cref="Exception">Turning the record into JSON failed (its before-write hook threw, it is not a record).</exception>
    public static void SaveData<T>(string subPath, T obj) where T : class
    {
        var text = Json.ToJson(obj);
        try
        {
            Files.WriteAllTextAtomic(GetFullPersitantPath(subPath), text);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>Deletes the file at <paramref name="subPath"/> when there is one.</summary>
    public static void RemoveData(string subPath)
    {
        var path = GetFullPersitantPath(subPath);
        if (Files.Exists(path))
            Files.Delete(path);
    }

    /// <summary>
    /// Copies the file at <paramref name="subPath"/> beside itself with the <see cref="CorruptSuffix"/> (replacing an older
    /// copy), so that a file about to be replaced by a fresh record can still be looked at or mended. Logs where the copy went
    /// as a warning. Returns false, with the error logged as an exception, when the copy could not be made; the file itself
    /// is never changed.
    /// </summary>
    public static bool KeepCorruptCopy(string subPath)
    {
        var path = GetFullPersitantPath(subPath);
        var copy = path + CorruptSuffix;
        try
        {
            File.Copy(path, copy, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Exception(e);
            return false;
        }
        Log.Warning("The unreadable save file was kept as " + copy);
        return true;
    }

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
