namespace Evac.Testing;

/// <summary>
/// Holds the display for one test project's window tests: the collection fixture of each project's "Window" collection.
/// Raylib allows one window per process, and the test projects run as processes side by side, but windows of two
/// processes on one X display take the focus from each other, and the game pauses when its window loses the focus. So
/// the window tests of all projects take turns, through an exclusive lock on a file named after the display.
/// </summary>
public sealed class DisplayLock : IDisposable
{
    /// <summary>Longest wait for another project's window tests to finish.</summary>
    static readonly TimeSpan Patience = TimeSpan.FromMinutes(5);

    readonly FileStream held;

    public DisplayLock()
    {
        var display = (Environment.GetEnvironmentVariable("DISPLAY") ?? "none").Replace(':', '_').Replace('/', '_');
        var path = Path.Combine(Path.GetTempPath(), "evac-window-tests-" + display + ".lock");
        var deadline = DateTime.UtcNow + Patience;
        while (true)
        {
            try
            {
                held = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                return;
            }
            catch (IOException) when (DateTime.UtcNow < deadline)
            {
                // Another test project holds the display: its window tests end within seconds.
                Thread.Sleep(100);
            }
        }
    }

    public void Dispose() => held.Dispose();
}
