using System.Numerics;
using Evac.Engine.Navigation;

namespace Evac.Bench;

/// <summary>
/// Navigation mesh on a synthetic level: 8 sections of 20 x 30 units chained along +Z (grounds overlapping by 0.05)
/// with 300 rotated obstacle boxes, seeded. Figures: bake time, path time between random reachable points, bytes
/// allocated per path, nearest-point time (the AI's probe within 10 units).
/// </summary>
public sealed class NavMeshBench : IBenchSuite
{
    const int Sections = 8;
    const int Obstacles = 300;

    public string Name => "navmesh";

    public void Run(Figures figures)
    {
        var builder = Level(new Random(1234));
        var cold = System.Diagnostics.Stopwatch.StartNew();
        var mesh = builder.Build();
        figures.Print("navmesh.bake.first", cold.Elapsed.TotalMilliseconds, "ms");
        // The first bake of a run pays for compiling Clipper2's code; the tiered compiler needs about 150 bakes (a second or
        // two) before it has optimised all of it.
        figures.Print("navmesh.bake", Figures.Steady(() => builder.Build(), 30, minCalls: 150, maxCalls: 600), "ms");
        figures.Print("navmesh.triangles", mesh.TriangleCount, "count");

        // Pairs of random points on the mesh that a complete path joins.
        var random = new Random(99);
        var path = new NavMeshPath(64);
        var pairs = new List<(Vector3 from, Vector3 to)>();
        while (pairs.Count < 512)
        {
            var from = RandomPoint(mesh, random);
            var to = RandomPoint(mesh, random);
            if (mesh.CalculatePath(from, to, path) && path.status == NavMeshPathStatus.PathComplete)
                pairs.Add((from, to));
        }
        var next = 0;
        void OnePath()
        {
            var (from, to) = pairs[next];
            next = (next + 1) % pairs.Count;
            mesh.CalculatePath(from, to, path);
        }
        figures.Print("navmesh.path", Figures.Steady(OnePath, 4000, minCalls: 20_000), "us");
        figures.Print("navmesh.path.alloc", Figures.AllocatedPerCall(pairs.Count, 4000, OnePath), "B");

        // The AI's probe: a point within 10 units of a spot near the level.
        void OneSample()
        {
            var (from, _) = pairs[next];
            next = (next + 1) % pairs.Count;
            mesh.SamplePosition(from + new Vector3(6f, 0f, 3f), out _, 10f);
        }
        figures.Print("navmesh.sample", Figures.Steady(OneSample, 4000, minCalls: 20_000), "us");
    }

    static NavMeshBuilder Level(Random random)
    {
        var builder = new NavMeshBuilder();
        for (var s = 0; s < Sections; s++)
            builder.AddWalkableRectangle(new Vector3(0f, 0f, s * 30f + 15f), new Vector2(20f, 30.05f));
        for (var i = 0; i < Obstacles; i++)
        {
            var at = new Vector3(random.NextSingle() * 20f - 10f, 0f, random.NextSingle() * Sections * 30f);
            var size = new Vector2(0.4f + random.NextSingle() * 1.6f, 0.4f + random.NextSingle() * 1.6f);
            builder.AddObstacleRectangle(at, size, random.NextSingle() * 360f);
        }
        return builder;
    }

    static Vector3 RandomPoint(NavMesh mesh, Random random)
    {
        var t = random.Next(mesh.TriangleCount);
        var a = mesh.Vertices[mesh.Indices[3 * t]];
        var b = mesh.Vertices[mesh.Indices[3 * t + 1]];
        var c = mesh.Vertices[mesh.Indices[3 * t + 2]];
        var u = random.NextSingle();
        var v = random.NextSingle();
        if (u + v > 1f)
            (u, v) = (1f - u, 1f - v);
        return a + (b - a) * u + (c - a) * v;
    }
}
