namespace Evac.Engine.Effects;

/// <summary>
/// Advances every enabled particle system and trail once per frame, after every LateUpdate, on the game clock
/// (time scale 0 freezes them). The host draws <see cref="ParticleSystems"/> and <see cref="TrailRenderers"/> afterwards.
/// </summary>
public sealed class EffectsSystem : ISceneSystem
{
    readonly Clock clock;

    EffectsSystem(Scene scene) => clock = scene.Clock;

    internal ActiveComponentList<ParticleSystem> Particles { get; } = new();

    internal ActiveComponentList<TrailRenderer> Trails { get; } = new();

    /// <summary>The enabled particle systems, in the order they were enabled. Read it in the drawing phase or between frames.</summary>
    public IReadOnlyList<ParticleSystem> ParticleSystems => Particles.Items;

    /// <summary>The enabled trails, in the order they were enabled.</summary>
    public IReadOnlyList<TrailRenderer> TrailRenderers => Trails.Items;

    internal static EffectsSystem? Of(Scene? scene) => scene?.GetOrAddSystem(s => new EffectsSystem(s));

    public void PostLateUpdate()
    {
        var delta = clock.DeltaTime;
        var systems = Particles.Snapshot();
        foreach (var ps in systems)
            ps.Advance(delta);
        Particles.Release(systems.Length);
        var trails = Trails.Snapshot();
        foreach (var trail in trails)
            trail.Advance();
        Trails.Release(trails.Length);
    }
}
