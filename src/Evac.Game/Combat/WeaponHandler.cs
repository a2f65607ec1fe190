/// <summary>Holds a character's weapon: instantiates, replaces and removes it, and lets it fire each frame.</summary>
public class WeaponHandler : CoreBehaviour
{
    /// <summary>Mount point; the weapon instance becomes its child.</summary>
    public Transform weaponCont = null!;

    /// <summary>The held weapon instance, or null.</summary>
    public Weapon? weapon { get; private set; }

    /// <summary>Replaces the held weapon (its object is destroyed at the end of the frame) by a copy of <paramref name="template"/>; null leaves the character unarmed.</summary>
    public void SetWeapon(Weapon? template)
    {
        ThrowWeapon();
        if (template != null)
            weapon = Instantiate(template, weaponCont);
    }

    /// <summary>Destroys the held weapon's object, if any, and holds nothing.</summary>
    public void ThrowWeapon()
    {
        if (weapon == null)
            return;
        if (weapon.IsAlive())
            Destroy(weapon.SceneObject);
        weapon = null;
    }

    /// <summary>Every frame: lets the held weapon fire if due.</summary>
    protected override void Update()
    {
        if (weapon.IsAlive())
            weapon!.UpdateShoot();
    }
}
