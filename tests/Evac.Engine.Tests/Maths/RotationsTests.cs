using System.Numerics;
using Evac.Engine;

namespace Evac.Engine.Tests.Maths;

public class RotationsTests
{
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-5f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    static void SameRotation(Quaternion expected, Quaternion actual, float degrees = 0.01f) =>
        Assert.True(Rotations.Angle(expected, actual) <= degrees, $"expected {expected}, got {actual} ({Rotations.Angle(expected, actual)} degrees apart)");

    // Euler angles, vector rotated, expected image
    [Theory]
    [InlineData(0f, 90f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)]     // positive yaw turns right
    [InlineData(0f, -90f, 0f, 0f, 0f, 1f, -1f, 0f, 0f)]
    [InlineData(0f, 180f, 0f, 0f, 0f, 1f, 0f, 0f, -1f)]
    [InlineData(-90f, 0f, 0f, 0f, 0f, 1f, 0f, 1f, 0f)]    // negative pitch looks up
    [InlineData(90f, 0f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)]
    [InlineData(0f, 0f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]     // positive roll turns right into up
    // Order: Z first, then X, then Y.
    [InlineData(90f, 90f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)]   // pitch down first, then the yaw cannot move it
    [InlineData(90f, 0f, 90f, 1f, 0f, 0f, 0f, 0f, 1f)]    // roll X onto Y, then pitch Y onto Z
    [InlineData(0f, 90f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]    // roll X onto Y, then yaw leaves Y alone
    [InlineData(0f, 90f, 90f, 0f, 1f, 0f, 0f, 0f, 1f)]    // roll Y onto -X, then yaw -X onto +Z
    public void EulerRotatesZThenXThenY(float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez)
    {
        var q = Rotations.Euler(x, y, z);
        Near(new Vector3(ex, ey, ez), q.Rotate(new Vector3(vx, vy, vz)));
        // The same as composing the three turns by hand.
        var composed = Rotations.AngleAxis(y, Vector3.UnitY) * Rotations.AngleAxis(x, Vector3.UnitX) * Rotations.AngleAxis(z, Vector3.UnitZ);
        SameRotation(composed, q);
    }

    // Euler angles, and what ToEuler must give back
    [Theory]
    [InlineData(10f, 20f, 30f, 10f, 20f, 30f)]
    [InlineData(-10f, -20f, -30f, 350f, 340f, 330f)]
    [InlineData(0f, 450f, 0f, 0f, 90f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(45f, 180f, 0f, 45f, 180f, 0f)]
    [InlineData(89f, 30f, 60f, 89f, 30f, 60f)]
    [InlineData(180f, 0f, 0f, 0f, 180f, 180f)]    // the same orientation, written with pitch in range
    [InlineData(90f, 40f, 0f, 90f, 40f, 0f)]      // straight down
    [InlineData(90f, 40f, 25f, 90f, 15f, 0f)]     // straight down: roll folds into yaw
    [InlineData(-90f, 40f, 25f, 270f, 65f, 0f)]   // straight up: roll adds to yaw
    public void ToEulerGivesAnglesInRangeThatRebuildTheRotation(float x, float y, float z, float ex, float ey, float ez)
    {
        var q = Rotations.Euler(x, y, z);
        var euler = Rotations.ToEuler(q);
        Assert.Equal(ex, euler.X, 0.01f);
        Assert.Equal(ey, euler.Y, 0.01f);
        Assert.Equal(ez, euler.Z, 0.01f);
        SameRotation(q, Rotations.Euler(euler));
    }

    [Fact]
    public void ToEulerRoundTripsRandomRotations()
    {
        Rng.InitState(1234);
        for (var i = 0; i < 2000; i++)
        {
            var q = Rotations.Euler(Rng.Range(-400f, 400f), Rng.Range(-400f, 400f), Rng.Range(-400f, 400f));
            var euler = Rotations.ToEuler(q);
            foreach (var angle in new[] { euler.X, euler.Y, euler.Z })
                Assert.InRange(angle, 0f, 359.99999f);
            SameRotation(q, Rotations.Euler(euler), 0.02f);
            // Pitch stays within [-90, 90].
            Assert.True(euler.X <= 90.001f || euler.X >= 269.999f, $"pitch {euler.X}");
        }
        // A non-unit or all-zero quaternion is read as the rotation it stands for.
        Assert.Equal(Vector3.Zero, Rotations.ToEuler(default));
        Assert.Equal(90f, Rotations.ToEuler(Rotations.Euler(0f, 90f, 0f) * 3f).Y, 0.01f);
    }

    // forward given to LookRotation
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 0f, -1f)]
    [InlineData(0f, 0f, 5f)]
    [InlineData(1f, 2f, 3f)]
    [InlineData(-2f, -1f, 0.5f)]
    public void LookRotationPointsForwardAndKeepsTheHorizonLevel(float x, float y, float z)
    {
        var forward = new Vector3(x, y, z);
        var q = Rotations.LookRotation(forward);
        Near(Vector3.Normalize(forward), q.Forward());
        Assert.Equal(0f, q.Right().Y, 1e-5f);      // no roll
        Assert.True(q.Up().Y > 0f);                 // upright
        Near(Vector3.Cross(q.Up(), q.Forward()), q.Right());   // a proper rotation, not a mirror
    }

    [Fact]
    public void LookRotationKnownCasesAndDegenerateInputs()
    {
        SameRotation(Rotations.Euler(0f, 90f, 0f), Rotations.LookRotation(Vector3.UnitX));
        SameRotation(Rotations.Euler(0f, 180f, 0f), Rotations.LookRotation(-Vector3.UnitZ));
        SameRotation(Rotations.Euler(-45f, 0f, 0f), Rotations.LookRotation(new Vector3(0f, 1f, 1f)));
        // Straight up or down: no up direction to keep, the shortest turn from +Z is taken.
        SameRotation(Rotations.Euler(-90f, 0f, 0f), Rotations.LookRotation(Vector3.UnitY));
        SameRotation(Rotations.Euler(90f, 0f, 0f), Rotations.LookRotation(-Vector3.UnitY * 2f));
        Assert.Equal(Quaternion.Identity, Rotations.LookRotation(Vector3.Zero));
        // A custom up: looking along +Z with +X as up rolls the view.
        Near(Vector3.UnitX, Rotations.LookRotation(Vector3.UnitZ, Vector3.UnitX).Up());
    }

    [Theory]
    [InlineData(30f, 30f)]
    [InlineData(89f, 89f)]
    [InlineData(90f, 90f)]
    [InlineData(500f, 90f)]
    [InlineData(0f, 0f)]
    public void RotateTowardsTurnsByAtMostTheStepAndNeverPasses(float step, float expectedTurn)
    {
        var from = Rotations.Euler(0f, 10f, 0f);
        var to = Rotations.Euler(0f, 100f, 0f);
        var turned = Rotations.RotateTowards(from, to, step);
        Assert.Equal(expectedTurn, Rotations.Angle(from, turned), 0.01f);
        Assert.Equal(90f - expectedTurn, Rotations.Angle(turned, to), 0.01f);
        Assert.Equal(10f + expectedTurn, Rotations.ToEuler(turned).Y, 0.01f);
    }

    [Fact]
    public void RotateTowardsTakesTheShortWayAcrossTheSignFlip()
    {
        // -q is the same rotation as q: no turn is needed.
        var q = Rotations.Euler(20f, 30f, 0f);
        Assert.Equal(0f, Rotations.Angle(q, -q), 1e-3f);
        SameRotation(q, Rotations.RotateTowards(q, -q, 5f));
        // From 350 to 10 degrees of yaw is a 20 degree turn to the right.
        var turned = Rotations.RotateTowards(Rotations.Euler(0f, 350f, 0f), Rotations.Euler(0f, 10f, 0f), 5f);
        Assert.Equal(355f, Rotations.ToEuler(turned).Y, 0.01f);
    }

    [Fact]
    public void FromToRotationTurnsOneDirectionOntoTheOther()
    {
        var from = new Vector3(1f, 2f, -1f);
        var to = new Vector3(-3f, 0.5f, 2f);
        Near(Vector3.Normalize(to), Rotations.FromToRotation(from, to).Rotate(Vector3.Normalize(from)));
        Assert.Equal(Vectors.Angle(from, to), Rotations.Angle(Quaternion.Identity, Rotations.FromToRotation(from, to)), 0.01f);
        // Opposite horizontal directions: a half turn about world up.
        var half = Rotations.FromToRotation(Vector3.UnitZ, -Vector3.UnitZ);
        Near(-Vector3.UnitZ, half.Forward());
        Near(Vector3.UnitY, half.Up());
        Near(-Vector3.UnitY, Rotations.FromToRotation(Vector3.UnitY, -Vector3.UnitY).Rotate(Vector3.UnitY));
        Assert.Equal(Quaternion.Identity, Rotations.FromToRotation(Vector3.Zero, Vector3.UnitX));
    }

    [Fact]
    public void InterpolationAndAxes()
    {
        var a = Rotations.Euler(0f, 0f, 0f);
        var b = Rotations.Euler(0f, 120f, 0f);
        Assert.Equal(60f, Rotations.ToEuler(Rotations.Slerp(a, b, 0.5f)).Y, 0.01f);
        Assert.Equal(30f, Rotations.ToEuler(Rotations.Slerp(a, b, 0.25f)).Y, 0.01f);
        SameRotation(b, Rotations.Slerp(a, b, 3f));   // clamped
        Assert.Equal(180f, Rotations.ToEuler(Rotations.SlerpUnclamped(a, b, 1.5f)).Y, 0.01f);
        Assert.Equal(60f, Rotations.ToEuler(Rotations.Lerp(a, b, 0.5f)).Y, 0.01f);   // halfway is exact for nlerp
        SameRotation(b, Rotations.Lerp(a, -b, 1f));

        var q = Rotations.Euler(0f, 90f, 0f);
        Near(Vector3.UnitX, q.Forward());
        Near(-Vector3.UnitZ, q.Right());
        Near(Vector3.UnitY, q.Up());
        Assert.Equal(Quaternion.Identity, Rotations.Normalized(default));
        Assert.Equal(Quaternion.Identity, Rotations.AngleAxis(45f, Vector3.Zero));
    }
}
