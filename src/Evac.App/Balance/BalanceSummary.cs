/*
 * Condenses single game results into one row of figures per level and prints those rows as a
 * fixed-width table. PerLevel groups and orders the results, using Median for the game length; its
 * list then feeds both Print and the chart. Rates stay fractions from 0 to 1 until they are shown.
 */
using System.Globalization;

namespace Evac.App.Balance;

/// <summary>The balance report's figures for one level.</summary>
public sealed record LevelSummary(int Level, int Games, float WinRate, float MedianSeconds, float Kills, float DamageTaken, float HitRate,
    float Specials, float StuckMaxSeconds, int SniperShots, int ChargerHits, int ShieldBlocks, int Errors);

public static class BalanceSummary
{
    /// <summary>
    /// A level without results gets no row, so no group is empty and Average, Max and the division
    /// by the game count are sound.
    /// </summary>
    public static List<LevelSummary> PerLevel(IEnumerable<BalanceResult> results) =>
        results.GroupBy(r => r.Level).OrderBy(g => g.Key).Select(g =>
        {
            var games = g.ToList();
            var shots = games.Sum(r => r.Shots);
            // The hit rate pools all shots of the level: 1 of 10 and 90 of 90 give 0.91, not the
            // mean 0.55.
            return new LevelSummary(g.Key, games.Count, games.Count(r => r.Won) / (float)games.Count, Median(games.Select(r => r.Seconds)),
                (float)games.Average(r => r.Kills), (float)games.Average(r => r.DamageTaken), shots > 0 ? games.Sum(r => r.Hits) / (float)shots : 0f,
                (float)games.Average(r => r.Specials), games.Max(r => r.StuckSeconds), games.Sum(r => r.SniperShots), games.Sum(r => r.ChargerHits),
                games.Sum(r => r.ShieldBlocks), games.Sum(r => r.Errors));
        }).ToList();

    public static float Median(IEnumerable<float> values)
    {
        var sorted = values.Order().ToArray();
        if (sorted.Length == 0)
            return 0f;
        // For 10, 20, 30, 40 mid is 2, so the result is (20 + 30) / 2 = 25.
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) * 0.5f;
    }

    public static void Print(IReadOnlyList<LevelSummary> levels, TextWriter output)
    {
        // Column widths here must match those in the format string below.
        output.WriteLine("level games  won%  median_s  kills  dmg_taken  hit%  specials  stuck_max_s  sniper_shots  charger_hits  shield_blocks  errors");
        foreach (var l in levels)
            output.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "{0,5} {1,5} {2,5:0} {3,9:0.0} {4,6:0.0} {5,10:0} {6,5:0} {7,9:0.0} {8,12:0.00} {9,13} {10,13} {11,14} {12,7}",
                l.Level, l.Games, l.WinRate * 100f, l.MedianSeconds, l.Kills, l.DamageTaken, l.HitRate * 100f, l.Specials,
                l.StuckMaxSeconds, l.SniperShots, l.ChargerHits, l.ShieldBlocks, l.Errors));
    }
}
