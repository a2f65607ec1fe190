/*
 * Plays the game headless up to a chosen state, then hands the same scene to Picture, which lets a
 * DesktopHost draw it and save a screenshot. Each picture is read back and checked for variety of
 * colour, so the tests catch a blank window but do not compare against a reference image.
 * Screenshots go to a temporary folder that Dispose removes; they outlive the test only when
 * EVAC_SHOTS_DIR is set.
 */
using Evac.Desktop;
using Evac.Engine;
using Evac.Engine.UI;

namespace Evac.App.Tests.Game;

/// <summary>
/// The pictures of docs/screens: each screen brought up headless by taps (or by the bot), then drawn in a real 540×960
/// window for a few frames. <c>tools/screens.sh</c> runs these with EVAC_SHOTS_DIR=docs/screens to regenerate them.
/// </summary>
[Collection("Window")]
public sealed class ScreenPictures : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the random name gives each test its own
    /// folder.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "evac-pictures-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder may not exist if a test stopped before its first screenshot, and
        // Directory.Delete throws on a missing path.
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    Png Picture(TestGame run, string name)
    {
        var shot = Path.Combine(folder, name + ".png");
        Assert.Equal(0, new DesktopHost(540, 960) { Frames = 3, ScreenshotPath = shot }.Run(run.Scene));
        // Unset or empty means nothing is kept. A relative path is resolved against the process's
        // current directory.
        if (Environment.GetEnvironmentVariable("EVAC_SHOTS_DIR") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(shot, Path.Combine(keep, name + ".png"), overwrite: true);
        }
        var png = Png.Read(shot);
        // Exactly 20 colours still fails; 21 pass.
        Assert.True(png.DistinctColours() > 20, name + ": the picture is (nearly) one colour");
        return png;
    }

    static Button Language(TestGame run, string code) =>
        run.Screens.settings!.GetComponentsInChildren<Button>().Single(b => b.SceneObject.GetComponentInChildren<TextGraphic>()!.text == code);

    [DisplayFact]
    public void MenuAndSettingsInFrenchAndRussian()
    {
        using var run = TestGame.Start();
        run.AdvanceFrames(30);
        Picture(run, "menu");
        run.Tap(run.Screens.settingsButton!);
        run.Tap(Language(run, "FR"));
        run.AdvanceFrames(10);
        Picture(run, "settings-fr");
        // The settings panel is still open after the first picture, so the second language is
        // tapped directly.
        run.Tap(Language(run, "RU"));
        run.AdvanceFrames(10);
        Assert.Equal("ИГРАТЬ", run.Screens.startButton!.SceneObject.GetComponentInChildren<TextGraphic>()!.text);
        Picture(run, "settings-ru");
    }

    [DisplayFact]
    public void HudMidFight()
    {
        using var run = TestGame.Start();
        run.Autoplay();
        // Mid-fight: the player has a target under its crosshair and has taken some hits.
        var hud = run.Screens.coreGame!;
        // Both conditions must hold in the same frame. The limit is a time, 4000 frames' worth,
        // after which the wait fails with the given message.
        run.AdvanceUntil(() => hud.crossHair!.SceneObject.ActiveInHierarchy && run.Game.Core.CurrentPlayer!.character.damageable.HpRatio < 1f, 4000 * SceneAdvance.Frame, "no fight");
        run.AdvanceFrames(20);
        Picture(run, "hud");
    }

    [DisplayFact]
    public void Victory()
    {
        using var run = TestGame.Start();
        run.Autoplay();
        run.AdvanceUntil(() => run.Logged("VICTORY"), 4000 * SceneAdvance.Frame, "no victory");
        run.AdvanceSeconds(2.6f);
        Picture(run, "victory");
    }

    [DisplayFact]
    public void DebugScreenOpenedWithThePassword()
    {
        using var run = TestGame.Start();
        run.AdvanceFrames(10);
        var guard = run.Screens.debugLock!;
        // The taps follow one another without a pause, because slow ones do not open the menu.
        for (var i = 0; i < 4; i++)
            run.Tap(guard.debugToggle!);
        var keys = run.Screens.debugMenu!.GetComponentsInChildren<Button>();
        foreach (var c in "kiwi")
            run.Tap(keys.Single(b => b.Name == "Key_" + c));
        Picture(run, "debug-password");
        run.Tap(keys.Single(b => b.Name == "Submit"));
        // Despite its name, lockedPanel is what appears once the password is accepted.
        Assert.True(guard.lockedPanel!.ActiveSelf);
        run.AdvanceFrames(10);
        Picture(run, "debug");
    }
}
