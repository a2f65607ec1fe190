/*
 * Tests the scalar helpers for smoothing, stepping, angles, repetition, clamping and
 * interpolation. SmoothDamp is run as a game would run it: its result and velocity are fed back
 * into the next call, frame after frame. The other helpers are checked with single calls, with
 * most rows chosen at a boundary such as a wrap past 360 degrees or an empty range.
 */
using Evac.Engine;

namespace Evac.Engine.Tests.Maths;

public class MathxTests
{
    // start, target, smoothTime, maxSpeed, frame delta
    [Theory]
    [InlineData(0f, 10f, 0.2f, float.PositiveInfinity, SceneAdvance.Frame)]
    [InlineData(10f, -5f, 0.2f, float.PositiveInfinity, SceneAdvance.Frame)]
    [InlineData(0f, 10f, 0.5f, float.PositiveInfinity, 1f / 30f)]
    [InlineData(0f, 10f, 0.05f, float.PositiveInfinity, 0.25f)]   // frame far longer than the smoothing time
    [InlineData(0f, 100f, 0.2f, 20f, SceneAdvance.Frame)]                   // speed-limited
    [InlineData(-3f, -2.5f, 1f, float.PositiveInfinity, 1f / 3f)]
    [InlineData(0f, 1e-4f, 0.2f, float.PositiveInfinity, SceneAdvance.Frame)]
    public void SmoothDampApproachesTargetMonotonicallyAndLandsOnIt(float start, float target, float smoothTime, float maxSpeed, float dt)
    {
        var value = start;
        var velocity = 0f;
        var distance = MathF.Abs(target - start);
        // Allows enough frames for the slowest part of each row: the distance at full speed, then
        // eight smoothing times to settle, and ten to spare. With a smoothing time of 0.05 and
        // frames of 0.25 that is 0 + 2 + 10 = 12. An infinite speed makes the first term 0.
        var frames = (int)MathF.Ceiling(distance / maxSpeed / dt) + (int)MathF.Ceiling(8f * smoothTime / dt) + 10;
        for (var i = 0; i < frames; i++)
        {
            var previous = value;
            value = Mathx.SmoothDamp(value, target, ref velocity, smoothTime, maxSpeed, dt);
            // Never past the target, never backwards.
            Assert.InRange(MathF.Abs(target - value), 0f, MathF.Abs(target - previous));
            // Multiplying by the direction of travel lets one check serve both rising and falling
            // rows. Standing still gives 0 and passes.
            Assert.True(MathF.Sign(target - start) * (value - previous) >= 0f, $"moved backwards at frame {i}");
            // The small factor and offset absorb float rounding. With an infinite speed the bound
            // is infinite too, so this check matters only for the speed-limited row, where a frame
            // may cover about 0.33.
            Assert.True(MathF.Abs(value - previous) <= maxSpeed * dt * 1.001f + 1e-6f, $"faster than {maxSpeed} at frame {i}");
        }
        // The tolerance grows with the distance, to 0.1 for the row that travels 100, but does not
        // drop below 0.001.
        Assert.Equal(target, value, 1e-3f * MathF.Max(1f, distance));
    }

    [Fact]
    public void SmoothDampCoversMostOfTheWayInOneSmoothTimeAndSettles()
    {
        float value = 0f, velocity = 0f;
        for (var t = 0; t < 12; t++)
            value = Mathx.SmoothDamp(value, 1f, ref velocity, 0.2f, float.PositiveInfinity, SceneAdvance.Frame);   // 0.2 s
        // The exact curve is 1 - (1 + x)e^-x with x = 2 after one smoothing time, hence the 3. The
        // wide range leaves room for the error of stepping in frames.
        Assert.InRange(value, 0.5f, 0.7f);   // critically damped: 1 - 3e^-2 = 0.59 after one smoothing time

        for (var t = 0; t < 600; t++)
            value = Mathx.SmoothDamp(value, 1f, ref velocity, 0.2f, float.PositiveInfinity, SceneAdvance.Frame);
        Assert.Equal(1f, value, 1e-6f);
        Assert.Equal(0f, velocity, 1e-4f);
    }

    [Fact]
    public void SmoothDampWithZeroDeltaChangesNothing()
    {
        var velocity = 3f;
        // A paused game passes a delta of 0. Dividing a movement of 0 by it would turn the
        // velocity into NaN and spoil the frames that follow.
        Assert.Equal(2f, Mathx.SmoothDamp(2f, 10f, ref velocity, 0.2f, float.PositiveInfinity, 0f));
        Assert.Equal(3f, velocity);
    }

    // current, target, maxDelta, expected
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 10f, 30f, 10f)]
    [InlineData(10f, 0f, 3f, 7f)]
    [InlineData(9.5f, 10f, 1f, 10f)]
    [InlineData(5f, 5f, 1f, 5f)]
    [InlineData(0f, 10f, 0f, 0f)]
    [InlineData(0f, 10f, -2f, -2f)]   // a negative step moves away
    public void MoveTowardsStepsAndNeverPassesTheTarget(float current, float target, float maxDelta, float expected) =>
        Assert.Equal(expected, Mathx.MoveTowards(current, target, maxDelta), 1e-5f);

    // current, target, expected delta
    [Theory]
    [InlineData(0f, 90f, 90f)]
    [InlineData(0f, 270f, -90f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(-720f, 45f, 45f)]
    [InlineData(0f, 180f, 180f)]
    public void DeltaAngleTakesTheShortWayRound(float current, float target, float expected) =>
        Assert.Equal(expected, Mathx.DeltaAngle(current, target), 1e-4f);

    [Fact]
    public void AngleHelpersWrapAcrossZero()
    {
        // The short way from 350 to 5 is +15, exactly the step, and the result is the unwrapped
        // sum 365. Only a step larger than the remaining angle returns the target as it was given.
        Assert.Equal(365f, Mathx.MoveTowardsAngle(350f, 5f, 15f), 1e-4f);   // lands past 360, on the equivalent of 5
        Assert.Equal(5f, Mathx.MoveTowardsAngle(350f, 5f, 20f));            // within reach: exactly the target
        // Half of the short way of 20 degrees is added to 350, and the result is not wrapped back
        // to 0.
        Assert.Equal(360f, Mathx.LerpAngle(350f, 10f, 0.5f), 1e-4f);
        Assert.Equal(10f, Mathx.LerpAngle(350f, 10f, 2f) - 360f, 1e-4f);     // t clamped
    }

    // t, length, repeat, pingpong
    [Theory]
    [InlineData(0f, 3f, 0f, 0f)]
    [InlineData(4f, 3f, 1f, 2f)]
    [InlineData(-1f, 3f, 2f, 1f)]
    [InlineData(7.5f, 3f, 1.5f, 1.5f)]
    [InlineData(3f, 3f, 0f, 3f)]
    public void RepeatAndPingPong(float t, float length, float repeat, float pingPong)
    {
        // Repeat rounds down, not towards zero: -1 over 3 gives 2, where the % operator would give
        // -1. A value equal to the length wraps to 0.
        Assert.Equal(repeat, Mathx.Repeat(t, length), 1e-5f);
        // The pattern rises for one length and falls for the next, so it repeats every 6 when the
        // length is 3. The value 4 is 1 past the peak and gives 2, and 7.5 is 1.5 into the next
        // rise.
        Assert.Equal(pingPong, Mathx.PingPong(t, length), 1e-5f);
    }

    [Fact]
    public void ClampingAndInterpolation()
    {
        // Comparisons with NaN are false, so a clamp made of two plain tests would let it through.
        // It has to come out as 0.
        Assert.Equal(0f, Mathx.Clamp01(float.NaN));
        Assert.Equal(1f, Mathx.Clamp01(3f));
        Assert.Equal(4, Mathx.Clamp(9, 0, 4));
        Assert.Equal(10f, Mathx.Lerp(0f, 10f, 2f));
        Assert.Equal(20f, Mathx.LerpUnclamped(0f, 10f, 2f));
        Assert.Equal(0.25f, Mathx.InverseLerp(2f, 6f, 3f));
        // Both ends are equal, so the usual formula would divide by zero. The result is defined as
        // 0.
        Assert.Equal(0f, Mathx.InverseLerp(2f, 2f, 3f));
        // Zero counts as positive, unlike in MathF.Sign, which returns 0 for it.
        Assert.Equal(1f, Mathx.Sign(0f));
        Assert.Equal(-1f, Mathx.Sign(-0.1f));
        // The sum rounds to the next float above 1, so this is the smallest difference possible
        // there.
        Assert.True(Mathx.Approximately(1f, 1f + 1e-7f));
        Assert.False(Mathx.Approximately(1f, 1.001f));
        // A tolerance that only scaled with the values would be 0 here, and a strict comparison
        // against it would fail for two equal zeros.
        Assert.True(Mathx.Approximately(0f, 0f));
    }
}
