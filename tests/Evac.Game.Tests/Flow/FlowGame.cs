using System.Numerics;
using Evac.Engine;
using Evac.Engine.Physics;

namespace Evac.Game.Tests.Flow;

using Level = global::Level;

/// <summary>Definitions and section templates built in code for the flow tests.</summary>
public static class FlowContent
{
    /// <summary>A straight section template 10 units long: a ground box and an end marker at (0, 0, 10).</summary>
    /// <param name="spawns">Spawn positions as (team, local z, trigger-only), placed on the section's axis facing +Z.</param>
    public static Section NewSection(string name, int difficulty = 0, params (int team, float z, bool triggerOnly)[] spawns)
    {
        var root = SceneObject.CreateTemplate(name);
        var section = root.AddComponent<Section>();
        section.difficulty = difficulty;
        var ground = new SceneObject("ground", root.Transform) { Layer = Layers.Ground };
        ground.Transform.LocalPosition = new Vector3(0, -0.5f, 5);
        ground.Transform.LocalScale = new Vector3(6, 1, 10);
        ground.AddComponent<BoxCollider>();
        var end = new SceneObject("endPos", root.Transform);
        end.Transform.LocalPosition = new Vector3(0, 0, 10);
        section.endPos = end.Transform;
        for (var i = 0; i < spawns.Length; i++)
        {
            var spawn = new SceneObject("spawn" + i, root.Transform).AddComponent<SpawnPosition>();
            spawn.Transform.LocalPosition = new Vector3(0, 0, spawns[i].z);
            spawn.teamIdx = spawns[i].team;
            spawn.triggerOnly = spawns[i].triggerOnly;
        }
        return section;
    }

    /// <summary>
    /// Definitions with an initial and a final section, a pool of <paramref name="poolSize"/> sections "s0", "s1"... of
    /// difficulty 0 and one level-table entry of <paramref name="sectionCount"/> sections for every level index.
    /// </summary>
    public static CoreDef NewDef(bool replay = true, bool removePrevious = false, int poolSize = 6, int sectionCount = 4)
    {
        var progression = new ProgressionDef
        {
            replaySameLevelsAfterGameOver = replay,
            removePreviousSectionsForNextGame = removePrevious,
            initialSection = NewSection("initial", 0, (0, 2f, false)),
            finalSection = NewSection("final"),
        };
        for (var i = 0; i < poolSize; i++)
            progression.sections.Add(NewSection("s" + i));
        var level = new LevelDef { levelCount = 1000, sectionCount = sectionCount };
        level.randomDiffPool.Add(new DifficultyPoolElem(0));
        progression.levels.Add(level);
        var def = new CoreDef { maxLevelAngle = 360 };
        def.SetProgression(progression);
        def.currencies.currencyMultiplier = 3;
        def.charactersCommon.charactersPrefabs.Add(FlowCharacters.NewPlayer());
        def.ais.prefab = FlowCharacters.NewAi();
        return def;
    }
}

/// <summary>
/// A live scene holding the game's flow: a definitions provider over the core controller (with its score controller, its
/// dynamic container and a background generator that scatters three small trees), and optionally the application
/// controller with the save-data controller. Everything is created inactive, wired, then activated at once.
/// </summary>
public sealed class FlowGame : ISceneFixture, IDisposable
{
    /// <param name="dataFolder">Data folder of the game; with the application controller and none given, a fresh one of its own.</param>
    /// <param name="resources">Folder of the resource files (version, locales); null: the shipped ones.</param>
    public FlowGame(CoreDef? def = null, bool withApp = false, string? dataFolder = null, string? resources = null)
    {
        if (dataFolder == null && withApp)
            dataFolder = (ownFolder = new TempFolder("evac-flow")).Path;
        Scene = new Scene { DataFolder = dataFolder, ResourcesFolder = resources };
        Def = def ?? FlowContent.NewDef();
        var root = new SceneObject("Game");
        root.SetActive(false);
        root.AddComponent<CoreDefProvider>().coreDef = Def;

        Dynamic = new SceneObject("Dynamic", root.Transform).Transform;
        Background = new SceneObject("Background generator", root.Transform).AddComponent<BackgroundGenerator>();
        var tree = SceneObject.CreateTemplate("tree");
        tree.AddComponent<BoxCollider>().size = new Vector3(1, 2, 1);
        var elem = tree.AddComponent<BackgroundElem>();
        elem.size = 1;
        Background.randomPool.Add(elem);
        Background.elemCount = 3;
        Background.margins = 10;

        Cam = new SceneObject("Camera rig", root.Transform).AddComponent<CamController>();
        var coreObject = new SceneObject("Core", root.Transform);
        Score = coreObject.AddComponent<ScoreController>();
        Core = coreObject.AddComponent<CoreController>();
        Core.def = Def;
        Core.scoreController = Score;
        Core.cam = Cam;
        Core.DynamicCont = Dynamic;
        Core.BackgroundGenerator = Background;

        if (withApp)
        {
            var appObject = new SceneObject("App", root.Transform);
            Save = appObject.AddComponent<SavedDataController>();
            App = appObject.AddComponent<AppController>();
            App.coreGame = Core;
            App.savedDataController = Save;
        }
        root.SetActive(true);
    }

    public Scene Scene { get; }
    public CoreDef Def { get; }
    public ProgressionDef Progression => Def.GetProgression();
    public CoreController Core { get; }
    public ScoreController Score { get; }
    public CamController Cam { get; }
    public Transform Dynamic { get; }
    public BackgroundGenerator Background { get; }
    public AppController? App { get; }
    public SavedDataController? Save { get; }

    /// <summary>Names of the current level's section templates, in order.</summary>
    public string[] SectionNames() => Core.CurrentLevelPrefabs!.Select(s => s.Name).ToArray();

    /// <summary>Names of the middle sections (without the initial and the final one).</summary>
    public string[] MiddleNames() => SectionNames()[1..^1];

    /// <summary>Where every section instance and background element of the level lies, relative to the level object.</summary>
    public static string[] LayoutOf(Level level)
    {
        var lines = level.Sections.Select(s => $"{s.Name} {s.Transform.LocalPosition} mirror {s.Transform.LocalScale.X < 0}").ToList();
        var background = level.Transform.Find("Background")!;
        lines.AddRange(background.Children.Select(c => $"tree {level.Transform.InverseTransformPoint(c.Position)} {c.Rotation}"));
        return lines.ToArray();
    }

    readonly TempFolder? ownFolder;

    public void Dispose()
    {
        Scene.Dispose();
        ownFolder?.Dispose();
    }
}
