/*
 * Checks the counters of a single run, currencies and score, and the event list that reports flow
 * changes. Each test subscribes listeners that write to a list, drives the object by hand, then
 * compares both the totals and the exact order of what was announced. No FlowGame is involved; a
 * bare Scene is created where scene objects are needed.
 */
using Evac.Engine;

namespace Evac.Game.Tests.Flow;

/// <summary>The score and the run currencies of one game, and the flow's event lists.</summary>
public class RunCounters
{
    /// <summary>
    /// Subscribes before anything is won, so the journal sees every announcement; a null source is
    /// written as "nothing".
    /// </summary>
    static CoreCurrenciesController NewCurrencies(int multiplier, List<string> journal)
    {
        var currencies = new CoreCurrenciesController();
        currencies.Setup(new CoreCurrenciesDef { currencyMultiplier = multiplier });
        currencies.onWinCurrencies += (count, from) => journal.Add("win " + count + " from " + (from?.Name ?? "nothing"));
        currencies.onMultiplyCurrencies += () => journal.Add("multiplied");
        return currencies;
    }

    /// <summary>
    /// The bonus is won × (multiplier - 1): 40 at 3 announces 80 and totals 120. A bonus of 0 is
    /// still announced, and the second call changes and announces nothing.
    /// </summary>
    [Theory]
    [InlineData(40, 3, 80, 120)]
    [InlineData(40, 1, 0, 40)]
    [InlineData(0, 5, 0, 0)]
    [InlineData(7, 2, 7, 14)]
    public void MultiplyingAnnouncesTheBonusOnceAndThenTheMultiplication(int won, int multiplier, int bonus, int total)
    {
        var journal = new List<string>();
        var currencies = NewCurrencies(multiplier, journal);
        currencies.WinCurrency(won, null);
        // Drops the entry of the initial win, leaving only what multiplying announces.
        journal.Clear();

        currencies.MultiplyCurrencies(null);
        currencies.MultiplyCurrencies(null);

        Assert.Equal(new[] { "win " + bonus + " from nothing", "multiplied" }, journal);
        Assert.Equal(total, currencies.CurrenciesWon);
        Assert.True(currencies.CurrenciesMultiplied);
    }

    [Fact]
    public void AResetStartsANewRunThatCanBeMultipliedAgain()
    {
        using var scene = new Scene();
        var coin = new SceneObject("coin").Transform;
        var journal = new List<string>();
        var currencies = NewCurrencies(2, journal);
        currencies.WinCurrency(10, coin);
        currencies.MultiplyCurrencies(coin);
        currencies.Reset();
        Assert.Equal(0, currencies.CurrenciesWon);
        Assert.False(currencies.CurrenciesMultiplied);

        currencies.WinCurrency(3, coin);
        currencies.MultiplyCurrencies(null);
        // With a multiplier of 2 the bonus equals the amount won, hence the repeated entries.
        // Reset keeps the multiplier and the listeners, and the new run ends at 3 + 3 = 6.
        Assert.Equal(new[] { "win 10 from coin", "win 10 from coin", "multiplied", "win 3 from coin", "win 3 from nothing", "multiplied" }, journal);
        Assert.Equal(6, currencies.CurrenciesWon);
    }

    /// <summary>
    /// The total is kept as a long, while listeners get the low 32 bits as an int: 2^31 + 5 arrives
    /// as -2^31 + 5 = -2147483643, and 2^32 + 7 as 7.
    /// </summary>
    [Theory]
    [InlineData(5L, 5)]
    [InlineData(2147483648L + 5, -2147483643)]
    [InlineData((1L << 32) + 7, 7)]
    [InlineData(-3L, -3)]
    public void ScoreAddsTheWholeIncreaseAndAnnouncesItTruncated(long increase, int announced)
    {
        using var scene = new Scene();
        var score = new SceneObject("score").AddComponent<ScoreController>();
        var heard = new List<(int, Transform?, ScoreController.ScoreType)>();
        score.onScore.AddListener((inc, obj, type) => heard.Add((inc, obj, type)));
        var enemy = new SceneObject("enemy").Transform;

        score.IncScore(100, null, ScoreController.ScoreType.DEFAULT_SCORE);
        score.IncScore(increase, enemy, ScoreController.ScoreType.DEFAULT_SCORE);

        Assert.Equal(100 + increase, score.Score);
        // Index 0 is the opening 100 points, so index 1 is the increase under test.
        Assert.Equal((announced, enemy, ScoreController.ScoreType.DEFAULT_SCORE), heard[1]);
        score.Reset();
        Assert.Equal(0, score.Score);
    }

    [Fact]
    public void EventListenersRunInSubscriptionOrderAndChangesDuringARaiseApplyFromTheNext()
    {
        var journal = new List<string>();
        var gameEvent = new EditorEvent();
        void Late() => journal.Add("late");
        void Second() => journal.Add("second");
        // Changes the list from inside a raise. Second still runs in the first raise although
        // removed, and Late waits for the next. That raise adds Late again, yet it is heard once,
        // and removing the absent Second does no harm.
        gameEvent.AddListener(() =>
        {
            journal.Add("first");
            gameEvent.AddListener(Late);
            gameEvent.RemoveListener(Second);
        });
        gameEvent.AddListener(Second);

        gameEvent.Invoke();
        Assert.Equal(new[] { "first", "second" }, journal);
        journal.Clear();
        gameEvent.Invoke();
        Assert.Equal(new[] { "first", "late" }, journal);
    }
}
