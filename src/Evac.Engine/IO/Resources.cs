namespace Evac.Engine;

/// <summary>
/// Definition assets shipped with the game, read by name from JSON files under <see cref="Root"/> with <see cref="Json"/>.
/// A loaded asset is cached and shared: callers treat it as read-only.
/// </summary>
public static class Resources
{
    // Keyed by folder too: scenes on other threads may read other folders.
    static readonly Dictionary<(string Root, string Name, Type Type), object> cache = new();
    static readonly Lock gate = new();

    /// <summary>The folder beside the executable that holds the shipped resources: <c>content</c>.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Folder of the current scene's resource files (<see cref="Scene.ResourcesFolder"/>); <see cref="DefaultRoot"/> when the
    /// scene names none or no scene is current. Setting it sets the current scene's folder (a relative path is made
    /// absolute, null or "" restores the default) and forgets the assets loaded from the new folder, so the next load
    /// reads the files again.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static string Root
    {
        get => Scene.Current?.ResourcesFolder ?? DefaultRoot;
        set
        {
            var scene = Scene.CurrentFor("the resources folder");
            scene.ResourcesFolder = value;
            var root = Root;
            lock (gate)
            {
                foreach (var key in cache.Keys.Where(k => k.Root == root).ToList())
                    cache.Remove(key);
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
        var root = Root;
        var key = (root, name, typeof(T));
        lock (gate)
        {
            if (cache.TryGetValue(key, out var cached))
                return (T)cached;
        }

        var file = Path.Combine(root, name + ".json");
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
