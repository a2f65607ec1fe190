/*
 * Ticks one scene full of trivial behaviours, so the scene's own dispatch dominates the figure
 * rather than their work. The time is settled first; bytes are then counted in the same warm
 * scene, as a mean over 600 ticks.
 */
using Evac.Engine;

namespace Evac.Bench;

/// <summary>The frame loop's own cost: 2,000 active objects with one per-frame behaviour each.</summary>
public sealed class EngineBench : IBenchSuite
{
    public string Name => "engine";

    public void Run(Figures figures)
    {
        using var scene = new Scene();
        for (var i = 0; i < 2000; i++)
            new SceneObject("o" + i).AddComponent<Spinner>();
        const float step = 1f / 60f;
        var timing = Figures.Steady(() => scene.Tick(step), 500);
        var alloc = Figures.AllocatedPerCall(60, 600, () => scene.Tick(step));
        figures.Print("engine.tick", timing, "us");
        figures.Print("engine.tick.alloc", alloc, "B");
    }

    sealed class Spinner : Behaviour
    {
        float angle;

        protected internal override void Update() => angle += Time.DeltaTime;
    }
}
