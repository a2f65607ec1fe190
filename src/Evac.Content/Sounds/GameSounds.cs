using Evac.Engine.Audio;
using Quillon.Toolkit;

namespace Evac.Content;

/// <summary>
/// The game's mixer, made with each content load: the master, an "SFX" group and a "Music" group, whose faders are
/// exposed as "MasterVolume", "SFXVolume" and "MusicVolume" (the sound setting switches the last two). Under each, a
/// group with a fixed level ("Effects" at <see cref="EffectsDb"/>, "Loops" at <see cref="LoopsDb"/>) keeps a busy fight
/// from clipping and the music under the effects. Templates play their sounds into <see cref="Sfx"/> through
/// <see cref="SFX"/> records made here; the scene's audio manager drives the mixer.
/// </summary>
public sealed class GameSounds
{
    public const string SfxVolume = "SFXVolume", MusicVolume = "MusicVolume";

    /// <summary>Fixed levels, decibels, of the effects and of the music under their switchable groups.</summary>
    public const float EffectsDb = -7f, LoopsDb = -12f;

    public GameSounds()
    {
        Mixer = new AudioMixer("Mixer");
        Mixer.ExposeVolume("MasterVolume", Mixer.masterGroup);
        var sfx = Mixer.AddGroup("SFX");
        var music = Mixer.AddGroup("Music");
        Mixer.ExposeVolume(SfxVolume, sfx);
        Mixer.ExposeVolume(MusicVolume, music);
        Sfx = Mixer.AddGroup("Effects", sfx);
        Sfx.volumeDb = EffectsDb;
        Music = Mixer.AddGroup("Loops", music);
        Music.volumeDb = LoopsDb;
    }

    public AudioMixer Mixer { get; }
    /// <summary>Where sound effects go (under "SFX").</summary>
    public AudioMixerGroup Sfx { get; }

    /// <summary>Where music goes (under "Music").</summary>
    public AudioMixerGroup Music { get; }

    /// <summary>A sound effect of the sound bank into the effects group; null for an empty name. An unknown name fails naming the file and the field.</summary>
    public SFX? Effect(string name, string path, string field) =>
        SoundBank.Named(name, path, field) is { } clip ? Effect(clip) : null;

    /// <summary>The sound bank's <paramref name="name"/> into the effects group.</summary>
    public SFX Effect(string name) => Effect(SoundBank.Get(name));

    /// <summary>Seconds of the longest sound effect made so far.</summary>
    public float LongestEffect { get; private set; }

    SFX Effect(AudioClip clip)
    {
        LongestEffect = MathF.Max(LongestEffect, clip.length);
        return new SFX { clip = clip, group = Sfx };
    }
}
