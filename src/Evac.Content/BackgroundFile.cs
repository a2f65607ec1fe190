namespace Evac.Content;

/// <summary>One kind of scenery around the level, as stored in <c>content/background/NAME.json</c>.</summary>
public sealed class BackgroundFile
{
    /// <summary>"tree", "pine", "rock", "hut" or "crates".</summary>
    public string kind = "tree";
    /// <summary>Edge of the square footprint it needs, world units.</summary>
    public float size = 2f;
    /// <summary>Overall height, world units.</summary>
    public float height = 3f;
    /// <summary>Main material; empty takes the kind's default.</summary>
    public string material = "";
}
