/*
 * Checks the life of pooled copies: PoolsManager hands out copies of a template, takes them back
 * under a container and reuses them. A typical test builds the template, then a PoolScene, takes
 * copies with InstantiatePrefab under pools.Dynamic and gives them back with a release call. It
 * then reads Used on the copy, the names left in the container, and the journal or captured log,
 * which show listener order and warnings. Destroying a live object takes effect when a frame
 * advances, so such tests advance one before they look. The second class covers copies that belong
 * to no pool.
 */
using System.Numerics;
using Evac.Engine;
using Quillon.Toolkit.Pooling;

namespace Quillon.Toolkit.Tests.Pooling;

public class PooledCopies
{
    [Fact]
    public void CopiesAreNamedInCreationOrderAndReusedOldestFirst()
    {
        var journal = Journal.Create();
        var bullet = PoolScene.BulletTemplate(journal);
        using var pools = new PoolScene();
        using var _ = Log.Capture(out var log);

        // Without startActive a copy comes out inactive yet counts as used: Used follows the
        // handing out, not the active flag.
        var taken = Enumerable.Range(0, 3).Select(_ => PoolsManager.InstantiatePrefab(bullet, pools.Dynamic)).ToList();
        Assert.Equal(["Bullet_0", "Bullet_1", "Bullet_2"], taken.Select(p => p.Name));
        Assert.All(taken, p => Assert.False(p.SceneObject.ActiveSelf));
        Assert.All(taken, p => Assert.True(p.Used));

        foreach (var copy in taken)
            PoolsManager.ReleasePooledObject(copy);
        // Free copies keep the order in which they came back, and the next request takes the first
        // of them.
        Assert.Equal(["Bullet_0", "Bullet_1", "Bullet_2"], pools.FreeNames());
        Assert.All(taken, p => Assert.False(p.Used));

        var again = PoolsManager.InstantiatePrefab(bullet, pools.Dynamic, new Vector3(1, 2, 3), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2), startActive: true);
        Assert.Same(taken[0], again);
        Assert.Same(pools.Dynamic, again.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), again.Transform.LocalPosition);
        Assert.True(again.SceneObject.ActiveInHierarchy);
        Assert.Equal(["Bullet_1", "Bullet_2"], pools.FreeNames());
        // Bullet_1 and Bullet_2 are reused, then the pool is empty and makes a fourth copy. The
        // number counts copies made, so it goes on at 3.
        Assert.Equal(["Bullet_1", "Bullet_2", "Bullet_3"], Enumerable.Range(0, 3).Select(_ => PoolsManager.InstantiatePrefab(bullet, pools.Dynamic).Name));
        Assert.Empty(log);
    }

    [Fact]
    public void APreloadedPoolHoldsInactiveCopiesUnderTheContainerAndHandsThemOutFirst()
    {
        var journal = Journal.Create();
        var bullet = PoolScene.BulletTemplate(journal);
        // The template has to exist first, as the pool is filled while PoolScene activates its
        // manager.
        using var pools = new PoolScene((bullet, 5));

        Assert.Equal(["Bullet_0", "Bullet_1", "Bullet_2", "Bullet_3", "Bullet_4"], pools.FreeNames());
        Assert.All(pools.Container.Children, c => Assert.False(c.SceneObject.ActiveSelf));
        // Each copy was given back once: its root and its active child were told.
        Assert.Equal(["Bullet_0: OnRelease", "Trail: OnRelease", "Bullet_1: OnRelease", "Trail: OnRelease"], journal.Lines.Take(4));
        // Five copies with two listeners told in each; the one on the inactive "Spare" is left
        // out.
        Assert.Equal(10, journal.Lines.Count);
        pools.Manager.SaveCurrentToPreloading();
        var entry = Assert.Single(pools.Manager.PreloadPrefabs);
        Assert.Same(bullet, entry.prefab);
        Assert.Equal(5, entry.preloadCount);

        Assert.Equal("Bullet_0", PoolsManager.InstantiatePrefab(bullet, pools.Dynamic).Name);
        pools.Manager.SaveCurrentToPreloading();
        // Still 5 with one copy handed out: the saved count includes copies in use.
        Assert.Equal(5, pools.Manager.PreloadPrefabs[0].preloadCount);
    }

    [Fact]
    public void ReservingTopsThePoolUpWithCopiesThatWereHandedOutOnceAndCountsTheOnesInUse()
    {
        var journal = Journal.Create();
        var bullet = PoolScene.BulletTemplate(journal);
        bullet.SceneObject.AddComponent<AwakeProbe>().journal = journal;
        using var pools = new PoolScene();
        var inUse = PoolsManager.InstantiatePrefab(bullet, pools.Dynamic, startActive: true);
        journal.Lines.Clear();

        // Bullet_0 is out and counts towards the 3, so 3 - 1 = 2 copies are made.
        PoolsManager.Reserve(bullet, 3, pools.Dynamic);

        // Two more, created and enabled under the given parent, all handed out, then all given back.
        Assert.Equal(3, PoolsManager.CopiesOf(bullet));
        Assert.Equal(["Bullet_1", "Bullet_2"], pools.FreeNames());
        Assert.Equal(2, journal.Lines.Count(l => l.EndsWith(": Awake")));
        // Every copy goes out before the first comes back. Given back one at a time, Bullet_1
        // would be free again and be handed out instead of a second copy being made.
        Assert.Equal(["Bullet_1: OnReset", "Trail: OnReset", "Bullet_2: OnReset", "Trail: OnReset",
            "Bullet_1: OnRelease", "Trail: OnRelease", "Bullet_2: OnRelease", "Trail: OnRelease"], journal.Lines.Where(l => !l.EndsWith(": Awake")));
        Assert.True(inUse.Used);

        // Enough already: nothing is made, the copy in use stays.
        journal.Lines.Clear();
        PoolsManager.Reserve(bullet, 2);
        Assert.Empty(journal.Lines);
        Assert.Equal(3, PoolsManager.CopiesOf(bullet));
        Assert.Equal("Bullet_1", PoolsManager.InstantiatePrefab(bullet, pools.Dynamic).Name);
        Assert.DoesNotContain(journal.Lines, l => l.EndsWith("Awake"));

        // Topped up again: the free copy goes out with the new one (all out, then all back), and the order is kept.
        journal.Lines.Clear();
        // Bullet_0 and Bullet_1 are out and Bullet_2 is free, three in all, so one copy is made.
        // Taking Bullet_2 out first and giving it back first keeps it ahead of Bullet_3.
        PoolsManager.Reserve(bullet, 4, pools.Dynamic);
        Assert.Equal(4, PoolsManager.CopiesOf(bullet));
        Assert.Equal(["Bullet_2", "Bullet_3"], pools.FreeNames());
        Assert.Equal(1, journal.Lines.Count(l => l.EndsWith(": Awake"))); // the new copy only
        Assert.Equal(["Bullet_2: OnReset", "Trail: OnReset", "Bullet_3: OnReset", "Trail: OnReset",
            "Bullet_2: OnRelease", "Trail: OnRelease", "Bullet_3: OnRelease", "Trail: OnRelease"], journal.Lines.Where(l => !l.EndsWith(": Awake")));
    }

    /// <summary>
    /// Releasing a copy deactivates it, which runs OnDisable and so asks for a second release while
    /// the first is still under way. The inner call must neither add the copy again nor log the
    /// warning for an unused object.
    /// </summary>
    [Fact]
    public void ACopyWhoseListenerGivesItBackAsItIsDisabledIsFreeOnceAndHandedOutOnce()
    {
        var template = SceneObject.CreateTemplate("Sound");
        var pooled = template.AddComponent<PooledObject>();
        template.AddComponent<ReleaseOnDisable>();
        using var pools = new PoolScene();
        using var _ = Log.Capture(out var log);
        var first = PoolsManager.InstantiatePrefab(pooled, pools.Dynamic, startActive: true);

        // Given back from outside (a level's cleanup): its own release on disable must not add it a second time.
        PoolsManager.ReleasePooledObject(first);

        Assert.Equal(["Sound_0"], pools.FreeNames());
        var a = PoolsManager.InstantiatePrefab(pooled, pools.Dynamic, startActive: true);
        var b = PoolsManager.InstantiatePrefab(pooled, pools.Dynamic, startActive: true);
        // Had the copy been free twice, both requests would return the same object and two users
        // would share it.
        Assert.NotSame(a, b);
        Assert.Empty(log);
    }

    /// <summary>Gives its object back when it is disabled, as a sound player does.</summary>
    sealed class ReleaseOnDisable : Behaviour
    {
        protected override void OnDisable() => PoolsManager.ReleaseObject(SceneObject);
    }

    [Fact]
    public void AnInactiveCopyRunsItsCreationCallbacksOnlyWhenActivatedAndTheTemplateKeepsItsFlag()
    {
        var journal = Journal.Create();
        var bullet = PoolScene.BulletTemplate(journal);
        bullet.SceneObject.AddComponent<AwakeProbe>().journal = journal;
        using var pools = new PoolScene();

        var copy = PoolsManager.InstantiatePrefab(bullet, pools.Dynamic);
        // Awake waits until the copy is first active, so code that takes an inactive copy cannot
        // yet rely on what Awake sets up.
        Assert.DoesNotContain("Bullet_0: Awake", journal.Lines);
        Assert.True(bullet.SceneObject.ActiveSelf);

        copy.SceneObject.SetActive(true);
        Assert.Contains("Bullet_0: Awake", journal.Lines);
    }

    [Fact]
    public void ListenersOnTheRootAndOnActiveChildrenAreToldInHierarchyOrder()
    {
        var journal = Journal.Create();
        var bullet = PoolScene.BulletTemplate(journal);
        using var pools = new PoolScene();

        // This copy is inactive, yet "Trail" is told: what counts is the child's own flag, not
        // whether it is active in the hierarchy.
        var copy = PoolsManager.InstantiatePrefab(bullet, pools.Dynamic);
        PoolsManager.ReleasePooledObject(copy);
        PoolsManager.InstantiatePrefab(bullet, pools.Dynamic, startActive: true);

        // "Spare" is inactive in the template and so in every copy: never told.
        Assert.Equal(["Bullet_0: OnReset", "Trail: OnReset", "Bullet_0: OnRelease", "Trail: OnRelease", "Bullet_0: OnReset", "Trail: OnReset"], journal.Lines);
    }

    [Fact]
    public void ReleasingTwiceOnlyWarnsAndLeavesThePoolAsItWas()
    {
        var bullet = PoolScene.BulletTemplate(Journal.Create());
        using var pools = new PoolScene();
        var copy = PoolsManager.InstantiatePrefab(bullet, pools.Dynamic);
        PoolsManager.ReleasePooledObject(copy);
        using var _ = Log.Capture(out var log);

        // ReleaseObject takes the scene object, finds its PooledObject and meets the same check as
        // ReleasePooledObject.
        PoolsManager.ReleaseObject(copy.SceneObject);

        Assert.Equal([new LogEntry(LogLevel.Warning, "Releasing a non used object", copy)], log);
        Assert.Equal(["Bullet_0"], pools.FreeNames());
        Assert.Same(copy, PoolsManager.InstantiatePrefab(bullet, pools.Dynamic));
        Assert.Equal("Bullet_1", PoolsManager.InstantiatePrefab(bullet, pools.Dynamic).Name);
    }

    [Fact]
    public void ReleasingACopyWhosePoolIsUnknownWarnsAndChangesNothing()
    {
        using var pools = new PoolScene();
        var stray = new SceneObject("Stray", pools.Dynamic).AddComponent<PooledObject>();
        // Gives the object an id that no pool of this scene has. It then counts as used, so the
        // release gets past the used check and fails on the pool lookup.
        stray.AddToPool(-12345);
        using var _ = Log.Capture(out var log);

        PoolsManager.ReleasePooledObject(stray);
        // A destruction would take effect in this frame, so the checks below show that none was
        // asked for.
        pools.Scene.AdvanceFrames();

        Assert.Equal([new LogEntry(LogLevel.Warning, "Releasing used object but no pool found", stray)], log);
        Assert.True(stray.Used);
        Assert.True(stray.IsAlive());
        Assert.Same(pools.Dynamic, stray.Transform.Parent);
    }

    [Fact]
    public void DestroyingAHandedOutCopyWarnsButNotOnceThePoolsAreCleared()
    {
        var bullet = PoolScene.BulletTemplate(Journal.Create());
        using var pools = new PoolScene();
        var first = PoolsManager.InstantiatePrefab(bullet, pools.Dynamic, startActive: true);
        var second = PoolsManager.InstantiatePrefab(bullet, pools.Dynamic, startActive: true);
        using var _ = Log.Capture(out var log);

        // The copy is still in use, so its destruction is logged, with the copy as context, once
        // the frame carries it out.
        EngineObject.Destroy(first.SceneObject);
        pools.Scene.AdvanceFrames();
        Assert.Equal([new LogEntry(LogLevel.Warning, "Pooled object Bullet_0destroyed whereas not ready. You should not destroy a pooled , but use the PoolsManager", first)], log);

        log.Clear();
        // Quitting clears the pools, which destroys second too; a copy removed this way must not
        // warn.
        pools.Scene.NotifyQuit();
        pools.Scene.AdvanceFrames();
        Assert.Empty(log);
        Assert.False(second.IsAlive());
    }

    [Fact]
    public void ClearingDestroysEveryCopyAndNamesStartAgainAtZero()
    {
        var bullet = PoolScene.BulletTemplate(Journal.Create());
        using var pools = new PoolScene((bullet, 2));
        var handedOut = PoolsManager.InstantiatePrefab(bullet, pools.Dynamic, startActive: true);
        var free = pools.Container.GetChild(0).SceneObject;
        using var _ = Log.Capture(out var log);

        pools.Scene.NotifyQuit();
        pools.Scene.AdvanceFrames();

        Assert.False(handedOut.IsAlive());
        Assert.False(free.IsAlive());
        Assert.Equal(0, pools.Container.ChildCount);
        // The manager still serves requests after clearing: the template gets a new pool whose
        // numbers start over.
        Assert.Equal("Bullet_0", PoolsManager.InstantiatePrefab(bullet, pools.Dynamic).Name);
        Assert.Empty(log);
    }

    [Fact]
    public void AFreeCopyDestroyedBehindThePoolsBackIsNeverHandedOut()
    {
        var bullet = PoolScene.BulletTemplate(Journal.Create());
        using var pools = new PoolScene((bullet, 2));
        using var _ = Log.Capture(out var log);
        // The pool is not told that Bullet_0 is gone, so the request below must pass over it.
        EngineObject.Destroy(pools.Container.GetChild(0).SceneObject);
        pools.Scene.AdvanceFrames();

        var copy = PoolsManager.InstantiatePrefab(bullet, pools.Dynamic);

        Assert.True(copy.IsAlive());
        Assert.Equal("Bullet_1", copy.Name);
    }

    [Fact]
    public void ReleaseAllPooledChildrenReachesInactiveChildrenAndSkipsFreeCopies()
    {
        var bullet = PoolScene.BulletTemplate(Journal.Create());
        using var pools = new PoolScene();
        var hidden = new SceneObject("Hidden", pools.Dynamic);
        // Makes b inactive in the hierarchy even though it is started active; it must still be
        // found.
        hidden.SetActive(false);
        var a = PoolsManager.InstantiatePrefab(bullet, pools.Dynamic, startActive: true);
        var b = PoolsManager.InstantiatePrefab(bullet, hidden.Transform, startActive: true);
        var plain = new SceneObject("Plain", pools.Dynamic);
        using var _ = Log.Capture(out var log);

        PoolsManager.ReleaseAllPooledChildren(pools.Dynamic);
        // Both copies are free by now. Releasing them again would log a warning, so they have to
        // be skipped.
        PoolsManager.ReleaseAllPooledChildren(pools.Container);

        Assert.False(a.Used);
        Assert.False(b.Used);
        // Depth-first: the copy under "Hidden" (created first) goes back first.
        Assert.Equal(["Bullet_1", "Bullet_0"], pools.FreeNames());
        Assert.True(plain.IsAlive());
        Assert.Empty(log);
    }

    [Fact]
    public void DelayedDestroyGivesItsObjectBackAfterItsDelayEachTimeItIsHandedOut()
    {
        var template = SceneObject.CreateTemplate("Spark");
        var pooled = template.AddComponent<PooledObject>();
        // At 60 frames a second, which the counts below fit, 0.5 s is 30 frames: still out after
        // 29, back after 31.
        template.AddComponent<DelayedDestroy>().delay = 0.5f;
        using var pools = new PoolScene();

        // The second round hands out the same copy, so the delay must start again each time.
        for (var round = 0; round < 2; round++)
        {
            var copy = PoolsManager.InstantiatePrefab(pooled, pools.Dynamic, startActive: true);
            pools.Scene.AdvanceFrames(29);
            Assert.True(copy.Used, "round " + round + ": still out after 29 frames");
            pools.Scene.AdvanceFrames();
            pools.Scene.AdvanceFrames();
            Assert.False(copy.Used, "round " + round + ": back after 31 frames");
        }
    }

    [Fact]
    public void DelayedDestroyOnRealTimeCountsWhileTheGameIsPausedAndDestroysAPlainObject()
    {
        using var scene = new Scene();
        var obj = new SceneObject("Popup");
        var delayed = obj.AddComponent<DelayedDestroy>();
        delayed.delay = 0.25f;
        delayed.unscaledTime = true;
        // Game time stands still, so only unscaled time can use up the delay. 16 frames at 60 a
        // second are about 0.27 s, just past 0.25 s.
        scene.Clock.TimeScale = 0f;

        scene.AdvanceFrames(16);

        Assert.False(obj.IsAlive());
    }

    [Fact]
    public void DelayReleaseObjectGivesTheObjectBackAfterGameSeconds()
    {
        var bullet = PoolScene.BulletTemplate(Journal.Create());
        using var pools = new PoolScene();
        var copy = PoolsManager.InstantiatePrefab(bullet, pools.Dynamic, startActive: true);

        // The routine runs on the manager, and 0.2 s at 60 frames a second is 12 frames: the copy
        // is out after 10 and back after 14.
        pools.Manager.StartRoutine(PoolsManager.DelayReleaseObject(copy.SceneObject, 0.2f));
        pools.Scene.AdvanceFrames(10);
        Assert.True(copy.Used);
        pools.Scene.AdvanceFrames(4);

        Assert.False(copy.Used);
    }
}

/// <summary>Pooled templates without a pool manager, plain templates, and the assembly of templates outside play.</summary>
public class WithoutPools
{
    [Fact]
    public void WithoutAManagerAPooledTemplateIsInstantiatedPlainlyAfterAWarningAndReleasedByDestruction()
    {
        var bullet = PoolScene.BulletTemplate(Journal.Create());
        using var scene = new Scene();
        var parent = new SceneObject("Dynamic").Transform;
        using var _ = Log.Capture(out var log);

        var copy = PoolsManager.InstantiatePrefab(bullet, parent, new Vector3(0, 0, 4), startActive: true);

        Assert.Equal([new LogEntry(LogLevel.Warning, "Trying to instantiate a pooled object whereas ther is no PoolsManager in the scene")], log);
        Assert.Equal("Bullet(Clone)", copy.Name);
        // -1 marks a copy that belongs to no pool; its name then has the engine's "(Clone)" form
        // instead of a number.
        Assert.Equal(-1, copy.PoolId);
        Assert.Equal(new Vector3(0, 0, 4), copy.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, copy.Transform.LocalRotation);
        Assert.True(copy.SceneObject.ActiveSelf);

        // With no pool to go back to, the copy is destroyed, which waits for the frame; it is
        // alive until then.
        PoolsManager.ReleasePooledObject(copy);
        Assert.True(copy.IsAlive());
        scene.AdvanceFrames();
        Assert.False(copy.IsAlive());
    }

    [Fact]
    public void AnUnpooledTemplateIsInstantiatedAndReleaseObjectDestroysItAtTheEndOfTheFrame()
    {
        var template = SceneObject.CreateTemplate("Crate");
        using var pools = new PoolScene();
        using var _ = Log.Capture(out var log);

        var copy = PoolsManager.InstantiatePrefab(template.Transform, pools.Dynamic);
        Assert.False(copy.SceneObject.ActiveSelf);
        PoolsManager.ReleaseObject(copy.SceneObject);
        pools.Scene.AdvanceFrames();

        Assert.False(copy.IsAlive());
        Assert.Empty(log);
    }

    [Fact]
    public void UnderATemplateParentTheCopyIsATemplateAndNoPoolIsUsed()
    {
        var bullet = PoolScene.BulletTemplate(Journal.Create());
        var level = SceneObject.CreateTemplate("Level");
        using var _ = Log.Capture(out var log);

        // No PoolsManager is set up here, and still there is no warning: a template parent is
        // enough to bypass the pools.
        var copy = PoolsManager.InstantiatePrefab(bullet, level.Transform, startActive: true);

        Assert.True(copy.SceneObject.IsTemplate);
        Assert.Same(level.Transform, copy.Transform.Parent);
        Assert.Equal(-1, copy.PoolId);
        Assert.Empty(log);

        // A template is destroyed at once, with no frame in between, so its parent has no child
        // left right after the call.
        PoolsManager.ReleaseObject(copy.SceneObject);
        Assert.False(copy.IsAlive());
        Assert.Equal(0, level.Transform.ChildCount);
    }
}
