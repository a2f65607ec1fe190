using System.Runtime.InteropServices;

namespace Evac.Desktop;

/// <summary>
/// Whether a window can be opened. Raylib's window setup crashes the process (no exception) when there is no X display,
/// so the host asks here first.
/// </summary>
public static partial class Display
{
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>True on Windows and macOS; on Linux, true when DISPLAY names an X server that accepts a connection.</summary>
    public static bool Available()
    {
        if (!OperatingSystem.IsLinux())
            return true;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return false;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
                return false;
            XCloseDisplay(display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
