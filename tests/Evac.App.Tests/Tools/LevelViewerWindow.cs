
namespace Evac.App.Tests.Tools;

[Collection("Window")]
public sealed class LevelViewerWindow : IDisposable
{
    readonly ContentFixture content = new();
    readonly string shot = Path.Combine(Path.GetTempPath(), "evac-viewer-" + Guid.NewGuid().ToString("N") + ".png");

    public void Dispose()
    {
        content.Dispose();
        File.Delete(shot);
    }

    [DisplayFact]
    public void TheTopViewFramesTheWholeLevel()
    {
        var run = AppProcess.Run("--view-level", "5", "--seed", "42", "--frames", "5", "--screenshot", shot, "--content-dir", content.Root);

        Assert.True(run.ExitCode == 0, "exit code " + run.ExitCode + ": " + run.Errors);
        var png = Png.Read(shot);
        // The fixture's ground is a grey green, its scenery a deeper green or grey and the sky behind a dark blue.
        static bool Ground(byte r, byte g, byte b) => g > r && g > b && g - r < 40 && r > 70;
        int top = png.Height, bottom = -1, count = 0;
        for (var y = 0; y < png.Height; y++)
            for (var x = 0; x < png.Width; x++)
            {
                var (r, g, b) = png[x, y];
                if (!Ground(r, g, b))
                    continue;
                top = Math.Min(top, y);
                bottom = Math.Max(bottom, y);
                count++;
            }
        // The level runs up the picture from the start section to the finish and fills most of its height, cut nowhere.
        Assert.True(count > png.Width * png.Height / 20, $"ground covers {count} pixels");
        Assert.True(top > 0 && bottom < png.Height - 1, $"the level touches the picture's edge: rows {top} to {bottom}");
        Assert.True(bottom - top > png.Height * 0.75f, $"the level spans rows {top} to {bottom} of {png.Height}");
    }
}
