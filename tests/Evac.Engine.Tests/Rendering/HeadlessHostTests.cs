/*
 * Runs scenes through a HeadlessHost, with no player input, and checks when the run ends and what
 * state it leaves. A probe behaviour asks to quit at a chosen frame and notes whether the quit
 * callback reached it.
 */
using Evac.Engine.Hosting;

namespace Evac.Engine.Tests.Rendering;

using Scene = Evac.Engine.Scene;

public class HeadlessHostTests
{
    sealed class QuitAtFrame : Behaviour
    {
        public int frame;
        public bool quitNotified;

        protected internal override void Update()
        {
            if (Time.FrameCount == frame)
                Application.Quit();
        }

        protected internal override void OnApplicationQuit() => quitNotified = true;
    }

    [Fact]
    public void RunsTheRequestedFramesAtAFixedDeltaAndReportsTheScreenSize()
    {
        using var scene = new Scene();
        // Its frame stays 0 while Update first runs at frame count 1, so the probe requests no
        // quit and the host reaches its limit.
        var probe = new SceneObject("probe").AddComponent<QuitAtFrame>();
        var host = new HeadlessHost(frames: 600, width: 320, height: 480);

        Assert.Equal(0, host.Run(scene));

        Assert.Equal(600, host.FramesRun);
        Assert.Equal(600, scene.Clock.FrameCount);
        // 600 frames of 1/60 s add up to 10 s.
        Assert.Equal(10f, scene.Clock.RealTime, 3);
        Assert.Equal((320, 480), (Screen.Width, Screen.Height));
        Assert.True(probe.quitNotified);
    }

    [Fact]
    public void StopsAfterTheFrameInWhichAQuitWasRequested()
    {
        using (new Scene())
            Application.Quit(); // an earlier game's request does not stop the next one
        using var scene = new Scene();
        new SceneObject("probe").AddComponent<QuitAtFrame>().frame = 7;

        // With 0 frames no limit cuts the run short, so the request in frame 7 ends it.
        var host = new HeadlessHost(frames: 0);
        host.Run(scene);

        Assert.Equal(7, host.FramesRun);
    }
}
