/*
 * Turns the summaries from BalanceSummary.PerLevel into one PNG. Bars and line share the level
 * numbers as x values, while percent and seconds each keep their own y scale.
 */
using ScottPlot;

namespace Evac.App.Balance;

/// <summary>The balance chart: the bot's win rate per level as bars (left axis, percent) and the median game length as a line (right axis, seconds).</summary>
public static class BalanceChart
{
    public static void Write(IReadOnlyList<LevelSummary> levels, string path)
    {
        var plot = new Plot();
        var xs = levels.Select(l => (double)l.Level).ToArray();
        var bars = plot.Add.Bars(xs, levels.Select(l => (double)l.WinRate * 100.0).ToArray());
        bars.LegendText = "win rate (%)";
        bars.Color = new Color(70, 130, 200);
        var line = plot.Add.Scatter(xs, levels.Select(l => (double)l.MedianSeconds).ToArray());
        line.LegendText = "median length (s of game time)";
        line.Color = new Color(230, 120, 30);
        line.LineWidth = 2;
        line.MarkerSize = 6;
        // Without this the seconds would be drawn against the percent scale, which ends at 105.
        line.Axes.YAxis = plot.Axes.Right;
        plot.Axes.Left.Label.Text = "bot win rate (%)";
        plot.Axes.Right.Label.Text = "median game length (s)";
        plot.Axes.Bottom.Label.Text = "level (0 is the first)";
        // The range comes from the first and last entries, so the list must be in ascending level
        // order; an empty list leaves both blank.
        plot.Title($"Bot balance: {levels.Sum(l => l.Games)} games over levels {levels.FirstOrDefault()?.Level}-{levels.LastOrDefault()?.Level}");
        plot.Axes.SetLimitsY(0, 105, plot.Axes.Left);
        // Medians of 100 s keep the top at 150, 200 s raise it to 220; DefaultIfEmpty stops Max
        // from throwing on an empty list.
        plot.Axes.SetLimitsY(0, Math.Max(150, levels.Select(l => (double)l.MedianSeconds).DefaultIfEmpty(0).Max() * 1.1), plot.Axes.Right);
        plot.ShowLegend(Alignment.UpperRight);
        plot.SavePng(path, 1000, 500);
    }
}
