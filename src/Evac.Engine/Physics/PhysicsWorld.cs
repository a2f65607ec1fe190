using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static Evac.Engine.Physics.ColliderShape;

namespace Evac.Engine.Physics;

/// <summary>
/// The physics of one scene, made on demand by <see cref="Of"/>: a Jitter2 world stepped single-threaded in
/// deterministic solve mode once per physics step (1/60 s of game clock), after every FixedUpdate. Each step, in this
/// order: changed transforms, layers and collider settings are pushed to the bodies; forces, drag, friction and moves
/// are applied; the world steps; dynamic bodies write their poses to their transforms; trigger-enter and collision-enter
/// callbacks are raised, sorted by registration order. Dynamic bodies at rest sleep (see <see cref="Rigidbody.IsSleeping"/>);
/// the library bodies of static colliders sleep from the start (see <see cref="Sleep"/>).
/// </summary>
public sealed partial class PhysicsWorld : ISceneSystem
{
    readonly Scene scene;
    readonly World world;
    readonly List<Collider> colliders = new();
    readonly List<Rigidbody> rigidbodies = new();
    readonly Dictionary<ulong, ColliderShape> shapesById = new();
    readonly List<Collider> colliderBuffer = new(), carriedBuffer = new();
    // Bodies (of rigid bodies and of moving triggers) teleported since the last step whose place in the broad-phase tree
    // is out of date (automatic sync off). The step refits them with every other awake body.
    readonly List<RigidBody> staleInTree = new();
    readonly LayerFilter layerFilter;
    int nextSerial;
    bool disposed;

    PhysicsWorld(Scene scene)
    {
        this.scene = scene;
        world = new World
        {
            SolveMode = SolveMode.Deterministic,
            // Sleeping bodies are neither integrated nor refitted nor collided by the step: static colliders sleep from
            // the start (half of the step in a level of 200 of them), crates and bodies at rest once still (see Sleep).
            AllowDeactivation = true,
            // Continuous detection only for pairs closing faster than a tenth of a unit per step: slower ones never
            // tunnel through our shapes (tenths of a unit and more), and walking characters would cost twice the step.
            CcdVelocityThreshold = 6f,
            // Without the extra points a box on a box keeps the 1-4 points of its contact manifold: knocked crates still
            // settle flat and still in the same time (tests), and the narrow phase of a level's resting crates costs less.
            EnableAuxiliaryContactPoints = false,
        };
        layerFilter = new LayerFilter(this);
        world.BroadPhaseFilter = layerFilter;
        world.DynamicTree.Filter = MayEverMeet;
        world.NarrowPhaseFilter = new TriggerFilter(this);
        for (var layer = 0; layer < 32; layer++)
            layerFilter.Set(Layers.Dead, layer, layer == Layers.Ground);
    }

    /// <summary>
    /// The tree's own pair rule, for what never changes while a shape is in the tree: shapes of one body never meet, nor
    /// two static colliders, two triggers (they ignore each other), or a static trigger and a static collider. Such pairs
    /// never enter the tree's set of potential pairs, so the step does not offer them to the broad-phase filter again and
    /// again (walls and floors of a level touch each other: six such pairs a step at level 30). Layers can change: the
    /// broad-phase filter keeps them.
    /// </summary>
    bool MayEverMeet(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b)
            return World.DefaultDynamicTreeFilter(proxyA, proxyB);
        if (a.RigidBody == b.RigidBody)
            return false;
        if (a.IsTrigger || b.IsTrigger)
            return !(a.IsTrigger && b.IsTrigger) && (a.OnBody || b.OnBody);
        return a.OnBody || b.OnBody;
    }

    /// <summary>The physics world of <paramref name="scene"/>, created with the first collider, rigid body or query.</summary>
    public static PhysicsWorld Of(Scene scene) => scene.GetOrAddSystem(s => new PhysicsWorld(s));

    /// <summary>Acceleration of gravity in units per second squared; (0, -9.81, 0) by default.</summary>
    public Vector3 Gravity
    {
        get => ToN(world.Gravity);
        set => world.Gravity = ToJ(value);
    }

    /// <summary>
    /// When true (the default), every query first pushes changed transforms to the bodies, so it sees objects moved this
    /// frame. When false, queries see the poses of the last physics step or <see cref="SyncTransforms"/>. The physics step
    /// itself always synchronises first.
    /// </summary>
    public bool AutoSyncTransforms { get; set; } = true;

    /// <summary>Number of colliders taking part (enabled, on active objects).</summary>
    public int ColliderCount => colliders.Count;

    public int RigidbodyCount => rigidbodies.Count;

    // Contact pairs the library has had room for at once (see ReserveContacts).
    int reservedContacts;

    /// <summary>
    /// Makes the library's room for <paramref name="pairs"/> contact pairs at once now (their records, the pair table,
    /// the lists of new and broken pairs), so that the step makes none until more pairs touch than ever before: for a
    /// level just built, behind a menu. The library keeps what it made; a count no higher than an earlier one does nothing.
    /// </summary>
    public void ReserveContacts(int pairs)
    {
        if (disposed || pairs <= reservedContacts)
            return;
        var made = new Arbiter[pairs];
        // Pairs of made-up shape ids beyond any the library hands out (they count up from 1), between the world's own
        // static body and itself: such a pair is never stepped, and its removal hands the record back to the library's pool.
        for (var i = 0; i < pairs; i++)
            world.GetOrCreateArbiter(ulong.MaxValue - 2 * (ulong)i, ulong.MaxValue - 2 * (ulong)i - 1, world.NullBody, world.NullBody, out made[i]);
        foreach (var arbiter in made)
            world.Remove(arbiter);
        reservedContacts = pairs;
    }

    /// <summary>
    /// Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> pass through each other (and triggers
    /// ignore them). By default every pair collides except "Dead", which collides with "Ground" only. Takes effect at the next step.
    /// </summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a);
        CheckLayer(b);
        layerFilter.Set(a, b, !ignore);
        ClearAllContacts();
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return !layerFilter.Collides(a, b);
    }

    static void CheckLayer(int layer)
    {
        if ((uint)layer >= 32)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0..31");
    }

    void ISceneSystem.PhysicsStep() => Step(Clock.FixedStep);

    void ISceneSystem.Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        world.Dispose();
    }

    /// <summary>Runs one physics step of <paramref name="dt"/> seconds (see the class notes). The scene calls it; tests and tools may too, outside the frame.</summary>
    public void Step(float dt)
    {
        if (disposed || !(dt > 0f))
            return;
        PushChanges();
        foreach (var rb in rigidbodies)
            PrepareStep(rb, dt);
        // The step refits the tree boxes of every awake body, so the teleported ones need no update of their own.
        ForgetStale();
        KeepSleepingTriggers();
        world.Step(dt, multiThread: false);
        foreach (var rb in rigidbodies)
            FinishStep(rb);
        CollectTriggers();
        CollectContacts();
        RaiseEvents();
    }

    /// <summary>Pushes every transform, layer and collider setting changed since the last synchronisation to the bodies, now, so that queries see them.</summary>
    public void SyncTransforms()
    {
        if (disposed)
            return;
        PushChanges();
        for (var i = 0; i < staleInTree.Count; i++)
            RefreshTree(staleInTree[i]);
        ForgetStale();
    }

    void ForgetStale()
    {
        for (var i = 0; i < staleInTree.Count; i++)
        {
            if (staleInTree[i].Tag is Rigidbody rb)
                rb.staleInTree = false;
            else if (staleInTree[i].Tag is Collider c)
                c.staleInTree = false;
        }
        staleInTree.Clear();
    }

    void PushChanges()
    {
        foreach (var rb in rigidbodies)
            if (rb.Transform.Version != rb.syncedVersion)
                SyncBody(rb);
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var s = c.shape!;
            var layer = c.SceneObject.Layer;
            if (layer != s.Layer)
            {
                s.Layer = layer;
                (c.owner?.body ?? c.staticBody)!.ClearContactCache();
            }
            if (c.isTrigger != s.IsTrigger)
            {
                Rebuild(c);
                continue;
            }
            if (c.Transform.Version == c.syncedVersion && !c.ParametersChanged())
                continue;
            if (FindOwner(c) != c.owner)
            {
                // Re-parented under (or away from) a rigid body.
                Rebuild(c);
                continue;
            }
            var g = c.owner != null && c.Transform == c.owner.Transform
                ? c.Geometry(c.Transform.LocalToWorld, SplitRotation(c.owner), c.owner.splitScale)
                : c.Geometry(c.Transform.LocalToWorld);
            c.syncedVersion = c.Transform.Version;
            c.MarkParametersSynced();
            if (c.owner == null)
            {
                if (!g.SameSize(s.Geometry))
                {
                    Rebuild(c);
                }
                else if (g.Center != s.Geometry.Center || g.Rotation != s.Geometry.Rotation)
                {
                    MoveStatic(c, g);
                }
            }
            else
            {
                RelativePose(c.owner, g, out var p, out var q);
                if (!g.SameSize(s.Geometry) || Vector3.DistanceSquared(p, s.LocalPosition) > 1e-10f || !SameRotation(q, s.LocalRotation))
                    Rebuild(c);
            }
        }
    }

    // ---- registration ----

    internal void AddCollider(Collider c)
    {
        if (disposed)
            return;
        c.world = this;
        c.index = colliders.Count;
        colliders.Add(c);
        Attach(c, ++nextSerial);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.world != this)
            return;
        Detach(c, park: !c.IsDestroyed);
        var last = colliders[^1];
        colliders[c.index] = last;
        last.index = c.index;
        colliders.RemoveAt(colliders.Count - 1);
        c.world = null;
        c.index = -1;
    }

    internal void AddRigidbody(Rigidbody rb)
    {
        if (disposed)
            return;
        rb.world = this;
        rb.index = rigidbodies.Count;
        rigidbodies.Add(rb);
        var t = rb.Transform;
        var rotation = SplitRotation(rb);
        var body = NewBody();
        body.Position = ToJ(t.Position);
        body.Orientation = ToJ(rotation);
        body.Tag = rb;
        body.Damping = (0f, body.Damping.angular);
        rb.body = body;
        rb.syncedVersion = t.Version;
        rb.lastPosition = t.Position;
        rb.lastRotation = rotation;
        ApplySettings(rb);
        var v = rb.TakeStoredVelocity(out var w);
        if (!rb.isKinematic)
        {
            body.Velocity = ToJ(v);
            body.AngularVelocity = ToJ(w);
        }
        // Colliders already simulated as static (or under an outer body) that now belong to this body move onto it.
        colliderBuffer.Clear();
        rb.SceneObject.GetComponentsInChildren(colliderBuffer);
        foreach (var c in colliderBuffer)
        {
            if (c.world == this && c.owner != rb && FindOwner(c) == rb)
            {
                var serial = c.shape!.Serial;
                Detach(c);
                Attach(c, serial);
            }
        }
        UpdateMass(rb);
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        if (rb.world != this)
            return;
        if (rb.staleInTree)
        {
            rb.staleInTree = false;
            staleInTree.Remove(rb.body!);
        }
        var carried = carriedBuffer;
        carried.Clear();
        carried.AddRange(rb.colliders);
        foreach (var c in carried)
            Detach(c);
        rb.StoreVelocity(Vector3.Zero, Vector3.Zero);
        world.Remove(rb.body!);
        rb.body = null;
        var last = rigidbodies[^1];
        rigidbodies[rb.index] = last;
        last.index = rb.index;
        rigidbodies.RemoveAt(rigidbodies.Count - 1);
        rb.world = null;
        rb.index = -1;
        // Colliders that stay simulated fall back to an outer body or become static.
        foreach (var c in carried)
        {
            if (c.world != this)
                continue;
            if (c.ShouldSimulate)
                Attach(c, ++nextSerial);
            else
                RemoveCollider(c);
        }
        carried.Clear();
    }

    /// <summary>The nearest simulated rigid body on the collider's object or its ancestors.</summary>
    Rigidbody? FindOwner(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<Rigidbody>();
            if (rb != null && rb.world == this)
                return rb;
        }
        return null;
    }

    void Attach(Collider c, int serial)
    {
        var owner = FindOwner(c);
        var g = c.Geometry(c.Transform.LocalToWorld);
        ColliderShape shape;
        if (owner == null)
        {
            var parked = c.parkedShape;
            if (parked != null && (parked.IsTrigger != c.isTrigger || parked.Geometry.Kind != g.Kind || !parked.Geometry.SameSize(g)))
            {
                DropParked(c);
                parked = null;
            }
            var body = parked != null ? c.parkedBody! : NewBody();
            c.parkedBody = null;
            c.parkedShape = null;
            body.Position = ToJ(g.Center);
            body.Orientation = ToJ(g.Rotation);
            if (parked != null)
            {
                shape = parked;
                shape.Geometry = g;
                shape.Serial = serial;
                shape.Layer = c.SceneObject.Layer;
            }
            else
            {
                shape = new ColliderShape(c, g, Vector3.Zero, Quaternion.Identity, serial, onBody: false);
            }
            if (c.isTrigger)
            {
                // A "ghost": dynamic but immovable, so its pairs with kinematic bodies reach the narrow phase too.
                body.MotionType = MotionType.Dynamic;
                body.AffectedByGravity = false;
                body.AllowedMotion = MotionAxes.None;
                body.Velocity = JVector.Zero;
            }
            else
            {
                body.MotionType = MotionType.Static;
            }
            body.AddShape(shape);
            shape.Placed = new PlacedShape(shape);
            // A static body sleeps from the start; a trigger's once it has been still for a while, so that it first finds
            // what already sleeps inside it (two sleeping bodies are never compared).
            Sleep(body, now: !c.isTrigger);
            body.Friction = 0f;
            body.Tag = c;
            c.staticBody = body;
        }
        else
        {
            RelativePose(owner, g, out var p, out var q);
            shape = new ColliderShape(c, g, p, q, serial, onBody: true);
            owner.body!.AddShape(shape);
            owner.colliders.Add(c);
            c.owner = owner;
            UpdateMass(owner);
        }
        c.shape = shape;
        shapesById[shape.ShapeId] = shape;
        shapesChanged = true;
        c.syncedVersion = c.Transform.Version;
        c.MarkParametersSynced();
    }

    /// <summary>
    /// Takes the collider out of the simulation. A collider without a rigid body that is only disabled or deactivated keeps
    /// its body and shape, out of the broad phase (<paramref name="park"/>), so that enabling it again (a pooled bullet,
    /// an effect) makes nothing new when its shape has not changed.
    /// </summary>
    void Detach(Collider c, bool park = false)
    {
        var shape = c.shape;
        if (shape == null)
            return;
        shapesById.Remove(shape.ShapeId);
        shapesChanged = true;
        WakeTouching((c.owner?.body ?? c.staticBody)!);
        if (c.owner != null)
        {
            var owner = c.owner;
            if (owner.body != null)
                owner.body.RemoveShape(shape);
            owner.colliders.Remove(c);
            c.owner = null;
            UpdateMass(owner);
        }
        else if (c.staticBody != null)
        {
            if (c.staleInTree)
            {
                c.staleInTree = false;
                staleInTree.Remove(c.staticBody);
            }
            if (park)
            {
                c.staticBody.RemoveShape(shape);
                c.staticBody.MotionType = MotionType.Static;
                Sleep(c.staticBody, now: true);
                c.parkedBody = c.staticBody;
                c.parkedShape = shape;
                c.parkedIn = this;
            }
            else
            {
                world.Remove(c.staticBody);
            }
            c.staticBody = null;
        }
        c.shape = null;
    }

    /// <summary>Frees the body a disabled collider kept for later (it is being destroyed, or its shape changed).</summary>
    internal void DropParked(Collider c)
    {
        if (c.parkedBody != null && !disposed)
            world.Remove(c.parkedBody);
        c.parkedBody = null;
        c.parkedShape = null;
        c.parkedIn = null;
    }

    /// <summary>A new library body that never falls asleep by itself (a zero velocity threshold) until its settings say otherwise.</summary>
    RigidBody NewBody()
    {
        var body = world.CreateRigidBody();
        BodyLists.Reserve(body);
        body.DeactivationThreshold = (0f, 0f);
        return body;
    }

    /// <summary>Wakes the bodies touching <paramref name="body"/>, which is about to move or lose a shape: what rests on it must fall or follow.</summary>
    static void WakeTouching(RigidBody body)
    {
        foreach (var arbiter in body.Contacts)
        {
            var other = arbiter.Body1 == body ? arbiter.Body2 : arbiter.Body1;
            if (!other.IsActive && other.MotionType == MotionType.Dynamic)
                other.SetActivationState(true);
        }
    }

    /// <summary>
    /// Lets a body without a rigid body fall asleep once still (the library's thresholds), <paramref name="now"/> or after
    /// the library's rest time. Adding a shape wakes a body, so this follows it.
    /// </summary>
    void Sleep(RigidBody body, bool now)
    {
        body.DeactivationThreshold = world.NullBody.DeactivationThreshold;
        body.SetActivationState(!now);
    }

    void Rebuild(Collider c)
    {
        var serial = c.shape!.Serial;
        Detach(c);
        Attach(c, serial);
    }

    /// <summary>Whether two unit quaternions turn alike to within about 1e-5 radians (q and -q are the same turn).</summary>
    static bool SameRotation(Quaternion a, Quaternion b)
    {
        if (Quaternion.Dot(a, b) < 0f)
            b = -b;
        var d = Vector4.Abs(new Vector4(a.X - b.X, a.Y - b.Y, a.Z - b.Z, a.W - b.W));
        return MathF.Max(MathF.Max(d.X, d.Y), MathF.Max(d.Z, d.W)) < 5e-6f;
    }

    /// <summary>
    /// The rotation of the body's world matrix (<see cref="Collider.Decompose"/>), its scale left in the body's
    /// <c>splitScale</c>; split once per transform version: syncing a turned body, its collider and the collider's pose
    /// relative to it all need it.
    /// </summary>
    static Quaternion SplitRotation(Rigidbody rb)
    {
        var t = rb.Transform;
        var version = t.Version;
        if (rb.splitVersion != version)
        {
            Collider.Decompose(t.LocalToWorld, out rb.splitRotation, out rb.splitScale);
            rb.splitVersion = version;
        }
        return rb.splitRotation;
    }

    /// <summary>The collider's primitive in the frame of its body, taken from the transforms (the truth between steps).</summary>
    static void RelativePose(Rigidbody owner, in ShapeGeometry g, out Vector3 position, out Quaternion rotation)
    {
        var t = owner.Transform;
        var inverse = Quaternion.Conjugate(SplitRotation(owner));
        position = Vector3.Transform(g.Center - t.Position, inverse);
        rotation = Quaternion.Normalize(inverse * g.Rotation);
    }

    internal void UpdateMass(Rigidbody rb)
    {
        if (rb.body != null)
            rb.body.SetMassInertia(rb.mass);
        rb.Wake();
    }

    internal void ApplySettings(Rigidbody rb)
    {
        var body = rb.body!;
        if (rb.isKinematic)
        {
            body.MotionType = MotionType.Kinematic;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            body.AffectedByGravity = false;
        }
        else
        {
            body.MotionType = MotionType.Dynamic;
            body.AffectedByGravity = rb.useGravity;
        }
        body.AllowedMotion = rb.AllowedMotion;
        body.EnableCcd = rb.collisionDetectionMode != CollisionDetectionMode.Discrete;
        body.Friction = rb.friction;
        // A kinematic body follows its transform or moves each step: it never falls asleep by itself.
        body.DeactivationThreshold = rb.isKinematic ? (0f, 0f) : world.NullBody.DeactivationThreshold;
        rb.Wake();
    }

    /// <summary>
    /// Teleports the body to its transform's pose, keeping its contacts. Its place in the broad phase follows at once
    /// when transforms sync automatically, else at the next step or <see cref="SyncTransforms"/>.
    /// </summary>
    internal void SyncBody(Rigidbody rb)
    {
        var body = rb.body;
        if (body == null)
            return;
        var t = rb.Transform;
        var rotation = SplitRotation(rb);
        var position = t.Position;
        // A sleeping body only turned about a round shape's own axis (a character facing someone) touches what it touched.
        var unfelt = !body.IsActive && position == rb.lastPosition && TurnLeavesShapesInPlace(rb, rb.lastRotation, rotation);
        Teleport(body, position, rotation);
        if (!unfelt)
            rb.Wake();
        if (AutoSyncTransforms)
            RefreshTree(body);
        else if (!rb.staleInTree)
        {
            rb.staleInTree = true;
            staleInTree.Add(body);
        }
        rb.syncedVersion = t.Version;
        rb.lastPosition = position;
        rb.lastRotation = rotation;
    }

    /// <summary>
    /// Whether turning the body from <paramref name="from"/> to <paramref name="to"/> about its position maps every one of
    /// its shapes onto itself: spheres centred on the turn's axis, capsules lying along it. Boxes always feel a turn.
    /// </summary>
    static bool TurnLeavesShapesInPlace(Rigidbody rb, Quaternion from, Quaternion to)
    {
        var turn = to * Quaternion.Inverse(from);
        var axis = new Vector3(turn.X, turn.Y, turn.Z);
        if (axis.LengthSquared() < 1e-12f)
            return true;
        axis = Vector3.Normalize(axis);
        const float Tolerance = 1e-4f;
        foreach (var c in rb.colliders)
        {
            if (c.shape is not { } shape)
                continue;
            var offset = Vector3.Transform(shape.LocalPosition, from);
            if (Vector3.Cross(offset, axis).Length() > Tolerance * MathF.Max(1f, offset.Length()))
                return false;
            switch (shape.Geometry.Kind)
            {
                case ShapeKind.Sphere:
                    break;
                case ShapeKind.Capsule:
                    if (Vector3.Cross(Vector3.Transform(Vector3.UnitY, from * shape.LocalRotation), axis).Length() > Tolerance)
                        return false;
                    break;
                default:
                    return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Moves the body of a collider without a rigid body to the collider's new pose. A static body is refitted in the tree
    /// at once (the step refits only moving bodies); a trigger's body, like a rigid body, at the next step or
    /// <see cref="SyncTransforms"/> while transforms do not sync automatically. Bullets move their triggers every step.
    /// </summary>
    void MoveStatic(Collider c, in ShapeGeometry g)
    {
        var body = c.staticBody!;
        WakeTouching(body);
        // A moved trigger looks again at what sleeps where it now is.
        if (body.MotionType == MotionType.Dynamic)
            body.SetActivationState(true);
        Teleport(body, g.Center, g.Rotation);
        c.shape!.Geometry = g;
        c.shape.Placed = new PlacedShape(c.shape);
        if (AutoSyncTransforms || body.MotionType == MotionType.Static)
            RefreshTree(body);
        else if (!c.staleInTree)
        {
            c.staleInTree = true;
            staleInTree.Add(body);
        }
    }

    static void Teleport(RigidBody body, Vector3 position, Quaternion rotation)
    {
        // Writing Data directly keeps the cached contacts, which the property setters would discard.
        ref var data = ref body.Data;
        data.Position = ToJ(position);
        data.Orientation = ToJ(rotation);
    }

    void RefreshTree(RigidBody body)
    {
        var shapes = body.Shapes;
        for (var i = 0; i < shapes.Count; i++)
        {
            shapes[i].UpdateWorldBoundingBox(0f);
            world.DynamicTree.Update(shapes[i]);
        }
    }

    void ClearAllContacts()
    {
        foreach (var rb in rigidbodies)
            rb.body!.ClearContactCache();
        foreach (var c in colliders)
            c.staticBody?.ClearContactCache();
    }

    // ---- per-step body work ----

    void PrepareStep(Rigidbody rb, float dt)
    {
        var body = rb.body!;
        PrepareMotion(rb, body, dt);
        rb.velocityBeforeStep = ToN(body.Velocity);
        // Continuous detection only while the body is fast enough to tunnel: the library's own test runs its contact
        // discovery for every body that has it on, which costs a fifth of the step for walking characters.
        if (rb.collisionDetectionMode != CollisionDetectionMode.Discrete)
            body.EnableCcd = rb.velocityBeforeStep.LengthSquared() > world.CcdVelocityThreshold * world.CcdVelocityThreshold;
    }

    void PrepareMotion(Rigidbody rb, RigidBody body, float dt)
    {
        if (rb.isKinematic)
        {
            if (rb.hasMovePosition)
                body.Velocity = ToJ((rb.movePosition - ToN(body.Position)) / dt);
            if (rb.hasMoveRotation)
                body.AngularVelocity = ToJ(AngularVelocityTo(ToN(body.Orientation), rb.moveRotation, dt));
            return;
        }
        if (rb.hasMovePosition || rb.hasMoveRotation)
        {
            var position = rb.hasMovePosition ? rb.movePosition : ToN(body.Position);
            var rotation = rb.hasMoveRotation ? rb.moveRotation : ToN(body.Orientation);
            Teleport(body, position, rotation);
            rb.hasMovePosition = rb.hasMoveRotation = false;
        }
        var v = ToN(body.Velocity);
        var changed = false;
        if (rb.pendingAcceleration != Vector3.Zero)
        {
            v += rb.pendingAcceleration * dt;
            rb.pendingAcceleration = Vector3.Zero;
            changed = true;
        }
        if (!rb.driven && rb.drag > 0f)
        {
            v /= 1f + rb.drag * dt;
            changed = true;
        }
        if (changed)
            body.Velocity = ToJ(v);
        var friction = rb.driven ? 0f : rb.friction;
        if (body.Friction != friction)
        {
            body.Friction = friction;
            // Contacts keep the friction they were made with; refresh the existing ones.
            foreach (var arbiter in body.Contacts)
                arbiter.Handle.Data.Friction = MathF.Max(arbiter.Body1.Friction, arbiter.Body2.Friction);
        }
    }

    static Vector3 AngularVelocityTo(Quaternion from, Quaternion to, float dt)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (delta.W < 0f)
            delta = -delta;
        var sin = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        if (sin < 1e-7f)
            return Vector3.Zero;
        var angle = 2f * MathF.Atan2(sin, delta.W);
        return new Vector3(delta.X, delta.Y, delta.Z) / sin * (angle / dt);
    }

    void FinishStep(Rigidbody rb)
    {
        var body = rb.body!;
        rb.driven = false;
        if (rb.isKinematic)
        {
            if (!rb.hasMovePosition && !rb.hasMoveRotation)
                return;
            var target = rb.hasMovePosition ? rb.movePosition : ToN(body.Position);
            var turn = rb.hasMoveRotation ? rb.moveRotation : ToN(body.Orientation);
            Teleport(body, target, turn);
            RefreshTree(body);
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            rb.hasMovePosition = rb.hasMoveRotation = false;
        }
        var position = ToN(body.Position);
        var rotation = ToN(body.Orientation);
        var t = rb.Transform;
        if (position == rb.lastPosition && rotation == rb.lastRotation)
            return;
        if (position != rb.lastPosition)
            t.Position = position;
        if (rotation != rb.lastRotation)
            t.Rotation = rotation;
        rb.lastPosition = position;
        rb.lastRotation = rotation;
        rb.syncedVersion = t.Version;
        foreach (var c in rb.colliders)
            c.syncedVersion = c.Transform.Version;
    }
}
