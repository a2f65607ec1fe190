using Evac.Engine;
using Evac.Engine.Audio;
using Raylib_cs;

namespace Evac.Desktop.Audio;

/// <summary>
/// Plays the scene's audio sources through the sound device, if there is one. The window host makes one after its window
/// opens, calls Update once per frame after the scene's frame and disposes it before the window closes (the device
/// goes with it). The engine's audio model is the truth: each
/// voice of a source (its clip, its one-shots) is one raylib sound alias, started when the voice's serial changes
/// (a play, a new loop pass), kept at the model's volume, pitch and pan, paused with the source, stopped when the
/// voice ends in the model. Without a device (IsAudioDeviceReady false) every call does nothing.
/// </summary>
internal sealed class AudioPlayer : IDisposable
{
    const int Slots = AudioSource.MaxOneShots + 1;

    sealed class Channel
    {
        public Sound Alias;
        public AudioClip? Clip;
        public int Serial;
        public bool Paused;
        public int SeenFrame;
    }

    bool enabled;
    int frame;
    readonly Dictionary<AudioClip, Sound> sounds = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<(AudioSource, int), Channel> channels = new();
    readonly List<(AudioSource, int)> gone = new();

    public AudioPlayer()
    {
        try
        {
            Raylib.InitAudioDevice();
            enabled = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            enabled = false;
        }
        if (!enabled)
            Log.Info("no sound device: audio is silent");
    }

    public void Update(Scene scene)
    {
        if (!enabled)
            return;
        frame++;
        var system = scene.GetSystem<AudioSystem>();
        if (system != null)
        {
            foreach (var source in system.ActiveSources)
                for (var slot = 0; slot < Slots; slot++)
                    if (source.TryGetVoice(slot, out var voice))
                        Sync(source, slot, voice);
        }
        foreach (var (key, channel) in channels)
        {
            if (channel.SeenFrame == frame)
                continue;
            Raylib.StopSound(channel.Alias);
            Raylib.UnloadSoundAlias(channel.Alias);
            gone.Add(key);
        }
        foreach (var key in gone)
            channels.Remove(key);
        gone.Clear();
    }

    public void Dispose()
    {
        if (!enabled)
            return;
        foreach (var channel in channels.Values)
        {
            Raylib.StopSound(channel.Alias);
            Raylib.UnloadSoundAlias(channel.Alias);
        }
        channels.Clear();
        foreach (var sound in sounds.Values)
            Raylib.UnloadSound(sound);
        sounds.Clear();
        Raylib.CloseAudioDevice();
        enabled = false;
    }

    void Sync(AudioSource source, int slot, in AudioSource.AudioVoice voice)
    {
        if (!channels.TryGetValue((source, slot), out var channel))
        {
            channel = new Channel();
            channels[(source, slot)] = channel;
        }
        channel.SeenFrame = frame;
        if (channel.Clip != voice.Clip)
        {
            if (channel.Clip != null)
            {
                Raylib.StopSound(channel.Alias);
                Raylib.UnloadSoundAlias(channel.Alias);
            }
            channel.Alias = Raylib.LoadSoundAlias(SoundOf(voice.Clip));
            channel.Clip = voice.Clip;
            channel.Serial = 0;
        }
        if (!Raylib.IsSoundValid(channel.Alias))
            return;
        Raylib.SetSoundVolume(channel.Alias, Math.Clamp(source.EffectiveVolume * voice.VolumeScale, 0f, 1f));
        Raylib.SetSoundPitch(channel.Alias, Math.Clamp(source.pitch, 0.01f, 3f));
        // raylib's pan runs from 1 (left) through 0.5 (centre) to 0 (right).
        Raylib.SetSoundPan(channel.Alias, 0.5f - 0.5f * Math.Clamp(source.Pan, -1f, 1f));
        if (channel.Serial != voice.Serial)
        {
            channel.Serial = voice.Serial;
            channel.Paused = false;
            Raylib.PlaySound(channel.Alias);
        }
        if (source.isPaused != channel.Paused)
        {
            channel.Paused = source.isPaused;
            if (channel.Paused)
                Raylib.PauseSound(channel.Alias);
            else
                Raylib.ResumeSound(channel.Alias);
        }
    }

    /// <summary>The device copy of a clip, made the first time it plays: 16-bit mono PCM at the clip's rate.</summary>
    unsafe Sound SoundOf(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var sound))
            return sound;
        var data = clip.Data;
        var pcm = new short[Math.Max(1, data.Length)];
        for (var i = 0; i < data.Length; i++)
            pcm[i] = (short)(Math.Clamp(data[i], -1f, 1f) * short.MaxValue);
        fixed (short* p = pcm)
        {
            // LoadSoundFromWave converts into its own buffer, so this wave is never unloaded.
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.frequency, SampleSize = 16, Channels = 1, Data = p };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        sounds[clip] = sound;
        return sound;
    }
}
