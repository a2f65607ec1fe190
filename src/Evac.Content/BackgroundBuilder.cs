/*
 * Turns one BackgroundFile into a scenery template. Build rejects an unknown kind or a bad size,
 * creates the root, hangs that kind's primitives on it and closes with a BoxCollider as footprint.
 * Piece positions and nearly all piece sizes are shares of the file's size (s) and height (h), so
 * one recipe serves many dimensions. Materials are looked up in the palette by name as the pieces
 * are made.
 */
using Evac.Engine.Physics;
using Evac.Engine.Rendering;

namespace Evac.Content;

/// <summary>Builds the scenery templates: a shape of primitives per kind and a solid footprint, so the scattering keeps them apart.</summary>
public static class BackgroundBuilder
{
    /// <summary>
    /// Must match the case labels in Build: a name listed only here would pass the check and give a
    /// footprint with no shape. The comparison is case-sensitive, so "Tree" is rejected.
    /// </summary>
    public static readonly string[] Kinds = { "tree", "pine", "rock", "hut", "crates" };

    public static BackgroundElem Build(string name, string path, BackgroundFile file, Palette palette)
    {
        // The switch below has no default, so this check is what stops an unknown kind, and it
        // runs before the template exists.
        if (Array.IndexOf(Kinds, file.kind) < 0)
            throw new ContentException(path, "kind", "unknown kind '" + file.kind + "' (known: " + string.Join(", ", Kinds) + ")");
        Checks.Size(file.size, path, "size");
        Checks.Size(file.height, path, "height");
        var root = SceneObject.CreateTemplate(name);
        var elem = root.AddComponent<BackgroundElem>();
        elem.size = file.size;
        var s = file.size;
        var h = file.height;
        // The file's material replaces only the kind's main one; trunks, roof and door ask the
        // palette directly and keep their own.
        Material Main(string fallback) => palette.Get(file.material.Length > 0 ? file.material : fallback, path, "material");
        switch (file.kind)
        {
            case "tree":
                Props.Part(root, "Trunk", PrimitiveShape.Cylinder, new Vector3(0, h * 0.2f, 0), new Vector3(s * 0.15f, h * 0.2f, s * 0.15f), Quaternion.Identity, palette.Get("bark", path, "kind"));
                Props.Part(root, "Crown", PrimitiveShape.Sphere, new Vector3(0, h * 0.62f, 0), new Vector3(s * 0.9f, h * 0.6f, s * 0.9f), Quaternion.Identity, Main("leaves"), shadow: true);
                break;
            case "pine":
                Props.Part(root, "Trunk", PrimitiveShape.Cylinder, new Vector3(0, h * 0.15f, 0), new Vector3(s * 0.12f, h * 0.15f, s * 0.12f), Quaternion.Identity, palette.Get("bark", path, "kind"));
                // For i = 0, 1, 2 the tiers are 0.8, 0.576 and 0.352 of s wide, centred at 0.35,
                // 0.57 and 0.79 of h, and turned 0, 30 and 60 degrees.
                for (var i = 0; i < 3; i++)
                {
                    var k = 1f - i * 0.28f;
                    Props.Part(root, "Tier" + i, PrimitiveShape.Box, new Vector3(0, h * (0.35f + i * 0.22f), 0), new Vector3(s * 0.8f * k, h * 0.18f, s * 0.8f * k), SectionBuilder.Yaw(i * 30f), Main("pine"), shadow: i == 0);
                }
                break;
            case "rock":
                Props.Part(root, "Rock", PrimitiveShape.Sphere, new Vector3(0, h * 0.35f, 0), new Vector3(s * 0.95f, h * 0.8f, s * 0.75f), SectionBuilder.Yaw(20f), Main("rock"), shadow: true);
                Props.Part(root, "Pebble", PrimitiveShape.Sphere, new Vector3(s * 0.35f, h * 0.12f, s * 0.25f), new Vector3(s * 0.35f, h * 0.3f, s * 0.3f), Quaternion.Identity, Main("rock"));
                break;
            case "hut":
                Props.Part(root, "Walls", PrimitiveShape.Box, new Vector3(0, h * 0.3f, 0), new Vector3(s * 0.8f, h * 0.6f, s * 0.7f), Quaternion.Identity, Main("hut"), shadow: true);
                var roof = palette.Get("roof", path, "kind");
                var pitch = 0.6f;
                // The sign of side mirrors both offset and pitch (0.6 radians, about 34 degrees),
                // so each slab slopes down and outward. Half a slab covers 0.25 s * cos 0.6, about
                // 0.206 s, just enough to reach the middle from its 0.2 s offset.
                for (var side = -1; side <= 1; side += 2)
                    Props.Part(root, "Roof" + side, PrimitiveShape.Box, new Vector3(0, h * 0.75f, side * s * 0.2f), new Vector3(s * 0.9f, 0.12f, s * 0.5f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, side * pitch), roof);
                // The wall face lies at 0.35 s; the extra 0.001 s and the door's thickness keep
                // its front outside the wall, so the two faces do not flicker.
                Props.Part(root, "Door", PrimitiveShape.Box, new Vector3(0, h * 0.2f, s * 0.351f), new Vector3(s * 0.2f, h * 0.4f, 0.02f), Quaternion.Identity, palette.Get("bark", path, "kind"));
                break;
            case "crates":
                var crate = Main("crate");
                // Crates take their shape from s alone; h sets only the height of their footprint.
                Props.Part(root, "C1", PrimitiveShape.Box, new Vector3(-s * 0.2f, s * 0.2f, 0), new Vector3(s * 0.4f), Quaternion.Identity, crate, shadow: true);
                Props.Part(root, "C2", PrimitiveShape.Box, new Vector3(s * 0.22f, s * 0.2f, s * 0.05f), new Vector3(s * 0.4f), SectionBuilder.Yaw(15f), crate);
                Props.Part(root, "C3", PrimitiveShape.Box, new Vector3(0, s * 0.6f, 0), new Vector3(s * 0.38f), SectionBuilder.Yaw(-10f), crate);
                break;
        }
        // The footprint, so that later elements (and the level) are kept out of it.
        var footprint = root.AddComponent<BoxCollider>();
        // Centred at half the height, the box stands on the root's origin and reaches from 0 to h.
        footprint.center = new Vector3(0, h * 0.5f, 0);
        footprint.size = new Vector3(s, h, s);
        return elem;
    }
}
