/*
 * Checks which vibration requests the throttle lets through when they come close together on the
 * game clock. The tests drive VibrationManager on a pretended Android phone, move its clock, and
 * judge a request by whether the recorded vibrator calls grew and by the captured log. A request
 * is compared with the last accepted one, in strength and in elapsed time. The switches for
 * vibration and for logging are tested against the same rule.
 */
using System.Globalization;
using Evac.Engine;
using Quillon.Toolkit.Vibration;
using static Quillon.Toolkit.Vibration.VibrationManager.VibrationType;

namespace Quillon.Toolkit.Tests.Vibration;

/// <summary>
/// The rows put the window's end between 0.09 s, still dropped, and 0.10 s, accepted. A dropped
/// request does not restart it: SMALL at 1.10 passes although another was dropped at 1.05. An
/// accepted one does: BIG at 1.15 is dropped because of the BIG at 1.06, not the MEDIUM at 1.00.
/// </summary>
public class VibrationThrottle
{
    /// <summary>
    /// Each request is "TYPE@seconds of game clock"; <paramref name="expected"/> has one mark per request: + accepted
    /// (reaches the vibrator), - dropped.
    /// </summary>
    [Theory]
    [InlineData("SMALL@0", "+")]
    [InlineData("BIG@0 BIG@0", "+-")]
    [InlineData("SMALL@1.00 SMALL@1.05", "+-")]
    [InlineData("SMALL@1.00 SMALL@1.10", "++")]
    [InlineData("SMALL@1.00 SMALL@1.05 SMALL@1.10", "+-+")]
    [InlineData("SMALL@1.00 BIG@1.01 MEDIUM@1.05", "++-")]
    [InlineData("SMALL@1.00 BIG@1.01 MEDIUM@1.12", "+++")]
    [InlineData("BIG@1.00 MEDIUM@1.02 SMALL@1.04 BIG@1.06", "+---")]
    [InlineData("MEDIUM@1.00 SMALL@1.05 BIG@1.06 BIG@1.15 SMALL@1.20", "+-+-+")]
    public void WithinTheWindowOnlyAStrictlyStrongerRequestGoesThrough(string requests, string expected)
    {
        using var phone = new Phone();
        using var _ = Log.Capture(out var log);

        var marks = "";
        foreach (var request in requests.Split(' '))
        {
            var (type, at) = Parse(request);
            // The clock moves only forward, so the times in a row must not decrease.
            phone.At(at);
            var before = phone.VibratorCalls().Length;
            VibrationManager.Vibrate(type);
            marks += phone.VibratorCalls().Length > before ? "+" : "-";
        }

        Assert.Equal(expected, marks);
        Assert.Equal(expected.Count(c => c == '+'), log.Count(l => l.Message.StartsWith("Vibrate ", StringComparison.Ordinal)));
        Assert.Equal(expected.Count(c => c == '-'), log.Count(l => l.Message.StartsWith("Vibration ignored", StringComparison.Ordinal)));
        Assert.All(log, l => Assert.Equal(LogLevel.Debug, l.Level));
    }

    [Fact]
    public void ADroppedRequestNamesBothTypesAndTheElapsedTime()
    {
        using var phone = new Phone();
        using var _ = Log.Capture(out var log);

        phone.At(1f);
        VibrationManager.Vibrate(BIG);
        phone.At(1.05f);
        VibrationManager.Vibrate(MEDIUM);

        Assert.Equal("Vibrate BIG", log[0].Message);
        const string prefix = "Vibration ignored (lower or equal type MEDIUM / BIG and delay not done ";
        Assert.StartsWith(prefix, log[1].Message);
        Assert.EndsWith(") ", log[1].Message);
        // Cuts the closing bracket and space off the end. The comparison is to four decimals
        // because the difference of two floats is not exactly 0.05.
        var elapsed = float.Parse(log[1].Message[prefix.Length..^2], CultureInfo.InvariantCulture);
        Assert.Equal(0.05f, elapsed, 4);
    }

    [Fact]
    public void TheWindowIsOnTheGameClockSoItWaitsWhileTimeIsStopped()
    {
        using var phone = new Phone();
        phone.At(1f);
        VibrationManager.Vibrate(MEDIUM);

        // Paused: five real seconds pass, no game time.
        phone.Clock.TimeScale = 0f;
        // Frames are begun by hand because At would loop forever here: it waits for game time,
        // which stands still at scale 0.
        for (var i = 0; i < 20; i++)
            phone.Clock.BeginFrame(0.25f);
        VibrationManager.Vibrate(SMALL);
        VibrationManager.Vibrate(MEDIUM);
        Assert.Single(phone.VibratorCalls());

        // Zero time has elapsed since the MEDIUM, but a stronger type needs no wait.
        VibrationManager.Vibrate(BIG);
        Assert.Equal(2, phone.VibratorCalls().Length);
    }

    [Fact]
    public void TheSwitchOffKeepsEverythingFromTheVibratorAndOnlySaysSo()
    {
        using var phone = new Phone();
        using var _ = Log.Capture(out var log);
        VibrationManager.Enabled = false;

        VibrationManager.Vibrate(BIG);
        phone.At(1f);
        VibrationManager.Vibrate(SMALL);

        Assert.Empty(phone.Android.Calls);
        Assert.Equal(["Vibration disabled", "Vibration disabled"], log.Select(l => l.Message));

        // Requests made while switched off leave the throttle alone: the first one after is accepted.
        VibrationManager.Enabled = true;
        // The clock still stands at the moment of the last refused SMALL. Had that one been
        // remembered, this equal request would be dropped.
        VibrationManager.Vibrate(SMALL);
        Assert.Single(phone.VibratorCalls());
    }

    /// <summary>
    /// Goes through the three outcomes that normally log a line: accepted, dropped as equal at the
    /// same instant, and disabled. The single vibrator call shows that silence does not change the
    /// decisions.
    /// </summary>
    [Fact]
    public void WithLoggingOffNothingIsWritten()
    {
        using var phone = new Phone();
        using var _ = Log.Capture(out var log);
        VibrationManager.LogEnabled = false;

        VibrationManager.Vibrate(SMALL);
        VibrationManager.Vibrate(SMALL);
        VibrationManager.Enabled = false;
        VibrationManager.Vibrate(SMALL);

        Assert.Single(phone.VibratorCalls());
        Assert.Empty(log);
    }

    static (VibrationManager.VibrationType Type, float At) Parse(string request)
    {
        var parts = request.Split('@');
        return (Enum.Parse<VibrationManager.VibrationType>(parts[0]), float.Parse(parts[1], CultureInfo.InvariantCulture));
    }
}
