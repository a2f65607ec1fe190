using System.Numerics;
using Evac.Engine;
using Evac.Engine.Animation;
using Evac.Engine.Effects;
using Evac.Engine.Rendering;
using Quillon.Toolkit.Pooling;

namespace Quillon.Toolkit;

/// <summary>
/// A visual effect: an animation, particle emitters, a sound and a camera trigger played together. An effect template
/// is played as a copy at a place in the scene (<see cref="PlayInstance"/>, <see cref="TryPlayInstance"/>), taken from
/// its pool when the template carries a <see cref="PooledObject"/>; an effect that is part of an object starts and
/// stops its emitters in place (<see cref="PlayParticles"/>, <see cref="StopParticles"/>). The copy is never stopped
/// or given back here: the template decides how it ends (a <see cref="DelayedDestroy"/>, for example).
/// </summary>
public sealed class FX : Behaviour
{
    /// <summary>Trigger fired on <see cref="animator"/> by every play.</summary>
    public const string PlayTrigger = "Play";

    /// <summary>Animation controller of the effect; may be empty.</summary>
    public Animator? animator;

    /// <summary>Emitters started and stopped together, in order (each with its child emitters); may be empty.</summary>
    public ParticleSystem?[] particlesArray = [];

    /// <summary>Sound started by every play, under this object; may be empty.</summary>
    public SFX? soundFx;

    /// <summary>Trigger fired on the main camera's <see cref="FXCamAnimator"/> by every play; empty: none.</summary>
    public string cameraTrigger = "";

    /// <summary>Where a copy goes when the caller gives no place; may be empty (scene root, origin).</summary>
    public Transform? defaultSpawningCont;

    /// <summary>A single emitter of older templates, played and stopped before <see cref="particlesArray"/>.</summary>
    [Obsolete("Put the emitter in particlesArray.")]
    public ParticleSystem? particles;

    /// <summary>The sound player started by the last play of this object, or null (no sound, or none yet).</summary>
    public SFXInstance? SfxInstance { get; set; }

    /// <summary>Plays a copy of this template where <see cref="defaultSpawningCont"/> is.</summary>
    public void PlayNow() => PlayInstance(null, null);

    /// <summary>
    /// Plays a copy of this template (call it on the template) and returns the copy's <see cref="FX"/>. The copy is a
    /// child of <paramref name="otherParent"/> (default: <paramref name="spawnerObj"/>), placed at
    /// <paramref name="spawnerObj"/>'s world position and rotation (default spawner: <see cref="defaultSpawningCont"/>);
    /// with both empty it sits at the scene root at the origin. Under the spawner itself it follows the spawner; under a
    /// distinct parent it stays where it was placed.
    /// </summary>
    public FX PlayInstance(Transform? spawnerObj = null, Transform? otherParent = null)
    {
        if (!spawnerObj.IsAlive())
            spawnerObj = defaultSpawningCont.IsAlive() ? defaultSpawningCont : null;
        if (!otherParent.IsAlive())
            otherParent = spawnerObj;
        var copy = PoolsManager.InstantiatePrefab(this, otherParent, Vector3.Zero, Quaternion.Identity, startActive: false);
        copy.SceneObject.SetActive(true);
        copy.PlayInternal();
        if (otherParent != null && spawnerObj != null)
            copy.Transform.SetPositionAndRotation(spawnerObj.Position, spawnerObj.Rotation);
        return copy;
    }

    /// <summary>Plays a copy of <paramref name="fx"/> as <see cref="PlayInstance"/> does; nothing when <paramref name="fx"/> is empty or destroyed.</summary>
    public static void TryPlayInstance(FX? fx, Transform? spawnerObj = null, Transform? otherParent = null)
    {
        if (fx.IsAlive())
            fx!.PlayInstance(spawnerObj, otherParent);
    }

    /// <summary>Starts <see cref="particles"/>, then each emitter of <see cref="particlesArray"/> in order, each with its child emitters.</summary>
    public void PlayParticles()
    {
#pragma warning disable CS0618 // the old single emitter still plays
        if (particles.IsAlive())
            particles!.Play(withChildren: true);
#pragma warning restore CS0618
        foreach (var ps in particlesArray)
            if (ps.IsAlive())
                ps!.Play(withChildren: true);
    }

    /// <summary>Stops emission of <see cref="particles"/>, then of each emitter of <see cref="particlesArray"/> in order, with their child emitters; live particles finish.</summary>
    public void StopParticles()
    {
#pragma warning disable CS0618 // the old single emitter still stops
        if (particles.IsAlive())
            particles!.Stop(withChildren: true, ParticleSystemStopBehavior.StopEmitting);
#pragma warning restore CS0618
        foreach (var ps in particlesArray)
            if (ps.IsAlive())
                ps!.Stop(withChildren: true, ParticleSystemStopBehavior.StopEmitting);
    }

    /// <summary>Animation trigger "Play", particles, sound, then the camera trigger.</summary>
    void PlayInternal()
    {
        if (animator.IsAlive())
            animator!.SetTrigger(PlayTrigger);
        PlayParticles();
        if (soundFx != null)
            SfxInstance = soundFx.Play(Transform);
        if (!string.IsNullOrEmpty(cameraTrigger))
        {
            var camera = Camera.main;
            var camAnimator = camera != null ? camera.GetComponent<FXCamAnimator>() : null;
            camAnimator?.Trigger(cameraTrigger);
        }
    }
}
