/// <summary>The level table and the pool of section templates that levels draw from.</summary>
public sealed class ProgressionDef : Asset
{
    /// <summary>A warm-up at the same level index as the previous one reuses its seed, so the same level is built again.</summary>
    public bool replaySameLevelsAfterGameOver = true;
    /// <summary>A warm-up at a new level index keeps the previous level's sections out of the draw.</summary>
    public bool removePreviousSectionsForNextGame;
    /// <summary>Carried by the asset; nothing reads it.</summary>
    public bool sameTeamIfRetry;
    public List<LevelDef> levels = new();
    public Section? initialSection;
    public Section? finalSection;
    public List<Section> sections = new();
    /// <summary>Folders in which authoring tools collect section templates; not read at run time.</summary>
    public List<string> sectionDirs = new() { "Assets/Prefabs/Sections" };
}

/// <summary>One entry of the level table.</summary>
public sealed class LevelDef
{
    /// <summary>Number of consecutive level indexes that use this entry.</summary>
    public int levelCount;
    /// <summary>Sections of such a level, the initial and final sections included.</summary>
    public int sectionCount;
    public List<DifficultyPoolElem> randomDiffPool = new();
    /// <summary>Used instead of <see cref="randomDiffPool"/> at odd positions when not empty.</summary>
    public List<DifficultyPoolElem> randomDiffPoolAlt = new();
    /// <summary>When not empty, the middle sections are exactly these, in order, and nothing is drawn.</summary>
    public List<Section> forcedSections = new();
    /// <summary>
    /// Weighted AI templates for the level's spawn positions that name none of their own, one draw per position after
    /// the level is laid out; empty: such positions get the definitions' default AI.
    /// </summary>
    public List<EnemyPoolElem> enemies = new();
    /// <summary>
    /// Cadence multiplier of the enemies' weapons on such a level (<see cref="Weapon.SetFireRate"/>), above 0: 0.5 fires
    /// half as often. A continuous knob, where scaling the damage would be truncated to whole hit points.
    /// </summary>
    public float enemyFireRate = 1f;
}

/// <summary>An AI template with its draw weight.</summary>
public sealed class EnemyPoolElem : RandomPoolElement<SceneObject>
{
}

/// <summary>A section difficulty with its draw weight.</summary>
public sealed class DifficultyPoolElem : RandomPoolElement<int>
{
    public DifficultyPoolElem()
    {
    }

    public DifficultyPoolElem(int element, int weight = 1)
        : base(element, weight)
    {
    }
}
