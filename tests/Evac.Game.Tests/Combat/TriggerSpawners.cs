/*
 * Tests an ambush trigger that goes off once, when the player's character enters its volume.
 * NewSpawner builds the volume with its animator and spawn points, and NewBall supplies a moving
 * body that is no character. The tests send movers through along Z and then compare the event, the
 * spent flag, the trigger's enabled state and the "Spawn" animation trigger, which have to agree.
 * Each test owns its scene and disposes it at the end.
 */
using System.Numerics;
using Evac.Engine;
using Evac.Engine.Animation;
using Evac.Engine.Physics;

namespace Evac.Game.Tests.Combat;

public class TriggerSpawners
{
    /// <summary>A 2×2×2 trigger volume centred at (0, 1, 0) with an animator knowing "Spawn", and one spawn point per name (a "-" prefix makes it inactive).</summary>
    static AITriggerSpawner NewSpawner(CombatScene game, params string[] points)
    {
        var obj = new SceneObject("ambush", game.Root);
        // Inactive while the collider, animator and points are added. The spawner is never handed
        // its points, it finds them below itself, so they have to exist before it is activated.
        obj.SetActive(false);
        obj.Transform.Position = Vector3.Zero;
        var box = obj.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(2, 2, 2);
        box.center = new Vector3(0, 1, 0);
        var anim = obj.AddComponent<Animator>();
        anim.controller = CombatScene.NewController("Spawn");
        foreach (var name in points)
        {
            // The prefix only steers activity and is stripped from the name: "-hidden" becomes an
            // inactive object called "hidden".
            var point = new SceneObject(name.TrimStart('-'), obj.Transform);
            point.AddComponent<SpawnPosition>().teamIdx = 1;
            point.SetActive(!name.StartsWith('-'));
        }
        var spawner = obj.AddComponent<AITriggerSpawner>();
        spawner.trigger = box;
        spawner.anim = anim;
        obj.SetActive(true);
        return spawner;
    }

    /// <summary>A bare solid ball on a body: it has no character above it.</summary>
    static Rigidbody NewBall(CombatScene game, Vector3 position)
    {
        var obj = new SceneObject("ball", game.Root);
        obj.Transform.Position = position;
        var body = obj.AddComponent<Rigidbody>();
        // Without gravity the ball keeps its height and flies level through the volume.
        body.useGravity = false;
        obj.AddComponent<SphereCollider>().radius = 0.2f;
        return body;
    }

    [Theory]
    [InlineData("player", 1)]
    [InlineData("ai", 0)]
    [InlineData("ball", 0)]
    public void OnlyThePlayersCharacterSetsTheAmbushOff(string who, int expectedEvents)
    {
        using var game = new CombatScene();
        var spawner = NewSpawner(game, "a");
        var start = new Vector3(0, 0, -4);
        Transform mover;
        if (who == "ball")
        {
            // Raised by 1 to the height of the volume's centre; a character starts at ground level
            // instead.
            var ball = NewBall(game, start + Vector3.UnitY);
            ball.velocity = new Vector3(0, 0, 5);
            mover = ball.Transform;
        }
        else
        {
            var character = game.NewCharacter(who, start, human: who == "player");
            character.bodyCharacterController.SetVelocity(new Vector3(0, 0, 5));
            mover = character.Transform;
        }
        var events = 0;
        spawner.onTriggerSpawn += _ => events++;

        // 1.6 s at 5 u/s carries the mover through the volume and out of it.
        game.AdvanceSeconds(1.6f);
        // Guards the cases that expect no event: without it they would also pass if the mover
        // never arrived. The volume ends at z = 1.
        Assert.True(mover.Position.Z > 2f, "the mover went through the volume");
        Assert.Equal(expectedEvents, events);
        Assert.Equal(expectedEvents == 1, spawner.Spawned);
        // Going off disables the trigger collider, while an ignored mover leaves it enabled and
        // the ambush still armed.
        Assert.Equal(expectedEvents == 0, spawner.trigger.Enabled);
        Assert.Equal(expectedEvents == 1, spawner.anim!.ConsumeTrigger("Spawn"));
    }

    [Fact]
    public void ThePlayerGoingThroughTwiceWithTwoCollidersFiresOnce()
    {
        using var game = new CombatScene();
        var spawner = NewSpawner(game, "a", "b");
        var player = game.NewCharacter("player", new Vector3(0, 0, -4), human: true);
        // A second collider on the player's body, entering the volume in the same step as the capsule.
        var head = new SceneObject("head", player.Transform);
        head.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        head.AddComponent<SphereCollider>().radius = 0.5f;
        // The flag and point count are copied while the event runs, because Spawned changes
        // afterwards and a later read would not show the order. A second firing would add a second
        // entry.
        var seen = new List<(AITriggerSpawner spawner, bool spawnedDuringEvent, int points)>();
        spawner.onTriggerSpawn += s => seen.Add((s, s.Spawned, s.spawnPos.Length));

        player.bodyCharacterController.SetVelocity(new Vector3(0, 0, 5));
        game.AdvanceSeconds(1.6f);
        // The first pass covers 5 × 1.6 = 8 units, from z -4 to about 4, so the reversed velocity
        // takes the player back across the whole volume.
        player.bodyCharacterController.SetVelocity(new Vector3(0, 0, -5));
        game.AdvanceSeconds(1.6f);

        // The event comes before the spawner marks itself spent, so the handler still sees it armed.
        Assert.Equal([(spawner, false, 2)], seen);
        Assert.True(spawner.Spawned);
        Assert.False(spawner.trigger.Enabled);
    }

    [Fact]
    public void WithoutSpawnPositionsTheAmbushStillFiresShutsAndPlaysSpawn()
    {
        using var game = new CombatScene();
        var spawner = NewSpawner(game);
        var player = game.NewCharacter("player", new Vector3(0, 0, -3), human: true);
        AITriggerSpawner? raised = null;
        spawner.onTriggerSpawn += s => raised = s;

        player.bodyCharacterController.SetVelocity(new Vector3(0, 0, 5));
        // 5 units from z -3 end near z 2, beyond the volume's far side at 1.
        game.AdvanceSeconds(1f);
        Assert.Same(spawner, raised);
        // With no points the array is empty, not null, so handlers can read its length.
        Assert.Empty(spawner.spawnPos);
        Assert.False(spawner.trigger.Enabled);
        Assert.True(spawner.anim!.ConsumeTrigger("Spawn"));
    }

    [Fact]
    public void SpawnPositionsAreTheActiveOnesBelowInHierarchyOrder()
    {
        using var game = new CombatScene();
        // The hidden point sits between the active ones, so the result shows both the filtering
        // and the kept order. No frame is advanced: the list is ready once the object is
        // activated.
        var spawner = NewSpawner(game, "first", "-hidden", "second");
        Assert.Equal(["first", "second"], spawner.spawnPos.Select(p => p.SceneObject.Name));
    }
}
