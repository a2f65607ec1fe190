using System.Numerics;
using System.Runtime.CompilerServices;
using Evac.Engine;
using Evac.Engine.Audio;
using Quillon.Toolkit.Pooling;

namespace Quillon.Toolkit;

/// <summary>
/// A sound effect as a component holds it: a clip, an output group and optionally a player template of its own.
/// <see cref="Play"/> makes a short-lived <see cref="SFXInstance"/> under a parent that plays it and removes itself
/// when the sound ends, or when its parent is deactivated or given back to a pool. In a scene with a
/// <see cref="PoolsManager"/> the plain players come from a pool and go back to it, so that a shot's sound makes nothing.
/// </summary>
[Serializable]
public sealed class SFX
{
    /// <summary>Player template copied for each play; empty: a plain non-positional player is made.</summary>
    public SFXInstance? customPrefab;

    /// <summary>The sound; may be empty when <see cref="customPrefab"/> plays its own.</summary>
    public AudioClip? clip;

    /// <summary>Mixer output group; empty: the player's own (straight to the listener for a plain player).</summary>
    public AudioMixerGroup? group;

    // The template of the pooled plain players (one for every sound; templates belong to no scene).
    static readonly SFXInstance pooledPlayer = MakePooledPlayer();

    /// <summary>The template of the pooled plain players, for reserving copies ahead of time.</summary>
    public static SFXInstance PooledPlayer => pooledPlayer;

    // The players' names, made once per clip for every sound that plays it (the copies of an effect each hold a copy of
    // its sound: a name kept per sound would be made again at each copy's first play).
    static readonly ConditionalWeakTable<AudioClip, string> playerNames = new();

    /// <summary>
    /// Plays the sound under <paramref name="parent"/> (null: at the scene root) and returns its player, named "SFX_" and
    /// the clip's name ("SFX_noclip" without a clip). Null, with nothing created, when there is neither a clip nor a template.
    /// </summary>
    public SFXInstance? Play(Transform? parent)
    {
        if (customPrefab == null && clip == null)
            return null;
        var pooled = customPrefab == null && PoolsManager.Instance != null;
        var instance = pooled ? PoolsManager.InstantiatePrefab(pooledPlayer, parent) : Instanciate(parent);
        var source = instance.audioSource;
        if (source.IsAlive())
        {
            if (clip != null)
                source!.clip = clip;
            if (group != null)
                source!.outputAudioMixerGroup = group;
        }
        else
        {
            source = null;
        }
        instance.SceneObject.Name = PlayerName(source?.clip);
        // A pooled player is handed out inactive: it starts (and plays on enable) with its clip set.
        if (pooled)
            instance.SceneObject.SetActive(true);
        // Under an inactive parent the player is already on its way out (see SFXInstance); a disabled source cannot play.
        if (source != null && source.IsActiveAndEnabled)
            source.Play();
        return instance;
    }

    /// <summary>
    /// A new player: a plain copy of <see cref="customPrefab"/> (never pooled) or <see cref="createDefaultInstance"/>,
    /// made a child of <paramref name="parent"/> keeping its world placement, then moved to local position zero.
    /// </summary>
    public SFXInstance Instanciate(Transform? parent)
    {
        var instance = customPrefab != null ? EngineObject.Instantiate(customPrefab) : createDefaultInstance();
        instance.Transform.SetParent(parent, worldPositionStays: true);
        instance.Transform.LocalPosition = Vector3.Zero;
        return instance;
    }

    static string PlayerName(AudioClip? played)
    {
        if (played == null)
            return "SFX_noclip";
        // Atomic: scenes on other threads (tests) play the same clips.
        return playerNames.GetValue(played, static clip => "SFX_" + clip.name);
    }

    /// <summary>A new scene object with a non-positional audio source that plays on enable, and an <see cref="SFXInstance"/> that removes the object at the end.</summary>
    public SFXInstance createDefaultInstance() => Player(new SceneObject("SFX"));

    static SFXInstance MakePooledPlayer()
    {
        var template = SceneObject.CreateTemplate("SFX");
        template.AddComponent<PooledObject>();
        return Player(template);
    }

    static SFXInstance Player(SceneObject obj)
    {
        var source = obj.AddComponent<AudioSource>();
        source.spatialBlend = 0f;
        source.playOnAwake = true;
        var instance = obj.AddComponent<SFXInstance>();
        instance.autoDestroyOnEnd = true;
        instance.audioSource = source;
        return instance;
    }
}
