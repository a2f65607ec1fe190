/// <summary>Holds the game definitions for every game component at or below its object.</summary>
public sealed class CoreDefProvider : Behaviour
{
    public CoreDef? coreDef;
}

/// <summary>Base of the game components that read the definitions: finds them on the nearest <see cref="CoreDefProvider"/> above.</summary>
public abstract class CoreBehaviour : Behaviour
{
    CoreDef? coreDef;

    /// <summary>
    /// The root definitions, from the nearest provider on this object or its ancestors (cached once found).
    /// Fails when there is no provider above: every game component must sit under one.
    /// </summary>
    protected CoreDef CoreDef
    {
        get
        {
            if (coreDef != null)
                return coreDef;
            var provider = GetComponentInParent<CoreDefProvider>(includeInactive: true)
                ?? throw new InvalidOperationException("Object " + SceneObject.Name + " is a CoreBehaviour but not a child of a CoreDefProvider and cannot get a CoreDef reference");
            coreDef = provider.coreDef;
            return coreDef!;
        }
    }
}
