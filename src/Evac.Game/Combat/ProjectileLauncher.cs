using Quillon.Toolkit.Pooling;

/// <summary>Part of a weapon: spawns one pooled bullet per launch point of <see cref="directions"/> on each launch.</summary>
public class ProjectileLauncher : Behaviour
{
    /// <summary>The bullet template.</summary>
    public Projectile projectilePrefab = null!;

    /// <summary>Launch points, in firing order: each one's position is a bullet's start point, its local rotation turns the bullet's direction.</summary>
    public Transform[] directions = [];

    /// <summary>Editor-only debug drawing reference; unused by the game.</summary>
    public Transform? targetGizmo_t;

    /// <summary>Shooter stamped on every bullet, or null.</summary>
    public Character? character;

    public void SetCharacter(Character? character) => this.character = character;

    /// <summary>
    /// Launches one bullet per element of <see cref="directions"/> toward the world point <paramref name="target"/>, each
    /// carrying the bullet's damage × <paramref name="damagesRatio"/>. Bullets are parented to the launcher's fourth
    /// ancestor (the scene root when the hierarchy is shallower), so they do not follow the weapon.
    /// </summary>
    public void LaunchProjectile(Vector3 target, float damagesRatio)
    {
        var parent = Transform.Parent?.Parent?.Parent?.Parent;
        foreach (var origin in directions)
        {
            var projectile = PoolsManager.InstantiatePrefab(projectilePrefab, parent, Vector3.Zero, default, startActive: false);
            projectile.Transform.Position = origin.Position;
            projectile.SceneObject.SetActive(true);
            var dir = Vector3.Normalize(GetDir(origin, target));
            projectile.Launch(dir, damagesRatio, character);
        }
    }

    /// <summary>
    /// Flight direction (not normalised) for the launch point <paramref name="originDir"/>: the level direction to
    /// <paramref name="target"/>, turned 1° to the right, then by the launch point's local rotation.
    /// </summary>
    public Vector3 GetDir(Transform originDir, Vector3 target)
    {
        var delta = target - originDir.Position;
        var flat = new Vector3(delta.X, 0f, delta.Z);
        var turned = Rotations.AngleAxis(1f, Vector3.UnitY).Rotate(flat);
        return originDir.LocalRotation.Rotate(turned);
    }
}
