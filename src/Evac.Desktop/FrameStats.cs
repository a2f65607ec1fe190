using System.Globalization;

namespace Evac.Desktop;

/// <summary>
/// Draw times of the window's frames (from the start of drawing to the picture being on screen, without the wait that
/// holds the frame rate), reported at exit as "render.frame.median: N ms" and "render.frame.p95: N ms". The first
/// <see cref="WarmUpFrames"/> frames (shader compiles, first uploads) are left out.
/// </summary>
public sealed class FrameStats
{
    public const int WarmUpFrames = 30;

    readonly List<float> milliseconds = new(4096);
    int seen;

    public int Count => milliseconds.Count;

    public void Add(double ms)
    {
        if (seen++ >= WarmUpFrames)
            milliseconds.Add((float)ms);
    }

    /// <summary>The <paramref name="fraction"/> quantile (nearest rank) of the recorded times, or NaN with none.</summary>
    public float Quantile(float fraction)
    {
        if (milliseconds.Count == 0)
            return float.NaN;
        var sorted = milliseconds.ToArray();
        Array.Sort(sorted);
        var rank = (int)MathF.Ceiling(fraction * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    public void Report(TextWriter output)
    {
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "render.frame.median: {0:0.00} ms", Quantile(0.5f)));
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "render.frame.p95: {0:0.00} ms", Quantile(0.95f)));
    }
}
