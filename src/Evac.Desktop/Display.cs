using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Evac.Desktop;

/// <summary>
/// Whether a window can be opened, asked of the X server before the window library touches it. Raylib's window setup
/// does not survive a refused connection (it goes on into GL setup without a context and the process dies), so the
/// host opens its own connection first, retries a refusal a few times with a short backoff, and keeps that connection
/// open while the window library makes its own: an X server resets each time its last client leaves and turns new
/// clients away meanwhile, and a probe that closed too early would be such a last client.
/// </summary>
public static partial class Display
{
    /// <summary>Pauses between attempts to connect, in milliseconds: five attempts within about 1.5 s.</summary>
    static readonly int[] Backoff = [50, 100, 250, 400, 700];

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>The DISPLAY the window would open on, or null when it is unset (Linux), or "" off Linux.</summary>
    public static string? Name => OperatingSystem.IsLinux() ? NonEmpty(Environment.GetEnvironmentVariable("DISPLAY")) : "";

    /// <summary>True when a window can be opened now (always off Linux). The probe's own connection is closed again.</summary>
    public static bool Available()
    {
        using var connection = Connect(out _);
        return connection != null;
    }

    /// <summary>
    /// Connects to the X server named by DISPLAY, retrying a refusal. Returns the open connection, to be disposed once the
    /// window is open, or null with <paramref name="reason"/> saying why not, in words for a one-line message. Off Linux
    /// it returns a connection that holds nothing.
    /// </summary>
    public static Connection? Connect(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux())
            return new Connection(IntPtr.Zero);
        if (Name is null)
        {
            reason = "DISPLAY is not set";
            return null;
        }
        for (var attempt = 0; ; attempt++)
        {
            IntPtr handle;
            try
            {
                handle = XOpenDisplay(IntPtr.Zero);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                reason = "the X client library (libX11.so.6) is not installed";
                return null;
            }
            if (handle != IntPtr.Zero)
                return new Connection(handle);
            if (attempt == Backoff.Length)
            {
                reason = WhyRefused(Name);
                return null;
            }
            Thread.Sleep(Backoff[attempt]);
        }
    }

    /// <summary>
    /// Tells a display that nothing listens on from one that took the connection and then refused the client, by
    /// reaching its socket directly: ":N" is the local socket /tmp/.X11-unix/XN, "host:N" is TCP port 6000 + N.
    /// </summary>
    static string WhyRefused(string display)
    {
        var colon = display.LastIndexOf(':');
        var dot = display.IndexOf('.', colon + 1);
        var numberText = colon < 0 ? "" : dot < 0 ? display[(colon + 1)..] : display[(colon + 1)..dot];
        if (!int.TryParse(numberText, out var number) || number < 0 || number > 59535)
            return "DISPLAY is not of the form [host]:number";
        var host = colon <= 0 ? "" : display[..colon];
        try
        {
            if (host is "" or "unix")
            {
                using var local = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                local.Connect(new UnixDomainSocketEndPoint("/tmp/.X11-unix/X" + number));
            }
            else
            {
                using var tcp = new TcpClient();
                if (!tcp.ConnectAsync(host, 6000 + number).Wait(TimeSpan.FromSeconds(2)))
                    return "no X server answers";
            }
        }
        catch (Exception e) when (e is SocketException or AggregateException)
        {
            return "no X server answers";
        }
        return "the X server refused the connection";
    }

    static string? NonEmpty(string? s) => string.IsNullOrEmpty(s) ? null : s;

    /// <summary>An open connection to the X server, closed on dispose.</summary>
    public sealed class Connection : IDisposable
    {
        IntPtr handle;

        internal Connection(IntPtr handle) => this.handle = handle;

        public void Dispose()
        {
            if (handle == IntPtr.Zero)
                return;
            XCloseDisplay(handle);
            handle = IntPtr.Zero;
        }
    }
}
