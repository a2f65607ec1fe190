using System.Numerics;

namespace Evac.Engine.Audio;

/// <summary>
/// Plays an <see cref="AudioClip"/> (and any number of one-shots over it, up to <see cref="MaxOneShots"/>) into a
/// mixer group. The engine keeps the play head: once per frame, in the after-update phase, the audio system moves it
/// by the <b>real</b> frame delta times <see cref="pitch"/>, so sounds keep playing (and end) while the time scale is 0
/// or low, as they do on a sound device; at time scale 1 that is the game clock. A non-looping sound stops at the end
/// of its clip; a looping one starts over. The host plays what this model says through the device, if there is one.
/// Disabling the source (or its object) stops it; enabling it plays <see cref="clip"/> again if <see cref="playOnAwake"/> is set.
/// </summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>How many one-shots a source plays at once; a further one replaces the oldest.</summary>
    public const int MaxOneShots = 8;

    public AudioClip? clip;

    /// <summary>Where the sound goes; null: straight to the listener.</summary>
    public AudioMixerGroup? outputAudioMixerGroup;

    /// <summary>Linear volume, 0 to 1.</summary>
    public float volume = 1f;

    /// <summary>Play-rate factor, 0 to 3: 2 plays an octave higher and twice as fast. 0 holds the play head.</summary>
    public float pitch = 1f;

    public bool loop;

    /// <summary>Play <see cref="clip"/> each time the source becomes enabled and active.</summary>
    public bool playOnAwake = true;

    public bool mute;

    /// <summary>0: heard the same everywhere (2D); 1: attenuated with distance and panned relative to the listener (3D).</summary>
    public float spatialBlend;

    /// <summary>Within this distance (world units) a spatial source is heard at full volume.</summary>
    public float minDistance = 1f;

    /// <summary>Beyond this distance a spatial source gets no quieter.</summary>
    public float maxDistance = 500f;

    // Shared by every scene's sources, which may play on several threads (two games side by side).
    static int nextSerial;

    static int NextSerial() => Interlocked.Increment(ref nextSerial);

    bool playing;
    bool paused;
    float playTime;
    int serial;
    readonly Voice[] oneShots = new Voice[MaxOneShots];
    bool warnedDisabled;

    /// <summary>One sound being played: the main clip or a one-shot. <see cref="Serial"/> changes at every (re)start, so the host knows to restart it.</summary>
    public readonly record struct AudioVoice(AudioClip Clip, float Time, float VolumeScale, int Serial);

    struct Voice
    {
        public AudioClip? Clip;
        public float Time;
        public float VolumeScale;
        public int Serial;
    }

    /// <summary>True while the clip or a one-shot plays and the source is not paused.</summary>
    public bool isPlaying
    {
        get
        {
            if (paused)
                return false;
            if (playing)
                return true;
            foreach (ref readonly var v in oneShots.AsSpan())
                if (v.Clip != null)
                    return true;
            return false;
        }
    }

    public bool isPaused => paused;

    /// <summary>Play head of the main clip in seconds, 0 to the clip's length. Setting it moves the model's play head only (the device keeps its own place).</summary>
    public float time
    {
        get => playTime;
        set => playTime = clip == null || float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, clip.length);
    }

    /// <summary>
    /// Volume the sound is heard at, as of the last audio update: <see cref="volume"/> × group gains × listener (0 if
    /// none is enabled) × distance attenuation blended by <see cref="spatialBlend"/>; 0 when muted.
    /// </summary>
    public float EffectiveVolume { get; internal set; }

    /// <summary>Stereo position as of the last audio update, −1 (left) to 1 (right); 0 for a 2D source.</summary>
    public float Pan { get; internal set; }

    /// <summary>Starts <see cref="clip"/> from the beginning (also after a pause; see <see cref="UnPause"/>). A disabled source warns once and stays silent.</summary>
    public void Play()
    {
        if (!CanPlay())
            return;
        paused = false;
        if (clip == null)
            return;
        playing = true;
        playTime = 0f;
        serial = NextSerial();
    }

    /// <summary>Stops the clip and every one-shot; the play head goes back to 0.</summary>
    public void Stop()
    {
        playing = false;
        paused = false;
        playTime = 0f;
        Array.Clear(oneShots);
    }

    /// <summary>Holds the clip and the one-shots where they are; <see cref="isPlaying"/> is false until <see cref="UnPause"/>.</summary>
    public void Pause()
    {
        if (playing || isPlaying)
            paused = true;
    }

    public void UnPause() => paused = false;

    /// <summary>Plays <paramref name="oneShot"/> once over whatever the source plays, at <paramref name="volumeScale"/> × the source's volume, with the source's pitch and group.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || !CanPlay())
            return;
        paused = false;
        var slot = 0;
        for (var i = 0; i < oneShots.Length; i++)
        {
            if (oneShots[i].Clip == null)
            {
                slot = i;
                break;
            }
            if (oneShots[i].Serial < oneShots[slot].Serial)
                slot = i;
        }
        oneShots[slot] = new Voice { Clip = oneShot, Time = 0f, VolumeScale = MathF.Max(0f, volumeScale), Serial = NextSerial() };
    }

    /// <summary>Voice 0 is the main clip, 1 to <see cref="MaxOneShots"/> the one-shot slots (a slot keeps its index while it plays). False for a silent slot.</summary>
    public bool TryGetVoice(int index, out AudioVoice voice)
    {
        if (index == 0 && playing && clip != null)
        {
            voice = new AudioVoice(clip, playTime, 1f, serial);
            return true;
        }
        if (index >= 1 && index <= MaxOneShots && oneShots[index - 1].Clip is { } c)
        {
            ref readonly var v = ref oneShots[index - 1];
            voice = new AudioVoice(c, v.Time, v.VolumeScale, v.Serial);
            return true;
        }
        voice = default;
        return false;
    }

    protected internal override void OnEnable()
    {
        AudioSystem.Of(SceneObject.Scene)?.Sources.Add(this);
        if (playOnAwake && clip != null)
            Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        AudioSystem.Of(SceneObject.Scene)?.Sources.Remove(this);
    }

    /// <summary>Moves the play heads by <paramref name="realDelta"/> seconds × pitch. Called by the audio system.</summary>
    internal void Advance(float realDelta)
    {
        if (paused)
            return;
        var step = MathF.Max(0f, realDelta) * Math.Clamp(float.IsNaN(pitch) ? 1f : pitch, 0f, 3f);
        if (playing)
        {
            if (clip == null)
            {
                playing = false;
            }
            else
            {
                playTime += step;
                var length = clip.length;
                if (playTime >= length)
                {
                    if (loop && length > 0f)
                    {
                        playTime %= length;
                        serial = NextSerial(); // the host starts the next pass
                    }
                    else
                    {
                        playing = false;
                        playTime = 0f;
                    }
                }
            }
        }
        for (var i = 0; i < oneShots.Length; i++)
        {
            ref var v = ref oneShots[i];
            if (v.Clip == null)
                continue;
            v.Time += step;
            if (v.Time >= v.Clip.length)
                v = default;
        }
    }

    /// <summary>Works out <see cref="EffectiveVolume"/> and <see cref="Pan"/> for the listener (null: none enabled).</summary>
    internal void Mix(AudioListener? listener)
    {
        if (listener == null || mute)
        {
            EffectiveVolume = 0f;
            Pan = 0f;
            return;
        }
        var gain = (volume > 0f ? MathF.Min(volume, 1f) : 0f) * (outputAudioMixerGroup?.Gain ?? 1f);
        var blend = Math.Clamp(spatialBlend, 0f, 1f);
        var pan = 0f;
        if (blend > 0f)
        {
            var offset = Transform.Position - listener.Transform.Position;
            var distance = offset.Length();
            var near = MathF.Max(minDistance, 1e-3f);
            var attenuation = near / Math.Clamp(distance, near, MathF.Max(near, maxDistance));
            gain *= 1f + (attenuation - 1f) * blend;
            if (distance > 1e-4f)
                pan = Vector3.Dot(offset / distance, listener.Transform.Right) * blend;
        }
        EffectiveVolume = gain;
        Pan = pan;
    }

    bool CanPlay()
    {
        if (IsActiveAndEnabled)
            return true;
        if (!warnedDisabled)
        {
            warnedDisabled = true;
            Log.Warning("Can not play a disabled audio source", this);
        }
        return false;
    }
}
