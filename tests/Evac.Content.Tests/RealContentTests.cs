using System.Numerics;
using Evac.Engine;
using Evac.Engine.Navigation;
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
        return level;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(20260)]
    public void EveryLevelLaysOutWithAWalkablePathFromThePlayerToTheWinZoneAndToEveryEnemy(int seed)
    {
        var path = new NavMeshPath();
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
            }

            // The path never turns back: the accumulated heading stays within the definitions' limit.
            foreach (var section in level.Sections)
            {
                var forward = section.endPos!.Forward;
                var heading = MathF.Atan2(forward.X, forward.Z) * Mathx.Rad2Deg;
                Assert.True(MathF.Abs(heading) <= library.CoreDef.maxLevelAngle + 0.01f, where + ": heading " + heading + " after " + section.Name);
            }
        }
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
