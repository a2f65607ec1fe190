/*
 * Tests the recorders that stand in for the phone services, so that other tests can rely on what
 * they write down. Each recorder turns a call into one line of text in its Calls list and answers
 * queries from properties set beforehand. The last test checks where the recorders live: each
 * scene holds its own set, and the static Service properties read the current scene's.
 */
namespace Evac.Engine.Tests.Platform;

public class PhoneServiceStandIns
{
    [Fact]
    public void TheVibratorRecorderWritesEachCallAsTheJavaCallReadsAndAnswersFromItsSettings()
    {
        // The values are unlikely defaults, so the answers below must come from these settings.
        // Amplitude control is left unset and answers true.
        var vibrator = new RecordingAndroidVibrator { SdkInt = 25, DefaultAmplitude = 90, HasVibratorAnswer = false };
        using var _ = Log.Capture(out var log);

        Assert.Equal(25, vibrator.GetSdkInt());
        var effectClass = vibrator.GetVibrationEffectClass();
        Assert.Equal(90, vibrator.GetDefaultAmplitude(effectClass));
        // The effect carries its own description, which Vibrate then repeats inside its line.
        var effect = vibrator.CreateVibrationEffect(effectClass, "createWaveform", [new long[] { 0, 25 }, new[] { 0, 255 }, -1]);
        vibrator.Vibrate(effect);
        // The long argument selects the plain duration overload; the next call selects pattern and
        // repeat index.
        vibrator.Vibrate(25L);
        vibrator.Vibrate([0L, 10L, 20L], 1);
        Assert.False(vibrator.HasVibrator());
        Assert.True(vibrator.HasAmplitudeControl());
        vibrator.Cancel();

        // Compares the whole list, so the order of the calls and the absence of extra lines are
        // checked along with the text.
        Assert.Equal(
            [
                "android.os.Build$VERSION.SDK_INT",
                "class android.os.VibrationEffect",
                "android.os.VibrationEffect.DEFAULT_AMPLITUDE",
                "android.os.VibrationEffect.createWaveform([0, 25], [0, 255], -1)",
                "vibrator.vibrate(android.os.VibrationEffect.createWaveform([0, 25], [0, 255], -1))",
                "vibrator.vibrate(25)",
                "vibrator.vibrate([0, 10, 20], 1)",
                "vibrator.hasVibrator()",
                "vibrator.hasAmplitudeControl()",
                "vibrator.cancel()",
            ],
            vibrator.Calls);
        Assert.Empty(log);
    }

    [Fact]
    public void AFailingVibratorRecordsTheCallBeforeThrowing()
    {
        var vibrator = new RecordingAndroidVibrator { Failure = new InvalidOperationException("no such method") };

        // The call must be in the list although it threw, so a test of failure handling can still
        // see what was attempted.
        Assert.Throws<InvalidOperationException>(() => vibrator.Vibrate(40L));
        Assert.Equal(["vibrator.vibrate(40)"], vibrator.Calls);
    }

    [Fact]
    public void TheHapticsRecorderWritesEachCall()
    {
        var haptics = new RecordingIosHaptics { Supported = false };

        haptics.Notification(2);
        haptics.Impact(0);
        haptics.Selection();
        Assert.False(haptics.IsSupport());

        Assert.Equal(["notification(2)", "impact(0)", "selection()", "isSupport()"], haptics.Calls);
    }

    [Fact]
    public void EachSceneStartsWithItsOwnRecordersAndRefusesNothingInstalled()
    {
        using var first = new Evac.Engine.Scene();
        var analytics = Assert.IsType<RecordingAnalyticsService>(Analytics.Service);
        // Reading the service twice gives the same object; a recorder made anew on each read would
        // lose its calls.
        Assert.Same(analytics, Analytics.Service);
        Assert.IsType<RecordingAndroidVibrator>(AndroidVibrator.Service);
        Assert.IsType<RecordingIosHaptics>(IosHaptics.Service);
        Assert.Throws<ArgumentNullException>(() => AndroidVibrator.Service = null!);
        Assert.Throws<ArgumentNullException>(() => IosHaptics.Service = null!);
        var network = new RecordingAdNetwork();
        AdNetwork.Service = network;

        // Creating a scene makes it current while the first is still open, so the statics now show
        // the second scene's services.
        using var second = new Evac.Engine.Scene();
        Assert.NotSame(analytics, Analytics.Service);
        Assert.NotSame(network, AdNetwork.Service);
        // Going back brings the installed network with it: it was stored in the first scene, not
        // replaced by the second.
        first.MakeCurrent();
        Assert.Same(network, AdNetwork.Service);
    }
}
