using System.Numerics;

namespace Evac.Engine.Navigation;

/// <summary>Result of a nearest-point query on a navigation mesh.</summary>
public struct NavMeshHit
{
    /// <summary>Nearest point on the mesh, in world units; the query point itself when nothing was found.</summary>
    public Vector3 position;

    /// <summary>Distance from the query point to <see cref="position"/>, in world units; +infinity when nothing was found.</summary>
    public float distance;

    /// <summary>Whether a point of the mesh lay within the query's distance.</summary>
    public bool hit;

    /// <summary>Index of the triangle holding <see cref="position"/> in its mesh, or -1.</summary>
    public int triangle;

    internal static NavMeshHit None(Vector3 query) => new() { position = query, distance = float.PositiveInfinity, triangle = -1 };
}
