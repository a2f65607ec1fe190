namespace Evac.Content;

/// <summary>Shows the look's shield pieces while the fighter's frontal shield holds, hides them once it is gone.</summary>
public sealed class ShieldLook : Behaviour
{
    public Damageable damageable = null!;
    public SceneObject[] pieces = [];

    public void Setup(Damageable hitPoints, List<SceneObject> shieldPieces)
    {
        damageable = hitPoints;
        pieces = shieldPieces.ToArray();
    }

    protected override void LateUpdate()
    {
        var holds = damageable.RestrictDamageAngle;
        foreach (var piece in pieces)
            if (piece.ActiveSelf != holds)
                piece.SetActive(holds);
    }
}
