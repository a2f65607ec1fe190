using System.Numerics;
using Evac.Engine;
using Evac.Engine.Animation;
using Evac.Engine.Physics;
using Quillon.Toolkit.Pooling;

namespace Evac.Game.Tests.Combat;

/// <summary>
/// A live scene for the combat tests: a definitions provider (aim cone 45°, body hidden 2 s after death), a pool manager,
/// and builders for characters, weapons and bullets made in code. Gravity is off so bodies stay on y = 0.
/// </summary>
public sealed class CombatScene : ISceneFixture, IDisposable
{
    public Scene Scene { get; } = new();
    public readonly CoreDef Def = new();
    public readonly Transform Root;

    public CombatScene()
    {
        Def.charactersCommon.maxAutoAimAngle = 45f;
        Def.charactersCommon.disapearDelay = 2f;
        Physics.Gravity = Vector3.Zero;
        new SceneObject("pools").AddComponent<PoolsManager>();
        var root = new SceneObject("game");
        root.AddComponent<CoreDefProvider>().coreDef = Def;
        Root = root.Transform;
    }

    public void Dispose() => Scene.Dispose();

    /// <summary>A bullet template: a small trigger sphere, optionally piercing.</summary>
    public static Projectile NewBullet(int damages = 10, float speed = 30f, float maxDistance = 20f, bool passThrow = false, float disableDuration = 0.1f)
    {
        var root = SceneObject.CreateTemplate("bullet");
        root.AddComponent<PooledObject>();
        var projectile = root.AddComponent<Projectile>();
        projectile.damages = damages;
        projectile.speed = speed;
        projectile.maxDistance = maxDistance;
        projectile.passThrow = passThrow;
        projectile.disableDuration = disableDuration;
        projectile.radius = 0.1f;
        var visual = new SceneObject("visual", root.Transform);
        projectile.visual = visual;
        return projectile;
    }

    /// <summary>A weapon template: the launcher sits on the weapon root, with one launch point per yaw in <paramref name="yaws"/>.</summary>
    public static Weapon NewWeapon(Projectile bullet, float autoShootDelay = 0.5f, params float[] yaws)
    {
        var root = SceneObject.CreateTemplate("weapon");
        var weapon = root.AddComponent<Weapon>();
        weapon.autoShootDelay = autoShootDelay;
        var launcherObj = root;
        var launcher = launcherObj.AddComponent<ProjectileLauncher>();
        launcher.projectilePrefab = bullet;
        if (yaws.Length == 0)
            yaws = [0f];
        launcher.directions = new Transform[yaws.Length];
        for (var i = 0; i < yaws.Length; i++)
        {
            var point = new SceneObject("dir" + i, launcherObj.Transform);
            point.Transform.LocalRotation = Rotations.AngleAxis(yaws[i], Vector3.UnitY);
            launcher.directions[i] = point.Transform;
        }
        weapon.projectileLauncher = launcher;
        return weapon;
    }

    /// <summary>An animator controller with every parameter and arm layer a character uses.</summary>
    public static AnimatorController NewController(params string[] extraTriggers)
    {
        var controller = new AnimatorController();
        foreach (var name in new[] { "speed", "speedForward", "speedLateral" })
            controller.AddParameter(name, AnimatorControllerParameterType.Float);
        foreach (var name in new[] { "Stun", "Die", "Win" }.Concat(extraTriggers))
            controller.AddParameter(name, AnimatorControllerParameterType.Trigger);
        controller.AddLayer("RightArm");
        controller.AddLayer("LeftArm");
        return controller;
    }

    /// <summary>
    /// A live character at <paramref name="position"/> facing <paramref name="facing"/> (default +Z), with a capsule body,
    /// hit points, an animator and the weapon <paramref name="weapon"/>. Hierarchy: root / hand / weaponCont / weapon (with its launcher),
    /// so the launcher's fourth ancestor is the character's parent (the game root) and bullets do not follow the character.
    /// </summary>
    public Character NewCharacter(string name, Vector3 position, bool human = false, Weapon? weapon = null, int hp = 100,
        float pushBack = 0f, float stun = 0f, Vector3? facing = null)
    {
        var obj = new SceneObject(name, Root);
        obj.SetActive(false);
        obj.Transform.Position = position;
        var character = AddCharacterParts(obj, hp);
        character.defaultWeapon = weapon;
        character.hitPushBackForce = pushBack;
        character.hitStunDuration = stun;
        character.isHumanPlayer = human;
        obj.SetActive(true);
        character.bodyCharacterController.body!.rotation = Rotations.LookRotation(facing ?? Vector3.UnitZ, Vector3.UnitY);
        character.Setup(0);
        return character;
    }

    /// <summary>
    /// Adds to <paramref name="obj"/> the parts every test character has and wires them into its <see cref="Character"/>:
    /// a rotation-locked body without gravity, a capsule 2 high, hit points, steering, a hand one unit up holding the weapon
    /// container, auto-aim, an animator with the character's parameters (and <paramref name="extraTriggers"/>) and a visual.
    /// </summary>
    public static Character AddCharacterParts(SceneObject obj, int hp, params string[] extraTriggers)
    {
        var body = obj.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.constraints = RigidbodyConstraints.FreezeRotation;
        var collider = obj.AddComponent<CapsuleCollider>();
        collider.radius = 0.5f;
        collider.height = 2f;
        collider.center = new Vector3(0, 1, 0);
        var damageable = obj.AddComponent<Damageable>();
        var controller = obj.AddComponent<BodyCharacterController>();
        controller.body = body;
        var hand = new SceneObject("hand", obj.Transform);
        hand.Transform.LocalPosition = new Vector3(0, 1, 0);
        var handler = hand.AddComponent<WeaponHandler>();
        handler.weaponCont = new SceneObject("weaponCont", hand.Transform).Transform;
        var aim = obj.AddComponent<AimAuto>();
        var anim = obj.AddComponent<Animator>();
        anim.controller = NewController(extraTriggers);
        var visual = new SceneObject("visual", obj.Transform);
        var character = obj.AddComponent<Character>();
        character.initHp = hp;
        character.collider = collider;
        character.bodyCharacterController = controller;
        character.weaponHandler = handler;
        character.damageable = damageable;
        character.aimAuto = aim;
        character.anim = anim;
        character.visual = visual;
        return character;
    }

    /// <summary>A solid box with no hit points (a wall) centred at <paramref name="position"/>.</summary>
    public SceneObject NewWall(Vector3 position, Vector3 size)
    {
        var wall = new SceneObject("wall", Root);
        wall.Transform.Position = position;
        wall.AddComponent<BoxCollider>().size = size;
        return wall;
    }

    /// <summary>Counts the vibration requests in captured log lines (accepted, throttled or disabled alike).</summary>
    public static int Vibrations(List<LogEntry> lines) => lines.Count(l => l.Message.StartsWith("Vibrat", StringComparison.Ordinal));
}
