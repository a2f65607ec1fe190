/*
 * Tests FX, which bundles animation, particles, sound and a camera trigger into one effect, played
 * either as a copy of a template or in place on an existing object. EffectFixtures builds the
 * templates, emitters and main camera; PlayingEffects covers copies, their placement and pooling,
 * and EffectsInPlace covers direct use. Playing a template places a copy, from a pool when the
 * template carries a PooledObject and a pool manager exists, and starts its parts. Tests therefore
 * inspect the returned or found copy and check that the template stays untouched. A scene must
 * exist before effects are played.
 */
using System.Numerics;
using Evac.Engine;
using Evac.Engine.Animation;
using Evac.Engine.Audio;
using Evac.Engine.Effects;
using Evac.Engine.Rendering;
using Quillon.Toolkit.Pooling;
using Quillon.Toolkit.Tests.Pooling;

namespace Quillon.Toolkit.Tests.FX;

using FX = Quillon.Toolkit.FX;

/// <summary>Effect templates and a main camera for the tests below.</summary>
public static class EffectFixtures
{
    /// <summary>
    /// Built once and assigned to each template's animator; its one parameter is the trigger that
    /// FX fires when it plays.
    /// </summary>
    static readonly AnimatorController effectController = Controller("Effect", FX.PlayTrigger);

    /// <summary>
    /// A template "Boom": an animator with the trigger "Play", emitters "Sparks" (with a child emitter "Embers") and
    /// "Smoke" in <see cref="FX.particlesArray"/>, an old-style single emitter "Flash", the sound "Bang" and the camera
    /// trigger "Shake". No emitter plays by itself.
    /// </summary>
    public static FX Template(bool pooled = false)
    {
        var root = SceneObject.CreateTemplate("Boom");
        // This component is what sends the template down the pooled path; without it the copy is a
        // plain one.
        if (pooled)
            root.AddComponent<PooledObject>();
        var fx = root.AddComponent<FX>();
        fx.animator = root.AddComponent<Animator>();
        fx.animator.controller = effectController;
        var sparks = Emitter("Sparks", root.Transform);
        Emitter("Embers", sparks.Transform);
        // Embers is left out of the array on purpose of the tests: it can start only through its
        // parent Sparks.
        fx.particlesArray = [sparks, Emitter("Smoke", root.Transform)];
#pragma warning disable CS0618 // older templates still carry the single emitter
        // Flash is held in the separate field and not in the array, so it shows whether that field
        // is played too.
        fx.particles = Emitter("Flash", root.Transform);
#pragma warning restore CS0618
        fx.soundFx = new SFX { clip = new AudioClip("Bang", new float[500], 1000) };
        fx.cameraTrigger = "Shake";
        return fx;
    }

    /// <summary>
    /// Play on awake is off, so an emitter that emits was started by the effect. The high rate
    /// gives live particles after a frame or two, and the 2 s lifetime keeps them alive well past a
    /// stop.
    /// </summary>
    public static ParticleSystem Emitter(string name, Transform parent)
    {
        var ps = new SceneObject(name, parent).AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.emissionRate = 100f;
        ps.startLifetime = 2f;
        return ps;
    }

    /// <summary>The main camera with an animator that has the trigger "Shake"; with <paramref name="withFxAnimator"/> also an <see cref="FXCamAnimator"/>.</summary>
    public static Camera MainCamera(bool withFxAnimator = true)
    {
        var obj = new SceneObject("Main Camera");
        var camera = obj.AddComponent<Camera>();
        camera.isMain = true;
        // The animator is added before FXCamAnimator, which works on the Animator of its own
        // object.
        obj.AddComponent<Animator>().controller = Controller("Camera", "Shake");
        if (withFxAnimator)
            obj.AddComponent<FXCamAnimator>();
        return camera;
    }

    /// <summary>
    /// Finds the emitter by name at whatever depth below the effect. A wrong name ends in a null
    /// reference exception, not in false.
    /// </summary>
    public static bool Emitting(FX fx, string name) => fx.Transform.FindDeep(name)!.SceneObject.GetComponent<ParticleSystem>()!.isEmitting;

    static AnimatorController Controller(string name, string trigger)
    {
        var controller = new AnimatorController { name = name };
        controller.AddParameter(trigger, AnimatorControllerParameterType.Trigger);
        return controller;
    }
}

public class PlayingEffects
{
    [Fact]
    public void NoEffectPlaysNothing()
    {
        using var scene = new Scene();
        using var _ = Log.Capture(out var log);

        FX.TryPlayInstance(null, new SceneObject("Spawner").Transform);

        // The spawner itself is the single root, so a second root would mean that something was
        // created for the null effect.
        Assert.Single(scene.Roots);
        Assert.Empty(log);
    }

    [Fact]
    public void WithoutAPlaceTheCopySitsUnrotatedAtTheOriginOfTheSceneRoot()
    {
        using var scene = new Scene();
        var template = EffectFixtures.Template();

        template.PlayNow();

        // The search does not return the template, so a single hit is the copy.
        var copy = Assert.Single(scene.FindObjectsOfType<FX>());
        Assert.Null(copy.Transform.Parent);
        Assert.Equal(Vector3.Zero, copy.Transform.Position);
        Assert.Equal(Quaternion.Identity, copy.Transform.Rotation);
        Assert.True(copy.SceneObject.ActiveInHierarchy);
        Assert.True(template.SceneObject.IsTemplate);
    }

    [Fact]
    public void TheDefaultPlaceIsUsedWhenTheCallerGivesNone()
    {
        using var scene = new Scene();
        var template = EffectFixtures.Template();
        var muzzle = new SceneObject("Muzzle").Transform;
        muzzle.Position = new Vector3(0f, 2f, 3f);
        // Used as both position and parent, exactly as if the caller had passed it as the spawner.
        template.defaultSpawningCont = muzzle;

        FX.TryPlayInstance(template);

        var copy = Assert.Single(scene.FindObjectsOfType<FX>());
        Assert.Same(muzzle, copy.Transform.Parent);
        Assert.Equal(muzzle.Position, copy.Transform.Position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheCopyStandsOnTheSpawnerAndBelongsToTheOtherParentWhenOneIsGiven(bool otherParent)
    {
        using var scene = new Scene();
        var template = EffectFixtures.Template();
        var spawner = new SceneObject("Hand").Transform;
        spawner.SetPositionAndRotation(new Vector3(4f, 1f, -2f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
        var holder = new SceneObject("Dynamic").Transform;
        // Set well away from the origin, so a copy that took the spawner's position as local to
        // this parent would land 10 units off and be noticed.
        holder.Position = new Vector3(-10f, 0f, 0f);

        var copy = template.PlayInstance(spawner, otherParent ? holder : null);

        Assert.Same(otherParent ? holder : spawner, copy.Transform.Parent);
        // Compared with a tolerance, since the world position passes through the parent's
        // transform and picks up rounding. For the rotations, a dot product near 1 means the same
        // orientation.
        Assert.True(Vector3.Distance(spawner.Position, copy.Transform.Position) < 1e-4f);
        Assert.True(Quaternion.Dot(spawner.Rotation, copy.Transform.Rotation) > 0.9999f);

        // Under the spawner the copy follows it; under another parent it stays where it was put.
        spawner.Position += new Vector3(0f, 0f, 5f);
        // The spawner moved from z = -2 to z = 3. A copy under the holder stays at z = -2, while
        // one under the spawner ends at z = 3.
        var expected = otherParent ? new Vector3(4f, 1f, -2f) : spawner.Position;
        Assert.True(Vector3.Distance(expected, copy.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void PlayingFiresTheCopysAnimationParticlesSoundAndTheCameraTrigger()
    {
        using var scene = new Scene();
        var camera = EffectFixtures.MainCamera();
        var template = EffectFixtures.Template();
        using var _ = Log.Capture(out var log);

        var copy = template.PlayInstance(new SceneObject("Spawner").Transform);

        Assert.NotSame(template, copy);
        // The reference inside the copy must point at the copy's own animator; otherwise playing
        // would fire the trigger on the template.
        Assert.NotSame(template.animator, copy.animator);
        // Triggers are read back with GetBool, and here before a frame is advanced, so the
        // animator has had no update in which to use the trigger up.
        Assert.True(copy.animator!.GetBool("Play"));
        Assert.All(["Sparks", "Embers", "Smoke", "Flash"], name => Assert.True(EffectFixtures.Emitting(copy, name)));
        // Playing must act on the copy's emitters. If the copy still referred to the template's,
        // these would be emitting.
        Assert.All(template.particlesArray, ps => Assert.False(ps!.isEmitting));
        var sound = copy.SfxInstance!;
        Assert.Equal("SFX_Bang", sound.Name);
        Assert.Same(copy.Transform, sound.Transform.Parent);
        Assert.True(sound.audioSource!.isPlaying);
        Assert.True(camera.GetComponent<Animator>()!.GetBool("Shake"));
        Assert.Empty(log);

        scene.AdvanceFrames();
        Assert.True(copy.particlesArray[0]!.particleCount > 0);
    }

    /// <summary>
    /// The first row has a trigger but no FXCamAnimator on the camera; the second has the component
    /// but an empty trigger. Either gap is enough to skip the camera, without a log entry, while
    /// the rest of the effect plays.
    /// </summary>
    [Theory]
    [InlineData("Shake", false)]
    [InlineData("", true)]
    public void AnEffectWithoutCameraTriggerOrWithoutCameraAnimatorLeavesTheCameraAlone(string trigger, bool cameraHasFxAnimator)
    {
        using var scene = new Scene();
        var camera = EffectFixtures.MainCamera(cameraHasFxAnimator);
        var template = EffectFixtures.Template();
        template.cameraTrigger = trigger;
        using var _ = Log.Capture(out var log);

        var copy = template.PlayInstance();

        Assert.False(camera.GetComponent<Animator>()!.GetBool("Shake"));
        Assert.True(EffectFixtures.Emitting(copy, "Sparks"));
        Assert.Empty(log);
    }

    [Fact]
    public void AnEffectWhoseSoundHasNothingToPlayIsSilent()
    {
        using var scene = new Scene();
        var template = EffectFixtures.Template();
        // Two ways to be silent: an SFX without clip or template, for which Play returns null, and
        // no SFX at all. Both leave SfxInstance null and the particles unaffected.
        template.soundFx = new SFX();
        var withoutSound = EffectFixtures.Template();
        withoutSound.soundFx = null;

        var copy = template.PlayInstance();
        var other = withoutSound.PlayInstance();

        Assert.Null(copy.SfxInstance);
        Assert.Null(other.SfxInstance);
        Assert.Empty(scene.FindObjectsOfType<SFXInstance>());
        Assert.True(EffectFixtures.Emitting(copy, "Smoke"));
    }

    [Fact]
    public void APooledEffectComesFromItsPoolAndReplaysWhenReused()
    {
        var template = EffectFixtures.Template(pooled: true);
        using var pools = new PoolScene();
        using var _ = Log.Capture(out var log);

        var first = template.PlayInstance(pools.Dynamic);
        // Played while the first is still in use, so the pool has to supply a second object,
        // numbered on from the first.
        var second = template.PlayInstance(pools.Dynamic);
        Assert.Equal(["Boom_0", "Boom_1"], [first.Name, second.Name]);
        // Kept before the release, because the effect refers to a sound player of its own choosing
        // once it plays again.
        var firstSound = first.SfxInstance!;

        // Given back: inactive under the pools; its sound stops and goes back to the sound players' pool.
        PoolsManager.ReleaseObject(first.SceneObject);
        // The checks on the sound follow a frame, which gives the player time to leave the
        // released effect; if it stayed a child it would be stuck inside the inactive object.
        pools.Scene.AdvanceFrames();
        Assert.False(firstSound.audioSource!.isPlaying);
        Assert.False(firstSound.Transform.IsChildOf(first.Transform));
        Assert.False(EffectFixtures.Emitting(first, "Sparks"));

        // The second copy is still out, so the released first one is the free object. It must be
        // active, under the requested parent and playing again with a sound attached.
        var again = template.PlayInstance(pools.Dynamic);
        Assert.Same(first, again);
        Assert.Same(pools.Dynamic, again.Transform.Parent);
        Assert.True(again.SceneObject.ActiveInHierarchy);
        Assert.True(EffectFixtures.Emitting(again, "Sparks"));
        Assert.Same(again.Transform, again.SfxInstance!.Transform.Parent);
        Assert.True(again.SfxInstance.audioSource!.isPlaying);
        Assert.Empty(log);
    }

    [Fact]
    public void APooledEffectWithoutPoolManagerIsCopiedPlainlyWithAWarning()
    {
        using var scene = new Scene();
        var template = EffectFixtures.Template(pooled: true);
        using var _ = Log.Capture(out var log);

        var copy = template.PlayInstance();

        // Exactly one message is expected, and the missing manager does not stop the effect: it is
        // copied and played as if it were not pooled.
        Assert.Equal("Trying to instantiate a pooled object whereas ther is no PoolsManager in the scene", Assert.Single(log).Message);
        Assert.True(copy.SceneObject.ActiveInHierarchy);
        Assert.True(EffectFixtures.Emitting(copy, "Sparks"));
    }
}

public class EffectsInPlace
{
    [Fact]
    public void PlayAndStopDriveEveryEmitterAndTheirChildrenAndLiveParticlesFinish()
    {
        using var scene = new Scene();
        var body = new SceneObject("Character");
        var fx = body.AddComponent<FX>();
        var glow = EffectFixtures.Emitter("Glow", body.Transform);
        var inner = EffectFixtures.Emitter("Inner", glow.Transform);
        var old = EffectFixtures.Emitter("Old", body.Transform);
        // The null entry stands for an empty slot in the array, which playing and stopping must
        // skip. Inner is not listed and depends on its parent Glow.
        fx.particlesArray = [glow, null];
#pragma warning disable CS0618 // the old single emitter
        fx.particles = old;
#pragma warning restore CS0618

        fx.PlayParticles();
        Assert.True(glow.isEmitting && inner.isEmitting && old.isEmitting);
        // Two frames let particles appear before the stop, so there is something left to finish.
        scene.AdvanceFrames();
        scene.AdvanceFrames();

        fx.StopParticles();
        // Stopping ends emission and leaves the particles alone. Until they die, an emitter
        // reports isPlaying true with isEmitting false, as the next assert shows for Glow.
        Assert.False(glow.isEmitting || inner.isEmitting || old.isEmitting);
        Assert.True(glow.particleCount > 0 && glow.isPlaying);

        // The particles live 2 s, then the emitters are done.
        for (var i = 0; i < 150; i++)
            scene.AdvanceFrames();
        // isPlaying turns false once emission has stopped and the last particle is gone.
        Assert.False(glow.isPlaying || inner.isPlaying || old.isPlaying);
    }

    [Fact]
    public void TheCameraAnimatorFiresTriggersOnTheCamerasOwnController()
    {
        using var scene = new Scene();
        var camera = EffectFixtures.MainCamera();
        var fxAnimator = camera.GetComponent<FXCamAnimator>()!;

        // The component exposes the Animator found on its own object, so the trigger below reaches
        // the controller the fixture gave the camera.
        Assert.Same(camera.GetComponent<Animator>(), fxAnimator.Animator);
        fxAnimator.Trigger("Shake");
        Assert.True(fxAnimator.Animator!.GetBool("Shake"));

        // Without a controller to fire on, nothing happens.
        var bare = new SceneObject("Other").AddComponent<FXCamAnimator>();
        bare.Trigger("Shake");
        // There is no Animator on this object, so the property is null and the Trigger call above
        // has to return without throwing.
        Assert.Null(bare.Animator);
    }
}
