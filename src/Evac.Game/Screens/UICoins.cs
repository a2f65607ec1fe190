using Evac.Engine.UI;
using Quillon.Toolkit.Pooling;
using Quillon.Toolkit.UI;

/// <summary>
/// The coin counter of the overlay. The counter counts to the saved coins on every currency change; each coin won in a
/// game pops as a small image over the world position of the win and flies to <see cref="currencyTargetPos"/>. The coins
/// of one win pop at most <see cref="minPoppinCoinDT"/> apart (closer for large wins, so that a win's coins have popped
/// within <see cref="maxPoppingCoinGroupDuration"/>); a later win queues behind the coins still waiting. Game clock.
/// </summary>
public class UICoins : Behaviour
{
    public UIIncrementableCounter? coinsCounter;
    /// <summary>One flying coin; pooled, with <c>destroyOnEnd</c> set so that it returns to its pool on arrival.</summary>
    public UIMoveToTarget? poppingCurrencyPrefab;
    public RectTransform? currencyTargetPos;
    public Transform? poppingCont;
    /// <summary>Seconds; the longest interval between two coins of one win.</summary>
    public float minPoppinCoinDT = 0.1f;
    /// <summary>Seconds; the time within which the coins of one win should have popped.</summary>
    public float maxPoppingCoinGroupDuration = 1f;
    /// <summary>World units per axis; the largest scatter of a coin from the win position (the first coin has none).</summary>
    public Vector3 maxPoppingCoinGroupDelta;
    /// <summary>Played once per win; may be absent.</summary>
    public SFX? collectCoinSFX;
    /// <summary>Played when a coin reaches the counter; may be absent.</summary>
    public SFX? collectCoinDoneSFX;
    public AppController? appController;
    /// <summary>Game-clock time at which the next coin may pop: the end of the queue of pending coins.</summary>
    public float nextPoppingCoinMinTime;

    /// <summary>Called once by the overlay: shows the saved coins at once and subscribes to currency changes and run wins.</summary>
    public void Setup(AppController appController)
    {
        this.appController = appController;
        RefreshCurrency();
        coinsCounter!.Init(appController.GetCurrencies());
        appController.onCurrenciesChanged.AddListener(RefreshCurrency);
        appController.coreGame!.currenciesController.onWinCurrencies += OnWinCurrency;
    }

    void RefreshCurrency() => coinsCounter!.SetTargetValue(appController!.GetCurrencies());

    // A coin waiting to pop: at the game time At, not before the frame NotBefore, from a world (or screen) position.
    struct PendingCoin
    {
        public float At;
        public int NotBefore;
        public Vector3 From;
        public bool OnScreen;
    }

    // In popping order: both their times and their frames only grow along the queue.
    readonly Queue<PendingCoin> pending = new();
    Action? coinLanded;

    /// <summary>Makes room for <paramref name="coins"/> coins waiting to pop at once (at a level's build: what it can award).</summary>
    public void ReserveWaiting(int coins) => pending.EnsureCapacity(coins);

    void OnWinCurrency(int count, Transform? from)
    {
        var dt = minPoppinCoinDT;
        if (count > 1)
            dt = Math.Clamp(maxPoppingCoinGroupDuration / count, 0f, minPoppinCoinDT);
        var delta = Vector3.Zero;
        var m = maxPoppingCoinGroupDelta;
        for (var i = 0; i < count; i++)
        {
            var now = Time.GameTime;
            var delay = now < nextPoppingCoinMinTime ? nextPoppingCoinMinTime - now : 0f;
            Queue(now + delay, from, delta);
            delta = new Vector3(Rng.Range(-m.X, m.X), Rng.Range(-m.Y, m.Y), Rng.Range(-m.Z, m.Z));
            nextPoppingCoinMinTime = now + delay + dt;
        }
        collectCoinSFX?.Play(Transform);
    }

    /// <summary>
    /// Queues a coin. The win position is taken now: the source may move or be destroyed while the coin waits. A win from
    /// a UI element (the victory screen's offer) starts on that element, without scatter. A coin queued before the frame's
    /// routines ran may pop in this frame, a later one from the next frame on (as a timed routine would).
    /// </summary>
    void Queue(float at, Transform? from, Vector3 delta)
    {
        var fromPos = from.IsAlive() ? from!.Position : Vector3.Zero;
        var onScreen = from is RectTransform;
        var scene = SceneObject.Scene;
        var frame = scene?.Clock.FrameCount ?? 0;
        var early = scene != null && scene.Phase is > FramePhase.Idle and < FramePhase.Routines;
        pending.Enqueue(new PendingCoin { At = at, NotBefore = early ? frame : frame + 1, From = onScreen ? fromPos : fromPos + delta, OnScreen = onScreen });
    }

    /// <summary>Each frame: pops the coins that are due, in order.</summary>
    protected override void LateUpdate()
    {
        var frame = SceneObject.Scene?.Clock.FrameCount ?? 0;
        while (pending.Count > 0 && pending.Peek().NotBefore <= frame && Time.GameTime >= pending.Peek().At)
        {
            var coin = pending.Dequeue();
            PopCoinAt(coin.From, coin.OnScreen);
        }
    }

    /// <summary>Coins still waiting are dropped with the display, as their timers would be.</summary>
    protected override void OnDisable() => pending.Clear();

    void PopCoinAt(Vector3 fromPos, bool onScreen)
    {
        var coin = PoolsManager.InstantiatePrefab(poppingCurrencyPrefab!, poppingCont, Vector3.Zero, Quaternion.Identity, startActive: false);
        var curve = coin.xCurve;
        if (curve.Length > 0)
        {
            var last = curve[curve.Length - 1];
            last.inTangent = Rng.Range(0f, 5f);
            curve.MoveKey(curve.Length - 1, last);
        }
        if ((coin.rectTransform ?? coin.Transform as RectTransform) is { } rect)
        {
            if (onScreen)
                rect.Position = fromPos;
            else
                UIUtils.AlignToWorldPosition(fromPos, rect);
        }
        coin.target = currencyTargetPos;
        coin.onArrived = coinLanded ??= () => collectCoinDoneSFX?.Play(Transform);
        // Enabling the mover starts its flight (every copy handed out by the pool is enabled again), so activation is the
        // start: a second StartMove would fly the coin twice and release it twice.
        coin.SceneObject.SetActive(true);
    }
}
