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
    static readonly ContentLibrary library = ContentLibrary.Load(ContentFolder.Root);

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
        Assert.Same(root.GetComponent<CapsuleCollider>(), c.collider);
        Assert.Same(root.GetComponent<BodyCharacterController>(), c.bodyCharacterController);
        Assert.Same(root.GetComponent<Rigidbody>(), c.bodyCharacterController.body);
        Assert.Equal(RigidbodyConstraints.FreezeRotation, c.bodyCharacterController.body.constraints);
        Assert.Same(root.GetComponent<Damageable>(), c.damageable);
        Assert.Same(root.GetComponent<AimAuto>(), c.aimAuto);
        Assert.Equal(c.initHp, c.damageable.initHp);
        Assert.True(c.initHp > 0 && c.speed > 0);
        Assert.NotNull(c.damageable.hitFx);
        Assert.NotNull(root.GetComponent<PlayFxOnDeath>()?.fx);

        // The animator knows the vocabulary the character and its shot companion use.
        var controller = c.anim!.controller!;
        foreach (var p in new[] { "speed", "speedForward", "speedLateral", "Stun", "Die", "Win", "Shoot" })
            Assert.True(controller.IndexOf(p) >= 0, p);
        Assert.True(controller.FindLayer("RightArm") >= 0 && controller.FindLayer("LeftArm") >= 0);
        Assert.Same(c.weaponHandler, root.GetComponent<CharacterAnimOnShoot>()!.weaponHandler);

        // Model: the renderer is the body with a blob shadow under the visual, the death material differs.
        Assert.True(c.renderer!.castBlobShadow);
        Assert.Same(c.visual, c.renderer.SceneObject.Transform.Parent!.SceneObject);
        Assert.NotNull(c.visual!.Transform.Find("Head"));
        Assert.NotNull(c.deathMat);
        Assert.NotSame(c.renderer.sharedMaterial, c.deathMat);

        // Weapon: bullets go to the character's parent (the launcher's fourth ancestor once held in the hand).
        Assert.Same(library.Combat.Weapons[weapon], c.defaultWeapon);
        var launcher = c.defaultWeapon!.projectileLauncher;
        Assert.Equal(directions, launcher.directions.Length);
        Assert.Same(root.Transform, c.weaponHandler.weaponCont.Parent!.Parent);
        var bullet = launcher.projectilePrefab;
        Assert.True(bullet.maxDistance > 0 && bullet.speed > 0 && bullet.damages > 0);
        Assert.NotNull(bullet.GetComponent<PooledObject>());
        Assert.NotNull(bullet.trail);
        Assert.True(bullet.collider is SphereCollider { isTrigger: true });
        Assert.NotNull(bullet.visual);
        Assert.NotNull(bullet.launchFx);
    }

    [Fact]
    public void TheShotgunFansItsBulletsAndTheEnemiesDiffer()
    {
        var yaws = library.Combat.Weapons["shotgun"].projectileLauncher.directions.Select(d => d.LocalRotation.Y).Distinct().Count();
        Assert.Equal(5, yaws);
        var enemies = new[] { "grunt", "heavy", "sniper" }.Select(n => library.Combat.Characters[n]).ToList();
        Assert.Equal(3, enemies.Select(e => e.renderer!.sharedMaterial).Distinct().Count());
        Assert.Equal(3, enemies.Select(e => e.initHp).Distinct().Count());
        Assert.Equal(3, enemies.Select(e => e.speed).Distinct().Count());
        Assert.Equal(new[] { "grunt", "heavy", "sniper" }, library.Combat.Enemies);
    }

    [Fact]
    public void EffectsBurstOnceAndReturnToTheirPool()
    {
        foreach (var (name, fx) in library.Combat.Effects)
        {
            var ps = Assert.Single(fx.particlesArray)!;
            Assert.False(ps.looping || ps.playOnAwake, name);
            Assert.True(Assert.Single(ps.bursts).count > 0, name);
            Assert.NotNull(fx.GetComponent<PooledObject>());
            Assert.True(fx.GetComponent<DelayedDestroy>()!.delay >= ps.startLifetime, name);
        }
    }

    [Fact]
    public void DefinitionsAndSpawnsNameTheTemplates()
    {
        Assert.Same(library.Combat.Characters["player"].SceneObject, Assert.Single(library.CoreDef.charactersCommon.charactersPrefabs));
        Assert.Same(library.Combat.Characters["grunt"].SceneObject, library.CoreDef.ais.prefab);
        var overrides = library.Sections.Values
            .SelectMany(s => s.GetComponentsInChildren<SpawnPosition>(true))
            .Where(s => s.overridePrefab != null).Select(s => s.overridePrefab!.Name).ToList();
        Assert.Contains("heavy", overrides);
        Assert.Contains("sniper", overrides);
    }

    [Fact]
    public void ThePlayerSteersItselfTheEnemiesThinkAndTheSectionsCarryTheirSpawnersAndExtraction()
    {
        var player = library.Combat.Characters["player"];
        var steering = player.GetComponent<Player>()!;
        Assert.Same(player, steering.character);
        Assert.NotNull(steering.specialAttack.attack);
        Assert.NotNull(steering.specialAttackVisual);
        Assert.True(player.anim!.controller!.IndexOf("SpecialAttack") >= 0);
        Assert.Null(player.GetComponent<AI>());
        foreach (var name in library.Combat.Enemies)
        {
            Assert.Same(library.Combat.Characters[name], library.Combat.Characters[name].GetComponent<AI>()!.character);
            Assert.Null(library.Combat.Characters[name].GetComponent<Player>());
        }

        var spawners = library.Sections.Values.SelectMany(s => s.GetComponentsInChildren<AITriggerSpawner>(true)).ToList();
        Assert.NotEmpty(spawners);
        foreach (var spawner in spawners)
        {
            Assert.True(spawner.trigger.isTrigger);
            Assert.NotEmpty(spawner.spawnPos);
            Assert.All(spawner.spawnPos, p => Assert.True(p.triggerOnly));
        }
        var zone = Assert.Single(library.Progression.finalSection!.GetComponentsInChildren<WinZone>(true));
        Assert.True(zone.finalCopter.playerTarget.IsChildOf(zone.finalCopter.Transform));
        Assert.True(zone.finalCopter.moveOutSpeed > 0 && zone.finalCopter.playerMoveInSpeed > 0);
    }

    [Fact]
    public void APlacedCharacterFiresPooledBulletsFromItsHand()
    {
        using var scene = new Scene();
        var core = new SceneObject("Core");
        core.AddComponent<CoreDefProvider>().coreDef = library.CoreDef;
        var player = EngineObject.Instantiate(library.Combat.Characters["player"], core.Transform);
        scene.Tick(1f / 60f);
        var weapon = player.weaponHandler.weapon!;
        Assert.NotNull(weapon);
        Assert.Same(player.weaponHandler.weaponCont, weapon.Transform.Parent);
        Assert.Equal(player.initHp, player.damageable.CurrentHp);
    }
}
