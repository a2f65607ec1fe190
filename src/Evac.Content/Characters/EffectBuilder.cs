/*
 * Turns an effect description into one template object, stopping with a ContentException that
 * names the path and field at the first value it rejects. Build creates the root, then has Emitter
 * check each entry and hang a particle system under that root. Each call also reports how long its
 * particles last, and Build keeps the longest time to test the effect's duration against. Only
 * then are the FX, pooling and delayed-destroy components added, so they describe a finished set
 * of emitters.
 */
using Evac.Engine.Effects;
using Quillon.Toolkit;
using Quillon.Toolkit.Pooling;

namespace Evac.Content;

/// <summary>
/// Builds an effect template: a pooled <see cref="FX"/> whose emitters ("Emitter0", …, each a particle system placed and
/// turned in the effect) all play at once, and which goes back to its pool after the file's duration.
/// </summary>
public static class EffectBuilder
{
    public static FX Build(string name, string path, EffectFile file, GameSounds sounds)
    {
        if (file.emitters.Count == 0)
            throw new ContentException(path, "emitters", "an effect needs at least one emitter");
        var root = SceneObject.CreateTemplate(name);
        var systems = new ParticleSystem[file.emitters.Count];
        var longest = 0f;
        for (var i = 0; i < systems.Length; i++)
        {
            // The indexed field prefix lets an error point at the exact entry, such as
            // "emitters[2].rate".
            systems[i] = Emitter(root, "Emitter" + i, file.emitters[i], path, "emitters[" + i + "]", out var lasts);
            longest = MathF.Max(longest, lasts);
        }
        // A shorter duration would retire the effect while particles are still alive. The negated
        // comparison also rejects NaN, and infinity needs its own test.
        if (!(file.duration >= longest) || !float.IsFinite(file.duration))
            throw new ContentException(path, "duration", "must be at least the longest emitter's time and particle life (" + longest + " s)");
        var fx = root.AddComponent<FX>();
        fx.particlesArray = systems;
        fx.soundFx = sounds.Effect(file.sound, path, "sound");
        root.AddComponent<PooledObject>();
        root.AddComponent<DelayedDestroy>().delay = file.duration;
        return fx;
    }

    /// <summary>One emitter; <paramref name="lasts"/> is the time from the play to its last particle's death.</summary>
    static ParticleSystem Emitter(SceneObject root, string name, EmitterSpec e, string path, string field, out float lasts)
    {
        // A zero count is accepted only with a positive rate, so a NaN rate fails here too.
        if (e.count < 0 || e.count == 0 && !(e.rate > 0f))
            throw new ContentException(path, field + ".count", "must be 1 or more (or 0 with a rate)");
        Checks.NotNegative(e.rate, path, field + ".rate");
        Checks.NotNegative(e.emitFor, path, field + ".emitFor");
        Checks.NotNegative(e.delay, path, field + ".delay");
        Checks.NotNegative(e.speed, path, field + ".speed");
        Checks.Positive(e.lifetime, path, field + ".lifetime");
        Checks.Positive(e.size, path, field + ".size");
        Checks.NotNegative(e.endSizeScale, path, field + ".endSizeScale");
        Checks.NotNegative(e.radius, path, field + ".radius");
        Checks.NotNegative(e.stretch, path, field + ".stretch");
        Share(e.speedRandom, path, field + ".speedRandom");
        Share(e.sizeRandom, path, field + ".sizeRandom");
        if (!float.IsFinite(e.gravity))
            throw new ContentException(path, field + ".gravity", "must be a finite number");
        // TryParse also accepts numeric text, so IsDefined is needed to turn away numbers that
        // match no shape.
        if (!Enum.TryParse<ParticleSystemShapeType>(e.shape, ignoreCase: false, out var shape) || !Enum.IsDefined(shape))
            throw new ContentException(path, field + ".shape", "unknown shape '" + e.shape + "' (known: Cone, Sphere, Ring, Box)");
        if (e.box is not { Length: 2 } || !e.box.All(v => v >= 0f && float.IsFinite(v)))
            throw new ContentException(path, field + ".box", "must be two numbers 0 or more [width, height]");
        var start = Checks.Colour(e.color, path, field + ".color");
        // Without an end colour the start colour stands in, and colorOverLifetime below stays off.
        var end = e.endColor.Length > 0 ? Checks.Colour(e.endColor, path, field + ".endColor") : start;

        var holder = new SceneObject(name, root.Transform);
        holder.Transform.SetLocalPositionAndRotation(Checks.Vec(e.position, path, field + ".position"), Rotations.Euler(Checks.Vec(e.rotation, path, field + ".rotation")));
        var ps = holder.AddComponent<ParticleSystem>();
        ps.looping = false;
        ps.playOnAwake = false;
        // The later of the stream's end and the burst's moment: emitFor 0.5 and delay 0.2 give
        // 0.5, and with a lifetime of 1 the emitter lasts 1.5 s.
        var emitting = MathF.Max(e.emitFor, e.delay);
        // One cycle holds the burst and the stream; a burst needs a time strictly inside it.
        ps.duration = MathF.Max(emitting, 1e-3f) + 1e-3f;
        ps.emissionRate = e.emitFor > 0f ? e.rate : 0f;
        ps.bursts = e.count > 0 ? [new ParticleBurst(e.delay, e.count)] : [];
        // Streamed particles older than their lifetime are gone, so the shorter of emitFor and
        // lifetime bounds how many live at once. Count 10, rate 20, emitFor 0.5 and lifetime 2
        // give 10 + 11 = 21.
        ps.maxParticles = Math.Max(1, e.count + (int)MathF.Ceiling(e.rate * MathF.Min(e.emitFor, e.lifetime) + 1f));
        ps.startLifetime = e.lifetime;
        ps.startSpeed = e.speed;
        ps.startSpeedRandom = e.speedRandom;
        ps.startSize = e.size;
        ps.startSizeRandom = e.sizeRandom;
        ps.startColor = start;
        ps.colorOverLifetime = e.endColor.Length > 0;
        ps.endColor = end;
        ps.endSizeScale = e.endSizeScale;
        ps.gravityModifier = e.gravity;
        ps.shape = shape;
        ps.shapeAngle = e.angle;
        ps.shapeRadius = e.radius;
        ps.shapeSize = new Vector2(e.box[0], e.box[1]);
        ps.additive = e.additive;
        ps.stretch = e.stretch;
        lasts = emitting + e.lifetime;
        return ps;
    }

    /// <summary>
    /// Accepts fractions from 0 to 1 inclusive; NaN fails both comparisons and is rejected.
    /// </summary>
    static void Share(float value, string path, string field)
    {
        if (!(value >= 0f && value <= 1f))
            throw new ContentException(path, field, "must be from 0 to 1");
    }
}
