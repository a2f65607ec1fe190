using Quillon.Toolkit;
using Evac.Engine.Physics;
using Evac.Engine.Rendering;

namespace Evac.Content;

/// <summary>
/// Builds a section template from its file: a root with the <see cref="Section"/> component, and under it "Ground"
/// (walkable boxes on the ground layer), "Walls", "Props", "Hazards", "Spawns", "Ambushes", the optional "WinZone" and
/// the "End" marker. Every box is a unit cube scaled to its size, so a mirrored section collides and draws alike.
/// </summary>
public static class SectionBuilder
{
    /// <summary>Checks <paramref name="file"/> (read from <paramref name="path"/>) and builds its template named <paramref name="name"/>.</summary>
    /// <param name="arrivalFx">Effect the win zone plays where it stands when the player reaches it; may be null.</param>
    public static Section Build(string name, string path, SectionFile file, Palette palette, ISet<string> enemyTemplates, GameSounds sounds, FX? arrivalFx = null)
    {
        SectionChecks.Check(path, file, enemyTemplates);
        var root = SceneObject.CreateTemplate(name);
        var section = root.AddComponent<Section>();
        section.difficulty = file.difficulty;
        section.angle = file.angle;
        section.allowMirrorX = file.allowMirrorX;

        var ground = Group(root, "Ground");
        for (var i = 0; i < file.ground.Count; i++)
            Box(ground, "ground" + i, file.ground[i], palette.Get(Or(file.ground[i].material, "ground"), path, "ground[" + i + "].material"), Layers.Ground);
        var walls = Group(root, "Walls");
        for (var i = 0; i < file.walls.Count; i++)
            Box(walls, "wall" + i, file.walls[i], palette.Get(Or(file.walls[i].material, "wall"), path, "walls[" + i + "].material"), Layers.Default);

        var props = Group(root, "Props");
        for (var i = 0; i < file.props.Count; i++)
            Props.Crate(props, "crate" + i, Vec(file.props[i].position), file.props[i].yaw, palette, sounds);

        var hazards = Group(root, "Hazards");
        for (var i = 0; i < file.hazards.Count; i++)
        {
            var entry = file.hazards[i];
            var box = new BoxEntry { center = entry.center, size = entry.size, yaw = entry.yaw };
            var hazard = Box(hazards, entry.kind + i, box, palette.Get(entry.kind, path, "hazards[" + i + "].kind"), Layers.Default);
            hazard.GetComponent<BoxCollider>()!.isTrigger = true;
            hazard.AddComponent<DamagesZone>().damages = entry.damage;
            HazardLooks.Dress(hazard, entry.kind, Vec(entry.size), palette, path, "hazards[" + i + "].kind");
        }

        var spawns = Group(root, "Spawns");
        for (var i = 0; i < file.spawns.Count; i++)
            Spawn(spawns, "spawn" + i, file.spawns[i], triggerOnly: false);

        var ambushes = Group(root, "Ambushes");
        for (var i = 0; i < file.triggers.Count; i++)
        {
            var entry = file.triggers[i];
            var volume = new SceneObject("ambush" + i, ambushes.Transform);
            volume.Transform.LocalPosition = Vec(entry.center);
            var trigger = volume.AddComponent<BoxCollider>();
            trigger.size = Vec(entry.size);
            trigger.isTrigger = true;
            var spawner = volume.AddComponent<AITriggerSpawner>();
            spawner.trigger = trigger;
            spawner.spawnPos = new SpawnPosition[entry.spawns.Count];
            for (var j = 0; j < entry.spawns.Count; j++)
            {
                // The ambush's spawns keep their section position: undo the volume's offset.
                var spawn = Spawn(volume, "spawn" + j, entry.spawns[j], triggerOnly: true);
                spawn.Transform.LocalPosition -= volume.Transform.LocalPosition;
                spawner.spawnPos[j] = spawn;
            }
        }

        if (file.winZone != null)
            Props.WinZone(root, Vec(file.winZone.position), file.winZone.yaw, palette, sounds, arrivalFx);

        var end = new SceneObject("End", root.Transform);
        end.Transform.SetLocalPositionAndRotation(Vec(file.end.position), Yaw(file.end.yaw));
        section.endPos = end.Transform;
        return section;
    }

    static string Or(string value, string fallback) => value.Length > 0 ? value : fallback;

    static SceneObject Group(SceneObject root, string name) => new(name, root.Transform);

    static SpawnPosition Spawn(SceneObject parent, string name, SpawnEntry entry, bool triggerOnly)
    {
        var marker = new SceneObject(name, parent.Transform);
        marker.Transform.SetLocalPositionAndRotation(Vec(entry.position), Yaw(entry.yaw));
        var spawn = marker.AddComponent<SpawnPosition>();
        spawn.teamIdx = entry.team;
        spawn.triggerOnly = triggerOnly;
        // The override template is resolved when enemy templates exist; the name is checked already.
        return spawn;
    }

    internal static SceneObject Box(SceneObject parent, string name, BoxEntry entry, Material material, int layer)
    {
        var box = new SceneObject(name, parent.Transform) { Layer = layer };
        box.Transform.SetLocalPositionAndRotation(Vec(entry.center), Yaw(entry.yaw));
        box.Transform.LocalScale = Vec(entry.size);
        box.AddComponent<BoxCollider>();
        var renderer = box.AddComponent<MeshRenderer>();
        renderer.shape = PrimitiveShape.Box;
        renderer.sharedMaterial = material;
        return box;
    }

    internal static Vector3 Vec(float[] v) => new(v[0], v[1], v[2]);

    internal static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * Mathx.Deg2Rad);
}
