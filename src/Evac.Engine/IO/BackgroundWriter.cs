namespace Evac.Engine;

/// <summary>
/// The engine's file-writing thread: one long-lived background thread that writes the files of <see cref="BackgroundFile"/>
/// in the order their content arrived, one at a time. It is started at the first write, and it holds the lock only to
/// swap buffers and record results, never while it touches the disk. Nothing it does can throw out of it, and it never
/// logs (the log's capture is not meant for another thread): results go back through the files. The end of the process
/// waits a bounded time for the writes still pending.
/// </summary>
static class BackgroundWriter
{
    /// <summary>Guards the queue and every file's buffers, numbers and results.</summary>
    internal static readonly object Gate = new();

    static readonly List<BackgroundFile> queue = new(8);
    static BackgroundFile? current;
    static Thread? thread;

    /// <summary>Under <see cref="Gate"/>: <paramref name="file"/> has new content; wakes the thread.</summary>
    internal static void Enqueue(BackgroundFile file)
    {
        if (!file.Queued)
        {
            file.Queued = true;
            queue.Add(file);
        }
        if (thread == null)
            Start();
        Monitor.PulseAll(Gate);
    }

    static void Start()
    {
        thread = new Thread(Run) { IsBackground = true, Name = "file writer" };
        // Without the starter's execution context: nothing of a test's log capture or the like flows into the thread.
        thread.UnsafeStart();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => BackgroundFile.FinishAll();
    }

    static void Run()
    {
        while (true)
        {
            BackgroundFile file;
            lock (Gate)
            {
                while (queue.Count == 0)
                    Monitor.Wait(Gate);
                file = queue[0];
                queue.RemoveAt(0);
                if (!file.Take())
                {
                    file.Queued = false;
                    continue;
                }
                current = file;
            }
            var problem = file.WriteTaken();
            lock (Gate)
            {
                current = null;
                file.Done(problem);
                // Content that came during the write goes after the files that were waiting.
                if (file.HasPending)
                    queue.Add(file);
                else
                    file.Queued = false;
                Monitor.PulseAll(Gate);
            }
        }
    }

    /// <summary>Waits until <paramref name="done"/> (read under <see cref="Gate"/>) holds; false when <paramref name="timeout"/> passed first.</summary>
    internal static bool WaitUntil(Func<bool> done, TimeSpan timeout) => WaitUntil(done, Deadline(timeout));

    static bool WaitUntil(Func<bool> done, long deadline)
    {
        lock (Gate)
        {
            while (!done())
            {
                var left = deadline - Now;
                if (left <= 0 || !Monitor.Wait(Gate, TimeSpan.FromMilliseconds(left)) && !done())
                    return false;
            }
            return true;
        }
    }

    /// <summary>
    /// Waits until every content handed over before the call (to a file in <paramref name="folder"/>, a full path, unless
    /// null) is written; returns the files still unfinished after <paramref name="timeout"/>.
    /// </summary>
    internal static List<BackgroundFile> FinishAll(TimeSpan timeout, string? folder)
    {
        var deadline = Deadline(timeout);
        var waiting = new List<(BackgroundFile File, long UpTo)>();
        lock (Gate)
        {
            if (current != null && (folder == null || current.IsIn(folder)))
                waiting.Add((current, current.HandedOver));
            foreach (var file in queue)
                if (file != current && (folder == null || file.IsIn(folder)))
                    waiting.Add((file, file.HandedOver));
        }
        var unfinished = new List<BackgroundFile>();
        foreach (var (file, upTo) in waiting)
        {
            // One deadline for all: a slow file leaves the others only what is left of it.
            if (!WaitUntil(() => file.FinishedUpTo(upTo), deadline))
                unfinished.Add(file);
        }
        return unfinished;
    }

    static long Deadline(TimeSpan timeout) => Now + (long)Math.Ceiling(timeout.TotalMilliseconds);

#pragma warning disable RS0030 // a bound on waiting for the disk, which works in real time whatever the scene's clock says
    static long Now => Environment.TickCount64;
#pragma warning restore RS0030
}
