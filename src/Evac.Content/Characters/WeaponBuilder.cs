/*
 * Turns one parsed weapon file into two linked templates, the gun and the bullet it fires. Build
 * checks the weapon's own numbers, has BuildBullet check and assemble the bullet, then puts the
 * gun together around a launcher that holds that bullet as its prefab. Materials, effects and
 * sounds are looked up by name in the tables passed in, and the class keeps no state between
 * calls. The first bad value ends the build with a ContentException giving the file and the field.
 */
using Evac.Engine.Effects;
using Evac.Engine.Physics;
using Evac.Engine.Rendering;
using Quillon.Toolkit;
using Quillon.Toolkit.Pooling;

namespace Evac.Content;

/// <summary>
/// Builds a weapon template and its bullet template. The weapon root carries the <see cref="Weapon"/> and its
/// <see cref="ProjectileLauncher"/>, a "Gun" box pointing along +Z and one "Muzzle" child per launch point. The bullet is a
/// pooled <see cref="Projectile"/> with its sweep radius, a small "Visual" sphere and a trail.
/// </summary>
public static class WeaponBuilder
{
    /// <summary>
    /// Returns the component rather than its root object; the bullet template is reachable only
    /// through the launcher's projectilePrefab.
    /// </summary>
    public static Weapon Build(string name, string path, WeaponFile file, Palette palette, IReadOnlyDictionary<string, FX> effects, GameSounds sounds)
    {
        Checks.Positive(file.autoShootDelay, path, "autoShootDelay");
        Checks.NotNegative(file.aimSpreadAngle, path, "aimSpreadAngle");
        // Zero and negative sweep speeds pass; only NaN and infinity are refused.
        if (!float.IsFinite(file.aimSpreadSpeed))
            throw new ContentException(path, "aimSpreadSpeed", "must be a finite number");
        Checks.Positive(file.length, path, "length");
        if (file.directions.Count == 0)
            throw new ContentException(path, "directions", "a weapon needs at least one launch point");
        // Built before the weapon's root, because the launcher needs it and a faulty bullet then
        // fails before any gun object exists.
        var bullet = BuildBullet(name + "_bullet", path, file.bullet, palette, effects, sounds);

        var root = SceneObject.CreateTemplate(name);
        var weapon = root.AddComponent<Weapon>();
        // Without a shot sound the weapon gets no WeaponSound component at all.
        if (sounds.Effect(file.shotSound, path, "shotSound") is { } shot)
        {
            var sound = root.AddComponent<WeaponSound>();
            sound.weapon = weapon;
            sound.shot = shot;
        }
        weapon.autoShootDelay = file.autoShootDelay;
        weapon.aimSpread = file.aimSpread;
        weapon.aimSpreadAngle = file.aimSpreadAngle;
        weapon.aimSpreadSpeed = file.aimSpreadSpeed;
        var launcher = root.AddComponent<ProjectileLauncher>();
        launcher.projectilePrefab = bullet;
        weapon.projectileLauncher = launcher;
        // NaN fails the comparison with 0 and infinity fails IsFinite, so both sides are finite
        // and positive.
        var section = file.size is { Length: 2 } && file.size.All(v => v > 0f && float.IsFinite(v)) ? new Vector2(file.size[0], file.size[1])
            : throw new ContentException(path, "size", "must be two numbers above 0 [width, height]");
        var gunMaterial = palette.Get(file.material, path, "material");
        // The box is centred on its position, so moving it forward by half its length puts the
        // grip end at the root's origin: a length of 0.6 is centred at 0.3 and spans z 0 to 0.6.
        Props.Part(root, "Gun", PrimitiveShape.Box, new Vector3(0f, 0f, file.length * 0.5f), new Vector3(section.X, section.Y, file.length), Quaternion.Identity, gunMaterial);
        for (var i = 0; i < file.parts.Count; i++)
        {
            // Carries the index into error messages, so a bad size in the third piece is reported
            // as parts[2].size.
            var field = "parts[" + i + "]";
            PartBuilder.Build(root, "Part" + i, file.parts[i], palette.Get(file.parts[i].material, path, field + ".material"), 1f, path, field);
        }
        launcher.directions = new Transform[file.directions.Count];
        for (var i = 0; i < file.directions.Count; i++)
        {
            var field = "directions[" + i + "]";
            var entry = file.directions[i];
            if (!float.IsFinite(entry.yaw))
                throw new ContentException(path, field + ".yaw", "must be a finite number");
            var muzzle = new SceneObject("Muzzle" + i, root.Transform);
            // Position and yaw are relative to the weapon root. The position comes from the file
            // alone, so a changed gun length does not move the muzzles.
            muzzle.Transform.SetLocalPositionAndRotation(Checks.Vec(entry.position, path, field + ".position"), SectionBuilder.Yaw(entry.yaw));
            launcher.directions[i] = muzzle.Transform;
        }
        return weapon;
    }

    static Projectile BuildBullet(string name, string path, BulletEntry entry, Palette palette, IReadOnlyDictionary<string, FX> effects, GameSounds sounds)
    {
        // Zero is allowed: such a bullet still flies and lands.
        if (entry.damages < 0)
            throw new ContentException(path, "bullet.damages", "must be 0 or more");
        Checks.Positive(entry.speed, path, "bullet.speed");
        Checks.Positive(entry.maxDistance, path, "bullet.maxDistance");
        Checks.NotNegative(entry.disableDuration, path, "bullet.disableDuration");
        Checks.Size(entry.radius, path, "bullet.radius");
        Checks.Positive(entry.trailTime, path, "bullet.trailTime");
        var trailColor = Checks.Colour(entry.trailColor, path, "bullet.trailColor");

        // Bullets sweep for what they hit and carry no collider: nothing hits them, and the physics step never sees them.
        var root = SceneObject.CreateTemplate(name);
        var projectile = root.AddComponent<Projectile>();
        projectile.damages = entry.damages;
        projectile.passThrow = entry.passThrow;
        projectile.speed = entry.speed;
        projectile.maxDistance = entry.maxDistance;
        projectile.disableDuration = entry.disableDuration;
        projectile.launchFx = Checks.Ref(effects, entry.launchFx, "effect", path, "bullet.launchFx", optional: true);
        projectile.radius = entry.radius;
        // Twice the radius, since a part's size is its full diameter: the visible sphere then
        // matches the sweep, 0.2 wide for a radius of 0.1.
        projectile.visual = Props.Part(root, "Visual", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(entry.radius * 2f), Quaternion.Identity, palette.Get(entry.material, path, "bullet.material"));
        var trail = root.AddComponent<TrailRenderer>();
        trail.time = entry.trailTime;
        // Slightly narrower than the bullet, 0.16 against 0.2 for a radius of 0.1, tapering to
        // nothing.
        trail.startWidth = entry.radius * 1.6f;
        trail.endWidth = 0f;
        trail.startColor = trailColor;
        // Keeps the hue and drops only the alpha, so the tail fades without shifting colour.
        trail.endColor = trailColor.WithAlpha(0f);
        trail.minVertexDistance = 0.05f;
        projectile.trail = trail;
        var landing = root.AddComponent<BulletSounds>();
        landing.projectile = projectile;
        landing.body = sounds.Effect(entry.hitBodySound, path, "bullet.hitBodySound");
        landing.wall = sounds.Effect(entry.hitWallSound, path, "bullet.hitWallSound");
        root.AddComponent<PooledObject>();
        return projectile;
    }
}
