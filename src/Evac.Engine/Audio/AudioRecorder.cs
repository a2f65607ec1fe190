namespace Evac.Engine.Audio;

/// <summary>
/// Mixes what a scene's audio model says is heard into a stereo recording, as a sound device would play it: every voice
/// of every enabled source (its clip and its one-shots) at its heard volume (<see cref="AudioSource.EffectiveVolume"/>:
/// the source's volume, its mixer groups, the listener) and pan, at its pitch, resampled to <see cref="SampleRate"/>.
/// A host calls <see cref="Capture"/> once per frame after the scene's frame; <see cref="Save"/> writes a 16-bit WAV
/// file. It also notes when each sound starts (<see cref="Starts"/>), so a test can find a sound in the recording.
/// Works headless: it needs no device.
/// </summary>
public sealed class AudioRecorder
{
    public const int SampleRate = 22050;

    /// <summary>A sound that started in the recording: the clip's name and the recording's time, seconds.</summary>
    public readonly record struct Start(string Clip, float Time);

    readonly List<float> left = new(), right = new();
    readonly Dictionary<(AudioSource Source, int Slot), int> serials = new();
    readonly HashSet<(AudioSource Source, int Slot)> seen = new();
    readonly List<(AudioSource Source, int Slot)> gone = new();
    readonly List<Start> starts = new();
    double due;

    /// <summary>Seconds recorded so far.</summary>
    public float Seconds => left.Count / (float)SampleRate;

    /// <summary>Every sound that started, in order.</summary>
    public IReadOnlyList<Start> Starts => starts;

    /// <summary>
    /// Adds the frame that just ran: its real frame delta of sound, mixed from every voice heard in it. A voice plays in
    /// this frame from its play head at the start of the frame to where the audio system left it at the end.
    /// </summary>
    public void Capture(Scene scene)
    {
        var delta = MathF.Max(0f, scene.Clock.RealDeltaTime);
        due += delta * SampleRate;
        var count = (int)due;
        due -= count;
        if (count == 0)
            return;
        var from = left.Count;
        for (var i = 0; i < count; i++)
        {
            left.Add(0f);
            right.Add(0f);
        }
        var system = scene.GetSystem<AudioSystem>();
        if (system == null)
            return;
        seen.Clear();
        foreach (var source in system.ActiveSources)
            for (var slot = 0; slot <= AudioSource.MaxOneShots; slot++)
                if (source.TryGetVoice(slot, out var voice))
                    Mix(source, slot, voice, delta, from, count);
        foreach (var key in serials.Keys)
            if (!seen.Contains(key))
                gone.Add(key);
        foreach (var key in gone)
            serials.Remove(key);
        gone.Clear();
    }

    void Mix(AudioSource source, int slot, in AudioSource.AudioVoice voice, float delta, int from, int count)
    {
        var key = (source, slot);
        seen.Add(key);
        if (!serials.TryGetValue(key, out var serial) || serial != voice.Serial)
        {
            serials[key] = voice.Serial;
            starts.Add(new Start(voice.Clip.name, from / (float)SampleRate));
        }
        var gain = source.EffectiveVolume * voice.VolumeScale;
        if (!(gain > 0f))
            return;
        var clip = voice.Clip;
        var data = clip.Data;
        if (data.Length == 0)
            return;
        var pitch = Math.Clamp(float.IsNaN(source.pitch) ? 1f : source.pitch, 0f, 3f);
        var looping = slot == 0 && source.loop;
        // Clip seconds at the start and the end of this frame.
        var end = voice.Time;
        var start = end - delta * pitch;
        if (start < 0f)
            start = looping ? start + clip.length : 0f;
        var step = (double)delta * pitch * clip.frequency / count;
        var position = (double)start * clip.frequency;
        var pan = Math.Clamp(source.Pan, -1f, 1f);
        var gainLeft = gain * (pan > 0f ? 1f - pan : 1f);
        var gainRight = gain * (pan < 0f ? 1f + pan : 1f);
        for (var i = 0; i < count; i++, position += step)
        {
            var at = position;
            if (at >= data.Length)
            {
                if (!looping)
                    break;
                at %= data.Length;
            }
            var index = (int)at;
            var next = index + 1 < data.Length ? data[index + 1] : looping ? data[0] : 0f;
            var sample = data[index] + (next - data[index]) * (float)(at - index);
            left[from + i] += sample * gainLeft;
            right[from + i] += sample * gainRight;
        }
    }

    /// <summary>Root mean square level of both channels from <paramref name="fromSeconds"/> to <paramref name="toSeconds"/> of the recording (0 where nothing was recorded).</summary>
    public float Level(float fromSeconds, float toSeconds)
    {
        var a = Math.Clamp((int)(fromSeconds * SampleRate), 0, left.Count);
        var b = Math.Clamp((int)(toSeconds * SampleRate), a, left.Count);
        if (b == a)
            return 0f;
        double sum = 0;
        for (var i = a; i < b; i++)
            sum += left[i] * left[i] + right[i] * right[i];
        return (float)Math.Sqrt(sum / (2 * (b - a)));
    }

    /// <summary>Writes the recording as a 16-bit stereo PCM WAV file at <see cref="SampleRate"/> Hz (samples beyond −1..1 are clipped). Its folder is made if needed.</summary>
    public void Save(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        using var file = new BinaryWriter(File.Create(path));
        var bytes = left.Count * 4;
        file.Write("RIFF"u8);
        file.Write(36 + bytes);
        file.Write("WAVE"u8);
        file.Write("fmt "u8);
        file.Write(16);
        file.Write((short)1); // PCM
        file.Write((short)2); // channels
        file.Write(SampleRate);
        file.Write(SampleRate * 4); // bytes per second
        file.Write((short)4); // bytes per frame
        file.Write((short)16); // bits per sample
        file.Write("data"u8);
        file.Write(bytes);
        for (var i = 0; i < left.Count; i++)
        {
            file.Write((short)(Math.Clamp(left[i], -1f, 1f) * short.MaxValue));
            file.Write((short)(Math.Clamp(right[i], -1f, 1f) * short.MaxValue));
        }
    }
}
