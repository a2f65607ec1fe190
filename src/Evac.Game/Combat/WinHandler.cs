using Evac.Engine.Physics;
using Quillon.Toolkit;
using Quillon.Toolkit.Vibration;

/// <summary>
/// Added to the player's object when the player is created: the first contact of the player's body with a
/// <see cref="WinZone"/> raises <see cref="onReachEnd"/>, then <see cref="onWin"/>. Later contacts only replay the
/// zone's feedback. A disabled handler still lets the zone play its feedback but wins nothing.
/// </summary>
public class WinHandler : CoreBehaviour
{
    /// <summary>Effect template played, parented to this object, when the win is declared. May be null.</summary>
    public FX? winFx;

    /// <summary>True once the win has been declared.</summary>
    public bool Won { get; private set; }

    /// <summary>The zone reached first, or null before; the core controller takes its helicopter from it.</summary>
    public WinZone? WinZone { get; private set; }

    /// <summary>Raised once, when a zone is first reached, before <see cref="onWin"/>.</summary>
    public event Action? onReachEnd;

    /// <summary>Raised once, when the win is declared.</summary>
    public event Action? onWin;

    /// <summary>Physics step: this object's collider entered a trigger volume.</summary>
    protected override void OnTriggerEnter(Collider other) => CheckEnd(other.SceneObject);

    /// <summary>Physics step: this object's collider touched a solid one.</summary>
    protected override void OnCollisionEnter(Collision collision) => CheckEnd(collision.SceneObject);

    void CheckEnd(SceneObject gameObject)
    {
        var zone = gameObject.GetComponentInParent<WinZone>();
        if (zone == null)
            return;
        zone.OnReach();
        DidReachEnd(zone);
    }

    /// <summary>First reach of <paramref name="winZone"/>: records it, raises <see cref="onReachEnd"/>, vibrates a little and wins. Nothing when disabled or already reached.</summary>
    public void DidReachEnd(WinZone winZone)
    {
        if (!Enabled || WinZone != null)
            return;
        WinZone = winZone;
        onReachEnd?.Invoke();
        VibrationManager.Vibrate(VibrationManager.VibrationType.SMALL);
        DidWin();
    }

    /// <summary>Declares the win once: raises <see cref="onWin"/>, plays <see cref="winFx"/> here and vibrates strongly.</summary>
    public void DidWin()
    {
        if (Won)
            return;
        Won = true;
        onWin?.Invoke();
        FX.TryPlayInstance(winFx, Transform);
        VibrationManager.Vibrate(VibrationManager.VibrationType.BIG);
    }
}
