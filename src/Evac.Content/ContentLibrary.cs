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

    ContentLibrary(ContentFiles files, Palette palette)
    {
        Files = files;
        Palette = palette;
    }

    public ContentFiles Files { get; }

    public Palette Palette { get; }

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

    /// <summary>The file a section template was built from, and its data (for the content tools).</summary>
    public (string File, SectionFile Data) SectionSource(string name) => sectionFiles[name];

    /// <summary>The content folder next to the program (copied there by the build).</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "content");

    public static ContentLibrary Load(string? root = null)
    {
        var files = new ContentFiles(root ?? DefaultRoot);
        var library = new ContentLibrary(files, Palette.Load(files));
        library.Combat = CombatTemplates.Load(files, library.Palette);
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
            library.sections[name] = SectionBuilder.Build(name, path, data, library.Palette, enemies, library.Combat.Effects.GetValueOrDefault(Props.ArrivalEffect));
            library.SetOverrideTemplates(library.sections[name], data);
        }
        using (Json.ResolveReferencesWith(library.Resolve))
        {
            library.Progression = files.Read<ProgressionDef>(ProgressionFile);
            library.Progression.name = "progression";
            library.CoreDef = files.Read<CoreDef>(CoreFile);
            library.CoreDef.name = "core";
            library.Combat.FitDeath(library.CoreDef.charactersCommon.disapearDelay);
            var settingsObject = SceneObject.CreateTemplate("BackgroundGenerator");
            library.BackgroundSettings = settingsObject.AddComponent<BackgroundGenerator>();
            library.ReadInto(BackgroundSettingsFile, library.BackgroundSettings);
        }
        library.CheckDefinitions();
        library.CameraRig = files.Read<CameraRigFile>(CameraFile);
        library.CameraRig.Check(CameraFile);
        return library;
    }

    void ReadInto(string path, object target)
    {
        string text;
        try
        {
            text = File.ReadAllText(Path.Combine(Files.Root, path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(path, "", "cannot be read (" + e.Message + ")", e);
        }
        try
        {
            Json.FromJsonOverwrite(text, target);
        }
        catch (JsonFormatException e)
        {
            throw new ContentException(path, e.MemberPath, e.Problem, e);
        }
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

    void CheckDefinitions()
    {
        var p = Progression;
        if (p.levels.Count == 0)
            throw new ContentException(ProgressionFile, "levels", "the level table needs at least one entry");
        for (var i = 0; i < p.levels.Count; i++)
        {
            var level = p.levels[i];
            var field = "levels[" + i + "]";
            if (level.levelCount < 0)
                throw new ContentException(ProgressionFile, field + ".levelCount", "must be 0 or more");
            if (level.sectionCount < 1)
                throw new ContentException(ProgressionFile, field + ".sectionCount", "must be 1 or more");
            if (level.forcedSections.Count == 0 && level.randomDiffPool.Count == 0)
                throw new ContentException(ProgressionFile, field + ".randomDiffPool", "a level that draws its sections needs a difficulty pool");
            foreach (var (pool, name) in new[] { (level.randomDiffPool, "randomDiffPool"), (level.randomDiffPoolAlt, "randomDiffPoolAlt") })
                for (var j = 0; j < pool.Count; j++)
                    if (pool[j].weight < 0)
                        throw new ContentException(ProgressionFile, field + "." + name + "[" + j + "].weight", "must be 0 or more");
        }
        if (p.sections.Count == 0)
            throw new ContentException(ProgressionFile, "sections", "the section pool is empty");
        if (CoreDef.GetProgression() == null)
            throw new ContentException(CoreFile, "progression", "must name the progression (\"progression\")");
        if (BackgroundSettings.elemCount > 0 && BackgroundSettings.randomPool.Count == 0)
            throw new ContentException(BackgroundSettingsFile, "randomPool", "elements are asked for but the pool is empty");
    }
}
