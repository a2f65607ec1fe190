namespace Evac.Desktop.Tests.Window;

/// <summary>A fact that needs an X display; without one it is reported as skipped instead of crashing the run.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!Display.Available())
            Skip = "no display (DISPLAY unset or not answering); run the tests under xvfb-run to include this one";
    }
}

// Raylib keeps one window per process: the window tests never run side by side.
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection;
