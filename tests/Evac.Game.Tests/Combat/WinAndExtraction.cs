using System.Numerics;
using Evac.Engine;
using Evac.Engine.Animation;
using Evac.Engine.Effects;
using Evac.Engine.Physics;
using Quillon.Toolkit;
using Quillon.Toolkit.Vibration;

namespace Evac.Game.Tests.Combat;

public class WinAndExtraction
{
    /// <summary>
    /// A win zone 2 units deep centred on z = 0 (a trigger, or a solid wall), with an "IsWin" animator, an effect object
    /// holding one emitter, and a helicopter at (0, 1, 10) whose seat is 1 unit below it, on the ground.
    /// </summary>
    static WinZone NewZone(CombatScene game, bool solid = false)
    {
        var obj = new SceneObject("winZone", game.Root);
        obj.SetActive(false);
        var box = obj.AddComponent<BoxCollider>();
        box.isTrigger = !solid;
        box.size = new Vector3(6, 2, 2);
        box.center = new Vector3(0, 1, 0);
        var controller = new AnimatorController();
        controller.AddParameter("IsWin", AnimatorControllerParameterType.Bool);
        var anim = obj.AddComponent<Animator>();
        anim.controller = controller;
        var fxObj = new SceneObject("fxOnReach", obj.Transform);
        var particles = new SceneObject("sparks", fxObj.Transform).AddComponent<ParticleSystem>();
        particles.playOnAwake = false;
        var fx = fxObj.AddComponent<FX>();
        fx.particlesArray = [particles];
        var copterObj = new SceneObject("copter", obj.Transform);
        copterObj.Transform.Position = new Vector3(0, 1, 10);
        var seat = new SceneObject("seat", copterObj.Transform);
        seat.Transform.LocalPosition = new Vector3(0, -1, 0);
        var copter = copterObj.AddComponent<FinalCopter>();
        copter.playerTarget = seat.Transform;
        var zone = obj.AddComponent<WinZone>();
        zone.anim = anim;
        zone.fxOnReach = fx;
        zone.finalCopter = copter;
        obj.SetActive(true);
        return zone;
    }

    /// <summary>The loops stop at the engine's approximate vector equality, a few millionths from the goal.</summary>
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, "expected " + expected + ", got " + actual);

    static bool Emitting(WinZone zone) => zone.fxOnReach!.particlesArray[0]!.isEmitting;

    static void ClearFeedback(WinZone zone)
    {
        zone.anim!.SetBool("IsWin", false);
        zone.fxOnReach!.StopParticles();
    }

    /// <summary>The player with its win handler, 3 units before the zone, walking into it at 5 u/s.</summary>
    static (Character player, WinHandler handler) NewWalkingPlayer(CombatScene game, float speed = 5f)
    {
        var player = game.NewCharacter("player", new Vector3(0, 0, -3), human: true);
        var handler = player.SceneObject.AddComponent<WinHandler>();
        player.bodyCharacterController.SetVelocity(new Vector3(0, 0, speed));
        return (player, handler);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FirstContactReachesThenWinsWithASmallThenABigVibration(bool solidZone)
    {
        using var game = new CombatScene();
        var zone = NewZone(game, solidZone);
        var (player, handler) = NewWalkingPlayer(game);
        var fxTemplate = SceneObject.CreateTemplate("winFx").AddComponent<FX>();
        handler.winFx = fxTemplate;
        var order = new List<string>();
        handler.onReachEnd += () => order.Add("reachEnd:" + (handler.WinZone == zone) + ":won=" + handler.Won);
        handler.onWin += () => order.Add("win:" + handler.Won);
        using var _ = Log.Capture(out var lines);

        game.AdvanceSeconds(1f);
        Assert.Equal(["reachEnd:True:won=False", "win:True"], order);
        Assert.Equal(["Vibrate SMALL", "Vibrate BIG"], lines.Where(l => l.Message.StartsWith("Vibrat", StringComparison.Ordinal)).Select(l => l.Message));
        Assert.True(handler.Won);
        Assert.Same(zone, handler.WinZone);
        Assert.True(zone.anim!.GetBool("IsWin"));
        Assert.True(Emitting(zone));
        Assert.NotNull(player.GetComponentsInChildren<FX>().SingleOrDefault());
    }

    [Fact]
    public void TouchingTheZoneAgainOnlyReplaysItsFeedback()
    {
        using var game = new CombatScene();
        var zone = NewZone(game);
        var (player, handler) = NewWalkingPlayer(game);
        int reached = 0, won = 0;
        handler.onReachEnd += () => reached++;
        handler.onWin += () => won++;

        // Through the zone, back through it, and in once more: three contacts.
        game.AdvanceSeconds(1f);
        for (var contact = 2; contact <= 3; contact++)
        {
            ClearFeedback(zone);
            Assert.False(zone.anim!.GetBool("IsWin"));
            player.bodyCharacterController.SetVelocity(new Vector3(0, 0, contact == 2 ? -5 : 5));
            game.AdvanceSeconds(1.2f);
            Assert.True(zone.anim.GetBool("IsWin"), "feedback on contact " + contact);
            Assert.True(Emitting(zone));
        }
        Assert.Equal((1, 1), (reached, won));
    }

    [Theory]
    [InlineData("disabled handler")]
    [InlineData("ai without handler")]
    public void WithoutAnEnabledHandlerNothingIsWon(string who)
    {
        using var game = new CombatScene();
        var zone = NewZone(game);
        Character walker;
        WinHandler? handler = null;
        if (who == "disabled handler")
        {
            (walker, handler) = NewWalkingPlayer(game);
            handler.Enabled = false;
            handler.onReachEnd += () => Assert.Fail("reached");
            handler.onWin += () => Assert.Fail("won");
        }
        else
        {
            walker = game.NewCharacter("ai", new Vector3(0, 0, -3));
            walker.bodyCharacterController.SetVelocity(new Vector3(0, 0, 5));
        }

        game.AdvanceSeconds(1f);
        Assert.True(walker.Transform.Position.Z > -1f, "the walker reached the zone");
        // The zone's feedback answers a handler, enabled or not; an AI carries none.
        var feedback = handler != null;
        Assert.Equal(feedback, zone.anim!.GetBool("IsWin"));
        Assert.Equal(feedback, Emitting(zone));
        if (handler != null)
            Assert.Equal((false, null), (handler.Won, handler.WinZone));
    }

    /// <summary>A player standing still at <paramref name="position"/> with 40 of its 100 hit points, its special-attack decoration shown.</summary>
    static Player NewHurtPlayer(CombatScene game, Vector3 position, float yaw = 0f)
    {
        var character = game.NewCharacter("player", position, human: true);
        character.Transform.Rotation = Rotations.AngleAxis(yaw, Vector3.UnitY);
        var player = PlayerRig.Make(character);
        player.specialAttackVisual = new SceneObject("SpecialVisual", character.Transform);
        character.damageable.TakeDamages(60, character.Transform, null, false);
        game.AdvanceFrames();
        return player;
    }

    [Fact]
    public void CatchStopsHealsAndSeatsThePlayerThenFliesAwayAndCompletesOnce()
    {
        using var game = new CombatScene();
        var copter = NewZone(game).finalCopter;
        copter.playerMoveInSpeed = 6f;
        copter.playerMoveInRotationSpeed = 90f;
        copter.postDelta = new Vector3(0, 0, 10);
        copter.moveOutSpeed = 10f;
        // The seat is at (0, 0, 10): 5 units straight ahead of a player at (0, 0, 5), turned 90° off the seat's heading.
        var brain = NewHurtPlayer(game, new Vector3(0, 0, 5), yaw: 90f);
        var player = brain.character;
        player.bodyCharacterController.SetVelocity(new Vector3(0, 0, 3));
        var completed = 0;

        copter.Catch(brain, () => completed++);
        // The first pull ran inside the call, after the player's end: stopped, kinematic, healed, decoration hidden.
        Assert.Same(copter.playerTarget, player.Transform.Parent);
        Assert.True(player.bodyCharacterController.body.isKinematic);
        Assert.False(player.bodyCharacterController.Enabled);
        Assert.Equal(100, player.damageable.CurrentHp);
        Assert.False(brain.specialAttackVisual!.ActiveSelf);
        Assert.Equal(5f - 0.1f, -player.Transform.LocalPosition.Z, 3);

        // 5 units at 6 u/s: seated after 0.83 s; the turn (1.5°/frame) is then about 75° done, and stays so.
        game.AdvanceSeconds(0.5f);
        Assert.Equal(new Vector3(0, 1, 10), copter.Transform.Position);
        game.AdvanceSeconds(0.4f);
        Near(Vector3.Zero, player.Transform.LocalPosition);
        var leftOver = Rotations.Angle(player.Transform.LocalRotation, Quaternion.Identity);
        Assert.InRange(leftOver, 10f, 20f);
        Assert.True(copter.Transform.Position.Z > 10f, "flying away");

        // 10 units at 10 u/s: at the target a second later; the player rides along on the seat.
        game.AdvanceSeconds(1.1f);
        Near(new Vector3(0, 1, 20), copter.Transform.Position);
        Near(new Vector3(0, 0, 20), player.Transform.Position);
        Assert.Equal(leftOver, Rotations.Angle(player.Transform.LocalRotation, Quaternion.Identity), 3);
        Assert.Equal(1, completed);
        game.AdvanceSeconds(1f);
        Assert.Equal(1, completed);
        Near(new Vector3(0, 1, 20), copter.Transform.Position);
    }

    [Fact]
    public void APlayerOnTheSeatFliesAtOnceAndEachAxisMovesAtMoveOutSpeed()
    {
        using var game = new CombatScene();
        var copter = NewZone(game).finalCopter;
        copter.postDelta = new Vector3(0, 10, 10);
        copter.moveOutSpeed = 5f;
        var player = NewHurtPlayer(game, new Vector3(0, 0, 10));
        var completedAt = -1f;

        copter.Catch(player, () => completedAt = Time.GameTime);
        var start = Time.GameTime;
        // No pull: the fly-away took its first step inside the call.
        Assert.Equal(new Vector3(0, 1 + 5f / 60f, 10 + 5f / 60f), copter.Transform.Position);

        // After 1 s of game clock: half way, at 5√2 ≈ 7.07 u/s along the diagonal.
        game.AdvanceSeconds(1f);
        var before = copter.Transform.Position;
        game.AdvanceFrames();
        Assert.Equal(7.07f, Vector3.Distance(before, copter.Transform.Position) * 60f, 2);

        // 10 units per axis at 5 u/s: the target is reached 2 s after the catch.
        game.AdvanceSeconds(0.9f);
        Assert.True(completedAt < 0f);
        game.AdvanceSeconds(0.1f);
        Near(new Vector3(0, 11, 20), copter.Transform.Position);
        Assert.InRange(completedAt - start, 2f - SceneAdvance.Frame, 2f + SceneAdvance.Frame);
    }

    [Fact]
    public void ATimeScaleOfZeroFreezesTheExtraction()
    {
        using var game = new CombatScene();
        var copter = NewZone(game).finalCopter;
        copter.playerMoveInSpeed = 6f;
        copter.postDelta = new Vector3(0, 0, 10);
        copter.moveOutSpeed = 5f;
        var brain = NewHurtPlayer(game, new Vector3(0, 0, 5));
        var player = brain.character;
        copter.Catch(brain, null);
        game.AdvanceSeconds(0.25f);
        var seatDistance = player.Transform.LocalPosition;

        Time.TimeScale = 0f;
        game.AdvanceSeconds(2f);
        Assert.Equal(seatDistance, player.Transform.LocalPosition);
        Assert.Equal(new Vector3(0, 1, 10), copter.Transform.Position);

        Time.TimeScale = 1f;
        game.AdvanceSeconds(3f);
        Near(new Vector3(0, 1, 20), copter.Transform.Position);
    }
}
