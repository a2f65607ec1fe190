/*
 * Turns a CharacterFile into a wired fighter template. Build checks the common values and resolves
 * references, then creates the root with its physics and combat components, the Aim and Hand
 * mount, and the jointed Visual through CharacterBody. Character, which points at those pieces,
 * comes after them, followed by the player or enemy branch and the optional shield and healing.
 * Components are linked by direct references, so each has to exist before another takes it. Values
 * that matter only to one branch are checked inside that branch.
 */
using Evac.Engine.Animation;
using Evac.Engine.Physics;
using Evac.Engine.Rendering;
using Quillon.Toolkit;

namespace Evac.Content;

/// <summary>
/// Builds a fighter template. The root (layer Default) carries the <see cref="Character"/>, its rotation-frozen
/// <see cref="Rigidbody"/>, the body <see cref="CapsuleCollider"/>, the <see cref="BodyCharacterController"/>, the
/// <see cref="Damageable"/>, the <see cref="AimAuto"/>, the <see cref="Animator"/> and the <see cref="CharacterAnimOnShoot"/>.
/// Under it: "Aim" (the <see cref="WeaponHandler"/>, turned toward the target) with its "Hand" mount, so a weapon's
/// launcher has the character's parent as its fourth ancestor and bullets do not follow the body, and "Visual", the
/// jointed body of the file's look (<see cref="CharacterBody"/>) whose torso gets the death material, moved by the
/// clips of <see cref="CharacterMotion"/>; <see cref="AimTwist"/>, <see cref="HitFlash"/> and <see cref="ShieldLook"/>
/// feed that animator and show the shield.
/// The player's template also carries the <see cref="Player"/> steering and its special attack; an enemy's, the <see cref="AI"/>.
/// </summary>
public static class CharacterBuilder
{
    /// <summary>
    /// These are the exact, case-sensitive values of the file's "kind". They also form the default
    /// team material names, "team_player" and "team_enemy", so renaming one changes a palette
    /// lookup.
    /// </summary>
    public const string PlayerKind = "player";
    public const string EnemyKind = "enemy";

    /// <summary>
    /// Weapons and effects are looked up by name here, so both dictionaries must be filled before a
    /// character that names them is built. The path serves to label faults; the result is the
    /// Character on the template's root.
    /// </summary>
    public static Character Build(string name, string path, CharacterFile file, Palette palette,
        IReadOnlyDictionary<string, Weapon> weapons, IReadOnlyDictionary<string, FX> effects)
    {
        if (file.kind != PlayerKind && file.kind != EnemyKind)
            throw new ContentException(path, "kind", "unknown kind '" + file.kind + "' (known: player, enemy)");
        // May be null from here on: aim lead and a shield then refuse the file, and the hands are
        // placed for a gun of default length.
        var weapon = Checks.Ref(weapons, file.weapon, "weapon", path, "weapon", optional: true);
        // The lead needs the speed of the character's own bullets.
        if (file.extrapolate && weapon == null)
            throw new ContentException(path, "extrapolate", "aim lead needs a weapon (its bullet speed): name a \"weapon\" or turn the lead off");
        if (file.initHp < 1)
            throw new ContentException(path, "initHp", "must be 1 or more");
        if (file.scoreValue < 0)
            throw new ContentException(path, "scoreValue", "must be 0 or more");
        Checks.Positive(file.speed, path, "speed");
        Checks.NotNegative(file.hitPushBackForce, path, "hitPushBackForce");
        Checks.NotNegative(file.hitStunDuration, path, "hitStunDuration");
        Checks.Size(file.radius, path, "radius");
        Checks.Positive(file.scale, path, "scale");
        // Radius and scale can each pass alone while their product does not, so the scaled radius
        // is checked too; radius 0.4 at scale 1.5 gives 0.6.
        Checks.Size(file.radius * file.scale, path, "scale");
        // A capsule cannot be shorter than its two round ends: radius 0.4 needs a height of 0.8 or
        // more. The negated comparison also catches NaN, and IsFinite catches infinity. Scaling
        // multiplies both values, so the ratio still holds afterwards.
        if (!(file.height >= 2f * file.radius) || !float.IsFinite(file.height))
            throw new ContentException(path, "height", "must be at least twice the radius (" + 2f * file.radius + ")");
        for (var i = 0; i < file.shotTriggers.Length; i++)
            if (string.IsNullOrEmpty(file.shotTriggers[i]))
                throw new ContentException(path, "shotTriggers[" + i + "]", "a trigger needs a name");
        var player = file.kind == PlayerKind;
        // An empty name falls back to "player" or "enemy" by kind; the head and death materials
        // are looked up as written.
        var body = palette.Get(file.bodyMaterial.Length > 0 ? file.bodyMaterial : player ? "player" : "enemy", path, "bodyMaterial");
        var head = palette.Get(file.headMaterial, path, "headMaterial");
        var death = palette.Get(file.deathMaterial, path, "deathMaterial");
        var hitFx = Checks.Ref(effects, file.hitFx, "effect", path, "hitFx", optional: true);
        var deathFx = Checks.Ref(effects, file.deathFx, "effect", path, "deathFx", optional: true);

        var root = SceneObject.CreateTemplate(name);
        root.Layer = Layers.Default;
        var rigidbody = root.AddComponent<Rigidbody>();
        // Without this, contacts could tip the upright capsule over.
        rigidbody.constraints = RigidbodyConstraints.FreezeRotation;
        // The scale is multiplied into the lengths instead of being set on a transform, so
        // anything added below must use h and r or multiply by file.scale itself.
        var h = file.height * file.scale;
        var r = file.radius * file.scale;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.radius = r;
        capsule.height = h;
        // Half the height up, which puts the capsule's lower end at the root's origin, where the
        // feet are.
        capsule.center = new Vector3(0f, h * 0.5f, 0f);
        var controller = root.AddComponent<BodyCharacterController>();
        controller.body = rigidbody;
        var damageable = root.AddComponent<Damageable>();
        damageable.initHp = file.initHp;
        damageable.hitFx = hitFx;
        var aim = root.AddComponent<AimAuto>();
        aim.extrapolate = file.extrapolate;
        var anim = root.AddComponent<Animator>();
        // CharacterBody sets the hips at this same product of leg length and scale; the clips and
        // the joints have to be given equal lengths.
        anim.controller = CharacterMotion.Build(name, file.shotTriggers, player, file.look.legLength * file.scale, file.scale);

        var aimObject = new SceneObject("Aim", root.Transform);
        aimObject.Transform.LocalPosition = new Vector3(0f, h * 0.55f, 0f);
        var handler = aimObject.AddComponent<WeaponHandler>();
        var hand = new SceneObject("Hand", aimObject.Transform);
        // Shots fly along the body's facing turned 1 degree right; held a little left of the centre line, the gun's
        // bullets cross it a few units ahead instead of drifting past thin targets.
        hand.Transform.LocalPosition = new Vector3(-r * 0.3f, 0f, r * 0.8f);
        handler.weaponCont = hand.Transform;

        var visual = new SceneObject("Visual", root.Transform);
        // Aim has no rotation or scale yet, so adding the two local positions gives the grip in
        // the root's space, and in Visual's too, as that sits at the origin. With h = 1.8 and r =
        // 0.4 it is (-0.12, 0.99, 0.32).
        var grip = aimObject.Transform.LocalPosition + hand.Transform.LocalPosition;
        // The length is the Z scale of the weapon's "Gun" child, or 0.5 when there is no weapon or
        // no such child.
        var gunLength = weapon?.Transform.Find("Gun")?.LocalScale.Z ?? 0.5f;
        // The front hand goes half a gun length ahead, within limits: a length of 0.5 gives 0.25,
        // 1.0 is cut to 0.32 and 0.2 is raised to 0.12.
        var foreGrip = grip + new Vector3(0f, 0f, Math.Clamp(gunLength * 0.5f, 0.12f, 0.32f));
        var team = file.look.teamMaterial.Length > 0 ? file.look.teamMaterial : "team_" + file.kind;
        var materials = new CharacterBody.Materials(body, head, palette.Get(file.look.legsMaterial, path, "look.legsMaterial"), palette.Get(team, path, "look.teamMaterial"));
        // CharacterBody.Build fills this list with the pieces the look marks as shield, so it can
        // be tested only after that call.
        var shieldParts = new List<SceneObject>();
        var torso = CharacterBody.Build(visual, file.look, file.scale, materials, palette, grip, foreGrip, path, shieldParts);
        root.AddComponent<AimTwist>().Setup(anim, handler.Transform);
        root.AddComponent<HitFlash>().Setup(anim, damageable);
        // Depends on the look alone; the blocking itself is set up further down from shieldAngle.
        if (shieldParts.Count > 0)
            root.AddComponent<ShieldLook>().Setup(damageable, shieldParts);

        var character = root.AddComponent<Character>();
        character.defaultWeapon = weapon;
        character.initHp = file.initHp;
        character.scoreValue = file.scoreValue;
        character.speed = file.speed;
        character.hitPushBackForce = file.hitPushBackForce;
        character.hitStunDuration = file.hitStunDuration;
        character.collider = capsule;
        character.bodyCharacterController = controller;
        character.weaponHandler = handler;
        character.damageable = damageable;
        character.aimAuto = aim;
        character.anim = anim;
        character.renderer = torso;
        character.deathMat = death;
        character.visual = visual;
        var onShoot = root.AddComponent<CharacterAnimOnShoot>();
        onShoot.weaponHandler = handler;
        onShoot.anim = anim;
        // The same trigger names went into CharacterMotion.Build above. The copy keeps later
        // changes to the file's array out of the template.
        onShoot.triggers = (string[])file.shotTriggers.Clone();
        // A missing death effect adds no component, whereas a missing hit effect is stored as null
        // on the Damageable.
        if (deathFx != null)
        {
            var onDeath = root.AddComponent<PlayFxOnDeath>();
            onDeath.damageable = damageable;
            onDeath.fx = deathFx;
        }
        if (player)
        {
            // The joystick controller is added by the game when it creates the player.
            var entry = file.specialAttack ?? throw new ContentException(path, "specialAttack", "the player needs a special attack");
            // Both ends are excluded, so 0 and 90 fail, and the negated form rejects NaN as well.
            if (!(entry.angle > 0f && entry.angle < 90f))
                throw new ContentException(path, "specialAttack.angle", "must be above 0 and below 90");
            Checks.Positive(entry.distance, path, "specialAttack.distance");
            Checks.NotNegative(entry.pushForce, path, "specialAttack.pushForce");
            Checks.NotNegative(entry.pushUpForce, path, "specialAttack.pushUpForce");
            if (entry.damage < 0)
                throw new ContentException(path, "specialAttack.damage", "must be 0 or more");
            var attack = root.AddComponent<SpecialAttackPushFront>();
            attack.angle = entry.angle;
            attack.distance = entry.distance;
            attack.pushForce = entry.pushForce;
            attack.pushUpForce = entry.pushUpForce;
            attack.damage = entry.damage;
            // Not optional, unlike the hit and death effects: the player's attack has to name one.
            attack.fx = Checks.Ref(effects, entry.fx, "effect", path, "specialAttack.fx", optional: false);
            var special = root.AddComponent<SpecialAttackHandler>();
            special.attack = attack;
            // Control is chained by reference: Player holds the handler, and the handler holds the
            // attack.
            var steering = root.AddComponent<Player>();
            steering.character = character;
            steering.specialAttack = special;
            // A thin disc lifted 0.02 off the ground to stay clear of it. As a child of Visual it
            // moves along with the body.
            steering.specialAttackVisual = Props.Part(visual, "SpecialAura", PrimitiveShape.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(r * 3.2f, 0.01f, r * 3.2f), Quaternion.Identity, palette.Get("visor", path, "kind"));
        }
        else
        {
            // Charge values are read and checked for enemies only; a player's file may hold
            // anything here.
            Checks.NotNegative(file.chargeDistance, path, "chargeDistance");
            if (!(file.chargeSpeedRatio >= 1f) || !float.IsFinite(file.chargeSpeedRatio))
                throw new ContentException(path, "chargeSpeedRatio", "must be 1 or more");
            var ai = root.AddComponent<AI>();
            ai.character = character;
            ai.chargeDistance = file.chargeDistance;
            ai.chargeSpeedRatio = file.chargeSpeedRatio;
        }
        // Shield and healing sit outside the kind branches, so either kind can have them. Only an
        // exact 0 means no shield: a negative angle or NaN enters the block and is rejected by the
        // range check.
        if (file.shieldAngle != 0f)
        {
            if (!(file.shieldAngle > 0f && file.shieldAngle <= 180f))
                throw new ContentException(path, "shieldAngle", "must be above 0 and at most 180 degrees (0: no shield)");
            if (weapon == null)
                throw new ContentException(path, "shieldAngle", "a shield is lowered to fire: the character needs a weapon");
            if (!(file.shieldOpenShare >= 0f && file.shieldOpenShare <= 1f))
                throw new ContentException(path, "shieldOpenShare", "must be from 0 to 1 (a share of the time between shots)");
            damageable.RestrictDamageAngle = true;
            damageable.angleNoDamage = file.shieldAngle;
            // Shares the Damageable whose angle was just restricted and the handler that fires,
            // since the shield is lowered around shots.
            var shield = root.AddComponent<ShieldBearer>();
            shield.damageable = damageable;
            shield.weaponHandler = handler;
            // The look's shield pieces (ShieldLook) show while it is up.
            shield.openShare = file.shieldOpenShare;
        }
        if (file.heals)
        {
            var healing = root.AddComponent<HealingBehaviour>();
            healing.damageable = damageable;
            healing.bodyCharacterController = controller;
            // The glow hangs on Visual, so it follows the body's motions, and takes the scaled
            // height.
            healing.healingFx = HealingGlow(visual, h);
        }
        return character;
    }

    // A looping emitter of small green sparks rising around the body, started and stopped in place.
    static FX HealingGlow(SceneObject parent, float height)
    {
        var glow = new SceneObject("HealingFx", parent.Transform);
        // Starts a tenth of the height above the feet. The quarter turn about X points local +Z
        // straight up, which makes the cone of sparks rise.
        glow.Transform.SetLocalPositionAndRotation(new Vector3(0f, height * 0.1f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f));
        var ps = glow.AddComponent<Evac.Engine.Effects.ParticleSystem>();
        ps.looping = true;
        // Keeps the glow off until it is started through the FX below.
        ps.playOnAwake = false;
        ps.duration = 1f;
        ps.emissionRate = 12f;
        ps.startLifetime = 0.9f;
        ps.startSpeed = 1.1f;
        ps.startSpeedRandom = 0.4f;
        ps.startSize = 0.1f;
        ps.startSizeRandom = 0.4f;
        ps.startColor = new Color(0.45f, 1f, 0.5f, 0.55f);
        ps.colorOverLifetime = true;
        // Alpha runs from 0.55 down to 0, so the sparks fade out instead of vanishing.
        ps.endColor = new Color(0.3f, 1f, 0.45f, 0f);
        ps.shape = Evac.Engine.Effects.ParticleSystemShapeType.Cone;
        ps.shapeAngle = 6f;
        ps.shapeRadius = 0.42f;
        ps.additive = true;
        // At 12 sparks a second living 0.9 seconds, about 11 are alive at once, well under this
        // cap; raise it if rate or lifetime grows much.
        ps.maxParticles = 32;
        var fx = glow.AddComponent<FX>();
        fx.particlesArray = [ps];
        return fx;
    }
}
