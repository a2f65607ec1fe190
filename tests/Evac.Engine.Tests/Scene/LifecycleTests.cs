/*
 * Pins down the order and timing of behaviour callbacks over an object's life: creation, frames,
 * switching on and off, and destruction. Recorder components write a line per callback into a
 * Journal, which several objects can share, so one list shows their relative order. Each test
 * drives the scene by hand with AdvanceFrames and compares the whole list, so an extra callback
 * fails as surely as a missing one.
 */
using Evac.Engine;

namespace Evac.Engine.Tests.Scene;

using Scene = Evac.Engine.Scene;

public class LifecycleTests
{
    [Fact]
    public void ObjectCreatedBeforeTheFirstFrameRunsTheCallbacksInOrder()
    {
        using var scene = new Scene();
        var journal = new Journal();
        var obj = new SceneObject("a");
        obj.AddComponent<Recorder>().journal = journal;
        // Awake and OnEnable run at AddComponent; journal was assigned after, so start counting from the frame.
        scene.AdvanceFrames();
        // One frame lasts as long as one physics step, hence a single FixedUpdate, and Start comes
        // before it.
        Assert.Equal(new[] { "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, journal);
    }

    [Fact]
    public void AddComponentOnAnActiveObjectWakesAndEnablesAtOnce()
    {
        using var scene = new Scene();
        var template = SceneObject.CreateTemplate("t");
        var journal = new Journal();
        // Instantiation keeps the reference to the journal, so what the copy writes appears in
        // this same list.
        template.AddComponent<Recorder>().journal = journal;
        Assert.Empty(journal); // templates get no callbacks

        var copy = EngineObject.Instantiate(template);
        // Both lines are there before any frame has run, so Instantiate itself wakes and enables
        // the copy.
        Assert.Equal(new[] { "t(Clone).Awake", "t(Clone).OnEnable" }, journal);
        Assert.NotSame(template, copy);
    }

    [Fact]
    public void ObjectCreatedDuringUpdateJoinsFromTheNextPhase()
    {
        using var scene = new Scene();
        var journal = new Journal();
        var template = SceneObject.CreateTemplate("late");
        template.AddComponent<Recorder>().journal = journal;
        var spawner = new SceneObject("spawner").AddComponent<Recorder>();
        spawner.journal = journal;
        spawner.onUpdate = r =>
        {
            if (Time.FrameCount == 1)
                EngineObject.Instantiate(template);
        };
        scene.AdvanceFrames();
        // Awake and OnEnable run inside the Instantiate call, in the middle of the spawner's
        // Update. Start follows before the LateUpdate phase, and the new object gets no
        // FixedUpdate or Update in this frame because those phases had begun without it.
        Assert.Equal(
            new[] { "spawner.Start", "spawner.FixedUpdate", "spawner.Update", "late(Clone).Awake", "late(Clone).OnEnable", "late(Clone).Start", "spawner.LateUpdate", "late(Clone).LateUpdate" },
            journal);
    }

    [Fact]
    public void DeactivationDisablesChildrenAndReactivationEnablesWithoutSecondAwake()
    {
        using var scene = new Scene();
        var journal = new Journal();
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent.Transform);
        parent.AddComponent<Recorder>().journal = journal;
        child.AddComponent<Recorder>().journal = journal;
        journal.Clear();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // The child's own flag stays set; it is inactive only through its parent, which is why
        // switching the parent back on is enough to enable it.
        Assert.True(child.ActiveSelf);
        parent.SetActive(true);
        // The parent comes before the child in both directions, and no Awake line appears the
        // second time.
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable", "p.OnEnable", "c.OnEnable" }, journal);
    }

    [Fact]
    public void InactiveTemplateCopyWakesOnlyWhenActivated()
    {
        using var scene = new Scene();
        var journal = new Journal();
        var template = SceneObject.CreateTemplate("t");
        // The copy takes over the inactive state, so its Awake waits for SetActive(true), however
        // many frames pass before.
        template.SetActive(false);
        template.AddComponent<Recorder>().journal = journal;

        var copy = EngineObject.Instantiate(template);
        scene.AdvanceFrames();
        Assert.Empty(journal);
        copy.SetActive(true);
        // Start is absent because no frame runs after the activation.
        Assert.Equal(new[] { "t(Clone).Awake", "t(Clone).OnEnable" }, journal);
    }

    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrame()
    {
        using var scene = new Scene();
        var journal = new Journal();
        var victim = new SceneObject("v");
        var child = new SceneObject("vc", victim.Transform);
        victim.AddComponent<Recorder>().journal = journal;
        child.AddComponent<Recorder>().journal = journal;
        // The killer keeps a journal of its own, so its callbacks do not mix into the list
        // compared below.
        var killer = new SceneObject("k").AddComponent<Recorder>();
        killer.onUpdate = _ =>
        {
            if (Time.FrameCount == 2)
                EngineObject.Destroy(victim);
        };
        scene.AdvanceFrames();
        journal.Clear();

        // The second frame: the victim still updates after the kill request in this frame, then goes.
        scene.AdvanceFrames();
        Assert.True(victim.IsDestroyed);
        Assert.False(child.IsAlive());
        // Disabling goes from parent to child, but OnDestroy goes from child to parent, so the
        // victim outlasts its children.
        Assert.Equal(new[] { "v.FixedUpdate", "vc.FixedUpdate", "v.Update", "vc.Update", "v.LateUpdate", "vc.LateUpdate", "v.OnDisable", "vc.OnDisable", "vc.OnDestroy", "v.OnDestroy" }, journal);
        Assert.DoesNotContain(victim, scene.Roots);
    }

    [Fact]
    public void DisabledBehaviourGetsNoFrameCallbacksButStillAwakes()
    {
        using var scene = new Scene();
        var journal = new Journal();
        var template = SceneObject.CreateTemplate("d");
        var recorder = template.AddComponent<Recorder>();
        recorder.journal = journal;
        recorder.Enabled = false;
        // The object is active and only the behaviour is disabled: that is enough for Awake, but
        // not for OnEnable, Start or the frame callbacks.
        var copy = EngineObject.Instantiate(recorder);
        scene.AdvanceFrames();
        Assert.Equal(new[] { "d(Clone).Awake" }, journal);
        // OnEnable runs within this assignment; Start was still owed and comes with the next
        // frame.
        copy.Enabled = true;
        scene.AdvanceFrames();
        Assert.Equal(new[] { "d(Clone).Awake", "d(Clone).OnEnable", "d(Clone).Start", "d(Clone).FixedUpdate", "d(Clone).Update", "d(Clone).LateUpdate" }, journal);
    }

    [Fact]
    public void ExceptionInACallbackIsLoggedAndTheFrameGoesOn()
    {
        using var scene = new Scene();
        using var _ = Log.Capture(out var log);
        var thrower = new SceneObject("x").AddComponent<Recorder>();
        thrower.onUpdate = _ => throw new InvalidOperationException("boom");
        // Added after the thrower, and checked for its LateUpdate, which shows that the frame went
        // on to later objects and later phases.
        var other = new SceneObject("y").AddComponent<Recorder>();
        scene.AdvanceFrames();
        Assert.Contains(log, e => e.Level == LogLevel.Exception && e.Message.Contains("boom"));
        Assert.Contains("y.LateUpdate", other.journal);
    }
}
