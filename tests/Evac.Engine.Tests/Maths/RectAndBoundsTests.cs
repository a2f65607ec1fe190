/*
 * Tests the flat rectangle and the three-dimensional box. They differ in two ways that callers
 * must keep in mind: a rectangle is built from a corner and a size, a box from its centre and full
 * size, and a rectangle excludes its upper edges while a box includes its whole surface.
 */
using System.Numerics;
using Evac.Engine;

namespace Evac.Engine.Tests.Maths;

public class RectAndBoundsTests
{
    [Fact]
    public void RectCornersCentreAndContainment()
    {
        var rect = new Rect(10f, 20f, 100f, 50f);
        Assert.Equal(new Vector2(10f, 20f), rect.Min);
        Assert.Equal(new Vector2(110f, 70f), rect.Max);
        Assert.Equal(new Vector2(60f, 45f), rect.Center);
        // Because lower edges are inside and upper ones are not, two rectangles side by side do
        // not both contain a point on their common edge.
        Assert.True(rect.Contains(new Vector2(10f, 20f)));     // lower edges inside
        Assert.False(rect.Contains(new Vector2(110f, 40f)));   // upper edges outside
        Assert.False(rect.Contains(new Vector2(50f, 70f)));
        // The common part runs from (100, 60) to (110, 70).
        Assert.True(rect.Overlaps(new Rect(100f, 60f, 50f, 50f)));
        Assert.False(rect.Overlaps(new Rect(110f, 20f, 5f, 5f)));   // touching only

        // A rectangle given with a negative size still has its corners the right way round.
        var flipped = new Rect(110f, 70f, -100f, -50f);
        // The corner is 110 - 100 = 10 and 70 - 50 = 20, the same as above, so code that uses Min
        // and Max need not care about the sign of the size.
        Assert.Equal(rect.Min, flipped.Min);
        Assert.Equal(rect.Max, flipped.Max);
        Assert.True(flipped.Contains(new Vector2(50f, 50f)));
        Assert.Equal(rect, Rect.MinMaxRect(10f, 20f, 110f, 70f));
    }

    [Fact]
    public void BoundsGrowToEncloseTheLevelPath()
    {
        // Start with a 10 × 100 × 10 box on the origin, take in two section ends, then add 20 units of margins.
        var area = new Bounds(Vector3.Zero, new Vector3(10f, 100f, 10f));
        area.Encapsulate(new Vector3(3f, 0f, 30f));
        area.Encapsulate(new Vector3(-12f, 0f, 55f));
        // Expand adds to the full size, so each side moves out by 10, not 20. The lowest x goes
        // from -12 to -22 and the highest z from 55 to 65.
        area.Expand(20f);
        Assert.Equal(new Vector3(-22f, -60f, -15f), area.Min);
        Assert.Equal(new Vector3(15f, 60f, 65f), area.Max);
        Assert.Equal(new Vector3(37f, 120f, 80f), area.Size);

        var other = new Bounds(new Vector3(100f, 0f, 0f), Vector3.One);
        area.Encapsulate(other);
        // The added box is centred on 100 with a width of 1, so its far side lies at 100.5.
        Assert.Equal(100.5f, area.Max.X);
        Assert.Equal(-22f, area.Min.X);
    }

    [Fact]
    public void BoundsQueries()
    {
        var box = new Bounds(new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f));   // from (-1, 0, -1) to (1, 2, 1)
        Assert.True(box.Contains(new Vector3(1f, 2f, 1f)));      // the surface counts
        Assert.False(box.Contains(new Vector3(1.01f, 1f, 0f)));
        // The other box starts at 2 - 1 = 1, exactly where this one ends. In the next check it
        // starts at 1.1 and leaves a gap.
        Assert.True(box.Intersects(new Bounds(new Vector3(2f, 1f, 0f), new Vector3(2f, 2f, 2f))));    // touching
        Assert.False(box.Intersects(new Bounds(new Vector3(2.1f, 1f, 0f), new Vector3(2f, 2f, 2f))));
        Assert.Equal(new Vector3(0.5f, 1f, 0f), box.ClosestPoint(new Vector3(0.5f, 1f, 0f)));       // inside: itself
        Assert.Equal(new Vector3(1f, 2f, -0.5f), box.ClosestPoint(new Vector3(5f, 9f, -0.5f)));
        // The point lies 4 beyond the box in x, 7 in y and within its range in z. The result is
        // the sum of the squares, without a root.
        Assert.Equal(16f + 49f, box.SqrDistance(new Vector3(5f, 9f, -0.5f)));

        box.SetMinMax(new Vector3(-2f), new Vector3(4f));
        Assert.Equal(new Vector3(1f), box.center);
        // Extents are half the size: from -2 to 4 is 6 units, so 3 on either side of the centre at
        // 1.
        Assert.Equal(new Vector3(3f), box.extents);
    }
}
