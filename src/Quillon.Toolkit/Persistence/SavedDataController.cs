using Evac.Engine;

namespace Quillon.Toolkit;

/// <summary>
/// Owns the player's saved record: loads it from the file <c>dataPath</c> in the persistent data folder on first use,
/// starts a fresh record when there is no usable file, and writes the whole record back when asked. Callers change the
/// record in place and call <see cref="SaveData"/>; nothing is saved automatically. A save never waits for the disk: the
/// record is turned into bytes at once and written by the engine's file-writing thread (see <see cref="RecordFile"/>);
/// when saves come faster than the disk, the newest is written. What became of the writes is taken back on the next
/// save, each frame, and by <see cref="WaitForWrites"/>; the run's end finishes the pending writes. Main thread only.
/// <para>
/// Nothing the disk does stops the game, and nothing saved is lost: an unreadable record is moved aside (see
/// <see cref="PersitantDataUtils.KeepCorruptCopy"/>) before a fresh one replaces it; a file that cannot be read at all
/// (a folder, a pipe, a link loop, no permission) is left untouched and never written over, the game playing on with a
/// fresh record in memory; a failed write keeps the record in memory for the next save. Each of these sets
/// <see cref="SaveProblem"/> and is logged once as the warning "progress cannot be saved: " and the reason.
/// </para>
/// </summary>
/// <typeparam name="DataType">The record: a class the JSON serialiser can read and write, with a parameterless constructor.</typeparam>
public abstract class SavedDataController<DataType> : Behaviour where DataType : class, new()
{
    /// <summary>Start of the warning logged, and of the notice shown, when progress cannot be saved.</summary>
    public const string ProblemPrefix = "progress cannot be saved: ";

    /// <summary>Raised by every <see cref="SaveData"/>, before the write. A listener's error is logged and the save goes on.</summary>
    public event Action? onStoredPlayerDataUpdated;

    /// <summary>The save file's path relative to the persistent data folder. Must not change between versions.</summary>
    [EditorSet] string dataPath = "";

    DataType? savedData;

    /// <summary>Set when the file exists but could not be read: it is never written over while the game runs.</summary>
    bool keepOffFile;

    RecordFile? file;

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
    /// Why progress cannot be saved now ("save.json is a folder"), or null while saving works. Set by the first load and
    /// by a failed write; a later write that succeeds clears it. A write's result arrives after the save that made it: at
    /// a later save, at the next frame, or at <see cref="WaitForWrites"/>. Read each frame by the on-screen notice.
    /// </summary>
    public string? SaveProblem { get; private set; }

    /// <summary>
    /// The in-memory record. The first read loads it (see <see cref="LoadData"/>); every later read returns the same object.
    /// Setting it replaces the record in memory only; the file changes at the next <see cref="SaveData"/>. Never throws for
    /// a file problem: see <see cref="SaveProblem"/>.
    /// </summary>
    public DataType SavedData
    {
        get => savedData ??= LoadData();
        set => savedData = value;
    }

    /// <summary>
    /// Raises <see cref="onStoredPlayerDataUpdated"/>, then hands <see cref="SavedData"/> (loading it first if needed) over
    /// to be written, unless the file could not be read at the first load.
    /// </summary>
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
        var record = SavedData;
        if (keepOffFile)
            return;
        if (file == null || file.SubPath != dataPath)
            file = new RecordFile(dataPath);
        if (file.Save(record) is { } problem)
            Report(problem);
        TakeResults();
    }

    /// <summary>
    /// Waits (a bounded time) until every save so far is on disk or failed, and takes the results: <see cref="SaveProblem"/>
    /// says how the last one went. False when the writes did not finish in time (logged as a warning).
    /// </summary>
    public bool WaitForWrites()
    {
        if (file == null)
            return true;
        var done = file.WaitForWrites(BackgroundFile.FinishTimeout);
        if (!done)
            Log.Warning(BackgroundFile.NotFinished(PersitantDataUtils.GetFullPersitantPath(dataPath), BackgroundFile.FinishTimeout), this);
        TakeResults();
        return done;
    }

    /// <summary>Each frame: the results of the writes that finished meanwhile.</summary>
    protected override void Update() => TakeResults();

    /// <summary>A failed write is reported (and logged, if first); the newest write succeeding clears the problem.</summary>
    void TakeResults()
    {
        if (file == null || !file.TakeResults(out var failure, out var problem))
            return;
        if (failure != null)
            Report(failure);
        if (problem != null)
            Report(problem);
        else if (SaveProblem != null)
        {
            SaveProblem = null;
            Log.Info("progress is saved again");
        }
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
    /// saved at once. An unreadable record is first moved aside, so that what it held is not lost with it; when that fails,
    /// or the file cannot be read at all, the fresh record lives in memory only and the file is left as it is.
    /// </summary>
    DataType LoadData()
    {
        try
        {
            if (PersitantDataUtils.LoadData(dataPath, out DataType? stored))
                return stored!;
            var record = GetInitialData();
            savedData = record;
            if (Files.KindOf(PersitantDataUtils.GetFullPersitantPath(dataPath)) != FileKind.Missing
                && PersitantDataUtils.KeepCorruptCopy(dataPath) is { } notKept)
            {
                KeepOffFile(notKept);
                return record;
            }
            SaveData();
            return record;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var record = GetInitialData();
            KeepOffFile(PersitantDataUtils.Describe(e));
            return record;
        }
    }

    void KeepOffFile(string problem)
    {
        keepOffFile = true;
        Report(problem);
    }

    /// <summary>Sets <see cref="SaveProblem"/>; only the first problem after a time without one is logged.</summary>
    void Report(string problem)
    {
        var first = SaveProblem == null;
        SaveProblem = problem;
        if (first)
            Log.Warning(ProblemPrefix + problem);
    }

    DataType GetInitialData()
    {
        var initialData = new DataType();
        FillInitialData(initialData);
        return initialData;
    }
}
