/*
 * Checks the sound model by its numbers alone: mixer gains, play heads, voices, effective volume,
 * pan and the samples of synthesised clips. Clip makes silent data of a chosen length and Source
 * puts a speaker, and normally a listener, into the current scene. Playing then advances with the
 * scene's frames, a sixtieth of a second each, so lengths such as 0.49 s are picked to end between
 * two frames. The mixer and synthesiser tests need no scene.
 */
using System.Numerics;
using Evac.Engine.Audio;

namespace Evac.Engine.Tests.Audio;

using Scene = Evac.Engine.Scene;

public class AudioModelTests
{
    /// <summary>
    /// At 1000 samples per second one sample is a millisecond, so 0.49 s becomes 490 samples. The
    /// content is silence, since only the length matters to the play head.
    /// </summary>
    static AudioClip Clip(float seconds, string name = "beep") => new(name, new float[(int)(seconds * 1000)], 1000);

    /// <summary>
    /// The listener gets its own object, so a test can move the speaker away from it, switch it off
    /// or leave it out. Automatic playing is turned off by default here, so that tests decide when
    /// a sound starts.
    /// </summary>
    static AudioSource Source(AudioClip? clip, bool playOnAwake = false, bool listener = true)
    {
        if (listener)
            new SceneObject("camera").AddComponent<AudioListener>();
        var obj = new SceneObject("speaker");
        var source = obj.AddComponent<AudioSource>();
        source.playOnAwake = playOnAwake;
        source.clip = clip;
        return source;
    }

    /// <summary>
    /// Gain is 10 to the power of dB/20, so -20 gives 0.1. From -80 downwards it is exactly zero,
    /// and NaN counts as silence rather than spreading through later products.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6f, 0.501f)]
    [InlineData(6f, 1.995f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-79.9f, 0.0001f)]
    [InlineData(-80f, 0f)]
    [InlineData(-100f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void DecibelsMapToLinearGain(float db, float gain) => Assert.Equal(gain, AudioMixer.DbToLinear(db), 3);

    [Fact]
    public void ExposedParameterDrivesItsGroupAndEveryGroupBelowIt()
    {
        var mixer = new AudioMixer("Main");
        var sfx = mixer.AddGroup("SFX");
        // UI sits below SFX, which sits below the master, so a change can be seen passing down one
        // level or two.
        var ui = mixer.AddGroup("UI", sfx);
        mixer.ExposeVolume("sfxVolume", sfx);

        Assert.True(mixer.SetFloat("sfxVolume", -100f));
        Assert.True(mixer.GetFloat("sfxVolume", out var db));
        // The value comes back as it was set, although anything at or below -80 dB sounds the
        // same.
        Assert.Equal(-100f, db);
        Assert.Equal(0f, ui.Gain);
        Assert.Equal(1f, mixer.masterGroup.Gain);

        mixer.SetFloat("sfxVolume", -6f);
        mixer.masterGroup.volumeDb = -6f;
        // Decibels add along the chain: -6 and -6 make -12 dB, a gain of 0.501 times 0.501, about
        // 0.251.
        Assert.Equal(0.251f, ui.Gain, 3);
        Assert.Same(ui, mixer.FindGroup("UI"));
    }

    [Fact]
    public void UnknownExposedParameterIsRefusedWithOneWarning()
    {
        var mixer = new AudioMixer("Main");
        using var capture = Log.Capture(out var lines);
        // Reads and writes share the warning, so three failing calls leave one line. The return
        // value is how a caller learns of the failure.
        Assert.False(mixer.SetFloat("musicVol", 0f));
        Assert.False(mixer.SetFloat("musicVol", 0f));
        Assert.False(mixer.GetFloat("musicVol", out _));
        Assert.Equal("Exposed parameter 'musicVol' does not exist on mixer 'Main'.", Assert.Single(lines).Message);
    }

    [Fact]
    public void NonLoopingSourceStopsAfterItsClipLength()
    {
        using var scene = new Scene();
        var source = Source(Clip(0.49f));
        source.Play();
        // 0.49 s: playing through frame 29 (0.483 s), stopped in frame 30 (0.5 s).
        scene.AdvanceFrames(29);
        Assert.True(source.isPlaying);
        Assert.Equal(29 * SceneAdvance.Frame, source.time, 3);
        scene.AdvanceFrames();
        Assert.False(source.isPlaying);
        // Stopping by itself also rewinds the play head; it does not stay at the clip's end.
        Assert.Equal(0f, source.time);
    }

    /// <summary>
    /// At pitch 2 the play head covers 0.467 s by frame 14 and 0.5 s by frame 15, which passes 0.49
    /// s. The other rows end in frame 30 as at normal speed, whatever the time scale.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, 15)] // pitch 2 plays twice as fast
    [InlineData(1f, 0f, 30)] // time scale 0: audio keeps running on the real clock
    [InlineData(1f, 0.5f, 30)] // slow motion does not stretch sounds
    public void PlaybackRateFollowsPitchAndTheRealClock(float pitch, float timeScale, int framesToEnd)
    {
        using var scene = new Scene();
        var source = Source(Clip(0.49f));
        source.pitch = pitch;
        scene.Clock.TimeScale = timeScale;
        source.Play();
        // Stopping one frame short and then taking one more pins the end to an exact frame.
        scene.AdvanceFrames(framesToEnd - 1);
        Assert.True(source.isPlaying);
        scene.AdvanceFrames();
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void LoopingSourceStartsOverWithANewSerial()
    {
        using var scene = new Scene();
        var source = Source(Clip(0.25f));
        source.loop = true;
        source.Play();
        // Voice 0 is the source's own clip; one-shots come after it.
        Assert.True(source.TryGetVoice(0, out var first));
        scene.AdvanceFrames(20);
        Assert.True(source.isPlaying);
        // Twenty frames are 0.333 s, so after the 0.25 s clip the play head is 0.083 s into the
        // second pass. The overshoot is carried over, not dropped.
        Assert.Equal(20 * SceneAdvance.Frame - 0.25f, source.time, 3);
        Assert.True(source.TryGetVoice(0, out var second));
        // The serial tells one pass from the next, even though source and clip are the same.
        Assert.NotEqual(first.Serial, second.Serial);
    }

    [Fact]
    public void OneShotKeepsTheSourcePlayingUntilItEnds()
    {
        using var scene = new Scene();
        var source = Source(null);
        source.PlayOneShot(Clip(0.1f, "coin"), 0.5f);
        Assert.True(source.isPlaying);
        // The one-shot is at index 1 although the source has no clip of its own, so index 0 stays
        // reserved.
        Assert.True(source.TryGetVoice(1, out var voice));
        Assert.Equal(("coin", 0.5f), (voice.Clip.name, voice.VolumeScale));
        scene.AdvanceFrames(6);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void PauseHoldsThePlayHeadAndUnPauseResumes()
    {
        using var scene = new Scene();
        var source = Source(Clip(1f));
        source.Play();
        scene.AdvanceFrames();
        source.Pause();
        Assert.False(source.isPlaying);
        scene.AdvanceFrames(10);
        // Ten paused frames add nothing: the head still stands at the single frame played before
        // the pause.
        Assert.Equal(SceneAdvance.Frame, source.time, 4);
        source.UnPause();
        scene.AdvanceFrames();
        Assert.Equal(2 * SceneAdvance.Frame, source.time, 4);
    }

    [Fact]
    public void PlayOnAwakePlaysEachTimeTheSourceIsEnabledAndDisablingStopsIt()
    {
        using var scene = new Scene();
        var template = SceneObject.CreateTemplate("sfx");
        // playOnAwake is left at its default, which is on, unlike in the Source helper.
        var t = template.AddComponent<AudioSource>();
        t.clip = Clip(1f);
        var source = EngineObject.Instantiate(template).GetComponent<AudioSource>()!;
        // No frame has run yet: playing starts as the copy is enabled.
        Assert.True(source.isPlaying);
        source.SceneObject.SetActive(false);
        Assert.False(source.isPlaying);

        using var capture = Log.Capture(out var lines);
        // An explicit Play on an inactive source is refused with a warning. It is not remembered
        // for later; what starts the sound below is playOnAwake.
        source.Play();
        Assert.False(source.isPlaying);
        Assert.Equal("Can not play a disabled audio source", Assert.Single(lines).Message);
        source.SceneObject.SetActive(true);
        Assert.True(source.isPlaying);
    }

    [Theory]
    [InlineData(true, true, 0.8f * 0.5f)]
    [InlineData(true, false, 0f)] // listener disabled
    [InlineData(false, false, 0f)] // no listener at all
    public void VolumeIsSourceTimesGroupTimesListener(bool hasListener, bool listenerEnabled, float expected)
    {
        using var scene = new Scene();
        var mixer = new AudioMixer();
        var music = mixer.AddGroup("Music");
        mixer.ExposeVolume("musicVolume", music);
        // Converting 0.5 to decibels and back gives a group gain of one half, where a rounded -6
        // dB would give 0.501.
        mixer.SetFloat("musicVolume", AudioMixer.LinearToDb(0.5f));
        var source = Source(Clip(2f), listener: hasListener);
        source.volume = 0.8f;
        source.outputAudioMixerGroup = music;
        if (hasListener)
            scene.FindObjectOfType<AudioListener>()!.Enabled = listenerEnabled;
        source.Play();
        scene.AdvanceFrames();
        Assert.Equal(expected, source.EffectiveVolume, 4);
        Assert.True(source.isPlaying); // muted sounds still play
    }

    [Fact]
    public void SpatialSourceFadesWithDistanceAndPansToItsSide()
    {
        using var scene = new Scene();
        var source = Source(Clip(2f));
        // Fully spatial, so distance alone sets the volume: 2 divided by 8 is 0.25. Pan 1 means
        // entirely on the right.
        source.spatialBlend = 1f;
        source.minDistance = 2f;
        source.Transform.Position = new Vector3(8f, 0f, 0f); // to the listener's right, 4x the full-volume distance
        source.Play();
        scene.AdvanceFrames();
        Assert.Equal(0.25f, source.EffectiveVolume, 4);
        Assert.Equal(1f, source.Pan, 4);
    }

    [Fact]
    public void SynthesisedClipsHaveTheirLengthAndStayInRange()
    {
        var clips = new[] { ClipSynth.Shot(), ClipSynth.Hit(), ClipSynth.Explosion(), ClipSynth.Coin(), ClipSynth.Click(), ClipSynth.MusicLoop() };
        Assert.Equal(new[] { "Shot", "Hit", "Explosion", "Coin", "Click", "Music" }, clips.Select(c => c.name));
        Assert.Equal(4f, clips[^1].length, 3);
        foreach (var clip in clips)
        {
            Assert.Equal(ClipSynth.SampleRate, clip.frequency);
            var peak = 0f;
            foreach (var s in clip.Data)
                peak = MathF.Max(peak, MathF.Abs(s));
            // The lower bound catches a clip that came out silent, the upper one samples beyond
            // full scale.
            Assert.InRange(peak, 0.05f, 1f);
            Assert.True(MathF.Abs(clip.Data[^1]) < 0.05f, clip.name + " ends with a click"); // envelopes end at silence
        }
        // The same seed must give the same samples, so generated noise can be relied on to repeat.
        Assert.Equal(ClipSynth.Noise("n", 0.1f, seed: 5).Data.ToArray(), ClipSynth.Noise("n", 0.1f, seed: 5).Data.ToArray());
    }

    [Fact]
    public void ToneHasItsFrequency()
    {
        var tone = ClipSynth.Tone("a", 441f, 1f, Waveform.Sine, new Envelope(0f, 0f, 1f, 0f));
        var crossings = 0;
        // Counts steps from below zero to zero or above, one for each cycle. It starts at 1
        // because it looks at the previous sample.
        for (var i = 1; i < tone.samples; i++)
            if (tone.Data[i - 1] < 0f && tone.Data[i] >= 0f)
                crossings++;
        // The first cycle has no negative sample before it, so its crossing may go uncounted and
        // 440 is accepted beside 441.
        Assert.InRange(crossings, 440, 441);
    }
}
