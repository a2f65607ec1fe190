using Evac.Engine.Audio;

namespace Evac.Content;

/// <summary>
/// The game's sounds, made in code with <see cref="ClipSynth"/> so the game ships no sound files: one clip per name,
/// made the first time it is asked for and shared from then on (clips are read-only). Content files name them
/// (a weapon's <c>shotSound</c>, an effect's <c>sound</c>, a bullet's hit sounds); an unknown name is a content error.
/// </summary>
public static class SoundBank
{
    const Waveform Sine = Waveform.Sine, Square = Waveform.Square, Triangle = Waveform.Triangle, Saw = Waveform.Saw;

    static readonly Dictionary<string, Func<AudioClip>> recipes = new(StringComparer.Ordinal)
    {
        // Shots, one per weapon kind: the player's bright, the enemies' harsher.
        ["shot_rifle"] = () => ClipSynth.Mix("shot_rifle",
            ClipSynth.Noise("crack", 0.12f, new Envelope(0.001f, 0.03f, 0.3f, 0.09f), 0.5f, 0.75f, 11),
            ClipSynth.Sweep("body", 900f, 150f, 0.12f, Square, new Envelope(0.001f, 0f, 1f, 0.11f), 0.2f)),
        ["shot_shotgun"] = () => ClipSynth.Mix("shot_shotgun",
            ClipSynth.Noise("blast", 0.32f, new Envelope(0.001f, 0.06f, 0.4f, 0.25f), 0.75f, 0.35f, 13),
            ClipSynth.Sweep("boom", 260f, 55f, 0.28f, Square, new Envelope(0.001f, 0f, 1f, 0.26f), 0.3f)),
        ["shot_smg"] = () => ClipSynth.Mix("shot_smg",
            ClipSynth.Noise("tick", 0.06f, new Envelope(0.001f, 0.015f, 0.3f, 0.04f), 0.4f, 0.95f, 17),
            ClipSynth.Sweep("body", 1500f, 500f, 0.06f, Square, Envelope.Pluck, 0.14f)),
        ["shot_enemy"] = () => ClipSynth.Mix("shot_enemy",
            ClipSynth.Noise("crack", 0.15f, new Envelope(0.001f, 0.04f, 0.3f, 0.1f), 0.45f, 0.5f, 19),
            ClipSynth.Sweep("body", 650f, 110f, 0.15f, Saw, new Envelope(0.001f, 0f, 1f, 0.14f), 0.2f)),
        ["shot_heavy"] = () => ClipSynth.Mix("shot_heavy",
            ClipSynth.Noise("blast", 0.38f, new Envelope(0.001f, 0.08f, 0.4f, 0.3f), 0.7f, 0.22f, 23),
            ClipSynth.Sweep("boom", 200f, 45f, 0.34f, Saw, new Envelope(0.001f, 0f, 1f, 0.32f), 0.3f)),
        ["shot_sniper"] = () => ClipSynth.Mix("shot_sniper",
            ClipSynth.Noise("crack", 0.5f, new Envelope(0.001f, 0.02f, 0.2f, 0.47f), 0.8f, 0.9f, 29),
            ClipSynth.Sweep("whine", 2200f, 90f, 0.42f, Sine, new Envelope(0.001f, 0f, 1f, 0.4f), 0.35f)),
        ["swipe"] = () => ClipSynth.Mix("swipe",
            ClipSynth.Sweep("rise", 500f, 1700f, 0.16f, Saw, new Envelope(0.02f, 0f, 1f, 0.12f), 0.22f),
            ClipSynth.Noise("air", 0.16f, new Envelope(0.03f, 0f, 1f, 0.12f), 0.3f, 0.45f, 31)),

        // Bullets landing.
        ["hit_body"] = ClipSynth.Hit,
        ["hit_wall"] = () => ClipSynth.Mix("hit_wall",
            ClipSynth.Tone("ping", 2600f, 0.09f, Triangle, Envelope.Pluck, 0.22f),
            ClipSynth.Noise("chip", 0.05f, Envelope.Pluck, 0.3f, 1f, 37)),

        // Characters.
        ["hurt"] = () => ClipSynth.Mix("hurt",
            ClipSynth.Sweep("voice", 330f, 190f, 0.18f, Saw, new Envelope(0.01f, 0.05f, 0.6f, 0.1f), 0.28f),
            ClipSynth.Sweep("upper", 660f, 380f, 0.18f, Sine, new Envelope(0.01f, 0.05f, 0.6f, 0.1f), 0.14f)),
        ["death"] = () => ClipSynth.Mix("death",
            ClipSynth.Sweep("fall", 420f, 55f, 0.7f, Saw, new Envelope(0.005f, 0.1f, 0.6f, 0.5f), 0.33f),
            ClipSynth.Noise("thud", 0.6f, new Envelope(0.005f, 0.1f, 0.4f, 0.45f), 0.32f, 0.12f, 41)),
        ["special"] = () => ClipSynth.Mix("special",
            ClipSynth.Noise("wave", 0.85f, new Envelope(0.06f, 0.2f, 0.5f, 0.55f), 0.8f, 0.1f, 43),
            ClipSynth.Sweep("whoomp", 140f, 38f, 0.85f, Sine, new Envelope(0.04f, 0.1f, 0.8f, 0.6f), 0.6f)),

        // Things.
        ["crate_break"] = () => ClipSynth.Sequence("crate_break", 0.45f,
            (0f, ClipSynth.Noise("crack", 0.35f, new Envelope(0.001f, 0.05f, 0.3f, 0.3f), 0.6f, 0.35f, 47), 1f),
            (0.04f, ClipSynth.Tone("plank", 180f, 0.12f, Triangle, Envelope.Pluck, 0.4f), 1f),
            (0.11f, ClipSynth.Tone("plank", 140f, 0.14f, Triangle, Envelope.Pluck, 0.35f), 1f),
            (0.2f, ClipSynth.Noise("bits", 0.2f, Envelope.Pluck, 0.3f, 0.6f, 53), 1f)),
        ["coin"] = ClipSynth.Coin,
        ["click"] = ClipSynth.Click,

        // The end of a game.
        ["victory"] = () => Notes("victory", Square, 0.13f, 0.18f, 3, 7, 10, 15),
        ["game_over"] = () => Notes("game_over", Triangle, 0.32f, 0.5f, -2, -5, -9, -14),

        // The helicopter's rotor: low noise pulses at 8 a second over a 45 Hz hum; its end joins its start.
        ["rotor"] = Rotor,

        // Music loops.
        ["music_menu"] = MenuLoop,
        ["music_play"] = ClipSynth.MusicLoop,
    };

    static readonly Dictionary<string, AudioClip> made = new(StringComparer.Ordinal);

    /// <summary>Every sound name, in ordinal order.</summary>
    public static IEnumerable<string> Names => recipes.Keys.Order(StringComparer.Ordinal);

    /// <summary>The clip named <paramref name="name"/> (made once, then shared).</summary>
    public static AudioClip Get(string name)
    {
        lock (made)
        {
            if (!made.TryGetValue(name, out var clip))
            {
                clip = recipes[name]();
                clip.name = name;
                made[name] = clip;
            }
            return clip;
        }
    }

    /// <summary>The clip a content file names in <paramref name="field"/>; empty gives null; an unknown name fails naming the file and the field.</summary>
    public static AudioClip? Named(string name, string path, string field)
    {
        if (name.Length == 0)
            return null;
        if (!recipes.ContainsKey(name))
            throw new ContentException(path, field, "unknown sound '" + name + "' (known: " + string.Join(", ", Names) + ")");
        return Get(name);
    }

    // Notes a number of semitones above A4 in a row, each step seconds apart; the last one rings for the tail.
    static AudioClip Notes(string name, Waveform wave, float step, float tail, params int[] semitones)
    {
        var parts = new (float, AudioClip, float)[semitones.Length];
        for (var i = 0; i < semitones.Length; i++)
        {
            var last = i == semitones.Length - 1;
            var length = last ? step + tail : step * 1.1f;
            parts[i] = (i * step, ClipSynth.Tone("note", ClipSynth.Note(semitones[i]), length, wave, new Envelope(0.005f, 0.05f, 0.7f, length * 0.5f), 0.3f), 1f);
        }
        return ClipSynth.Sequence(name, step * semitones.Length + tail, parts);
    }

    static AudioClip Rotor()
    {
        const float period = 0.125f, pulses = 8;
        var parts = new List<(float, AudioClip, float)> { (0f, ClipSynth.Tone("hum", 45f, period * pulses, Sine, new Envelope(0f, 0f, 1f, 0f), 0.25f), 1f) };
        var pulse = ClipSynth.Noise("blade", 0.07f, new Envelope(0.005f, 0.02f, 0.4f, 0.04f), 0.6f, 0.06f, 59);
        for (var i = 0; i < pulses; i++)
            parts.Add((i * period, pulse, 1f));
        return ClipSynth.Sequence("rotor", period * pulses, parts.ToArray());
    }

    // A calm four-second loop: a sine arpeggio over a soft triangle pad, A minor to F to C to G.
    static AudioClip MenuLoop()
    {
        int[] roots = [-12, -16, -9, -14];
        int[] arpeggio = [0, 7, 12, 15, 12, 7, 3, 7];
        var parts = new List<(float, AudioClip, float)>();
        for (var bar = 0; bar < roots.Length; bar++)
        {
            var start = bar * 1f;
            parts.Add((start, ClipSynth.Tone("pad", ClipSynth.Note(roots[bar] - 12), 1f, Triangle, new Envelope(0.05f, 0.2f, 0.7f, 0.2f), 0.25f), 1f));
            for (var e = 0; e < 8; e++)
                parts.Add((start + e * 0.125f, ClipSynth.Tone("arp", ClipSynth.Note(roots[bar] + arpeggio[e]), 0.12f, Sine, Envelope.Pluck, 0.12f), 1f));
        }
        return ClipSynth.Sequence("music_menu", 4f, parts.ToArray());
    }
}
