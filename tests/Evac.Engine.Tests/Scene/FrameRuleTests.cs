using Evac.Engine;

namespace Evac.Engine.Tests.Scene;

using Scene = Evac.Engine.Scene;

/// <summary>The game clock and the physics steps advance together: a long frame is capped at the steps one frame may run.</summary>
public class FrameRuleTests
{
    sealed class StepCounter : Behaviour
    {
        public int steps;

        protected internal override void FixedUpdate() => steps++;
    }

    sealed class DestroyWitness : Behaviour
    {
        public int collectionsAtDestroy = -1;

        protected internal override void OnDestroy() => collectionsAtDestroy = SceneObject.Scene!.RequestedCollections;
    }

    [Fact]
    public void ARequestedCollectionRunsOnceAtTheEndOfItsFrameAfterTheDestructions()
    {
        using var scene = new Scene();
        var witness = new SceneObject("old level").AddComponent<DestroyWitness>();
        scene.Tick(SceneAdvance.Frame);
        Assert.Equal(0, scene.RequestedCollections);

        var gen2 = GC.CollectionCount(2);
        EngineObject.Destroy(witness.SceneObject);
        scene.CollectGarbageAtEndOfFrame();
        scene.CollectGarbageAtEndOfFrame();
        Assert.Equal(0, scene.RequestedCollections); // not before the frame ends
        scene.Tick(SceneAdvance.Frame);
        Assert.Equal(1, scene.RequestedCollections);
        Assert.Equal(0, witness.collectionsAtDestroy); // destroyed first, then collected
        Assert.True(GC.CollectionCount(2) > gen2);

        scene.Tick(SceneAdvance.Frame);
        Assert.Equal(1, scene.RequestedCollections);
    }

    [Fact]
    public void OneLongFrameAdvancesTheGameClockAndPhysicsByTheSameEightSteps()
    {
        using var scene = new Scene();
        var counter = new SceneObject("counter").AddComponent<StepCounter>();

        scene.Tick(1f);

        Assert.Equal(Clock.MaxStepsPerFrame, counter.steps);
        Assert.Equal(Clock.MaxStepsPerFrame * Clock.FixedStep, scene.Clock.GameTime, 1e-6f);
        Assert.Equal(1f, scene.Clock.RealTime); // real time is not capped
    }

    [Theory]
    [InlineData(SceneAdvance.Frame, 1f)]
    [InlineData(1f / 144f, 1f)]
    [InlineData(0.25f, 1f)] // every frame a hitch
    [InlineData(0.1f, 2f)] // double speed at 10 frames a second asks for 12 steps a frame
    [InlineData(0.05f, 0.3f)] // slow motion
    [InlineData(0.7f, 0.1f)]
    public void GameClockStaysWithinOneStepOfPhysics(float frame, float timeScale)
    {
        using var scene = new Scene();
        var counter = new SceneObject("counter").AddComponent<StepCounter>();
        scene.Clock.TimeScale = timeScale;
        for (var i = 0; i < 300; i++)
        {
            // Frames of uneven length around the given one.
            scene.Tick(frame * (0.5f + (i % 7) / 6f));
            var ahead = scene.Clock.GameTime - counter.steps * Clock.FixedStep;
            Assert.InRange(ahead, -1e-3f, Clock.FixedStep + 1e-3f);
        }
    }
}
