using Quillon.Toolkit;

namespace Evac.Content;

/// <summary>
/// The fighting templates, built once at load in dependency order: effects (<c>effects/</c>), weapons with their bullets
/// (<c>weapons/</c>), then characters (<c>characters/</c>). A missing folder holds no templates.
/// </summary>
public sealed class CombatTemplates
{
    public const string EffectsFolder = "effects";
    public const string WeaponsFolder = "weapons";
    public const string CharactersFolder = "characters";

    readonly Dictionary<string, FX> effects = new(StringComparer.Ordinal);
    readonly Dictionary<string, Weapon> weapons = new(StringComparer.Ordinal);
    readonly Dictionary<string, Character> characters = new(StringComparer.Ordinal);
    readonly Dictionary<string, Projectile> bullets = new(StringComparer.Ordinal);
    readonly SortedSet<string> enemies = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> scales = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, FX> Effects => effects;
    public IReadOnlyDictionary<string, Weapon> Weapons => weapons;
    /// <summary>Bullet templates by name (the weapon's name + "_bullet").</summary>
    public IReadOnlyDictionary<string, Projectile> Bullets => bullets;
    public IReadOnlyDictionary<string, Character> Characters => characters;
    /// <summary>Names of the "enemy" characters, the ones that spawns may name.</summary>
    public IReadOnlySet<string> Enemies => enemies;

    public static CombatTemplates Load(ContentFiles files, Palette palette, GameSounds sounds)
    {
        var t = new CombatTemplates();
        foreach (var (name, path) in List(files, EffectsFolder))
            t.effects[name] = EffectBuilder.Build(name, path, files.Read<EffectFile>(path), sounds);
        foreach (var (name, path) in List(files, WeaponsFolder))
        {
            var weapon = WeaponBuilder.Build(name, path, files.Read<WeaponFile>(path), palette, t.effects, sounds);
            t.weapons[name] = weapon;
            t.bullets[name + "_bullet"] = weapon.projectileLauncher.projectilePrefab;
        }
        foreach (var (name, path) in List(files, CharactersFolder))
        {
            var file = files.Read<CharacterFile>(path);
            t.characters[name] = CharacterBuilder.Build(name, path, file, palette, t.weapons, t.effects);
            t.scales[name] = file.scale;
            if (file.kind == CharacterBuilder.EnemyKind)
                t.enemies.Add(name);
        }
        return t;
    }

    /// <summary>Times every fighter's death motion to <paramref name="disapearDelay"/>, the seconds a dead body lies before it is hidden.</summary>
    public void FitDeath(float disapearDelay)
    {
        foreach (var (name, character) in characters)
            if (character.anim?.controller is { } controller)
                CharacterMotion.FitDeath(controller, disapearDelay, scales[name]);
    }

    static IEnumerable<(string Name, string Path)> List(ContentFiles files, string folder) =>
        Directory.Exists(Path.Combine(files.Root, folder))
            ? files.List(folder).Select(name => (name, folder + "/" + name + ".json"))
            : [];

    /// <summary>The template named <paramref name="name"/> that fits a reference of type <paramref name="type"/>, or null.</summary>
    public EngineObject? Resolve(Type type, string name)
    {
        if (characters.TryGetValue(name, out var character))
        {
            if (type.IsAssignableFrom(typeof(SceneObject)))
                return character.SceneObject;
            if (type.IsAssignableFrom(typeof(Character)))
                return character;
        }
        if (type.IsAssignableFrom(typeof(Weapon)) && weapons.TryGetValue(name, out var weapon))
            return weapon;
        if (type.IsAssignableFrom(typeof(Projectile)) && bullets.TryGetValue(name, out var bullet))
            return bullet;
        if (type.IsAssignableFrom(typeof(FX)) && effects.TryGetValue(name, out var fx))
            return fx;
        return null;
    }
}
