namespace Evac.Engine.Audio;

/// <summary>
/// A mono sound: samples from −1 to 1 at <see cref="frequency"/> samples per second. Shared and read-only; the host
/// uploads it to the sound device the first time a source plays it. Build clips in code with <see cref="ClipSynth"/>.
/// </summary>
public sealed class AudioClip : Asset
{
    readonly float[] data;

    /// <summary>Wraps <paramref name="samples"/> (kept, not copied: do not change them afterwards) played at <paramref name="frequency"/> Hz.</summary>
    public AudioClip(string name, float[] samples, int frequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (frequency <= 0)
            throw new ArgumentOutOfRangeException(nameof(frequency), "a clip needs a sample rate above 0 Hz");
        this.name = name;
        data = samples;
        this.frequency = frequency;
    }

    /// <summary>Sample rate in Hz.</summary>
    public int frequency { get; }

    /// <summary>Number of samples (one channel).</summary>
    public int samples => data.Length;

    public int channels => 1;

    /// <summary>Length in seconds at pitch 1.</summary>
    public float length => data.Length / (float)frequency;

    /// <summary>The samples, −1 to 1.</summary>
    public ReadOnlySpan<float> Data => data;
}
