/*
 * Checks how a trail gains points as its object moves, drops them with age, and blends width and
 * colour along their life. Points come either from movement seen during a frame advance or from
 * AddPosition, which works even with emitting off. The tests switch emitting off when the point
 * count must change only through ageing or their own calls.
 */
using System.Numerics;
using Evac.Engine.Effects;

namespace Evac.Engine.Tests.Effects;

using Scene = Evac.Engine.Scene;

public class TrailRendererTests
{
    static TrailRenderer Trail(float time)
    {
        var trail = new SceneObject("bullet").AddComponent<TrailRenderer>();
        trail.time = time;
        trail.minVertexDistance = 0.5f;
        return trail;
    }

    [Fact]
    public void MovingObjectLeavesPointsThatDisappearAfterTheTrailTime()
    {
        using var scene = new Scene();
        var trail = Trail(0.24f);
        // Move 0.2 per frame for 10 frames: a point every third frame at most (0.5 apart), starting at the origin.
        for (var i = 0; i < 10; i++)
        {
            // The scene advances before the move, so the ten frames see x at 0, 0.2 and so on up
            // to 1.8. Points land at 0, 0.6, 1.2 and 1.8, since 0.6 is the first step at least 0.5
            // away.
            scene.AdvanceFrames();
            trail.Transform.Position += new Vector3(0.2f, 0f, 0f);
        }
        var made = trail.positionCount;
        Assert.Equal(4, made);
        Assert.Equal(Vector3.Zero, trail.GetPosition(0));
        Assert.Equal(0.6f, trail.GetPosition(1).X, 4);

        trail.emitting = false;
        // The first point is 9 frames old; it goes in the first frame at least 0.24 s after its birth (15 frames).
        scene.AdvanceFrames(5);
        // 9 + 5 = 14 frames is 0.233 s, still under 0.24 s; the next frame makes it 0.25 s.
        Assert.Equal(made, trail.positionCount);
        scene.AdvanceFrames();
        Assert.Equal(made - 1, trail.positionCount);
        scene.AdvanceFrames(15);
        Assert.Equal(0, trail.positionCount);
    }

    [Fact]
    public void ShorterTimeFadesTheExistingPointsSooner()
    {
        using var scene = new Scene();
        var trail = Trail(5f);
        trail.emitting = false;
        trail.AddPosition(Vector3.Zero);
        trail.AddPosition(Vector3.One);
        scene.AdvanceFrames(6);
        Assert.Equal(2, trail.positionCount);
        // The points are about 0.1 s old by now. Their age is compared with the current time
        // setting, not one stored at birth, so both expire in the next frame.
        trail.time = 0.05f; // a stopped bullet: the streak goes within this time
        scene.AdvanceFrames();
        Assert.Equal(0, trail.positionCount);
    }

    [Fact]
    public void WidthAndColourRunFromStartToEndOverThePointLife()
    {
        var trail = SceneObject.CreateTemplate("t").AddComponent<TrailRenderer>();
        trail.time = 2f;
        trail.startWidth = 1f;
        trail.endWidth = 0f;
        Assert.Equal(1f, trail.WidthAt(0f));
        // 1.5 s of 2 s is three quarters of the way from width 1 to 0, leaving 0.25.
        Assert.Equal(0.25f, trail.WidthAt(1.5f));
        Assert.Equal(0.5f, trail.ColorAt(1f).a);
        // An age past the trail's time stays at the end colour instead of extrapolating to a
        // negative alpha.
        Assert.Equal(0f, trail.ColorAt(9f).a);
    }

    [Fact]
    public void ClearAndFullRing()
    {
        using var scene = new Scene();
        var trail = Trail(10f);
        trail.emitting = false;
        trail.maxPoints = 3;
        trail.Clear();
        // Five points go into room for three, so x = 0 and 1 are pushed out and index 0 becomes x
        // = 2.
        for (var i = 0; i < 5; i++)
            trail.AddPosition(new Vector3(i, 0f, 0f));
        Assert.Equal(3, trail.positionCount);
        Assert.Equal(2f, trail.GetPosition(0).X); // the oldest went first
        trail.Clear();
        Assert.Equal(0, trail.positionCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => trail.GetPosition(0));
    }
}
