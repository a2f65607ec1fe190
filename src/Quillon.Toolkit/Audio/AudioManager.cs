using System.Collections;
using Evac.Engine;
using Evac.Engine.Audio;

namespace Quillon.Toolkit;

/// <summary>
/// The scene's audio switchboard: mutes or unmutes the music and sound-effect groups through the mixer's exposed
/// volume parameters, switches all output off through the listener, and plays one music track at a time, with an
/// optional cross-fade on the game clock. Main thread only.
/// </summary>
public sealed class AudioManager : Behaviour
{
    /// <summary>Level of an enabled group, in decibels.</summary>
    public const float EnabledDb = 0f;

    /// <summary>Level of a disabled group, in decibels (silent).</summary>
    public const float DisabledDb = -100f;

    public AudioMixer? mixer;

    /// <summary>The scene's listener; disabling it silences everything.</summary>
    public AudioListener? listener;

    /// <summary>Exposed mixer parameter (dB) of the sound-effect group.</summary>
    public string sfxVolumeParamName = "";

    /// <summary>Exposed mixer parameter (dB) of the music group.</summary>
    public string musicVolumeParamName = "";

    AudioSource? currentMusicSource;
    Routine? crossFadeCoroutine;

    // The source the running cross-fade fades out, so that a fade cut short by new music does not leave it playing.
    AudioSource? crossFadeOutSource;

    /// <summary>The source now treated as the music, or null.</summary>
    public AudioSource? CurrentMusicSource => currentMusicSource;

    /// <summary>Whether a cross-fade is running.</summary>
    public bool IsCrossFading => crossFadeCoroutine is { IsRunning: true };

    /// <summary>All output, then the music group, then the effects group.</summary>
    public void Setup(bool masterEnabled, bool sfxEnabled, bool musicEnabled)
    {
        SetMasterEnabled(masterEnabled);
        SetMusicEnabled(musicEnabled);
        SetSFXEnabled(sfxEnabled);
    }

    /// <summary>Enables or disables <see cref="listener"/> (all output on or off); nothing without a listener.</summary>
    public void SetMasterEnabled(bool enabled)
    {
        if (listener.IsAlive())
            listener!.Enabled = enabled;
    }

    public void SetMusicEnabled(bool enabled) => SetGroupEnabled(musicVolumeParamName, enabled);

    public void SetSFXEnabled(bool enabled) => SetGroupEnabled(sfxVolumeParamName, enabled);

    /// <summary>Sets the mixer parameter <paramref name="paramName"/> to 0 dB (enabled) or −100 dB (disabled), at once. Without a mixer it warns and does nothing.</summary>
    public void SetGroupEnabled(string paramName, bool enabled)
    {
        if (mixer == null)
        {
            Log.Warning("AudioManager has no mixer: '" + paramName + "' not set", this);
            return;
        }
        mixer.SetFloat(paramName, enabled ? EnabledDb : DisabledDb);
    }

    /// <summary>Stops the current music source, if any, and forgets it.</summary>
    public void StopCurrentMusic()
    {
        if (currentMusicSource.IsAlive())
            currentMusicSource!.Stop();
        currentMusicSource = null;
    }

    /// <summary>
    /// Makes <paramref name="source"/> the music at full volume, from its start. A running cross-fade is cut short
    /// (the track it was fading out stops) and the current music stops.
    /// </summary>
    public void PlayMusic(AudioSource source)
    {
        AbortCrossFade();
        StopCurrentMusic();
        source.volume = 1f;
        source.Play();
        currentMusicSource = source;
    }

    /// <summary>Stops a running cross-fade where it is: both sources keep playing at their current volumes.</summary>
    public void StopCrossFade()
    {
        if (crossFadeCoroutine != null)
            StopRoutine(crossFadeCoroutine);
        crossFadeCoroutine = null;
        crossFadeOutSource = null;
    }

    /// <summary>
    /// Fades the current music out and <paramref name="newSource"/> in over <paramref name="duration"/> seconds of game
    /// clock (the frame delta, added at the end of each frame), then stops the old one; <paramref name="newSource"/> is
    /// the current music at once. A running cross-fade is cut short first (the track it was fading out stops).
    /// The manager's object must be active (the fade is its timed routine).
    /// </summary>
    public void CrossFadeMusic(AudioSource newSource, float duration)
    {
        AbortCrossFade();
        var previous = currentMusicSource;
        currentMusicSource = newSource;
        crossFadeOutSource = previous;
        var routine = StartRoutine(CrossFadeCoroutine(previous, newSource, duration));
        // With no duration the fade ended inside StartRoutine and has cleared itself already.
        crossFadeCoroutine = routine.IsRunning ? routine : null;
    }

    IEnumerator CrossFadeCoroutine(AudioSource? prevSource, AudioSource newSource, float duration)
    {
        if (newSource.IsAlive())
            newSource.Play();
        var t = 0f;
        while (t < duration)
        {
            if (prevSource.IsAlive())
                prevSource!.volume = 1f - t / duration;
            if (newSource.IsAlive())
                newSource.volume = t / duration;
            yield return WaitForEndOfFrame.Instance;
            t += Time.DeltaTime;
        }
        // Fading a track into itself must not stop it.
        if (prevSource.IsAlive() && prevSource != newSource)
            prevSource!.Stop();
        crossFadeCoroutine = null;
        crossFadeOutSource = null;
    }

    void AbortCrossFade()
    {
        var fadingOut = crossFadeCoroutine != null ? crossFadeOutSource : null;
        StopCrossFade();
        if (fadingOut.IsAlive() && fadingOut != currentMusicSource)
            fadingOut!.Stop();
    }
}
