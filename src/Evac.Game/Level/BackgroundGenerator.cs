using Evac.Engine.Physics;

/// <summary>The square footprint a background template needs on the ground.</summary>
public sealed class BackgroundElem : Behaviour
{
    /// <summary>Edge of the footprint, in world units.</summary>
    public float size;
}

/// <summary>
/// Scatters background templates over the level's area, each where it overlaps no solid of the "Default" layer (the
/// level and the elements placed before it). Every draw comes from the level's generator, so a seed reproduces the background.
/// </summary>
public sealed class BackgroundGenerator : Behaviour
{
    const int MaxAttempts = 10000;

    public List<BackgroundElem> randomPool = new();
    public int elemCount;
    /// <summary>Added to the level box on every axis, half on each side.</summary>
    public float margins;
    public float yPos;
    /// <summary>The area of the last generation, for debug drawing.</summary>
    [NonSerialized] public Bounds lastBounds;

    /// <summary>Decorates <paramref name="level"/>; the elements go under a new object "Background" under <paramref name="parent"/>, which is returned.</summary>
    public SceneObject Generate(Level level, Transform parent, System.Random random)
    {
        var background = new SceneObject("Background", parent);
        var area = GetLevelBounds(level);
        Physics.SyncTransforms();
        for (var i = 0; i < elemCount; i++)
        {
            var template = random.ListElem(randomPool);
            var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.MinMax(0, 3) * 90f * Mathx.Deg2Rad);
            for (var attempt = 0; attempt < MaxAttempts; attempt++)
            {
                var x = random.MinMax(area.Min.X, area.Max.X);
                var z = random.MinMax(area.Min.Z, area.Max.Z);
                var position = new Vector3(x, yPos, z);
                if (!CanSpawn(template, position, rotation))
                    continue;
                var elem = EngineObject.Instantiate(template, background.Transform);
                elem.Transform.SetPositionAndRotation(position, rotation);
                Physics.SyncTransforms();
                break;
            }
        }
        lastBounds = area;
        return background;
    }

    /// <summary>
    /// Whether the element's footprint (a box 2000 high) at this pose overlaps no solid collider of the "Default" layer
    /// or of the "Ground" layer: the level's floor has a layer of its own here (dead bodies rest on it), and scenery
    /// must not stand on it either.
    /// </summary>
    public bool CanSpawn(BackgroundElem elem, Vector3 pos, Quaternion rotation) =>
        !Physics.CheckBox(pos, new Vector3(elem.size / 2f, 1000f, elem.size / 2f), rotation, Layers.GetMask("Default", "Ground"));

    Bounds GetLevelBounds(Level level)
    {
        var bounds = new Bounds(Vector3.Zero, new Vector3(10, 100, 10));
        foreach (var section in level.Sections)
        {
            bounds.Encapsulate(section.Transform.Position);
            bounds.Encapsulate(section.endPos!.Position);
        }
        bounds.Expand(margins);
        return bounds;
    }
}
