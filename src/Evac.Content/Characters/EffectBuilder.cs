using Evac.Engine.Effects;
using Quillon.Toolkit;
using Quillon.Toolkit.Pooling;

namespace Evac.Content;

/// <summary>Builds an effect template: a pooled <see cref="FX"/> with one particle emitter that bursts once per play and goes back to its pool after the file's duration.</summary>
public static class EffectBuilder
{
    public static FX Build(string name, string path, EffectFile file, GameSounds sounds)
    {
        if (file.count < 1)
            throw new ContentException(path, "count", "must be 1 or more");
        Checks.NotNegative(file.speed, path, "speed");
        Checks.Positive(file.lifetime, path, "lifetime");
        Checks.Positive(file.size, path, "size");
        Checks.NotNegative(file.endSizeScale, path, "endSizeScale");
        Checks.NotNegative(file.radius, path, "radius");
        if (!float.IsFinite(file.gravity))
            throw new ContentException(path, "gravity", "must be a finite number");
        if (!Enum.TryParse<ParticleSystemShapeType>(file.shape, ignoreCase: false, out var shape) || !Enum.IsDefined(shape))
            throw new ContentException(path, "shape", "unknown shape '" + file.shape + "' (known: Cone, Sphere)");
        if (!(file.duration >= file.lifetime) || !float.IsFinite(file.duration))
            throw new ContentException(path, "duration", "must be at least the particle lifetime (" + file.lifetime + " s)");
        var start = Checks.Colour(file.color, path, "color");
        var end = file.endColor.Length > 0 ? Checks.Colour(file.endColor, path, "endColor") : start;

        var root = SceneObject.CreateTemplate(name);
        var particles = root.AddComponent<ParticleSystem>();
        particles.looping = false;
        particles.playOnAwake = false;
        particles.emissionRate = 0f;
        particles.bursts = [new ParticleBurst(0f, file.count)];
        particles.maxParticles = file.count;
        particles.duration = file.lifetime;
        particles.startLifetime = file.lifetime;
        particles.startSpeed = file.speed;
        particles.startSize = file.size;
        particles.startColor = start;
        particles.colorOverLifetime = file.endColor.Length > 0;
        particles.endColor = end;
        particles.endSizeScale = file.endSizeScale;
        particles.gravityModifier = file.gravity;
        particles.shape = shape;
        particles.shapeAngle = file.angle;
        particles.shapeRadius = file.radius;
        var fx = root.AddComponent<FX>();
        fx.particlesArray = [particles];
        fx.soundFx = sounds.Effect(file.sound, path, "sound");
        root.AddComponent<PooledObject>();
        root.AddComponent<DelayedDestroy>().delay = file.duration;
        return fx;
    }
}
