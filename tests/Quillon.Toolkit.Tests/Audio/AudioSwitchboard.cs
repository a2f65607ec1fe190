/*
 * Tests how AudioManager switches sound on and off and changes music tracks. AudioScene builds the
 * scene, listener, mixer and manager that the tests share as a pattern, though each test creates
 * its own instance and disposes it. Group switches act on exposed mixer parameters, the master
 * switch acts on the listener, and music changes act on the sources' volume and playing state.
 * AudioSwitchboard covers the switches and immediate track changes, while MusicCrossFade covers
 * fades, which progress only as frames are advanced.
 */
using Evac.Engine;
using Evac.Engine.Audio;

namespace Quillon.Toolkit.Tests.Audio;

/// <summary>A scene with a listener, a mixer whose "Music" and "SFX" groups are exposed as "musicVolume" and "sfxVolume", and an audio manager wired to them.</summary>
public sealed class AudioScene : ISceneFixture, IDisposable
{
    /// <summary>
    /// The scene comes first because the objects created after it join the current scene. The
    /// manager is wired by hand but Setup is not called, so a test that needs a certain switch
    /// state must set it.
    /// </summary>
    public AudioScene()
    {
        Scene = new Scene();
        Listener = new SceneObject("Camera").AddComponent<AudioListener>();
        Mixer = new AudioMixer("Main");
        Music = Mixer.AddGroup("Music");
        Sfx = Mixer.AddGroup("SFX");
        Mixer.ExposeVolume("musicVolume", Music);
        Mixer.ExposeVolume("sfxVolume", Sfx);
        Manager = new SceneObject("Audio").AddComponent<AudioManager>();
        Manager.mixer = Mixer;
        Manager.listener = Listener;
        Manager.musicVolumeParamName = "musicVolume";
        Manager.sfxVolumeParamName = "sfxVolume";
    }

    public Scene Scene { get; }

    public AudioListener Listener { get; }

    public AudioMixer Mixer { get; }

    public AudioMixerGroup Music { get; }

    public AudioMixerGroup Sfx { get; }

    public AudioManager Manager { get; }

    /// <summary>A silent clip of <paramref name="seconds"/> at 1 kHz.</summary>
    public static AudioClip Clip(string name, float seconds) => new(name, new float[(int)MathF.Round(seconds * 1000)], 1000);

    /// <summary>A looping music source that does not start by itself.</summary>
    public AudioSource Track(string name)
    {
        // Looping keeps a long advance from ending the 4 s clip (4000 silent samples), and
        // playOnAwake is off, so whether a track plays depends on what the manager did.
        var source = new SceneObject(name).AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.loop = true;
        source.clip = Clip(name, 4f);
        source.outputAudioMixerGroup = Music;
        return source;
    }

    public float Db(string parameter)
    {
        // Fails on a parameter that is not exposed, so a misspelt name cannot pass as a level of 0
        // dB.
        Assert.True(Mixer.GetFloat(parameter, out var db));
        return db;
    }

    public void Dispose() => Scene.Dispose();
}

/// <summary>
/// Switches and direct track changes take effect within the call; frames are advanced only where
/// playback or the effective volume is involved.
/// </summary>
public class AudioSwitchboard
{
    /// <summary>
    /// Mind the crossed order: the inputs are SFX then music, the expected levels music then SFX.
    /// In the third row SFX is on and music off, so music reads -100 and SFX 0.
    /// </summary>
    [Theory]
    [InlineData(true, true, 0f, 0f)]
    [InlineData(false, false, -100f, -100f)]
    [InlineData(true, false, -100f, 0f)]
    [InlineData(false, true, 0f, -100f)]
    public void EachGroupIsOpenAtZeroDecibelsOrShutAtMinusOneHundred(bool sfxEnabled, bool musicEnabled, float musicDb, float sfxDb)
    {
        using var audio = new AudioScene();
        // Starts both groups at a level that is neither expected value, so a parameter that Setup
        // failed to write would show.
        audio.Mixer.SetFloat("musicVolume", -12f);
        audio.Mixer.SetFloat("sfxVolume", -12f);

        audio.Manager.Setup(true, sfxEnabled, musicEnabled);

        Assert.Equal(musicDb, audio.Db("musicVolume"));
        Assert.Equal(sfxDb, audio.Db("sfxVolume"));
        // A shut group must have a gain of exactly zero, although -100 dB converted plainly would
        // be 0.00001.
        Assert.Equal(musicEnabled ? 1f : 0f, audio.Music.Gain);
        Assert.Equal(sfxEnabled ? 1f : 0f, audio.Sfx.Gain);
    }

    [Fact]
    public void TurningAudioOffAndOnAgainMovesBothParametersAtOnce()
    {
        using var audio = new AudioScene();

        audio.Manager.SetSFXEnabled(false);
        audio.Manager.SetMusicEnabled(false);
        Assert.Equal((-100f, -100f), (audio.Db("sfxVolume"), audio.Db("musicVolume")));

        audio.Manager.SetSFXEnabled(true);
        audio.Manager.SetMusicEnabled(true);
        Assert.Equal((0f, 0f), (audio.Db("sfxVolume"), audio.Db("musicVolume")));
    }

    [Fact]
    public void TheMasterSwitchSilencesEverySourceThroughTheListener()
    {
        using var audio = new AudioScene();
        var track = audio.Track("Theme");
        audio.Manager.PlayMusic(track);
        audio.AdvanceSeconds(0.1f);
        Assert.True(track.EffectiveVolume > 0f);

        audio.Manager.SetMasterEnabled(false);
        audio.AdvanceSeconds(0.1f);
        Assert.False(audio.Listener.Enabled);
        Assert.Equal(0f, track.EffectiveVolume);
        // The master switch mutes without stopping: the track keeps playing, so it is heard again
        // when the listener is enabled, with no new PlayMusic call.
        Assert.True(track.isPlaying);

        audio.Manager.SetMasterEnabled(true);
        audio.AdvanceSeconds(0.1f);
        Assert.True(track.EffectiveVolume > 0f);
    }

    [Fact]
    public void MissingWiringIsReportedAndChangesNothing()
    {
        using var audio = new AudioScene();
        using var _ = Log.Capture(out var log);
        var manager = new SceneObject("Bare").AddComponent<AudioManager>();

        // This manager has neither mixer nor listener, and its parameter names are unset. The SFX
        // and music switches each log a warning, while the master switch logs none, as the exact
        // list below shows.
        manager.Setup(false, false, false);
        audio.Manager.SetGroupEnabled("nope", false);

        // The bare manager was told to switch the master off, but it must not reach the listener
        // that belongs to the other manager.
        Assert.True(audio.Listener.Enabled);
        Assert.Equal(
            ["warning: AudioManager has no mixer: '' not set", "warning: AudioManager has no mixer: '' not set", "warning: Exposed parameter 'nope' does not exist on mixer 'Main'."],
            log.Select(l => l.ToString()));
    }

    [Fact]
    public void PlayingMusicStopsTheCurrentTrackAndStartsTheNewOneAtFullVolume()
    {
        using var audio = new AudioScene();
        var first = audio.Track("First");
        var second = audio.Track("Second");
        // A volume other than 1 shows that PlayMusic sets it, instead of merely finding it right.
        second.volume = 0.2f;

        audio.Manager.PlayMusic(first);
        audio.AdvanceSeconds(0.5f);
        audio.Manager.PlayMusic(second);

        Assert.False(first.isPlaying);
        Assert.True(second.isPlaying);
        Assert.Equal(1f, second.volume);
        Assert.Same(second, audio.Manager.CurrentMusicSource);

        audio.Manager.StopCurrentMusic();
        Assert.False(second.isPlaying);
        Assert.Null(audio.Manager.CurrentMusicSource);
    }
}

/// <summary>
/// Volumes are compared with a tolerance of 0.02 because a fade moves in frame-sized steps, and
/// waits for its end run two frames over to let the last step and the stop happen.
/// </summary>
public class MusicCrossFade
{
    [Fact]
    public void OverOneSecondOfGameClockTheOldTrackFadesOutAndStops()
    {
        using var audio = new AudioScene();
        var old = audio.Track("Old");
        var next = audio.Track("Next");
        audio.Manager.PlayMusic(old);

        audio.Manager.CrossFadeMusic(next, 1f);
        // The incoming track becomes the current one as soon as the fade begins, not when it ends,
        // and it starts silent.
        Assert.Same(next, audio.Manager.CurrentMusicSource);
        Assert.True(next.isPlaying);
        Assert.Equal(0f, next.volume);

        // Half a second of game clock: half way.
        audio.AdvanceSeconds(0.5f);
        // The fade is linear: 0.5 s of a 1 s fade leaves the old track at 1 - 0.5 and the new one
        // at 0.5.
        Assert.Equal(0.5f, old.volume, 0.02f);
        Assert.Equal(0.5f, next.volume, 0.02f);
        Assert.True(old.isPlaying);

        // Time stopped: real time passes, the fade waits.
        audio.Scene.Clock.TimeScale = 0f;
        audio.AdvanceSeconds(2f);
        Assert.Equal(0.5f, old.volume, 0.02f);
        audio.Scene.Clock.TimeScale = 1f;

        // The half second spent before the pause still counts, so only the other half remains.
        audio.AdvanceSeconds(0.5f + 2 * SceneAdvance.Frame);
        Assert.False(old.isPlaying);
        Assert.True(next.isPlaying);
        Assert.InRange(next.volume, 0.95f, 1f);
        Assert.False(audio.Manager.IsCrossFading);
    }

    /// <summary>
    /// With no duration, the new track's volume is not written, so 0.7 stays. PlayMusic differs
    /// here, as it sets the volume to 1.
    /// </summary>
    [Fact]
    public void AFadeWithoutDurationStopsTheOldTrackAtOnceAndLeavesTheNewVolumeAlone()
    {
        using var audio = new AudioScene();
        var old = audio.Track("Old");
        var next = audio.Track("Next");
        next.volume = 0.7f;
        audio.Manager.PlayMusic(old);

        audio.Manager.CrossFadeMusic(next, 0f);

        Assert.False(old.isPlaying);
        Assert.True(next.isPlaying);
        Assert.Equal(0.7f, next.volume);
        Assert.False(audio.Manager.IsCrossFading);
    }

    [Fact]
    public void StoppingAFadeLeavesBothTracksWhereTheyAre()
    {
        using var audio = new AudioScene();
        var old = audio.Track("Old");
        var next = audio.Track("Next");
        audio.Manager.PlayMusic(old);
        audio.Manager.CrossFadeMusic(next, 1f);
        audio.AdvanceSeconds(0.25f);

        audio.Manager.StopCrossFade();
        // Volumes are copied right after the stop, so the exact comparison after two more seconds
        // reveals any step the fade still takes.
        var (oldVolume, nextVolume) = (old.volume, next.volume);
        audio.AdvanceSeconds(2f);

        // StopCrossFade ends the fade only; it stops neither track, so both remain audible until
        // something else stops them.
        Assert.True(old.isPlaying && next.isPlaying);
        Assert.Equal((oldVolume, nextVolume), (old.volume, next.volume));
        Assert.Equal(0.75f, oldVolume, 0.02f);
    }

    /// <summary>
    /// At the half-way point both first and second are playing, and both must be gone in the end,
    /// whichever way the third track is started.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NewMusicDuringAFadeCutsItShortWithoutLeavingTheFadingTrackPlaying(bool crossFadeAgain)
    {
        using var audio = new AudioScene();
        var first = audio.Track("First");
        var second = audio.Track("Second");
        var third = audio.Track("Third");
        audio.Manager.PlayMusic(first);
        audio.Manager.CrossFadeMusic(second, 1f);
        audio.AdvanceSeconds(0.5f);

        if (crossFadeAgain)
            audio.Manager.CrossFadeMusic(third, 1f);
        else
            audio.Manager.PlayMusic(third);

        // The track that was already fading out is stopped inside the call, even when another
        // cross-fade begins.
        Assert.False(first.isPlaying);
        Assert.Same(third, audio.Manager.CurrentMusicSource);
        audio.AdvanceSeconds(1f + 2 * SceneAdvance.Frame);
        Assert.False(first.isPlaying);
        // Checked only after the wait, because with a second cross-fade this track is now the
        // outgoing one and needs that second to fade out.
        Assert.False(second.isPlaying);
        Assert.True(third.isPlaying);
        Assert.InRange(third.volume, 0.95f, 1f);
    }

    [Fact]
    public void FadingATrackIntoItselfKeepsItPlaying()
    {
        using var audio = new AudioScene();
        var track = audio.Track("Theme");
        audio.Manager.PlayMusic(track);

        audio.Manager.CrossFadeMusic(track, 0.5f);
        // Runs well past the 0.5 s fade, so the stop of the outgoing track would have hit this
        // same source by now.
        audio.AdvanceSeconds(1f);

        Assert.True(track.isPlaying);
        Assert.Same(track, audio.Manager.CurrentMusicSource);
    }
}
