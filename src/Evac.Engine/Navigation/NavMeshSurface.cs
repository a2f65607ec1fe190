using System.Numerics;
using Evac.Engine.Physics;

namespace Evac.Engine.Navigation;

/// <summary>Which objects a navigation surface bakes from.</summary>
public enum CollectObjects
{
    /// <summary>Every collider of the scene.</summary>
    All,
    /// <summary>The colliders of the surface's object and its descendants.</summary>
    Children,
}

/// <summary>What geometry a navigation surface reads. Only physics colliders are supported.</summary>
public enum NavMeshCollectGeometry
{
    PhysicsColliders,
}

/// <summary>The settings of one agent type. There is one type, index 0: agents of radius 0.5 and height 2.</summary>
public sealed record NavMeshBuildSettings(int agentTypeID, float agentRadius, float agentHeight)
{
    static readonly NavMeshBuildSettings[] all = { new(0, 0.5f, 2f) };

    public static int SettingsCount => all.Length;

    public static NavMeshBuildSettings GetSettingsByIndex(int index) => all[index];
}

/// <summary>
/// Bakes a navigation mesh from physics colliders: the tops of solid boxes on the "Ground" layer are walkable, every
/// other solid collider that reaches into the agent's height above the ground is an obstacle grown by the agent radius.
/// The baked mesh joins the scene's navigation (see <see cref="Navigation"/>) while the surface is enabled.
/// </summary>
public sealed class NavMeshSurface : Behaviour
{
    public CollectObjects collectObjects = CollectObjects.Children;
    public NavMeshCollectGeometry useGeometry = NavMeshCollectGeometry.PhysicsColliders;
    public int agentTypeID;

    [NonSerialized] NavMesh? navMesh;

    /// <summary>The last baked mesh, or null before the first bake.</summary>
    public NavMesh? NavMesh => navMesh;

    /// <summary>Bakes the mesh now from the colliders as they stand (their transforms, enabled flags, layers).</summary>
    public void BuildNavMesh()
    {
        var colliders = new List<Collider>();
        if (collectObjects == CollectObjects.Children)
            SceneObject.GetComponentsInChildren(colliders);
        else if (SceneObject.Scene != null)
            colliders.AddRange(SceneObject.Scene.FindObjectsOfType<Collider>());
        RemoveFromNavigation();
        navMesh = Bake(colliders);
        if (IsActiveAndEnabled)
            AddToNavigation();
    }

    /// <summary>
    /// A mesh baked from <paramref name="colliders"/> where they stand (their transforms, enabled flags, layers), in a scene
    /// or not: a template's colliders can be baked without making a copy of it.
    /// </summary>
    public static NavMesh Bake(IReadOnlyList<Collider> colliders)
    {
        var settings = NavMeshBuildSettings.GetSettingsByIndex(0);
        var builder = new NavMeshBuilder { AgentRadius = settings.agentRadius };
        var solids = colliders.Where(c => c.Enabled && !c.isTrigger && c.SceneObject.Layer != Layers.Dead).ToList();

        var groundTop = float.NegativeInfinity;
        Span<Vector3> corners = stackalloc Vector3[8];
        Span<Vector3> face = stackalloc Vector3[4];
        foreach (var box in solids.OfType<BoxCollider>().Where(IsGround))
        {
            BoxCorners(box, corners);
            var top = MaxY(corners);
            groundTop = MathF.Max(groundTop, top);
            // The four corners of the top face: the ones at the box's highest height.
            var n = 0;
            foreach (var c in corners)
                if (n < 4 && c.Y > top - 1e-3f)
                    face[n++] = c;
            if (n == 4)
                builder.AddWalkableArea(ConvexHull(face));
        }
        if (float.IsNegativeInfinity(groundTop))
            groundTop = 0f;

        foreach (var collider in solids)
        {
            if (collider is BoxCollider ground && IsGround(ground))
                continue;
            var bounds = WorldBounds(collider, corners, out var count);
            if (bounds.Max.Y <= groundTop + 0.01f || bounds.Min.Y >= groundTop + settings.agentHeight)
                continue;
            switch (collider)
            {
                case BoxCollider:
                    builder.AddObstacle(ConvexHull(corners[..count]));
                    break;
                case SphereCollider sphere:
                    builder.AddObstacleCircle(sphere.Transform.TransformPoint(sphere.center), sphere.radius * MaxAbs(sphere.Transform.LossyScale));
                    break;
                case CapsuleCollider capsule:
                    builder.AddObstacleCircle(capsule.Transform.TransformPoint(capsule.center), capsule.radius * MaxAbs(capsule.Transform.LossyScale));
                    break;
            }
        }
        return builder.Build();
    }

    protected internal override void OnEnable() => AddToNavigation();

    protected internal override void OnDisable() => RemoveFromNavigation();

    void AddToNavigation()
    {
        if (navMesh != null && SceneObject.Scene != null)
            Navigation.Of(SceneObject.Scene).Meshes.Add(navMesh);
    }

    void RemoveFromNavigation()
    {
        if (navMesh != null && SceneObject.Scene != null)
            Navigation.Of(SceneObject.Scene).Meshes.Remove(navMesh);
    }

    static bool IsGround(BoxCollider box) => box.SceneObject.Layer == Layers.Ground;

    static void BoxCorners(BoxCollider box, Span<Vector3> corners)
    {
        var half = box.size * 0.5f;
        var i = 0;
        for (var x = -1; x <= 1; x += 2)
            for (var y = -1; y <= 1; y += 2)
                for (var z = -1; z <= 1; z += 2)
                    corners[i++] = box.Transform.TransformPoint(box.center + new Vector3(x * half.X, y * half.Y, z * half.Z));
    }

    static Bounds WorldBounds(Collider collider, Span<Vector3> corners, out int count)
    {
        count = 0;
        if (collider is BoxCollider box)
        {
            BoxCorners(box, corners);
            count = 8;
            var b = new Bounds(corners[0], Vector3.Zero);
            foreach (var c in corners)
                b.Encapsulate(c);
            return b;
        }
        var (center, radius, halfHeight) = collider switch
        {
            SphereCollider s => (s.Transform.TransformPoint(s.center), s.radius * MaxAbs(s.Transform.LossyScale), 0f),
            CapsuleCollider c => (c.Transform.TransformPoint(c.center), c.radius * MaxAbs(c.Transform.LossyScale), MathF.Max(0f, c.height * 0.5f - c.radius) * MathF.Abs(c.Transform.LossyScale.Y)),
            _ => (collider.Transform.Position, 0f, 0f),
        };
        return new Bounds(center, new Vector3(2 * radius, 2 * (radius + halfHeight), 2 * radius));
    }

    static float MaxY(ReadOnlySpan<Vector3> points)
    {
        var max = float.NegativeInfinity;
        foreach (var p in points)
            max = MathF.Max(max, p.Y);
        return max;
    }

    static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    /// <summary>The convex hull in the XZ plane of some points (monotone chain), counter-clockwise seen from above, at the points' mean height.</summary>
    static Vector3[] ConvexHull(ReadOnlySpan<Vector3> points)
    {
        var sorted = points.ToArray();
        Array.Sort(sorted, (a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Z.CompareTo(b.Z));
        var hull = new Vector3[sorted.Length * 2];
        var k = 0;
        var y = 0f;
        foreach (var p in sorted)
            y += p.Y / sorted.Length;
        for (var pass = 0; pass < 2; pass++)
        {
            var start = k;
            for (var idx = 0; idx < sorted.Length; idx++)
            {
                var p = sorted[pass == 0 ? idx : sorted.Length - 1 - idx];
                while (k >= start + 2 && Cross(hull[k - 2], hull[k - 1], p) <= 1e-7f)
                    k--;
                hull[k++] = p;
            }
            k--;
        }
        var result = new Vector3[Math.Max(k, 0)];
        for (var i = 0; i < result.Length; i++)
            result[i] = new Vector3(hull[i].X, y, hull[i].Z);
        return result;
    }

    static float Cross(Vector3 o, Vector3 a, Vector3 b) => (a.X - o.X) * (b.Z - o.Z) - (a.Z - o.Z) * (b.X - o.X);
}

/// <summary>The navigation meshes of one scene, with the queries agents use. Every query covers all meshes.</summary>
public sealed class Navigation : ISceneSystem
{
    public NavMeshSet Meshes { get; } = new();

    public static Navigation Of(Scene scene) => scene.GetOrAddSystem(_ => new Navigation());

    static Navigation Current => Of(Scene.Current ?? throw new InvalidOperationException("no current scene"));

    /// <summary>The nearest point on any mesh within <paramref name="maxDistance"/> of <paramref name="point"/>.</summary>
    public static bool SamplePosition(Vector3 point, out NavMeshHit hit, float maxDistance) => Current.Meshes.SamplePosition(point, out hit, maxDistance);

    /// <summary>A path from <paramref name="from"/> to <paramref name="to"/> on the mesh under the start; see <see cref="NavMeshPathStatus"/>.</summary>
    public static bool CalculatePath(Vector3 from, Vector3 to, NavMeshPath path) => Current.Meshes.CalculatePath(from, to, path);
}
