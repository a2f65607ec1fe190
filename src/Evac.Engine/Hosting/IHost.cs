namespace Evac.Engine.Hosting;

/// <summary>
/// What runs a scene: feeds its input, ticks it once per frame and shows (or does not show) the result.
/// The game never sees the host; the executable picks one and calls <see cref="Run"/>.
/// </summary>
public interface IHost
{
    /// <summary>Runs frames of <paramref name="scene"/> until its frame limit or until <see cref="HostControl.QuitRequested"/>. Returns the process exit code.</summary>
    int Run(Scene scene);
}

/// <summary>Requests the hosts read between frames.</summary>
public static class HostControl
{
    /// <summary>Set by <see cref="RequestQuit"/>; the host stops after the frame in which it was set.</summary>
    public static bool QuitRequested { get; private set; }

    public static void RequestQuit() => QuitRequested = true;

    /// <summary>Clears the request; hosts call it when they start running a scene.</summary>
    public static void Reset() => QuitRequested = false;
}
