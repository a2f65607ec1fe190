/*
 * Checks how Level.Setup chains section templates into a level: position and heading, mirroring,
 * and the spawn points gathered on the way. NewLevel supplies the heading limit through a
 * CoreDefProvider on the parent object, and NewSection builds templates with an end marker. Setup
 * then gets the templates and a random source, and the tests read the placed instances from
 * level.Sections. A mirrored instance shows as a negative X scale.
 */
using System.Numerics;
using Evac.Engine;
using Quillon.Toolkit;

namespace Evac.Game.Tests.Level;

using Level = global::Level;

public class LevelLayoutTests
{
    /// <summary>
    /// Compares within 0.001, since positions and directions that went through several chained
    /// rotations carry rounding errors.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>A section template 10 units long whose end marker turns by <paramref name="angle"/> degrees.</summary>
    static Section NewSection(string name, float angle, bool allowMirror, params int[] spawnTeams)
    {
        var root = SceneObject.CreateTemplate(name);
        var section = root.AddComponent<Section>();
        section.angle = angle;
        section.allowMirrorX = allowMirror;
        var end = new SceneObject("end", root.Transform);
        // The sideways offset of 2 makes mirroring visible: a mirrored section ends at x = -2, so
        // the next one would start in the wrong place if the scale were ignored.
        end.Transform.LocalPosition = new Vector3(2, 0, 10);
        end.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathF.PI / 180f);
        section.endPos = end.Transform;
        foreach (var team in spawnTeams)
            new SceneObject("spawn" + team, root.Transform).AddComponent<SpawnPosition>().teamIdx = team;
        return section;
    }

    static Level NewLevel(float maxLevelAngle)
    {
        var def = new CoreDef { maxLevelAngle = maxLevelAngle };
        var core = new SceneObject("core");
        core.AddComponent<CoreDefProvider>().coreDef = def;
        return new SceneObject("Level", core.Transform).AddComponent<Level>();
    }

    /// <summary>
    /// With a limit of 45 the first 30 is kept, the second would reach 60 and is mirrored back to
    /// 0, and the third reaches 30 again. In the second row 50 passes the limit of 20 either way,
    /// and the section is mirrored regardless.
    /// </summary>
    [Theory]
    [InlineData(45f, new[] { 30f, 30f, 30f }, new[] { false, true, false })]
    [InlineData(20f, new[] { 50f }, new[] { true })]
    [InlineData(10f, new[] { 0f, 0f }, new[] { false, false })]
    public void HeadingLimitInvertsTheMirrorEvenWhereMirroringIsNotAllowed(float limit, float[] angles, bool[] mirrored)
    {
        using var scene = new Scene();
        var level = NewLevel(limit);
        level.Setup(angles.Select((a, i) => NewSection("s" + i, a, allowMirror: false)).ToList(), new SeededRandom(1));
        Assert.Equal(mirrored, level.Sections.Select(s => s.Transform.LocalScale.X < 0));
    }

    [Fact]
    public void EachSectionStartsAtThePreviousEndMarkerWhateverTheMirroring()
    {
        using var scene = new Scene();
        var level = NewLevel(90f);
        var templates = Enumerable.Range(0, 6).Select(i => NewSection("s" + i, i % 2 == 0 ? 30f : -45f, allowMirror: true)).ToList();
        level.Setup(templates, new SeededRandom(7));

        Assert.Equal(Vector3.Zero, level.Sections[0].Transform.Position);
        for (var i = 1; i < level.Sections.Count; i++)
        {
            var end = level.Sections[i - 1].endPos!;
            Near(end.Position, level.Sections[i].Transform.Position);
            // Position alone would not do: a section could start at the right point and still face
            // the wrong way.
            Near(end.Forward, level.Sections[i].Transform.Forward);
        }
        Assert.Equal(templates.Select(t => t.Name), level.Sections.Select(s => s.Name));
    }

    [Fact]
    public void OneDrawPerMirrorableSectionSoSameSeedsLayOutAlike()
    {
        using var scene = new Scene();
        // Sections 0, 3 and 6 may not be mirrored, which mixes both kinds. Eight turns of 15
        // degrees could add up to 120, so the limit of 60 can step in as well.
        var templates = Enumerable.Range(0, 8).Select(i => NewSection("s" + i, 15f, allowMirror: i % 3 != 0)).ToList();
        var a = NewLevel(60f);
        a.Setup(templates, new SeededRandom(11));
        var b = NewLevel(60f);
        // A fresh source with the same seed; reusing the first one would carry on its sequence and
        // give other draws.
        b.Setup(templates, new SeededRandom(11));
        Assert.Equal(a.Sections.Select(s => s.Transform.LocalScale.X), b.Sections.Select(s => s.Transform.LocalScale.X));
    }

    [Fact]
    public void SpawnPositionsAreCollectedPerTeamInLevelOrder()
    {
        using var scene = new Scene();
        var level = NewLevel(90f);
        level.Setup(new List<Section> { NewSection("a", 0, false, 0, 1, 2), NewSection("b", 0, false, 1) }, new SeededRandom(1));
        // Section a also has a spawn point for team 2, yet the collection holds two entries.
        Assert.Equal(2, level.spawnPosPerTeam.Count);
        Assert.Single(level.spawnPosPerTeam[0]);
        // Team 1 has a point in both sections, and its list must follow the order of the sections
        // in the level.
        Assert.Equal(new[] { "a", "b" }, level.spawnPosPerTeam[1].Select(p => p.Transform.Parent!.Name));
    }
}
