/*
 * Checks TriangleStream.PitView, which gives a point on a box's top its place across the box and
 * the offset from there to where the sight line meets the pit's bottom. The first test recomputes
 * both in engine space for several boxes and eyes and compares; the second checks what they mean
 * for an eye above the middle. Both use box units doubled, so the walls lie at -1 and 1.
 */
using System.Numerics;
using Evac.Desktop.Geometry;

namespace Evac.Desktop.Tests.Geometry;

/// <summary>
/// A chasm's box drawn as a pit: what each point of its top carries for the shader is worked out in the box's own space,
/// from raylib's coordinates (z negated), for boxes turned, mirrored and stretched as the sections place them.
/// </summary>
public sealed class PitViews
{
    /// <summary>
    /// These matrices apply left to right: scale, turn, then move. The second box's top, for
    /// example, lies at 0.5 × 0.56 - 0.3 = -0.02.
    /// </summary>
    public static TheoryData<string, Matrix4x4> Boxes() => new()
    {
        { "unit box at the origin", Matrix4x4.Identity },
        { "a section's gap, stretched and moved", Matrix4x4.CreateScale(16f, 0.56f, 10f) * Matrix4x4.CreateTranslation(0f, -0.3f, 16f) },
        { "turned 45 degrees", Matrix4x4.CreateScale(16f, 0.56f, 8f) * Matrix4x4.CreateRotationY(MathF.PI / 4f) * Matrix4x4.CreateTranslation(7.78f, -0.3f, 21.78f) },
        { "mirrored in x and turned", Matrix4x4.CreateScale(-22f, 0.56f, 10f) * Matrix4x4.CreateRotationY(-0.6f) * Matrix4x4.CreateTranslation(-4f, -0.3f, 30f) },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void EveryPointOfTheTopKnowsWhereItLiesAndWhereItsViewMeetsTheBottom(string name, Matrix4x4 boxToWorld)
    {
        Assert.True(Matrix4x4.Invert(boxToWorld, out var worldToBox), name);
        var centre = Vector3.Transform(new Vector3(0f, 0.5f, 0f), boxToWorld);
        // Every eye is above the top, which keeps the divisor eye.Y - point.Y positive. Steps of
        // 0.25 are exact in floats, so the loops reach both edges and test 5 × 5 points.
        foreach (var eye in new[] { centre + new Vector3(0f, 20f, 0f), centre + new Vector3(6f, 30f, -25f), centre + new Vector3(-9f, 4f, 3f) })
            for (var x = -0.5f; x <= 0.5f; x += 0.25f)
                for (var z = -0.5f; z <= 0.5f; z += 0.25f)
                {
                    var point = Vector3.Transform(new Vector3(x, 0.5f, z), boxToWorld);
                    var view = TriangleStream.PitView(Rl(point), Rl(eye), worldToBox, out var across);
                    Assert.True(Vector2.Distance(new Vector2(2f * x, 2f * z), across) < 1e-4f, $"{name}: ({x}, {z}) lies at {across}");

                    // Along the sight line, the pit's depth below the top, in the engine's world.
                    var bottom = point + (point - eye) * (TriangleStream.PitDepth / (eye.Y - point.Y));
                    // The step before lowers the point by exactly PitDepth; doubling brings the
                    // result to the same scale as across.
                    var expected = Vector3.Transform(bottom, worldToBox) * 2f;
                    Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Z), across + view) < 1e-3f,
                        $"{name}: the view from {eye} through ({x}, {z}) meets the bottom at {across + view}, not ({expected.X}, {expected.Z})");
                }
    }

    [Fact]
    public void SeenFromStraightAboveTheMiddleTheBottomShowsAndTheEdgesShowTheirWalls()
    {
        var box = Matrix4x4.CreateScale(16f, 0.56f, 10f) * Matrix4x4.CreateTranslation(0f, -0.3f, 16f);
        Matrix4x4.Invert(box, out var worldToBox);
        var eye = new Vector3(0f, 12f, 16f);
        bool SeesBottom(float x, float z)
        {
            var view = TriangleStream.PitView(Rl(Vector3.Transform(new Vector3(x, 0.5f, z), box)), Rl(eye), worldToBox, out var across);
            // Where the sight line ends at bottom depth; beyond 1 on either axis it has hit a wall
            // first.
            var end = across + view;
            return MathF.Abs(end.X) <= 1f && MathF.Abs(end.Y) <= 1f;
        }
        Assert.True(SeesBottom(0f, 0f));
        Assert.True(SeesBottom(0.2f, -0.2f));
        // The point starts at 0.98 and moves outward by 0.98 × PitDepth / 12.02, which takes it
        // past 1; from 0.4 there is far more room.
        Assert.False(SeesBottom(0.49f, 0f));
        Assert.False(SeesBottom(0f, -0.49f));
    }

    /// <summary>
    /// Negating z is its own inverse, so the same flip converts either way; worldToBox stays in
    /// engine coordinates.
    /// </summary>
    static Vector3 Rl(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);
}
