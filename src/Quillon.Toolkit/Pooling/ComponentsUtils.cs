using Evac.Engine;

namespace Quillon.Toolkit;

/// <summary>
/// Lookups that fill a component reference only when it does not already hold a live component (a destroyed one counts as
/// empty). Despite the names nothing is logged or thrown when the component is missing: the result is false and null.
/// </summary>
public static class ComponentsUtils
{
    /// <summary>The <typeparamref name="T"/> on <paramref name="parent"/>'s object, or null.</summary>
    public static T? GetRequiredComponent<T>(this Component parent) where T : class => parent.GetComponent<T>();

    /// <summary>Leaves a set reference alone (true); otherwise sets it to the <typeparamref name="T"/> on <paramref name="parent"/>'s object and says whether one was found.</summary>
    public static bool GetRequiredComponent<T>(this Component parent, ref T? componentToFind) where T : class
    {
        if (IsSet(componentToFind))
            return true;
        componentToFind = parent.GetComponent<T>();
        return componentToFind != null;
    }

    /// <summary>As <see cref="GetRequiredComponent{T}(Component, ref T)"/>, looking on the object, then its active descendants depth-first.</summary>
    public static bool GetRequiredComponentInChildren<T>(this Component parent, ref T? componentToFind) where T : class
    {
        if (IsSet(componentToFind))
            return true;
        componentToFind = parent.GetComponentInChildren<T>();
        return componentToFind != null;
    }

    /// <summary>As <see cref="GetRequiredComponent{T}(Component, ref T)"/>, looking on the object, then its ancestors nearest first (inactive ones too).</summary>
    public static bool GetRequiredComponentInParent<T>(this Component parent, ref T? componentToFind) where T : class
    {
        if (IsSet(componentToFind))
            return true;
        componentToFind = parent.GetComponentInParent<T>(includeInactive: true);
        return componentToFind != null;
    }

    static bool IsSet<T>(T? reference) where T : class => reference is EngineObject engineObject ? engineObject.IsAlive() : reference != null;
}
