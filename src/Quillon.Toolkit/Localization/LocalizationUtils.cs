namespace Quillon.Toolkit.Localization;

/// <summary>Key lookup that never throws: missing data shows as a visible marker instead.</summary>
public static class LocalizationUtils
{
    /// <summary>Shown for any non-empty key when there is no locale.</summary>
    public const string noLocale = "#####";

    /// <summary>Shown for an empty key.</summary>
    public const string empty = "";

    /// <summary>
    /// The text of <paramref name="key"/> in <paramref name="locale"/>: "" for a null or empty key, "#####" without a locale,
    /// the key between two '#' when the table lacks it. Allocates only for the missing-key marker.
    /// </summary>
    public static string Localize(LocaleDef? locale, string? key)
    {
        if (string.IsNullOrEmpty(key))
            return empty;
        if (locale is null || locale.IsDestroyed)
            return noLocale;
        if (locale.keys != null && locale.keys.TryGetValue(key, out var text))
            return text ?? empty;
        return "#" + key + "#";
    }
}
