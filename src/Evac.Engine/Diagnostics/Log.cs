namespace Evac.Engine;

public enum LogLevel
{
    /// <summary>Per-event detail (each vibration, each ad call): printed only with <see cref="Log.Verbose"/>.</summary>
    Debug,
    Info,
    Warning,
    Error,
    Exception,
}

/// <summary>One line of the engine log. <see cref="Context"/> is the object a warning or error is about, if any.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, object? Context = null)
{
    public override string ToString() => Level switch
    {
        LogLevel.Debug => "debug: " + Message,
        LogLevel.Info => Message,
        LogLevel.Warning => "warning: " + Message,
        LogLevel.Error => "error: " + Message,
        _ => "exception: " + Message,
    };
}

/// <summary>
/// The engine log. Lines go to the console with a level prefix, unless a capture is open on the current
/// execution flow (tests), in which case they go to the capture's list instead. Debug lines reach a capture always and
/// the console only with <see cref="Verbose"/>.
/// </summary>
public static class Log
{
    static readonly AsyncLocal<List<LogEntry>?> capture = new();

    /// <summary>When false, lines that no capture takes are dropped instead of printed (benchmarks, quiet runs).</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>When true, debug lines are printed too (the host's <c>--verbose</c>); off by default.</summary>
    public static bool Verbose { get; set; }

    /// <summary>A line about one event among many (a vibration, an ad request): kept out of the console unless <see cref="Verbose"/>.</summary>
    public static void Debug(string message) => Write(new LogEntry(LogLevel.Debug, message));

    /// <summary>Whether a line written now goes anywhere (a capture or the console): callers that build a costly line may skip it otherwise.</summary>
    public static bool Listening => capture.Value != null || ConsoleEnabled;

    /// <summary>Whether a debug line written now goes anywhere: a capture, or the console with <see cref="Verbose"/>.</summary>
    public static bool DebugListening => capture.Value != null || ConsoleEnabled && Verbose;

    public static void Info(string message) => Write(new LogEntry(LogLevel.Info, message));

    public static void Warning(string message, object? context = null) => Write(new LogEntry(LogLevel.Warning, message, context));

    public static void Error(string message, object? context = null) => Write(new LogEntry(LogLevel.Error, message, context));

    public static void Exception(Exception exception, object? context = null) =>
        Write(new LogEntry(LogLevel.Exception, exception.GetType().Name + ": " + exception.Message + Environment.NewLine + exception.StackTrace, context));

    /// <summary>
    /// Sends every line written on this execution flow to <paramref name="entries"/> until the returned handle is disposed.
    /// Captures nest; the innermost one wins.
    /// </summary>
    public static IDisposable Capture(out List<LogEntry> entries)
    {
        var previous = capture.Value;
        entries = new List<LogEntry>();
        capture.Value = entries;
        return new Restore(previous);
    }

    static void Write(in LogEntry entry)
    {
        var sink = capture.Value;
        if (sink != null)
        {
            sink.Add(entry);
            return;
        }
        if (!ConsoleEnabled || entry.Level == LogLevel.Debug && !Verbose)
            return;
        var context = entry.Context is null ? "" : " (" + entry.Context + ")";
#pragma warning disable RS0030 // the log's sink: the one place engine, toolkit and game lines reach the console
        if (entry.Level <= LogLevel.Info)
            Console.Out.WriteLine(entry + context);
        else
            Console.Error.WriteLine(entry + context);
#pragma warning restore RS0030
    }

    sealed class Restore(List<LogEntry>? previous) : IDisposable
    {
        public void Dispose() => capture.Value = previous;
    }
}
