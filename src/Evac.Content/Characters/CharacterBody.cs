using Evac.Engine.Rendering;

namespace Evac.Content;

/// <summary>
/// Builds a fighter's jointed body under its "Visual" from a <see cref="LookSpec"/>. The joints are plain objects
/// (unscaled, so pieces hung on them keep their shape) that the motions of <see cref="CharacterMotion"/> turn:
/// <code>
/// Visual                       the feet; falls and sinks on death, hops on a win
///   LegL, LegR                 hips; swing in the walk; each with its leg and foot
///   Body                       hips; bobs, leans, wobbles, and turns toward the aim
///     Torso                    torso centre; breathes; the "Mesh" child is the main renderer
///     Head                     head centre
///     ArmL, ArmR               shoulders, pointing at the hands' places on the held gun
/// </code>
/// </summary>
public static class CharacterBody
{
    public const string Body = "Body";
    public const string Torso = "Body/Torso";
    public const string Head = "Body/Head";
    public const string ArmL = "Body/ArmL";
    public const string ArmR = "Body/ArmR";
    public const string LegL = "LegL";
    public const string LegR = "LegR";

    /// <summary>The joints and their paths under the visual, as <see cref="LookPart.on"/> names them.</summary>
    static readonly Dictionary<string, string> joints = new(StringComparer.Ordinal)
    {
        ["Visual"] = "", ["Body"] = Body, ["Torso"] = Torso, ["Head"] = Head,
        ["ArmL"] = ArmL, ["ArmR"] = ArmR, ["LegL"] = LegL, ["LegR"] = LegR,
    };

    /// <summary>The materials a look names by role.</summary>
    public readonly record struct Materials(Material Outfit, Material Skin, Material Legs, Material Team);

    /// <summary>
    /// Builds the joints and pieces under <paramref name="visual"/> and returns the torso's renderer (the one that gets the
    /// death material). <paramref name="grip"/> and <paramref name="foreGrip"/> are where the hands hold the gun, in the
    /// character's own space; <paramref name="scale"/> multiplies every length of the look.
    /// </summary>
    public static MeshRenderer Build(SceneObject visual, LookSpec look, float scale, Materials materials, Palette palette,
        Vector3 grip, Vector3 foreGrip, string path, List<SceneObject> shieldParts)
    {
        var torsoSize = Checks.Vec(look.torso, path, "look.torso");
        if (torsoSize.X <= 0f || torsoSize.Y <= 0f || torsoSize.Z <= 0f)
            throw new ContentException(path, "look.torso", "every size must be above 0");
        Checks.Positive(look.legLength, path, "look.legLength");
        Checks.Positive(look.legWidth, path, "look.legWidth");
        Checks.Positive(look.headSize, path, "look.headSize");
        Checks.Positive(look.armWidth, path, "look.armWidth");
        if (!float.IsFinite(look.lean))
            throw new ContentException(path, "look.lean", "must be a finite number");
        var torsoShape = PartBuilder.Shape(look.torsoShape, path, "look.torsoShape", false, PrimitiveShape.Box, PrimitiveShape.Capsule);
        var headShape = PartBuilder.Shape(look.headShape, path, "look.headShape", false, PrimitiveShape.Sphere, PrimitiveShape.Box);

        var t = torsoSize * scale;
        float leg = look.legLength * scale, legW = look.legWidth * scale, head = look.headSize * scale, armW = look.armWidth * scale;

        foreach (var side in new[] { -1, 1 })
        {
            var hip = Joint(visual, side < 0 ? LegL : LegR, new Vector3(side * MathF.Max(legW * 0.5f, t.X * 0.5f - legW * 0.6f), leg, 0f), Quaternion.Identity);
            Props.Part(hip, "Leg", PrimitiveShape.Box, new Vector3(0f, -leg * 0.5f, 0f), new Vector3(legW, leg, legW * 1.1f), Quaternion.Identity, materials.Legs);
            Props.Part(hip, "Foot", PrimitiveShape.Box, new Vector3(0f, -leg + 0.04f * scale, legW * 0.35f), new Vector3(legW * 1.1f, 0.08f * scale, legW * 1.8f), Quaternion.Identity, palette.Get("boots", path, "look"));
        }

        var body = Joint(visual, Body, new Vector3(0f, leg, 0f), Rotations.Euler(look.lean, 0f, 0f));
        var torso = Joint(body, "Torso", new Vector3(0f, t.Y * 0.5f, 0f), Quaternion.Identity);
        // The unit capsule is 2 high: half its height fits the torso box's.
        var meshScale = torsoShape == PrimitiveShape.Capsule ? new Vector3(t.X, t.Y * 0.5f, t.Z) : t;
        var mesh = Props.Part(torso, "Mesh", torsoShape, Vector3.Zero, meshScale, Quaternion.Identity, materials.Outfit, shadow: true);
        var headJoint = Joint(body, "Head", new Vector3(0f, t.Y + 0.02f * scale + head * 0.5f, 0f), Quaternion.Identity);
        Props.Part(headJoint, "Mesh", headShape, Vector3.Zero, new Vector3(head), Quaternion.Identity, materials.Skin);

        // The arms point from the shoulders at the hands' places on the gun, measured with the upper body upright.
        var hips = new Vector3(0f, leg, 0f);
        foreach (var (name, side, hand) in new[] { (ArmL, -1, foreGrip), (ArmR, 1, grip) })
        {
            var shoulder = new Vector3(side * (t.X * 0.5f + armW * 0.5f), t.Y - armW * 0.6f, 0f);
            var reach = Vector3.Transform(hand - hips, Quaternion.Conjugate(body.Transform.LocalRotation)) - shoulder;
            var length = MathF.Max(reach.Length(), armW);
            var arm = Joint(body, name[(name.IndexOf('/') + 1)..], shoulder, Rotations.LookRotation(reach, Vector3.UnitY));
            Props.Part(arm, "Mesh", PrimitiveShape.Box, new Vector3(0f, 0f, length * 0.5f), new Vector3(armW, armW, length), Quaternion.Identity, materials.Outfit);
            Props.Part(arm, "Hand", PrimitiveShape.Sphere, new Vector3(0f, 0f, length), new Vector3(armW * 1.35f), Quaternion.Identity, materials.Skin);
        }

        for (var i = 0; i < look.parts.Count; i++)
        {
            var field = "look.parts[" + i + "]";
            var part = look.parts[i];
            if (!joints.TryGetValue(part.on, out var jointPath))
                throw new ContentException(path, field + ".on", "unknown joint '" + part.on + "' (known: " + string.Join(", ", joints.Keys) + ")");
            var joint = jointPath.Length == 0 ? visual : visual.Transform.Find(jointPath)!.SceneObject;
            var material = part.material switch
            {
                "outfit" => materials.Outfit,
                "skin" => materials.Skin,
                "legs" => materials.Legs,
                "team" => materials.Team,
                _ => palette.Get(part.material, path, field + ".material"),
            };
            var piece = PartBuilder.Build(joint, "Part" + i, part, material, scale, path, field);
            if (part.shield)
                shieldParts.Add(piece);
        }
        return mesh.GetComponent<MeshRenderer>()!;
    }

    static SceneObject Joint(SceneObject parent, string name, Vector3 position, Quaternion rotation)
    {
        var joint = new SceneObject(name, parent.Transform);
        joint.Transform.SetLocalPositionAndRotation(position, rotation);
        return joint;
    }
}
