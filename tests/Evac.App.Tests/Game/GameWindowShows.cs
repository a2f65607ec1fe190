using Evac.App.Autoplay;
using Evac.Content;
using Evac.Desktop;
using Evac.Engine;
using Evac.Engine.Hosting;
using Quillon.Toolkit;

namespace Evac.App.Tests.Game;

/// <summary>
/// The game played by the bot headless up to a moment, then drawn in a real window for a few frames. The window host
/// feeds the real mouse into the input, so the bot's own presses only count in the headless part. Set EVAC_SHOTS_DIR to
/// keep the pictures.
/// </summary>
[Collection("Window")]
public sealed class GameWindowShows : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "evac-gameshow-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    Png Show(Func<GameScene, bool> until, int maxFrames, string name)
    {
        using var test = TestGame.Start(seed: 1);
        var game = test.Game;
        var scene = game.Scene;
        AutoplayBot.Attach(game);
        scene.AdvanceUntil(() => until(game), maxFrames * SceneAdvance.Frame, name);
        var shot = Path.Combine(folder, name + ".png");
        Assert.Equal(0, new DesktopHost(540, 960) { Frames = 3, ScreenshotPath = shot }.Run(scene));
        if (Environment.GetEnvironmentVariable("EVAC_SHOTS_DIR") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(shot, Path.Combine(keep, name + ".png"), overwrite: true);
        }
        return Png.Read(shot);
    }

    static bool IsOrange(byte r, byte g, byte b) => r > 230 && g is > 130 and < 180 && b < 60;

    [DisplayFact]
    public void MidGameTheLevelShowsUnderTheHudWithoutMenuButtons()
    {
        var png = Show(g => g.Screens.Current == g.Screens.hud && Time.FrameCount > 400, 1000, "game");
        Assert.True(png.DistinctColours() > 20, "the picture is (nearly) one colour");
        Assert.True(png.Centroid(IsOrange).Count < 500, "no start or continue button in the game");
    }

    [DisplayFact]
    public void AfterTheWinTheVictoryScreenShowsItsContinueButton()
    {
        // The screen fades in once the helicopter has lifted off, about 2 s after the win.
        var png = Show(g => g.Screens.Current == g.Screens.victory && g.Screens.victory!.GetComponentInChildren<Evac.Engine.UI.CanvasGroup>()!.alpha >= 1f, 4400, "victory");
        Assert.True(png.DistinctColours() > 20, "the picture is (nearly) one colour");
        var button = png.Centroid(IsOrange);
        Assert.True(button.Count > 1000 && button.Y > png.Height * 0.55f, $"continue button in the lower part: {button}");
    }
}
