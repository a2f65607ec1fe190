using System.Numerics;
using Evac.Engine;
using Evac.Engine.Animation;
using Evac.Engine.UI;
using Quillon.Toolkit.Pooling;
using Quillon.Toolkit.Tests.Pooling;
using Quillon.Toolkit.UI;

namespace Quillon.Toolkit.Tests.UI;

/// <summary>Some of these flights end in the scene-unique pool manager: they run with the other pool tests, one at a time.</summary>
public class FlyToTarget
{
    static readonly Vector2 WalletAt = new(100f, 40f);

    /// <summary>A live scene with "Canvas" holding the target "Wallet" at (100, 40) and the coins.</summary>
    sealed class FlightScene : IDisposable
    {
        public FlightScene(bool withPools = false)
        {
            Pools = withPools ? new PoolScene() : null;
            Scene = Pools?.Scene ?? new Scene();
            Canvas = (RectTransform)SceneObject.Create<RectTransform>("Canvas").Transform;
            Wallet = (RectTransform)SceneObject.Create<RectTransform>("Wallet", Canvas).Transform;
            Wallet.AnchoredPosition = WalletAt;
        }

        public PoolScene? Pools { get; }

        public Scene Scene { get; }

        public RectTransform Canvas { get; }

        public RectTransform Wallet { get; }

        public int Done { get; private set; }

        /// <summary>A coin at the canvas origin, linear on both axes over <paramref name="duration"/> s after <paramref name="delay"/> s; inactive until started.</summary>
        public UIMoveToTarget Coin(float delay, float duration, bool autoStart = false, bool destroyOnEnd = false)
        {
            var coin = SceneObject.Create<RectTransform>("Coin", Canvas);
            coin.SetActive(false);
            return Configure(coin.AddComponent<UIMoveToTarget>(), delay, duration, autoStart, destroyOnEnd);
        }

        public UIMoveToTarget Configure(UIMoveToTarget move, float delay, float duration, bool autoStart, bool destroyOnEnd)
        {
            move.target = Wallet;
            move.initialDelay = delay;
            move.animDuration = duration;
            move.xCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
            move.yCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
            move.autoStart = autoStart;
            move.destroyOnEnd = destroyOnEnd;
            move.onMoveDone.AddListener(() => Done++);
            return move;
        }

        /// <summary>Ticks frames of 1/20 s.</summary>
        public void Advance(int frames)
        {
            for (var i = 0; i < frames; i++)
                Scene.Tick(0.05f);
        }

        public void Dispose()
        {
            if (Pools != null)
                Pools.Dispose();
            else
                Scene.Dispose();
        }
    }

    static Vector2 At(UIMoveToTarget coin) => ((RectTransform)coin.Transform).AnchoredPosition;

    [Fact]
    public void FlightWaitsItsDelayThenLandsOnTheTarget()
    {
        using var f = new FlightScene();
        var coin = f.Coin(delay: 0.25f, duration: 0.5f);
        coin.SceneObject.SetActive(true);

        // 0.2 s of game clock: still waiting.
        f.Advance(4);
        Assert.Equal(Vector2.Zero, At(coin));

        // 0.3 s later the flight is under way but not over.
        f.Advance(6);
        Assert.Equal(0, f.Done);
        Assert.InRange(At(coin).X, 1f, 99f);
        Assert.Equal(At(coin).X / WalletAt.X, At(coin).Y / WalletAt.Y, 3);

        f.Advance(8);
        Assert.Equal(1, f.Done);
        Assert.Equal(WalletAt, At(coin));

        f.Advance(10);
        Assert.Equal(1, f.Done);
        Assert.Same(coin.Transform, coin.rectTransform);
    }

    [Fact]
    public void DifferentCurvesGiveACurvedPath()
    {
        using var f = new FlightScene();
        var coin = f.Coin(delay: 0f, duration: 1f);
        // x gets there in the first half of the flight, y takes all of it.
        coin.xCurve = AnimationCurve.Linear(0f, 0f, 0.5f, 1f);
        coin.SceneObject.SetActive(true);

        f.Advance(8);
        var x = At(coin).X / WalletAt.X;
        var y = At(coin).Y / WalletAt.Y;
        Assert.InRange(x - 2f * y, -0.01f, 0.01f);
        Assert.InRange(y, 0.2f, 0.45f);

        f.Advance(20);
        Assert.Equal(WalletAt, At(coin));
    }

    [Fact]
    public void ZeroDurationArrivesRightAfterTheDelayWithoutMoving()
    {
        using var f = new FlightScene();
        var coin = f.Coin(delay: 0.22f, duration: 0f);
        coin.SceneObject.SetActive(true);

        // The delay counts from the start: the first frame after 0.22 s ends the flight.
        f.Advance(4);
        Assert.Equal(0, f.Done);
        f.Advance(1);

        Assert.Equal(1, f.Done);
        Assert.Equal(Vector2.Zero, At(coin));
    }

    [Fact]
    public void EveryStartIsItsOwnFlight()
    {
        using var f = new FlightScene();
        var coin = f.Coin(delay: 0f, duration: 0.25f, autoStart: true);

        // Enabling and the auto-start before the first frame: two flights in step.
        coin.SceneObject.SetActive(true);
        f.Advance(10);
        Assert.Equal(2, f.Done);

        coin.StartMove();
        f.Advance(10);
        Assert.Equal(3, f.Done);
    }

    [Fact]
    public void DeactivatingTheElementEndsItsFlights()
    {
        using var f = new FlightScene();
        var coin = f.Coin(delay: 0f, duration: 0.25f);
        coin.SceneObject.SetActive(true);
        f.Advance(2);

        coin.SceneObject.SetActive(false);
        f.Advance(10);

        Assert.Equal(0, f.Done);
    }

    [Fact]
    public void APooledCoinGoesBackToItsPoolAfterTheFirstOfItsFlightsEnds()
    {
        using var f = new FlightScene(withPools: true);
        var template = SceneObject.CreateTemplate<RectTransform>("Coin");
        var pooled = template.AddComponent<PooledObject>();
        var templateArrivals = 0;
        f.Configure(template.AddComponent<UIMoveToTarget>(), 0f, 0.25f, autoStart: true, destroyOnEnd: true).onArrived = () => templateArrivals++;
        f.Scene.Tick(0.05f);

        var first = PoolsManager.InstantiatePrefab(pooled, f.Canvas, startActive: true);
        var move = first.GetComponent<UIMoveToTarget>()!;
        // Wired on the copy: copies start without listeners, and without the launcher's arrival callback.
        var done = 0;
        var arrived = 0;
        move.onMoveDone.AddListener(() => done++);
        move.onArrived = () => arrived += done;
        f.Advance(10);

        // Two flights ran in step; the first to end released the coin, which stopped the other.
        Assert.Equal(1, done);
        Assert.Equal(1, arrived); // once, after the listeners
        Assert.Equal(0, templateArrivals);
        Assert.False(first.Used);
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.Same(f.Pools!.Container, first.Transform.Parent);

        // Handed out again, it flies again from where it is placed.
        var again = PoolsManager.InstantiatePrefab(pooled, f.Canvas, startActive: true);
        Assert.Same(first, again);
        f.Advance(10);
        Assert.Equal(2, done);
        Assert.Equal(1 + 2, arrived);
        Assert.False(again.Used);
    }

    [Fact]
    public void AnUnpooledCoinIsDestroyedAtTheEndOfItsFlight()
    {
        using var f = new FlightScene();
        var coin = f.Coin(delay: 0f, duration: 0.25f, destroyOnEnd: true);
        coin.SceneObject.SetActive(true);

        f.Advance(10);

        Assert.Equal(1, f.Done);
        Assert.True(coin.SceneObject.IsDestroyed);
    }
}
