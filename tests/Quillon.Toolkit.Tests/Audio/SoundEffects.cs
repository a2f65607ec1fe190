/*
 * Checks how an SFX description becomes a playing SFXInstance and how that player ends. SFX.Play
 * takes an optional parent and returns the player, or null when there is nothing to play. From
 * there the tests drive time through AudioScene or PoolScene and watch the player stop, get
 * removed, or return to its pool. Whether a pool manager is present decides between those last two
 * outcomes. The scenes are disposed per test, and time moves solely when a test advances it.
 */
using System.Numerics;
using Evac.Engine;
using Evac.Engine.Audio;

namespace Quillon.Toolkit.Tests.Audio;

public class SoundEffects
{
    [Fact]
    public void AClipOnlyEffectPlaysUnderItsParentAndRemovesItselfWhenTheClipEnds()
    {
        using var audio = new AudioScene();
        var parent = new SceneObject("Coin").Transform;
        parent.Position = new Vector3(5f, 1f, 0f);
        var sfx = new SFX { clip = AudioScene.Clip("Ding", 0.1f), group = audio.Sfx };

        var instance = sfx.Play(parent)!;

        Assert.Equal("SFX_Ding", instance.Name);
        Assert.Same(parent, instance.Transform.Parent);
        Assert.Equal(parent.Position, instance.Transform.Position);
        var source = instance.audioSource!;
        Assert.Same(instance.SceneObject, source.SceneObject);
        Assert.True(source.isPlaying);
        Assert.Equal(0f, source.spatialBlend);
        Assert.Same(audio.Sfx, source.outputAudioMixerGroup);
        Assert.True(instance.autoDestroyOnEnd);

        // The clip lasts 0.1 s: the player is still there just before, gone a couple of frames after.
        audio.AdvanceSeconds(0.08f);
        Assert.True(instance.IsAlive());
        audio.AdvanceSeconds(0.05f);
        Assert.False(instance.IsAlive());
        Assert.Equal(0, parent.ChildCount);
    }

    [Fact]
    public void WithAPoolManagerPlainPlayersGoBackToTheirPoolAndPlayAgain()
    {
        using var pools = new Quillon.Toolkit.Tests.Pooling.PoolScene();
        using var _ = Log.Capture(out var log);
        var parent = new SceneObject("Coin").Transform;
        var ding = new SFX { clip = AudioScene.Clip("Ding", 0.1f) };

        var first = ding.Play(parent)!;
        Assert.Equal("SFX_Ding", first.Name);
        Assert.True(first.audioSource!.isPlaying);
        // The loop has to run past the 0.1 s clip, because the player returns to its pool in
        // response to the clip ending.
        for (var i = 0; i < 12; i++)
            pools.Scene.AdvanceFrames();
        // The clip ended: the player waits, inactive, under the pools.
        Assert.True(first.IsAlive());
        Assert.Same(pools.Container, first.Transform.Parent);

        var bong = new SFX { clip = AudioScene.Clip("Bong", 10f) }.Play(parent)!;
        // The same object comes back, so name, parent and clip must be written again on reuse; the
        // asserts below would otherwise still see "Ding".
        Assert.Same(first, bong);
        Assert.Equal("SFX_Bong", bong.Name);
        Assert.Same(parent, bong.Transform.Parent);
        Assert.True(bong.audioSource!.isPlaying);
        Assert.Equal("Bong", bong.audioSource.clip!.name);

        // Stopped with its parent: back to the pool as well.
        parent.SceneObject.SetActive(false);
        // No frame is advanced after the deactivation: a pooled player has already moved to the
        // container when SetActive returns.
        Assert.Same(pools.Container, bong.Transform.Parent);
        Assert.False(bong.audioSource.isPlaying);
        Assert.Empty(log);
    }

    [Fact]
    public void AnEffectWithNeitherClipNorTemplateMakesNothing()
    {
        using var audio = new AudioScene();
        var parent = new SceneObject("Coin").Transform;
        // Counted after the parent exists, so the parent is part of the baseline and a stray root
        // object would raise the number.
        var roots = audio.Scene.Roots.Count;

        Assert.Null(new SFX().Play(parent));
        // A mixer group alone does not count as something to play. With a null parent a player
        // would appear as a root, which the root count below would reveal.
        Assert.Null(new SFX { group = audio.Sfx }.Play(null));

        Assert.Equal(0, parent.ChildCount);
        Assert.Equal(roots, audio.Scene.Roots.Count);
    }

    [Theory]
    [InlineData(null, "SFX_Template")]
    [InlineData("Override", "SFX_Override")]
    public void ACustomTemplateIsCopiedAndPlaysItsOwnClipUnlessTheEffectHasOne(string? clipName, string expectedName)
    {
        using var audio = new AudioScene();
        var template = SceneObject.CreateTemplate("Player");
        var templateSource = template.AddComponent<AudioSource>();
        templateSource.clip = AudioScene.Clip("Template", 1f);
        templateSource.spatialBlend = 1f;
        template.AddComponent<SFXInstance>();
        var parent = new SceneObject("Gun").Transform;
        // A null clip leaves the copy with the template's own clip, giving "SFX_Template"; a clip
        // on the effect wins and also supplies the name.
        var sfx = new SFX { customPrefab = template.GetComponent<SFXInstance>(), clip = clipName == null ? null : AudioScene.Clip(clipName, 1f) };

        var instance = sfx.Play(parent)!;

        Assert.Equal(expectedName, instance.Name);
        Assert.NotSame(template, instance.SceneObject);
        Assert.Same(parent, instance.Transform.Parent);
        Assert.Equal(Vector3.Zero, instance.Transform.LocalPosition);
        // Taken from its own object at creation.
        Assert.Same(instance.GetComponent<AudioSource>(), instance.audioSource);
        Assert.True(instance.audioSource!.isPlaying);
        Assert.Equal(1f, instance.audioSource.spatialBlend);
        // Holds for the override row too: the effect's clip is written to the copy, and the shared
        // template keeps its own.
        Assert.Equal("Template", templateSource.clip.name);
    }

    [Fact]
    public void DeactivatingTheParentStopsAndRemovesTheSoundAtTheEndOfTheFrame()
    {
        using var audio = new AudioScene();
        var parent = new SceneObject("Effect");
        var instance = new SFX { clip = AudioScene.Clip("Long", 10f) }.Play(parent.Transform)!;
        audio.AdvanceSeconds(0.1f);

        parent.SetActive(false);
        // Without a pool, deactivation silences the source immediately, but the object survives
        // until the frame is advanced.
        Assert.True(instance.IsAlive());
        Assert.False(instance.audioSource!.isPlaying);
        audio.Scene.AdvanceFrames();

        Assert.False(instance.IsAlive());
    }

    [Fact]
    public void APlayerThatKeepsItselfOutlivesItsSound()
    {
        using var audio = new AudioScene();
        var instance = new SFX { clip = AudioScene.Clip("Short", 0.05f) }.Play(null)!;
        // Play switches this flag on, so it has to be cleared after Play and before the clip runs
        // out.
        instance.autoDestroyOnEnd = false;

        audio.AdvanceSeconds(0.5f);

        Assert.True(instance.IsAlive());
        Assert.False(instance.audioSource!.isPlaying);
    }

    /// <summary>
    /// Rows give scale, count and the expected semitone offset. In majorScaleLoop, count 7 gives -2
    /// and count 8 is back at 0, so the index wraps there.
    /// </summary>
    [Theory]
    [InlineData("majorScale", 0, 0)]
    [InlineData("majorScale", 3, 5)]
    [InlineData("majorScale", 7, 12)]
    [InlineData("majorScale", 9, 16)]
    [InlineData("majorScaleMirrored", 14, 0)]
    [InlineData("majorScaleLoop", 7, -2)]
    [InlineData("majorScaleLoop", 8, 0)]
    [InlineData("test", 10, 0)]
    [InlineData("test", 4, 0)]
    [InlineData("empty", 5, 0)]
    public void PitchClimbsTheScaleOneStepPerCountCyclingThroughIt(string scale, int count, int semitones)
    {
        using var audio = new AudioScene();
        var instance = new SFX { clip = AudioScene.Clip("Coin", 1f) }.Play(null)!;
        int[] steps = scale switch
        {
            "majorScale" => SFXInstance.majorScale,
            "majorScaleMirrored" => SFXInstance.majorScaleMirrored,
            "majorScaleLoop" => SFXInstance.majorScaleLoop,
            "test" => SFXInstance.test,
            _ => [],
        };

        instance.RisingPitchShiftingScale(steps, count);

        // One semitone multiplies the pitch by 1.06: majorScale at count 3 gives 5 semitones,
        // about 1.338, and an offset of -2 gives about 0.89. An empty scale yields offset 0, hence
        // pitch 1.
        Assert.Equal(MathF.Pow(1.06f, semitones), instance.audioSource!.pitch);
    }
}
