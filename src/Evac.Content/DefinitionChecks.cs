/*
 * Checks loaded game definitions for values the rest of the game could not use, turning each fault
 * into a ContentException with the file and the field path. Check and CheckServices look at values
 * one at a time and throw at the first bad one, so a single run reports a single fault.
 * CheckLevels compares the level table with the sections it refers to and adds its faults to the
 * caller's list, so one pass can report several. The private range helpers at the end serve the
 * two throwing methods.
 */
using Quillon.Toolkit;

namespace Evac.Content;

/// <summary>
/// The rules of the definitions (<c>definitions/</c>): the level table, the root definitions and the background settings,
/// each fault naming the file and the field. Counts are bounded by what one warm-up can build in a frame or so.
/// </summary>
public static class DefinitionChecks
{
    /// <summary>Most sections in a level, the initial and final ones included.</summary>
    public const int MaxSectionCount = 30;

    /// <summary>Most scenery elements scattered around a level.</summary>
    public const int MaxBackgroundElements = 500;

    /// <summary>The rules of each definition file on its own.</summary>
    public static void Check(ContentLibrary library)
    {
        var p = library.Progression;
        var file = ContentLibrary.ProgressionFile;
        if (p.levels.Count == 0)
            throw new ContentException(file, "levels", "the level table needs at least one entry");
        for (var i = 0; i < p.levels.Count; i++)
        {
            var level = p.levels[i];
            // The index is built into the path, so a fault in the third level reads
            // "levels[2].sectionCount".
            var field = "levels[" + i + "]";
            if (level.levelCount < 0)
                throw new ContentException(file, field + ".levelCount", "must be 0 or more");
            // The range holds for levels with forced sections too, so such a level still needs a
            // sectionCount of at least 1.
            if (level.sectionCount is < 1 or > MaxSectionCount)
                throw new ContentException(file, field + ".sectionCount", "must be from 1 to " + MaxSectionCount);
            if (level.forcedSections.Count > MaxSectionCount)
                throw new ContentException(file, field + ".forcedSections", "at most " + MaxSectionCount + " sections");
            // Either source of sections is enough: a level with forced sections may leave the pool
            // empty. The alternative pool does not count as a substitute for randomDiffPool.
            if (level.forcedSections.Count == 0 && level.randomDiffPool.Count == 0)
                throw new ContentException(file, field + ".randomDiffPool", "a level that draws its sections needs a difficulty pool");
            Checks.Positive(level.enemyFireRate, file, field + ".enemyFireRate");
            for (var j = 0; j < level.enemies.Count; j++)
            {
                var entry = level.enemies[j];
                // The null test comes first, so an entry without an element is reported as a fault
                // of its field instead of failing on the GetComponent call. A weight of 0 is
                // accepted below.
                if (entry.element == null || entry.element.GetComponent<AI>() == null)
                    throw new ContentException(file, field + ".enemies[" + j + "].element", "must name an enemy template");
                if (entry.weight < 0)
                    throw new ContentException(file, field + ".enemies[" + j + "].weight", "must be 0 or more");
            }
            // Both pools follow the same rules; the name travels with each pool so that the fault
            // points at the right one.
            foreach (var (pool, name) in new[] { (level.randomDiffPool, "randomDiffPool"), (level.randomDiffPoolAlt, "randomDiffPoolAlt") })
            {
                // Summed as a long so the total cannot wrap before it is tested: two weights of
                // 2000000000 make 4000000000 here, while a 32-bit sum would turn negative and pass
                // the limit below.
                long total = 0;
                for (var j = 0; j < pool.Count; j++)
                {
                    if (pool[j].weight < 0)
                        throw new ContentException(file, field + "." + name + "[" + j + "].weight", "must be 0 or more");
                    total += pool[j].weight;
                }
                // The largest total accepted is int.MaxValue - 1, that is 2147483646. An empty
                // pool totals 0 and passes.
                if (total >= int.MaxValue)
                    throw new ContentException(file, field + "." + name, "the weights add up to " + total + ", more than a draw can cover (" + (int.MaxValue - 1) + ")");
            }
        }
        if (p.sections.Count == 0)
            throw new ContentException(file, "sections", "the section pool is empty");

        var core = library.CoreDef;
        // From here on faults must name the core file, so the variable is switched before the
        // first core check; the background checks below switch it again.
        file = ContentLibrary.CoreFile;
        if (core.GetProgression() == null)
            throw new ContentException(file, "progression", "must name the progression (\"progression\")");
        var players = core.charactersCommon.charactersPrefabs;
        if (players.Count == 0)
            throw new ContentException(file, "charactersCommon.charactersPrefabs", "needs at least one player character (the first one starts the game)");
        // The whole list is checked, not just the first character, and the fault gives both the
        // index and the name of the wrong template.
        for (var i = 0; i < players.Count; i++)
            if (players[i].GetComponent<Player>() == null)
                throw new ContentException(file, "charactersCommon.charactersPrefabs[" + i + "]", "'" + players[i].Name + "' is not a player character (kind \"player\")");
        if (core.ais.prefab == null || core.ais.prefab.GetComponent<AI>() == null)
            throw new ContentException(file, "ais.prefab", "must name an enemy character (kind \"enemy\"), the one spawns get by default");
        // NotNegative accepts 0 and its upper limit, which is ContentFiles.MaxMagnitude where no
        // limit is passed. Positive refuses 0, so a field moved from one helper to the other
        // changes whether 0 is legal.
        NotNegative(file, "maxLevelAngle", core.maxLevelAngle, 180f);
        NotNegative(file, "charactersCommon.maxAutoAimAngle", core.charactersCommon.maxAutoAimAngle, 180f);
        NotNegative(file, "charactersCommon.disapearDelay", core.charactersCommon.disapearDelay);
        NotNegative(file, "charactersCommon.hitStunRecovery", core.charactersCommon.hitStunRecovery);
        NotNegative(file, "player.rotationDeadZone", core.player.rotationDeadZone, 0.9f);
        Positive(file, "charactersCommon.healOnStopDt", core.charactersCommon.healOnStopDt);
        Positive(file, "charactersCommon.healOnNoDamageDt", core.charactersCommon.healOnNoDamageDt);
        NotNegative(file, "charactersCommon.healOnNoDamageDelay", core.charactersCommon.healOnNoDamageDelay);
        Positive(file, "player.joystickMaxScreenRatio", core.player.joystickMaxScreenRatio);
        NotNegative(file, "player.rotationMaxSpeed", core.player.rotationMaxSpeed);
        NotNegative(file, "player.speedBonusRatio", core.player.speedBonusRatio);
        Positive(file, "player.specialAttack.refillDuration", core.player.specialAttack.refillDuration);
        NotNegative(file, "ais.activateRadius", core.ais.activateRadius);
        Positive(file, "ais.repathDelay", core.ais.repathDelay);
        NotNegative(file, "ais.attackDist", core.ais.attackDist);
        NotNegative(file, "ais.escapeDist", core.ais.escapeDist);
        NotNegative(file, "ais.escapeHpPercent", core.ais.escapeHpPercent, 1f);
        NotNegative(file, "ais.smoothMoveSpeed", core.ais.smoothMoveSpeed);

        var background = library.BackgroundSettings;
        file = ContentLibrary.BackgroundSettingsFile;
        if (background.elemCount is < 0 or > MaxBackgroundElements)
            throw new ContentException(file, "elemCount", "must be from 0 to " + MaxBackgroundElements);
        // An empty pool is a fault only when elements are wanted, so an elemCount of 0 is the way
        // to have no scenery.
        if (background.elemCount > 0 && background.randomPool.Count == 0)
            throw new ContentException(file, "randomPool", "elements are asked for but the pool is empty");
        NotNegative(file, "margins", background.margins);
    }

    /// <summary>The settings of the platform services: levels counted from 0 or 1, a chance between 0 and 1.</summary>
    public static void CheckServices(ServicesFile services)
    {
        var file = ServicesFile.Path;
        if (services.ratingAfterLevel < 0)
            throw new ContentException(file, "ratingAfterLevel", "must be 0 or more");
        if (services.interstitialFromLevel < 0)
            throw new ContentException(file, "interstitialFromLevel", "must be 0 or more");
        if (services.interstitialEveryLevels < 1)
            throw new ContentException(file, "interstitialEveryLevels", "must be 1 or more");
        NotNegative(file, "cohortPercentageChance", services.cohortPercentageChance, 1f);
    }

    /// <summary>
    /// The level table against the sections: every difficulty drawn is in the pool, and every level can start where the
    /// player stands and end in a win zone (the initial and final sections, or, without them, every section that can come
    /// first or last).
    /// </summary>
    public static void CheckLevels(ContentLibrary content, List<ContentException> faults)
    {
        var file = ContentLibrary.ProgressionFile;
        var progression = content.Progression;
        // Only the shared section pool counts here; a section that appears solely in a level's
        // forced list adds no difficulty to the set.
        var difficulties = progression.sections.Select(s => s.difficulty).ToHashSet();
        for (var i = 0; i < progression.levels.Count; i++)
        {
            var level = progression.levels[i];
            // Forced levels may have pools, but their difficulties are not compared with the
            // sections.
            if (level.forcedSections.Count > 0)
                continue;
            // Entries of weight 0 are passed over. With sections of difficulty 1 and 2 only, an
            // entry for difficulty 4 is a fault at weight 3 and none at weight 0.
            foreach (var (pool, poolName) in new[] { (level.randomDiffPool, "randomDiffPool"), (level.randomDiffPoolAlt, "randomDiffPoolAlt") })
                for (var j = 0; j < pool.Count; j++)
                    if (pool[j].weight > 0 && !difficulties.Contains(pool[j].element))
                        faults.Add(new ContentException(file, $"levels[{i}].{poolName}[{j}].element",
                            $"no section of difficulty {pool[j].element} in the section pool (the level would take any section instead)"));
        }
        // A set initialSection is the sole candidate. Otherwise each pool section may come first,
        // as may the first forced section of a level, which need not be in the pool: pool A, B and
        // a forced list C, A give the candidates A, B and C.
        var firsts = progression.initialSection is { } initial ? [initial] : progression.sections.Concat(progression.levels.Where(l => l.forcedSections.Count > 0).Select(l => l.forcedSections[0]));
        // Distinct keeps a section that is reached by several routes from being reported more than
        // once. The fault names the section's own file, since the spawn is missing there and not
        // in the level table.
        foreach (var first in firsts.Distinct())
            if (!content.SectionSource(first.Name).Data.spawns.Any(s => s.team == 0))
                faults.Add(new ContentException(content.SectionSource(first.Name).File, "spawns",
                    (progression.initialSection != null ? "the initial section" : "a section that can start a level (there is no initialSection)") + " needs a spawn of team 0, where the player starts"));
        // Mirrors the choice of first sections with the last forced one, so the forced list C, A
        // contributes A. The count filter is needed because [^1] throws on an empty list.
        var lasts = progression.finalSection is { } final ? [final] : progression.sections.Concat(progression.levels.Where(l => l.forcedSections.Count > 0).Select(l => l.forcedSections[^1]));
        foreach (var last in lasts.Distinct())
            if (content.SectionSource(last.Name).Data.winZone == null)
                faults.Add(new ContentException(content.SectionSource(last.Name).File, "winZone",
                    (progression.finalSection != null ? "the final section" : "a section that can end a level (there is no finalSection)") + " needs a win zone, where the level is won"));
    }

    static void Positive(string file, string field, float value)
    {
        // Written as a negated comparison so that NaN is refused: every comparison with NaN is
        // false, and a plain "value <= 0" test would let it through.
        if (!(value > 0f))
            throw new ContentException(file, field, "must be above 0");
    }

    static void NotNegative(string file, string field, float value, float max = ContentFiles.MaxMagnitude)
    {
        // Both ends are inclusive: with a max of 180, 180 passes and 180.5 throws. The negation
        // refuses NaN here as well.
        if (!(value >= 0f && value <= max))
            throw new ContentException(file, field, "must be from 0 to " + max);
    }
}
