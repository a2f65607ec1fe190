/*
 * Tests prefab spawners, components with one registered instance per type, and helpers that find
 * components. Most spawner tests add the spawner to an inactive holder, set its prefab and then
 * activate the holder, because activation runs the creation step that makes the first copy; later
 * copies come from calling Spawn by hand. Two tests work on templates instead, where no creation
 * callback runs and Spawn or RecursiveSpawn does all the work. Where a live object should have
 * been destroyed, the scene is advanced before the check. The instance tests share a static
 * Instance per type, so each one opens its own scene.
 */
using Evac.Engine;
using Quillon.Toolkit.Pooling;

namespace Quillon.Toolkit.Tests.Pooling;

public class Spawners
{
    /// <summary>
    /// Exposes what the base class keeps to itself: how often it spawned and which copy it
    /// currently holds.
    /// </summary>
    sealed class CountingSpawner : GenericPrefabSpawner<Transform>
    {
        /// <summary>
        /// Rises once per OnSpawned call, so a repeated spawn shows up even when the pool hands the
        /// same copy out again.
        /// </summary>
        public int spawned;

        public Transform? Last => instance;

        protected override void OnSpawned() => spawned++;
    }

    /// <summary>
    /// The PooledObject component decides what happens to a copy that is replaced: with it the copy
    /// returns to the pool, without it the copy is destroyed.
    /// </summary>
    static SceneObject PooledTemplate(string name)
    {
        var template = SceneObject.CreateTemplate(name);
        template.AddComponent<PooledObject>();
        return template;
    }

    [Fact]
    public void ASpawnerWithoutAPrefabLeavesItsChildrenAlone()
    {
        using var pools = new PoolScene();
        var holder = new SceneObject("Holder", pools.Dynamic);
        // While the holder is inactive the creation callback waits, so the spawner first runs with
        // its children and prefab already in place.
        holder.SetActive(false);
        var placed = new SceneObject("Placed", holder.Transform);
        holder.AddComponent<PrefabSpawner>();

        holder.SetActive(true);
        pools.Scene.AdvanceFrames();

        Assert.True(placed.IsAlive());
        // A spawner that cleared its children before checking for a prefab would leave zero here.
        Assert.Equal(1, holder.Transform.ChildCount);
    }

    [Fact]
    public void OnCreationTheCopyIsPlacedAtTheSpawnerActiveAndHandPlacedChildrenGo()
    {
        var crate = PooledTemplate("Crate");
        // Neither value is the default, so the later checks for a zero position and a scale of one
        // prove that the spawner resets both.
        crate.Transform.LocalPosition = new System.Numerics.Vector3(5, 0, 0);
        crate.Transform.LocalScale = new System.Numerics.Vector3(2, 2, 2);
        using var pools = new PoolScene();
        var holder = new SceneObject("Holder", pools.Dynamic);
        holder.SetActive(false);
        var placed = new SceneObject("Placed", holder.Transform);
        var spawner = holder.AddComponent<CountingSpawner>();
        spawner.prefab = crate.Transform;

        holder.SetActive(true);
        pools.Scene.AdvanceFrames();

        var copy = Assert.Single(holder.Transform.Children);
        // The name is the template's name plus the number of the copy, counted from 0.
        Assert.Equal("Crate_0", copy.Name);
        Assert.Same(copy, spawner.Last);
        Assert.True(copy.SceneObject.ActiveInHierarchy);
        Assert.Equal(System.Numerics.Vector3.Zero, copy.LocalPosition);
        Assert.Equal(System.Numerics.Vector3.One, copy.LocalScale);
        Assert.False(placed.IsAlive());
        Assert.Equal(1, spawner.spawned);
    }

    [Fact]
    public void SpawningAgainGivesTheFirstCopyBackBeforeMakingTheNext()
    {
        var crate = PooledTemplate("Crate");
        using var pools = new PoolScene();
        var holder = new SceneObject("Holder", pools.Dynamic);
        holder.SetActive(false);
        holder.AddComponent<PrefabSpawner>().prefab = crate.Transform;
        holder.SetActive(true);
        // The copy is already there, with no frame advanced, because activation spawns it at once.
        var first = holder.Transform.GetChild(0);

        holder.GetComponent<PrefabSpawner>()!.Spawn();

        // The first copy went back to the pool and, being its only free copy, came straight out again.
        Assert.Same(first, Assert.Single(holder.Transform.Children));
        Assert.Equal("Crate_0", first.Name);
        // Had the spawner taken a copy before giving the old one back, the pool would have made a
        // second one and Crate_0 would be listed as free.
        Assert.Empty(pools.FreeNames());
    }

    [Fact]
    public void SpawningAgainWithAPlainTemplateDestroysTheFirstCopy()
    {
        // No PooledObject is added, so this template's copies cannot go back to a pool.
        var plain = SceneObject.CreateTemplate("Rock");
        using var pools = new PoolScene();
        var holder = new SceneObject("Holder", pools.Dynamic);
        holder.SetActive(false);
        var spawner = holder.AddComponent<PrefabSpawner>();
        spawner.prefab = plain.Transform;
        holder.SetActive(true);
        var first = holder.Transform.GetChild(0);

        spawner.Spawn();
        // Destruction in a live scene is complete only after the scene advances; the old copy
        // could otherwise still count as alive or as a child.
        pools.Scene.AdvanceFrames();

        Assert.False(first.IsAlive());
        Assert.NotSame(first, Assert.Single(holder.Transform.Children));
    }

    [Fact]
    public void ASpawnerInsideAPooledObjectGivesItsCopyBackWithItsOwnerAndSpawnsAfreshWhenHandedOut()
    {
        var journal = Journal.Create();
        var coin = PooledTemplate("Coin");
        // The probe sits on the template, so the spawned coin carries it and writes its own
        // callbacks to the journal.
        coin.AddComponent<ListenerProbe>().journal = journal;
        var chest = PooledTemplate("Chest");
        new SceneObject("Slot", chest.Transform).AddComponent<PrefabSpawner>().prefab = coin.Transform;
        using var pools = new PoolScene();

        // Starting active makes the spawner in Slot run during the hand-out, so the coin exists
        // before the next line looks for it.
        var owner = PoolsManager.InstantiatePrefab(chest.GetComponent<PooledObject>()!, pools.Dynamic, startActive: true);
        var slot = owner.Transform.Find("Slot")!;
        Assert.Equal("Coin_0", Assert.Single(slot.Children).Name);

        // Drops what the hand-out wrote, leaving only the lines of the release to compare.
        journal.Lines.Clear();
        PoolsManager.ReleasePooledObject(owner);
        // The coin is given back by its spawner and told once, not a second time through the chest it has left.
        Assert.Equal(["Coin_0: OnRelease"], journal.Lines);
        Assert.Equal(0, slot.ChildCount);
        // Sorted because only the set of free copies matters here, not the order in which they
        // were given back.
        Assert.Equal(["Chest_0", "Coin_0"], pools.FreeNames().Order(StringComparer.Ordinal));

        // The result can be ignored: Chest_0 is the only free chest and comes out again, so slot
        // still points into the object now in use.
        PoolsManager.InstantiatePrefab(chest.GetComponent<PooledObject>()!, pools.Dynamic, startActive: true);
        Assert.Equal("Coin_0", Assert.Single(slot.Children).Name);
        Assert.Empty(pools.FreeNames());
    }

    [Fact]
    public void RecursiveSpawnReachesANestedSpawnerThroughEverySpawnerAboveIt()
    {
        // Outside play (a template), so that no creation callback spawns on its own. Spawners without a prefab do nothing
        // themselves but pass the recursion on.
        var leaf = SceneObject.CreateTemplate("Leaf");
        var outer = SceneObject.CreateTemplate("Outer");
        outer.AddComponent<PrefabSpawner>();
        var a = new SceneObject("A", outer.Transform);
        a.AddComponent<PrefabSpawner>();
        var b = new SceneObject("B", a.Transform);
        b.AddComponent<PrefabSpawner>();
        var c = new SceneObject("C", b.Transform);
        // Built by hand and passed in, so the test keeps a reference to the counter.
        var counted = new CountingPrefabSpawner();
        c.AddComponent(counted);
        counted.prefab = leaf.Transform;
        // Has no spawner, so the recursion must pass it by without removing it.
        var plainChild = new SceneObject("NoSpawner", outer.Transform);

        outer.GetComponent<PrefabSpawner>()!.RecursiveSpawn();

        // C is reached from Outer directly, and again through each of A and B, whose own calls reach it again:
        // Outer -> C, Outer -> A -> C, Outer -> A -> B -> C, Outer -> B -> C.
        Assert.Equal(4, counted.spawned);
        // Four spawns leave one child because each spawn first removes the copy made by the one
        // before.
        Assert.Single(c.Transform.Children);
        Assert.True(plainChild.IsAlive());
    }

    [Fact]
    public void ASpawnerCanFillATemplateOutsidePlay()
    {
        var leaf = SceneObject.CreateTemplate("Leaf");
        var level = SceneObject.CreateTemplate("Level");
        var spawner = level.AddComponent<PrefabSpawner>();
        spawner.prefab = leaf.Transform;

        spawner.Spawn();
        // The second call must remove the first copy at once, since no scene is advanced before
        // the check.
        spawner.Spawn();

        var copy = Assert.Single(level.Transform.Children);
        // The copy joins the template it was spawned into instead of becoming a live object.
        Assert.True(copy.SceneObject.IsTemplate);
        Assert.True(copy.SceneObject.ActiveSelf);
    }
}

/// <summary>A <see cref="PrefabSpawner"/> that counts its spawns.</summary>
public sealed class CountingPrefabSpawner : PrefabSpawner
{
    public int spawned;

    protected override void OnSpawned() => spawned++;
}

/// <summary>
/// The first instance of a type to awake stays registered until it is destroyed. Later ones get a
/// warning but are otherwise left to run.
/// </summary>
public class UniqueInstances
{
    sealed class Settings : UniqueInstance<Settings>
    {
        /// <summary>
        /// Read on the second instance, it shows that losing the registration does not skip
        /// AwakeInstance.
        /// </summary>
        public int awakened;

        protected override void AwakeInstance() => awakened++;
    }

    [Fact]
    public void ASecondInstanceWarnsStillStartsAndIsNeverReturned()
    {
        using var scene = new Scene();
        // The variable named _ is a real one: it keeps the capture open until the method ends.
        using var _ = Log.Capture(out var log);
        var first = new SceneObject("First").AddComponent<Settings>();

        var second = new SceneObject("Second").AddComponent<Settings>();

        Assert.Same(first, Settings.Instance);
        Assert.Equal(1, second.awakened);
        // The entry's last value is the newcomer, so the warning points at the surplus object and
        // not at the registered one.
        Assert.Equal([new LogEntry(LogLevel.Warning, "There is more than one instance of type " + typeof(Settings).FullName, second)], log);
    }

    [Fact]
    public void TheNextInstanceCreatedAfterTheRegisteredOneIsDestroyedTakesItsPlace()
    {
        using var scene = new Scene();
        using var _ = Log.Capture(out var log);
        var first = new SceneObject("First").AddComponent<Settings>();
        EngineObject.Destroy(first.SceneObject);
        scene.AdvanceFrames();
        // Null shows that a destroyed instance no longer holds the place, which is why the next
        // one registers without a warning.
        Assert.Null(Settings.Instance);

        var next = new SceneObject("Next").AddComponent<Settings>();

        Assert.Same(next, Settings.Instance);
        Assert.Empty(log);
    }

    [Fact]
    public void ASecondPoolManagerWarnsWithItsFullTypeName()
    {
        using var pools = new PoolScene();
        // Capture starts after the pool scene has made its own manager, so only the second
        // manager's message is recorded.
        using var _ = Log.Capture(out var log);

        new SceneObject("MorePools").AddComponent<PoolsManager>();

        Assert.Same(pools.Manager, PoolsManager.Instance);
        Assert.Equal("There is more than one instance of type Quillon.Toolkit.Pooling.PoolsManager", Assert.Single(log).Message);
    }
}

public class ComponentLookups
{
    /// <summary>
    /// Has no behaviour; the tests care only about which Marker object a lookup returns.
    /// </summary>
    sealed class Marker : Behaviour;

    [Fact]
    public void ASetReferenceIsKeptWithoutLookingAnythingUp()
    {
        using var scene = new Scene();
        var self = new SceneObject("Self");
        // A decoy: had any of the three calls searched, it would have found this Marker and
        // replaced the reference.
        self.AddComponent<Marker>();
        var elsewhere = new SceneObject("Elsewhere").AddComponent<Marker>();
        Marker? reference = elsewhere;

        Assert.True(self.Transform.GetRequiredComponent(ref reference));
        Assert.True(self.Transform.GetRequiredComponentInChildren(ref reference));
        Assert.True(self.Transform.GetRequiredComponentInParent(ref reference));
        Assert.Same(elsewhere, reference);
    }

    [Fact]
    public void AnEmptyOrDestroyedReferenceIsFilledFromTheRightPlaces()
    {
        using var scene = new Scene();
        var top = new SceneObject("Top");
        var onTop = top.AddComponent<Marker>();
        var middle = new SceneObject("Middle", top.Transform);
        var hidden = new SceneObject("Hidden", middle.Transform);
        hidden.AddComponent<Marker>();
        // Being inactive hides this Marker from the search through children, which therefore fails
        // further down.
        hidden.SetActive(false);
        var dead = new SceneObject("Dead").AddComponent<Marker>();
        EngineObject.Destroy(dead);
        scene.AdvanceFrames();

        // The variable is not null in C# terms, yet the engine object behind it is destroyed. The
        // lookup must treat it as empty and, on finding nothing, set it to a true null.
        Marker? found = dead;
        Assert.False(middle.Transform.GetRequiredComponent(ref found));
        Assert.Null(found);
        Assert.False(middle.Transform.GetRequiredComponentInChildren(ref found));
        Assert.Null(found);
        // The search climbs from Middle to Top, the only place left with a usable Marker.
        Assert.True(middle.Transform.GetRequiredComponentInParent(ref found));
        Assert.Same(onTop, found);
        Assert.Same(onTop, top.Transform.GetRequiredComponent<Marker>());
    }
}
