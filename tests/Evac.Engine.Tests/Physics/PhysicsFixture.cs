using System.Numerics;
using Evac.Engine.Physics;

namespace Evac.Engine.Tests.Physics;

using Physics = Evac.Engine.Physics.Physics;
using Scene = Evac.Engine.Scene;

/// <summary>Writes every contact callback it gets as "object.Trigger(other)" or "object.Collision(other)".</summary>
public sealed class ContactLog : Behaviour
{
    public List<string> lines = new();

    protected internal override void OnTriggerEnter(Collider other) => lines.Add(Name + ".Trigger(" + other.Name + ")");

    protected internal override void OnCollisionEnter(Collision collision) => lines.Add(Name + ".Collision(" + collision.Collider.Name + ")");
}

/// <summary>Sets a velocity on its body in every physics step, as the game's character controller does.</summary>
public sealed class Driver : Behaviour
{
    public Vector3 velocity;

    protected internal override void FixedUpdate() => GetComponent<Rigidbody>()!.velocity = velocity;
}

/// <summary>Small builders for physics scenes; every object gets a <see cref="ContactLog"/> sharing one list.</summary>
public static class Build
{
    public static List<string> Log(this SceneObject obj, List<string> lines)
    {
        obj.AddComponent<ContactLog>().lines = lines;
        return lines;
    }

    /// <summary>A 100 × 1 × 100 ground slab on the Ground layer, its top at y = 0.</summary>
    public static SceneObject Ground()
    {
        var ground = new SceneObject("Ground") { Layer = Layers.Ground };
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(100f, 1f, 100f);
        return ground;
    }

    public static SceneObject Box(string name, Vector3 position, Vector3 size, bool trigger = false, int layer = Layers.Default)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return obj;
    }

    /// <summary>A character body: feet at <paramref name="feet"/>, capsule of radius 0.4 and height 1.8, rotation frozen, 70 kg.</summary>
    public static Rigidbody Character(string name, Vector3 feet, bool kinematic = false)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = feet;
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.center = new Vector3(0f, 0.9f, 0f);
        capsule.radius = 0.4f;
        capsule.height = 1.8f;
        var body = obj.AddComponent<Rigidbody>();
        body.mass = 70f;
        body.constraints = RigidbodyConstraints.FreezeRotation;
        body.isKinematic = kinematic;
        return body;
    }

    public static Rigidbody Ball(string name, Vector3 position, float radius = 0.5f)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<SphereCollider>().radius = radius;
        return obj.AddComponent<Rigidbody>();
    }
}
