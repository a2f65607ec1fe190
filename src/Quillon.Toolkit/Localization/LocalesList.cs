using Evac.Engine;
using Evac.Engine.UI;

namespace Quillon.Toolkit.Localization;

/// <summary>The available languages; the first entry is the default locale, used when no table serves the requested language.</summary>
public class LocalesList : Asset
{
    /// <summary>Resource name of the game's list (content/locales/LocalesList.json).</summary>
    public const string DefaultName = "locales/LocalesList";

    /// <summary>In the asset file: the resource names of the tables, relative to the list's own folder ("en" for locales/en.json).</summary>
    public List<LocaleDef> locales = new();

    /// <summary>
    /// Reads the list named <paramref name="name"/> through <see cref="Resources.Load{T}"/>, with the tables it names, each from
    /// the list's folder. Null when the list is missing or cannot be read; a table that is missing or broken is logged as an
    /// error naming its file, then the list fails as naming an unknown locale. Assets loaded this way are cached and shared.
    /// Not for per-frame use.
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="name"/> is not a valid resource name.</exception>
    public static LocalesList? Load(string name = DefaultName)
    {
        var slash = name.LastIndexOf('/');
        var folder = slash < 0 ? "" : name[..(slash + 1)];
        LocalesList? list;
        using (Json.ResolveReferencesWith((type, tableName) => type.IsAssignableFrom(typeof(LocaleDef)) ? LoadTable(folder + tableName, tableName) : null))
            list = Resources.Load<LocalesList>(name);
        if (list != null && list.name.Length == 0)
            list.name = name[(slash + 1)..];
        return list;
    }

    static LocaleDef? LoadTable(string resourceName, string shortName)
    {
        LocaleDef? table;
        try
        {
            table = Resources.Load<LocaleDef>(resourceName);
        }
        // A bad name, two key lists of different lengths, or a repeated key: the table is unusable, the message says why.
        catch (Exception e) when (e is ArgumentException or InvalidDataException)
        {
            Log.Error("Locale table '" + resourceName + "' could not be read: keys: " + e.Message);
            return null;
        }
        if (table == null)
        {
            Log.Error("Locale table '" + resourceName + "' was not found in " + Resources.Root);
            return null;
        }
        if (table.name.Length == 0)
            table.name = shortName;
        // The fonts must hold every character the table can put on screen.
        foreach (var text in table.keys.Values)
            FontGlyphs.Require(text);
        FontGlyphs.Require(table.languageCode);
        return table;
    }
}
