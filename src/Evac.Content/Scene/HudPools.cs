using Evac.Engine;
using Quillon.Toolkit.Pooling;
using Quillon.Toolkit.UI;

namespace Evac.Content;

/// <summary>
/// The HUD's pooled pieces a level can show at once, reserved at every warm-up after the fight's own (see
/// <see cref="LevelPools"/>): a health bar per fighter, a hit pop per hit the fighters can take at once, heal pops, a score
/// pop per kill and the win, a kill notice per kill, the coins that can be in flight together, and room in the coin
/// display's queue for every coin the level can award.
/// </summary>
public static class HudPools
{
    public static void Reserve(CoreController core, UICoreGame hud, UICharacterHpBars bars, UICoins? coins)
    {
        var pools = core.Pools;
        var fighters = pools.Fighters;
        PoolsManager.Reserve(bars.barPrefab, fighters, bars.cont);
        var cont = hud.poppingCont;
        PoolsManager.Reserve(hud.poppingHitPrefab, LevelPools.AtRate(pools.HitsPerSecond, PopLife(hud.poppingHitPrefab)) + fighters, cont);
        var common = core.def!.charactersCommon;
        // A fighter heals at most once a frame (every heal interval, when it is longer).
        var healEvery = MathF.Max(1f / 60f, MathF.Min(common.healOnStopDt, common.healOnNoDamageDt));
        PoolsManager.Reserve(hud.poppingHealPrefab, LevelPools.AtRate(fighters / healEvery, PopLife(hud.poppingHealPrefab)), cont);
        PoolsManager.Reserve(hud.poppingScorePrefab, fighters + 1, cont);
        PoolsManager.Reserve(hud.poppingKillPrefab, fighters, cont);
        if (coins?.poppingCurrencyPrefab is { } coin)
        {
            PoolsManager.Reserve(coin, CoinsInFlight(core, coins, coin), coins.poppingCont);
            coins.ReserveWaiting(fighters * CoinsPerKill(core) + LevelWin(core));
        }
    }

    static int CoinsPerKill(CoreController core)
    {
        var perCoin = core.def!.currencies.scorePerCoin;
        return perCoin > 0 ? core.Pools.HighestScoreValue / perCoin : 0;
    }

    static int LevelWin(CoreController core)
    {
        var currencies = core.def!.currencies;
        return currencies.winCurrencyBase + (int)Math.Min(core.CurrentLevelIdx + 1, int.MaxValue - currencies.winCurrencyBase);
    }

    static float PopLife(Component? pop) => pop != null ? pop.GetComponent<PopFade>()?.duration ?? 0f : 0f;

    /// <summary>
    /// Coins pop at least a win's interval apart (the shortest for the largest win: a kill's coins or the level's own) and
    /// each flies for its delay and duration, so no more than that many fit in one flight.
    /// </summary>
    static int CoinsInFlight(CoreController core, UICoins coins, UIMoveToTarget coin)
    {
        var largest = Math.Max(1, Math.Max(CoinsPerKill(core), LevelWin(core)));
        var apart = MathF.Min(coins.minPoppinCoinDT, coins.maxPoppingCoinGroupDuration / largest);
        var flight = coin.initialDelay + coin.animDuration;
        return apart > 0f ? LevelPools.AtRate(1f / apart, flight) : largest;
    }
}
