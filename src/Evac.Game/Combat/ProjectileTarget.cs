/// <summary>Marker for objects meant to be shot at; nothing looks for it.</summary>
public class ProjectileTarget : Behaviour
{
    public void HitWith(Projectile proj)
    {
    }
}
