using System.Numerics;
using Evac.Engine;
using Quillon.Toolkit;

namespace Evac.Content;

/// <summary>
/// Builds levels in the current scene the way a game's warm-up does, without characters: the section list of the level
/// index, the object "Level" with its <see cref="Level"/> component under a <see cref="CoreDefProvider"/>, the layout
/// (mirroring, navigation bake, spawns), then the background and the enemy kinds, every draw from one <see cref="SeededRandom"/> of the seed
/// in that order. So a level index and a seed give here exactly the level a game with that seed gets.
/// </summary>
public sealed class LevelWarmup
{
    /// <summary>Where a replaced level is moved until its destruction at the end of the frame, out of the new one's way.</summary>
    static readonly Vector3 ParkingPosition = new(1000000f, 1000000f, 0f);

    readonly ContentLibrary content;
    readonly BackgroundGenerator backgroundGenerator;

    /// <summary>Makes the provider "Core" (holding the content's definitions), the land and the scene's background generator in the current scene.</summary>
    public LevelWarmup(ContentLibrary content)
    {
        this.content = content;
        var core = new SceneObject("Core");
        core.AddComponent<CoreDefProvider>().coreDef = content.CoreDef;
        Root = core.Transform;
        Props.Terrain(Root, content.Palette);
        backgroundGenerator = EngineObject.Instantiate(content.BackgroundSettings, Root);
    }

    /// <summary>The object under which levels are built; it carries the definitions.</summary>
    public Transform Root { get; }

    /// <summary>The last level built, or null before the first <see cref="Warmup"/>.</summary>
    public Level? Level { get; private set; }

    /// <summary>The "Background" object of the last level built.</summary>
    public SceneObject? Background { get; private set; }

    /// <summary>
    /// Releases the previous level (moved away now, destroyed at the end of the frame) and builds level
    /// <paramref name="levelIdx"/> (0-based) from <paramref name="seed"/> at the origin. Content faults propagate.
    /// </summary>
    public Level Warmup(long levelIdx, int seed)
    {
        if (Level.IsAlive())
        {
            Level!.Transform.Position = ParkingPosition;
            EngineObject.Destroy(Level.SceneObject);
        }
        var random = new SeededRandom(seed);
        var sections = LevelGenerator.GenerateLevel(content.CoreDef, levelIdx, random, null, null);
        var levelObject = new SceneObject("Level", Root);
        Level = levelObject.AddComponent<Level>();
        Level.Setup(sections, random);
        Background = backgroundGenerator.Generate(Level, levelObject.Transform, random);
        Level.AssignEnemies(content.CoreDef.GetLevel(levelIdx).enemies, random);
        return Level;
    }
}
