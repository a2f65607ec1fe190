namespace Evac.Engine;

/// <summary>The folder where the game keeps what it writes (save file, preferences).</summary>
public static class PersistentData
{
    /// <summary>
    /// Full path of the current scene's data folder (<see cref="Scene.DataFolder"/>), created on first use. Defaults to
    /// <c>$XDG_DATA_HOME/Evac</c> (or <c>~/.local/share/Evac</c>) on Linux, <c>%LOCALAPPDATA%\Evac</c> on Windows and
    /// <c>~/Library/Application Support/Evac</c> on macOS. Setting it sets the current scene's folder (null or "" restores
    /// the default); without a current scene it reads the default and cannot be set.
    /// </summary>
    /// <exception cref="FileAccessException">The folder cannot be created (a file is in the way, no permission).</exception>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static string Path
    {
        get => Scene.Current?.MadeDataFolder() ?? MadeDefault();
        set => Scene.CurrentFor("the data folder").DataFolder = value;
    }

    /// <summary>Full path of the data folder, without making it (for code that makes it itself, when it writes).</summary>
    public static string FolderPath => Scene.Current?.DataFolderPath ?? DefaultPath();

    static string MadeDefault()
    {
        var folder = DefaultPath();
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FileAccessException(folder, "cannot be made as the data folder (" + e.Message + ")", e);
        }
        return folder;
    }

    /// <summary>The platform's usual folder for application data, with the game's folder name.</summary>
    public static string DefaultPath()
    {
        const string folder = "Evac";
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
            return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), folder);
        if (OperatingSystem.IsMacOS())
            return System.IO.Path.Combine(home, "Library", "Application Support", folder);
        return XdgDataFolder(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), home, folder);
    }

    /// <summary>The folder <paramref name="name"/> in the XDG data home: <paramref name="dataHome"/> when it is absolute, else <c>~/.local/share</c>.</summary>
    internal static string XdgDataFolder(string? dataHome, string home, string name)
    {
        // By the XDG base directory rules a relative XDG_DATA_HOME is ignored.
        if (!string.IsNullOrEmpty(dataHome) && System.IO.Path.IsPathRooted(dataHome))
            return System.IO.Path.Combine(dataHome, name);
        return System.IO.Path.Combine(home, ".local", "share", name);
    }
}
