using System.Text.RegularExpressions;
using Evac.Engine.UI;
using Quillon.Toolkit;
using Quillon.Toolkit.Localization;

namespace Evac.Content;

/// <summary>
/// The texts and the version of the content folder: <c>locales/LocalesList.json</c> naming the tables of <c>locales/</c>
/// (the first is the default), and <c>Version.json</c>. Read strictly like every content file, and checked: at least one
/// locale, every key of the default locale in each table, no empty text, version numbers of 0 or more. Every character of the
/// tables is asked of the fonts (<see cref="FontGlyphs"/>).
/// </summary>
public static partial class LocaleFiles
{
    public const string ListFile = "locales/LocalesList.json";
    public const string VersionFile = "Version.json";

    [GeneratedRegex("^[A-Za-z0-9_-]+$")]
    private static partial Regex TableName();

    /// <summary>The locale list with its tables, each read from <c>locales/NAME.json</c>.</summary>
    public static LocalesList LoadLocales(ContentFiles files)
    {
        var tables = new Dictionary<string, (LocaleDef Table, string File)>(StringComparer.Ordinal);
        LocaleDef? Table(string name)
        {
            if (tables.TryGetValue(name, out var known))
                return known.Table;
            var file = "locales/" + name + ".json";
            if (!TableName().IsMatch(name) || !files.Has(file))
                return null;
            var table = files.Read<LocaleDef>(file);
            if (table.name.Length == 0)
                table.name = name;
            tables[name] = (table, file);
            return table;
        }
        LocalesList list;
        using (Json.ResolveReferencesWith((type, name) => type.IsAssignableFrom(typeof(LocaleDef)) ? Table(name) : null))
            list = files.Read<LocalesList>(ListFile);
        if (list.name.Length == 0)
            list.name = "LocalesList";
        if (list.locales.Count == 0)
            throw new ContentException(ListFile, "locales", "needs at least one locale (the first is the default)");
        var fileOf = tables.Values.ToDictionary(t => t.Table, t => t.File);
        var first = list.locales[0];
        foreach (var table in list.locales)
        {
            var file = fileOf[table];
            var i = 0;
            foreach (var (key, text) in table.keys)
            {
                if (string.IsNullOrWhiteSpace(text))
                    throw new ContentException(file, "keys.values[" + i + "]", "the text of '" + key + "' is empty");
                // The fonts must hold every character a table can put on screen.
                FontGlyphs.Require(text);
                i++;
            }
            FontGlyphs.Require(table.languageCode);
            foreach (var key in first.keys.Keys)
                if (!table.keys.ContainsKey(key))
                    throw new ContentException(file, "keys", "has no text for '" + key + "', a key of the default locale (" + fileOf[first] + ")");
        }
        return list;
    }

    /// <summary>The build's version numbers and source.</summary>
    public static VersionData LoadVersion(ContentFiles files)
    {
        var version = files.Read<VersionData>(VersionFile);
        foreach (var (value, name) in new[] { (version.VersionMajor, "VersionMajor"), (version.VersionMinor, "VersionMinor"), (version.VersionBuild, "VersionBuild"), (version.CloudBuildNumber, "CloudBuildNumber") })
            if (value < 0)
                throw new ContentException(VersionFile, name, "must be 0 or more");
        return version;
    }
}
