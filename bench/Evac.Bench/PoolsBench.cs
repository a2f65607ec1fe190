using Evac.Engine;
using Quillon.Toolkit.Pooling;

namespace Evac.Bench;

/// <summary>
/// One take-and-give-back of a pooled copy (a template with three children and a listener), as a weapon does with its
/// bullets: handed out active under a parent, then released to the pools' container.
/// </summary>
public sealed class PoolsBench : IBenchSuite
{
    const int CyclesPerSample = 1000;

    public string Name => "pools";

    public void Run(Figures figures)
    {
        using var scene = new Scene();
        var pools = new SceneObject("Pools");
        pools.SetActive(false);
        var manager = pools.AddComponent<PoolsManager>();
        manager.PoolsContainer = new SceneObject("Free", pools.Transform).Transform;
        pools.SetActive(true);
        var dynamic = new SceneObject("Dynamic").Transform;

        var template = SceneObject.CreateTemplate("Bullet");
        var prefab = template.AddComponent<PooledObject>();
        template.AddComponent<Listener>();
        for (var i = 0; i < 3; i++)
            new SceneObject("Part" + i, template.Transform);

        PrintCycle(figures, "pools.cycle", () => PoolsManager.ReleasePooledObject(PoolsManager.InstantiatePrefab(prefab, dynamic, startActive: true)));
        PrintCycle(figures, "pools.cycle_inactive", () => PoolsManager.ReleasePooledObject(PoolsManager.InstantiatePrefab(prefab, dynamic)));
        scene.NotifyQuit();
    }

    static void PrintCycle(Figures figures, string name, Action cycle)
    {
        // Each sample times a batch: one cycle is too short for the clock.
        var timing = Figures.Steady(() =>
        {
            for (var i = 0; i < CyclesPerSample; i++)
                cycle();
        }, 100, minCalls: 250);
        var alloc = Figures.AllocatedPerCall(1000, 100_000, cycle);
        figures.Print(name + ".median", timing.Median * 1000.0 / CyclesPerSample, "ns");
        figures.Print(name + ".alloc", alloc, "B");
    }

    sealed class Listener : Behaviour, PooledObjectListener
    {
        int releases, resets;

        public void OnRelease() => releases++;

        public void OnReset() => resets++;
    }
}
