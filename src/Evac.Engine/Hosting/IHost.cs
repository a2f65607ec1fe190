namespace Evac.Engine.Hosting;

/// <summary>
/// What runs a scene: feeds its input, ticks it once per frame and shows (or does not show) the result.
/// The game never sees the host; the executable picks one and calls <see cref="Run"/>.
/// </summary>
public interface IHost
{
    /// <summary>Runs frames of <paramref name="scene"/> until its frame limit or until <see cref="Application.QuitRequested"/>. Returns the process exit code.</summary>
    int Run(Scene scene);
}
