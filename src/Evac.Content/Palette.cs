using Evac.Engine.Rendering;

namespace Evac.Content;

/// <summary>One entry of <c>content/materials.json</c>.</summary>
public sealed class MaterialEntry
{
    public string name = "";
    /// <summary>"#RRGGBB" or "#RRGGBBAA".</summary>
    public string color = "#FFFFFF";
    public bool unlit;
    public bool transparent;
    /// <summary>"" (none), "tiles", "grass", "fire" or "chasm": a pattern the window draws in world space.</summary>
    public string pattern = "";
    /// <summary>"#RRGGBB" of the tops of boxes (a wall's cap), or empty for the material's colour.</summary>
    public string cap = "";
}

/// <summary>The file <c>content/materials.json</c>: the shared materials that content refers to by name.</summary>
public sealed class MaterialsFile
{
    public List<MaterialEntry> materials = new();
}

/// <summary>The named materials of the content, shared by every template that uses them.</summary>
public sealed class Palette
{
    public const string FileName = "materials.json";

    readonly Dictionary<string, Material> materials = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, Material> Materials => materials;

    public static Palette Load(ContentFiles files)
    {
        var file = files.Read<MaterialsFile>(FileName);
        var palette = new Palette();
        for (var i = 0; i < file.materials.Count; i++)
        {
            var entry = file.materials[i];
            var field = "materials[" + i + "]";
            if (string.IsNullOrWhiteSpace(entry.name))
                throw new ContentException(FileName, field + ".name", "a material needs a name");
            if (!Color.TryFromHex(entry.color, out var color))
                throw new ContentException(FileName, field + ".color", "'" + entry.color + "' is not a colour (#RRGGBB or #RRGGBBAA)");
            if (!Enum.TryParse<SurfacePattern>(entry.pattern.Length == 0 ? "None" : entry.pattern, ignoreCase: true, out var pattern)
                || !Enum.IsDefined(pattern) || entry.pattern.Equals("None", StringComparison.OrdinalIgnoreCase))
                throw new ContentException(FileName, field + ".pattern", "unknown pattern '" + entry.pattern + "' (known: tiles, grass, fire, chasm)");
            var cap = Color.Clear;
            if (entry.cap.Length > 0 && !Color.TryFromHex(entry.cap, out cap))
                throw new ContentException(FileName, field + ".cap", "'" + entry.cap + "' is not a colour (#RRGGBB)");
            var material = new Material(entry.name, color, entry.unlit ? Shading.Unlit : Shading.Lit, entry.transparent) { pattern = pattern, capColor = cap };
            if (!palette.materials.TryAdd(entry.name, material))
                throw new ContentException(FileName, field + ".name", "material '" + entry.name + "' is defined twice");
        }
        return palette;
    }

    /// <summary>The material named <paramref name="name"/>; <paramref name="file"/> and <paramref name="field"/> name the reference in the error.</summary>
    public Material Get(string name, string file, string field) =>
        materials.TryGetValue(name, out var material) ? material
            : throw new ContentException(file, field, "unknown material '" + name + "' (known: " + string.Join(", ", materials.Keys.Order(StringComparer.Ordinal)) + ")");
}
