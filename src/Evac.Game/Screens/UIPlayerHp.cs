using Quillon.Toolkit.UI;

/// <summary>
/// The HUD's own health bar: follows the hit points of the running game's player (<see cref="CoreController.CurrentPlayer"/>,
/// read each frame, so a new game's player is followed from its first frame and the bar jumps to it without animation).
/// </summary>
public class UIPlayerHp : Behaviour
{
    public CoreController? core;
    public UIIncrementableGauge? gauge;

    Damageable? followed;

    protected override void Update()
    {
        var player = core!.CurrentPlayer;
        var damageable = player.IsAlive() ? player!.character.damageable : null;
        if (damageable == null || damageable.InitHp <= 0)
            return;
        var ratio = Math.Clamp(damageable.HpRatio, 0f, 1f);
        if (damageable != followed)
        {
            followed = damageable;
            gauge!.QuickResetToLevel(0, ratio);
        }
        else
        {
            gauge!.SetTargetValue(ratio, 0);
        }
    }
}
