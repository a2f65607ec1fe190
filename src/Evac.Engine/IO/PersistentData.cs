namespace Evac.Engine;

/// <summary>The folder where the game keeps what it writes (save file, preferences).</summary>
public static class PersistentData
{
    static string? path;
    static string? created;

    /// <summary>
    /// Full path of the persistent data folder, created on first use. Defaults to <c>$XDG_DATA_HOME/Evac</c> (or
    /// <c>~/.local/share/Evac</c>) on Linux, <c>%LOCALAPPDATA%\Evac</c> on Windows and <c>~/Library/Application Support/Evac</c>
    /// on macOS. The host sets it from <c>--data-dir</c> before the scene starts; tests point it at a temporary folder.
    /// Setting a relative path makes it absolute against the current folder; setting null or "" restores the default.
    /// </summary>
    /// <exception cref="FileAccessException">The folder cannot be created (a file is in the way, no permission).</exception>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static string Path
    {
        get
        {
            var current = path ??= DefaultPath();
            if (created != current)
            {
                try
                {
                    Directory.CreateDirectory(current);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    throw new FileAccessException(current, "cannot be made as the data folder (" + e.Message + ")", e);
                }
                created = current;
            }
            return current;
        }
        set => path = string.IsNullOrEmpty(value) ? null : System.IO.Path.GetFullPath(value);
    }

    /// <summary>Full path of the persistent data folder, without making it (for code that makes it itself, when it writes).</summary>
    public static string FolderPath => path ??= DefaultPath();

    /// <summary>The platform's usual folder for application data, with the game's folder name.</summary>
    public static string DefaultPath()
    {
        const string folder = "Evac";
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
            return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), folder);
        if (OperatingSystem.IsMacOS())
            return System.IO.Path.Combine(home, "Library", "Application Support", folder);
        // By the XDG base directory rules a relative XDG_DATA_HOME is ignored.
        var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(dataHome) && System.IO.Path.IsPathRooted(dataHome))
            return System.IO.Path.Combine(dataHome, folder);
        return System.IO.Path.Combine(home, ".local", "share", folder);
    }
}
