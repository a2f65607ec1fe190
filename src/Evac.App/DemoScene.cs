using System.Numerics;
using Evac.Engine;
using Evac.Engine.Input;
using Evac.Engine.Rendering;

namespace Evac.App;

/// <summary>
/// The sample scene the host shows until the game is assembled: a lit ground with a few solids, and a capsule that walks
/// to the ground point under the held mouse button (or finger), seen from behind and above by a following camera.
/// The red box stands at +X and the blue one at +Z, so a screenshot shows the orientation of the view at a glance.
/// </summary>
public static class DemoScene
{
    public static Scene Build()
    {
        var scene = new Scene();

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Rotations.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>();

        var ground = Solid("Ground", PrimitiveShape.Plane, Vector3.Zero, new Vector3(3f, 1f, 3f), new Color(0.45f, 0.55f, 0.4f));
        ground.sharedMaterial = new Material("Ground", Color.White);

        Solid("Red box (+X)", PrimitiveShape.Box, new Vector3(2.5f, 0.5f, 0f), Vector3.One, new Color(0.85f, 0.2f, 0.2f)).castBlobShadow = true;
        Solid("Blue box (+Z)", PrimitiveShape.Box, new Vector3(0f, 0.5f, 5f), Vector3.One, new Color(0.2f, 0.35f, 0.9f)).castBlobShadow = true;
        var crate = Solid("Crate", PrimitiveShape.Box, new Vector3(-3.5f, 0.75f, 3f), new Vector3(1.5f), new Color(0.75f, 0.6f, 0.35f));
        crate.Transform.Rotation = Rotations.Euler(0f, 30f, 0f);
        crate.castBlobShadow = true;
        Solid("Pillar", PrimitiveShape.Cylinder, new Vector3(-2.2f, 1f, -1.5f), Vector3.One, new Color(0.8f, 0.8f, 0.75f)).castBlobShadow = true;
        Solid("Ball", PrimitiveShape.Sphere, new Vector3(1.5f, 0.5f, -3.5f), Vector3.One, new Color(0.95f, 0.8f, 0.2f)).castBlobShadow = true;
        var glass = Solid("Glass", PrimitiveShape.Box, new Vector3(0.9f, 1f, 3.6f), new Vector3(2f, 2f, 0.2f), Color.White);
        glass.sharedMaterial = new Material("Glass", new Color(0.6f, 0.9f, 1f, 0.35f), Shading.Lit, transparent: true);

        // A mesh made in code, and its mirror image through a negative scale: one ramp climbs toward +Z, the other away.
        var ramp = Ramp();
        var up = Solid("Ramp", PrimitiveShape.Mesh, new Vector3(-1.2f, 0f, 1.5f), new Vector3(1f, 0.8f, 1.6f), Color.White);
        up.mesh = ramp;
        var down = Solid("Ramp (mirrored)", PrimitiveShape.Mesh, new Vector3(-1.2f, 0f, -0.3f), new Vector3(1f, 0.8f, -1.6f), Color.White);
        down.mesh = ramp;

        var walker = Solid("Walker", PrimitiveShape.Capsule, new Vector3(0f, 1f, 0f), new Vector3(0.8f), new Color(0.95f, 0.55f, 0.65f));
        walker.castBlobShadow = true;
        walker.SceneObject.AddComponent<WalkToPointer>();

        var cameraObject = new SceneObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.isMain = true;
        camera.fieldOfView = 50f;
        cameraObject.AddComponent<FollowFromBehind>().target = walker.Transform;

        return scene;
    }

    /// <summary>A unit wedge on the ground, rising from z = -0.5 to a height of 1 at z = +0.5, red at the top, grey below.</summary>
    static Mesh Ramp()
    {
        Vector3[] v =
        [
            new(-0.5f, 0f, -0.5f), new(0.5f, 0f, -0.5f), new(0.5f, 0f, 0.5f), new(-0.5f, 0f, 0.5f),
            new(-0.5f, 1f, 0.5f), new(0.5f, 1f, 0.5f),
        ];
        int[][] faces = [[0, 1, 2, 3], [0, 1, 5, 4], [3, 2, 5, 4], [0, 3, 4], [1, 2, 5]];
        var centre = new Vector3(0f, 0.33f, 0.17f);
        var indices = new List<int>();
        foreach (var face in faces)
            for (var k = 1; k + 1 < face.Length; k++)
            {
                int a = face[0], b = face[k], c = face[k + 1];
                // The front of a triangle is the side from which its corners run clockwise: there cross(b - a, c - a) points out.
                if (Vector3.Dot(Vector3.Cross(v[b] - v[a], v[c] - v[a]), v[a] - centre) < 0f)
                    (b, c) = (c, b);
                indices.AddRange([a, b, c]);
            }
        var grey = new Color(0.6f, 0.6f, 0.65f);
        var red = new Color(0.9f, 0.35f, 0.3f);
        return new Mesh
        {
            name = "Ramp",
            vertices = v,
            indices = indices.ToArray(),
            colors = [grey, grey, grey, grey, red, red],
        };
    }

    static MeshRenderer Solid(string name, PrimitiveShape shape, Vector3 position, Vector3 scale, Color color)
    {
        var obj = new SceneObject(name);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.shape = shape;
        renderer.color = color;
        return renderer;
    }
}

/// <summary>While the pointer is held, walks its object over the ground (y kept) toward the point under the pointer.</summary>
public sealed class WalkToPointer : Behaviour
{
    /// <summary>World units per second.</summary>
    public float speed = 3f;

    /// <summary>Turn rate toward the walking direction, degrees per second.</summary>
    public float turnSpeed = 540f;

    protected override void Update()
    {
        if (!Input.GetMouseButton(0) || Camera.main is not { } camera)
            return;
        var ray = camera.ScreenPointToRay(Input.MousePosition);
        if (!ray.Intersect(new Plane(Vector3.UnitY, 0f), out var distance))
            return;
        var target = ray.GetPoint(distance);
        if (DebugOverlay.Enabled)
        {
            DebugDraw.Line(Transform.Position, target, Color.Yellow);
            DebugDraw.WireBox(Transform.Position, new Vector3(0.4f, 0.8f, 0.4f), Transform.Rotation, Color.Green);
        }
        var position = Transform.Position;
        var flat = new Vector3(target.X - position.X, 0f, target.Z - position.Z);
        if (flat.LengthSquared() < 1e-4f)
            return;
        Transform.Position = position + Vectors.MoveTowards(Vector3.Zero, flat, speed * Time.DeltaTime);
        Transform.Rotation = Rotations.RotateTowards(Transform.Rotation, Rotations.LookRotation(flat), turnSpeed * Time.DeltaTime);
    }
}

/// <summary>Keeps its object behind and above a target, looking down at it at <see cref="pitch"/> degrees.</summary>
public sealed class FollowFromBehind : Behaviour
{
    public Transform? target;

    /// <summary>Degrees below the horizon.</summary>
    public float pitch = 50f;

    /// <summary>World units from the camera to the target.</summary>
    public float distance = 12f;

    protected override void LateUpdate()
    {
        if (target is null)
            return;
        var rotation = Rotations.Euler(pitch, 0f, 0f);
        Transform.SetPositionAndRotation(target.Position - Vector3.Transform(Vector3.UnitZ, rotation) * distance, rotation);
    }
}
