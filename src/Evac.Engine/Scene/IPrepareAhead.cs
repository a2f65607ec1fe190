namespace Evac.Engine;

/// <summary>
/// A component that can make ahead of time what it would otherwise make at its first frame in play (buffers sized by its
/// settings). Pools call it on the copies they reserve while a level is built, after the copy woke, so that play makes
/// none of it. It must leave the component as its first frame would find it.
/// </summary>
public interface IPrepareAhead
{
    void PrepareAhead();
}

public static class PrepareAheadExtensions
{
    /// <summary>Runs <see cref="IPrepareAhead.PrepareAhead"/> on every component of <paramref name="root"/> and below, inactive ones included.</summary>
    public static void PrepareAhead(this SceneObject root)
    {
        var components = new List<IPrepareAhead>();
        root.GetComponentsInChildren(components, includeInactive: true);
        foreach (var component in components)
            component.PrepareAhead();
    }
}
