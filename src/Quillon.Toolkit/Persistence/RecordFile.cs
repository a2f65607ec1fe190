using Evac.Engine;

namespace Quillon.Toolkit;

/// <summary>
/// One record file in the persistent data folder, written again and again off the calling thread (see
/// <see cref="PersitantDataUtils.SaveData"/> for what a write does). The record is turned into JSON at once, into a text
/// buffer kept between writes, and handed to the file's <see cref="BackgroundFile"/> (made again when the data folder
/// changes), so that saving the same record on every gain allocates nothing and never waits for the disk. What became
/// of the writes comes back through <see cref="TakeResults"/>. Main thread only.
/// </summary>
public sealed class RecordFile(string subPath)
{
    readonly JsonRecordWriter text = new();
    string? folder;
    BackgroundFile? file;
    long seen;
    long last;

    /// <summary>The file's path relative to the persistent data folder.</summary>
    public string SubPath => subPath;

    /// <summary>
    /// Turns <paramref name="record"/> into compact JSON and hands it over to replace the file in one step. Null when it
    /// was handed over (whether it reaches the disk comes back through <see cref="TakeResults"/>), else why not: the data
    /// folder cannot be made.
    /// </summary>
    /// <exception cref="Exception">Turning the record into JSON failed (its before-write hook threw, it is not a record).</exception>
    public string? Save(object record)
    {
        var bytes = text.Write(record);
        try
        {
            var current = PersistentData.Path;
            if (file == null || !ReferenceEquals(current, folder) && current != folder)
            {
                file = BackgroundFile.For(current + "/" + subPath);
                folder = current;
                seen = file.Finished;
            }
            last = file.Write(bytes);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return PersitantDataUtils.Describe(e);
        }
    }

    /// <summary>
    /// What became of this file's writes that finished since the last call; false when none did. <paramref name="failure"/>:
    /// the newest failure among them ("save.json is a folder"), or null; <paramref name="problem"/>: the newest write's
    /// own, null when it was written.
    /// </summary>
    public bool TakeResults(out string? failure, out string? problem)
    {
        if (file == null)
        {
            failure = problem = null;
            return false;
        }
        return file.TakeResults(ref seen, out failure, out problem);
    }

    /// <summary>Waits until everything saved so far is on disk (or failed); false when that took longer than <paramref name="timeout"/>.</summary>
    public bool WaitForWrites(TimeSpan timeout) => file == null || file.WaitForWrites(last, timeout);
}
