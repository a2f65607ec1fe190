/*
 * Checks which platform calls the static vibration and haptics managers make, by comparing the
 * strings recorded by the pretended phone's services. A test builds a Phone first, since its
 * constructor starts a new scene and installs the recorders, then calls the managers and compares
 * what was recorded. Where one test sends several requests through VibrationManager, it moves the
 * game clock between them so that the throttle lets the later ones pass. Calls made directly on
 * AndroidVibrationManager need no such step.
 */
using Evac.Engine;
using Quillon.Toolkit.Vibration;
using static Quillon.Toolkit.Vibration.VibrationManager.VibrationType;

namespace Quillon.Toolkit.Tests.Vibration;

public class PlatformCalls
{
    /// <summary>
    /// Must match the recorder's text character for character, as the lists are compared as whole
    /// strings. The $ is Java's separator for a nested class.
    /// </summary>
    const string SdkInt = "android.os.Build$VERSION.SDK_INT";
    const string EffectClass = "class android.os.VibrationEffect";

    /// <summary>
    /// Levels 26 and 25 sit on either side of the switch: from 26 on an effect object carries
    /// duration and amplitude, below it the duration goes alone, so SMALL is createOneShot(25, 64)
    /// at 34 but vibrate(25) at 25. The type cast from 7 does not throw; it still reaches the
    /// vibrator, with duration 0 and amplitude -1.
    /// </summary>
    [Theory]
    [InlineData(SMALL, 34, new[] { SdkInt, EffectClass, "android.os.VibrationEffect.createOneShot(25, 64)", "vibrator.vibrate(android.os.VibrationEffect.createOneShot(25, 64))" })]
    [InlineData(MEDIUM, 26, new[] { SdkInt, EffectClass, "android.os.VibrationEffect.createOneShot(100, 128)", "vibrator.vibrate(android.os.VibrationEffect.createOneShot(100, 128))" })]
    [InlineData(BIG, 30, new[] { SdkInt, EffectClass, "android.os.VibrationEffect.createOneShot(300, -1)", "vibrator.vibrate(android.os.VibrationEffect.createOneShot(300, -1))" })]
    [InlineData((VibrationManager.VibrationType)7, 34, new[] { SdkInt, EffectClass, "android.os.VibrationEffect.createOneShot(0, -1)", "vibrator.vibrate(android.os.VibrationEffect.createOneShot(0, -1))" })]
    [InlineData(SMALL, 25, new[] { SdkInt, "vibrator.vibrate(25)" })]
    [InlineData(MEDIUM, 21, new[] { SdkInt, "vibrator.vibrate(100)" })]
    [InlineData(BIG, 16, new[] { SdkInt, "vibrator.vibrate(300)" })]
    public void EachStrengthBecomesOneShotOfItsDurationAndAmplitudeOrAPlainTimedVibrationBelowLevel26(VibrationManager.VibrationType type, int sdkInt, string[] calls)
    {
        using var phone = new Phone(RuntimePlatform.Android, sdkInt);

        VibrationManager.Vibrate(type);

        // Compares the full list in order, so an extra lookup or a second vibration would fail as
        // well.
        Assert.Equal(calls, phone.Android.Calls);
    }

    [Fact]
    public void TheApiLevelAndTheEffectClassAreAskedOnceAndTheTuningIsRead()
    {
        using var phone = new Phone(RuntimePlatform.Android, 33);
        // Set after the Phone is built, because a new scene starts with the initial settings. It
        // replaces the duration 25 while the amplitude stays 64.
        VibrationManager.AndroidSmallLen = 40;
        VibrationManager.Vibrate(SMALL);
        // Leaves the throttle window; without this step the second SMALL, being of equal strength,
        // would be dropped.
        phone.At(1f);
        VibrationManager.Vibrate(SMALL);

        Assert.Equal(1, phone.Android.Calls.Count(c => c == SdkInt));
        Assert.Equal(1, phone.Android.Calls.Count(c => c == EffectClass));
        Assert.Equal(2, phone.VibratorCalls().Count(c => c == "vibrator.vibrate(android.os.VibrationEffect.createOneShot(40, 64))"));
    }

    /// <summary>
    /// The request still passes the throttle and is logged, but ends there. The iPhone row shows
    /// that Vibrate does not turn into a haptics call either.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.LinuxPlayer)]
    [InlineData(RuntimePlatform.WindowsEditor)]
    [InlineData(RuntimePlatform.IPhonePlayer)]
    public void OffAndroidAnAcceptedRequestReachesNoBridge(RuntimePlatform platform)
    {
        using var phone = new Phone(platform);
        using var _ = Log.Capture(out var log);

        VibrationManager.Vibrate(BIG);

        Assert.Empty(phone.Android.Calls);
        Assert.Empty(phone.Ios.Calls);
        Assert.Equal(["Vibrate BIG"], log.Select(l => l.Message));
        // Off Android the level reads 0 and no vibrator is reported, yet IsSupport still answers
        // true.
        Assert.Equal(0, AndroidVibrationManager.getSDKInt());
        Assert.False(AndroidVibrationManager.HasVibrator());
        Assert.True(AndroidVibrationManager.IsSupport());
    }

    /// <summary>
    /// Timings and amplitudes pair up by index: no wait, 30 ms at 255, 60 ms silent, 30 ms at 80.
    /// Level 24 takes timings alone, alternating off and on from off, so the rhythm survives and
    /// the strengths are lost.
    /// </summary>
    [Theory]
    [InlineData(34, new[] { SdkInt, EffectClass, "android.os.VibrationEffect.createWaveform([0, 30, 60, 30], [0, 255, 0, 80], -1)", "vibrator.vibrate(android.os.VibrationEffect.createWaveform([0, 30, 60, 30], [0, 255, 0, 80], -1))" })]
    [InlineData(24, new[] { SdkInt, "vibrator.vibrate([0, 30, 60, 30], -1)" })]
    public void AWaveformKeepsItsAmplitudesFromLevel26On(int sdkInt, string[] calls)
    {
        using var phone = new Phone(RuntimePlatform.Android, sdkInt);

        AndroidVibrationManager.CreateWaveform([0, 30, 60, 30], [0, 255, 0, 80], -1);

        Assert.Equal(calls, phone.Android.Calls);
    }

    /// <summary>
    /// Both shots arrive although the clock does not move between them, so this entry point does
    /// not pass through the throttle.
    /// </summary>
    [Fact]
    public void AOneShotWithoutAmplitudeUsesTheDevicesDefaultReadOnce()
    {
        using var phone = new Phone(RuntimePlatform.Android, 29);
        // Has to be set before the first shot, since the value is read once and kept for the
        // second.
        phone.Android.DefaultAmplitude = 77;

        AndroidVibrationManager.CreateOneShot(40L);
        AndroidVibrationManager.CreateOneShot(50L);

        Assert.Equal(1, phone.Android.Calls.Count(c => c == "android.os.VibrationEffect.DEFAULT_AMPLITUDE"));
        Assert.Equal(["vibrator.vibrate(android.os.VibrationEffect.createOneShot(40, 77))", "vibrator.vibrate(android.os.VibrationEffect.createOneShot(50, 77))"], phone.VibratorCalls());
    }

    /// <summary>
    /// At level 25 the answer is false without a call to the vibrator. HasVibrator has no such
    /// limit and is asked at both levels.
    /// </summary>
    [Theory]
    [InlineData(25, false, new string[0])]
    [InlineData(26, true, new[] { "vibrator.hasAmplitudeControl()" })]
    public void AmplitudeControlIsNeverAskedBelowLevel26AndAskedOnceAbove(int sdkInt, bool answer, string[] asked)
    {
        using var phone = new Phone(RuntimePlatform.Android, sdkInt);

        Assert.Equal(answer, AndroidVibrationManager.HasAmplituideControl());
        Assert.Equal(answer, AndroidVibrationManager.HasAmplituideControl());
        Assert.True(AndroidVibrationManager.HasVibrator());
        Assert.True(AndroidVibrationManager.HasVibrator());
        AndroidVibrationManager.Cancel();

        // Both questions were put twice but appear at most once, which shows that the answers are
        // kept. The spread adds nothing for level 25 and one entry for level 26.
        Assert.Equal([.. asked, "vibrator.hasVibrator()", "vibrator.cancel()"], phone.VibratorCalls());
    }

    [Fact]
    public void AFailingBridgeIsLoggedOnceAndNeverReachesTheCaller()
    {
        using var phone = new Phone(RuntimePlatform.Android, 30);
        using var _ = Log.Capture(out var log);
        phone.Android.Failure = new InvalidOperationException("no vibrator service");

        VibrationManager.Vibrate(SMALL);
        phone.At(1f);
        VibrationManager.Vibrate(BIG);
        AndroidVibrationManager.Cancel();

        // Three calls failed, two vibrations and a cancel, yet one exception is logged. The debug
        // lines below show that both requests still count as accepted.
        var failure = Assert.Single(log, l => l.Level == LogLevel.Exception);
        Assert.Contains("no vibrator service", failure.Message);
        Assert.Equal(["Vibrate SMALL", "Vibrate BIG"], log.Where(l => l.Level == LogLevel.Debug).Select(l => l.Message));

        // The device comes back: the same bridge is asked again, its level read anew since it never answered.
        phone.Android.Failure = null;
        // MEDIUM is weaker than the BIG accepted at 1 s, so the clock has to leave that window
        // first.
        phone.At(2f);
        VibrationManager.Vibrate(MEDIUM);
        // The one-shot form proves that level 30 was read this time: a level left at 0 would have
        // led to the plain timed call.
        Assert.Equal("vibrator.vibrate(android.os.VibrationEffect.createOneShot(100, 128))", phone.VibratorCalls()[^1]);
    }

    /// <summary>
    /// Warning arrives as 1 and Heavy as 2. On Android the haptics calls do not fall back to the
    /// vibrator.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.IPhonePlayer, true, new[] { "notification(1)", "impact(2)", "selection()", "isSupport()" })]
    [InlineData(RuntimePlatform.Android, false, new string[0])]
    [InlineData(RuntimePlatform.LinuxPlayer, false, new string[0])]
    public void HapticsReachTheIosServiceOnlyOnIos(RuntimePlatform platform, bool supported, string[] calls)
    {
        using var phone = new Phone(platform);

        IosTapticManager.Notification(IosTapticManager.NotificationFeedback.Warning);
        IosTapticManager.Impact(IosTapticManager.ImpactFeedback.Heavy);
        IosTapticManager.Selection();

        // Runs before the list is compared, which is why "isSupport()" is the last expected call
        // on iOS.
        Assert.Equal(supported, IosTapticManager.IsSupport());
        Assert.Equal(calls, phone.Ios.Calls);
        Assert.Empty(phone.Android.Calls);
    }
}
