/*
 * Checks that two games built and ticked at once on separate threads keep apart their pools,
 * settings, screens, random draws, languages and analytics. The test loads the content once and
 * hands it to both threads, and each thread's Run gives its scene its own data folder, seed,
 * language and width. Run returns a Seen snapshot, and the test thread compares the two after both
 * threads have ended.
 */
using Evac.Engine;
using Evac.Engine.Hosting;
using Quillon.Toolkit;
using Quillon.Toolkit.Localization;
using Quillon.Toolkit.Pooling;

namespace Evac.Content.Tests;

/// <summary>Two games in one process, each on its own thread, share nothing that belongs to a game.</summary>
public class TwoGamesSideBySide
{
    [Fact]
    public void GameScenesTickingOnTwoThreadsDoNotSeeEachOther()
    {
        var content = ContentLibrary.Load();
        // Both threads must arrive here after building their games, so the 120 frames start
        // together and overlap instead of running one after the other.
        using var start = new Barrier(2);
        Seen Run(int width, bool quit, int seed, SystemLanguage device)
        {
            using var folder = new TempFolder("evac-side");
            var scene = folder.NewScene();
            scene.Seed = seed;
            scene.SystemLanguage = device;
            scene.Screen.SetSize(width, 960);
            var game = GameScene.Build(content, scene);
            start.SignalAndWait();
            for (var i = 0; i < 120; i++)
            {
                scene.AdvanceFrames();
                // Asked for once, after the 31st frame. The loop goes on regardless, so both games
                // still count 120 frames.
                if (quit && i == 30)
                    Application.Quit();
            }
            // The statics are read on the game's own thread and before its scene is disposed; the
            // test thread only sees this copy.
            var seen = new Seen(scene, PoolsManager.Instance, AppSettings.Instance, Screen.Width, Application.QuitRequested, PersistentData.Path,
                Time.FrameCount, new SeededRandom().Next(), LocalizationManager.Instance?.CurrentLocale?.language, Analytics.Service);
            scene.Dispose();
            return seen;
        }

        Seen a = default, b = default;
        var first = new Thread(() => a = Run(540, quit: true, seed: 1, SystemLanguage.French));
        var second = new Thread(() => b = Run(720, quit: false, seed: 2, SystemLanguage.German));
        first.Start();
        second.Start();
        // Join must come before the assertions, because the lambdas write a and b from the other
        // threads.
        first.Join();
        second.Join();

        Assert.NotNull(a.Pools);
        Assert.NotNull(b.Pools);
        Assert.NotSame(a.Pools, b.Pools);
        Assert.Same(a.Scene, a.Pools!.SceneObject.Scene);
        Assert.Same(b.Scene, b.Pools!.SceneObject.Scene);
        Assert.NotSame(a.Settings, b.Settings);
        Assert.Equal((540, 720), (a.Width, b.Width));
        Assert.Equal((true, false), (a.Quit, b.Quit));
        Assert.NotEqual(a.Folder, b.Folder);
        Assert.Equal((120, 120), (a.Frames, b.Frames));
        // Each game draws from its own seed, speaks its own device's language and reports to its own analytics file.
        Assert.Equal((new SeededRandom(1).Next(), new SeededRandom(2).Next()), (a.Draw, b.Draw));
        Assert.Equal((SystemLanguage.French, SystemLanguage.German), (a.Language, b.Language));
        Assert.IsType<JsonLinesAnalyticsService>(a.Analytics);
        Assert.NotSame(a.Analytics, b.Analytics);
    }

    readonly record struct Seen(Scene Scene, PoolsManager? Pools, AppSettings? Settings, int Width, bool Quit, string Folder, int Frames,
        int Draw, SystemLanguage? Language, IAnalyticsService Analytics);
}
