/*
 * Checks the fighters, weapons, effects, definitions and sections that the loader builds from the
 * game's own content. One library is loaded for the class; most tests read its templates directly
 * and compare references, so that a component must point at its sibling on the same object and not
 * at a lookalike. The last test goes further: it instantiates a player and a grunt in a scene and
 * runs frames until the grunt is dead. Several expected names and numbers mirror the content files
 * and must change with them.
 */
using System.Numerics;
using Evac.Engine;
using Evac.Engine.Effects;
using Evac.Engine.Physics;
using Evac.Engine.Rendering;
using Quillon.Toolkit;
using Quillon.Toolkit.Pooling;

namespace Evac.Content.Tests;

/// <summary>The character, weapon, bullet and effect templates of the game's content carry what their components need.</summary>
public class CombatTemplateTests
{
    /// <summary>
    /// Static, so the load runs once although xUnit creates a new instance of the class for each
    /// test. The tests share these objects, so a test that changed a template would affect the
    /// others.
    /// </summary>
    static readonly ContentLibrary library = ContentLibrary.Load(ContentFolder.Root);

    /// <summary>
    /// A row gives the character, its default weapon and that weapon's number of launch points: the
    /// heavy's shotgun has 5, the other three weapons have 1.
    /// </summary>
    [Theory]
    [InlineData("player", "rifle", 1)]
    [InlineData("grunt", "enemy_rifle", 1)]
    [InlineData("heavy", "shotgun", 5)]
    [InlineData("sniper", "sniper", 1)]
    public void EveryCharacterTemplateIsWiredForItsComponents(string name, string weapon, int directions)
    {
        var c = library.Combat.Characters[name];
        var root = c.SceneObject;
        Assert.True(root.IsTemplate);
        Assert.Equal(Layers.Default, root.Layer);
        // Same compares references: the field must hold the very component found on the root,
        // which a second collider elsewhere with equal values would not satisfy.
        Assert.Same(root.GetComponent<CapsuleCollider>(), c.collider);
        Assert.Same(root.GetComponent<BodyCharacterController>(), c.bodyCharacterController);
        Assert.Same(root.GetComponent<Rigidbody>(), c.bodyCharacterController.body);
        Assert.Equal(RigidbodyConstraints.FreezeRotation, c.bodyCharacterController.body.constraints);
        Assert.Same(root.GetComponent<Damageable>(), c.damageable);
        Assert.Same(root.GetComponent<AimAuto>(), c.aimAuto);
        // The hit points are stored on the character and on its Damageable, and both must agree.
        Assert.Equal(c.initHp, c.damageable.initHp);
        Assert.True(c.initHp > 0 && c.speed > 0);
        Assert.NotNull(c.damageable.hitFx);
        // The ?. yields null when the component is missing, so this fails both for a missing
        // component and for a component without an effect.
        Assert.NotNull(root.GetComponent<PlayFxOnDeath>()?.fx);

        // The animator knows the vocabulary the character and its shot companion use.
        var controller = c.anim!.controller!;
        // An index of 0 or more counts as found. The name is passed as the assertion message, so a
        // failure tells which parameter is missing.
        foreach (var p in new[] { "speed", "speedForward", "speedLateral", "Stun", "Die", "Win", "Shoot" })
            Assert.True(controller.IndexOf(p) >= 0, p);
        Assert.True(controller.FindLayer("RightArm") >= 0 && controller.FindLayer("LeftArm") >= 0);
        Assert.Same(c.weaponHandler, root.GetComponent<CharacterAnimOnShoot>()!.weaponHandler);

        // Model: the renderer is the torso with a blob shadow in the visual's jointed body, the death material differs.
        Assert.True(c.renderer!.castBlobShadow);
        // The renderer sits on an object of its own, a direct child of the torso joint; Find looks
        // the joint up from the visual's transform.
        Assert.Same(c.visual!.Transform.Find(CharacterBody.Torso), c.renderer.SceneObject.Transform.Parent);
        foreach (var joint in new[] { CharacterBody.Head, CharacterBody.ArmL, CharacterBody.ArmR, CharacterBody.LegL, CharacterBody.LegR })
            Assert.NotNull(c.visual.Transform.Find(joint));
        Assert.NotNull(c.deathMat);
        // If both were the same material, the swap at death would not show.
        Assert.NotSame(c.renderer.sharedMaterial, c.deathMat);

        // Weapon: bullets go to the character's parent (the launcher's fourth ancestor once held in the hand).
        Assert.Same(library.Combat.Weapons[weapon], c.defaultWeapon);
        var launcher = c.defaultWeapon!.projectileLauncher;
        Assert.Equal(directions, launcher.directions.Length);
        // The weapon holder is two levels below the root. For a launcher directly in the holder
        // the ancestors are the holder, the holder's parent, the root and then the character's
        // parent, which makes four; another level in between would shift that count.
        Assert.Same(root.Transform, c.weaponHandler.weaponCont.Parent!.Parent);
        var bullet = launcher.projectilePrefab;
        Assert.True(bullet.maxDistance > 0 && bullet.speed > 0 && bullet.damages > 0);
        Assert.NotNull(bullet.GetComponent<PooledObject>());
        Assert.NotNull(bullet.trail);
        Assert.True(bullet.radius > 0f);
        // The bullet has a radius but must have no Collider component of its own.
        Assert.Null(bullet.GetComponent<Collider>());
        Assert.NotNull(bullet.visual);
        Assert.NotNull(bullet.launchFx);
    }

    [Fact]
    public void TheHeroesAndTheEnemyKindsEachPlayTheirOwnPart()
    {
        // LocalRotation is a quaternion, so Y is not an angle. For a turn about the vertical axis
        // it is the sine of half the yaw, which differs between different yaws from -180 to 180
        // degrees; five distinct values therefore mean five different directions.
        var yaws = library.Combat.Weapons["shotgun"].projectileLauncher.directions.Select(d => d.LocalRotation.Y).Distinct().Count();
        Assert.Equal(5, yaws);

        // Three heroes: the rifle, a shotgun with the most hit points and the shortest reach, a fast light one firing small bullets quickly.
        Character Hero(string name) => library.Combat.Characters[name];
        var (rifle, shotgun, light) = (Hero("player"), Hero("brawler"), Hero("scout"));
        Assert.True(shotgun.initHp > rifle.initHp && shotgun.initHp > light.initHp);
        // Range is compared as the weapon reports it. More than 3 launch points is what tells the
        // shotgun from a single-shot weapon here.
        Assert.True(shotgun.defaultWeapon!.Range < rifle.defaultWeapon!.Range && shotgun.defaultWeapon.projectileLauncher.directions.Length > 3);
        Assert.True(light.speed > rifle.speed && light.speed > shotgun.speed);
        Assert.True(light.defaultWeapon!.projectileLauncher.projectilePrefab.damages < rifle.defaultWeapon.projectileLauncher.projectilePrefab.damages);
        Assert.True(light.defaultWeapon.autoShootDelay < rifle.defaultWeapon.autoShootDelay);
        // The cast throws if a hero's special attack is of another type, so a new kind of attack
        // for a hero needs a change here.
        var waves = new[] { rifle, shotgun, light }.Select(h => (SpecialAttackPushFront)h.GetComponent<Player>()!.specialAttack.attack).ToList();
        // The tuples are compared as a whole: two heroes may share an angle or a distance, as long
        // as one of the three values differs.
        Assert.Equal(3, waves.Select(w => (w.angle, w.distance, w.damage)).Distinct().Count());
        Assert.Equal(3, new[] { rifle, shotgun, light }.Select(h => h.renderer!.sharedMaterial).Distinct().Count());

        // Compares the complete list in this order, so a new enemy kind in the content fails the
        // test until its name is added at its alphabetical place.
        Assert.Equal(new[] { "charger", "grunt", "grunt_shield", "heavy", "heavy_shield", "sniper" }, library.Combat.Enemies);
        var charger = library.Combat.Characters["charger"];
        // The ratio must exceed 1, or the charge would be no faster than the normal pace.
        Assert.True(charger.GetComponent<AI>()!.chargeDistance > 0f && charger.GetComponent<AI>()!.chargeSpeedRatio > 1f);
        Assert.True(charger.defaultWeapon!.Range < 2f);
        foreach (var name in new[] { "grunt_shield", "heavy_shield" })
        {
            var shielded = library.Combat.Characters[name];
            // Both conditions are needed: the flag turns the angle check on, and an angle of 0
            // would leave nothing to block.
            Assert.True(shielded.damageable.RestrictDamageAngle && shielded.damageable.angleNoDamage > 0f, name);
            Assert.Same(shielded.weaponHandler, shielded.GetComponent<ShieldBearer>()!.weaponHandler);
        }
        // Five enemies must yield five distinct materials; heavy_shield is left out of this
        // comparison.
        Assert.Equal(5, new[] { "grunt", "heavy", "sniper", "charger", "grunt_shield" }.Select(n => library.Combat.Characters[n].renderer!.sharedMaterial).Distinct().Count());
    }

    [Fact]
    public void EffectsBurstOnceAndReturnToTheirPool()
    {
        foreach (var (name, fx) in library.Combat.Effects)
        {
            // Without this an effect with no particle systems would pass, since the loop below
            // would have nothing to check.
            Assert.NotEmpty(fx.particlesArray);
            foreach (var ps in fx.particlesArray)
            {
                // Looping particles would not end by themselves, and playOnAwake would start them
                // without a call to play.
                Assert.False(ps!.looping || ps.playOnAwake, name);
                // Single fails unless there is exactly one burst and returns that burst, whose
                // count is then checked.
                Assert.True(Assert.Single(ps.bursts).count > 0, name);
                // The delay must cover the particles' lifetime, or the effect would be taken away
                // while they are still visible.
                Assert.True(fx.GetComponent<DelayedDestroy>()!.delay >= ps.startLifetime, name);
            }
            Assert.NotNull(fx.GetComponent<PooledObject>());
        }
    }

    [Fact]
    public void DefinitionsAndSpawnsNameTheTemplates()
    {
        // The order counts as well as the names: player, brawler, scout.
        Assert.Equal(new[] { "player", "brawler", "scout" }.Select(n => library.Combat.Characters[n].SceneObject), library.CoreDef.charactersCommon.charactersPrefabs);
        Assert.Same(library.Combat.Characters["grunt"].SceneObject, library.CoreDef.ais.prefab);
        var overrides = library.Sections.Values
            .SelectMany(s => s.GetComponentsInChildren<SpawnPosition>(true))
            .Where(s => s.overridePrefab != null).Select(s => s.overridePrefab!.Name).ToList();
        // Contains asks for at least one such spawn across the sections, so further overrides do
        // not break the test.
        Assert.Contains("heavy", overrides);
        Assert.Contains("sniper", overrides);
    }

    [Fact]
    public void ThePlayerSteersItselfTheEnemiesThinkAndTheSectionsCarryTheirSpawnersAndExtraction()
    {
        var player = library.Combat.Characters["player"];
        var steering = player.GetComponent<Player>()!;
        Assert.Same(player, steering.character);
        // IsType demands exactly this type, not a derived one, and returns the value cast to it.
        var wave = Assert.IsType<SpecialAttackPushFront>(steering.specialAttack.attack);
        Assert.True(wave.distance > 0 && wave.damage > 0 && wave.fx!.particlesArray[0]!.startSpeed > 0);
        var healing = player.GetComponent<HealingBehaviour>()!;
        Assert.Same(player.damageable, healing.damageable);
        // The healing effect loops, unlike the effects of the library, which burst once.
        Assert.True(healing.healingFx!.particlesArray[0]!.looping);
        Assert.NotNull(steering.specialAttackVisual);
        Assert.True(player.anim!.controller!.IndexOf("SpecialAttack") >= 0);
        Assert.Null(player.GetComponent<AI>());
        foreach (var name in library.Combat.Enemies)
        {
            // Each enemy's AI must steer the character it sits on, and no enemy may carry a Player
            // component.
            Assert.Same(library.Combat.Characters[name], library.Combat.Characters[name].GetComponent<AI>()!.character);
            Assert.Null(library.Combat.Characters[name].GetComponent<Player>());
        }

        var spawners = library.Sections.Values.SelectMany(s => s.GetComponentsInChildren<AITriggerSpawner>(true)).ToList();
        // Guards the loop below, which would pass without checking anything if no section had a
        // spawner.
        Assert.NotEmpty(spawners);
        foreach (var spawner in spawners)
        {
            Assert.True(spawner.trigger.isTrigger);
            Assert.NotEmpty(spawner.spawnPos);
            Assert.All(spawner.spawnPos, p => Assert.True(p.triggerOnly));
        }
        var zone = Assert.Single(library.Progression.finalSection!.GetComponentsInChildren<WinZone>(true));
        // The target must belong to the copter's hierarchy so that it moves along when the copter
        // flies off.
        Assert.True(zone.finalCopter.playerTarget.IsChildOf(zone.finalCopter.Transform));
        Assert.True(zone.finalCopter.moveOutSpeed > 0 && zone.finalCopter.playerMoveInSpeed > 0);
    }

    /// <summary>
    /// Plays a small fight with real templates: the player aims and shoots by itself, and the test
    /// just advances frames and watches the outcome.
    /// </summary>
    [Fact]
    public void APlacedPlayerShootsAGruntDeadWithPooledBulletsThatStayInTheLevel()
    {
        // Capturing starts before anything is built, so warnings from placing and setup count in
        // the last assertion too.
        using var _ = Log.Capture(out var log);
        using var scene = new Scene();
        var core = new SceneObject("Core");
        core.AddComponent<CoreDefProvider>().coreDef = library.CoreDef;
        var ground = new SceneObject("Ground", core.Transform) { Layer = Layers.NameToLayer("Ground") };
        // The box is 1 high and centred at -0.5, so its top lies at height 0, where both fighters
        // are placed.
        ground.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 40f);
        var world = new SceneObject("World", core.Transform);
        core.AddComponent<PoolsManager>();

        // As the game does: place, give the player its joystick, fill the opponent lists, set up and start.
        var playerTemplate = library.Combat.Characters["player"];
        // World becomes the player's parent, and bullets go to the shooter's parent; that is why
        // they are looked up under World at the end.
        var player = EngineObject.Instantiate(playerTemplate, Vector3.Zero, Quaternion.Identity, world.Transform);
        player.GetComponent<Player>()!.joystickController = player.SceneObject.AddComponent<JoystickController>();
        // Placed with the identity rotation, the player faces +Z and keeps that facing: the grunt stands in front of it, within the rifle's range.
        var grunt = EngineObject.Instantiate(library.Combat.Characters["grunt"], new Vector3(0f, 0f, 5f), Quaternion.Identity, world.Transform);
        // Without its AI and its weapon the grunt neither walks off nor shoots back, so the result
        // depends on the player's fire.
        grunt.GetComponent<AI>()!.Enabled = false;
        grunt.weaponHandler.SetWeapon(null);
        player.aimAuto.oppponents = [grunt];
        // A frame runs before Setup, and Setup comes before Go.
        scene.AdvanceFrames();
        player.Setup(0);
        player.Go();
        int shots = 0, hits = 0;
        // The counters feed the failure message: no shots points to aiming or firing, shots
        // without hits to the bullets' flight.
        player.weaponHandler.weapon!.OnShoot += () => shots++;
        grunt.damageable.onHit += (_, _, _) => hits++;

        // Within 3 s of game clock the rifle (12 damages every 0.22 s) takes the grunt's 40 hit points.
        scene.AdvanceUntil(() => !grunt.damageable.Alive, 3f, () => "the grunt's death (" + hits + " hits of " + shots + " shots)");
        Assert.Same(grunt, player.CurrentAimTarget);
        var bullets = world.GetComponentsInChildren<Projectile>(true);
        Assert.NotEmpty(bullets);
        Assert.All(bullets, b => Assert.Same(player, b.launchCharacter));
        // Death has swapped the renderer's material for the one the template provides for it.
        Assert.Same(grunt.deathMat, grunt.renderer!.sharedMaterial);
        Assert.DoesNotContain(log, e => e.Level >= LogLevel.Warning);
    }
}
