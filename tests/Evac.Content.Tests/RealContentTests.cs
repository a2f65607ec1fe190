using System.Numerics;
using Clipper2Lib;
using Evac.Engine;
using Evac.Engine.Navigation;
using Evac.Engine.UI;
using Quillon.Toolkit;

namespace Evac.Content.Tests;

using Level = global::Level;

/// <summary>The game's own content: it loads, and every level the table can give lays out into a walkable path to the helicopter.</summary>
public class RealContentTests
{
    static readonly ContentLibrary library = ContentLibrary.Load(ContentFolder.Root);

    /// <summary>Builds level <paramref name="levelIdx"/> as the core controller does: the draw, the layout, the background, one generator.</summary>
    static Level Build(long levelIdx, int seed)
    {
        var random = new SeededRandom(seed);
        var core = new SceneObject("Core");
        core.AddComponent<CoreDefProvider>().coreDef = library.CoreDef;
        var sections = LevelGenerator.GenerateLevel(library.CoreDef, levelIdx, random, null, null);
        var level = new SceneObject("Level", core.Transform).AddComponent<Level>();
        level.Setup(sections, random);
        var background = EngineObject.Instantiate(library.BackgroundSettings, core.Transform);
        background.Generate(level, level.Transform, random);
        level.AssignEnemies(library.CoreDef.GetLevel(levelIdx).enemies, random);
        return level;
    }

    /// <summary>The first level index (0-based) on which each enemy kind may appear.</summary>
    static readonly Dictionary<string, long> FirstLevelOf = new()
    {
        ["grunt"] = 0, ["heavy"] = 3, ["sniper"] = 5, ["charger"] = 8, ["grunt_shield"] = 12, ["heavy_shield"] = 12,
    };

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(20260)]
    public void EveryLevelLaysOutWithAWalkablePathFromThePlayerToTheWinZoneAndToEveryEnemy(int seed)
    {
        var path = new NavMeshPath();
        var seen = new HashSet<string>();
        for (var levelIdx = 0L; levelIdx <= 50; levelIdx++)
        {
            using var scene = new Scene();
            var level = Build(levelIdx, seed * 1000 + (int)levelIdx);
            var where = $"level {levelIdx}, seed {seed} ({string.Join(", ", level.Sections.Select(s => s.Name + (s.Transform.LocalScale.X < 0 ? " (mirrored)" : "")))})";

            Assert.True(level.Sections.Count == library.CoreDef.GetLevel(levelIdx).sectionCount, where + ": section count");
            var player = Assert.Single(level.spawnPosPerTeam[0]).Transform.Position;
            Assert.NotEmpty(level.spawnPosPerTeam[1]);
            var winZone = level.Transform.FindDeep("WinZone");
            Assert.True(winZone != null, where + ": no win zone");

            Navigation.CalculatePath(player, winZone!.Position, path);
            Assert.True(path.status == NavMeshPathStatus.PathComplete, where + ": the win zone is not reachable from the player's spawn (" + path.status + "); " + FirstBreak(level, player, path));

            // Every enemy, ambushes included, stands on the floor and can walk to the player.
            foreach (var spawn in level.SceneObject.GetComponentsInChildren<SpawnPosition>().Where(s => s.teamIdx == 1))
            {
                var at = spawn.Transform.Position;
                var name = spawn.Transform.Parent!.Parent!.Name + "/" + spawn.Name;
                Assert.True(Navigation.SamplePosition(at, out var hit, 0.5f), where + ": " + name + " stands off the navigation mesh at " + at);
                Navigation.CalculatePath(hit.position, player, path);
                Assert.True(path.status == NavMeshPathStatus.PathComplete, where + ": " + name + " cannot reach the player (" + path.status + ")");
                // Each kind of enemy arrives in its own level range.
                var kind = spawn.overridePrefab!.Name;
                Assert.True(levelIdx >= FirstLevelOf[kind], where + ": " + name + " is a " + kind + ", which comes from level " + FirstLevelOf[kind]);
                seen.Add(kind);
            }

            // The path never turns back: the accumulated heading stays within the definitions' limit.
            foreach (var section in level.Sections)
            {
                var forward = section.endPos!.Forward;
                var heading = MathF.Atan2(forward.X, forward.Z) * Mathx.Rad2Deg;
                Assert.True(MathF.Abs(heading) <= library.CoreDef.maxLevelAngle + 0.01f, where + ": heading " + heading + " after " + section.Name);
            }
        }
        Assert.Equal(FirstLevelOf.Keys.Order(), seen.Order());
    }

    /// <summary>How much the mesh's triangles cover twice, square world units: their summed area minus the area of their union.</summary>
    static double OverlapArea(NavMesh mesh)
    {
        var triangles = new PathsD();
        var sum = 0.0;
        for (var i = 0; i + 2 < mesh.Indices.Length; i += 3)
        {
            var triangle = new PathD(3);
            for (var k = 0; k < 3; k++)
                triangle.Add(new PointD(mesh.Vertices[mesh.Indices[i + k]].X, mesh.Vertices[mesh.Indices[i + k]].Z));
            sum += Math.Abs(Clipper.Area(triangle));
            triangles.Add(triangle);
        }
        return sum - Math.Abs(Clipper.Area(Clipper.Union(triangles, FillRule.NonZero)));
    }

    /// <summary>
    /// Level 18 with seed 1018 (start, bridge_twin, zigzag_turn_30, bend_bridge_45, ambush_yard, gauntlet, rooms_doors,
    /// final): a triangulation whose triangles overlapped here by some 350 square units cut rooms_doors' last room off
    /// from its door although the floor and the doors are sound. Level 18 with seed 10018: a hole that Clipper's rounding
    /// left 0.2 mm across the outer ring made the ear clipping overlap by 83 square units.
    /// </summary>
    [Theory]
    [InlineData(18, 1018)]
    [InlineData(18, 10018)]
    public void TheTriangulationOfALevelNeverOverlaps(long levelIdx, int seed)
    {
        using var scene = new Scene();
        var level = Build(levelIdx, seed);
        Assert.True(OverlapArea(level.SceneObject.GetComponent<NavMeshSurface>()!.NavMesh!) < 0.5);
    }

    /// <summary>For a failure message: the first section whose doorway the player cannot walk to, and where the walk stops.</summary>
    static string FirstBreak(Level level, Vector3 player, NavMeshPath path)
    {
        foreach (var section in level.Sections)
        {
            // A point just inside the section's end doorway.
            var end = section.endPos!;
            Navigation.CalculatePath(player, end.Position - end.Forward * 1.5f, path);
            if (path.status != NavMeshPathStatus.PathComplete)
                return "the walk breaks in " + section.Name + ", stopping at " + (path.cornerCount > 0 ? path.corners[^1].ToString() : "nowhere") + " (section origin " + section.Transform.Position + ")";
        }
        return "every doorway is reachable";
    }

    public static TheoryData<string, bool> SectionsMirroredOrNot()
    {
        var data = new TheoryData<string, bool>();
        foreach (var name in library.Sections.Keys)
        {
            data.Add(name, false);
            data.Add(name, true);
        }
        return data;
    }

    /// <summary>One section alone, as the layout places it: its doorways join through the floor, and every enemy can walk to the start.</summary>
    [Theory]
    [MemberData(nameof(SectionsMirroredOrNot))]
    public void EachSectionIsWalkableFromDoorwayToDoorwayAndEveryEnemyReachesIt(string name, bool mirrored)
    {
        using var scene = new Scene();
        var root = new SceneObject("Level");
        var section = EngineObject.Instantiate(library.Sections[name], root.Transform);
        if (mirrored)
            section.Transform.LocalScale = new Vector3(-1, 1, 1);
        var surface = root.AddComponent<NavMeshSurface>();
        surface.BuildNavMesh();
        Assert.True(OverlapArea(surface.NavMesh!) < 0.5, "the mesh of " + name + " overlaps itself");

        var start = section.Transform.TransformPoint(new Vector3(0, 0, 1f));
        var end = section.endPos!;
        // The final section is closed at its end; its win zone is the goal.
        var goal = section.Transform.Find("WinZone")?.Position ?? end.Position - end.Forward;
        var path = new NavMeshPath();
        Navigation.CalculatePath(start, goal, path);
        Assert.True(path.status == NavMeshPathStatus.PathComplete, name + ": no walk from the start doorway to " + goal + " (" + path.status + ")");
        foreach (var spawn in section.SceneObject.GetComponentsInChildren<SpawnPosition>())
        {
            Assert.True(Navigation.SamplePosition(spawn.Transform.Position, out var hit, 0.5f), name + ": " + spawn.Name + " stands off the floor");
            Navigation.CalculatePath(hit.position, start, path);
            Assert.True(path.status == NavMeshPathStatus.PathComplete, name + ": " + spawn.Transform.Parent!.Name + "/" + spawn.Name + " cannot reach the start");
        }
    }

    [Fact]
    public void EveryCharacterOfTheLocaleTablesIsAskedOfTheFonts()
    {
        var asked = new List<int>();
        FontGlyphs.CopyTo(asked);
        foreach (var table in library.Locales.locales)
        foreach (var text in table.keys.Values.Append(table.languageCode))
        foreach (var rune in text.EnumerateRunes())
            Assert.True(asked.Contains(rune.Value), $"'{rune}' of {table.name} ({text}) is not among the fonts' characters");
        Assert.Contains('И', asked);
    }

    [Fact]
    public void EveryMiddleSectionIsInThePoolAndEveryDifficultyFromOneToFourHasSections()
    {
        var progression = library.Progression;
        var middle = library.Sections.Values.Where(s => s != progression.initialSection && s != progression.finalSection).ToList();
        Assert.Equal(middle.Select(s => s.Name).Order(), progression.sections.Select(s => s.Name).Order());
        for (var difficulty = 1; difficulty <= 4; difficulty++)
            Assert.Contains(progression.sections, s => s.difficulty == difficulty);
        Assert.Single(library.Sections.Values, s => s.SceneObject.Transform.Find("WinZone") != null);
    }
}
