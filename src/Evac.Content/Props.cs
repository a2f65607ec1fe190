using Quillon.Toolkit;
using Evac.Engine.Animation;
using Evac.Engine.Physics;
using Evac.Engine.Rendering;

namespace Evac.Content;

/// <summary>The built pieces that sections place by kind: crates and the win zone with its helicopter on a pad.</summary>
public static class Props
{
    /// <summary>Height of the land: just under the floor tops (y = 0), so a level's floor reads as a path laid on it.</summary>
    public const float TerrainHeight = -0.05f;

    /// <summary>Half the edge of the land, world units: past any level and the camera's view of it.</summary>
    public const float TerrainExtent = 2000f;

    /// <summary>
    /// The land under every level: one plane with no collider (scenery stands on it, nothing walks on it). One plane for
    /// the whole scene, because planes per section overlap and the software renderers pay for every covered pixel.
    /// </summary>
    /// <summary>The material of the ground around the level; the content must define it.</summary>
    public const string TerrainMaterial = "terrain";

    public static SceneObject Terrain(Transform parent, Palette palette) =>
        Part(parent.SceneObject, "Terrain", PrimitiveShape.Plane, new Vector3(0, TerrainHeight, 0), new Vector3(TerrainExtent / 5f, 1f, TerrainExtent / 5f), Quaternion.Identity, palette.Get(TerrainMaterial, Palette.FileName, "materials"));

    /// <summary>Hit points of a crate; it breaks (its object is destroyed) when they run out.</summary>
    public const int CrateHp = 30;

    /// <summary>A loose crate of 1.2 units: a dynamic box the characters can shove and shoot to pieces.</summary>
    public static SceneObject Crate(SceneObject parent, string name, Vector3 position, float yaw, Palette palette, GameSounds sounds)
    {
        var crate = new SceneObject(name, parent.Transform);
        crate.Transform.SetLocalPositionAndRotation(position + new Vector3(0, 0.6f, 0), SectionBuilder.Yaw(yaw));
        crate.Transform.LocalScale = new Vector3(1.2f);
        crate.AddComponent<BoxCollider>();
        var body = crate.AddComponent<Rigidbody>();
        body.mass = 30f;
        var damageable = crate.AddComponent<Damageable>();
        damageable.initHp = CrateHp;
        damageable.destroy = true;
        var breaking = crate.AddComponent<SoundOnDestroy>();
        breaking.damageable = damageable;
        breaking.sound = sounds.Effect("crate_break");
        var renderer = crate.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = palette.Get("crate", Palette.FileName, "materials");
        renderer.castBlobShadow = true;
        // A lid a little wider than the box and a diagonal brace on each side: it reads as a crate from any angle.
        var frame = palette.Get("crate_frame", Palette.FileName, "materials");
        Part(crate, "Lid", PrimitiveShape.Box, new Vector3(0f, 0.47f, 0f), new Vector3(1.06f, 0.1f, 1.06f), Quaternion.Identity, frame);
        Part(crate, "BraceZ", PrimitiveShape.Box, Vector3.Zero, new Vector3(1.3f, 0.13f, 1.03f), Rotations.Euler(0f, 0f, 45f), frame);
        Part(crate, "BraceX", PrimitiveShape.Box, Vector3.Zero, new Vector3(1.03f, 0.13f, 1.3f), Rotations.Euler(45f, 0f, 0f), frame);
        return crate;
    }

    /// <summary>
    /// The win zone: a trigger volume over a landing pad, with the helicopter standing on it, nose along +Z.
    /// The zone carries the <see cref="global::WinZone"/>, the helicopter the <see cref="FinalCopter"/> that seats the player and flies away.
    /// </summary>
    /// <summary>Name of the effect (in <c>effects/</c>) the win zone plays in place when the player reaches it.</summary>
    public const string ArrivalEffect = "win";

    public static SceneObject WinZone(SceneObject parent, Vector3 position, float yaw, Palette palette, GameSounds sounds, FX? arrivalFx = null)
    {
        var zone = new SceneObject("WinZone", parent.Transform);
        zone.Transform.SetLocalPositionAndRotation(position, SectionBuilder.Yaw(yaw));
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.center = new Vector3(0, 1.5f, 0);
        trigger.size = new Vector3(7, 3, 7);

        // The pad and its mark are floor: on the ground layer, the sight fade leaves them alone (the player stands on
        // them, so the pad's round bounds were always on the sight line and it faded to a see-through grey).
        var mark = palette.Get("pad_mark", Palette.FileName, "materials");
        SceneObject[] pad =
        [
            Part(zone, "Pad", PrimitiveShape.Cylinder, new Vector3(0, 0.02f, 0), new Vector3(7, 0.02f, 7), Quaternion.Identity, palette.Get("pad", Palette.FileName, "materials")),
            Part(zone, "H1", PrimitiveShape.Box, new Vector3(-1, 0.05f, 0), new Vector3(0.4f, 0.02f, 2.8f), Quaternion.Identity, mark),
            Part(zone, "H2", PrimitiveShape.Box, new Vector3(1, 0.05f, 0), new Vector3(0.4f, 0.02f, 2.8f), Quaternion.Identity, mark),
            Part(zone, "H3", PrimitiveShape.Box, new Vector3(0, 0.05f, 0), new Vector3(1.6f, 0.02f, 0.4f), Quaternion.Identity, mark),
        ];
        foreach (var part in pad)
            part.Layer = Layers.Ground;

        var copter = new SceneObject("Helicopter", zone.Transform);
        copter.Transform.LocalPosition = new Vector3(0, 0.05f, 0);
        var frame = Helicopter(copter, palette);
        // The player is pulled onto a seat in the cabin, then the helicopter climbs away forward, banking.
        var seat = new SceneObject("Seat", frame.Transform);
        seat.Transform.LocalPosition = new Vector3(0, 1.1f - CopterMotion.FrameHeight, 0.4f);
        var extraction = copter.AddComponent<FinalCopter>();
        extraction.playerTarget = seat.Transform;
        extraction.postDelta = new Vector3(0, 30f, 20f);
        extraction.playerMoveInSpeed = 4f;
        extraction.playerMoveInRotationSpeed = 360f;
        extraction.moveOutSpeed = 10f;
        // The rotor is heard from the pick-up on, fading out as the helicopter leaves.
        var rotor = copter.AddComponent<Evac.Engine.Audio.AudioSource>();
        rotor.clip = SoundBank.Get("rotor");
        rotor.loop = true;
        rotor.playOnAwake = false;
        rotor.outputAudioMixerGroup = sounds.Sfx;
        extraction.rotor = rotor;
        var winZone = zone.AddComponent<WinZone>();
        winZone.finalCopter = extraction;
        winZone.anim = zone.AddComponent<Animator>();
        winZone.anim.controller = CopterMotion.Controller;
        if (arrivalFx != null)
        {
            // A copy that stays in the zone: it plays in place and is never handed back to a pool.
            var arrival = SceneObject.Instantiate(arrivalFx, zone.Transform);
            arrival.SceneObject.Name = "ArrivalFx";
            SceneObject.Destroy(arrival.GetComponent<Quillon.Toolkit.Pooling.DelayedDestroy>());
            SceneObject.Destroy(arrival.GetComponent<Quillon.Toolkit.Pooling.PooledObject>());
            winZone.fxOnReach = arrival;
        }
        return zone;
    }

    /// <summary>
    /// A helicopter of primitives, about 9 units long, standing on its skids at its origin. Everything hangs on a "Frame"
    /// joint at the cabin's height, which tilts and banks as it takes off; the rotors spin on their own joints.
    /// </summary>
    static SceneObject Helicopter(SceneObject copter, Palette palette)
    {
        var body = palette.Get("copter_body", Palette.FileName, "materials");
        var glass = palette.Get("copter_glass", Palette.FileName, "materials");
        var dark = palette.Get("copter_dark", Palette.FileName, "materials");
        var lying = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        var frame = new SceneObject("Frame", copter.Transform);
        frame.Transform.LocalPosition = new Vector3(0, CopterMotion.FrameHeight, 0);
        var up = new Vector3(0, -CopterMotion.FrameHeight, 0); // parts are placed from the skids
        Part(frame, "Cabin", PrimitiveShape.Capsule, up + new Vector3(0, 1.5f, 0), new Vector3(1.8f, 1.5f, 1.6f), lying, body, shadow: true);
        Part(frame, "Cockpit", PrimitiveShape.Sphere, up + new Vector3(0, 1.65f, 1.3f), new Vector3(1.5f, 1.2f, 1.4f), Quaternion.Identity, glass);
        Part(frame, "Tail", PrimitiveShape.Box, up + new Vector3(0, 1.8f, -3.2f), new Vector3(0.35f, 0.35f, 3.6f), Quaternion.Identity, body);
        Part(frame, "Fin", PrimitiveShape.Box, up + new Vector3(0, 2.3f, -4.9f), new Vector3(0.12f, 1.1f, 0.7f), Quaternion.Identity, body);
        Part(frame, "Mast", PrimitiveShape.Cylinder, up + new Vector3(0, 2.75f, 0), new Vector3(0.2f, 0.2f, 0.2f), Quaternion.Identity, dark);
        var tailRotor = new SceneObject("TailRotor", frame.Transform);
        tailRotor.Transform.LocalPosition = up + new Vector3(0.25f, 2.3f, -4.9f);
        Part(tailRotor, "Blade1", PrimitiveShape.Box, Vector3.Zero, new Vector3(0.05f, 1.3f, 0.18f), Quaternion.Identity, dark);
        Part(tailRotor, "Blade2", PrimitiveShape.Box, Vector3.Zero, new Vector3(0.05f, 0.18f, 1.3f), Quaternion.Identity, dark);
        var rotor = new SceneObject("Rotor", frame.Transform);
        rotor.Transform.LocalPosition = up + new Vector3(0, 3f, 0);
        Part(rotor, "Blade1", PrimitiveShape.Box, Vector3.Zero, new Vector3(9f, 0.06f, 0.35f), Quaternion.Identity, dark);
        Part(rotor, "Blade2", PrimitiveShape.Box, Vector3.Zero, new Vector3(0.35f, 0.06f, 9f), Quaternion.Identity, dark);
        Part(rotor, "Hub", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(0.5f, 0.08f, 0.5f), Quaternion.Identity, body);
        for (var side = -1; side <= 1; side += 2)
        {
            Part(frame, "Skid" + side, PrimitiveShape.Box, up + new Vector3(side * 0.9f, 0.08f, 0.2f), new Vector3(0.12f, 0.12f, 3.4f), Quaternion.Identity, dark);
            Part(frame, "Strut" + side, PrimitiveShape.Box, up + new Vector3(side * 0.8f, 0.45f, 0.2f), new Vector3(0.1f, 0.7f, 0.12f), Quaternion.Identity, dark);
        }
        return frame;
    }

    internal static SceneObject Part(SceneObject parent, string name, PrimitiveShape shape, Vector3 position, Vector3 scale, Quaternion rotation, Material material, bool shadow = false)
    {
        var part = new SceneObject(name, parent.Transform);
        part.Transform.SetLocalPositionAndRotation(position, rotation);
        part.Transform.LocalScale = scale;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.shape = shape;
        renderer.sharedMaterial = material;
        renderer.castBlobShadow = shadow;
        return part;
    }
}
