/*
 * Starts the app in its own process with a chosen DISPLAY value and checks the exit code and the
 * exact error text. One test plays an X server that hangs up, by listening on a local port; the
 * other covers a missing variable and a display where nobody listens.
 */
using System.Net;
using System.Net.Sockets;

namespace Evac.Desktop.Tests.Window;

/// <summary>Starts that cannot get a window end at once with one line saying why, never with a crash.</summary>
public sealed class WindowStartRefusals
{
    [Fact]
    public void ADisplayThatAcceptsAndClosesEveryConnectionEndsTheStartWithTheReason()
    {
        // An X display "127.0.0.1:N" is TCP port 6000 + N: listen there and hang up on every client.
        var (listener, display) = ListenOnAFreeDisplayPort();
        using var stop = new CancellationTokenSource();
        // Keeps accepting until cancelled, as a client may connect more than once; disposing the
        // socket closes the connection before any reply.
        var refusing = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
                (await listener.AcceptSocketAsync(stop.Token)).Dispose();
        });
        var data = Path.Combine(Path.GetTempPath(), "evac-refused-" + Guid.NewGuid().ToString("N"));
        try
        {
            var run = AppProcess.RunWith(new Dictionary<string, string?> { ["DISPLAY"] = display }, "--frames", "5", "--data-dir", data);
            // The text must match exactly, so a stack trace or a second line also fails the test.
            Assert.Equal(1, run.ExitCode);
            Assert.Equal($"could not open a window on display {display}: the X server refused the connection", run.Errors.Trim());
        }
        finally
        {
            stop.Cancel();
            listener.Stop();
            if (Directory.Exists(data))
                Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Display 59 means port 6059, just below the range used for fake displays, so the two tests
    /// cannot meet on a port.
    /// </summary>
    [Theory]
    [InlineData(null, "could not open a window: DISPLAY is not set; use --headless, or run under xvfb-run -a")]
    [InlineData("127.0.0.1:59", "could not open a window on display 127.0.0.1:59: no X server answers")]
    public void WithoutAnXServerTheStartSaysSoInOneLine(string? display, string expected)
    {
        var run = AppProcess.RunWith(new Dictionary<string, string?> { ["DISPLAY"] = display }, "--demo", "--frames", "5");
        Assert.Equal((1, expected), (run.ExitCode, run.Errors.Trim()));
    }

    /// <summary>
    /// Tries displays 60 to 199 in turn; a port already in use throws on Start and the next is
    /// tried. The caller must stop the returned listener.
    /// </summary>
    static (TcpListener Listener, string Display) ListenOnAFreeDisplayPort()
    {
        for (var number = 60; number < 200; number++)
        {
            var listener = new TcpListener(IPAddress.Loopback, 6000 + number);
            try
            {
                listener.Start();
                return (listener, "127.0.0.1:" + number);
            }
            catch (SocketException)
            {
            }
        }
        throw new InvalidOperationException("no free port for a fake display between 6060 and 6199");
    }
}
