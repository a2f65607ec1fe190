/*
 * Tests the behaviour of an AI character: when it wakes, how it picks a target and a destination,
 * when it plans again, and how fast it moves. A test lays walkable ground, creates targets and
 * then the AI, and lets frames pass: the first frame finds the target, the second wakes the AI and
 * plans, so most tests start with two frames. The results are read from the state machine, the
 * path and the velocity requested of the body. The last test uses NavPath on its own.
 */
using System.Numerics;
using Evac.Engine;
using Evac.Engine.Navigation;
using Evac.Engine.Physics;

namespace Evac.Game.Tests.Combat;

/// <summary>
/// The test runner creates a new instance for every case, so each gets its own combat scene and the
/// settings below.
/// </summary>
public sealed class AIBrain : IDisposable
{
    readonly CombatScene scene = new();

    public AIBrain()
    {
        // A fixed seed makes random choices the same in every run.
        Rng.InitState(7);
        var ais = scene.Def.ais;
        ais.activateRadius = 10f;
        ais.smoothMoveSpeed = 6f;
    }

    public void Dispose() => scene.Dispose();

    /// <summary>A walkable square of side <paramref name="size"/> centred at <paramref name="centre"/>, baked, its box then switched off so bodies do not touch it.</summary>
    void Ground(Vector3 centre, float size)
    {
        var level = new SceneObject("level");
        var box = new SceneObject("ground", level.Transform) { Layer = Layers.Ground };
        // The box is 1 high, so lowering it by half puts its top face at the height of the given
        // centre.
        box.Transform.LocalPosition = centre + new Vector3(0f, -0.5f, 0f);
        box.Transform.LocalScale = new Vector3(size, 1f, size);
        var collider = box.AddComponent<BoxCollider>();
        // The collider must still be enabled for the bake. Each call bakes a level of its own, so
        // two calls far apart give islands with no way between them.
        level.AddComponent<NavMeshSurface>().BuildNavMesh();
        collider.Enabled = false;
    }

    /// <summary>An unarmed AI at <paramref name="position"/> against <paramref name="opponents"/>.</summary>
    AI NewAI(Vector3 position, bool go, params Character[] opponents)
    {
        var character = scene.NewCharacter("ai", position);
        character.speed = 4f;
        character.aimAuto.oppponents.AddRange(opponents);
        var obj = character.SceneObject;
        // Inactive while the component is added, so that the AI starts up only once its character
        // has been assigned.
        obj.SetActive(false);
        var ai = obj.AddComponent<AI>();
        ai.character = character;
        obj.SetActive(true);
        if (go)
            character.Go();
        return ai;
    }

    Character Target(Vector3 position) => scene.NewCharacter("target", position, human: true);

    /// <summary>
    /// Heading in degrees about the vertical axis: 0 faces +Z and 90 faces +X.
    /// </summary>
    static float Yaw(Transform t) => MathF.Atan2(t.Forward.X, t.Forward.Z) * 180f / MathF.PI;

    /// <summary>
    /// The radius is 10, so the first two rows lie just on either side of it. The third is well
    /// within but was never started.
    /// </summary>
    [Theory]
    [InlineData(9.9f, true, true)]
    [InlineData(10.1f, true, false)]
    [InlineData(3f, false, false)]
    public void WakesOnlyWhenStartedAndTheTargetIsWithinTheRadius(float distance, bool go, bool activated)
    {
        Ground(Vector3.Zero, 60f);
        var target = Target(new Vector3(distance, 0f, 0f));
        var ai = NewAI(Vector3.Zero, go, target);

        scene.AdvanceSeconds(0.5f);

        Assert.Equal(activated, ai.Activated);
        Assert.Same(activated ? ai.AS_ATTACK : ai.AS_IDLE, ai.AIStateMachine.CurrentState);
        // The target is chosen even while asleep; waking is a separate step.
        Assert.Same(target, ai.currentMovingTarget);
        if (!activated)
        {
            // Asleep, it stands still but faces its target (+X).
            Assert.Equal(90f, Yaw(ai.Transform), 1);
            Assert.True(Vector3.Distance(Vector3.Zero, ai.Transform.Position) < 1e-3f);
            return;
        }
        Assert.True(ai.character.bodyCharacterController.RequestVelocity.Length() > 0f);

        // It never goes back to sleep, even with its target far away.
        target.Transform.Position = new Vector3(25f, 0f, 25f);
        scene.AdvanceSeconds(0.5f);
        Assert.True(ai.Activated);
    }

    [Fact]
    public void AttackingReplansOnceTheRepathDelayHasPassed()
    {
        Ground(Vector3.Zero, 60f);
        // Widened so that a target 25 away still wakes the AI. The long way and the low speed keep
        // it from arriving during the test, so only time can cause a new plan.
        scene.Def.ais.activateRadius = 30f;
        var target = Target(new Vector3(25f, 0f, 0f));
        var ai = NewAI(Vector3.Zero, go: true, target);
        ai.character.speed = 1f;
        // Frame 1 finds the target, frame 2 wakes and plans.
        scene.AdvanceFrames(2);
        var planned = ai.navPath.LastChangeTime;
        Assert.Same(ai.AS_ATTACK, ai.AIStateMachine.CurrentState);

        scene.AdvanceSeconds(0.9f);
        Assert.Equal(planned, ai.navPath.LastChangeTime);

        // The first frame more than 1 s after the plan makes a new one.
        scene.AdvanceSeconds(0.2f);
        var elapsed = ai.navPath.LastChangeTime - planned;
        // The delay is checked once per frame, so the new plan may come slightly late but not
        // early.
        Assert.InRange(elapsed, 1f, 1f + 1.5f * SceneAdvance.Frame);
    }

    // Hit points left of 100 after a hit, and the distance from the target of the destination then chosen.
    [Theory]
    [InlineData(50, 5f)]
    [InlineData(49, 20f)]
    public void BelowTheHpFractionDestinationsAreAtTheEscapeDistance(int hpLeft, float expectedDistance)
    {
        Ground(Vector3.Zero, 60f);
        var target = Target(Vector3.Zero);
        var ai = NewAI(new Vector3(0f, 0f, 8f), go: true, target);
        scene.AdvanceFrames(2);
        Assert.True(ai.Activated);

        // 50 of 100 left is not yet below the fraction, 49 is. The path is read without another
        // frame, so the hit itself must bring about the new plan.
        ai.character.damageable.TakeDamages(100 - hpLeft, target.Transform, target, ignoreShield: true);

        // The last corner of the path is the destination.
        var end = ai.navPath.path[^1];
        Assert.Equal(expectedDistance, Vector3.Distance(end, target.Transform.Position), 1);
    }

    [Fact]
    public void RequestedVelocityApproachesTheWalkingSpeedAtTheSmoothingRate()
    {
        Ground(Vector3.Zero, 60f);
        scene.Def.ais.activateRadius = 30f;
        var target = Target(new Vector3(25f, 0f, 0f));
        var ai = NewAI(Vector3.Zero, go: true, target);
        var body = ai.character.bodyCharacterController;
        scene.AdvanceFrames(2);

        // 6 units/s² at 1/60 s: at most 0.1 units/s more per frame, and the full 4 units/s after about 0.67 s.
        var previous = body.RequestVelocity;
        var maxStep = 0f;
        for (var frame = 0; frame < 60; frame++)
        {
            scene.AdvanceFrames();
            maxStep = MathF.Max(maxStep, Vector3.Distance(previous, body.RequestVelocity));
            previous = body.RequestVelocity;
        }
        // The lower bound shows that the step really reaches the limit of 6 / 60 = 0.1, and the
        // upper one that it does not go past it.
        Assert.InRange(maxStep, 0.09f, 0.1f + 1e-4f);
        Assert.Equal(4f, body.RequestVelocity.Length(), 3);
        Assert.Equal(0f, body.RequestVelocity.Y);
    }

    [Fact]
    public void WhenTheTargetDiesItGoesIdleThenPicksTheNearestLivingOpponent()
    {
        Ground(Vector3.Zero, 60f);
        var near = Target(new Vector3(5f, 0f, 0f));
        // At 20 units this one is beyond the waking radius of 10, yet it must be picked, because
        // the AI is already awake.
        var far = Target(new Vector3(-20f, 0f, 0f));
        var ai = NewAI(Vector3.Zero, go: true, near, far);
        scene.AdvanceFrames(2);
        Assert.Same(ai.AS_ATTACK, ai.AIStateMachine.CurrentState);

        near.damageable.TakeDamages(100, far.Transform, null, ignoreShield: true);
        // The change takes two frames: one to notice the death and go idle, the next to choose
        // again.
        scene.AdvanceFrames();
        Assert.Same(ai.AS_IDLE, ai.AIStateMachine.CurrentState);
        scene.AdvanceFrames();
        Assert.Same(far, ai.currentMovingTarget);
    }

    [Fact]
    public void WithNoMeshNearAnyCandidateItPathsStraightToTheTarget()
    {
        Ground(Vector3.Zero, 10f);
        // Candidates lie 25 from the target, while the farthest point of the ground is only about
        // 10 from it, so none has mesh nearby.
        scene.Def.ais.attackDist = 25f;
        var target = Target(new Vector3(2f, 0f, 2f));
        var ai = NewAI(new Vector3(-3f, 0f, -3f), go: true, target);

        scene.AdvanceFrames(2);

        Assert.True(Vector3.Distance(target.Transform.Position, ai.navPath.path[^1]) < 0.01f);
    }

    [Fact]
    public void ATargetOutOfReachLeavesItStandingAndReplanningOncePerInterval()
    {
        Ground(Vector3.Zero, 10f);
        Ground(new Vector3(30f, 0f, 0f), 10f);
        scene.Def.ais.activateRadius = 40f;
        // With so short a distance, the candidates all lie on the target's island, which the AI
        // cannot reach.
        scene.Def.ais.attackDist = 1f;
        scene.Def.ais.repathDelay = 0.5f;
        var target = Target(new Vector3(30f, 0f, 0f));
        var ai = NewAI(Vector3.Zero, go: true, target);
        // First frame: the target is found; second: the first plan.
        scene.AdvanceFrames(2);
        var planned = ai.navPath.LastChangeTime;

        // Within the interval the failed plan stands: no re-plan each frame.
        for (var frame = 0; frame < 20; frame++)
        {
            scene.AdvanceFrames();
            Assert.Equal(NavPath.Status.Partial, ai.navPath.status);
            Assert.Equal(planned, ai.navPath.LastChangeTime);
            // A partial path is not followed, not even up to its end.
            Assert.Equal(Vector3.Zero, ai.character.bodyCharacterController.RequestVelocity);
        }
        scene.AdvanceSeconds(0.25f);
        Assert.True(ai.navPath.LastChangeTime > planned);
    }

    [Fact]
    public void ADestinationOnAnotherIslandIsPassedOverForAReachableOne()
    {
        // Around the target, only the far island lies near the circle of candidates: paths there are partial.
        Ground(Vector3.Zero, 10f);
        Ground(new Vector3(30f, 0f, 0f), 10f);
        scene.Def.ais.attackDist = 27f;
        var target = Target(new Vector3(3f, 0f, 0f));
        var ai = NewAI(new Vector3(-3f, 0f, 0f), go: true, target);

        scene.AdvanceFrames(2);

        Assert.Equal(NavPath.Status.Ready, ai.navPath.status);
        // The near ground ends at x 5 and the far one begins at 25, so this tells the two apart.
        Assert.True(ai.navPath.path[^1].X < 6f);
    }

    [Theory]
    [InlineData(6f, true)]
    [InlineData(12f, false)]
    public void WithinItsChargeDistanceItRunsAtTheTargetItselfAtItsChargeSpeed(float distance, bool charges)
    {
        Ground(Vector3.Zero, 40f);
        scene.Def.ais.activateRadius = 20f;
        scene.Def.ais.attackDist = 5f;
        // High enough to add about 1.7 units/s per frame, so even the charge speed of 8 is reached
        // within the eight frames.
        scene.Def.ais.smoothMoveSpeed = 100f;
        var target = Target(Vector3.Zero);
        var ai = NewAI(new Vector3(distance, 0f, 0f), go: true, target);
        ai.chargeDistance = 8f;
        ai.chargeSpeedRatio = 2f;

        scene.AdvanceFrames(8);

        Assert.Equal(charges, ai.Charging);
        var end = ai.navPath.path[^1];
        // Without a charge the destination lies at the attack distance of 5, so nearness to the
        // target tells the two cases apart.
        Assert.Equal(charges, Vector3.Distance(end, Vector3.Zero) < 0.5f);
        var speed = ai.character.bodyCharacterController.RequestVelocity.Length();
        // Walking speed is 4, and the ratio of 2 doubles it for the charge.
        Assert.Equal(charges ? 8f : 4f, speed, 1);
    }

    [Theory]
    [InlineData(0.12f)]
    [InlineData(0.2f)]
    [InlineData(0.45f)]
    public void ABodyJustOffTheMeshPlansFromTheNearestMeshPoint(float offMesh)
    {
        Ground(Vector3.Zero, 10f);
        // The mesh ends one agent radius short of the ground's edge at 5, so each offset starts
        // the body beyond the mesh.
        var edge = 5f - NavMeshBuildSettings.GetSettingsByIndex(0).agentRadius;
        var target = Target(new Vector3(-3f, 0f, 0f));
        var ai = NewAI(new Vector3(edge + offMesh, 0f, 0f), go: true, target);

        scene.AdvanceSeconds(0.5f);

        Assert.Equal(NavPath.Status.Ready, ai.navPath.status);
        // A position below the edge shows that it has walked back over the mesh, not only planned
        // a path.
        Assert.True(ai.Transform.Position.X < edge, "the AI walks on from " + (edge + offMesh) + " and is at " + ai.Transform.Position.X);
    }

    [Fact]
    public void NavPathKeepsItsCornersOnAnEmptyListAndIsDoneAfterTheLastCorner()
    {
        using var _ = new Scene();
        var path = new NavPath();
        Assert.Equal(Vector3.Zero, path.CurrentTarget());

        path.SetPath([Vector3.UnitX, Vector3.UnitZ], partial: false);
        Assert.Equal(NavPath.Status.Ready, path.status);
        // An empty list changes the status but leaves the old corners, so the current target is
        // still a usable point.
        path.SetPath([], partial: false);
        Assert.Equal(NavPath.Status.NotReady, path.status);
        Assert.Equal(Vector3.UnitX, path.CurrentTarget());

        path.SetPath([Vector3.UnitX, Vector3.UnitZ], partial: true);
        Assert.Equal(NavPath.Status.Partial, path.status);
        path.GoNext();
        Assert.Equal(Vector3.UnitZ, path.CurrentTarget());
        // Stepping past the last corner ends the path but does not move on from that corner.
        path.GoNext();
        Assert.Equal(NavPath.Status.NotReady, path.status);
        Assert.Equal(Vector3.UnitZ, path.CurrentTarget());
    }
}
