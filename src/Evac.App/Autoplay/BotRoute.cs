using System.Numerics;
using Evac.Engine;
using Evac.Engine.Navigation;

namespace Evac.App.Autoplay;

/// <summary>
/// The bot's way to the win zone: one navigation path, planned once and followed corner by corner; it is planned again
/// only when it is used up, or blocked (the player made no headway for a while, or strayed off it in a fight).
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

    readonly NavMeshPath path = new(128);
    Vector3 goal;
    int next;
    float bestDistance, lastHeadway, retryAt;

    /// <summary>Plans made since <see cref="Reset"/>, for the reports.</summary>
    public int Plans { get; private set; }

    /// <summary>Forgets the route; the next <see cref="Target"/> plans a new one to <paramref name="winZone"/>.</summary>
    public void Reset(Vector3 winZone)
    {
        goal = winZone;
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
        while (next < path.cornerCount - 1 && Flat(path.corners[next] - position).Length() < CornerReached)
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
