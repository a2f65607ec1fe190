/*
 * Checks the vector helpers: damped following, stepping towards a target, signed and unsigned
 * angles, and small operations such as clamping and projection. The motion tests run a frame loop
 * in which the position and velocity from one call feed the next. Most other tests compare a
 * single call with a value worked out by hand. Exact equality is used where a helper must return
 * its input or target untouched, and a tolerance where rounding can enter.
 */
using System.Numerics;
using Evac.Engine;

namespace Evac.Engine.Tests.Maths;

public class VectorsTests
{
    /// <summary>
    /// Compares by the distance between the points, so the tolerance bounds the error of the three
    /// components together.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-5f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    // start, target, smoothTime, frame delta
    public static TheoryData<Vector3, Vector3, float, float> SmoothDampCases => new()
    {
        { Vector3.Zero, new Vector3(10f, 0f, 5f), 0.2f, SceneAdvance.Frame },
        { new Vector3(3f, 1f, -2f), new Vector3(-4f, 0f, 8f), 0.2f, 1f / 30f },
        { Vector3.Zero, new Vector3(0f, 0f, 50f), 0.05f, 1f / 3f },   // frame much longer than the smoothing time
    };

    [Theory]
    [MemberData(nameof(SmoothDampCases))]
    public void SmoothDampFollowsWithoutOvershootAndSettlesOnTheTarget(Vector3 start, Vector3 target, float smoothTime, float dt)
    {
        var position = start;
        // SmoothDamp reads and updates this through ref, so one variable must live across the
        // whole loop; resetting it each frame would restart the motion from rest.
        var velocity = Vector3.Zero;
        // Unit vector of the approach. The remaining offset dotted with it is the distance still
        // to go, and turns negative once the position has passed the target.
        var direction = Vector3.Normalize(target - start);
        // Runs for ten smoothing times plus ten frames. With 0.05 and 1/3 the quotient is 1.5, cut
        // to 1, so 11 frames; the extra ten give long frames enough steps to settle.
        for (var i = 0; i < (int)(10f * smoothTime / dt) + 10; i++)
        {
            position = position.SmoothDamp(target, ref velocity, smoothTime, float.PositiveInfinity, dt);
            // Progress along the approach never goes beyond the target.
            Assert.True(Vector3.Dot(target - position, direction) >= -1e-5f, $"overshot at frame {i}: {position}");
        }
        Near(target, position, 1e-3f);
    }

    [Fact]
    public void SmoothDampFollowsAMovingTarget()
    {
        // A camera rig trailing a character that walks at 3 units/s along +Z: it lags behind by a steady distance.
        var rig = Vector3.Zero;
        var velocity = Vector3.Zero;
        var character = Vector3.Zero;
        for (var i = 0; i < 300; i++)
        {
            // The character moves before the rig, so the rig chases the current position. The step
            // equals 3 units/s only when SceneAdvance.Frame is 1/60 s, so the two must change
            // together.
            character += new Vector3(0f, 0f, 3f / 60f);
            rig = rig.SmoothDamp(character, ref velocity, 0.2f, float.PositiveInfinity, SceneAdvance.Frame);
        }
        Assert.InRange(character.Z - rig.Z, 0.5f, 0.7f);   // about speed × smoothTime behind
        // Once the lag is steady the rig moves as fast as the character, so its velocity settles
        // at 3 rather than falling to zero.
        Assert.Equal(3f, velocity.Z, 0.05f);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(4.9f, 4.9f)]
    [InlineData(5f, 5f)]
    [InlineData(100f, 5f)]
    public void MoveTowardsNeverPassesTheTarget(float maxStep, float expectedDistance)
    {
        var from = new Vector3(1f, 2f, 3f);
        var target = from + new Vector3(3f, 0f, 4f);   // 5 units away
        var moved = from.MoveTowards(target, maxStep);
        Assert.Equal(expectedDistance, Vector3.Distance(from, moved), 1e-5f);
        // Together with the check above this pins the point to the straight line: 4.9 travelled
        // and at most 0.1 left is possible only on the segment.
        Assert.True(Vector3.Distance(moved, target) <= 5f - expectedDistance + 1e-5f);
        // A step that reaches the target must return it exactly, not a rounded neighbour, so
        // callers can compare for arrival.
        if (maxStep >= 5f)
            Assert.Equal(target, moved);
        // The Vector2 target is 1 unit away and every row steps at least 1, so each lands on it; a
        // row with a smaller step would fail here.
        Assert.Equal(new Vector2(1f, 0f), Vector2.Zero.MoveTowards(new Vector2(1f, 0f), maxStep));
    }

    // from, to, expected unsigned angle
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 90f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, 2f, 0f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, -1f, 180f)]
    [InlineData(1f, 0f, 0f, 1f, 1f, 0f, 45f)]
    [InlineData(0f, 0f, 0f, -1f, -1f, -1f, 0f)]   // a zero vector gives 0, not 180
    [InlineData(1f, 0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 1f, 1e-4f, 0f, 0.0057295f)]   // tiny angles stay accurate
    public void AngleIsUnsignedDegrees(float fx, float fy, float fz, float tx, float ty, float tz, float expected) =>
        Assert.Equal(expected, new Vector3(fx, fy, fz).Angle(new Vector3(tx, ty, tz)), 1e-4f);

    [Fact]
    public void SignedAngleIsPositiveForATurnToTheRightAboutUp()
    {
        Assert.Equal(90f, Vectors.SignedAngle(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), 1e-4f);
        // Swapping the two directions flips the sign, and so does reversing the axis in the next
        // check.
        Assert.Equal(-90f, Vectors.SignedAngle(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY), 1e-4f);
        Assert.Equal(-90f, Vectors.SignedAngle(Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitY), 1e-4f);
        // The axis only gives the sign: the size is the full 3D angle.
        Assert.Equal(-45f, Vectors.SignedAngle(Vector3.UnitZ, new Vector3(-1f, 0f, 1f), Vector3.UnitY), 1e-4f);
        // The turn agrees with the rotation that produced it.
        var turned = Rotations.AngleAxis(30f, Vector3.UnitY).Rotate(Vector3.UnitZ);
        Assert.Equal(30f, Vectors.SignedAngle(Vector3.UnitZ, turned, Vector3.UnitY), 1e-4f);
    }

    // to (from is (1, 0)), expected signed 2D angle, counter-clockwise positive
    [Theory]
    [InlineData(0f, 1f, 90f)]
    [InlineData(0f, -1f, -90f)]
    [InlineData(-1f, 1f, 135f)]
    [InlineData(-1f, -1f, -135f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 0f, 0f)]   // no deflection
    public void SignedAngle2DIsCounterClockwisePositive(float x, float y, float expected)
    {
        Assert.Equal(expected, Vectors.SignedAngle(Vector2.UnitX, new Vector2(x, y)), 1e-4f);
        // The unsigned angle reuses the same rows, so it must equal the size of the signed one,
        // including 0 for a zero vector.
        Assert.Equal(MathF.Abs(expected), Vectors.Angle(Vector2.UnitX, new Vector2(x, y)), 1e-4f);
    }

    [Fact]
    public void SmallHelpers()
    {
        // A vector this short counts as zero instead of being scaled up to unit length, which
        // would turn rounding noise into a direction.
        Assert.Equal(Vector3.Zero, new Vector3(1e-6f, 0f, 0f).Normalized());
        Near(new Vector3(0.6f, 0f, 0.8f), new Vector3(3f, 0f, 4f).Normalized());
        Assert.Equal(Vector2.Zero, Vector2.Zero.Normalized());
        // Length 5 is cut to 1 with the direction kept; the next check has length 0.5, under the
        // limit, and must come back unchanged.
        Near(new Vector3(0.6f, 0f, 0.8f), new Vector3(3f, 0f, 4f).ClampMagnitude(1f));
        Assert.Equal(new Vector3(0.3f, 0f, 0.4f), new Vector3(0.3f, 0f, 0.4f).ClampMagnitude(1f));
        // The normal has length 5, so the projection must not depend on a unit normal. A zero
        // normal defines no plane and leaves the vector as it is.
        Near(new Vector3(2f, 0f, 3f), new Vector3(2f, 7f, 3f).ProjectOnPlane(new Vector3(0f, 5f, 0f)));
        Assert.Equal(new Vector3(2f, 7f, 3f), new Vector3(2f, 7f, 3f).ProjectOnPlane(Vector3.Zero));
        // Projecting on an axis of length 3 still gives 7; without dividing by the squared length
        // of the axis it would give 63.
        Near(new Vector3(0f, 7f, 0f), new Vector3(2f, 7f, 3f).Project(Vector3.UnitY * 3f));
        Assert.Equal(new Vector3(2f, 0f, 3f), new Vector3(2f, 7f, 3f).Flat());
        Assert.Equal(new Vector3(2f, -6f, 12f), new Vector3(1f, 2f, 3f).Scale(new Vector3(2f, -3f, 4f)));
        // These two checks place the tolerance between 5e-6 and 2e-5.
        Assert.True(new Vector3(1f, 1f, 1f).ApproxEquals(new Vector3(1f, 1f, 1f + 5e-6f)));
        Assert.False(new Vector3(1f, 1f, 1f).ApproxEquals(new Vector3(1f, 1f, 1f + 2e-5f)));
        Assert.Equal(new Vector3(10f), Vectors.Lerp(Vector3.Zero, new Vector3(10f), 3f));
    }
}
