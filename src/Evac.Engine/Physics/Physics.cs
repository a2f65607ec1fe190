/*
 * Forwards static calls to the PhysicsWorld of whichever scene is current at that moment, so
 * callers need no world reference. Calls go through the private World property, which resolves the
 * scene anew on each use; apart from constants, nothing is stored here. Settings therefore live in
 * the world, and a query sees the colliders registered with that world. Overloads without a hit
 * run the same world query as the fuller ones and discard the hit.
 */
using System.Numerics;

namespace Evac.Engine.Physics;

/// <summary>The physics of the current scene (<see cref="Scene.Current"/>): settings and queries. See <see cref="PhysicsWorld"/>.</summary>
public static class Physics
{
    /// <summary>
    /// The value is -1, so all 32 bits are set, including the Ignore Raycast layer that the default
    /// mask leaves out.
    /// </summary>
    public const int AllLayers = Layers.AllLayers;
    /// <summary>
    /// Layer 2 is cleared from a full mask: ~(1 &lt;&lt; 2) is -5, or 0xFFFFFFFB. It must stay a
    /// constant because the methods below use it as a default argument, which also means calling
    /// assemblies keep the old value until they are rebuilt.
    /// </summary>
    public const int DefaultRaycastLayers = Layers.DefaultRaycastLayers;

    /// <summary>
    /// Evaluated before the forwarded call, so with no current scene even a query that could answer
    /// false throws InvalidOperationException.
    /// </summary>
    static PhysicsWorld World => PhysicsWorld.Of(Scene.Current ?? throw new InvalidOperationException("no current scene: physics queries need a Scene"));

    /// <inheritdoc cref="PhysicsWorld.AutoSyncTransforms"/>
    public static bool AutoSyncTransforms
    {
        // Reads the current scene's world, so the answer can differ once Scene.Current changes.
        get => World.AutoSyncTransforms;
        // Changes only the world resolved now; nothing here carries the setting over to another
        // scene's world.
        set => World.AutoSyncTransforms = value;
    }

    /// <inheritdoc cref="PhysicsWorld.Gravity"/>
    public static Vector3 Gravity
    {
        // Vector3 is a value type, so callers receive a copy; to change one component, assign a
        // whole new vector.
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <inheritdoc cref="PhysicsWorld.SyncTransforms"/>
    public static void SyncTransforms() => World.SyncTransforms();

    /// <inheritdoc cref="PhysicsWorld.IgnoreLayerCollision"/>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => World.IgnoreLayerCollision(a, b, ignore);

    /// <summary>
    /// The layer filter records a pair in both directions: ignoring 1 and 3 clears bit 3 of mask[1]
    /// and bit 1 of mask[3].
    /// </summary>
    public static bool GetIgnoreLayerCollision(int a, int b) => World.GetIgnoreLayerCollision(a, b);

    /// <inheritdoc cref="PhysicsWorld.Raycast"/>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>Whether anything is hit along the ray (see <see cref="PhysicsWorld.Raycast"/>).</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore) =>
        World.Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <inheritdoc cref="PhysicsWorld.Linecast"/>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore) =>
        World.Linecast(start, end, out hit, layerMask, triggers);

    /// <summary>
    /// The third positional argument is the mask, as the two points already bound the segment. In
    /// the Raycast overload without a hit the third is the distance, where an int mask would
    /// silently convert to float.
    /// </summary>
    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore) =>
        World.Linecast(start, end, out _, layerMask, triggers);

    /// <inheritdoc cref="PhysicsWorld.RaycastNonAlloc"/>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore) =>
        World.RaycastNonAlloc(origin, direction, results, maxDistance, layerMask, triggers);

    /// <inheritdoc cref="PhysicsWorld.LinecastNonAlloc"/>
    public static int LinecastNonAlloc(Vector3 start, Vector3 end, RaycastHit[] results, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore) =>
        World.LinecastNonAlloc(start, end, results, layerMask, triggers);

    /// <inheritdoc cref="PhysicsWorld.SphereCast"/>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore) =>
        World.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, triggers);

    /// <inheritdoc cref="PhysicsWorld.SphereCastNonAlloc"/>
    public static int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore) =>
        World.SphereCastNonAlloc(origin, radius, direction, results, maxDistance, layerMask, triggers);

    /// <inheritdoc cref="PhysicsWorld.SphereCastAll"/>
    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore) =>
        World.SphereCastAll(origin, radius, direction, maxDistance, layerMask, triggers);

    /// <inheritdoc cref="PhysicsWorld.CheckBox"/>
    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = DefaultRaycastLayers) =>
        World.CheckBox(center, halfExtents, orientation, layerMask);

    /// <summary>
    /// A separate overload because Quaternion.Identity is not a compile-time constant and cannot be
    /// a default argument. Extents are halves, unlike BoxCollider.size: a cube of side 2 is (1, 1,
    /// 1). To choose a mask, use the overload with an orientation.
    /// </summary>
    public static bool CheckBox(Vector3 center, Vector3 halfExtents) => World.CheckBox(center, halfExtents, Quaternion.Identity);

    /// <inheritdoc cref="PhysicsWorld.OverlapSphereNonAlloc"/>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore) =>
        World.OverlapSphereNonAlloc(position, radius, results, layerMask, triggers);

    /// <inheritdoc cref="PhysicsWorld.OverlapSphere"/>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore) =>
        World.OverlapSphere(position, radius, layerMask, triggers);
}
