/*
 * Drives three device-facing components through a simulated scene: ScreenAutorotation,
 * PauseController and FpsCounter. Focus and pause notifications stand for what the operating
 * system sends, while Tick supplies frames of a chosen length. A recording settings service
 * answers the rotation query and remembers the calls, and the journal collects pause events with
 * their real-time stamps. xUnit creates a new instance of the class per test case, so scene,
 * settings and journal start fresh each time.
 */
using Evac.Engine;
using Evac.Engine.Hosting;
using Evac.Engine.UI;

namespace Quillon.Toolkit.Tests.Device;

/// <summary>Auto-rotation follows the phone's setting on resume; pause counts down on the real-time clock; the fps label.</summary>
public sealed class DeviceServices : IDisposable
{
    readonly Scene scene = new();
    readonly RecordingAndroidSystemSettings settings = new();
    readonly List<string> journal = new();

    /// <summary>
    /// The service is reached through a static property, so it has to be in place before a focus
    /// event makes the rotation component read the setting.
    /// </summary>
    public DeviceServices() => AndroidSystemSettings.Service = settings;

    public void Dispose() => scene.Dispose();

    static void SetPermissions(bool value)
    {
        Screen.AutorotateToPortrait = value;
        Screen.AutorotateToPortraitUpsideDown = value;
        Screen.AutorotateToLandscapeLeft = value;
        Screen.AutorotateToLandscapeRight = value;
    }

    static bool[] Permissions() =>
        [Screen.AutorotateToPortrait, Screen.AutorotateToPortraitUpsideDown, Screen.AutorotateToLandscapeLeft, Screen.AutorotateToLandscapeRight];

    /// <summary>
    /// The four rows cross the device setting with the earlier permissions, so both granting and
    /// withdrawing are covered, as well as the cases where the value stays as it was.
    /// </summary>
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, true, false)]
    [InlineData(0, false, true)]
    [InlineData(1, true, true)]
    public void ComingBackAllowsAllFourOrientationsExactlyWhenTheDeviceAutoRotates(int setting, bool allowed, bool allowedBefore)
    {
        SetPermissions(allowedBefore);
        new SceneObject("Rotation").AddComponent<ScreenAutorotation>();
        settings.Values[AndroidSystemSettings.AccelerometerRotation] = setting;

        // Losing focus reads nothing.
        scene.NotifyFocus(false);
        Assert.Empty(settings.Calls);
        scene.NotifyFocus(true);

        // Exactly one read, caused by regaining focus; the loss of focus before it added none.
        Assert.Equal(new[] { "Settings$System.getInt(accelerometer_rotation)" }, settings.Calls);
        Assert.Equal(Enumerable.Repeat(allowed, 4), Permissions());
        // Expected in the rows with setting 0 as well: the orientation mode becomes AutoRotation
        // whatever the setting, and the four permissions carry the difference.
        Assert.Equal(ScreenOrientation.AutoRotation, Screen.Orientation);
    }

    [Fact]
    public void ABridgeFailureReachesTheCaller()
    {
        new SceneObject("Rotation").AddComponent<ScreenAutorotation>();
        // With no stored value the settings service fails the lookup, which stands in for a
        // failing call to the platform.
        settings.Values.Clear();
        using var _ = Log.Capture(out var lines);
        // The scene logs what a focus callback throws; nothing was changed.
        scene.NotifyFocus(true);
        Assert.Contains(lines, l => l.Message.Contains("Setting not found: accelerometer_rotation", StringComparison.Ordinal));
        // Portrait here shows that the exception came before the orientation was assigned; a
        // successful run would have left AutoRotation.
        Assert.Equal(ScreenOrientation.Portrait, Screen.Orientation);
    }

    /// <summary>
    /// Builds a controller whose three events write to the journal with the real time to two
    /// decimals, so one comparison checks which events fired, in what order and when.
    /// </summary>
    PauseController NewPause(int countdown, bool autoResume = true)
    {
        var pause = new SceneObject("Pause").AddComponent<PauseController>();
        pause.resumingCountdown = countdown;
        pause.autoResume = autoResume;
        pause.onGamePaused.AddListener(() => journal.Add("paused at " + Time.RealTime.ToString("0.00")));
        pause.onGameResuming.AddListener(() => journal.Add("resuming at " + Time.RealTime.ToString("0.00")));
        pause.onGameResumed.AddListener(() => journal.Add("resumed at " + Time.RealTime.ToString("0.00")));
        return pause;
    }

    /// <summary>
    /// Advances the scene by a number of frames of the same length; the total real time is seconds
    /// times frames.
    /// </summary>
    void Tick(float seconds, int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            scene.Tick(seconds);
    }

    [Fact]
    public void AThreeSecondCountdownRunsOnRealTimeAndEndsOnTheFirstFrameBeyondIt()
    {
        var pause = NewPause(countdown: 3);
        pause.StartGame();
        Tick(0.5f);
        // Stopping the game clock proves that the countdown does not depend on it: a countdown on
        // scaled time would stay at 3 from here on.
        Time.TimeScale = 0f;
        scene.NotifyPause(true);
        Assert.True(pause.Paused);
        Tick(0.5f, 2);
        // The pause began at 0.50 and two frames of 0.5 s follow, so resuming starts at 1.50 and
        // the countdown reaches zero at 4.50. Paused stays true throughout the countdown, together
        // with Resuming.
        scene.NotifyPause(false);
        Assert.Equal(new[] { "paused at 0.50", "resuming at 1.50" }, journal);
        Assert.True(pause.Resuming);
        Assert.True(pause.Paused);
        Assert.Equal(3f, pause.ResumingRemainingTime, 3);

        // 1.5 s later half the countdown is left; at exactly 3 s the countdown is not yet over.
        Tick(0.5f, 3);
        Assert.Equal(1.5f, pause.ResumingRemainingTime, 3);
        Tick(0.5f, 3);
        Assert.Equal(0f, pause.ResumingRemainingTime, 3);
        Assert.True(pause.Resuming);
        // The end test is strict: at 4.50 the remaining time is 0 but the game still waits. This
        // extra frame brings the clock to 4.75, which is the stamp of the resumed event.
        Tick(0.25f);
        Assert.Equal(new[] { "paused at 0.50", "resuming at 1.50", "resumed at 4.75" }, journal);
        Assert.False(pause.Paused);
        Assert.False(pause.Resuming);
        Assert.Equal(0f, pause.ResumingRemainingTime);
    }

    [Fact]
    public void WithoutACountdownResumeCompletesAtOnce()
    {
        var pause = NewPause(countdown: 0);
        pause.StartGame();
        pause.Pause();
        pause.Resume();
        // With a countdown of zero the resuming event is skipped and no frame is needed, so both
        // stamps read 0.00.
        Assert.Equal(new[] { "paused at 0.00", "resumed at 0.00" }, journal);
        Assert.False(pause.Paused);
        Assert.False(pause.Resuming);
    }

    /// <summary>
    /// Situations in which a system pause must have no effect; the test below puts the controller
    /// into one of them.
    /// </summary>
    public enum Case
    {
        NotStarted,
        Stopped,
        EditorWithoutPauseInEditor,
        Disabled,
    }

    [Theory]
    [InlineData(Case.NotStarted)]
    [InlineData(Case.Stopped)]
    [InlineData(Case.EditorWithoutPauseInEditor)]
    [InlineData(Case.Disabled)]
    public void SystemPauseIsIgnoredWhenNoGameCanBePaused(Case which)
    {
        var pause = NewPause(countdown: 3);
        // The other three cases start the game first, so that being stopped, in the editor or
        // disabled is the one thing that blocks the pause.
        if (which != Case.NotStarted)
            pause.StartGame();
        if (which == Case.Stopped)
            pause.StopGame();
        // Relies on pauseInEditor keeping its default here; the next test turns it on and does get
        // a pause.
        if (which == Case.EditorWithoutPauseInEditor)
            Application.IsEditor = true;
        if (which == Case.Disabled)
            pause.Enabled = false;
        scene.NotifyPause(true);
        scene.NotifyPause(false);
        Assert.Empty(journal);
        Assert.False(pause.Paused);
    }

    [Fact]
    public void InTheEditorWithPauseInEditorAndWithoutAutoResumeTheGameStaysPaused()
    {
        Application.IsEditor = true;
        var pause = NewPause(countdown: 3, autoResume: false);
        pause.pauseInEditor = true;
        pause.StartGame();
        scene.NotifyPause(true);
        scene.NotifyPause(false);
        // Five seconds exceed the 3 s countdown, so a countdown started by mistake would have left
        // entries in the journal.
        Tick(1f, 5);
        Assert.Equal(new[] { "paused at 0.00" }, journal);
        Assert.True(pause.Paused);
    }

    (FpsCounter, Text) NewCounter(bool startVisible = true)
    {
        var obj = new SceneObject("Fps");
        // The object stays inactive until the counter has its label and start visibility, so it
        // first becomes active fully configured.
        obj.SetActive(false);
        var label = obj.AddComponent<Text>();
        var wrapper = obj.AddComponent<TextWrapper>();
        var counter = obj.AddComponent<FpsCounter>();
        counter.targetText = wrapper;
        counter.startVisible = startVisible;
        obj.SetActive(true);
        return (counter, label);
    }

    [Fact]
    public void AtASteadyThirtyFramesASecondTheLabelShowsThirtyAboutOnceASecondAlsoWithTheGameClockStopped()
    {
        var (counter, label) = NewCounter();
        Time.TimeScale = 0f;
        var shown = new List<(int frame, string text)>();
        for (var frame = 1; frame <= 300; frame++)
        {
            // The label is blanked before each frame because a refresh would write the same "30"
            // again; text after the tick marks a refresh in that very frame.
            label.text = "";
            scene.Tick(1f / 30f);
            if (label.text.Length > 0)
                shown.Add((frame, label.text));
        }
        // 300 frames of 1/30 s make 10 s. Periods of 30 frames fit ten times and periods of 31
        // frames nine times, hence the range.
        Assert.InRange(shown.Count, 9, 10);
        Assert.All(shown, s => Assert.Equal("30", s.text));
        // Periods are 30 or 31 frames long.
        Assert.All(shown.Zip(shown.Skip(1)), p => Assert.InRange(p.Second.frame - p.First.frame, 30, 31));
    }

    /// <summary>
    /// In the last row one frame of 0.4 s is short of the 0.5 s period and two make 0.8 s, so the
    /// rate is 2 / 0.8 = 2.5, shown as "3".
    /// </summary>
    [Theory]
    [InlineData(SceneAdvance.Frame, 1f, "60")]
    [InlineData(1f / 7f, 1f, "7")]
    [InlineData(0.4f, 0.5f, "3")]
    public void TheRateIsFramesOverTheRealTimeOfThePeriodRounded(float frameTime, float period, string expected)
    {
        var (counter, _) = NewCounter();
        counter.refreshRate = period;
        // The string is empty until the first period completes, so the loop stops at the first
        // measured value.
        while (counter.LastFpsValueStr.Length == 0)
            scene.Tick(frameTime);
        Assert.Equal(expected, counter.LastFpsValueStr);
    }

    [Fact]
    public void AHiddenCounterStartsHiddenAndToggles()
    {
        var (counter, _) = NewCounter(startVisible: false);
        scene.AdvanceFrames();
        Assert.False(counter.SceneObject.ActiveSelf);
        // A hidden counter is an inactive object, so showing it again depends on a direct call and
        // not on its own frame updates.
        counter.ToggleVisibility();
        Assert.True(counter.SceneObject.ActiveSelf);
        counter.ToggleVisibility();
        Assert.False(counter.SceneObject.ActiveSelf);
    }
}
