using Evac.Engine.Animation;
using Quillon.Toolkit;

/// <summary>The end of the level: the player's <see cref="WinHandler"/> wins on touching it, and its <see cref="finalCopter"/> carries the player away.</summary>
public class WinZone : CoreBehaviour
{
    static readonly int IsWinHash = Animator.StringToHash("IsWin");

    /// <summary>Gets the bool "IsWin" set to true on every arrival. May be null.</summary>
    public Animator? anim;

    /// <summary>Effect object placed in the zone; its particles play in place on every arrival. May be null.</summary>
    public FX? fxOnReach;

    /// <summary>The extraction helicopter of this zone.</summary>
    public FinalCopter finalCopter = null!;

    /// <summary>Arrival feedback, played on every contact of a win handler, after the win too.</summary>
    public void OnReach()
    {
        anim?.SetBool(IsWinHash, true);
        if (fxOnReach != null)
            fxOnReach.PlayParticles();
    }
}
