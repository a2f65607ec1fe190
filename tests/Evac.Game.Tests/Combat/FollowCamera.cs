/*
 * Checks how the camera rig, a CamController, follows a character: where Setup puts it, how its
 * position and rotation trail the target, and what stops it. Each test creates its CombatScene
 * first, then the rig through NewRig, adds a character where one is needed, and hands it over with
 * Setup. The rig moves only as the test advances frames, so positions are read between calls to
 * AdvanceFrames.
 */
using System.Numerics;
using Evac.Engine;
using Evac.Engine.Animation;

namespace Evac.Game.Tests.Combat;

public class FollowCamera
{
    static CamController NewRig(CombatScene game)
    {
        var obj = new SceneObject("camRig");
        // Kept inactive until the animator and its controller are wired, so activation finds a
        // complete rig.
        obj.SetActive(false);
        // Off the origin and away from the characters' starting points, so a test can tell a rig
        // that moved from one that stayed.
        obj.Transform.Position = new Vector3(-10, 7, -10);
        var controller = new AnimatorController();
        foreach (var name in new[] { "Reset", "Go", "Win" })
            controller.AddParameter(name, AnimatorControllerParameterType.Trigger);
        var anim = obj.AddComponent<Animator>();
        anim.controller = controller;
        var rig = obj.AddComponent<CamController>();
        rig.anim = anim;
        obj.SetActive(true);
        return rig;
    }

    [Fact]
    public void SetupPutsTheRigOnTheCharacterAndTheFirstFrameKeepsItThere()
    {
        using var game = new CombatScene();
        var rig = NewRig(game);
        var hero = game.NewCharacter("hero", new Vector3(3, 0, 4), human: true);
        game.AdvanceFrames();

        rig.Setup(hero);
        Assert.Same(hero, rig.followTarget);
        Assert.Equal(new Vector3(3, 0, 4), rig.Transform.Position);
        // Read before the next frame, so the trigger can only come from Setup itself.
        Assert.True(rig.anim!.ConsumeTrigger("Reset"));
        game.AdvanceFrames();
        Assert.Equal(new Vector3(3, 0, 4), rig.Transform.Position);
        // The rig already stands on its target, so the smoothing has no distance to cover and must
        // not build up speed.
        Assert.Equal(Vector3.Zero, rig.posVelocity);
        Assert.Equal(hero.Transform.Rotation, rig.Transform.Rotation);
    }

    [Fact]
    public void TheRigTrailsAMovingCharacterAndSettlesOnItWithoutOvershoot()
    {
        using var game = new CombatScene();
        var rig = NewRig(game);
        var hero = game.NewCharacter("hero", Vector3.Zero, human: true);
        game.AdvanceFrames();
        rig.Setup(hero);
        hero.bodyCharacterController.SetVelocity(new Vector3(0, 0, 6));

        // Moving at 6 u/s: the rig lags behind and never passes the character.
        for (var frame = 0; frame < 60; frame++)
        {
            game.AdvanceFrames();
            Assert.InRange(rig.Transform.Position.Z, 0f, hero.Transform.Position.Z);
        }
        // Here 6 × 0.2 = 1.2 units, inside the range below; the sixty frames give the lag time to
        // build up.
        var lag = hero.Transform.Position.Z - rig.Transform.Position.Z;
        // A critically damped follow with smoothing time 0.2 s trails by about speed × smoothing time.
        Assert.InRange(lag, 0.8f, 1.4f);

        hero.bodyCharacterController.SetVelocity(Vector3.Zero);
        // One frame passes with zero velocity before the resting place is read.
        game.AdvanceFrames();
        var stop = hero.Transform.Position;
        for (var frame = 0; frame < 90; frame++)
        {
            game.AdvanceFrames();
            // The rig comes from smaller Z, so an overshoot would show as a Z beyond the stop.
            Assert.True(rig.Transform.Position.Z <= stop.Z, "no overshoot");
        }
        Assert.True(Vector3.Distance(stop, rig.Transform.Position) < 0.01f);
    }

    [Fact]
    public void WithTheGameClockStoppedOnlyTheRotationFollows()
    {
        using var game = new CombatScene();
        var rig = NewRig(game);
        var hero = game.NewCharacter("hero", Vector3.Zero, human: true);
        game.AdvanceFrames();
        rig.Setup(hero);
        hero.Transform.Position = new Vector3(5, 0, 0);
        // The clock still runs here, so the rig leaves the origin; the check below proves it
        // before the clock is stopped.
        game.AdvanceFrames(5);
        var position = rig.Transform.Position;
        Assert.NotEqual(Vector3.Zero, position);

        Time.TimeScale = 0f;
        hero.Transform.Rotation = Rotations.AngleAxis(90f, Vector3.UnitY);
        game.AdvanceFrames(10);
        Assert.Equal(position, rig.Transform.Position);
        Assert.Equal(hero.Transform.Rotation, rig.Transform.Rotation);
        // Equal rotations alone would also pass if neither had turned; this shows that the quarter
        // turn really happened.
        Assert.Equal(90f, Rotations.Angle(Quaternion.Identity, rig.Transform.Rotation), 2);
    }

    [Fact]
    public void AfterTheCharacterIsDestroyedTheRigStaysPut()
    {
        using var game = new CombatScene();
        var rig = NewRig(game);
        var hero = game.NewCharacter("hero", Vector3.Zero, human: true);
        game.AdvanceFrames();
        rig.Setup(hero);
        hero.bodyCharacterController.SetVelocity(new Vector3(4, 0, 0));
        game.AdvanceFrames(20);

        EngineObject.Destroy(hero.SceneObject);
        // Destruction takes effect by the end of a frame, so one frame runs before the reference
        // pose is taken. The rig was trailing a moving target, so leftover smoothing would show as
        // drift over the next thirty frames.
        game.AdvanceFrames();
        var where = rig.Transform.Position;
        var facing = rig.Transform.Rotation;
        game.AdvanceFrames(30);
        Assert.Equal(where, rig.Transform.Position);
        Assert.Equal(facing, rig.Transform.Rotation);
    }

    [Theory]
    [InlineData("Go")]
    [InlineData("Win")]
    public void GoAndWinSetTheirOwnTrigger(string call)
    {
        using var game = new CombatScene();
        var rig = NewRig(game);
        if (call == "Go")
            rig.Go();
        else
            rig.Win();
        // "Reset" must be unset in both cases, because Setup was not called.
        foreach (var trigger in new[] { "Reset", "Go", "Win" })
            Assert.Equal(trigger == call, rig.anim!.ConsumeTrigger(trigger));
    }

    [Fact]
    public void WithoutATargetTheRigDoesNothing()
    {
        using var game = new CombatScene();
        var rig = NewRig(game);
        game.AdvanceFrames(10);
        Assert.Null(rig.followTarget);
        Assert.Equal(new Vector3(-10, 7, -10), rig.Transform.Position);
    }
}
