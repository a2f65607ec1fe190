using Quillon.Toolkit.UI;

/// <summary>A health bar attached to a character: follows its hit-point ratio, hidden at full health and once dead.</summary>
public class UICharacterHp : Behaviour
{
    public Damageable? damageable;
    public UIIncrementableGauge? gauge;
    /// <summary>The object holding the bar; active exactly while the character is hurt but alive.</summary>
    public SceneObject? cont;

    protected override void Start() => gauge!.QuickResetToLevel(0, damageable!.HpRatio);

    protected override void Update()
    {
        var d = damageable!;
        gauge!.SetTargetValue(d.HpRatio, 0);
        var show = d.CurrentHp > 0 && d.HpRatio < 1f;
        if (cont!.ActiveSelf != show)
            cont.SetActive(show);
    }
}
