namespace Evac.Engine.Effects;

/// <summary>
/// Advances every playing particle system and every enabled trail once per frame, after every LateUpdate, on the game
/// clock (time scale 0 freezes them). The host draws <see cref="ParticleSystems"/> and <see cref="TrailRenderers"/>
/// afterwards. In a scene nobody draws, particles only age and trails rest: a trail's points are all the picture
/// is made of; drawn again, it drops its points older than its time and goes on from where its object is.
/// </summary>
public sealed class EffectsSystem : ISceneSystem
{
    readonly Scene scene;
    readonly Clock clock;

    // The playing systems, in no particular order: each advances on its own. One leaves when it stops playing or is disabled.
    readonly List<ParticleSystem> running = new();

    EffectsSystem(Scene scene)
    {
        this.scene = scene;
        clock = scene.Clock;
    }

    internal ActiveComponentList<ParticleSystem> Particles { get; } = new();

    internal ActiveComponentList<TrailRenderer> Trails { get; } = new();

    /// <summary>The enabled particle systems, in the order they were enabled. Read it in the drawing phase or between frames.</summary>
    public IReadOnlyList<ParticleSystem> ParticleSystems => Particles.Items;

    /// <summary>The enabled trails, in the order they were enabled.</summary>
    public IReadOnlyList<TrailRenderer> TrailRenderers => Trails.Items;

    internal static EffectsSystem? Of(Scene? scene) => scene?.GetOrAddSystem(s => new EffectsSystem(s));

    internal void Run(ParticleSystem ps)
    {
        ps.running = true;
        running.Add(ps);
    }

    public void PostLateUpdate()
    {
        var delta = clock.DeltaTime;
        var drawn = scene.Drawn;
        // Advancing calls nothing outside the system, so nothing joins or leaves the list meanwhile.
        var kept = 0;
        for (var i = 0; i < running.Count; i++)
        {
            var ps = running[i];
            if (ps.Advance(delta, drawn))
                running[kept++] = ps;
            else
                ps.running = false;
        }
        running.RemoveRange(kept, running.Count - kept);
        if (!drawn)
            return;
        var trails = Trails.Snapshot();
        foreach (var trail in trails)
            trail.Advance();
        Trails.Release(trails.Length);
    }
}
