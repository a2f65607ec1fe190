using Evac.Engine;
using Evac.Engine.Hosting;
using Quillon.Toolkit;
using Quillon.Toolkit.Pooling;

namespace Evac.Content.Tests;

/// <summary>Two games in one process, each on its own thread, share nothing that belongs to a game.</summary>
public class TwoGamesSideBySide
{
    [Fact]
    public void GameScenesTickingOnTwoThreadsDoNotSeeEachOther()
    {
        var content = ContentLibrary.Load();
        using var start = new Barrier(2);
        (Scene Scene, PoolsManager? Pools, AppSettings? Settings, int Width, bool Quit, string Folder, int Frames) Run(int width, bool quit)
        {
            using var folder = new TempFolder("evac-side");
            var scene = folder.NewScene();
            scene.Screen.SetSize(width, 960);
            var game = GameScene.Build(content, scene);
            start.SignalAndWait();
            for (var i = 0; i < 120; i++)
            {
                scene.Tick(HeadlessHost.FrameDelta);
                if (quit && i == 30)
                    Application.Quit();
            }
            var seen = (scene, PoolsManager.Instance, AppSettings.Instance, Screen.Width, Application.QuitRequested, PersistentData.Path, Time.FrameCount);
            scene.Dispose();
            return seen;
        }

        (Scene Scene, PoolsManager? Pools, AppSettings? Settings, int Width, bool Quit, string Folder, int Frames) a = default, b = default;
        var first = new Thread(() => a = Run(540, quit: true));
        var second = new Thread(() => b = Run(720, quit: false));
        first.Start();
        second.Start();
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
    }
}
