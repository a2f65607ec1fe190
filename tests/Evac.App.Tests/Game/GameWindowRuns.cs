
namespace Evac.App.Tests.Game;

/// <summary>The game as the program starts it by default, in a real window.</summary>
[Collection("Window")]
public sealed class GameWindowRuns : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "evac-gamewin-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    [DisplayFact]
    public void TheGameOpensOnItsMainMenuOverTheLevel()
    {
        var shot = Path.Combine(folder, "menu.png");
        var run = AppProcess.Run("--frames", "30", "--seed", "1", "--data-dir", Path.Combine(folder, "data"), "--screenshot", shot);
        Assert.True(run.ExitCode == 0, "exit code " + run.ExitCode + ": " + run.Errors);
        var png = Png.Read(shot);
        Assert.True(png.DistinctColours() > 20, "the picture is (nearly) one colour");
        // The start button: a wide orange box in the lower part of the portrait screen.
        var orange = png.Centroid((r, g, b) => r > 230 && g is > 130 and < 180 && b < 60);
        Assert.True(orange.Count > 1000 && orange.Y > png.Height * 0.6f, $"start button in the lower part: {orange}");
        Assert.True(File.Exists(Path.Combine(folder, "data", "save.json")), "the save file is in the data folder");
    }
}
