/*
 * Checks where BackgroundGenerator.Generate puts its elements around a level of known size: the
 * area it covers, the distances it keeps, when it gives up and whether a seed repeats.
 * OneSectionLevel builds the level and NewGenerator a generator with a single template. The tests
 * open a Scene before calling either helper, then pass the level, a parent and a random source to
 * Generate. CountingRandom stands in for the seeded source where the number of draws matters.
 */
using System.Numerics;
using Evac.Engine;
using Evac.Engine.Physics;
using Quillon.Toolkit;

namespace Evac.Game.Tests.Level;

using Level = global::Level;

public class BackgroundGeneratorTests
{

    /// <summary>A level of one 10 × 20 section on the ground, ending at (0, 0, 20).</summary>
    static Level OneSectionLevel()
    {
        var core = new SceneObject("core");
        core.AddComponent<CoreDefProvider>().coreDef = new CoreDef { maxLevelAngle = 90 };
        var template = SceneObject.CreateTemplate("s");
        var section = template.AddComponent<Section>();
        section.allowMirrorX = false;
        var ground = new SceneObject("ground", template.Transform) { Layer = Layers.Ground };
        // Centre and scale put the box at x from -5 to 5 and z from 0 to 20, with its top face at
        // y = 0.
        ground.Transform.LocalPosition = new Vector3(0, -0.5f, 10);
        ground.Transform.LocalScale = new Vector3(10, 1, 20);
        ground.AddComponent<BoxCollider>();
        var end = new SceneObject("end", template.Transform);
        end.Transform.LocalPosition = new Vector3(0, 0, 20);
        section.endPos = end.Transform;
        var level = new SceneObject("Level", core.Transform).AddComponent<Level>();
        level.Setup(new List<Section> { section }, new SeededRandom(1));
        return level;
    }

    static BackgroundGenerator NewGenerator(float size, int count, float margins)
    {
        var template = SceneObject.CreateTemplate("tree");
        // The collider's footprint and elem.size are separate values and must agree, or the
        // spacing checked below would not match the shape that is placed.
        template.AddComponent<BoxCollider>().size = new Vector3(size, 2, size);
        var elem = template.AddComponent<BackgroundElem>();
        elem.size = size;
        var generator = new SceneObject("bg").AddComponent<BackgroundGenerator>();
        generator.randomPool.Add(elem);
        generator.elemCount = count;
        generator.margins = margins;
        return generator;
    }

    [Fact]
    public void AreaCoversTheSectionsGrownByTheMargins()
    {
        using var scene = new Scene();
        var level = OneSectionLevel();
        var generator = NewGenerator(1, 0, 10);
        var random = new CountingRandom(3);
        var background = generator.Generate(level, level.Transform, random);

        Assert.Equal("Background", background.Name);
        Assert.Equal(0, background.Transform.ChildCount);
        Assert.Equal(0, random.Draws);
        // The margin of 10 gives x = ±10 around ground that ends at ±5, and z = 25 beyond an end
        // at 20, so 5 on those sides. Before the start at z = 0 the area reaches back 10.
        Assert.Equal(new Vector3(-10, -55, -10), generator.lastBounds.Min);
        Assert.Equal(new Vector3(10, 55, 25), generator.lastBounds.Max);
    }

    [Fact]
    public void ElementsStayOffTheLevelAndOffEachOther()
    {
        using var scene = new Scene();
        var level = OneSectionLevel();
        var generator = NewGenerator(2, 12, 30);
        var background = generator.Generate(level, level.Transform, new SeededRandom(5));

        var placed = background.Transform.Children.Select(c => c.Position).ToList();
        Assert.Equal(12, placed.Count);
        // An element 2 wide reaches 1 from its centre, so centres must stay 1 clear of the ground:
        // |x| below 5 + 1 = 6 together with z between -1 and 21 would overlap it.
        Assert.All(placed, p => Assert.False(MathF.Abs(p.X) < 6 && p.Z is > -1 and < 21, "on the level: " + p));
        // Two axis-aligned squares of width 2 are apart once their centres differ by 2 on either
        // axis, hence the larger of the two distances; 1.99 leaves room for rounding.
        for (var i = 0; i < placed.Count; i++)
            for (var j = i + 1; j < placed.Count; j++)
                Assert.True(MathF.Max(MathF.Abs(placed[i].X - placed[j].X), MathF.Abs(placed[i].Z - placed[j].Z)) >= 1.99f);
    }

    [Fact]
    public void AnElementWithNoRoomGivesUpAfterTenThousandAttempts()
    {
        using var scene = new Scene();
        var level = OneSectionLevel();
        // An element 200 wide with no margin can't clear the 10 × 20 ground from any position in
        // the area, so the attempts are bound to run out.
        var generator = NewGenerator(200, 1, 0);
        var random = new CountingRandom(7);
        var background = generator.Generate(level, level.Transform, random);
        Assert.Equal(0, background.Transform.ChildCount);
        Assert.Equal(1 + 20000, random.Draws); // the rotation, then two per attempt (one template: no draw)
    }

    [Fact]
    public void SameSeedSamePoses()
    {
        List<Vector3> Run()
        {
            // A new scene, level and generator per run leave the seed as the common input. ToList
            // reads the positions before the scene is disposed.
            using var scene = new Scene();
            var level = OneSectionLevel();
            var background = NewGenerator(3, 8, 20).Generate(level, level.Transform, new SeededRandom(9));
            return background.Transform.Children.Select(c => c.Position).ToList();
        }
        Assert.Equal(Run(), Run());
    }
}
