using System.Globalization;
using System.Numerics;
using Evac.Content;
using Evac.Engine;
using Evac.Engine.Navigation;

namespace Evac.App.Tools;

/// <summary>
/// <c>--check-content</c>: loads the whole content folder (which runs every file's own checks), prints a table of the
/// sections, then checks what no single file can: that each section's navigation mesh leads from its start to its end
/// marker, that the level table draws only difficulties the pool has, that the first section has a place for the
/// player and the last one a win zone. Every fault is one line naming the file and the field.
/// </summary>
public static class ContentCheck
{
    /// <summary>How far from the section's origin and from its end marker, in world units, the walkable mesh may start.</summary>
    public const float EndpointReach = 3f;

    /// <summary>Runs the check on the content folder <paramref name="root"/> (null: the one next to the program). Returns the exit code: 0 when every check passes, 1 otherwise.</summary>
    public static int Run(string? root, TextWriter output, TextWriter errors)
    {
        ContentLibrary content;
        try
        {
            content = ContentLibrary.Load(root);
        }
        catch (ContentException e)
        {
            errors.WriteLine(e.Message);
            return 1;
        }

        var faults = new List<string>();
        output.WriteLine($"{"section",-28} {"diff",4} {"angle",7} {"mirror",6} {"team0",5} {"team1",5} {"triggers",8} {"ambush",6}  navmesh");
        foreach (var (name, section) in content.Sections)
        {
            var (file, data) = content.SectionSource(name);
            var team0 = data.spawns.Count(s => s.team == 0);
            var team1 = data.spawns.Count(s => s.team == 1);
            var ambush = data.triggers.Sum(t => t.spawns.Count);
            var connected = ConnectsStartToEnd(section, out var reason);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name,-28} {section.difficulty,4} {section.angle,7:0.0} {(section.allowMirrorX ? "yes" : "no"),6} {team0,5} {team1,5} {data.triggers.Count,8} {ambush,6}  {(connected ? "connected" : "NOT CONNECTED")}"));
            if (!connected)
                faults.Add(new ContentException(file, "end.position", reason).Message);
        }
        CheckLevels(content, faults);

        foreach (var fault in faults)
            errors.WriteLine(fault);
        output.WriteLine(faults.Count == 0
            ? $"{content.Sections.Count} sections: every check passes"
            : $"{content.Sections.Count} sections: {faults.Count} check(s) failed");
        return faults.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// Instantiates <paramref name="template"/> alone at the origin of a fresh scene, bakes a navigation surface over it and
    /// paths from the walkable point nearest the origin to the one nearest the end marker; the path must be complete.
    /// </summary>
    public static bool ConnectsStartToEnd(Section template, out string reason)
    {
        using var scene = new Scene();
        var section = EngineObject.Instantiate(template);
        var surface = section.SceneObject.AddComponent<NavMeshSurface>();
        surface.BuildNavMesh();
        var mesh = surface.NavMesh!;
        var end = section.endPos!.Position;
        if (!mesh.SamplePosition(Vector3.Zero, out var start, EndpointReach))
        {
            reason = $"no walkable ground within {EndpointReach} units of the section's start (0, 0, 0)";
            return false;
        }
        if (!mesh.SamplePosition(end, out var goal, EndpointReach))
        {
            reason = string.Create(CultureInfo.InvariantCulture, $"no walkable ground within {EndpointReach} units of the end marker ({end.X:0.##}, {end.Y:0.##}, {end.Z:0.##})");
            return false;
        }
        var path = new NavMeshPath();
        if (!mesh.CalculatePath(start.position, goal.position, path) || path.status != NavMeshPathStatus.PathComplete)
        {
            reason = string.Create(CultureInfo.InvariantCulture, $"the navigation mesh does not connect the start to the end marker ({end.X:0.##}, {end.Y:0.##}, {end.Z:0.##})");
            return false;
        }
        reason = "";
        return true;
    }

    /// <summary>The level table and the chain of sections as a whole.</summary>
    static void CheckLevels(ContentLibrary content, List<string> faults)
    {
        var progression = content.Progression;
        var difficulties = progression.sections.Select(s => s.difficulty).ToHashSet();
        for (var i = 0; i < progression.levels.Count; i++)
        {
            var level = progression.levels[i];
            if (level.forcedSections.Count > 0)
                continue;
            foreach (var (pool, poolName) in new[] { (level.randomDiffPool, "randomDiffPool"), (level.randomDiffPoolAlt, "randomDiffPoolAlt") })
                for (var j = 0; j < pool.Count; j++)
                    if (pool[j].weight > 0 && !difficulties.Contains(pool[j].element))
                        faults.Add(new ContentException(ContentLibrary.ProgressionFile, $"levels[{i}].{poolName}[{j}].element",
                            $"no section of difficulty {pool[j].element} in the section pool (the level would take any section instead)").Message);
        }
        if (progression.initialSection is { } first && !content.SectionSource(first.Name).Data.spawns.Any(s => s.team == 0))
            faults.Add(new ContentException(content.SectionSource(first.Name).File, "spawns", "the initial section needs a spawn of team 0, where the player starts").Message);
        if (progression.finalSection is { } last && content.SectionSource(last.Name).Data.winZone == null)
            faults.Add(new ContentException(content.SectionSource(last.Name).File, "winZone", "the final section needs a win zone, where the level is won").Message);
    }
}
