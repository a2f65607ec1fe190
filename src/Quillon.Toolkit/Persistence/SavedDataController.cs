using Evac.Engine;

namespace Quillon.Toolkit;

/// <summary>
/// Owns the player's saved record: loads it from the file <c>dataPath</c> in the persistent data folder on first use,
/// starts a fresh record when there is no usable file, and writes the whole record back when asked. Callers change the
/// record in place and call <see cref="SaveData"/>; nothing is saved automatically. Main thread only.
/// </summary>
/// <typeparam name="DataType">The record: a class the JSON serialiser can read and write, with a parameterless constructor.</typeparam>
public abstract class SavedDataController<DataType> : Behaviour where DataType : class, new()
{
    /// <summary>Raised by every <see cref="SaveData"/>, before the write. A listener's error is logged and the save goes on.</summary>
    public event Action? onStoredPlayerDataUpdated;

    /// <summary>The save file's path relative to the persistent data folder. Must not change between versions.</summary>
    [EditorSet] string dataPath = "";

    DataType? savedData;

    protected SavedDataController()
    {
    }

    /// <param name="dataPath">The save file's path relative to the persistent data folder, for example "save.json".</param>
    protected SavedDataController(string dataPath)
    {
        this.dataPath = dataPath;
    }

    /// <summary>The save file's path relative to the persistent data folder.</summary>
    public string DataPath => dataPath;

    /// <summary>
    /// The in-memory record. The first read loads it (see <see cref="LoadData"/>); every later read returns the same object.
    /// Setting it replaces the record in memory only; the file changes at the next <see cref="SaveData"/>.
    /// </summary>
    /// <exception cref="IOException">The save file exists but cannot be read. The record stays unloaded (the next read tries
    /// again) and the file is left untouched.</exception>
    public DataType SavedData
    {
        get => savedData ??= LoadData();
        set => savedData = value;
    }

    /// <summary>Raises <see cref="onStoredPlayerDataUpdated"/>, then writes <see cref="SavedData"/> (loading it first if needed).</summary>
    public void SaveData()
    {
        try
        {
            onStoredPlayerDataUpdated?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
        PersitantDataUtils.SaveData(dataPath, SavedData);
    }

    /// <summary>Replaces the record with a fresh one and saves it.</summary>
    public void ResetData()
    {
        savedData = GetInitialData();
        SaveData();
    }

    /// <summary>Lets the derived controller fill a freshly constructed record before it is first used and saved.</summary>
    protected abstract void FillInitialData(DataType initialData);

    /// <summary>
    /// First load: the stored record, or, when there is no file or it cannot be read back as a record, a fresh record that is
    /// saved at once. An unreadable file is first copied beside itself as <c>dataPath</c> + ".corrupt", so that what it held
    /// is not lost with it; when even that copy cannot be made, the fresh record is kept in memory only for now.
    /// </summary>
    DataType LoadData()
    {
        if (PersitantDataUtils.LoadData(dataPath, out DataType? record))
            return record!;
        record = GetInitialData();
        savedData = record;
        // Without its copy the unreadable file is not overwritten now; the next save of real progress replaces it.
        var unreadable = Files.Exists(PersitantDataUtils.GetFullPersitantPath(dataPath));
        if (!unreadable || PersitantDataUtils.KeepCorruptCopy(dataPath))
            SaveData();
        return record;
    }

    DataType GetInitialData()
    {
        var initialData = new DataType();
        FillInitialData(initialData);
        return initialData;
    }
}
