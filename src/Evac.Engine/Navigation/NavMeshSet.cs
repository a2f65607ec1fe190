using System.Numerics;

namespace Evac.Engine.Navigation;

/// <summary>
/// The navigation meshes present at once (one per navigation surface of a scene). Queries run over all of them; a path
/// stays on the mesh its start is snapped onto. Allocation-free queries; main thread only.
/// </summary>
public sealed class NavMeshSet
{
    readonly List<NavMesh> meshes = [];

    public int Count => meshes.Count;

    public NavMesh this[int index] => meshes[index];

    /// <summary>Adds <paramref name="mesh"/> unless it is already in the set.</summary>
    public void Add(NavMesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (!meshes.Contains(mesh))
            meshes.Add(mesh);
    }

    /// <summary>Removes <paramref name="mesh"/>; returns whether it was in the set.</summary>
    public bool Remove(NavMesh mesh) => meshes.Remove(mesh);

    public void Clear() => meshes.Clear();

    /// <summary>Nearest point within <paramref name="maxDistance"/> world units over all meshes (see <see cref="NavMesh.SamplePosition"/>); the nearest mesh wins, the first one added on a tie.</summary>
    public bool SamplePosition(Vector3 point, out NavMeshHit hit, float maxDistance)
    {
        hit = NavMeshHit.None(point);
        foreach (var mesh in meshes)
        {
            if (mesh.SamplePosition(point, out var candidate, maxDistance) && candidate.distance < hit.distance)
                hit = candidate;
        }
        return hit.hit;
    }

    /// <summary>
    /// Path on the mesh whose snapped start lies nearest to <paramref name="from"/> (see <see cref="NavMesh.CalculatePath"/>);
    /// <see cref="NavMeshPathStatus.PathInvalid"/> when the start is on no mesh. A goal on another mesh gives a partial path.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        NavMesh? bestMesh = null;
        var best = NavMeshHit.None(from);
        foreach (var mesh in meshes)
        {
            if (mesh.SnapStart(from, out var start) && start.distance < best.distance)
            {
                best = start;
                bestMesh = mesh;
            }
        }
        if (bestMesh is null)
        {
            path.ClearCorners();
            return false;
        }
        bestMesh.CalculatePathFrom(best, to, path);
        return true;
    }
}
