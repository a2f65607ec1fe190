/// <summary>
/// Fires straight ahead along its launcher at a fixed cadence while its owner lets it shoot and its target is within the
/// range of its bullets. At most one shot per frame (<see cref="UpdateShoot"/>, called by the <see cref="WeaponHandler"/>).
/// </summary>
public class Weapon : Behaviour
{
    /// <summary>Seconds between two shots at fire rate 1.</summary>
    public float autoShootDelay;

    /// <summary>The character sweeps the weapon around its aim while shooting.</summary>
    public bool aimSpread;

    /// <summary>Sweep amplitude in degrees.</summary>
    public float aimSpreadAngle;

    /// <summary>Sweep angular frequency in radians per second of game clock.</summary>
    public float aimSpreadSpeed;

    /// <summary>Fires the bullets; its projectile template gives the range.</summary>
    public ProjectileLauncher projectileLauncher = null!;

    /// <summary>After every shot.</summary>
    public event Action? OnShoot;

    /// <summary>Shots fired since <see cref="ResetShotsFiredLastFrame"/> was last called.</summary>
    public int ShotsFiredLastFrame;

    /// <summary>Game-clock time of the last shot; the lowest float at first, so the first shot goes at once.</summary>
    public float LastShotTime { get; private set; } = float.MinValue;

    /// <summary>Multiplier of every bullet's damage.</summary>
    public float DamagesRatio { get; set; } = 1f;

    /// <summary>The owner allows firing.</summary>
    public bool Shooting { get; private set; }

    /// <summary>Cadence multiplier: shots are <see cref="autoShootDelay"/> ÷ fireRate apart; 0 or less stops firing.</summary>
    public float fireRate = 1f;

    /// <summary>What the weapon aims at; only decides whether it fires. Set each physics step by the character.</summary>
    public Transform? target;

    /// <summary>Range in units: the <see cref="Projectile.maxDistance"/> of the launcher's bullet template.</summary>
    public float Range => projectileLauncher.projectilePrefab.maxDistance;

    /// <summary>Makes the bullets belong to <paramref name="chararcter"/>.</summary>
    public void SetCharacter(Character? chararcter) => projectileLauncher.SetCharacter(chararcter);

    public void SetShooting(bool shooting) => Shooting = shooting;

    public void SetTarget(Transform? target) => this.target = target;

    public void SetFireRate(float ratio) => fireRate = ratio;

    /// <summary>Returns the shots counted since the last call and restarts the count.</summary>
    public int ResetShotsFiredLastFrame()
    {
        var shots = ShotsFiredLastFrame;
        ShotsFiredLastFrame = 0;
        return shots;
    }

    /// <summary>Once per frame: fires when shooting is allowed, the interval since the last shot has elapsed and the target is in range.</summary>
    public void UpdateShoot()
    {
        if (!Shooting)
            return;
        if (fireRate <= 0f)
            return;
        if (Time.GameTime - LastShotTime < autoShootDelay / fireRate)
            return;
        if (!CanReachTarget())
            return;
        Shoot();
    }

    bool CanReachTarget() =>
        target.IsAlive() && Vector3.Distance(Transform.Position, target!.Position) < Range;

    void Shoot()
    {
        LastShotTime = Time.GameTime;
        var launcher = projectileLauncher.Transform;
        var aimPoint = launcher.Position + launcher.Forward * 10f;
        projectileLauncher.LaunchProjectile(aimPoint, DamagesRatio);
        ShotsFiredLastFrame++;
        OnShoot?.Invoke();
    }
}
