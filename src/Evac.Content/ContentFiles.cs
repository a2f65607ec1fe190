namespace Evac.Content;

/// <summary>
/// Reads the data files under the content folder; every failure names the file (relative to the folder) and the field.
/// Content is read strictly: a member that the record type does not have is an error (so a misspelt field is reported,
/// with the closest known name), and every number must be finite and lie within ±<see cref="MaxMagnitude"/>. Only regular
/// files up to <see cref="MaxFileBytes"/> are opened.
/// </summary>
public sealed class ContentFiles(string root)
{
    /// <summary>Largest magnitude of any number in content: positions, sizes, speeds and durations alike, world units or seconds.</summary>
    public const float MaxMagnitude = 10000f;

    /// <summary>Smallest size of anything that has a body (a box's side, a capsule's radius), world units: smaller ones have no footprint for the navigation mesh or the physics.</summary>
    public const float MinSize = 0.01f;

    /// <summary>Largest content file read, bytes.</summary>
    public const long MaxFileBytes = 4 << 20;

    /// <summary>How content files are read: unknown members refused, numbers finite and within ±<see cref="MaxMagnitude"/>.</summary>
    public static readonly JsonReadOptions ReadOptions = new() { RejectUnknownMembers = true, MaxMagnitude = MaxMagnitude };

    public string Root { get; } = Path.GetFullPath(root);

    /// <summary>The names (without extension) of the JSON files in a subfolder, in ordinal order so loading is repeatable.</summary>
    public IReadOnlyList<string> List(string folder)
    {
        var path = Path.Combine(Root, folder);
        if (!Directory.Exists(path))
            throw new ContentException(folder + "/", "", "the folder is missing from " + Root);
        try
        {
            return Directory.GetFiles(path, "*.json").Select(f => Path.GetFileNameWithoutExtension(f)!).Order(StringComparer.Ordinal).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(folder + "/", "", "cannot be listed (" + e.Message + ")", e);
        }
    }

    /// <summary>Reads <paramref name="relativePath"/> as a <typeparamref name="T"/>; references by name go through the resolver in force, if any.</summary>
    public T Read<T>(string relativePath) where T : class
    {
        var text = Text(relativePath);
        try
        {
            return Json.FromJson<T>(text, ReadOptions);
        }
        catch (JsonFormatException e)
        {
            throw new ContentException(relativePath, e.MemberPath, e.Problem, e);
        }
    }

    /// <summary>Reads <paramref name="relativePath"/> into <paramref name="target"/> (a component whose editor-set fields the file holds).</summary>
    public void ReadInto(string relativePath, object target)
    {
        var text = Text(relativePath);
        try
        {
            Json.FromJsonOverwrite(text, target, ReadOptions);
        }
        catch (JsonFormatException e)
        {
            throw new ContentException(relativePath, e.MemberPath, e.Problem, e);
        }
    }

    /// <summary>Whether the content folder holds the file <paramref name="relativePath"/> (of whatever kind).</summary>
    public bool Has(string relativePath) => Evac.Engine.Files.KindOf(Path.Combine(Root, relativePath)) != FileKind.Missing;

    string Text(string relativePath)
    {
        try
        {
            return Evac.Engine.Files.ReadAllText(Path.Combine(Root, relativePath), MaxFileBytes);
        }
        catch (FileAccessException e)
        {
            throw new ContentException(relativePath, "", e.Problem, e);
        }
    }
}
