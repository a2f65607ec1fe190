namespace Evac.Content;

/// <summary>
/// One section layout as stored in <c>content/sections/NAME.json</c>. A section starts at its origin facing +Z and ends
/// at <see cref="end"/>; its ground tops are at y = 0. Vectors are [x, y, z] arrays in section space, yaws in degrees
/// (positive turns right, toward +X).
/// </summary>
public sealed class SectionFile
{
    /// <summary>Difficulty class drawn by the level table (1 easiest).</summary>
    public int difficulty;
    /// <summary>Heading change from the start to <see cref="end"/>, degrees; must equal <c>end.yaw</c>.</summary>
    public float angle;
    public bool allowMirrorX = true;
    /// <summary>Walkable boxes (their tops are the floor).</summary>
    public List<BoxEntry> ground = new();
    /// <summary>Solid boxes: walls, pillars, low covers.</summary>
    public List<BoxEntry> walls = new();
    /// <summary>Crates that can be pushed (and later destroyed).</summary>
    public List<PropEntry> props = new();
    public List<SpawnEntry> spawns = new();
    /// <summary>Ambush volumes, each with the spawns it brings in when the player walks in.</summary>
    public List<TriggerEntry> triggers = new();
    /// <summary>Strips that hurt whoever stands on them (fire, spikes).</summary>
    public List<HazardEntry> hazards = new();
    /// <summary>The win zone with the helicopter's pad; only the final section has one.</summary>
    public PoseEntry? winZone;
    public PoseEntry end = new();
}

public sealed class BoxEntry
{
    public float[] center = new float[3];
    public float[] size = { 1, 1, 1 };
    public float yaw;
    /// <summary>Name of a material of <c>content/materials.json</c>; empty takes the kind's default.</summary>
    public string material = "";
}

public sealed class PropEntry
{
    public string kind = "crate";
    public float[] position = new float[3];
    public float yaw;
}

public sealed class SpawnEntry
{
    /// <summary>0: the player's team, 1: the enemies.</summary>
    public int team;
    public float[] position = new float[3];
    public float yaw;
    /// <summary>Name of an enemy template to use instead of the default one; empty for the default.</summary>
    public string template = "";
}

public sealed class TriggerEntry
{
    public float[] center = new float[3];
    public float[] size = { 4, 4, 4 };
    /// <summary>The ambush: spawns used only when the player walks into the volume, never when the level is populated.</summary>
    public List<SpawnEntry> spawns = new();
}

public sealed class HazardEntry
{
    /// <summary>"fire" or "spikes".</summary>
    public string kind = "fire";
    public float[] center = new float[3];
    public float[] size = { 2, 0.2f, 2 };
    public float yaw;
    /// <summary>Hit points taken per hit.</summary>
    public int damage = 5;
}

public sealed class PoseEntry
{
    public float[] position = new float[3];
    public float yaw;
}
