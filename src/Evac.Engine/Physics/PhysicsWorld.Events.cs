using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using static Evac.Engine.Physics.ColliderShape;

namespace Evac.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>A trigger touching a collider, or two solids in contact. Key: the two registration serials, for sorting and set comparison.</summary>
    struct Pair
    {
        public ColliderShape A, B;
        public long Key;
        public Vector3 Point, Normal;

        public Pair(ColliderShape a, ColliderShape b)
        {
            A = a;
            B = b;
            Key = ((long)a.Serial << 32) | (uint)b.Serial;
            Point = Normal = default;
        }
    }

    // A cached delegate: sorting with an IComparer, even a struct one over a span, allocates a delegate per call.
    static readonly Comparison<Pair> byKey = (x, y) => x.Key.CompareTo(y.Key);

    // Trigger pairs seen by the narrow phase during the step (unsorted, may repeat), then the sorted sets of this and the previous step.
    readonly List<Pair> triggerHits = new();
    List<Pair> triggersNow = new(), triggersBefore = new();
    // The keys of the contact pairs of this and the previous step. Only membership matters (a key new in this step is an
    // enter), so the set is not sorted: sorting its 40 pairs cost 4-6 us in each step where it changed (half of them at
    // level 30, three in four in the fight), for the one or two pairs it enters; those are sorted alone.
    HashSet<long> contactKeysNow = new(), contactKeysBefore = new();
    readonly List<Pair> enteredTriggers = new(), enteredContacts = new();
    // Trigger pairs of the previous step whose two bodies sleep: the narrow phase does not compare them, and neither moved.
    readonly List<Pair> sleepingTriggers = new();
    // The library's contacts of the last step, by shape ids in its own order; a step that leaves them so (the usual case:
    // every pair still touching, none new) enters nothing, and needs no lookup or sort. Any shape added or removed since
    // (a serial may be given again to a reused shape) makes the next step compare in full.
    readonly List<(ulong, ulong)> lastContactIds = new();
    bool shapesChanged;
    readonly List<Behaviour> behaviourBuffer = new();
    readonly Collision collision = new();

    /// <summary>
    /// Layer matrix, and the rule that keeps pairs cheap: a pair whose shapes are where <see cref="PlacedShape"/> can tell
    /// for sure never reaches the library's narrow phase: shapes clearly apart are skipped (the library would find no
    /// contact), a trigger clearly overlapped is recorded as the narrow phase would have. Pairs with a body under
    /// continuous detection go to the library (it makes predicted contacts for shapes still apart), and so do pairs of two
    /// sleeping bodies, which it skips itself.
    /// </summary>
    sealed class LayerFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        readonly uint[] mask = Enumerable.Repeat(uint.MaxValue, 32).ToArray();

        public void Set(int a, int b, bool collide)
        {
            if (collide)
            {
                mask[a] |= 1u << b;
                mask[b] |= 1u << a;
            }
            else
            {
                mask[a] &= ~(1u << b);
                mask[b] &= ~(1u << a);
            }
        }

        public bool Collides(int a, int b) => (mask[a] & (1u << b)) != 0;

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not ColliderShape a || proxyB is not ColliderShape b)
                return true;
            if ((mask[a.Layer] & (1u << b.Layer)) == 0)
                return false;
            // The tree admits no pair of two triggers and none without a collider on a body (MayEverMeet).
            if (a.IsTrigger || b.IsTrigger)
            {
                var pair = a.IsTrigger ? new Pair(a, b) : new Pair(b, a);
                if (Settled(pair.A, pair.B, trigger: true, out var overlaps))
                {
                    if (overlaps)
                        owner.triggerHits.Add(pair);
                    return false;
                }
                return true;
            }
            return !Settled(a, b, trigger: false, out _);
        }
    }

    /// <summary>
    /// Whether the pair's outcome is sure without the library's narrow phase, and then whether the shapes overlap: apart
    /// (any pair), or a trigger box overlapped for sure.
    /// </summary>
    static bool Settled(ColliderShape a, ColliderShape b, bool trigger, out bool overlaps)
    {
        overlaps = false;
        var bodyA = a.RigidBody;
        var bodyB = b.RigidBody;
        if ((!bodyA.IsActive && !bodyB.IsActive) || bodyA.EnableCcd || bodyB.EnableCcd)
            return false;
        var placedA = a.OnBody ? new PlacedShape(a) : a.Placed;
        var placedB = b.OnBody ? new PlacedShape(b) : b.Placed;
        if (placedA.ApartFrom(placedB))
            return true;
        overlaps = trigger && placedA.SurelyOverlaps(placedB);
        return overlaps;
    }

    /// <summary>Turns every pair with a trigger into a recorded overlap instead of a contact. Runs inside the Jitter step: it only records.</summary>
    sealed class TriggerFilter(PhysicsWorld owner) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (shapeA is not ColliderShape a || shapeB is not ColliderShape b)
                return true;
            if (!a.IsTrigger && !b.IsTrigger)
                return true;
            // A negative penetration is a predicted (continuous) contact, not an overlap.
            if (penetration >= 0f)
                owner.triggerHits.Add(a.IsTrigger ? new Pair(a, b) : new Pair(b, a));
            return false;
        }
    }

    /// <summary>
    /// Before the step: the trigger overlaps that the step will not look at, and that therefore last: those whose two
    /// bodies sleep (the library compares no two sleeping bodies). A pair with a side rebuilt since (a new shape under the
    /// same registration) is kept for this step too, and both its bodies are woken: the new shape is compared from the
    /// next step on, so a pair that still overlaps neither leaves nor enters again.
    /// </summary>
    void KeepSleepingTriggers()
    {
        sleepingTriggers.Clear();
        foreach (var pair in triggersBefore)
        {
            if (!Live(pair.A) || !Live(pair.B))
                continue;
            var a = pair.A.Collider.shape!;
            var b = pair.B.Collider.shape!;
            if (ReferenceEquals(a, pair.A) && ReferenceEquals(b, pair.B))
            {
                if (!a.RigidBody.IsActive && !b.RigidBody.IsActive)
                    sleepingTriggers.Add(pair);
                continue;
            }
            sleepingTriggers.Add(new Pair(a, b));
            WakeDynamic(a.RigidBody);
            WakeDynamic(b.RigidBody);
        }
    }

    static void WakeDynamic(Jitter2.Dynamics.RigidBody body)
    {
        if (!body.IsActive && body.MotionType == Jitter2.Dynamics.MotionType.Dynamic)
            body.SetActivationState(true);
    }

    void CollectTriggers()
    {
        triggersNow.Clear();
        triggersNow.AddRange(triggerHits);
        triggersNow.AddRange(sleepingTriggers);
        triggerHits.Clear();
        SortUnique(triggersNow);
        Entered(triggersNow, triggersBefore, enteredTriggers);
        (triggersNow, triggersBefore) = (triggersBefore, triggersNow);
    }

    void CollectContacts()
    {
        if (!shapesChanged && SameContactsAsBefore())
        {
            enteredContacts.Clear();
            return;
        }
        shapesChanged = false;
        enteredContacts.Clear();
        contactKeysNow.Clear();
        lastContactIds.Clear();
        foreach (ref var contact in world.RawData.Contacts)
        {
            var valid = contact.UsageMask & 0xFu;
            if (valid == 0)
                continue;
            lastContactIds.Add((contact.Key.Key1, contact.Key.Key2));
            if (!shapesById.TryGetValue(contact.Key.Key1, out var s1) || !shapesById.TryGetValue(contact.Key.Key2, out var s2))
                continue;
            var pair = s1.Serial < s2.Serial ? new Pair(s1, s2) : new Pair(s2, s1);
            if (!contactKeysNow.Add(pair.Key) || contactKeysBefore.Contains(pair.Key))
                continue;
            ref var first = ref (valid & 1u) != 0 ? ref contact.Contact0 : ref (valid & 2u) != 0 ? ref contact.Contact1 : ref (valid & 4u) != 0 ? ref contact.Contact2 : ref contact.Contact3;
            pair.Point = ToN(contact.Body1.Data.Position) + ToN(first.RelativePosition1);
            pair.Normal = ToN(first.Normal);
            enteredContacts.Add(pair);
        }
        SortUnique(enteredContacts);
        (contactKeysNow, contactKeysBefore) = (contactKeysBefore, contactKeysNow);
    }

    bool SameContactsAsBefore()
    {
        var n = 0;
        foreach (ref var contact in world.RawData.Contacts)
        {
            if ((contact.UsageMask & 0xFu) == 0)
                continue;
            if (n == lastContactIds.Count || lastContactIds[n] != (contact.Key.Key1, contact.Key.Key2))
                return false;
            n++;
        }
        return n == lastContactIds.Count;
    }

    static void SortUnique(List<Pair> pairs)
    {
        if (pairs.Count < 2)
            return;
        pairs.Sort(byKey);
        var write = 1;
        for (var read = 1; read < pairs.Count; read++)
            if (pairs[read].Key != pairs[write - 1].Key)
                pairs[write++] = pairs[read];
        pairs.RemoveRange(write, pairs.Count - write);
    }

    /// <summary>The pairs of <paramref name="now"/> missing from <paramref name="before"/> (both sorted), in order.</summary>
    static void Entered(List<Pair> now, List<Pair> before, List<Pair> entered)
    {
        entered.Clear();
        var j = 0;
        foreach (var pair in now)
        {
            while (j < before.Count && before[j].Key < pair.Key)
                j++;
            if (j >= before.Count || before[j].Key != pair.Key)
                entered.Add(pair);
        }
    }

    bool Live(ColliderShape s) => s.Collider.world == this && s.Collider.shape?.Serial == s.Serial;

    void RaiseEvents()
    {
        // Callbacks may disable, destroy or add colliders: each event checks that both sides still take part.
        foreach (var pair in enteredTriggers)
        {
            if (!Live(pair.A) || !Live(pair.B))
                continue;
            TellTrigger(pair.A.Collider, pair.B.Collider);
            if (Live(pair.A) && Live(pair.B))
                TellTrigger(pair.B.Collider, pair.A.Collider);
        }
        foreach (var pair in enteredContacts)
        {
            if (!Live(pair.A) || !Live(pair.B))
                continue;
            TellCollision(pair.A.Collider, pair.B.Collider, pair.Point, pair.Normal);
            if (Live(pair.A) && Live(pair.B))
                TellCollision(pair.B.Collider, pair.A.Collider, pair.Point, pair.Normal);
        }
        enteredTriggers.Clear();
        enteredContacts.Clear();
    }

    /// <summary>Tells the behaviours of <paramref name="self"/>'s object, and of its rigid body's object when that is another one, that <paramref name="other"/> met it.</summary>
    void TellTrigger(Collider self, Collider other)
    {
        Tell(self.SceneObject, other, null);
        var body = self.owner;
        if (body != null && body.SceneObject != self.SceneObject && Live(self.shape!) && Live(other.shape!))
            Tell(body.SceneObject, other, null);
    }

    void TellCollision(Collider self, Collider other, Vector3 point, Vector3 normal)
    {
        var selfCenter = ToN((self.owner?.body ?? self.staticBody)!.Position);
        var otherCenter = ToN((other.owner?.body ?? other.staticBody)!.Position);
        if (Vector3.Dot(normal, selfCenter - otherCenter) < 0f)
            normal = -normal;
        var selfVelocity = self.owner != null ? self.owner.velocityBeforeStep : Vector3.Zero;
        var otherVelocity = other.owner != null ? other.owner.velocityBeforeStep : Vector3.Zero;
        collision.Collider = other;
        collision.Point = point;
        collision.Normal = normal;
        collision.RelativeVelocity = selfVelocity - otherVelocity;
        Tell(self.SceneObject, other, collision);
        var body = self.owner;
        if (body != null && body.SceneObject != self.SceneObject && Live(self.shape!) && Live(other.shape!))
        {
            collision.Collider = other;
            Tell(body.SceneObject, other, collision);
        }
    }

    /// <summary>
    /// Calls OnTriggerEnter (or OnCollisionEnter when <paramref name="hit"/> is set) on every awake behaviour of an active
    /// object, enabled or not, so that a behaviour can enable itself in response. Exceptions are logged and skipped.
    /// </summary>
    void Tell(SceneObject obj, Collider other, Collision? hit)
    {
        behaviourBuffer.Clear();
        obj.GetComponents(behaviourBuffer);
        foreach (var b in behaviourBuffer)
        {
            if (b.IsDestroyed || !b.awoken || !obj.ActiveInHierarchy)
                continue;
            try
            {
                if (hit != null)
                    b.OnCollisionEnter(hit);
                else
                    b.OnTriggerEnter(other);
            }
            catch (Exception e)
            {
                Log.Exception(e, b);
            }
        }
        behaviourBuffer.Clear();
    }
}
