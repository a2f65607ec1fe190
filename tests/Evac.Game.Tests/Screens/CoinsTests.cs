/*
 * Checks the coin counter and the timing of the coins that pop after a win, in a whole game opened
 * through ScreensUI. Open fixes the pop settings so that the expected times can be worked out by
 * hand, and Run steps the game frame by frame and notes when each coin appears. Tests that win
 * coins start a game first, since the win position is the current player's transform.
 */
using System.Numerics;
using Evac.Engine;
using Evac.Game.Tests.Save;

namespace Evac.Game.Tests.Screens;

/// <summary>The coin display: the counter follows the saved coins, won coins pop over the win position at a controlled rate.</summary>
public sealed class CoinsTests : IDisposable
{
    /// <summary>
    /// Set by Open; stays null when a test fails before that, which Dispose allows for.
    /// </summary>
    ScreensUI? ui;

    public void Dispose()
    {
        ui?.Dispose();
    }

    /// <summary>
    /// With these settings coins pop 0.2 s apart, unless the whole group would then take over 1 s.
    /// Three coins keep 0.2 s (0.6 s in all), while ten are squeezed to 1 / 10 = 0.1 s.
    /// </summary>
    ScreensUI Open(long coins = 0)
    {
        ui = new ScreensUI(coins: coins);
        ui.Coins.minPoppinCoinDT = 0.2f;
        ui.Coins.maxPoppingCoinGroupDuration = 1f;
        ui.Coins.maxPoppingCoinGroupDelta = new Vector3(1, 0, 1);
        return ui.Open();
    }

    /// <summary>Ticks <paramref name="seconds"/> of game time and returns, per coin popped, its pop time after <paramref name="t0"/>.</summary>
    List<float> Run(float t0, float seconds, List<float>? times = null)
    {
        // Passing an earlier list, with the same t0, continues that measurement in a second run.
        times ??= new List<float>();
        var cont = ui!.Coins.poppingCont!;
        var frames = (int)MathF.Ceiling(seconds * 60f);
        for (var i = 0; i < frames; i++)
        {
            // Pops are seen as growth of the container during one frame, so coins popping in the
            // same frame all get that frame's time.
            var before = cont.ChildCount;
            ui.Game.AdvanceFrames();
            for (var k = before; k < cont.ChildCount; k++)
                times.Add(Time.GameTime - t0);
        }
        return times;
    }

    [Fact]
    public void TheCounterShowsTheSavedCoinsAndCountsToEveryChange()
    {
        var u = Open(coins: 40);
        var counter = u.Coins.coinsCounter!;
        // The opening value is there at once in currentValue; later changes are checked on
        // targetValue, which the counter is still moving towards.
        Assert.Equal(40, counter.currentValue);
        u.MainMenu.StartGame();
        u.Core.currenciesController.WinCurrency(3, u.Core.CurrentPlayer!.Transform);
        // The count follows the saved amount at once, not the arrival of the flying coins.
        Assert.Equal(43, counter.targetValue);
        u.App.DebugPoor();
        Assert.Equal(0, counter.targetValue);
    }

    [Theory]
    [InlineData(1, 0.2f)]
    [InlineData(3, 0.2f)]
    [InlineData(10, 0.1f)]
    public void TheCoinsOfAWinPopAtMostTheLongestIntervalApart(int count, float dt)
    {
        var u = Open();
        u.MainMenu.StartGame();
        var t0 = Time.GameTime;
        u.Core.currenciesController.WinCurrency(count, u.Core.CurrentPlayer!.Transform);
        // The time is reserved for the whole group at once: three coins move it to t0 + 0.6, ten
        // to t0 + 1.0.
        Assert.Equal(t0 + count * dt, u.Coins.nextPoppingCoinMinTime, 4);
        var times = Run(t0, count * dt + 0.1f);
        Assert.Equal(count, times.Count);
        // Coin i is due at i * dt but can only appear on a frame, so 1.5 frames (0.025 s) of delay
        // are allowed. Of ten coins the last must come between 0.9 and 0.925 s.
        for (var i = 0; i < count; i++)
            Assert.InRange(times[i], i * dt, i * dt + 1.5f / 60f);
        var coin = u.Coins.poppingCont!.GetChild(0).SceneObject.GetComponent<Quillon.Toolkit.UI.UIMoveToTarget>()!;
        Assert.Same(u.Coins.currencyTargetPos, coin.target);
        Assert.True(coin.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Ten coins take the slots from 0 to 0.9 s. The single coin won at about 0.1 s must wait for
    /// the next free slot at 1.0 s instead of popping between them.
    /// </summary>
    [Fact]
    public void ASecondWinQueuesItsCoinsBehindTheFirstOnes()
    {
        var u = Open();
        u.MainMenu.StartGame();
        var from = u.Core.CurrentPlayer!.Transform;
        var t0 = Time.GameTime;
        u.Core.currenciesController.WinCurrency(10, from);
        var times = Run(t0, 0.1f);
        u.Core.currenciesController.WinCurrency(1, from);
        Run(t0, 1.1f, times);
        Assert.Equal(11, times.Count);
        Assert.InRange(times[10], 1.0f, 1.0f + 1.5f / 60f);
    }

    [Fact]
    public void AWinOfNoCoinPopsNothing()
    {
        var u = Open();
        u.MainMenu.StartGame();
        u.Core.currenciesController.WinCurrency(0, u.Core.CurrentPlayer!.Transform);
        Assert.Empty(Run(Time.GameTime, 0.5f));
        // An empty win must not reserve time either, so the value stays at its initial 0.
        Assert.Equal(0f, u.Coins.nextPoppingCoinMinTime);
    }
}
