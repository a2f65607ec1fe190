namespace Evac.Engine.Audio;

/// <summary>
/// A tree of output groups under <see cref="masterGroup"/>, each with a volume fader in decibels, and named exposed
/// parameters that drive those faders (<see cref="SetFloat"/>). A source sent to a group is heard at the linear gain of
/// its group and of every group above it (<see cref="AudioMixerGroup.Gain"/>). The mixer is shared scene-wide data, so
/// unlike other assets its values change at run time.
/// <code>
/// var mixer = new AudioMixer("Main");
/// var music = mixer.AddGroup("Music");
/// mixer.ExposeVolume("musicVolume", music);
/// mixer.SetFloat("musicVolume", -100f);   // music silent
/// </code>
/// </summary>
public sealed class AudioMixer : Asset
{
    /// <summary>At or below this level a fader is silent.</summary>
    public const float SilentDb = -80f;

    /// <summary>Faders go no higher than this level.</summary>
    public const float MaxDb = 20f;

    readonly List<AudioMixerGroup> groups = new();
    readonly Dictionary<string, AudioMixerGroup> exposed = new();
    HashSet<string>? warned;

    public AudioMixer(string name = "Mixer")
    {
        this.name = name;
        masterGroup = new AudioMixerGroup("Master", this, null);
        groups.Add(masterGroup);
    }

    public AudioMixerGroup masterGroup { get; }

    /// <summary>Every group, the master first, in the order they were added.</summary>
    public IReadOnlyList<AudioMixerGroup> Groups => groups;

    /// <summary>The names of the exposed parameters.</summary>
    public IEnumerable<string> ExposedParameters => exposed.Keys;

    /// <summary>Adds a group under <paramref name="parent"/> (default: the master).</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        parent ??= masterGroup;
        if (parent.audioMixer != this)
            throw new ArgumentException("the parent group belongs to another mixer", nameof(parent));
        var group = new AudioMixerGroup(name, this, parent);
        groups.Add(group);
        return group;
    }

    /// <summary>The first group called <paramref name="name"/>, or null.</summary>
    public AudioMixerGroup? FindGroup(string name)
    {
        foreach (var g in groups)
            if (g.name == name)
                return g;
        return null;
    }

    /// <summary>Makes the fader of <paramref name="group"/> settable as <paramref name="parameterName"/>.</summary>
    public void ExposeVolume(string parameterName, AudioMixerGroup group)
    {
        if (string.IsNullOrEmpty(parameterName))
            throw new ArgumentException("an exposed parameter needs a name", nameof(parameterName));
        if (group.audioMixer != this)
            throw new ArgumentException("the group belongs to another mixer", nameof(group));
        exposed[parameterName] = group;
    }

    /// <summary>
    /// Sets the exposed parameter <paramref name="name"/> to <paramref name="valueDb"/> decibels (kept as given; the gain
    /// treats −80 dB and below as silence and caps at +20 dB). False, with one warning per name, if no such parameter is exposed.
    /// </summary>
    public bool SetFloat(string name, float valueDb)
    {
        if (!exposed.TryGetValue(name, out var group))
        {
            WarnUnknown(name);
            return false;
        }
        group.volumeDb = float.IsNaN(valueDb) ? SilentDb : valueDb;
        return true;
    }

    /// <summary>Reads an exposed parameter in decibels; false (and 0) if no such parameter is exposed.</summary>
    public bool GetFloat(string name, out float valueDb)
    {
        if (exposed.TryGetValue(name, out var group))
        {
            valueDb = group.volumeDb;
            return true;
        }
        valueDb = 0f;
        return false;
    }

    /// <summary>Linear gain of a level in decibels: 10^(dB/20), 0 at or below −80 dB, capped at +20 dB (gain 10).</summary>
    public static float DbToLinear(float db)
    {
        if (float.IsNaN(db) || db <= SilentDb)
            return 0f;
        return MathF.Pow(10f, MathF.Min(db, MaxDb) / 20f);
    }

    /// <summary>Level in decibels of a linear gain: 20·log10(gain), −80 dB for 0 or less.</summary>
    public static float LinearToDb(float gain) => gain <= 0f || float.IsNaN(gain) ? SilentDb : MathF.Max(SilentDb, 20f * MathF.Log10(gain));

    void WarnUnknown(string name)
    {
        warned ??= new HashSet<string>();
        if (warned.Add(name))
            Log.Warning("Exposed parameter '" + name + "' does not exist on mixer '" + this.name + "'.", this);
    }
}

/// <summary>An output group of an <see cref="AudioMixer"/>: a fader in decibels under a parent group.</summary>
public sealed class AudioMixerGroup : Asset
{
    internal AudioMixerGroup(string name, AudioMixer mixer, AudioMixerGroup? parent)
    {
        this.name = name;
        audioMixer = mixer;
        this.parent = parent;
    }

    public AudioMixer audioMixer { get; }

    /// <summary>The group this one feeds; null for the master.</summary>
    public AudioMixerGroup? parent { get; }

    /// <summary>This group's own fader in decibels; 0 dB passes the sound unchanged.</summary>
    public float volumeDb;

    /// <summary>Linear gain of this group's fader times those of its ancestors: what a source sent here is multiplied by.</summary>
    public float Gain
    {
        get
        {
            var gain = 1f;
            for (var g = this; g != null && gain > 0f; g = g.parent)
                gain *= AudioMixer.DbToLinear(g.volumeDb);
            return gain;
        }
    }
}
