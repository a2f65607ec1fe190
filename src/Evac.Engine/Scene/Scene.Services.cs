using Evac.Engine.Hosting;
using Evac.Engine.Rendering;

namespace Evac.Engine;

// What would otherwise be one per process belongs to the scene, so two games run side by side (on two threads, or one
// after the other in a test run) without seeing each other: the registry of unique components and services (the phone
// services among them), the screen, the debug lines, the quit request and frame rate, the data and resources folders and
// the preferences, the run's seed, the platform and device language a test pretends, the address opener. The static
// facades (Screen, DebugDraw, Application, PersistentData, Preferences, Resources, Analytics and the other phone
// services, UniqueInstance<T>.Instance, SeededRandom()) resolve through Scene.Current; without one they read defaults
// and writing them throws.
public sealed partial class Scene
{
    object?[] services = new object?[ServiceSlots.Count + 4];
    PreferencesStore? preferences;

    /// <summary>The drawing surface of this scene's host: its size and the orientation settings.</summary>
    public ScreenState Screen { get; } = new();

    /// <summary>The debug overlay switch and the lines queued for it this frame.</summary>
    public DebugLines DebugLines { get; } = new();

    /// <summary>Set by <see cref="Application.Quit"/> while this scene is current; its host stops after that frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks this scene's host to stop after the current frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Forgets a quit request; a host calls it when it starts running the scene (again).</summary>
    public void ClearQuitRequest() => QuitRequested = false;

    /// <summary>
    /// Full path of the folder where this game keeps what it writes (save file, preferences), or null for the platform's
    /// usual folder (<see cref="PersistentData.DefaultPath"/>). Set it before the scene's objects wake (the host from
    /// <c>--data-dir</c>, a test to its temporary folder); a relative path is made absolute against the current folder.
    /// </summary>
    public string? DataFolder
    {
        get => dataFolder;
        set => dataFolder = string.IsNullOrEmpty(value) ? null : System.IO.Path.GetFullPath(value);
    }

    string? dataFolder;
    string? madeDataFolder;
    string? resourcesFolder;

    /// <summary>
    /// Full path of the folder of this game's resource files (<see cref="Resources"/>), or null for the one beside the
    /// executable. Set it before the scene's objects wake (the host from <c>--content-dir</c>, a test to its own files).
    /// </summary>
    public string? ResourcesFolder
    {
        get => resourcesFolder;
        set => resourcesFolder = string.IsNullOrEmpty(value) ? null : System.IO.Path.GetFullPath(value);
    }

    /// <summary>True when this game runs as an editor session (the host's <c>--editor</c>): editor-only keys and tools work.</summary>
    public bool IsEditor { get; set; }

    /// <summary>Frames per second this game asks of its host; -1 (the default) lets the host choose.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>
    /// The run's seed (the host's <c>--seed</c>), or null: the parameterless seeded generator of the toolkit starts from it,
    /// so a whole run can be replayed. Set it before the game is built.
    /// </summary>
    public int? Seed { get; set; }

    /// <summary>The platform this game runs as, or null for the operating system's (see <see cref="Application.Platform"/>).</summary>
    public RuntimePlatform? Platform { get; set; }

    /// <summary>The device language this game sees, or null for the user interface culture's (see <see cref="Application.SystemLanguage"/>).</summary>
    public SystemLanguage? SystemLanguage { get; set; }

    /// <summary>Opens an address for this game (see <see cref="Application.UrlOpener"/>), or null for the platform's opener.</summary>
    public Action<string>? UrlOpener { get; set; }

    /// <summary>
    /// The current scene, for a facade that writes what belongs to a scene; without one it throws, naming
    /// <paramref name="what"/> ("no current scene: the data folder belongs to a scene").
    /// </summary>
    public static Scene CurrentFor(string what) =>
        Current ?? throw new InvalidOperationException("no current scene: " + what + " belongs to a scene");

    /// <summary>The registered instance of <typeparamref name="T"/> in this scene, or null.</summary>
    public T? GetService<T>() where T : class
    {
        var slot = ServiceSlots.Of<T>.Index;
        return slot < services.Length ? (T?)services[slot] : null;
    }

    /// <summary>Registers <paramref name="service"/> as this scene's <typeparamref name="T"/> (null unregisters).</summary>
    public void SetService<T>(T? service) where T : class
    {
        var slot = ServiceSlots.Of<T>.Index;
        if (slot >= services.Length)
            Array.Resize(ref services, Math.Max(slot + 1, services.Length * 2));
        services[slot] = service;
    }

    /// <summary>This scene's <typeparamref name="T"/>, made with its parameterless constructor on first use.</summary>
    public T Service<T>() where T : class, new()
    {
        var found = GetService<T>();
        if (found != null)
            return found;
        var made = new T();
        SetService(made);
        return made;
    }

    /// <summary>The data folder, made on first use (see <see cref="PersistentData.Path"/>).</summary>
    internal string MadeDataFolder()
    {
        var folder = DataFolderPath;
        if (madeDataFolder != folder)
        {
            try
            {
                Directory.CreateDirectory(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new FileAccessException(folder, "cannot be made as the data folder (" + e.Message + ")", e);
            }
            madeDataFolder = folder;
        }
        return folder;
    }

    internal string DataFolderPath => dataFolder ?? PersistentData.DefaultPath();

    /// <summary>The preferences of the data folder, loaded on first use and again after the folder changed.</summary>
    internal PreferencesStore Preferences
    {
        get
        {
            var file = System.IO.Path.Combine(DataFolderPath, Evac.Engine.Preferences.FileName);
            if (preferences == null || preferences.FilePath != file)
                preferences = new PreferencesStore(file);
            return preferences;
        }
    }
}

/// <summary>One slot per service type in every scene's registry, numbered in the order the types are first used.</summary>
static class ServiceSlots
{
    static int count;

    public static int Count => Volatile.Read(ref count);

    public static class Of<T>
    {
        public static readonly int Index = Interlocked.Increment(ref count) - 1;
    }
}
