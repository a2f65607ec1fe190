namespace Evac.Engine.Audio;

/// <summary>Shape of one period of a synthesised tone.</summary>
public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,
}

/// <summary>
/// Attack-decay-sustain-release envelope of a synthesised sound, in seconds and linear levels: the level rises from 0
/// to 1 over <paramref name="attack"/>, falls to <paramref name="sustain"/> over <paramref name="decay"/>, holds, and
/// falls to 0 over the last <paramref name="release"/> seconds of the sound.
/// </summary>
public readonly record struct Envelope(float attack, float decay, float sustain, float release)
{
    /// <summary>A click-free percussive shape: 5 ms attack, then a fall to silence over the rest of the sound.</summary>
    public static Envelope Pluck => new(0.005f, 0f, 1f, float.PositiveInfinity);

    /// <summary>Level at <paramref name="t"/> seconds into a sound of <paramref name="duration"/> seconds, 0 to 1.</summary>
    public float At(float t, float duration)
    {
        if (t < 0f || t > duration)
            return 0f;
        float level;
        if (t < attack)
            level = t / attack;
        else if (t < attack + decay)
            level = 1f + (sustain - 1f) * (t - attack) / decay;
        else
            level = sustain;
        var release = MathF.Min(this.release, MathF.Max(0f, duration - attack));
        var left = duration - t;
        if (release > 0f && left < release)
            level *= left / release;
        return Math.Clamp(level, 0f, 1f);
    }
}

/// <summary>
/// Sound effects and a music loop made in code, so the game needs no sound files: tones with an envelope, frequency
/// sweeps, noise bursts, and their mix. Everything is deterministic (noise comes from a seeded generator). Clips are
/// mono at <see cref="SampleRate"/> Hz; make them once at start and share them.
/// </summary>
public static class ClipSynth
{
    public const int SampleRate = 22050;

    /// <summary>Frequency in Hz of the note <paramref name="semitones"/> above (or below) A4 = 440 Hz.</summary>
    public static float Note(int semitones) => 440f * MathF.Pow(2f, semitones / 12f);

    /// <summary>A tone of <paramref name="hz"/> Hz for <paramref name="seconds"/> at peak <paramref name="amplitude"/> (0 to 1).</summary>
    public static AudioClip Tone(string name, float hz, float seconds, Waveform wave = Waveform.Sine, Envelope? envelope = null, float amplitude = 0.5f) =>
        Sweep(name, hz, hz, seconds, wave, envelope, amplitude);

    /// <summary>A tone whose frequency glides exponentially from <paramref name="fromHz"/> to <paramref name="toHz"/>.</summary>
    public static AudioClip Sweep(string name, float fromHz, float toHz, float seconds, Waveform wave = Waveform.Sine, Envelope? envelope = null, float amplitude = 0.5f)
    {
        var data = new float[Samples(seconds)];
        AddSweep(data, 0, data.Length, fromHz, toHz, wave, envelope ?? Envelope.Pluck, amplitude);
        return new AudioClip(name, data, SampleRate);
    }

    /// <summary>
    /// White noise for <paramref name="seconds"/>, smoothed by a one-pole low-pass: <paramref name="brightness"/> 1 keeps
    /// it white, lower values make it duller (0.05 is a rumble). <paramref name="seed"/> picks the noise.
    /// </summary>
    public static AudioClip Noise(string name, float seconds, Envelope? envelope = null, float amplitude = 0.5f, float brightness = 1f, uint seed = 1)
    {
        var data = new float[Samples(seconds)];
        AddNoise(data, 0, data.Length, envelope ?? Envelope.Pluck, amplitude, brightness, seed);
        return new AudioClip(name, data, SampleRate);
    }

    /// <summary>The sum of <paramref name="clips"/> (all at <see cref="SampleRate"/>), as long as the longest, limited to −1..1.</summary>
    public static AudioClip Mix(string name, params AudioClip[] clips)
    {
        var length = 0;
        foreach (var c in clips)
        {
            if (c.frequency != SampleRate)
                throw new ArgumentException("clip '" + c.name + "' is not at " + SampleRate + " Hz", nameof(clips));
            length = Math.Max(length, c.samples);
        }
        var data = new float[length];
        foreach (var c in clips)
        {
            var src = c.Data;
            for (var i = 0; i < src.Length; i++)
                data[i] += src[i];
        }
        Limit(data);
        return new AudioClip(name, data, SampleRate);
    }

    /// <summary>
    /// <paramref name="seconds"/> of sound with each clip of <paramref name="parts"/> (all at <see cref="SampleRate"/>)
    /// added in from its start time <c>At</c> (seconds) at its <c>Gain</c>, cut at the end, limited to −1..1: notes in a
    /// row, a loop of pulses, a chord.
    /// </summary>
    public static AudioClip Sequence(string name, float seconds, params (float At, AudioClip Clip, float Gain)[] parts)
    {
        var data = new float[Samples(seconds)];
        foreach (var (at, clip, gain) in parts)
        {
            if (clip.frequency != SampleRate)
                throw new ArgumentException("clip '" + clip.name + "' is not at " + SampleRate + " Hz", nameof(parts));
            var src = clip.Data;
            var start = (int)MathF.Round(MathF.Max(0f, at) * SampleRate);
            for (var i = 0; i < src.Length && start + i < data.Length; i++)
                data[start + i] += src[i] * gain;
        }
        Limit(data);
        return new AudioClip(name, data, SampleRate);
    }

    /// <summary>A gun shot: a short bright noise crack over a falling square tone.</summary>
    public static AudioClip Shot()
    {
        var data = new float[Samples(0.18f)];
        AddNoise(data, 0, data.Length, new Envelope(0.001f, 0.03f, 0.3f, 0.15f), 0.55f, 0.7f, 11);
        AddSweep(data, 0, data.Length, 900f, 120f, Waveform.Square, new Envelope(0.001f, 0f, 1f, 0.17f), 0.25f);
        Limit(data);
        return new AudioClip("Shot", data, SampleRate);
    }

    /// <summary>A hit on a body: a dull thump.</summary>
    public static AudioClip Hit()
    {
        var data = new float[Samples(0.12f)];
        AddSweep(data, 0, data.Length, 220f, 70f, Waveform.Triangle, Envelope.Pluck, 0.6f);
        AddNoise(data, 0, data.Length / 3, Envelope.Pluck, 0.3f, 0.25f, 23);
        Limit(data);
        return new AudioClip("Hit", data, SampleRate);
    }

    /// <summary>An explosion: a long low rumble that fades out.</summary>
    public static AudioClip Explosion()
    {
        var data = new float[Samples(0.9f)];
        AddNoise(data, 0, data.Length, new Envelope(0.005f, 0.1f, 0.6f, 0.8f), 0.9f, 0.06f, 37);
        AddSweep(data, 0, data.Length, 90f, 30f, Waveform.Sine, new Envelope(0.005f, 0f, 1f, 0.85f), 0.5f);
        Limit(data);
        return new AudioClip("Explosion", data, SampleRate);
    }

    /// <summary>A coin pick-up: two quick rising square notes (B5, E6).</summary>
    public static AudioClip Coin()
    {
        var data = new float[Samples(0.25f)];
        var split = Samples(0.07f);
        AddSweep(data, 0, split, Note(14), Note(14), Waveform.Square, new Envelope(0.002f, 0f, 1f, 0.01f), 0.25f);
        AddSweep(data, split, data.Length - split, Note(19), Note(19), Waveform.Square, Envelope.Pluck, 0.25f);
        return new AudioClip("Coin", data, SampleRate);
    }

    /// <summary>A UI click: a very short high blip.</summary>
    public static AudioClip Click() => Tone("Click", 1800f, 0.03f, Waveform.Sine, Envelope.Pluck, 0.4f);

    /// <summary>A two-bar music loop at 120 beats per minute (4 s): a triangle bass on the beats and a soft square arpeggio on the eighths. Its end joins its start.</summary>
    public static AudioClip MusicLoop()
    {
        const float beat = 0.5f;
        var data = new float[Samples(8 * beat)];
        int[] bass = [-24, -24, -17, -17, -19, -19, -22, -20]; // A2 A2 E3 E3 D3 D3 B2 C#3
        int[] arpeggio = [0, 4, 7, 12, 7, 4, 0, 4]; // over the bass note, two octaves up
        var beatSamples = Samples(beat);
        var eighth = beatSamples / 2;
        for (var b = 0; b < bass.Length; b++)
        {
            var start = b * beatSamples;
            AddSweep(data, start, beatSamples, Note(bass[b]), Note(bass[b]), Waveform.Triangle, new Envelope(0.01f, 0.1f, 0.7f, 0.08f), 0.35f);
            for (var e = 0; e < 2; e++)
            {
                var note = bass[b] + 24 + arpeggio[(b * 2 + e) % arpeggio.Length];
                AddSweep(data, start + e * eighth, eighth, Note(note), Note(note), Waveform.Square, Envelope.Pluck, 0.08f);
            }
        }
        Limit(data);
        return new AudioClip("Music", data, SampleRate);
    }

    static int Samples(float seconds) => Math.Max(1, (int)MathF.Round(MathF.Max(0f, seconds) * SampleRate));

    static void AddSweep(float[] data, int start, int count, float fromHz, float toHz, Waveform wave, Envelope envelope, float amplitude)
    {
        count = Math.Min(count, data.Length - start);
        var duration = count / (float)SampleRate;
        var phase = 0.0;
        var ratio = fromHz > 0f && toHz > 0f ? toHz / fromHz : 1f;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            var hz = fromHz * MathF.Pow(ratio, duration > 0f ? t / duration : 0f);
            var p = (float)(phase - Math.Floor(phase));
            var s = wave switch
            {
                Waveform.Square => p < 0.5f ? 1f : -1f,
                Waveform.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
                Waveform.Saw => 2f * p - 1f,
                _ => MathF.Sin(MathF.Tau * p),
            };
            data[start + i] += s * amplitude * envelope.At(t, duration);
            phase += hz / SampleRate;
        }
    }

    static void AddNoise(float[] data, int start, int count, Envelope envelope, float amplitude, float brightness, uint seed)
    {
        count = Math.Min(count, data.Length - start);
        var duration = count / (float)SampleRate;
        var state = seed == 0 ? 0x9E3779B9u : seed;
        var k = Math.Clamp(brightness, 0.001f, 1f);
        var smooth = 0f;
        for (var i = 0; i < count; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            var white = state / (float)uint.MaxValue * 2f - 1f;
            smooth += (white - smooth) * k;
            // A duller noise is quieter; scale it back towards the white level.
            data[start + i] += smooth * amplitude * envelope.At(i / (float)SampleRate, duration) / MathF.Sqrt(k);
        }
    }

    static void Limit(float[] data)
    {
        for (var i = 0; i < data.Length; i++)
            data[i] = Math.Clamp(data[i], -1f, 1f);
    }
}
