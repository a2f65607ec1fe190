using System.Numerics;
using Evac.Engine;
using Evac.Engine.Effects;
using Evac.Engine.Navigation;
using Evac.Engine.Physics;
using Evac.Engine.Rendering;

namespace Evac.App.Demo;

/// <summary>
/// The sample scene the host shows until the game is assembled, built from engine components only.
/// <para>
/// The world: a walled floor (box colliders on the "Ground" layer for the floor, "Default" for walls and obstacles)
/// baked into a navigation mesh at start, a capsule with a rigid body that walks along a baked path to the ground point
/// clicked (<see cref="NavigateToClick"/>) and is knocked back by Space so that it slides and stops, a trigger pad that
/// bursts sparks when the capsule steps on it, a fountain that bursts every <see cref="FountainPeriod"/> seconds and an
/// orb circling the arena with a trail. The camera is fixed above the near edge, looking down the arena (+Z up the
/// picture, +X to the right); the red box stands at +X and the blue one at +Z.
/// </para>
/// The UI (<see cref="DemoHud"/>) fills a band at the top and one at the bottom of a 1080×1920 reference canvas and
/// leaves the middle of the picture to the 3D view. F1 switches the debug overlay (colliders and navigation mesh).
/// </summary>
public static class DemoScene
{
    /// <summary>Seconds between two bursts of the fountain.</summary>
    public const float FountainPeriod = 2f;

    /// <summary>Half the floor's width (x) and the z range of the floor, world units; the walls stand just inside.</summary>
    public const float HalfWidth = 5f, NearZ = -6f, FarZ = 8f;

    /// <summary>The barrier across the middle (z = 1) runs from the left wall to this x; the way round it is on the right.</summary>
    public const float BarrierEndX = 1.6f;

    /// <summary>Where the capsule's feet stand at start.</summary>
    public static readonly Vector3 WalkerStart = new(0f, 0f, -4f);

    public static Scene Build()
    {
        var scene = new Scene();

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Rotations.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>();

        var arena = new SceneObject("Arena");
        var surface = arena.AddComponent<NavMeshSurface>();
        BuildArena(arena.Transform);

        var walker = Walker(WalkerStart);
        var fountain = Fountain(new Vector3(3.4f, 0.2f, -3.8f));
        var pad = TriggerPad(new Vector3(-3f, 0f, -4f));
        var trail = Orb(new Vector3(0f, 1.3f, 1.5f), 4.2f);

        var cameraObject = new SceneObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.isMain = true;
        camera.fieldOfView = 60f;
        cameraObject.Transform.SetPositionAndRotation(new Vector3(0f, 15f, -9.8f), Rotations.Euler(56f, 0f, 0f));

        DemoHud.Build(walker, fountain, trail, pad);

        // The colliders are in place: bake now, so the first click already has a path.
        surface.BuildNavMesh();
        return scene;
    }

    static void BuildArena(Transform arena)
    {
        const float depth = FarZ - NearZ, midZ = (FarZ + NearZ) / 2f;
        var floor = Solid("Floor", PrimitiveShape.Box, new Vector3(0f, -0.25f, midZ), new Vector3(2f * HalfWidth, 0.5f, depth), new Color(0.45f, 0.55f, 0.4f), arena);
        floor.SceneObject.Layer = Layers.Ground;
        floor.SceneObject.AddComponent<BoxCollider>();

        var wallColor = new Color(0.55f, 0.5f, 0.45f);
        const float wallHeight = 0.6f, wall = 0.3f;
        Obstacle("Wall (near)", new Vector3(0f, wallHeight / 2f, NearZ + wall / 2f), new Vector3(2f * HalfWidth, wallHeight, wall), wallColor, arena);
        Obstacle("Wall (far)", new Vector3(0f, wallHeight / 2f, FarZ - wall / 2f), new Vector3(2f * HalfWidth, wallHeight, wall), wallColor, arena);
        Obstacle("Wall (left)", new Vector3(-HalfWidth + wall / 2f, wallHeight / 2f, midZ), new Vector3(wall, wallHeight, depth), wallColor, arena);
        Obstacle("Wall (right)", new Vector3(HalfWidth - wall / 2f, wallHeight / 2f, midZ), new Vector3(wall, wallHeight, depth), wallColor, arena);

        // A long barrier across the middle: a path from the near half to the far half has to go round its open end.
        Obstacle("Barrier", new Vector3(BarrierEndX - 3.2f, 0.6f, 1f), new Vector3(6.4f, 1.2f, 0.6f), new Color(0.7f, 0.45f, 0.3f), arena);
        Obstacle("Red box (+X)", new Vector3(2.8f, 0.5f, -2.2f), Vector3.One, new Color(0.85f, 0.2f, 0.2f), arena).castBlobShadow = true;
        Obstacle("Blue box (+Z)", new Vector3(0f, 0.5f, 5.5f), Vector3.One, new Color(0.2f, 0.35f, 0.9f), arena).castBlobShadow = true;
        var crate = Obstacle("Crate", new Vector3(-2.8f, 0.6f, 4.4f), new Vector3(1.2f), new Color(0.75f, 0.6f, 0.35f), arena);
        crate.Transform.Rotation = Rotations.Euler(0f, 30f, 0f);
        crate.castBlobShadow = true;
        var glass = Obstacle("Glass", new Vector3(2.6f, 1f, 3.8f), new Vector3(2f, 2f, 0.2f), Color.White, arena);
        glass.sharedMaterial = new Material("Glass", new Color(0.6f, 0.9f, 1f, 0.35f), Shading.Lit, transparent: true);

        var pillar = Solid("Pillar", PrimitiveShape.Cylinder, new Vector3(-3f, 1f, -1.6f), new Vector3(0.9f, 1f, 0.9f), new Color(0.8f, 0.8f, 0.75f), arena);
        pillar.castBlobShadow = true;
        pillar.SceneObject.AddComponent<CapsuleCollider>();
        var ball = Solid("Ball", PrimitiveShape.Sphere, new Vector3(-0.6f, 0.5f, 6.4f), Vector3.One, new Color(0.95f, 0.8f, 0.2f), arena);
        ball.castBlobShadow = true;
        ball.SceneObject.AddComponent<SphereCollider>();
    }

    /// <summary>The capsule (radius 0.4, height 1.6) standing with its feet at <paramref name="feet"/>.</summary>
    static NavigateToClick Walker(Vector3 feet)
    {
        var renderer = Solid("Walker", PrimitiveShape.Capsule, feet + new Vector3(0f, 0.8f, 0f), new Vector3(0.8f), new Color(0.95f, 0.55f, 0.65f));
        renderer.castBlobShadow = true;
        var obj = renderer.SceneObject;
        obj.AddComponent<CapsuleCollider>();
        var body = obj.AddComponent<Rigidbody>();
        body.constraints = RigidbodyConstraints.FreezeRotation;
        body.friction = 0.8f;
        body.drag = 0.3f;
        // A nose, so that the heading shows.
        var nose = Solid("Nose", PrimitiveShape.Box, new Vector3(0f, 0.25f, 0.45f), new Vector3(0.3f, 0.15f, 0.3f), new Color(0.3f, 0.2f, 0.25f), obj.Transform);
        nose.castBlobShadow = false;
        return obj.AddComponent<NavigateToClick>();
    }

    static ParticleSystem Fountain(Vector3 position)
    {
        var obj = new SceneObject("Fountain");
        obj.Transform.Position = position;
        obj.Transform.Rotation = Rotations.Euler(-90f, 0f, 0f); // the cone points up
        var sparks = obj.AddComponent<ParticleSystem>();
        sparks.duration = FountainPeriod;
        sparks.emissionRate = 0f;
        sparks.bursts = [new ParticleBurst(0.05f, 60)];
        sparks.shape = ParticleSystemShapeType.Cone;
        sparks.shapeAngle = 35f;
        sparks.shapeRadius = 0.2f;
        sparks.startSpeed = 6f;
        sparks.startLifetime = 1.4f;
        sparks.startSize = 0.28f;
        sparks.gravityModifier = 0.8f;
        sparks.startColor = new Color(1f, 0.85f, 0.3f);
        sparks.colorOverLifetime = true;
        sparks.endColor = new Color(1f, 0.25f, 0.1f, 0f);
        sparks.endSizeScale = 0.4f;
        sparks.maxParticles = 400;
        return sparks;
    }

    static BurstOnEnter TriggerPad(Vector3 position)
    {
        var obj = new SceneObject("Trigger pad");
        obj.Transform.Position = position;
        obj.Layer = Layers.Trigger;
        var box = obj.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // As tall as the capsule and standing on the floor: the capsule's body enters it, and the floor never touches it.
        box.center = new Vector3(0f, 0.85f, 0f);
        box.size = new Vector3(1.6f, 1.6f, 1.6f);
        var look = Solid("Pad", PrimitiveShape.Box, new Vector3(0f, 0.02f, 0f), new Vector3(1.6f, 0.04f, 1.6f), new Color(0.9f, 0.3f, 0.85f, 0.55f), obj.Transform);
        look.sharedMaterial = new Material("Pad", Color.White, Shading.Unlit, transparent: true);
        var burst = new SceneObject("Sparks", obj.Transform);
        burst.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        var sparks = burst.AddComponent<ParticleSystem>();
        sparks.playOnAwake = false;
        sparks.looping = false;
        sparks.emissionRate = 0f;
        sparks.shape = ParticleSystemShapeType.Sphere;
        sparks.shapeRadius = 0.3f;
        sparks.startSpeed = 3f;
        sparks.startLifetime = 1.4f;
        sparks.gravityModifier = 0.3f;
        sparks.startSize = 0.32f;
        sparks.startColor = new Color(1f, 0.5f, 1f);
        sparks.colorOverLifetime = true;
        sparks.endColor = new Color(0.6f, 0.2f, 1f, 0f);
        var burstOnEnter = obj.AddComponent<BurstOnEnter>();
        burstOnEnter.sparks = sparks;
        return burstOnEnter;
    }

    static TrailRenderer Orb(Vector3 centre, float radius)
    {
        var orb = Solid("Orb", PrimitiveShape.Sphere, centre + new Vector3(radius, 0f, 0f), new Vector3(0.35f), new Color(0.5f, 1f, 1f));
        orb.sharedMaterial = new Material("Glow", Color.White, Shading.Unlit);
        var orbit = orb.SceneObject.AddComponent<Orbit>();
        orbit.centre = centre;
        orbit.radius = radius;
        var trail = orb.SceneObject.AddComponent<TrailRenderer>();
        trail.time = 1.2f;
        trail.startWidth = 0.3f;
        trail.endWidth = 0f;
        trail.startColor = new Color(0.4f, 1f, 1f, 0.9f);
        trail.endColor = new Color(0.2f, 0.4f, 1f, 0f);
        return trail;
    }

    static MeshRenderer Obstacle(string name, Vector3 position, Vector3 size, Color color, Transform parent)
    {
        var renderer = Solid(name, PrimitiveShape.Box, position, size, color, parent);
        renderer.SceneObject.AddComponent<BoxCollider>();
        return renderer;
    }

    static MeshRenderer Solid(string name, PrimitiveShape shape, Vector3 position, Vector3 scale, Color color, Transform? parent = null)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.shape = shape;
        renderer.color = color;
        return renderer;
    }
}
