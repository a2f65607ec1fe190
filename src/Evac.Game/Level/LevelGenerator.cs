/// <summary>
/// Turns a level index into the ordered section templates of that level: the initial section (if any), the middle
/// sections (forced or drawn by difficulty from a shrinking pool) and the final section (if any). Stateless; every
/// draw comes from the generator it is given, so a level index and a seed always give the same level.
/// </summary>
public static class LevelGenerator
{
    /// <summary>
    /// The section templates of level <paramref name="levelIdx"/> (0-based). A non-empty <paramref name="forceLevel"/>
    /// replaces the middle sections and draws nothing; <paramref name="previousSections"/> are kept out of the draw.
    /// </summary>
    public static List<Section> GenerateLevel(CoreDef def, long levelIdx, System.Random random, List<Section>? forceLevel, List<Section>? previousSections)
    {
        var progression = def.GetProgression();
        var level = new List<Section>();
        if (progression.initialSection != null)
            level.Add(progression.initialSection);
        if (forceLevel == null || forceLevel.Count == 0)
            forceLevel = GetLevelSectionList(def, levelIdx, random, previousSections);
        level.AddRange(forceLevel);
        if (progression.finalSection != null)
            level.Add(progression.finalSection);
        return level;
    }

    static List<Section> GetLevelSectionList(CoreDef def, long levelIdx, System.Random random, List<Section>? sectionsToAvoid)
    {
        var levelDef = def.GetLevel(levelIdx);
        if (levelDef.forcedSections is { Count: > 0 })
            return new List<Section>(levelDef.forcedSections);
        var progression = def.GetProgression();
        var pool = new List<Section>(progression.sections);
        if (sectionsToAvoid != null)
            pool.RemoveAll(s => sectionsToAvoid.Any(avoid => ReferenceEquals(avoid, s)));
        var first = progression.initialSection != null ? 1 : 0;
        var end = progression.finalSection != null ? levelDef.sectionCount - 1 : levelDef.sectionCount;
        var drawn = new List<Section>();
        for (var position = first; position < end; position++)
            drawn.Add(DrawSection(levelDef, def, position, levelIdx, pool, random));
        return drawn;
    }

    static Section DrawSection(LevelDef level, CoreDef coreDef, int index, long levelIdx, List<Section> currentSectionsPool, System.Random random)
    {
        var diffPool = index % 2 == 1 && level.randomDiffPoolAlt.Count > 0 ? level.randomDiffPoolAlt : level.randomDiffPool;
        var difficulty = random.DrawElementFromPool(diffPool);
        var candidates = currentSectionsPool.Where(s => s.difficulty == difficulty).ToList();
        if (candidates.Count == 0)
        {
            Log.Debug(string.Format("No more section with diff {0}", difficulty));
            var all = coreDef.GetProgression().sections;
            candidates = all.Where(s => s.difficulty == difficulty).ToList();
            if (candidates.Count > 0)
            {
                currentSectionsPool.AddRange(candidates);
            }
            else
            {
                Log.Warning(string.Format("No section with difficulty {0} found, referenced in level {1}. Will use random other difficulty", difficulty, levelIdx));
                candidates = new List<Section>(all);
            }
        }
        var picked = random.ListElem(candidates);
        currentSectionsPool.Remove(picked);
        return picked;
    }
}
