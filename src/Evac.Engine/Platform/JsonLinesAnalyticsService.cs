using System.Collections.Concurrent;
using System.Text.Json;

namespace Evac.Engine;

/// <summary>
/// Stand-in for the analytics SDK on the desktop: each call becomes one JSON line appended to a file (the game puts it
/// at <c>analytics.jsonl</c> in the data folder), for example
/// <c>{"type":"progression","status":"Complete","progression":"level_3","score":1250}</c>, so a player or tester can read
/// what would be reported. Lines are written in call order by a background writer, so the frame never waits for the
/// disk; <see cref="Flush"/> waits until every line so far is written. A file that cannot be written is reported once as
/// a warning and the calls go on being accepted.
/// </summary>
public sealed class JsonLinesAnalyticsService : IAnalyticsService, IDisposable
{
    readonly BlockingCollection<string> queue = new();
    readonly Thread writer;
    readonly object idle = new();
    int pending;
    bool failed;

    public JsonLinesAnalyticsService(string path)
    {
        FilePath = path;
        writer = new Thread(Write) { IsBackground = true, Name = "analytics.jsonl writer" };
        writer.Start();
    }

    /// <summary>The file the lines go to.</summary>
    public string FilePath { get; }

    public void ConfigureBuild(string version) =>
        Enqueue(Line("build", version: version));

    public void NewProgressionEvent(ProgressionStatus status, string progression) =>
        Enqueue(Line("progression", status.ToString(), progression));

    public void NewProgressionEvent(ProgressionStatus status, string progression, int score) =>
        Enqueue(Line("progression", status.ToString(), progression, score));

    /// <summary>
    /// One line's object, members in this order and left out when null. Written by hand rather than by serialising an
    /// anonymous object: the serialiser would build its metadata and emit accessors for each shape at the first call,
    /// about 120 methods compiled at start-up. Escaping is the serialiser's default, so the lines are the same.
    /// </summary>
    static string Line(string type, string? status = null, string? progression = null, int? score = null, string? version = null)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(128);
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("type", type);
            if (version != null)
                json.WriteString("version", version);
            if (status != null)
                json.WriteString("status", status);
            if (progression != null)
                json.WriteString("progression", progression);
            if (score is { } points)
                json.WriteNumber("score", points);
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Blocks until every line accepted so far is in the file (or failed to be written). Not for the frame.</summary>
    public void Flush()
    {
        lock (idle)
        {
            while (pending > 0)
                Monitor.Wait(idle);
        }
    }

    /// <summary>Writes what is queued, then stops the writer.</summary>
    public void Dispose()
    {
        queue.CompleteAdding();
        writer.Join();
        queue.Dispose();
    }

    void Enqueue(string line)
    {
        lock (idle)
            pending++;
        queue.Add(line);
    }

    void Write()
    {
        foreach (var line in queue.GetConsumingEnumerable())
        {
            try
            {
                var folder = Path.GetDirectoryName(FilePath);
                if (!string.IsNullOrEmpty(folder))
                    Directory.CreateDirectory(folder);
                // Appending to a pipe would block this thread, and the flush at quit with it.
                if (Files.KindOf(FilePath) is not (FileKind.Missing or FileKind.Regular))
                    throw new FileAccessException(FilePath, "is not a regular file");
                File.AppendAllText(FilePath, line + "\n");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!failed)
                {
                    failed = true;
                    Log.Warning("analytics: cannot write " + FilePath + ": " + e.Message);
                }
            }
            lock (idle)
            {
                pending--;
                Monitor.PulseAll(idle);
            }
        }
    }
}
