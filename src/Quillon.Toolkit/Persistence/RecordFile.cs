using Evac.Engine;

namespace Quillon.Toolkit;

/// <summary>
/// One record file in the persistent data folder, written again and again (see <see cref="PersitantDataUtils.SaveData"/>
/// for what a write does and returns). Its text buffer and its file (the temporary file's name, the paths) are kept
/// between writes, and made again when the data folder changes, so that saving the same record on every gain allocates
/// nothing but the runtime's file handle. Main thread only.
/// </summary>
public sealed class RecordFile(string subPath)
{
    readonly JsonRecordWriter text = new();
    string? folder;
    AtomicFile? file;

    /// <summary>The file's path relative to the persistent data folder.</summary>
    public string SubPath => subPath;

    /// <summary>Writes <paramref name="record"/> as compact JSON, replacing the file in one step; null when written, else why not.</summary>
    /// <exception cref="Exception">Turning the record into JSON failed (its before-write hook threw, it is not a record).</exception>
    public string? Save(object record)
    {
        var bytes = text.Write(record);
        try
        {
            var current = PersistentData.Path;
            if (file == null || !ReferenceEquals(current, folder) && current != folder)
            {
                file = new AtomicFile(current + "/" + subPath);
                folder = current;
            }
            file.Write(bytes);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return PersitantDataUtils.Describe(e);
        }
    }
}
