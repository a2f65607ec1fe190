using Quillon.Toolkit;
namespace Evac.Content;

/// <summary>
/// Everything the game loads from the content folder, in the order the pieces depend on each other: the materials, the
/// scenery templates (<c>background/</c>), the section templates (<c>sections/</c>), then the definitions
/// (<c>definitions/</c>), whose references to templates and assets are by name. A broken file fails the load with a
/// <see cref="ContentException"/> that names the file and the field.
/// </summary>
public sealed class ContentLibrary
{
    public const string SectionsFolder = "sections";
    public const string BackgroundFolder = "background";
    public const string ProgressionFile = "definitions/progression.json";
    public const string CoreFile = "definitions/core.json";
    public const string BackgroundSettingsFile = "definitions/background.json";
    public const string CameraFile = "definitions/camera.json";

    readonly Dictionary<string, Section> sections = new(StringComparer.Ordinal);
    readonly Dictionary<string, BackgroundElem> backgrounds = new(StringComparer.Ordinal);
    readonly Dictionary<string, (string File, SectionFile Data)> sectionFiles = new(StringComparer.Ordinal);
    readonly Dictionary<string, string?> navigation = new(StringComparer.Ordinal);

    ContentLibrary(ContentFiles files, Palette palette)
    {
        Files = files;
        Palette = palette;
    }

    public ContentFiles Files { get; }

    public Palette Palette { get; }

    /// <summary>The mixer and the sound effects the templates play (this load's own).</summary>
    public GameSounds Sounds { get; } = new();

    /// <summary>Seconds of the longest sound the fighters, their weapons, effects and the levels' props play.</summary>
    public float FightSoundLength { get; private set; }

    /// <summary>Section templates by name (the file name without extension), in ordinal order of names.</summary>
    public IReadOnlyDictionary<string, Section> Sections => sections;

    public IReadOnlyDictionary<string, BackgroundElem> Backgrounds => backgrounds;

    /// <summary>Characters, weapons, bullets and effects (<c>characters/</c>, <c>weapons/</c>, <c>effects/</c>).</summary>
    public CombatTemplates Combat { get; private set; } = null!;

    public ProgressionDef Progression { get; private set; } = null!;

    public CoreDef CoreDef { get; private set; } = null!;

    /// <summary>The follow camera rig's smoothing and framings.</summary>
    public CameraRigFile CameraRig { get; private set; } = null!;

    /// <summary>The scattering settings of the level background; the template of the scene's generator.</summary>
    public BackgroundGenerator BackgroundSettings { get; private set; } = null!;

    /// <summary>The texts of the game: the locale list with its tables (<c>locales/</c>).</summary>
    public Quillon.Toolkit.Localization.LocalesList Locales { get; private set; } = null!;

    /// <summary>The settings of the platform services (<c>definitions/services.json</c>).</summary>
    public ServicesFile Services { get; private set; } = null!;

    /// <summary>The build's version (<c>Version.json</c>).</summary>
    public VersionData Version { get; private set; } = null!;

    /// <summary>After <see cref="Check"/>: per section, null when its navigation mesh leads from its start to its end, otherwise why not.</summary>
    public IReadOnlyDictionary<string, string?> Navigation => navigation;

    /// <summary>The file a section template was built from, and its data (for the content tools).</summary>
    public (string File, SectionFile Data) SectionSource(string name) => sectionFiles[name];

    /// <summary>The content folder next to the program (copied there by the build).</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Reads and builds the content folder <paramref name="root"/> (null: the one next to the program) and runs the checks
    /// across files (<see cref="Check"/>): what the game loads at start and what <c>--check-content</c> passes are the same.
    /// </summary>
    /// <exception cref="ContentException">A file breaks its rules (the first such fault), or the checks across files
    /// failed (all of their faults, one line each).</exception>
    public static ContentLibrary Load(string? root = null)
    {
        var library = Read(root);
        var faults = library.Check();
        if (faults.Count > 0)
            throw new ContentException(faults);
        return library;
    }

    /// <summary>Reads and builds every file, each checked by its own rules; the checks across files are left to <see cref="Check"/>.</summary>
    /// <exception cref="ContentException">The first file that breaks its rules.</exception>
    public static ContentLibrary Read(string? root = null)
    {
        var files = new ContentFiles(root ?? DefaultRoot);
        var library = new ContentLibrary(files, Palette.Load(files));
        library.Combat = CombatTemplates.Load(files, library.Palette, library.Sounds);
        var enemies = new HashSet<string>(library.Combat.Enemies, StringComparer.Ordinal);
        foreach (var name in files.List(BackgroundFolder))
        {
            var path = BackgroundFolder + "/" + name + ".json";
            library.backgrounds[name] = BackgroundBuilder.Build(name, path, files.Read<BackgroundFile>(path), library.Palette);
        }
        foreach (var name in files.List(SectionsFolder))
        {
            var path = SectionsFolder + "/" + name + ".json";
            var data = files.Read<SectionFile>(path);
            library.sectionFiles[name] = (path, data);
            library.sections[name] = SectionBuilder.Build(name, path, data, library.Palette, enemies, library.Sounds, library.Combat.Effects.GetValueOrDefault(Props.ArrivalEffect));
            library.SetOverrideTemplates(library.sections[name], data);
        }
        library.FightSoundLength = library.Sounds.LongestEffect;
        using (Json.ResolveReferencesWith(library.Resolve))
        {
            library.Progression = files.Read<ProgressionDef>(ProgressionFile);
            library.Progression.name = "progression";
            library.CoreDef = files.Read<CoreDef>(CoreFile);
            library.CoreDef.name = "core";
            library.Combat.FitDeath(library.CoreDef.charactersCommon.disapearDelay);
            var settingsObject = SceneObject.CreateTemplate("BackgroundGenerator");
            library.BackgroundSettings = settingsObject.AddComponent<BackgroundGenerator>();
            files.ReadInto(BackgroundSettingsFile, library.BackgroundSettings);
        }
        DefinitionChecks.Check(library);
        library.CameraRig = files.Read<CameraRigFile>(CameraFile);
        library.CameraRig.Check(CameraFile);
        library.Services = files.Read<ServicesFile>(ServicesFile.Path);
        DefinitionChecks.CheckServices(library.Services);
        library.Locales = LocaleFiles.LoadLocales(files);
        library.Version = LocaleFiles.LoadVersion(files);
        // The terrain is the one material the scene asks for by name after the load.
        library.Palette.Get(Props.TerrainMaterial, Palette.FileName, "materials");
        return library;
    }

    /// <summary>
    /// The checks no single file can make: each section's navigation mesh leads from its start to its end marker (see
    /// <see cref="Navigation"/>), the level table draws only difficulties the pool has, every level starts where the player
    /// can stand and ends with a win zone. Each fault names the file and the field.
    /// </summary>
    public IReadOnlyList<ContentException> Check()
    {
        var faults = new List<ContentException>();
        foreach (var (name, section) in sections)
        {
            var reason = SectionChecks.ConnectsStartToEnd(section);
            navigation[name] = reason;
            if (reason != null)
                faults.Add(new ContentException(sectionFiles[name].File, "end.position", reason));
        }
        DefinitionChecks.CheckLevels(this, faults);
        return faults;
    }

    // Spawns that name an enemy template get it; the names were checked by the section checks.
    void SetOverrideTemplates(Section section, SectionFile data)
    {
        void Set(Transform? marker, SpawnEntry entry)
        {
            var spawn = marker?.SceneObject.GetComponent<SpawnPosition>();
            if (spawn != null && entry.template.Length > 0)
                spawn.overridePrefab = Combat.Characters[entry.template].SceneObject;
        }
        for (var i = 0; i < data.spawns.Count; i++)
            Set(section.Transform.Find("Spawns/spawn" + i), data.spawns[i]);
        for (var i = 0; i < data.triggers.Count; i++)
            for (var j = 0; j < data.triggers[i].spawns.Count; j++)
                Set(section.Transform.Find("Ambushes/ambush" + i + "/spawn" + j), data.triggers[i].spawns[j]);
    }

    EngineObject? Resolve(Type type, string name)
    {
        if (Combat.Resolve(type, name) is { } template)
            return template;
        if (type.IsAssignableFrom(typeof(Section)) && sections.TryGetValue(name, out var section))
            return section;
        if (type.IsAssignableFrom(typeof(BackgroundElem)) && backgrounds.TryGetValue(name, out var elem))
            return elem;
        if (type.IsAssignableFrom(typeof(ProgressionDef)) && name == "progression" && Progression != null)
            return Progression;
        if (type.IsAssignableFrom(typeof(Evac.Engine.Rendering.Material)) && Palette.Materials.TryGetValue(name, out var material))
            return material;
        return null;
    }
}
