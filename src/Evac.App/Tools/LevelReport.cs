using System.Globalization;
using System.Numerics;
using System.Text;
using Evac.Content;
using Evac.Engine;

namespace Evac.App.Tools;

/// <summary>
/// The text of <c>--print-level</c>: one line per section in level order, then the number of background elements placed.
/// Invariant culture, fixed decimals and '\n' line ends, so the same level index and seed give the same bytes on every run.
/// </summary>
public static class LevelReport
{
    /// <summary>
    /// Builds level <paramref name="levelIdx"/> from <paramref name="seed"/> in a scene of its own and writes its
    /// <see cref="Describe"/> text to <paramref name="output"/>; the log lines of the build (such as a difficulty pool that
    /// ran out) go to <paramref name="diagnostics"/>, so the output holds nothing but the level.
    /// </summary>
    public static void Print(ContentLibrary content, long levelIdx, int seed, TextWriter output, TextWriter diagnostics)
    {
        string text;
        using (Log.Capture(out var lines))
        {
            using var scene = new Scene();
            var warmup = new LevelWarmup(content);
            text = Describe(warmup.Warmup(levelIdx, seed), warmup.Background!);
            foreach (var line in lines)
                diagnostics.WriteLine(line);
        }
        output.Write(text);
    }

    /// <summary>
    /// Lines like <c>section 2: courtyard_turn_left, mirrored, start (12.50, 0.00, 40.00), heading -30.00</c> (world units,
    /// heading in degrees from +Z, positive toward +X, in (-180, 180]), then <c>background elements: 14</c>.
    /// </summary>
    public static string Describe(Level level, SceneObject background)
    {
        var text = new StringBuilder();
        for (var i = 0; i < level.Sections.Count; i++)
        {
            var section = level.Sections[i].Transform;
            var at = section.Position;
            text.Append(CultureInfo.InvariantCulture,
                $"section {i}: {section.Name}, {(section.LocalScale.X < 0f ? "mirrored" : "not mirrored")}, start ({Fixed(at.X)}, {Fixed(at.Y)}, {Fixed(at.Z)}), heading {Fixed(Heading(section.Rotation))}\n");
        }
        text.Append(CultureInfo.InvariantCulture, $"background elements: {background.Transform.ChildCount}\n");
        return text.ToString();
    }

    /// <summary>Yaw of <paramref name="rotation"/> in degrees, (-180, 180]: the angle of its forward from +Z toward +X.</summary>
    public static float Heading(Quaternion rotation)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var degrees = MathF.Atan2(forward.X, forward.Z) * (180f / MathF.PI);
        return degrees <= -180f ? degrees + 360f : degrees;
    }

    /// <summary>Two decimals; values that round to zero print as 0.00, never -0.00.</summary>
    static string Fixed(float value)
    {
        var rounded = Math.Round((double)value, 2, MidpointRounding.AwayFromZero);
        return (rounded == 0 ? 0 : rounded).ToString("0.00", CultureInfo.InvariantCulture);
    }
}
