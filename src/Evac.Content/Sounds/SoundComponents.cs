using Evac.Engine.Physics;
using Quillon.Toolkit;

namespace Evac.Content;

/// <summary>Plays <see cref="shot"/> at the weapon on each of its shots.</summary>
public sealed class WeaponSound : Behaviour
{
    public Weapon weapon = null!;
    public SFX? shot;

    protected override void Awake() => weapon.OnShoot += OnShoot;

    protected override void OnDestroy() => weapon.OnShoot -= OnShoot;

    void OnShoot() => shot?.Play(Transform);
}

/// <summary>Plays where a bullet lands: <see cref="body"/> on anything with hit points (a character, a crate), <see cref="wall"/> on anything else.</summary>
public sealed class BulletSounds : Behaviour
{
    public Projectile projectile = null!;
    public SFX? body, wall;

    protected override void Awake() => projectile.onHit += OnHit;

    protected override void OnDestroy() => projectile.onHit -= OnHit;

    // Under the bullet's parent: the bullet itself goes back to its pool before the sound ends.
    void OnHit(Collider hit) => (hit.SceneObject.GetComponentInParent<Damageable>() != null ? body : wall)?.Play(Transform.Parent);
}

/// <summary>Plays <see cref="sound"/> where the object stands when its hit points run out (a crate breaking).</summary>
public sealed class SoundOnDestroy : Behaviour
{
    public Damageable damageable = null!;
    public SFX? sound;

    // Kept to take it off again: a delegate made anew for that would allocate in play, where crates break.
    Action<Character?>? listener;

    protected override void Awake() => damageable.onDestroy += listener = OnDestroyed;

    protected override void OnDestroy() => damageable.onDestroy -= listener;

    // Under the parent: the object itself is destroyed at the end of the frame.
    void OnDestroyed(Character? killer) => sound?.Play(Transform.Parent);
}
