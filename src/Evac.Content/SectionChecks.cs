using System.Globalization;
using Evac.Engine.Navigation;

namespace Evac.Content;

/// <summary>The rules a section file must follow; the first broken one fails with the file and the field named.</summary>
public static class SectionChecks
{
    static readonly string[] hazardKinds = { "fire", "spikes" };
    static readonly string[] propKinds = { "crate" };

    /// <summary>Shortest distance, world units, from a section's start to its end marker.</summary>
    public const float MinEndDistance = 1f;

    /// <summary>Most entries in one section, all its lists together (boxes, props, spawns, triggers with theirs, hazards).</summary>
    public const int MaxEntries = 200;

    /// <summary>How far from the section's origin, in world units, the walkable mesh may start and the end marker may be reached.</summary>
    public const float EndpointReach = 3f;

    public static void Check(string path, SectionFile file, ISet<string> enemyTemplates)
    {
        var entries = file.ground.Count + file.walls.Count + file.props.Count + file.spawns.Count + file.hazards.Count + file.triggers.Sum(t => 1 + t.spawns.Count);
        if (entries > MaxEntries)
            Fail(path, "", "holds " + entries + " entries, more than a section may (" + MaxEntries + ")");
        if (file.difficulty < 0)
            Fail(path, "difficulty", "must be 0 or more");
        if (!float.IsFinite(file.angle) || MathF.Abs(file.angle) > 90f)
            Fail(path, "angle", "must be a heading change between -90 and 90 degrees");
        if (file.ground.Count == 0)
            Fail(path, "ground", "a section needs at least one ground box");
        Boxes(path, "ground", file.ground);
        Boxes(path, "walls", file.walls);
        for (var i = 0; i < file.props.Count; i++)
        {
            Vector(path, "props[" + i + "].position", file.props[i].position);
            if (Array.IndexOf(propKinds, file.props[i].kind) < 0)
                Fail(path, "props[" + i + "].kind", "unknown prop '" + file.props[i].kind + "' (known: " + string.Join(", ", propKinds) + ")");
        }
        for (var i = 0; i < file.hazards.Count; i++)
        {
            var field = "hazards[" + i + "]";
            Vector(path, field + ".center", file.hazards[i].center);
            Size(path, field + ".size", file.hazards[i].size);
            if (Array.IndexOf(hazardKinds, file.hazards[i].kind) < 0)
                Fail(path, field + ".kind", "unknown hazard '" + file.hazards[i].kind + "' (known: " + string.Join(", ", hazardKinds) + ")");
            if (file.hazards[i].damage <= 0)
                Fail(path, field + ".damage", "must be above 0");
        }
        Spawns(path, "spawns", file.spawns, enemyTemplates);
        for (var i = 0; i < file.triggers.Count; i++)
        {
            var field = "triggers[" + i + "]";
            Vector(path, field + ".center", file.triggers[i].center);
            Size(path, field + ".size", file.triggers[i].size);
            Spawns(path, field + ".spawns", file.triggers[i].spawns, enemyTemplates);
            for (var j = 0; j < file.triggers[i].spawns.Count; j++)
                if (file.triggers[i].spawns[j].team != 1)
                    Fail(path, field + ".spawns[" + j + "].team", "an ambush brings in enemies: the team must be 1");
        }
        if (file.winZone != null)
            Vector(path, "winZone.position", file.winZone.position);
        Vector(path, "end.position", file.end.position);
        // A missing end marker reads as one at the origin: the next section would be laid over this one.
        if (new Vector3(file.end.position[0], file.end.position[1], file.end.position[2]).Length() < MinEndDistance)
            Fail(path, "end.position", "the end marker must lie at least " + MinEndDistance + " units from the section's start (is \"end\" missing?)");
        if (MathF.Abs(Mathx.DeltaAngle(file.end.yaw, file.angle)) > 0.01f)
            Fail(path, "end.yaw", "the end marker turns by " + file.end.yaw + " degrees but the section's angle says " + file.angle);
    }

    static void Boxes(string path, string name, List<BoxEntry> boxes)
    {
        for (var i = 0; i < boxes.Count; i++)
        {
            Vector(path, name + "[" + i + "].center", boxes[i].center);
            Size(path, name + "[" + i + "].size", boxes[i].size);
            // Turned any way, the box stays within its centre plus half its diagonal.
            var c = boxes[i].center;
            var half = 0.5f * new Vector3(boxes[i].size[0], boxes[i].size[1], boxes[i].size[2]).Length();
            if (c.Any(x => MathF.Abs(x) + half > ContentFiles.MaxMagnitude))
                Fail(path, name + "[" + i + "]", "reaches past " + ContentFiles.MaxMagnitude + " units from the section's origin");
        }
    }

    static void Spawns(string path, string name, List<SpawnEntry> spawns, ISet<string> enemyTemplates)
    {
        for (var i = 0; i < spawns.Count; i++)
        {
            var field = name + "[" + i + "]";
            Vector(path, field + ".position", spawns[i].position);
            if (spawns[i].team is < 0 or > 1)
                Fail(path, field + ".team", "must be 0 (the player) or 1 (the enemies)");
            if (spawns[i].template.Length > 0 && !enemyTemplates.Contains(spawns[i].template))
                Fail(path, field + ".template", "unknown enemy template '" + spawns[i].template + "' (known: " + string.Join(", ", enemyTemplates.Order(StringComparer.Ordinal)) + ")");
        }
    }

    static void Vector(string path, string field, float[]? v)
    {
        if (v is not { Length: 3 } || !v.All(float.IsFinite))
            Fail(path, field, "must be three finite numbers [x, y, z]");
    }

    static void Size(string path, string field, float[]? v)
    {
        Vector(path, field, v);
        if (v!.Any(c => c < ContentFiles.MinSize))
            Fail(path, field, "every side must be at least " + ContentFiles.MinSize);
    }

    static void Fail(string path, string field, string message) => throw new ContentException(path, field, message);

    /// <summary>
    /// Bakes a navigation mesh over the colliders of <paramref name="template"/> (a section stands at the origin) and paths
    /// from the walkable point nearest the origin to the one nearest the end marker. Null when the path is complete,
    /// otherwise why not. The template itself is read: no copy, no scene, no physics.
    /// </summary>
    public static string? ConnectsStartToEnd(Section template)
    {
        var colliders = new List<Evac.Engine.Physics.Collider>();
        template.SceneObject.GetComponentsInChildren(colliders);
        var mesh = NavMeshSurface.Bake(colliders);
        var end = template.endPos!.Position;
        var at = string.Create(CultureInfo.InvariantCulture, $"({end.X:0.##}, {end.Y:0.##}, {end.Z:0.##})");
        if (!mesh.SamplePosition(Vector3.Zero, out var start, EndpointReach))
            return $"no walkable ground within {EndpointReach} units of the section's start (0, 0, 0)";
        if (!mesh.SamplePosition(end, out var goal, EndpointReach))
            return $"no walkable ground within {EndpointReach} units of the end marker " + at;
        var path = new NavMeshPath();
        if (!mesh.CalculatePath(start.position, goal.position, path) || path.status != NavMeshPathStatus.PathComplete)
            return "the navigation mesh does not connect the start to the end marker " + at;
        return null;
    }
}
