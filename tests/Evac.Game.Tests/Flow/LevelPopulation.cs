/*
 * Checks which characters a warm-up puts into the game and how spawns, deaths, a win and a player
 * change alter that set. PopulatedDef builds the level definitions, and each test hands them to
 * its own FlowGame, which it disposes at the end. The usual path is Warmup, which places the
 * characters, then Go, which starts them, then frames or damage that move the game on. Many
 * assertions rely on the order of AllCharacters: player first, then the placed AIs, then the
 * ambush's.
 */
using System.Numerics;
using Evac.Engine;
using Evac.Engine.Physics;

namespace Evac.Game.Tests.Flow;

/// <summary>Who is created at a warm-up, where, with which hit points and opponents; trigger spawns, deaths and the player change.</summary>
public class LevelPopulation
{
    /// <summary>
    /// Definitions whose initial section holds the player's spawn at z = 2, AIs at z = 5 (default template), z = 7
    /// (trigger-only) and z = 9 (its own "Brute" template), and an ambush volume around z = 2 with three trigger-only positions.
    /// </summary>
    static CoreDef PopulatedDef(bool withAmbush = false)
    {
        // The array is read before the ambush is attached, so it holds just the four positions
        // listed above, in that order. Index 3 is therefore the one at z = 9, and its template has
        // 80 hit points.
        var def = FlowContent.NewDef();
        var initial = FlowContent.NewSection("initial", 0, (0, 2f, false), (1, 5f, false), (1, 7f, true), (1, 9f, false));
        var spawns = initial.SceneObject.GetComponentsInChildren<SpawnPosition>();
        spawns[3].overridePrefab = FlowCharacters.NewAi("Brute", 80);
        if (withAmbush)
        {
            // Relative to the section, the box spans x from -2 to 2, y from 0 to 2 and z from 0 to
            // 4, so the player's spawn at z = 2 lies inside it. Moving either one breaks the tests
            // that expect the ambush to go off without any player movement.
            var ambush = new SceneObject("ambush", initial.Transform);
            ambush.Transform.LocalPosition = new Vector3(0, 0, 2);
            var box = ambush.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(4, 2, 4);
            box.center = new Vector3(0, 1, 0);
            for (var i = 0; i < 3; i++)
            {
                var point = new SceneObject("ambush" + i, ambush.Transform).AddComponent<SpawnPosition>();
                // The three points land at x = -1, 0 and 1 and z = 6 in the section, outside the
                // box and ahead of the player.
                point.Transform.LocalPosition = new Vector3(i - 1, 0, 4);
                point.teamIdx = 1;
                // Without this flag a warm-up would fill these positions at once, as it does the
                // ordinary ones.
                point.triggerOnly = true;
            }
            ambush.AddComponent<AITriggerSpawner>().trigger = box;
        }
        def.GetProgression().initialSection = initial;
        def.player.hpBonus1stLevel = 20;
        def.player.hpBonusAfterLose = 7;
        def.player.joystickMaxScreenRatio = 0.15f;
        return def;
    }

    static Character PlayerOf(CoreController core) => core.CurrentPlayer!.character;

    /// <summary>
    /// Keeps the order of AllCharacters, so index 0 is the AI at z = 5 and index 1 the one at z =
    /// 9. The array is a snapshot: call again after a spawn.
    /// </summary>
    static Character[] Ais(CoreController core) => core.AllCharacters.Where(c => !c.isHumanPlayer).ToArray();

    /// <summary>
    /// The player starts from 100 hit points. Level 0 adds hpBonus1stLevel (20) and a preceding
    /// loss adds hpBonusAfterLose (7), independently: 100 + 20 + 7 = 127 on level 0 after a loss,
    /// 100 + 7 = 107 on level 4.
    /// </summary>
    [Theory]
    [InlineData(0, true, 127)]
    [InlineData(0, false, 120)]
    [InlineData(4, true, 107)]
    [InlineData(4, false, 100)]
    public void ThePlayersHitPointBonusesDependOnTheLevelAndTheLastResult(long levelIdx, bool lost, int expectedHp)
    {
        using var game = new FlowGame(PopulatedDef());
        var core = game.Core;
        // A first game is played to its end only to leave a result behind; the state is set
        // directly, so nobody has to die or reach an exit. The bonuses are then read from the
        // second warm-up.
        core.Warmup(0);
        core.Go();
        core.GameStateMachine.SetState(lost ? core.GS_GAME_OVER : core.GS_WON);

        core.Warmup(levelIdx);
        var damageable = PlayerOf(core).damageable;
        Assert.Equal(expectedHp, damageable.CurrentHp);
        // The bonus raises the starting maximum as well, so the player begins at full health and
        // not above it.
        Assert.Equal(expectedHp, damageable.InitHp);
    }

    [Fact]
    public void AWarmupPlacesThePlayerFirstAndAnAiOnEveryPositionThatIsNotTriggerOnly()
    {
        using var game = new FlowGame(PopulatedDef());
        var core = game.Core;
        core.Warmup(0);

        var player = core.CurrentPlayer!;
        Assert.Same(player.character, core.AllCharacters[0]);
        Assert.True(player.character.isHumanPlayer);
        Assert.Same(player.joystickController, player.SceneObject.GetComponent<JoystickController>());
        Assert.Equal(0.15f, player.joystickController.maxScreenRatio);
        Assert.Same(player.character, game.Cam.followTarget);
        Assert.Same(game.Dynamic, player.Transform.Parent);

        // The per-team lists keep trigger-only positions too. Team 1 holds z = 5, 7 and 9, which
        // is why the two placed AIs are compared with indexes 0 and 2.
        var spawns = core.CurrentLevel!.spawnPosPerTeam;
        Assert.Equal(spawns[0][0].Transform.Position, player.Transform.Position);
        Assert.Equal(spawns[0][0].Transform.Forward.Z, player.Transform.Forward.Z, 3);

        // The trigger-only position at z = 7 stays empty; the one at z = 9 uses its own template.
        var ais = Ais(core);
        Assert.Equal(2, core.AisToKill);
        Assert.Equal(new[] { "Enemy(Clone)", "Brute(Clone)" }, ais.Select(a => a.Name));
        Assert.Equal(new[] { spawns[1][0].Transform.Position, spawns[1][2].Transform.Position }, ais.Select(a => a.Transform.Position));
        Assert.Equal(ais, player.character.aimAuto.oppponents);
        Assert.All(ais, ai => Assert.Equal(new[] { player.character }, ai.aimAuto.oppponents));

        // Idle behind the menu until the game starts, then every character and the camera go.
        Assert.All(core.AllCharacters, c => Assert.False(c.Started));
        Assert.Null(core.GetCurrentInputsListener());
        core.Go();
        Assert.All(core.AllCharacters, c => Assert.True(c.Started));
        Assert.Same(player, core.GetCurrentInputsListener());
        // Untouched, the player keeps facing along its spawn (into the level), not the way characters face when made.
        game.AdvanceFrames(60);
        Assert.Equal(spawns[0][0].Transform.Forward.Z, player.Transform.Forward.Z, 3);
    }

    /// <summary>
    /// Covers the ambush from the side of the running game: the count to kill goes from 2 to 5, and
    /// the opponents are rewired in both directions.
    /// </summary>
    [Fact]
    public void AnAmbushAddsThreeStartedAisThatThePlayerThenAimsAt()
    {
        using var game = new FlowGame(PopulatedDef(withAmbush: true));
        var core = game.Core;
        core.Warmup(0);
        core.Go();
        // Copied into a list of its own, so that characters added later can be told apart from
        // those present at the start.
        var before = core.AllCharacters.ToList();

        // The player stands inside the ambush volume from the start: the first physics steps set it off.
        game.AdvanceFrames(5);

        Assert.Equal(5, core.AisToKill);
        var spawned = core.AllCharacters.Except(before).ToArray();
        Assert.Equal(3, spawned.Length);
        Assert.All(spawned, ai => Assert.True(ai.Started));
        Assert.All(spawned, ai => Assert.Equal(new[] { PlayerOf(core) }, ai.aimAuto.oppponents));
        Assert.Equal(Ais(core), PlayerOf(core).aimAuto.oppponents);
        Assert.Equal(0, core.KilledAis);
    }

    /// <summary>
    /// Follows the ambush's characters through their whole life: inactive copies after the warm-up,
    /// fighters once triggered, counted kills, and destroyed objects after the next warm-up.
    /// </summary>
    [Fact]
    public void AnAmbushsCharactersAreCopiedAtTheBuildAndWhenSpawnedStartFightDieAndCountLikeTheOthers()
    {
        using var game = new FlowGame(PopulatedDef(withAmbush: true));
        var core = game.Core;
        core.Warmup(0);
        // Searches afresh on each call for inactive AI objects directly under the dynamic root, so
        // its result changes once the ambush fires.
        SceneObject[] Waiting() => Enumerable.Range(0, game.Dynamic.ChildCount).Select(i => game.Dynamic.GetChild(i).SceneObject)
            .Where(o => !o.ActiveSelf && o.GetComponent<AI>() != null).ToArray();

        // Copied and woken at the build (their Awake, a weapon's copy in play, is behind the menu), then switched off: not
        // started, not in the game, not counted.
        var waiting = Waiting();
        Assert.Equal(3, waiting.Length);
        Assert.All(waiting, o => Assert.True(o.GetComponent<Character>()!.damageable.InitHp > 0));
        Assert.All(waiting, o => Assert.False(o.GetComponent<Character>()!.Started));
        Assert.Equal(2, core.AisToKill);
        Assert.Equal(3, core.AllCharacters.Count);

        core.Go();
        game.AdvanceFrames(5);
        // The first three entries are the player and the two placed AIs, so the ambush's
        // characters are what follows.
        var spawned = core.AllCharacters.Skip(3).ToArray();
        // Compares the very objects, in order: the trigger switches the waiting copies on and
        // creates no new ones.
        Assert.Equal(waiting, spawned.Select(c => c.SceneObject));
        Assert.Empty(Waiting());
        Assert.Equal(5, core.AisToKill);
        // The volume's own object is also named "ambush" but has no SpawnPosition, so this yields
        // just the three points.
        var spawns = core.CurrentLevel!.SceneObject.GetComponentsInChildren<SpawnPosition>().Where(p => p.Name.StartsWith("ambush")).ToArray();
        Assert.Equal(spawns.Select(p => p.Transform.Position), spawned.Select(c => c.Transform.Position));
        Assert.All(spawned, ai => Assert.True(ai.Started));
        Assert.All(spawned, ai => Assert.Equal(50, ai.damageable.CurrentHp));
        Assert.All(spawned, ai => Assert.Equal(new[] { PlayerOf(core) }, ai.aimAuto.oppponents));
        Assert.Equal(Ais(core), PlayerOf(core).aimAuto.oppponents);

        // Hit and killed by the player: counted as the one placed at the build.
        spawned[0].damageable.TakeDamages(20, PlayerOf(core).Transform, PlayerOf(core), false);
        Assert.Equal(30, spawned[0].damageable.CurrentHp);
        spawned[0].damageable.TakeDamages(1000, PlayerOf(core).Transform, PlayerOf(core), false);
        Assert.Equal(1, core.KilledAis);
        var placed = Ais(core)[0];
        placed.damageable.TakeDamages(1000, PlayerOf(core).Transform, PlayerOf(core), false);
        Assert.Equal(2, core.KilledAis);

        // A new build destroys the old level's characters, the ambushes' copies with them, and copies its own.
        core.Warmup(0);
        Assert.Equal(3, Waiting().Except(waiting).Count());
        // Destruction of the old objects is checked only after a frame has passed, whereas the new
        // copies must exist as soon as Warmup returns.
        game.AdvanceFrames();
        Assert.All(waiting, o => Assert.True(o.IsDestroyed));
    }

    [Fact]
    public void AnAiDeathIsCountedAndThePlayersDeathEndsTheGameLost()
    {
        using var game = new FlowGame(PopulatedDef());
        var core = game.Core;
        core.Warmup(0);
        core.Go();
        var ais = Ais(core);

        // The first AI's death leaves one alive, and the game stays in its started state. The
        // later death of the player must not raise the kill count.
        ais[0].damageable.TakeDamages(1000, ais[0].Transform, PlayerOf(core), false);
        Assert.Equal(1, core.KilledAis);
        Assert.Same(core.GS_STARTED, core.GameStateMachine.CurrentState);
        Assert.False(core.LastGameWasLost);

        // Capturing has to begin before the fatal hit, because the message is logged while the
        // damage is being handled.
        using var _ = Log.Capture(out var log);
        PlayerOf(core).damageable.TakeDamages(1000, PlayerOf(core).Transform, ais[1], false);
        Assert.Same(core.GS_GAME_OVER, core.GameStateMachine.CurrentState);
        Assert.True(core.LastGameWasLost);
        Assert.Equal(1, core.KilledAis);
        Assert.Contains(log, l => l.Message == "GAME OVER");
        // Only the surviving AI takes the win pose.
        Assert.Equal(new[] { false, false, true }, core.AllCharacters.Select(c => c.Won));
    }

    [Fact]
    public void ReachingTheWinZoneWinsAndTheHelicopterSeatsThePlayer()
    {
        using var game = new FlowGame(PopulatedDef());
        var core = game.Core;
        core.Warmup(0);
        core.Go();
        var zone = new SceneObject("win zone", game.Dynamic).AddComponent<WinZone>();
        var copter = new SceneObject("copter", zone.Transform).AddComponent<FinalCopter>();
        copter.playerTarget = new SceneObject("seat", copter.Transform).Transform;
        copter.playerMoveInSpeed = 5f;
        zone.finalCopter = copter;
        var journal = new List<string>();
        core.onGameWon.AddListener(() => journal.Add("won"));

        // Calls the win handler directly, so the zone needs no collider and no frame has to run.
        // Everything below is thus a result of this one call.
        core.CurrentPlayer!.WinHandler.DidReachEnd(zone);

        Assert.Same(core.GS_WON, core.GameStateMachine.CurrentState);
        Assert.Equal(new[] { "won" }, journal);
        // Unlike after a loss, the living AIs are marked as winners here along with the player.
        Assert.All(core.AllCharacters, c => Assert.True(c.Won));
        Assert.False(core.LastGameWasLost);
        // The pick-up re-parents the player under the helicopter's seat at once.
        Assert.Same(copter.playerTarget, PlayerOf(core).Transform.Parent);
    }

    /// <summary>
    /// Starts at template 0 of three and wraps both ways: -1 gives 2, 4 gives 4 - 3 = 1, and -5
    /// gives -5 + 6 = 1. A bare remainder would not do for the last, since -5 % 3 is -2 in C#.
    /// </summary>
    [Theory]
    [InlineData(new[] { -1 }, 2)]
    [InlineData(new[] { -1, 1 }, 0)]
    [InlineData(new[] { 1, 1 }, 2)]
    [InlineData(new[] { 4 }, 1)]
    [InlineData(new[] { -5 }, 1)]
    public void ChangingThePlayerCharacterWrapsAroundTheTemplatesAndRewiresOpponents(int[] deltas, int expectedTemplate)
    {
        var def = PopulatedDef();
        var templates = def.charactersCommon.charactersPrefabs;
        templates.Add(FlowCharacters.NewPlayer("Scout"));
        templates.Add(FlowCharacters.NewPlayer("Tank"));
        using var game = new FlowGame(def);
        var core = game.Core;
        core.Warmup(0);
        var first = core.CurrentPlayer!;

        foreach (var delta in deltas)
            core.ChangePlayerCharacter(delta);

        Assert.Same(templates[expectedTemplate], core.CurrentPlayerPrefab);
        var player = PlayerOf(core);
        Assert.Equal(templates[expectedTemplate].Name + "(Clone)", player.Name);
        Assert.Equal(3, core.AllCharacters.Count);
        // The replacement is appended, so after a change the player is last in the list and no
        // longer first as after a warm-up.
        Assert.Same(player, core.AllCharacters[^1]);
        Assert.Same(game.Cam.followTarget, player);
        var ais = Ais(core);
        Assert.Equal(ais, player.aimAuto.oppponents);
        Assert.All(ais, ai => Assert.Equal(new[] { player }, ai.aimAuto.oppponents));

        // The replaced player is looked for after one frame, by which time a single Player may
        // remain under the dynamic root.
        game.AdvanceFrames();
        Assert.False(first.IsAlive());
        Assert.Single(game.Dynamic.GetComponentsInChildren<Player>());
    }
}
