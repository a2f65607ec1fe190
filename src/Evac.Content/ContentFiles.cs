namespace Evac.Content;

/// <summary>Reads the data files under the content folder; every failure names the file (relative to the folder) and the field.</summary>
public sealed class ContentFiles(string root)
{
    public string Root { get; } = Path.GetFullPath(root);

    /// <summary>The names (without extension) of the JSON files in a subfolder, in ordinal order so loading is repeatable.</summary>
    public IReadOnlyList<string> List(string folder)
    {
        var path = Path.Combine(Root, folder);
        if (!Directory.Exists(path))
            throw new ContentException(folder + "/", "", "the folder is missing from " + Root);
        return Directory.GetFiles(path, "*.json").Select(f => Path.GetFileNameWithoutExtension(f)!).Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>Reads <paramref name="relativePath"/> as a <typeparamref name="T"/>; references by name go through the resolver in force, if any.</summary>
    public T Read<T>(string relativePath) where T : class
    {
        var path = Path.Combine(Root, relativePath);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(relativePath, "", "cannot be read (" + e.Message + ")", e);
        }
        try
        {
            return Json.FromJson<T>(text);
        }
        catch (JsonFormatException e)
        {
            throw new ContentException(relativePath, e.MemberPath, e.Problem, e);
        }
    }
}
