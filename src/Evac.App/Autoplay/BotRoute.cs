using System.Numerics;
using Evac.Engine;
using Evac.Engine.Navigation;
using Evac.Engine.Physics;

namespace Evac.App.Autoplay;

/// <summary>
/// The bot's way to the win zone: one navigation path, planned once and followed corner by corner; it is planned again
/// only when it is used up, or blocked (the player made no headway for a while, or strayed off it in a fight). A corner
/// within reach counts as passed only when the body could walk straight on to the corner after it: near the end of a
/// wall the corner that leads around it is within reach while the next one lies behind the wall.
/// Allocation-free after construction.
/// </summary>
public sealed class BotRoute
{
    /// <summary>A corner closer than this, in units, counts as reached.</summary>
    public const float CornerReached = 1.2f;

    /// <summary>Seconds of walking without getting closer to the next corner before the route counts as blocked.</summary>
    public const float BlockedAfter = 1.5f;

    /// <summary>Distance from the route, in units, past which it counts as left behind.</summary>
    public const float StrayDistance = 4f;

    /// <summary>A corner closer than this, in units, counts as passed even when the way on is not clear (the body is at it).</summary>
    public const float CornerPassed = 0.3f;

    /// <summary>What can block the way on: fixed colliders of these layers (not the ground, not the dead).</summary>
    const int WallLayers = Layers.DefaultRaycastLayers & ~(1 << Layers.Ground) & ~(1 << Layers.Dead);

    readonly NavMeshPath path = new(128);
    readonly RaycastHit[] hits = new RaycastHit[16];
    float bodyRadius;
    Vector3 goal;
    int next;
    float bestDistance, lastHeadway, retryAt;

    /// <summary>Plans made since <see cref="Reset"/>, for the reports.</summary>
    public int Plans { get; private set; }

    /// <summary>
    /// Forgets the route; the next <see cref="Target"/> plans a new one to <paramref name="winZone"/> for a body of
    /// <paramref name="radius"/> units.
    /// </summary>
    public void Reset(Vector3 winZone, float radius)
    {
        goal = winZone;
        bodyRadius = radius;
        path.ClearCorners();
        next = 0;
        retryAt = 0f;
        Plans = 0;
    }

    /// <summary>
    /// The point to walk to from <paramref name="position"/> at game time <paramref name="now"/>: the next corner of the
    /// route (re-planned when used up or blocked), or the goal itself when no path can be had.
    /// <paramref name="walking"/> tells whether the player is trying to move along it (a fight that holds it still is no block).
    /// </summary>
    public Vector3 Target(Vector3 position, float now, bool walking)
    {
        if (next >= path.cornerCount ? now >= retryAt : Blocked(position, now, walking))
            Plan(position, now);
        while (next < path.cornerCount - 1 && Passed(position))
            Advance(position, now);
        return next < path.cornerCount ? path.corners[next] : goal;
    }

    bool Blocked(Vector3 position, float now, bool walking)
    {
        var corner = path.corners[next];
        var distance = Flat(corner - position).Length();
        if (distance < bestDistance - 0.25f || !walking)
        {
            bestDistance = MathF.Min(distance, bestDistance);
            lastHeadway = now;
        }
        if (now - lastHeadway > BlockedAfter)
            return true;
        // Off the leg from the previous corner (or the start) to the next one: pushed away, or led off by a fight.
        var from = next > 0 ? path.corners[next - 1] : corner;
        return DistanceToSegment(position, from, corner) > StrayDistance;
    }

    bool Passed(Vector3 position)
    {
        var distance = Flat(path.corners[next] - position).Length();
        return distance < CornerPassed || (distance < CornerReached && WayClear(position, path.corners[next + 1]));
    }

    // Whether a body standing at `from` could walk straight to `to`: no fixed collider (a wall, not a character's moving
    // body) in the way of a sphere a little slimmer than the body, swept at its middle height.
    bool WayClear(Vector3 from, Vector3 to)
    {
        var way = Flat(to - from);
        var length = way.Length();
        if (length < 1e-3f)
            return true;
        var radius = bodyRadius * 0.9f;
        var count = Physics.SphereCastNonAlloc(from + new Vector3(0f, bodyRadius + 0.1f, 0f), radius, way / length, hits, length, WallLayers);
        for (var i = 0; i < count; i++)
            if (hits[i].collider.attachedRigidbody == null)
                return false;
        return true;
    }

    void Plan(Vector3 position, float now)
    {
        Plans++;
        // The start snaps onto the mesh within the player's reach of it; off the mesh (or no mesh) the bot walks straight.
        var start = Navigation.SamplePosition(position, out var hit, 1f) ? hit.position : position;
        if (!Navigation.CalculatePath(start, goal, path))
            path.ClearCorners();
        next = path.cornerCount > 1 ? 1 : 0;
        bestDistance = float.MaxValue;
        lastHeadway = now;
        // Without a path, try again a little later rather than every frame.
        retryAt = now + BlockedAfter;
    }

    void Advance(Vector3 position, float now)
    {
        next++;
        bestDistance = Flat(path.corners[next] - position).Length();
        lastHeadway = now;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = Flat(b - a);
        var ap = Flat(p - a);
        var lengthSq = ab.LengthSquared();
        var t = lengthSq > 0f ? Math.Clamp(Vector3.Dot(ap, ab) / lengthSq, 0f, 1f) : 0f;
        return (ap - ab * t).Length();
    }
}
