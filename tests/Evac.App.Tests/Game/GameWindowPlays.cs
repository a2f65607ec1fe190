using Evac.Desktop;
using Evac.Engine;
using Evac.Engine.Hosting;
using Evac.Engine.UI;

namespace Evac.App.Tests.Game;

/// <summary>
/// The game in real windows at 540×960, played with the real mouse (xdotool presses the X pointer, the host reads it):
/// main menu, settings, French, back, start; then the bot finishes the level headless and the victory screen is drawn.
/// Set EVAC_SHOTS_DIR to keep the pictures.
/// </summary>
[Collection("Window")]
public sealed class GameWindowPlays : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "evac-mouse-" + Guid.NewGuid().ToString("N"));
    readonly string title = "Evac mouse test " + Guid.NewGuid().ToString("N")[..8];
    StopWhen? stopper;

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    /// <summary>Opens a window on the scene until <paramref name="script"/> is done, then writes the last frame as <paramref name="name"/>.png.</summary>
    Png Show(TestGame run, MouseScript script, string name)
    {
        script.windowTitle = title;
        var shot = Path.Combine(folder, name + ".png");
        var host = new DesktopHost(540, 960) { Title = title, ScreenshotPath = shot, Frames = 2000 };
        stopper ??= run.Scene.Roots[0].AddComponent<StopWhen>();
        stopper.done = () => script.Done;
        Assert.Equal(0, host.Run(run.Scene));
        Assert.True(script.Done, name + ": the script did not finish");
        if (Environment.GetEnvironmentVariable("EVAC_SHOTS_DIR") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(shot, Path.Combine(keep, name + ".png"), overwrite: true);
        }
        var png = Png.Read(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));
        return png;
    }

    MouseScript Script(TestGame run) => run.Scene.Roots[0].AddComponent<MouseScript>();

    [DisplayFact]
    public void TheMouseTakesTheMenuIntoFrenchAndStartsAGameThatEndsOnTheVictoryScreen()
    {
        Assert.True(MouseScript.Available(), "xdotool is needed to drive the window's mouse (Debian: apt-get install xdotool)");
        using var run = TestGame.Start();
        var screens = run.Screens;
        var english = Show(run, Script(run).Wait(20), "menu-en");

        var toFrench = Script(run)
            .Tap(() => screens.settingsButton!)
            .Tap(() => screens.settings!.GetComponentsInChildren<Button>().Single(b => b.SceneObject.GetComponentInChildren<TextGraphic>()!.text == "FR"))
            .Wait(10);
        Show(run, toFrench, "settings-fr");
        Assert.Same(screens.settings, screens.Current);
        Assert.Equal("JOUER", screens.startButton!.SceneObject.GetComponentInChildren<TextGraphic>()!.text);

        var french = Show(run, Script(run).Tap(() => screens.settings!.GetComponentsInChildren<Button>().Single(b => b.Name == "CloseButton")).Wait(10), "menu-fr");
        Assert.Same(screens.mainMenu, screens.Current);
        Assert.True(Differences(english, french) > 500, "the French menu looks like the English one");

        Show(run, Script(run).Tap(() => screens.startButton!).Wait(30), "game");
        Assert.Same(screens.hud, screens.Current);

        // The level is played out by the bot headless; the victory screen is drawn once it has faded in.
        run.Autoplay();
        run.AdvanceUntil(() => run.Logged("VICTORY"), 4000 * SceneAdvance.Frame, "no victory");
        run.Game.Scene.FindObjectOfType<Evac.App.Autoplay.AutoplayBot>()!.Enabled = false;
        run.AdvanceSeconds(2.5f);
        var victory = Show(run, Script(run).Wait(5), "victory-fr");
        Assert.Same(screens.victory, screens.Current);
        var button = victory.Centroid((r, g, b) => r > 230 && g is > 130 and < 180 && b < 60);
        Assert.True(button.Count > 1000 && button.Y > victory.Height * 0.55f, $"continue button in the lower part: {button}");
    }

    static int Differences(Png a, Png b)
    {
        var count = 0;
        for (var y = 0; y < a.Height; y++)
            for (var x = 0; x < a.Width; x++)
                if (a[x, y] != b[x, y])
                    count++;
        return count;
    }
}

/// <summary>Asks the host to stop after the frame in which <see cref="done"/> turns true.</summary>
sealed class StopWhen : Behaviour
{
    public Func<bool>? done;

    protected override void LateUpdate()
    {
        if (done?.Invoke() == true)
            Application.Quit();
    }
}
