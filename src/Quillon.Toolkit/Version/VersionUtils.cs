using Evac.Engine;

namespace Quillon.Toolkit;

/// <summary>Finds the build's <see cref="VersionData"/> among the resources. Main thread; not for per-frame use.</summary>
public static class VersionUtils
{
    /// <summary>Resource name of the version asset: the file "Version.json" in <see cref="Resources.Root"/>.</summary>
    public const string VersionDataPath = "Version";

    /// <summary>
    /// The version asset, asked of <see cref="Resources"/> on each call (which reads the file once and shares the asset).
    /// Null when there is no such file, or when it cannot be read; the latter is logged as an error naming the file.
    /// </summary>
    public static VersionData? GetVersionData() => Resources.Load<VersionData>(VersionDataPath);

    /// <summary>
    /// Editor tool of the build tooling: with <see cref="Application.IsEditor"/> set, writes <paramref name="version"/> over
    /// the version file in <see cref="Resources.Root"/> (indented JSON, replaced in one step) and drops the loaded assets so
    /// that the next <see cref="GetVersionData"/> reads it; a failed write is logged as an exception. Outside the editor it
    /// only logs an error and changes nothing.
    /// </summary>
    public static void SaveVersionData(VersionData version)
    {
        if (!Application.IsEditor)
        {
            Log.Error("SaveVersionData should be called only in editor (nothing done outside editor)");
            return;
        }
        ArgumentNullException.ThrowIfNull(version);
        var root = Resources.Root;
        try
        {
            Directory.CreateDirectory(root);
            Files.WriteAllTextAtomic(Path.Combine(root, VersionDataPath + ".json"), Json.ToJson(version, pretty: true));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Exception(e);
            return;
        }
        // Setting the folder, even to itself, forgets the assets loaded from it.
        Resources.Root = root;
    }
}
