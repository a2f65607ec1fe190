namespace Evac.Engine;

/// <summary>
/// One file replaced whole, as often as needed, by the engine's file-writing thread, so that the thread that asks never
/// waits for the disk. <see cref="Write"/> copies the bytes and returns at once; the writing thread replaces the file
/// with them through an <see cref="AtomicFile"/> (temporary file, flushed to the disk, renamed over). When content comes
/// faster than the disk takes it, only the newest is written: every content handed over is either written or superseded
/// by a newer one, never lost, and the file never holds older content after newer.
/// <para>
/// One per file, shared (<see cref="For"/>), so that writes of one file keep their order whoever makes them. The copies
/// go to buffers kept between writes (one filled by the caller, one written by the thread), so a write in steady state
/// allocates nothing on the calling thread. What became of the writes comes back through <see cref="TakeResults"/>;
/// <see cref="WaitForWrites(TimeSpan)"/> and <see cref="WaitForWritesOf"/> wait until the file holds what was handed over
/// (a read of the file, the end of the process), and <see cref="FinishAll"/> waits for every file. The host and the
/// scene's teardown finish the pending writes, as does the end of the process.
/// </para>
/// </summary>
public sealed class BackgroundFile
{
    /// <summary>How long the end of a run, and a read of a file being written, wait for the pending writes.</summary>
    public static readonly TimeSpan FinishTimeout = TimeSpan.FromSeconds(5);

    static readonly Dictionary<string, BackgroundFile> files = new(StringComparer.Ordinal);

    readonly AtomicFile atomic;
    readonly string full;
    byte[] pending = [];
    int pendingLength;
    byte[] writing = [];
    int writingLength;

    // Contents are numbered from 1 in the order they are handed over; all of these change under the writer's lock.
    long handedOver;
    long taken;
    long finished;
    string? lastProblem;
    long lastFailureAt;
    string? lastFailure;

    /// <summary>In the writer's queue: content waits to be taken, or is being written.</summary>
    internal bool Queued;

    BackgroundFile(string full)
    {
        this.full = full;
        atomic = new AtomicFile(full);
    }

    /// <summary>The shared writer of the file at <paramref name="path"/> (made full against the current folder), made at its first use.</summary>
    public static BackgroundFile For(string path)
    {
        var full = System.IO.Path.GetFullPath(path);
        lock (BackgroundWriter.Gate)
        {
            if (!files.TryGetValue(full, out var file))
                files.Add(full, file = new BackgroundFile(full));
            return file;
        }
    }

    /// <summary>The file's full path.</summary>
    public string Path => full;

    /// <summary>The number of the newest content whose write has finished (written or failed); 0 before any.</summary>
    public long Finished
    {
        get
        {
            lock (BackgroundWriter.Gate)
                return finished;
        }
    }

    /// <summary>Test seam: runs on the writing thread after the temporary file is on disk, before it replaces the file.</summary>
    internal Action<string>? BeforeReplace
    {
        set => atomic.BeforeReplace = value;
    }

    /// <summary>
    /// Hands a copy of <paramref name="bytes"/> over to be written in place of the file's content, superseding any content
    /// not yet taken for writing. Returns at once, with the content's number (see <see cref="WaitForWrites(long, TimeSpan)"/>).
    /// </summary>
    public long Write(ReadOnlySpan<byte> bytes)
    {
        lock (BackgroundWriter.Gate)
        {
            if (pending.Length < bytes.Length)
                pending = new byte[Math.Max(bytes.Length, 2 * pending.Length)];
            bytes.CopyTo(pending);
            pendingLength = bytes.Length;
            handedOver++;
            BackgroundWriter.Enqueue(this);
            return handedOver;
        }
    }

    /// <summary>
    /// What became of the writes that finished since the one numbered <paramref name="seen"/>, which then moves on to the
    /// newest finished. False when none finished. <paramref name="failure"/>: the newest failure among them (why, in words:
    /// "save.json is a folder"), or null; <paramref name="problem"/>: the newest write's own, null when it was written.
    /// </summary>
    public bool TakeResults(ref long seen, out string? failure, out string? problem)
    {
        lock (BackgroundWriter.Gate)
        {
            failure = lastFailureAt > seen ? lastFailure : null;
            problem = lastProblem;
            if (finished == seen)
                return false;
            seen = finished;
            return true;
        }
    }

    /// <summary>Waits until every content handed over so far is written (or failed); false when that took longer than <paramref name="timeout"/>.</summary>
    public bool WaitForWrites(TimeSpan timeout)
    {
        long upTo;
        lock (BackgroundWriter.Gate)
            upTo = handedOver;
        return WaitForWrites(upTo, timeout);
    }

    /// <summary>Waits until content number <paramref name="upTo"/> (or a newer one) is written (or failed); false on timeout.</summary>
    public bool WaitForWrites(long upTo, TimeSpan timeout) => BackgroundWriter.WaitUntil(() => FinishedUpTo(upTo), timeout);

    /// <summary>
    /// A read barrier: waits (up to <see cref="FinishTimeout"/>) for the writes handed over for the file at
    /// <paramref name="path"/>, if it has a writer, so that what is read next is the newest content. False when the wait
    /// timed out: that is logged as a warning, and the caller reads what is there.
    /// </summary>
    public static bool WaitForWritesOf(string path)
    {
        BackgroundFile? file;
        lock (BackgroundWriter.Gate)
            files.TryGetValue(System.IO.Path.GetFullPath(path), out file);
        if (file == null || file.WaitForWrites(FinishTimeout))
            return true;
        Log.Warning(NotFinished(file.full, FinishTimeout));
        return false;
    }

    /// <summary>
    /// Waits until every content handed over before the call is written (or failed), up to <paramref name="timeout"/>
    /// (<see cref="FinishTimeout"/> when null): of every file, or of the files in <paramref name="folder"/> and below.
    /// Each file whose writes did not finish in time is logged as a warning. False when one did not.
    /// </summary>
    public static bool FinishAll(TimeSpan? timeout = null, string? folder = null)
    {
        var bound = timeout ?? FinishTimeout;
        var unfinished = BackgroundWriter.FinishAll(bound, folder == null ? null : System.IO.Path.GetFullPath(folder));
        foreach (var file in unfinished)
            Log.Warning(NotFinished(file.full, bound));
        return unfinished.Count == 0;
    }

    /// <summary>"saving " + path + " did not finish within " + seconds + " s".</summary>
    public static string NotFinished(string path, TimeSpan timeout) =>
        "saving " + path + " did not finish within " + timeout.TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s";

    /// <summary>Whether the file is in <paramref name="folder"/> (a full path) or below it.</summary>
    internal bool IsIn(string folder) =>
        full.StartsWith(folder, StringComparison.Ordinal)
        && full.Length > folder.Length
        && (System.IO.Path.EndsInDirectorySeparator(folder) || full[folder.Length] == System.IO.Path.DirectorySeparatorChar || full[folder.Length] == System.IO.Path.AltDirectorySeparatorChar);

    /// <summary>Under the writer's lock: the number of the newest content handed over.</summary>
    internal long HandedOver => handedOver;

    /// <summary>Under the writer's lock: whether content number <paramref name="upTo"/> (or a newer one) is written or failed.</summary>
    internal bool FinishedUpTo(long upTo) => finished >= upTo;

    /// <summary>The writing thread, under the writer's lock: takes the newest content for writing (the two buffers swap); false when there is none.</summary>
    internal bool Take()
    {
        if (taken == handedOver)
            return false;
        (pending, writing) = (writing, pending);
        writingLength = pendingLength;
        taken = handedOver;
        return true;
    }

    /// <summary>The writing thread, outside the lock: writes the taken content. Never throws: returns why it failed, or null.</summary>
    internal string? WriteTaken()
    {
        try
        {
            atomic.Write(writing.AsSpan(0, writingLength));
            return null;
        }
        catch (FileAccessException e)
        {
            return e.Message;
        }
        catch (Exception e)
        {
            // Not a failure of the disk, a fault: still nothing may escape the writing thread.
            return System.IO.Path.GetFileName(full) + " cannot be written (" + e.GetType().Name + ": " + e.Message + ")";
        }
    }

    /// <summary>The writing thread, under the writer's lock: the taken content's write ended with <paramref name="problem"/> (null: written).</summary>
    internal void Done(string? problem)
    {
        finished = taken;
        lastProblem = problem;
        if (problem != null)
        {
            lastFailureAt = taken;
            lastFailure = problem;
        }
    }

    /// <summary>Whether content waits to be taken; under the writer's lock.</summary>
    internal bool HasPending => taken < handedOver;
}
