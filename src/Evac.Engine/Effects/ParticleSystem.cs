using System.Numerics;

namespace Evac.Engine.Effects;

/// <summary>Where new particles start and which way they fly, in the emitter's own axes.</summary>
public enum ParticleSystemShapeType
{
    /// <summary>From a disc of <see cref="ParticleSystem.shapeRadius"/> facing the emitter's forward (+Z) axis, spreading up to <see cref="ParticleSystem.shapeAngle"/> degrees from it (the farther out, the wider).</summary>
    Cone,

    /// <summary>From inside a ball of <see cref="ParticleSystem.shapeRadius"/>, flying straight outwards in every direction.</summary>
    Sphere,

    /// <summary>From a circle of <see cref="ParticleSystem.shapeRadius"/> around the emitter's forward (+Z) axis, flying outwards across it (a shock ring).</summary>
    Ring,

    /// <summary>From a rectangle of <see cref="ParticleSystem.shapeSize"/> (x by y) across the emitter's forward axis, flying along it within <see cref="ParticleSystem.shapeAngle"/> (flames over a strip).</summary>
    Box,
}

public enum ParticleSystemStopBehavior
{
    /// <summary>Stop emitting and remove every live particle at once.</summary>
    StopEmittingAndClear,

    /// <summary>Stop emitting; live particles finish their lives (the system is playing until the last one dies).</summary>
    StopEmitting,
}

/// <summary><see cref="count"/> particles emitted at once when the emission cycle reaches <see cref="time"/> seconds (below the system's duration).</summary>
public struct ParticleBurst
{
    public float time;
    public int count;

    public ParticleBurst(float time, int count)
    {
        this.time = time;
        this.count = count;
    }
}

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 position;

    /// <summary>World units per second.</summary>
    public Vector3 velocity;

    /// <summary>Seconds since it was emitted.</summary>
    public float age;

    /// <summary>Seconds it lives; it is removed when its age reaches this.</summary>
    public float lifetime;

    /// <summary>Diameter in world units at emission.</summary>
    public float size;

    public Color color;

    /// <summary>Age over lifetime, 0 (new) to 1 (about to die).</summary>
    public readonly float normalizedAge => lifetime > 0f ? Math.Clamp(age / lifetime, 0f, 1f) : 1f;
}

/// <summary>
/// A particle emitter. While it is playing it emits <see cref="emissionRate"/> particles per second and its
/// <see cref="bursts"/> over each cycle of <see cref="duration"/> seconds (over and over when <see cref="looping"/>,
/// once otherwise), each starting with <see cref="startLifetime"/>, <see cref="startSpeed"/>, <see cref="startSize"/>
/// and <see cref="startColor"/> from the emitter's <see cref="shape"/>. Particles live in world space (they stay
/// where they were emitted when the emitter moves), fall with <see cref="gravityModifier"/> × 9.81 m/s², and are kept
/// in an array of <see cref="maxParticles"/> made when the system is first enabled or plays; no allocation per frame.
/// The simulation advances once per frame on the game clock, in the after-update phase. Random directions come from
/// the emitter's own generator, so effects never disturb the gameplay's random sequences.
/// In a scene nobody draws (<see cref="Scene.Drawn"/> false) particles are born, age and die exactly as when drawn (the
/// same counts, the same end of play), but nothing places or moves them; the first read of <see cref="Particles"/>
/// places every live one as if it had flown from where the emitter is now for its age.
/// Disabling the component or its object stops it and removes its particles; enabling it plays it again if
/// <see cref="playOnAwake"/> is set.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    /// <summary>Gravity in world units per second², scaled by <see cref="gravityModifier"/>.</summary>
    public static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    /// <summary>Length of one emission cycle in seconds.</summary>
    public float duration = 5f;

    public bool looping = true;

    public bool playOnAwake = true;

    /// <summary>Seconds each particle lives; 0 or less (or NaN, as from a division by a zero speed) emits nothing visible: no particle is made.</summary>
    public float startLifetime = 5f;

    /// <summary>World units per second along the emission direction.</summary>
    public float startSpeed = 5f;

    /// <summary>Diameter in world units.</summary>
    public float startSize = 1f;

    public Color startColor = Color.White;

    /// <summary>When set, a particle's colour goes from its start colour to <see cref="endColor"/> over its life.</summary>
    public bool colorOverLifetime;

    public Color endColor = Color.Clear;

    /// <summary>Size at the end of a particle's life, as a factor of its start size (1: constant size).</summary>
    public float endSizeScale = 1f;

    public float gravityModifier;

    /// <summary>Particles per second while emitting.</summary>
    public float emissionRate = 10f;

    public ParticleBurst[] bursts = [];

    public ParticleSystemShapeType shape = ParticleSystemShapeType.Cone;

    /// <summary>Cone half-angle in degrees, 0 to 90.</summary>
    public float shapeAngle = 25f;

    /// <summary>Radius of the cone's base, of the sphere or of the ring, world units.</summary>
    public float shapeRadius = 1f;

    /// <summary>Width (x) and height (y) of the box shape's rectangle, world units.</summary>
    public Vector2 shapeSize = Vector2.One;

    /// <summary>Share (0 to 1) by which a particle's start speed may fall short of <see cref="startSpeed"/>, at random.</summary>
    public float startSpeedRandom;

    /// <summary>Share (0 to 1) by which a particle's start size may fall short of <see cref="startSize"/>, at random.</summary>
    public float startSizeRandom;

    /// <summary>Drawn adding light instead of covering (flames, flashes, sparks, glows).</summary>
    public bool additive;

    /// <summary>Seconds of travel a particle is drawn stretched over along its velocity (0: round); sparks and streaks.</summary>
    public float stretch;

    /// <summary>Most particles alive at once; emission pauses while the array is full. Read when the system plays.</summary>
    public int maxParticles = 1000;

    Particle[] particles = [];
    int count;
    bool emitting;
    float cycleTime;
    float emitDebt;
    uint rng;
    List<ParticleSystem>? family;

    // Some live particles were born or aged in a scene nobody draws: their places are not kept.
    bool unplaced;

    // In the effects system's list of systems to advance.
    internal bool running;

    /// <summary>Emitting, or particles still alive.</summary>
    public bool isPlaying => emitting || count > 0;

    public bool isEmitting => emitting;

    public bool isStopped => !isPlaying;

    public int particleCount => count;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float time => cycleTime;

    /// <summary>The live particles; valid until the system next advances.</summary>
    public ReadOnlySpan<Particle> Particles
    {
        get
        {
            if (unplaced)
                PlaceAll();
            return particles.AsSpan(0, count);
        }
    }

    /// <summary>Colour of a particle now, with <see cref="colorOverLifetime"/> applied.</summary>
    public Color ColorOf(in Particle p) => colorOverLifetime ? Color.Lerp(p.color, endColor, p.normalizedAge) : p.color;

    /// <summary>Diameter of a particle now, with <see cref="endSizeScale"/> applied.</summary>
    public float SizeOf(in Particle p) => p.size * (1f + (endSizeScale - 1f) * p.normalizedAge);

    /// <summary>Starts emitting from the beginning of a cycle (bursts at 0 fire on the next advance). Does nothing to a system already emitting.</summary>
    public void Play(bool withChildren = true)
    {
        foreach (var ps in Family(withChildren))
            ps.PlaySelf();
        family?.Clear();
    }

    /// <summary>Stops emitting; with <see cref="ParticleSystemStopBehavior.StopEmittingAndClear"/> the live particles go too.</summary>
    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        foreach (var ps in Family(withChildren))
        {
            ps.emitting = false;
            if (stopBehavior == ParticleSystemStopBehavior.StopEmittingAndClear)
                ps.count = 0;
        }
        family?.Clear();
    }

    /// <summary>Removes every live particle; emission goes on if it was on.</summary>
    public void Clear(bool withChildren = true)
    {
        foreach (var ps in Family(withChildren))
            ps.count = 0;
        family?.Clear();
    }

    /// <summary>Emits <paramref name="particleCount"/> particles now, playing or not (up to the free room).</summary>
    public void Emit(int particleCount)
    {
        EnsureCapacity();
        for (var i = 0; i < particleCount && EmitOne(); i++)
        {
        }
        if (count > 0)
            Run();
    }

    protected internal override void OnEnable()
    {
        // Made at the first enable (a pooled effect's when its pool is filled), not at its first play: the particles and
        // the list of the family a play walks.
        EnsureCapacity();
        if (family == null)
            Family(withChildren: true).Clear();
        EffectsSystem.Of(SceneObject.Scene)?.Particles.Add(this);
        if (playOnAwake)
            PlaySelf();
        if (isPlaying)
            Run(); // played or given particles while disabled
    }

    protected internal override void OnDisable()
    {
        emitting = false;
        count = 0;
        EffectsSystem.Of(SceneObject.Scene)?.Particles.Remove(this);
    }

    /// <summary>
    /// Moves the particles by <paramref name="deltaTime"/> game seconds (only ages them when not <paramref name="drawn"/>),
    /// removes the dead, then emits. Called by the effects system, for as long as this returns true: enabled and playing.
    /// </summary>
    internal bool Advance(float deltaTime, bool drawn)
    {
        if (!IsActiveAndEnabled)
            return false;
        if (deltaTime <= 0f)
            return isPlaying;
        var fall = Gravity * (gravityModifier * deltaTime);
        for (var i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.age += deltaTime;
            if (p.age >= p.lifetime)
            {
                p = particles[--count]; // the last one takes this slot and is looked at next
                continue;
            }
            if (drawn)
            {
                p.velocity += fall;
                p.position += p.velocity * deltaTime;
            }
            i++;
        }
        if (!drawn)
            unplaced |= count > 0;
        if (emitting)
            EmitOver(deltaTime);
        return isPlaying;
    }

    void EmitOver(float deltaTime)
    {
        var length = MathF.Max(duration, 1e-3f);
        var t0 = cycleTime;
        var t1 = t0 + deltaTime;
        FireBursts(t0, MathF.Min(t1, length));
        emitDebt += (emissionRate > 0f ? emissionRate : 0f) * deltaTime;
        var n = (int)emitDebt;
        emitDebt -= n;
        for (var i = 0; i < n && EmitOne(); i++)
        {
        }
        if (t1 < length)
        {
            cycleTime = t1;
        }
        else if (looping)
        {
            cycleTime = (t1 - length) % length;
            FireBursts(0f, cycleTime);
        }
        else
        {
            cycleTime = length;
            emitting = false;
        }
    }

    /// <summary>Bursts whose time is in [from, to): each fires once per cycle.</summary>
    void FireBursts(float from, float to)
    {
        foreach (var b in bursts)
            if (b.time >= from && b.time < to)
                for (var i = 0; i < b.count && EmitOne(); i++)
                {
                }
    }

    void PlaySelf()
    {
        if (emitting)
            return;
        EnsureCapacity();
        emitting = true;
        cycleTime = 0f;
        emitDebt = 0f;
        Run();
    }

    // Only a playing system is advanced (most pooled effects sit finished until they go back to their pool).
    void Run()
    {
        if (!running && IsActiveAndEnabled)
            EffectsSystem.Of(SceneObject.Scene)?.Run(this);
    }

    void EnsureCapacity()
    {
        var capacity = Math.Clamp(maxParticles, 1, 100_000);
        if (particles.Length == capacity)
            return;
        var grown = new Particle[capacity];
        count = Math.Min(count, capacity);
        Array.Copy(particles, grown, count);
        particles = grown;
    }

    bool EmitOne()
    {
        if (count >= particles.Length)
            return false;
        if (!(startLifetime > 0f))
            return true; // nothing would be seen: make no particle, but the emission goes on
        ref var p = ref particles[count++];
        p = new Particle { lifetime = startLifetime };
        if (SceneObject.Scene?.Drawn == false)
            unplaced = true;
        else
            Place(ref p);
        return true;
    }

    void PlaceAll()
    {
        unplaced = false;
        for (var i = 0; i < count; i++)
            Place(ref particles[i]);
    }

    /// <summary>Gives a particle its start from the emitter's shape where the emitter is now, flown for its age.</summary>
    void Place(ref Particle p)
    {
        Vector3 offset, direction;
        if (shape == ParticleSystemShapeType.Sphere)
        {
            direction = RandomUnitVector();
            offset = direction * (shapeRadius * MathF.Cbrt(Next()));
        }
        else if (shape == ParticleSystemShapeType.Ring)
        {
            var (sin, cos) = MathF.SinCos(Next() * MathF.Tau);
            direction = new Vector3(cos, sin, 0f);
            offset = direction * shapeRadius;
        }
        else if (shape == ParticleSystemShapeType.Box)
        {
            offset = new Vector3((Next() - 0.5f) * shapeSize.X, (Next() - 0.5f) * shapeSize.Y, 0f);
            var (sin, cos) = MathF.SinCos(Next() * MathF.Tau);
            var tilt = Math.Clamp(shapeAngle, 0f, 90f) * (MathF.PI / 180f) * Next();
            var (sinTilt, cosTilt) = MathF.SinCos(tilt);
            direction = new Vector3(cos * sinTilt, sin * sinTilt, cosTilt);
        }
        else
        {
            // A point on the base disc; the farther out it is, the more its direction leans away from the axis.
            var radial = MathF.Sqrt(Next());
            var around = Next() * MathF.Tau;
            var (sin, cos) = MathF.SinCos(around);
            var tilt = Math.Clamp(shapeAngle, 0f, 90f) * (MathF.PI / 180f) * radial;
            var (sinTilt, cosTilt) = MathF.SinCos(tilt);
            offset = new Vector3(cos, sin, 0f) * (shapeRadius * radial);
            direction = new Vector3(cos * sinTilt, sin * sinTilt, cosTilt);
        }
        var rotation = Transform.Rotation;
        p.position = Transform.Position + Vector3.Transform(offset, rotation);
        p.velocity = Vector3.Transform(direction, rotation) * (startSpeed * Shortfall(startSpeedRandom));
        p.size = startSize * Shortfall(startSizeRandom);
        p.color = startColor;
        if (p.age > 0f)
        {
            var gravity = Gravity * gravityModifier;
            p.position += p.velocity * p.age + gravity * (0.5f * p.age * p.age);
            p.velocity += gravity * p.age;
        }
    }

    /// <summary>1 less up to <paramref name="share"/>, at random; exactly 1 (drawing nothing) for a share of 0.</summary>
    float Shortfall(float share) => share > 0f ? 1f - Math.Min(share, 1f) * Next() : 1f;

    Vector3 RandomUnitVector()
    {
        var z = Next() * 2f - 1f;
        var (sin, cos) = MathF.SinCos(Next() * MathF.Tau);
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * cos, r * sin, z);
    }

    /// <summary>Uniform in [0, 1), xorshift32.</summary>
    float Next()
    {
        if (rng == 0)
            rng = (uint)InstanceId * 2654435761u | 1u;
        rng ^= rng << 13;
        rng ^= rng >> 17;
        rng ^= rng << 5;
        return (rng >> 8) / 16777216f;
    }

    List<ParticleSystem> Family(bool withChildren)
    {
        family ??= new List<ParticleSystem>();
        family.Clear();
        family.Add(this);
        // Children that are inactive are left alone: they play on their own when activated, if they play on awake.
        if (withChildren)
            for (var i = 0; i < Transform.ChildCount; i++)
                Transform.GetChild(i).SceneObject.GetComponentsInChildren(family);
        return family;
    }
}
