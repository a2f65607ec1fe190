using Evac.Desktop;
using Xunit;

namespace Evac.Testing;

/// <summary>
/// A fact that needs an X display. It is skipped only when there is truly none: no DISPLAY, or one that refuses every
/// attempt of the host's own probe. When the run says a display is there (EVAC_EXPECT_DISPLAY=1, as CI sets it), it is
/// never skipped: a window that does not open is then a failure, with the host's reason.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("EVAC_EXPECT_DISPLAY") != "1" && !Display.Available())
            Skip = "no display (DISPLAY unset or not answering); run the tests under xvfb-run to include this one";
    }
}
