namespace Evac.Content;

/// <summary>Value checks shared by the combat template builders; each failure names the file and the field.</summary>
static class Checks
{
    public static void Positive(float value, string path, string field)
    {
        if (!(value > 0f) || !float.IsFinite(value))
            throw new ContentException(path, field, "must be above 0");
    }

    /// <summary>The size of something with a body: from <see cref="ContentFiles.MinSize"/> to <see cref="ContentFiles.MaxMagnitude"/>.</summary>
    public static void Size(float value, string path, string field)
    {
        if (!(value >= ContentFiles.MinSize && value <= ContentFiles.MaxMagnitude))
            throw new ContentException(path, field, "must be from " + ContentFiles.MinSize + " to " + ContentFiles.MaxMagnitude);
    }

    public static void NotNegative(float value, string path, string field)
    {
        if (!(value >= 0f) || !float.IsFinite(value))
            throw new ContentException(path, field, "must be 0 or more");
    }

    public static Color Colour(string hex, string path, string field) =>
        Color.TryFromHex(hex, out var color) ? color
            : throw new ContentException(path, field, "'" + hex + "' is not a colour (#RRGGBB or #RRGGBBAA)");

    public static Vector3 Vec(float[]? v, string path, string field) =>
        v is { Length: 3 } && v.All(float.IsFinite) ? new Vector3(v[0], v[1], v[2])
            : throw new ContentException(path, field, "must be three finite numbers [x, y, z]");

    /// <summary>The template named <paramref name="name"/> of <paramref name="known"/>; empty names give null when <paramref name="optional"/>.</summary>
    public static T? Ref<T>(IReadOnlyDictionary<string, T> known, string name, string what, string path, string field, bool optional) where T : class
    {
        if (name.Length == 0 && optional)
            return null;
        return known.TryGetValue(name, out var value) ? value
            : throw new ContentException(path, field, "unknown " + what + " '" + name + "' (known: " + string.Join(", ", known.Keys.Order(StringComparer.Ordinal)) + ")");
    }
}
