using System.Numerics;
using Evac.Engine;
using Evac.Engine.UI;

namespace Evac.Game.Tests.Input;

/// <summary>The on-screen joystick following its model: ring size and place, tip, direction effect, release.</summary>
public class JoystickView
{
    /// <summary>
    /// A 1080 × 1920 screen with a HUD canvas; the ring (300 × 300 at (0, −500) from the canvas centre) holds the tip and
    /// the effect; the model has a radius of 0.1 of the screen height (192 pixels) and ignores sideways drags, as a
    /// slide-rotation player sets it.
    /// </summary>
    sealed class ViewScene : ISceneFixture, IDisposable
    {
        public Scene Scene { get; } = new();
        public readonly JoystickController Model;
        public readonly VirtualJoystick View;
        public readonly RectTransform Ring, Tip, Fx;
        public readonly Canvas Canvas;

        public ViewScene(bool realSize = false, bool matchFingerPos = true, bool comeBackOnRelease = false,
            float referenceHeight = 1920f, bool setupLater = false)
        {
            Scene.MakeCurrent();
            PhoneScreen.Use();
            Model = new SceneObject("Player").AddComponent<JoystickController>();
            Model.maxScreenRatio = 0.1f;
            Model.Mask = new Vector2(0, 1);

            var hud = SceneObject.Create<RectTransform>("HUD");
            hud.SetActive(false);
            Canvas = hud.AddComponent<Canvas>();
            Canvas.referenceResolution = new Vector2(referenceHeight * 0.5625f, referenceHeight);
            Ring = RectTransform.Create("Joystick", hud.Transform, Vector2.Zero, new Vector2(300, 300));
            Ring.LocalPosition = new Vector3(0, -500, 0);
            Tip = RectTransform.Create("Tip", Ring, Vector2.Zero, new Vector2(80, 80));
            Fx = RectTransform.Create("Fx", Ring, Vector2.Zero, new Vector2(300, 300));
            View = Ring.SceneObject.AddComponent<VirtualJoystick>();
            View.joystick = Ring;
            View.tip = Tip;
            View.fx = Fx;
            View.tipRadius = 40;
            View.realSize = realSize;
            View.matchFingerPos = matchFingerPos;
            View.comeBackOnRelease = comeBackOnRelease;
            if (!setupLater)
                View.Setup(Model);
            hud.SetActive(true);
            this.AdvanceFrames();
        }

        /// <summary>What the player does on a press at a screen point, then one frame.</summary>
        public void Press(float x, float y)
        {
            Model.SetTouching(true);
            Model.ResetMove(new Vector3(x, y, 0));
            this.AdvanceFrames();
        }

        public void Drag(float x, float y)
        {
            Model.GetMove(new Vector3(x, y, 0));
            this.AdvanceFrames();
        }

        public void Release()
        {
            Model.SetTouching(false);
            this.AdvanceFrames();
        }

        public void Dispose() => Scene.Dispose();
    }

    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-2f, $"expected {expected}, got {actual}");

    [Theory]
    // its own size: the radius is half the ring's height and the ring keeps its size
    [InlineData(false, 1920f, 150f, 300f)]
    // the model's size: 0.1 of the canvas height, the ring 2 radii plus the tip's 40 across
    [InlineData(true, 1920f, 192f, 424f)]
    // a canvas at scale 2 (960 units high): half the units, the same 192 pixels on the screen
    [InlineData(true, 960f, 96f, 232f)]
    public void TheRingIsSizedBeforeTheFirstFrame(bool realSize, float referenceHeight, float radius, float ringSize)
    {
        using var view = new ViewScene(realSize: realSize, referenceHeight: referenceHeight);
        Assert.Equal(radius, view.View.radius, 3);
        Assert.Equal(new Vector2(ringSize, ringSize), view.Ring.Size);
        Assert.Same(view.Canvas, view.View.canvas);
        Assert.Equal(new Vector3(0, -500, 0), view.View.initPos);
    }

    [Fact]
    public void AModelGivenAfterTheFirstFrameStillSizesTheRing()
    {
        using var view = new ViewScene(realSize: true, setupLater: true);
        // Without a model nothing is shown or moved.
        Assert.Equal(new Vector3(0, -500, 0), view.Ring.LocalPosition);
        view.View.Setup(view.Model);
        Assert.Equal(192f, view.View.radius, 3);
        view.Press(340, 760);
        Assert.Equal(new Vector3(-200, -200, 0), view.Ring.LocalPosition);
    }

    [Theory]
    [InlineData(1920f, -200f, -200f)]
    [InlineData(960f, -100f, -100f)]
    public void DraggedBeyondTheRadiusTheTipStaysOnTheEdgeAndTheRingFollows(float referenceHeight, float ringX, float ringY)
    {
        using var view = new ViewScene(realSize: true, referenceHeight: referenceHeight);
        var radius = view.View.radius;

        // The finger goes down at (340, 760): the ring jumps there, the tip is in the middle.
        view.Press(340, 760);
        AssertNear(new Vector3(ringX, ringY, 0), view.Ring.LocalPosition);
        Assert.Equal(Vector3.Zero, view.Tip.LocalPosition);
        Assert.True(view.Fx.SceneObject.ActiveSelf);

        // 400 pixels up, twice the radius: the centre is pulled 208 pixels up, the tip sits on the ring's top edge.
        view.Drag(340, 1160);
        AssertNear(new Vector3(0, radius, 0), view.Tip.LocalPosition);
        var pulled = 208f * referenceHeight / 1920f;
        AssertNear(new Vector3(ringX, ringY + pulled, 0), view.Ring.LocalPosition);
    }

    [Fact]
    public void TheTipShowsTheSidewaysDeflectionTheModelMasksOut()
    {
        using var view = new ViewScene(realSize: true);
        view.Press(340, 760);
        view.Drag(436, 760);
        Assert.Equal(Vector2.Zero, view.Model.lastMove);
        AssertNear(new Vector3(96, 0, 0), view.Tip.LocalPosition);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(50f, 0f, 0f)]
    [InlineData(0f, 50f, 90f)]
    [InlineData(50f, 50f, 45f)]
    [InlineData(-50f, 0f, 180f)]
    [InlineData(0f, -50f, -90f)]
    [InlineData(-50f, -50f, -135f)]
    public void TheEffectTurnsTowardTheDeflection(float dx, float dy, float degrees)
    {
        using var view = new ViewScene();
        view.Press(540, 960);
        view.Drag(540 + dx, 960 + dy);

        Assert.True(view.Fx.SceneObject.ActiveSelf);
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        // q and −q are the same turn.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, view.Fx.LocalRotation)) > 0.9999f, $"{view.Fx.LocalRotation} is not {degrees} degrees");
        if (dx == 0 && dy == 0)
            Assert.Equal(Vector3.Zero, view.Tip.LocalPosition);
    }

    [Theory]
    // follows the finger, stays at the last centre on release
    [InlineData(true, false, -200f, -200f, -200f, -200f)]
    // follows the finger, goes back home on release
    [InlineData(true, true, -200f, -200f, 0f, -500f)]
    // fixed ring: never moves
    [InlineData(false, true, 0f, -500f, 0f, -500f)]
    public void OnReleaseTheTipGoesHomeAndTheRingWhereItIsTold(bool matchFingerPos, bool comeBackOnRelease,
        float touchingX, float touchingY, float releasedX, float releasedY)
    {
        using var view = new ViewScene(matchFingerPos: matchFingerPos, comeBackOnRelease: comeBackOnRelease);
        view.Press(340, 760);
        view.Drag(340, 800);
        AssertNear(new Vector3(touchingX, touchingY, 0), view.Ring.LocalPosition);
        Assert.NotEqual(Vector3.Zero, view.Tip.LocalPosition);

        view.Release();
        AssertNear(new Vector3(releasedX, releasedY, 0), view.Ring.LocalPosition);
        Assert.Equal(Vector3.Zero, view.Tip.LocalPosition);
        Assert.False(view.Fx.SceneObject.ActiveSelf);
    }
}
