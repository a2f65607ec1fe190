using Evac.Engine.Animation;

/// <summary>Plays one of <see cref="triggers"/> per shot of the held weapon, cycling through them in order.</summary>
public class CharacterAnimOnShoot : Behaviour
{
    public WeaponHandler weaponHandler = null!;
    public Animator anim = null!;

    /// <summary>Trigger names, played one per shot.</summary>
    public string[] triggers = [];

    /// <summary>Index of the next trigger.</summary>
    public int tIdx;

    /// <summary>Subscribes to the weapon held at this moment; a later weapon is not followed.</summary>
    protected override void Start()
    {
        var weapon = weaponHandler.weapon;
        if (weapon.IsAlive())
            weapon!.OnShoot += OnShoot;
    }

    void OnShoot()
    {
        if (triggers.Length == 0)
            return;
        anim.SetTrigger(triggers[tIdx]);
        tIdx = (tIdx + 1) % triggers.Length;
    }
}
