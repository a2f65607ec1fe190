/*
 * Checks when routines started on a behaviour run, wait, resume and stop. Runner's Wait writes a
 * line with the frame number before and after yielding the given wait, and Loop writes one per
 * frame, so the journal shows in which frame each part ran. The scene is advanced by hand, which
 * makes those numbers exact.
 */
using Evac.Engine;

namespace Evac.Engine.Tests.Scene;

using Scene = Evac.Engine.Scene;

public class RoutineTests
{
    static Runner NewRunner() => new SceneObject("runner").AddComponent<Runner>();

    [Fact]
    public void WaitsResumeAtTheirPointOfTheFrame()
    {
        using var scene = new Scene();
        var runner = NewRunner();
        scene.AdvanceFrames(); // frame 1
        // StartRoutine runs the body up to its first yield at once, so the start lines carry frame
        // 1 although the resumes come in frame 2.
        runner.StartRoutine(runner.Wait(null, "frame"));
        runner.StartRoutine(runner.Wait(WaitForEndOfFrame.Instance, "end"));
        var endSeenBeforeDraw = false;
        // The callback stands for drawing: a routine waiting for the end of the frame must resume
        // after it, so its line is not in the journal yet.
        scene.Tick(SceneAdvance.Frame, () => endSeenBeforeDraw = runner.journal.Contains("end:resumed@2")); // frame 2
        Assert.False(endSeenBeforeDraw);
        Assert.Equal(new[] { "frame:start@1", "end:start@1", "frame:resumed@2", "end:resumed@2" }, runner.journal);
    }

    [Fact]
    public void GameSecondsFreezeAtTimeScaleZeroButRealSecondsDoNot()
    {
        using var scene = new Scene();
        var runner = NewRunner();
        runner.StartRoutine(runner.Wait(new WaitForSeconds(0.5f), "game"));
        runner.StartRoutine(runner.Wait(new WaitForRealSeconds(0.5f), "real"));
        scene.Clock.TimeScale = 0f;
        // 60 frames are 1 s of real time, well past the 0.5 s wait, while the game clock stays at
        // 0.
        scene.AdvanceFrames(60);
        Assert.Contains(runner.journal, l => l.StartsWith("real:resumed"));
        Assert.DoesNotContain(runner.journal, l => l.StartsWith("game:resumed"));
        Assert.Equal(0f, scene.Clock.GameTime);

        // after 0.5 s of game clock at scale 1 the game wait resumes, not before
        scene.Clock.TimeScale = 1f;
        // 29 frames give about 0.483 s, just short of 0.5 s. The two further frames reach about
        // 0.517 s, so rounding at exactly 0.5 s cannot decide the result.
        scene.AdvanceFrames(29);
        Assert.DoesNotContain(runner.journal, l => l.StartsWith("game:resumed"));
        scene.AdvanceFrames();
        scene.AdvanceFrames();
        Assert.Contains(runner.journal, l => l.StartsWith("game:resumed"));
    }

    [Fact]
    public void DeactivationAndDestructionStopRoutines()
    {
        using var scene = new Scene();
        var a = NewRunner();
        var b = NewRunner();
        a.StartRoutine(a.Loop("a"));
        b.StartRoutine(b.Loop("b"));
        a.SceneObject.SetActive(false);
        EngineObject.Destroy(b.SceneObject);
        scene.AdvanceFrames();
        a.SceneObject.SetActive(true);
        scene.AdvanceFrames();
        // Deactivation ends the routine for good: switching the object back on does not resume it,
        // so frames 1 and 2 add nothing.
        Assert.Equal(new[] { "a@0" }, a.journal);
        // destruction takes effect at the end of frame 1, so the routine still ran in that frame
        Assert.Equal(new[] { "b@0", "b@1" }, b.journal);
    }

    [Fact]
    public void StopAllRoutinesStopsOnlyThatBehavioursRoutines()
    {
        using var scene = new Scene();
        var a = NewRunner();
        var b = NewRunner();
        a.StartRoutine(a.Wait(null, "a"));
        b.StartRoutine(b.Wait(null, "b"));
        a.StopAllRoutines();
        scene.AdvanceFrames();
        // Only the start line, written inside StartRoutine, remains; b also has its resume line.
        Assert.Single(a.journal);
        Assert.Equal(2, b.journal.Count);
    }

    [Fact]
    public void NestedRoutinesRunInsideTheirParent()
    {
        using var scene = new Scene();
        var runner = NewRunner();
        IEnumerable<object?> Outer()
        {
            runner.journal.Add("outer");
            // Yielding another routine runs it at once up to its own first yield, still in frame
            // 0. When it finishes in frame 1, the outer one goes on in that same frame.
            yield return runner.Wait(null, "inner");
            runner.journal.Add("outer-after@" + Time.FrameCount);
        }
        runner.StartRoutine(Outer().GetEnumerator());
        scene.AdvanceFrames();
        Assert.Equal(new[] { "outer", "inner:start@0", "inner:resumed@1", "outer-after@1" }, runner.journal);
    }
}
