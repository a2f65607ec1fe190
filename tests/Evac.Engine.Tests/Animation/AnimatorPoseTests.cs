/*
 * Runs animators over small figures and compares the resulting local positions, rotations, scales
 * and flash values with numbers worked out from the clips' curves. Figure builds the hierarchy
 * that the curve paths name, a controller supplies states or blend motions, and AdvanceFrames
 * moves time on in steps of a sixtieth of a second. Figure is given no scene, so a scene must have
 * been created before it is called. Clip offsets are measured against the rest pose set there, so
 * changing those rest values changes the expected numbers throughout.
 */
using System.Numerics;
using Evac.Engine.Animation;
using Evac.Engine.Rendering;

namespace Evac.Engine.Tests.Animation;

using Scene = Evac.Engine.Scene;

public class AnimatorPoseTests
{
    // A figure with a leg and an arm: the animator drives the children relative to where they stand.
    static (Animator Animator, Transform Leg, Transform Arm) Figure(AnimatorController controller)
    {
        // Curve paths are relative to this root, so the names below are what "Leg" and "Body/Arm"
        // resolve against. The root itself carries the animator and is not part of a path.
        var root = new SceneObject("figure");
        var leg = new SceneObject("Leg", root.Transform);
        // A rest position away from zero tells an offset from an absolute value: a curve value of
        // 0.5 on Y must give 1.0 here, not 0.5.
        leg.Transform.LocalPosition = new Vector3(0.2f, 0.5f, 0f);
        // Body only puts a second level between root and arm, so that a path with a slash in it is
        // exercised too.
        var arm = new SceneObject("Arm", new SceneObject("Body", root.Transform).Transform);
        arm.Transform.LocalScale = new Vector3(2f);
        // The Flash property lands on a renderer rather than on the transform, so the arm needs
        // one.
        arm.AddComponent<MeshRenderer>();
        var animator = root.AddComponent<Animator>();
        animator.controller = controller;
        return (animator, leg.Transform, arm.Transform);
    }

    /// <summary>
    /// The angle climbs evenly from 0 to the given degrees and drops back to 0 when the loop
    /// restarts. With 2 s and 40 degrees, half a second in gives 10 degrees; with 0 degrees the
    /// clip still drives the leg, but holds it straight.
    /// </summary>
    static AnimationClip Swing(string name, float length, float degrees) =>
        new AnimationClip(name, length, loop: true).SetCurve("Leg", AnimatedProperty.RotationX, AnimationCurve.Linear(0f, 0f, length, degrees));

    [Fact]
    public void CurvesDriveTheirPathsRelativeToTheRestPoseAndTheRestComesBackWhenTheStateLeaves()
    {
        using var scene = new Scene();
        var c = new AnimatorController();
        c.AddState("Idle", null);
        // Three kinds of property are mixed on purpose: position is added to the rest value, scale
        // multiplies it, and flash is written to the renderer.
        var jump = new AnimationClip("Jump", 1f)
            .SetCurve("Leg", AnimatedProperty.PositionY, AnimationCurve.Linear(0f, 0f, 1f, 1f))
            .SetCurve("Body/Arm", AnimatedProperty.ScaleY, AnimationCurve.Constant(0f, 1f, 1.5f))
            .SetCurve("Body/Arm", AnimatedProperty.Flash, AnimationCurve.Constant(0f, 1f, 1f));
        // Then sends the state on to Idle when the one-second clip has ended. Idle has no clip, so
        // nothing drives the leg or arm there and their rest values have to return.
        c.AddTriggerState("Jump", jump).Then("Idle");
        var (animator, leg, arm) = Figure(c);
        scene.AdvanceFrames();
        animator.SetTrigger("Jump");
        // Thirty frames are 0.5 s, half of the clip, where the linear position curve stands at
        // 0.5.
        scene.AdvanceFrames(30);

        Assert.Equal(0.5f + 0.5f, leg.LocalPosition.Y, 2);
        Assert.Equal(0.2f, leg.LocalPosition.X, 5); // only the driven axis moves
        // Rest scale 2 times curve value 1.5 gives 3 on Y, while X and Z keep their 2. Adding
        // instead would give 3.5.
        Assert.Equal(new Vector3(2f, 3f, 2f), arm.LocalScale);
        Assert.Equal(1f, arm.GetComponent<MeshRenderer>()!.flash);

        // Seventy frames since the trigger make about 1.17 s, past the clip's end. The comparisons
        // below are exact because the stored rest values must come back, not values reached by
        // undoing the offsets.
        scene.AdvanceFrames(40);
        Assert.Equal("Idle", animator.GetCurrentAnimatorStateInfo(0).name);
        Assert.Equal(new Vector3(0.2f, 0.5f, 0f), leg.LocalPosition);
        Assert.Equal(new Vector3(2f), arm.LocalScale);
        Assert.Equal(0f, arm.GetComponent<MeshRenderer>()!.flash);
    }

    [Fact]
    public void ASceneNobodyDrawsKeepsStatesAndTimesButPosesNothingUntilItIsDrawnAgain()
    {
        // Two copies of one figure, one in a scene drawn every frame, one in a headless scene.
        AnimatorController Controller()
        {
            var c = new AnimatorController();
            c.AddState("Idle", Swing("Sway", 2f, 40f));
            c.AddTriggerState("Jump", new AnimationClip("Jump", 0.5f)
                .SetCurve("Leg", AnimatedProperty.PositionY, AnimationCurve.Linear(0f, 0f, 0.5f, 1f))).Then("Idle");
            return c;
        }
        // The order of these four statements matters: a figure joins the scene created last, so
        // each scene is followed at once by its own figure.
        using var drawn = new Scene();
        var (shown, shownLeg, _) = Figure(Controller());
        using var headless = new Scene { Drawn = false };
        var (hidden, hiddenLeg, _) = Figure(Controller());
        // Stepping the two scenes in turn keeps their frame counts equal, which the exact
        // comparisons of time and pose depend on.
        void Both(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                drawn.AdvanceFrames();
                headless.AdvanceFrames();
            }
        }
        Both(10);
        shown.SetTrigger("Jump");
        hidden.SetTrigger("Jump");
        // Twelve frames are 0.2 s of a 0.5 s jump: the curve gives 0.4, and with the rest height
        // of 0.5 the drawn leg stands near 0.9. The hidden leg must not have moved, although its
        // state and time match.
        Both(12);
        Assert.Equal(new Vector3(0.2f, 0.5f, 0f), hiddenLeg.LocalPosition);
        Assert.Equal(Quaternion.Identity, hiddenLeg.LocalRotation);
        Assert.True(shownLeg.LocalPosition.Y > 0.8f, $"the drawn copy jumps: {shownLeg.LocalPosition}");
        Assert.Equal(shown.GetCurrentAnimatorStateInfo(0).name, hidden.GetCurrentAnimatorStateInfo(0).name);
        Assert.Equal(shown.GetCurrentAnimatorStateInfo(0).normalizedTime, hidden.GetCurrentAnimatorStateInfo(0).normalizedTime);

        // Drawn again, the next frame shows the very pose the drawn copy has, in the jump and back in the sway.
        headless.Drawn = true;
        // This is the thirteenth frame of the jump, about 0.22 s in, so the hidden leg has to leap
        // straight to a pose in mid-air.
        Both(1);
        Assert.Equal(shownLeg.LocalPosition, hiddenLeg.LocalPosition);
        headless.Drawn = false;
        // The jump ends while the scene is not drawn. The hidden leg was last posed in the air, so
        // the coming drawn frame must also take away the jump's offset, not just apply the sway.
        Both(30);
        headless.Drawn = true;
        Both(1);
        Assert.Equal("Idle", hidden.GetCurrentAnimatorStateInfo(0).name);
        // Without this check the equality below could pass with both legs simply at rest.
        Assert.NotEqual(Quaternion.Identity, shownLeg.LocalRotation);
        Assert.Equal(shownLeg.LocalRotation, hiddenLeg.LocalRotation);
        Assert.Equal(shownLeg.LocalPosition, hiddenLeg.LocalPosition);
    }

    /// <summary>
    /// The walk's share is speed divided by its threshold of 2, held at 1 beyond it, and its pace
    /// is speed times the scale of 0.5. Speed 4 therefore gives a share of 1 and two cycles per
    /// second.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]     // standing: only the breathing clip, which leaves the leg alone
    [InlineData(1f, 0.5f, 0.5f)] // half way between the thresholds: half the walk's swing
    [InlineData(2f, 1f, 1f)]     // at the walk threshold: all of it
    [InlineData(4f, 1f, 2f)]     // twice as fast: the same swing, at twice the pace
    public void BlendStateWeighsItsMotionsByTheParameterAndPacesTheWalkBySpeed(float speed, float swingShare, float cyclesPerSecond)
    {
        using var scene = new Scene();
        var c = new AnimatorController();
        // Breathing drives the arm only, so the leg's angle shows the walk's share and nothing
        // else.
        var breathe = new AnimationClip("Breathe", 2f, loop: true).SetCurve("Body/Arm", AnimatedProperty.ScaleY, AnimationCurve.Constant(0f, 2f, 1.1f));
        var walk = new AnimationClip("Walk", 1f, loop: true)
            .SetCurve("Leg", AnimatedProperty.RotationX, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 40f), new Keyframe(1f, 0f)));
        c.AddBlendState("Move", "speed", [
            new BlendMotion { threshold = 0f, clip = breathe },
            new BlendMotion { threshold = 2f, clip = walk, speedParameter = "speed", speedScale = 0.5f },
        ]);
        var (animator, leg, _) = Figure(c);
        animator.SetFloat("speed", speed);
        // A quarter of a second: the walk's play head has gone a quarter of its pace in cycles.
        scene.AdvanceFrames(15);

        // The walk lasts 1 s, so cycles and seconds on its curve are the same number. At speed 1
        // the phase is 0.125; at speed 4 it is 0.5, the 40 degree key. Reading the curve itself
        // keeps the expectation free of how values between keys are interpolated.
        var phase = 0.25f * cyclesPerSecond % 1f;
        var expected = swingShare * walk.Curves[0].curve.Evaluate(phase);
        var angle = Rotations.ToEuler(leg.LocalRotation).X;
        // Angles above 180 are folded to negative ones, so that a leg a hair below zero does not
        // read as nearly 360.
        Assert.Equal(expected, angle > 180f ? angle - 360f : angle, 1);
    }

    /// <summary>
    /// One walk motion shared by two controllers whose speed parameter sits at different places: each animator paces the
    /// walk by its own controller's speed.
    /// </summary>
    [Fact]
    public void ASharedBlendMotionIsPacedByTheSpeedOfEachControllerThatPlaysIt()
    {
        using var scene = new Scene();
        // The same motion object goes into both controllers, so anything remembered on it about
        // one controller would be seen by the other. No speedScale is given, and the expected
        // angles take the pace as the plain parameter value.
        var walk = new BlendMotion
        {
            threshold = 0f,
            clip = new AnimationClip("Walk", 1f, loop: true).SetCurve("Leg", AnimatedProperty.RotationX, AnimationCurve.Linear(0f, 0f, 1f, 90f)),
            speedParameter = "pace",
        };
        var first = new AnimatorController();
        first.AddLayer("Top"); // as many edits as the second one has
        first.AddBlendState("Move", "blend", [walk]);
        var second = new AnimatorController();
        // An extra parameter goes in ahead of the others, so "pace" does not sit where it does in
        // the first controller.
        second.AddParameter("other", AnimatorControllerParameterType.Float);
        second.AddBlendState("Move", "blend", [walk]);
        var (a, legA, _) = Figure(first);
        var (b, legB, _) = Figure(second);
        a.SetFloat("pace", 1f);
        // A distinct value makes a mix-up visible: paced by "other", the leg would be at 0.6 of
        // the clip, 54 degrees, instead of 9.
        b.SetFloat("other", 3f);
        b.SetFloat("pace", 0.5f);
        scene.AdvanceFrames(12); // 0.2 s

        Assert.Equal(0.2f * 90f, Rotations.ToEuler(legA.LocalRotation).X, 1);
        Assert.Equal(0.1f * 90f, Rotations.ToEuler(legB.LocalRotation).X, 1);
    }

    [Fact]
    public void AnAnimatorPreparedAheadOrEnabledAgainPlaysAsAFreshOne()
    {
        using var scene = new Scene();
        AnimatorController Controller()
        {
            var c = new AnimatorController();
            var walk = new AnimationClip("Walk", 1f, loop: true)
                .SetCurve("Leg", AnimatedProperty.RotationX, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 40f), new Keyframe(1f, 0f)));
            var run = new AnimationClip("Run", 0.6f, loop: true).SetCurve("Leg", AnimatedProperty.PositionY, AnimationCurve.Linear(0f, 0f, 0.6f, 0.3f));
            // At speed 1 walk and run share the pose evenly; at 2.5 only the run is left. The
            // comparison loop passes through both cases.
            c.AddBlendState("Move", "speed", [
                new BlendMotion { threshold = 0f, clip = walk, speedParameter = "speed", speedScale = 0.5f },
                new BlendMotion { threshold = 2f, clip = run },
            ]);
            c.AddTriggerState("Kick", new AnimationClip("Kick", 0.5f).SetCurve("Leg", AnimatedProperty.RotationX, AnimationCurve.Constant(0f, 0.5f, 60f))).FadeIn(0.2f).Then("Move");
            return c;
        }
        var controller = Controller();
        // Prepared as a pool prepares a copy it reserves: then kept switched off until it is used.
        var (prepared, preparedLeg, _) = Figure(controller);
        // Preparing happens before any frame has run, and the object is then inactive until the
        // comparison starts.
        prepared.PrepareAhead();
        prepared.SceneObject.SetActive(false);
        var (reused, reusedLeg, _) = Figure(controller);
        // The reused one has played a while, in the middle of a fade, when it is switched off.
        reused.SetFloat("speed", 3f);
        scene.AdvanceFrames(20);
        reused.SetTrigger("Kick");
        // Five frames are about 0.08 s of a 0.2 s fade, so blend weights, play heads and a
        // half-mixed pose are in flight when the object is switched off.
        scene.AdvanceFrames(5);
        reused.SceneObject.SetActive(false);
        scene.AdvanceFrames(3);
        reused.SceneObject.SetActive(true);
        prepared.SceneObject.SetActive(true);
        // Created in the same frame in which the other two are switched on, so all three start
        // from time zero together. It has a controller of its own, while the other two share one.
        var (fresh, freshLeg, _) = Figure(Controller());

        for (var frame = 0; frame < 60; frame++)
        {
            // Values go to all three before the frame runs, since enabling an animator puts its
            // parameters back to their defaults. The kick at frame 40 leaves twenty frames, enough
            // for its whole fade of twelve.
            foreach (var a in new[] { fresh, prepared, reused })
            {
                a.SetFloat("speed", frame < 30 ? 1f : 2.5f);
                if (frame == 40)
                    a.SetTrigger("Kick");
            }
            scene.AdvanceFrames();
            // No tolerance is allowed: a leftover from earlier play, however small, must fail
            // here.
            Assert.Equal((freshLeg.LocalPosition, freshLeg.LocalRotation), (preparedLeg.LocalPosition, preparedLeg.LocalRotation));
            Assert.Equal((freshLeg.LocalPosition, freshLeg.LocalRotation), (reusedLeg.LocalPosition, reusedLeg.LocalRotation));
            Assert.Equal(fresh.GetCurrentAnimatorStateInfo(0).normalizedTime, reused.GetCurrentAnimatorStateInfo(0).normalizedTime);
        }
    }

    [Fact]
    public void UpperLayerOverridesByItsWeightAndAFadeBlendsFromTheLastPose()
    {
        using var scene = new Scene();
        var c = new AnimatorController();
        c.AddState("Swing", Swing("Swing", 1f, 0f)); // holds the leg straight
        c.AddTriggerState("Kick", new AnimationClip("Kick", 2f).SetCurve("Leg", AnimatedProperty.RotationX, AnimationCurve.Constant(0f, 2f, 40f))).FadeIn(0.5f);
        var top = c.AddLayer("Top");
        c.AddState("Lift", new AnimationClip("Lift", 1f, loop: true).SetCurve("Leg", AnimatedProperty.RotationX, AnimationCurve.Constant(0f, 1f, 80f)), top);
        var (animator, leg, _) = Figure(c);
        // The top layer holds 80 degrees over a base of 0, so a quarter of its weight gives 20.
        animator.SetLayerWeight(top, 0.25f);
        scene.AdvanceFrames();
        Assert.Equal(20f, Rotations.ToEuler(leg.LocalRotation).X, 2);

        // Entered with a fade, the base layer's new state comes in over 0.5 s from the last pose.
        animator.SetLayerWeight(top, 0f);
        animator.SetTrigger("Kick");
        // Fifteen frames are half of the fade, so the leg should be near 20, midway between the
        // base layer's straight leg and the kick's 40. An even fade starting from the layered 20
        // would be near 30 and fall outside the range.
        scene.AdvanceFrames(15);
        Assert.InRange(Rotations.ToEuler(leg.LocalRotation).X, 15f, 25f);
        // Now 0.75 s in, the fade is over but the two-second kick still runs, so its value stands
        // alone.
        scene.AdvanceFrames(30);
        Assert.Equal(40f, Rotations.ToEuler(leg.LocalRotation).X, 2);
    }

    [Fact]
    public void AMissingPathWarnsOnceAndTheOtherCurvesStillPlay()
    {
        using var scene = new Scene();
        using var capture = Log.Capture(out var lines);
        var c = new AnimatorController();
        // The missing path comes first, so giving up on the clip at that curve would leave the leg
        // unmoved.
        c.AddState("Idle", new AnimationClip("Idle", 1f, loop: true)
            .SetCurve("Tail", AnimatedProperty.RotationY, AnimationCurve.Constant(0f, 1f, 10f))
            .SetCurve("Leg", AnimatedProperty.PositionZ, AnimationCurve.Constant(0f, 1f, 0.3f)));
        var (_, leg, _) = Figure(c);
        scene.AdvanceFrames();
        // A second frame gives the warning a chance to repeat.
        scene.AdvanceFrames();
        Assert.Equal(0.3f, leg.LocalPosition.Z, 5);
        Assert.Equal("Animated path 'Tail' does not exist under 'figure'.", Assert.Single(lines).Message);
    }
}
