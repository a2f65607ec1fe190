/*
 * Checks how UIIncrementableCounter counts a number and how UIIncrementableGauge moves a bar, one
 * hand-ticked frame at a time. Each test class builds a small live scene in a private helper, sets
 * a target, ticks the scene and reads what is shown. The counter measures real time against a
 * delay and a duration, while the gauge moves at a speed on the game clock, so at time scale 0 the
 * counter goes on and the gauge stands still. A start value, where a test sets one, comes before
 * the target, because the movement begins from the value shown at that moment.
 */
using System.Numerics;
using Evac.Engine;
using Evac.Engine.Animation;
using Evac.Engine.UI;
using Quillon.Toolkit.UI;

namespace Quillon.Toolkit.Tests.UI;

public class CounterCounting
{
    sealed class CounterScene : IDisposable
    {
        public CounterScene(float delay = 0f, float incDuration = 0.1f)
        {
            Scene = new Scene();
            var root = new SceneObject("Counter");
            // The root stays off while the components are wired, so the counter first becomes
            // active with its text, delay and duration in place.
            root.SetActive(false);
            // The label sits on a child and is not handed to the wrapper. Tests read the counter's
            // text from it, so the wrapper has to find it below its own object.
            Label = new SceneObject("Label", root.Transform).AddComponent<Text>();
            Counter = root.AddComponent<UIIncrementableCounter>();
            Counter.text = root.AddComponent<TextWrapper>();
            Counter.delay = delay;
            Counter.incDuration = incDuration;
            root.SetActive(true);
            Scene.AdvanceFrames();
        }

        public Scene Scene { get; }

        public UIIncrementableCounter Counter { get; }

        public Text Label { get; }

        /// <summary>Advances the real-time clock in frames of at most 1/20 s.</summary>
        public void AdvanceReal(float seconds)
        {
            // The 1e-6 bound drops the rounding remainder of the subtractions, which could
            // otherwise cause one more tiny tick. For 0.12 s the steps are 0.05, 0.05 and 0.02.
            while (seconds > 1e-6f)
            {
                var step = MathF.Min(seconds, 0.05f);
                Scene.Tick(step);
                seconds -= step;
            }
        }

        public void Dispose() => Scene.Dispose();
    }

    // After a target change from 0 to 100, real seconds elapsed and the value shown then.
    [Theory]
    [InlineData(0f, 0.1f, 0.05f, 50)]    // half way through the count
    [InlineData(0f, 0.1f, 0.1f, 100)]    // the count ends on the exact target
    [InlineData(0.5f, 0.1f, 0.25f, 0)]   // still waiting
    [InlineData(0.5f, 0.2f, 0.55f, 25)]  // a quarter into the count after the delay
    [InlineData(0.5f, 0f, 0.45f, 0)]     // no duration: nothing before the delay is over...
    [InlineData(0.5f, 0f, 0.5f, 100)]    // ...then the target at once
    public void CountsFromTheShownValueAfterTheDelay(float delay, float duration, float elapsed, long shown)
    {
        using var c = new CounterScene(delay, duration);
        c.Counter.Init(0);

        c.Counter.SetTargetValue(100);
        // With delay 0.5, duration 0.2 and 0.55 s elapsed, the count is (0.55 - 0.5) / 0.2 = 0.25
        // done, which shows 25 of 100.
        c.AdvanceReal(elapsed);

        Assert.Equal(shown, c.Counter.currentValue);
        Assert.Equal(shown.ToString(), c.Label.text);
    }

    [Fact]
    public void CountsOnTheRealTimeClockWhileTheGameIsStopped()
    {
        using var c = new CounterScene(0f, 0.1f);
        c.Scene.Clock.TimeScale = 0f;
        c.Counter.Init(10);

        // Going from 10 to -10 in 0.1 s passes 0 at half time. A count driven by the stopped game
        // clock would still read 10 there.
        c.Counter.SetTargetValue(-10);
        c.AdvanceReal(0.05f);
        Assert.Equal(0, c.Counter.currentValue);
        c.AdvanceReal(0.05f);

        Assert.Equal("-10", c.Label.text);
    }

    [Fact]
    public void ANewTargetDuringACountRestartsFromTheShownValue()
    {
        using var c = new CounterScene(0f, 0.1f);
        c.Counter.Init(0);
        c.Counter.SetTargetValue(100);
        c.AdvanceReal(0.05f);

        // The new count starts at the 50 shown now, not at the abandoned target of 100, and again
        // takes the full 0.1 s.
        c.Counter.SetTargetValue(0);
        Assert.Equal(50, c.Counter.lastTargetChangeValue);
        c.AdvanceReal(0.05f);

        // Half way down from 50; truncation toward zero may show 24 when the clock's float sum lands just past half.
        Assert.InRange(c.Counter.currentValue, 24, 25);
    }

    [Fact]
    public void RetargetingToTheSameValueRestartsNothing()
    {
        using var c = new CounterScene(0f, 0.1f);
        var animator = c.Counter.SceneObject.AddComponent<Animator>();
        animator.controller = Triggers();
        c.Counter.animator = animator;
        c.Counter.Init(0);
        c.Counter.SetTargetValue(100);
        c.AdvanceReal(0.05f);
        // Clear the trigger raised by the first call, so that a second raise by the repeated
        // target would be visible below.
        animator.ResetTrigger("Increment");
        var started = c.Counter.lastTargetChangeTime;

        c.Counter.SetTargetValue(100);
        c.AdvanceReal(0.05f);

        Assert.Equal(started, c.Counter.lastTargetChangeTime);
        Assert.False(animator.GetBool("Increment"));
        // The two halves of 0.05 s complete the one count of 0.1 s. Had it restarted from 50, it
        // would be half way again, at about 75.
        Assert.Equal(100, c.Counter.currentValue);
    }

    [Fact]
    public void UpAndDownSetTheirTriggerAndResetTheOther()
    {
        using var c = new CounterScene();
        var animator = c.Counter.SceneObject.AddComponent<Animator>();
        animator.controller = Triggers();
        c.Counter.animator = animator;
        c.Counter.Init(5);

        c.Counter.SetTargetValue(8);
        Assert.True(animator.GetBool("Increment"));
        Assert.False(animator.GetBool("Decrement"));

        // No frame has passed, so 5 is still shown while 8 is the target. The value 2 lies below
        // both, which makes this a change downwards.
        c.Counter.SetTargetValue(2);
        Assert.False(animator.GetBool("Increment"));
        Assert.True(animator.GetBool("Decrement"));
    }

    [Fact]
    public void AnAnimatorOnAnInactiveObjectGetsNoTriggerButTheValueCounts()
    {
        using var c = new CounterScene();
        // The animator hangs on a child, so switching that child off leaves the counter itself
        // active and able to count.
        var holder = new SceneObject("Visual", c.Counter.Transform);
        var animator = holder.AddComponent<Animator>();
        animator.controller = Triggers();
        holder.SetActive(false);
        c.Counter.animator = animator;
        c.Counter.Init(0);

        c.Counter.SetTargetValue(3);
        c.AdvanceReal(0.2f);

        Assert.False(animator.GetBool("Increment"));
        Assert.Equal(3, c.Counter.currentValue);
    }

    [Fact]
    public void ACounterSwitchedOffDuringItsCountJumpsToTheTargetWhenBackOn()
    {
        using var c = new CounterScene(0f, 0.1f);
        c.Counter.Init(0);
        c.Counter.SetTargetValue(100);
        c.AdvanceReal(0.05f);
        c.Counter.SceneObject.SetActive(false);
        c.AdvanceReal(0.2f);
        // The shown value freezes while the object is off, although the 0.1 s of the count have
        // run out by now.
        Assert.Equal(50, c.Counter.currentValue);

        c.Counter.SceneObject.SetActive(true);
        // One frame is enough, because progress is taken from the time since the target change and
        // not summed up over the active frames.
        c.AdvanceReal(SceneAdvance.Frame);

        Assert.Equal(100, c.Counter.currentValue);
    }

    [Theory]
    [InlineData("", false, -42L, "-42")]
    [InlineData("{0} coins", false, 7L, "7 coins")]
    [InlineData("x{0:N0}", false, 1234567L, "x1,234,567")]
    [InlineData("level", true, 3L, "#####")]        // a key, but no locale in the scene
    [InlineData("{1} broken", false, 9L, "9")]      // a format that does not fit shows plain digits
    public void LabelFollowsTheFormat(string format, bool localized, long value, string expected)
    {
        using var c = new CounterScene();
        // The counter is already active here, so the format and the localized flag have to take
        // effect at Init. The label is read without another frame.
        c.Counter.strFormat = format;
        c.Counter.localized = localized;

        c.Counter.Init(value);

        Assert.Equal(expected, c.Label.text);
    }

    static AnimatorController Triggers()
    {
        // Only parameters are added, no states, so no transition uses up a raised trigger and
        // GetBool can still read it after frames have passed.
        var controller = new AnimatorController { name = "Counter" };
        controller.AddParameter("Increment", AnimatorControllerParameterType.Trigger);
        controller.AddParameter("Decrement", AnimatorControllerParameterType.Trigger);
        return controller;
    }
}

public class GaugeMoves
{
    sealed class GaugeScene : IDisposable
    {
        public GaugeScene(bool smoothUp = false, bool smoothDown = false)
        {
            Scene = new Scene();
            var root = SceneObject.Create<RectTransform>("Gauge");
            root.SetActive(false);
            Bar = SceneObject.Create<RectTransform>("Bar", root.Transform).Transform as RectTransform ?? throw new InvalidOperationException();
            // Both anchors start at 0.5, so a test can tell the driven x axis from y, which has to
            // keep this value.
            Bar.AnchorMax = new Vector2(0.5f, 0.5f);
            Fill = root.AddComponent<Image>();
            Gauge = root.AddComponent<UIIncrementableGauge>();
            Gauge.gaugeRect = Bar;
            Gauge.gaugeImage = Fill;
            // A full gauge fills only half of the image: value 1 gives fillAmount 0.5.
            Gauge.imageMaxFillRatio = 0.5f;
            Gauge.x = true;
            Gauge.incSpeed = Gauge.decSpeed = Gauge.levelincSpeed = 2f; // a quarter per frame of 1/8 s
            Gauge.smoothLevelUp = smoothUp;
            Gauge.smoothLevelDown = smoothDown;
            root.SetActive(true);
        }

        public Scene Scene { get; }

        public UIIncrementableGauge Gauge { get; }

        public RectTransform Bar { get; }

        public Image Fill { get; }

        /// <summary>Ticks frames of 1/8 s (below the frame cap) and returns "level:value" after each.</summary>
        public string Run(int frames)
        {
            var seen = new List<string>();
            for (var i = 0; i < frames; i++)
            {
                Scene.Tick(0.125f);
                // Two decimals are kept, so 0.125 is written as 0.13. The invariant culture keeps
                // the decimal point the same on each machine.
                seen.Add(Gauge.currentLevel + ":" + Gauge.CurrentValue.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture));
            }
            return string.Join(" ", seen);
        }

        public void Dispose() => Scene.Dispose();
    }

    [Theory]
    // rises at two units per second, a quarter per frame, and holds on the target
    [InlineData(0, 0f, 0, 0.6f, false, false, "0:0.25 0:0.5 0:0.6 0:0.6")]
    [InlineData(0, 1f, 0, 0.4f, false, false, "0:0.75 0:0.5 0:0.4 0:0.4")]
    // smooth level-up: fill to 1, wrap to 0 on the next level, again, then rise to the target
    [InlineData(0, 0.75f, 2, 0.3f, true, false, "1:0 1:0.25 1:0.5 1:0.75 2:0 2:0.25 2:0.3 2:0.3")]
    // without it: one level per frame with the bar at the target
    [InlineData(0, 0.8f, 2, 0.3f, false, false, "1:0.3 2:0.3 2:0.3")]
    // smooth level-down: empty to 0, wrap to 1 on the level below, then fall to the target
    [InlineData(1, 0.25f, 0, 0.5f, false, true, "0:1 0:0.75 0:0.5 0:0.5")]
    [InlineData(2, 0.25f, 0, 0.5f, false, false, "1:0.5 0:0.5 0:0.5")]
    public void BarMovesAtItsSpeedAndWrapsPerLevel(int level, float value, int toLevel, float to, bool up, bool down, string frames)
    {
        using var g = new GaugeScene(up, down);
        g.Gauge.QuickResetToLevel(level, value);

        g.Gauge.SetTargetValue(to, toLevel);

        // The number of frames comes from the expected text, one tick per entry, so a repeated
        // last entry checks that the bar rests on its target.
        Assert.Equal(frames, g.Run(frames.Split(' ').Length));
    }

    [Fact]
    public void TargetAboveOneIsStoredAndShownAsOne()
    {
        using var g = new GaugeScene();

        g.Gauge.SetTargetValue(1.7f, 0);
        // Five frames of a quarter could carry the bar to 1.25. Stopping at 1 therefore shows the
        // clamp and not merely a lack of time.
        g.Run(5);

        Assert.Equal(1f, g.Gauge.targetValue);
        Assert.Equal(1f, g.Gauge.CurrentValue);
        Assert.Equal(new Vector2(1f, 0.5f), g.Bar.AnchorMax); // y is not driven
        Assert.Equal(0.5f, g.Fill.fillAmount);                // the full-gauge fill ratio
    }

    [Fact]
    public void RunsOnTheGameClock()
    {
        using var g = new GaugeScene();
        g.Scene.Clock.TimeScale = 0f;
        g.Gauge.SetTargetValue(1f, 0);
        Assert.Equal("0:0 0:0", g.Run(2));

        g.Scene.Clock.TimeScale = 0.5f;

        // At half speed a frame of 1/8 s moves the bar by 2 * 0.125 * 0.5 = 0.125, shown as 0.13.
        Assert.Equal("0:0.13 0:0.25", g.Run(2));
    }

    [Fact]
    public void QuickResetStopsALevelAnimationAtOnce()
    {
        using var g = new GaugeScene(smoothUp: true);
        // Two frames leave the bar half way through the first of three level-ups, with the
        // animation still pending.
        g.Gauge.SetTargetValue(0.5f, 3);
        g.Run(2);

        g.Gauge.QuickResetToLevel(0, 0f);

        // The image is read before another tick, so the reset itself has to redraw it. The frames
        // after it show that the old target is gone too.
        Assert.Equal(0f, g.Fill.fillAmount);
        Assert.Equal("0:0 0:0", g.Run(2));
    }
}
