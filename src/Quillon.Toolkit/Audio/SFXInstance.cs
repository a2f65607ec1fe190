using Evac.Engine;
using Evac.Engine.Audio;
using Quillon.Toolkit.Pooling;

namespace Quillon.Toolkit;

/// <summary>
/// Plays one sound effect on a short-lived scene object. With <see cref="autoDestroyOnEnd"/> the object is destroyed
/// (at the end of the frame), or given back to its pool when it is a pooled player, in the first frame update after its
/// source stopped or went missing, and as soon as this component is disabled, with its object or a parent. The source's play head follows its clip's length at the real
/// frame delta (see <see cref="AudioSource"/>), so the object goes one or two frames after the sound ends.
/// </summary>
public sealed class SFXInstance : Behaviour, PooledObjectListener
{
    /// <summary>Semitone steps of a major scale.</summary>
    public static readonly int[] majorScale = [2, 2, 1, 2, 2, 2, 1];

    /// <summary>Up a major scale and back down.</summary>
    public static readonly int[] majorScaleMirrored = [2, 2, 1, 2, 2, 2, 1, -1, -2, -2, -2, -1, -2, -2];

    /// <summary>Up a major scale, then back to the start.</summary>
    public static readonly int[] majorScaleLoop = [2, 2, 1, 2, 2, 2, -13];

    public static readonly int[] test = [2, 2, 1, -5, 0, 2, 2, 1, 2, -7];

    public bool autoDestroyOnEnd = true;

    /// <summary>The source it drives; when empty at creation, the one on the same object.</summary>
    public AudioSource? audioSource;

    /// <summary>Sets the source's pitch to 1.06 to the power <paramref name="semitoneCount"/> (about one semitone per step).</summary>
    public void RisingPitchShiftingSemiTone(int semitoneCount)
    {
        if (audioSource.IsAlive())
            audioSource!.pitch = MathF.Pow(1.06f, semitoneCount);
    }

    /// <summary>
    /// Pitch after climbing <paramref name="count"/> steps of <paramref name="scale"/> (cycling through it): the sum of
    /// <c>scale[i mod length]</c> for i below <paramref name="count"/> in semitones. 0 steps, or an empty scale, give pitch 1.
    /// </summary>
    public void RisingPitchShiftingScale(int[] scale, int count)
    {
        var semitones = 0;
        if (scale.Length > 0)
            for (var i = 0; i < count; i++)
                semitones += scale[i % scale.Length];
        RisingPitchShiftingSemiTone(semitones);
    }

    protected override void Awake() => this.GetRequiredComponent(ref audioSource);

    // Set once the player is on its way out (giving it back disables it, which must not give it back again).
    bool ending;

    protected override void Update()
    {
        if (autoDestroyOnEnd && (!audioSource.IsAlive() || !audioSource!.isPlaying))
            End();
    }

    protected override void OnDisable()
    {
        if (autoDestroyOnEnd)
            End();
    }

    void End()
    {
        if (ending)
            return;
        ending = true;
        PoolsManager.ReleaseObject(SceneObject);
    }

    public void OnRelease()
    {
    }

    public void OnReset() => ending = false;
}
