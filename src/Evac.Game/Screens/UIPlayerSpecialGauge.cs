using Quillon.Toolkit.UI;

/// <summary>
/// The charge gauge of the player's special attack, with an optional reach marker (a one-unit marker scaled to the
/// attack's diameter at this charge) and optional not-full / full objects. Updated each frame.
/// </summary>
public class UIPlayerSpecialGauge : Behaviour
{
    public SpecialAttackHandler? specialHandler;
    public UIIncrementableGauge? gauge;
    public Transform? scaledObj;
    public SceneObject? notFullObj;
    public SceneObject? fullObj;

    /// <summary>Each frame, once a handler is given (the HUD gives the current player's at each game start).</summary>
    protected override void Update()
    {
        if (!specialHandler.IsAlive())
            return;
        var handler = specialHandler!;
        var ratio = handler.AttackRatio;
        gauge!.SetTargetValue(ratio, 0);
        if (scaledObj.IsAlive())
        {
            var d = 2f * handler.attack.GetMaxDist(ratio);
            scaledObj!.LocalScale = new Vector3(d, d, d);
        }
        if (notFullObj.IsAlive() && notFullObj!.ActiveSelf != ratio < 1f)
            notFullObj.SetActive(ratio < 1f);
        if (fullObj.IsAlive() && fullObj!.ActiveSelf != ratio >= 1f)
            fullObj.SetActive(ratio >= 1f);
    }
}
