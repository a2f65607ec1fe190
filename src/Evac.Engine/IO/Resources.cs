namespace Evac.Engine;

/// <summary>
/// Definition assets shipped with the game, read by name from JSON files under <see cref="Root"/> with <see cref="Json"/>.
/// A loaded asset is cached and shared: callers treat it as read-only.
/// </summary>
public static class Resources
{
    static readonly Dictionary<(string Name, Type Type), object> cache = new();
    static readonly Lock gate = new();
    static string? root;

    /// <summary>
    /// Folder of the resource files; defaults to <c>content</c> beside the executable (<see cref="AppContext.BaseDirectory"/>).
    /// Setting it makes a relative path absolute and empties the cache; null or "" restores the default.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static string Root
    {
        get => root ??= Path.Combine(AppContext.BaseDirectory, "content");
        set
        {
            lock (gate)
            {
                root = string.IsNullOrEmpty(value) ? null : Path.GetFullPath(value);
                cache.Clear();
            }
        }
    }

    /// <summary>
    /// The asset stored in <c>&lt;Root&gt;/&lt;name&gt;.json</c>, read as a <typeparamref name="T"/> on first request and cached
    /// per name and type. Null when there is no such file, or when it cannot be read; the latter is logged as an error
    /// naming the file and the member at fault. Failures are not cached: a later call tries the file again.
    /// </summary>
    /// <param name="name">Relative path without extension, folders separated by '/', for example "Version" or "locales/fr".</param>
    /// <exception cref="ArgumentException"><paramref name="name"/> is empty, rooted, or steps out of the folder.</exception>
    public static T? Load<T>(string name) where T : class
    {
        CheckName(name);
        var key = (name, typeof(T));
        lock (gate)
        {
            if (cache.TryGetValue(key, out var cached))
                return (T)cached;
        }

        var file = Path.Combine(Root, name + ".json");
        if (!File.Exists(file))
            return null;
        T asset;
        try
        {
            asset = Json.FromJson<T>(Files.ReadAllText(file));
        }
        catch (Exception e) when (e is JsonFormatException or IOException or UnauthorizedAccessException)
        {
            Log.Error("Resource '" + file + "' could not be read as " + typeof(T).Name + ": " + e.Message);
            return null;
        }
        lock (gate)
        {
            // Another thread may have loaded it meanwhile: keep the first so that every caller shares one instance.
            if (cache.TryGetValue(key, out var first))
                return (T)first;
            cache[key] = asset;
        }
        return asset;
    }

    static void CheckName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        string? problem = null;
        if (name.Length == 0)
            problem = "is empty";
        else if (Path.IsPathRooted(name) || name.StartsWith('/') || name.Contains(':'))
            problem = "is not a relative path";
        else if (name.Contains('\\'))
            problem = "contains '\\' (separate folders with '/')";
        else if (name.Split('/').Any(part => part.Length == 0 || part == "." || part == ".."))
            problem = "has an empty, '.' or '..' part";
        if (problem != null)
            throw new ArgumentException("Resource name '" + name + "' " + problem + "; names are relative paths inside the resources folder, such as \"Version\" or \"locales/fr\"", nameof(name));
    }
}
