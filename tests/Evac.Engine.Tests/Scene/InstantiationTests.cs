/*
 * Checks how EngineObject.Instantiate builds a copy: which fields carry over, where references
 * inside and outside the copied object point afterwards, where the copy is placed, and what its
 * Awake can already see. Linked holds one field for each kind of value under test; the main test
 * fills them on a template, and AssertCopied compares a copy with that source. The two small probe
 * behaviours at the end record in Awake what they find, since the order of copying, linking and
 * waking shows only there.
 */
using System.Numerics;
using Evac.Engine;

namespace Evac.Engine.Tests.Scene;

using Scene = Evac.Engine.Scene;

public sealed class Settings
{
    public float speed = 1f;
    public List<int> steps = new();
}

public enum Stance { Idle, Aiming }

public struct Slot
{
    public Transform? at;
    public float weight;
}

public sealed class Definition : Asset
{
    public int value;
}

public class Linked : Behaviour
{
    public Transform? hand;
    public Linked? sibling;
    public SceneObject? outside;
    public Definition? definition;
    public Settings settings = new();
    public List<Transform> points = new();
    public Vector3 offset;
    public Stance stance;
    public long? budget;
    public string label = "";
    public Slot slot;
    public Transform[] ends = [];
    public object? boxed;
    /// <summary>
    /// Private, yet copied because of the attribute: the source's 11 arrives in the copy.
    /// </summary>
    [EditorSet] int secret;
    /// <summary>
    /// Private without the attribute, so a copy keeps the initializer's 7 although the source holds
    /// 99.
    /// </summary>
    int runtimeOnly = 7;
    [NonSerialized] public int notCopied = 3;

    public int Secret
    {
        get => secret;
        set => secret = value;
    }

    public int RuntimeOnly
    {
        get => runtimeOnly;
        set => runtimeOnly = value;
    }
}

/// <summary>Copied by one test only, so that its copies go through both ways of copying fields, in order.</summary>
public sealed class LinkedCopiedOften : Linked;

public class InstantiationTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ReferencesInsideAreRemappedAndOutsideOnesKept(bool often)
    {
        using var scene = new Scene();
        var outside = new SceneObject("outside");
        var definition = new Definition { value = 5 };

        var root = SceneObject.CreateTemplate("char");
        var hand = new SceneObject("hand", root.Transform);
        // Sits on a child of the template, so the sibling reference must lead to the copied
        // child's component and not back into the template.
        var other = new SceneObject("other", root.Transform).AddComponent<Linked>();
        // A type's first copies reflect on its fields; later ones run a method made for it: every copy is the same.
        var linked = often ? root.AddComponent<LinkedCopiedOften>() : root.AddComponent<Linked>();
        linked.hand = hand.Transform;
        linked.sibling = other;
        linked.outside = outside;
        linked.definition = definition;
        linked.settings.speed = 4f;
        linked.settings.steps.Add(9);
        linked.points.Add(hand.Transform);
        linked.Secret = 11;
        linked.RuntimeOnly = 99;
        linked.notCopied = 42;
        linked.offset = new Vector3(1f, 2f, 3f);
        linked.stance = Stance.Aiming;
        // 2 to the power 40 does not fit in 32 bits, so a copy that narrowed the value would show.
        linked.budget = 1L << 40;
        linked.label = "lead";
        linked.slot = new Slot { at = hand.Transform, weight = 0.5f };
        // One element inside the template and one outside it: within a single array the first must
        // be remapped and the second kept.
        linked.ends = [hand.Transform, outside.Transform];
        linked.boxed = 12.5f;

        // The often case makes two copies more than the reflecting limit, so the last ones come
        // from the generated method. Linked is copied once and stays on the reflecting way.
        for (var i = 0; i < (often ? Instantiation.ReflectedCopies + 2 : 1); i++)
            AssertCopied(linked, EngineObject.Instantiate(linked), outside, definition);
    }

    static void AssertCopied(Linked linked, Linked copy, SceneObject outside, Definition definition)
    {
        Assert.NotSame(linked, copy);
        Assert.Equal(linked.GetType(), copy.GetType());
        Assert.Equal("hand", copy.hand!.Name);
        // The copied hand must hang under the copy itself; having the right name alone would also
        // fit the template's hand.
        Assert.Same(copy.Transform, copy.hand.Parent);
        Assert.Same(copy.SceneObject, copy.sibling!.Transform.Parent!.SceneObject);
        Assert.Same(outside, copy.outside);
        Assert.Same(definition, copy.definition);
        // A plain class instance is cloned in depth: the settings object is new, while its speed
        // and list contents match.
        Assert.NotSame(linked.settings, copy.settings);
        Assert.Equal(4f, copy.settings.speed);
        Assert.Equal(new[] { 9 }, copy.settings.steps);
        Assert.Same(copy.hand, copy.points[0]);
        Assert.Equal(11, copy.Secret);
        Assert.Equal(7, copy.RuntimeOnly);
        Assert.Equal(3, copy.notCopied);
        Assert.Equal(new Vector3(1f, 2f, 3f), copy.offset);
        Assert.Equal(Stance.Aiming, copy.stance);
        Assert.Equal(1L << 40, copy.budget);
        Assert.Equal("lead", copy.label);
        Assert.Same(copy.hand, copy.slot.at);
        Assert.Equal(0.5f, copy.slot.weight);
        // The array is a new one, so writing to an element of the copy cannot change the source.
        Assert.NotSame(linked.ends, copy.ends);
        Assert.Equal(new[] { copy.hand, outside.Transform }, copy.ends);
        Assert.Equal(12.5f, copy.boxed);
    }

    [Fact]
    public void CopyKeepsLocalValuesUnderItsNewParentOrWorldValuesWhenAsked()
    {
        using var scene = new Scene();
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var original = new SceneObject("o");
        original.Transform.Position = new Vector3(1, 2, 3);

        var local = EngineObject.Instantiate(original, parent.Transform);
        var world = EngineObject.Instantiate(original, parent.Transform, worldPositionStays: true);

        // The local position (1, 2, 3) is kept under a parent at (10, 0, 0), which gives (11, 2,
        // 3) in the world.
        Assert.Equal(new Vector3(11, 2, 3), local.Transform.Position);
        Assert.Equal(new Vector3(1, 2, 3), world.Transform.Position);
        Assert.Equal("o(Clone)", local.Name);
    }

    [Fact]
    public void CreationCallbacksSeeEveryFieldSet()
    {
        using var scene = new Scene();
        var template = SceneObject.CreateTemplate("t");
        var probe = template.AddComponent<AwakeProbe>();
        probe.child = new SceneObject("child", template.Transform).Transform;
        var copy = EngineObject.Instantiate(probe);
        // The template gets no Awake, so the name was read by the copy's own Awake, after its
        // child reference had been set.
        Assert.Equal("child", copy.seenInAwake);
    }

    [Fact]
    public void CreationCallbacksFindTheActiveChildrenOfTheCopy()
    {
        using var scene = new Scene();
        var template = SceneObject.CreateTemplate("button");
        var finder = template.AddComponent<ChildFinder>();
        new SceneObject("label", template.Transform).AddComponent<Linked>();
        var hidden = new SceneObject("hidden", template.Transform);
        hidden.AddComponent<Linked>();
        hidden.SetActive(false);

        var copy = EngineObject.Instantiate(finder);
        // Of the two Linked children only the active label counts; the hidden one is left out of
        // the search.
        Assert.Equal(1, copy.foundInAwake);
    }

    public sealed class ChildFinder : Behaviour
    {
        /// <summary>
        /// Starts at -1 to tell an Awake that did not run from one that found 0 children.
        /// </summary>
        [NonSerialized] public int foundInAwake = -1;

        protected internal override void Awake() => foundInAwake = GetComponentsInChildren<Linked>().Count;
    }

    public sealed class AwakeProbe : Behaviour
    {
        public Transform? child;
        [NonSerialized] public string? seenInAwake;

        protected internal override void Awake() => seenInAwake = child?.Name;
    }
}
