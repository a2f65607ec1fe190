/// <summary>The root of a section template: a piece of ground with walls, obstacles and markers, from its origin to its end marker.</summary>
public sealed class Section : Behaviour
{
    /// <summary>Difficulty class used by the level generator's draw.</summary>
    public int difficulty;
    /// <summary>End marker: the next section's origin is placed at its world position with its world rotation.</summary>
    public Transform? endPos;
    /// <summary>Heading change in degrees from the start to the end marker as authored (unmirrored).</summary>
    public float angle;
    public bool allowMirrorX = true;
}

/// <summary>A marker inside a section where a character of a team may appear.</summary>
public sealed class SpawnPosition : Behaviour
{
    /// <summary>0: the player's team; 1: the AI team; other values are collected by nobody.</summary>
    public int teamIdx;
    /// <summary>AI template created here instead of the default one, may be null.</summary>
    public SceneObject? overridePrefab;
    /// <summary>Used only by a trigger spawner, not when the level is populated at warm-up.</summary>
    public bool triggerOnly;
}
