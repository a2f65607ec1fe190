/*
 * Checks that the content loader reports a damaged fighter, weapon, effect, progression or section
 * file by naming the file and the field. The constructor copies the game's content into a
 * temporary folder, a test damages one file there, ContentLibrary.Load runs on the copy, and the
 * ContentException it throws is inspected. xUnit creates a new instance for each test case, so a
 * case starts from undamaged content and Dispose deletes its folder afterwards.
 */
namespace Evac.Content.Tests;

/// <summary>A broken character, weapon or effect file fails the load naming the file and the field.</summary>
public sealed class CombatTemplateErrorTests : IDisposable
{
    /// <summary>
    /// The Guid gives each instance its own folder, so cases and test runs going on at the same
    /// time do not write into each other's files.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "evac-combat-" + Guid.NewGuid().ToString("N"));

    public CombatTemplateErrorTests()
    {
        // The repository's content, with the files under test rewritten per case.
        foreach (var file in Directory.GetFiles(ContentFolder.Root, "*", SearchOption.AllDirectories))
        {
            // The path relative to the content root keeps the subfolders, so "weapons/rifle.json"
            // lands at the same place under the copy and the loader reports it by that name.
            var target = Path.Combine(root, Path.GetRelativePath(ContentFolder.Root, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // This overload throws if the target exists, which cannot happen in a folder with a
            // new name.
            File.Copy(file, target);
        }
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// Rewrites every occurrence of the text, not just the first. The Contains check comes before
    /// the write: string.Replace returns the text unchanged when nothing matches, so without the
    /// check an edited content file would leave a case testing undamaged content.
    /// </summary>
    void Replace(string file, string from, string to)
    {
        var path = Path.Combine(root, file);
        var text = File.ReadAllText(path);
        Assert.Contains(from, text);
        File.WriteAllText(path, text.Replace(from, to));
    }

    /// <summary>
    /// The search text must match the content file character for character, so changing a value or
    /// the spacing there means updating the case. The expected field is a path with indexes from 0:
    /// "emitters[1].count" is the second emitter. It is where the loader notices the trouble, which
    /// may differ from the edited member: emptying the sniper's weapon is reported at
    /// "extrapolate", because aim lead needs a weapon.
    /// </summary>
    [Theory]
    [InlineData("characters/grunt.json", "\"weapon\": \"enemy_rifle\"", "\"weapon\": \"bazooka\"", "weapon", "unknown weapon 'bazooka'")]
    [InlineData("characters/sniper.json", "\"weapon\": \"sniper\"", "\"weapon\": \"\"", "extrapolate", "aim lead needs a weapon")]
    [InlineData("characters/grunt.json", "\"initHp\": 45", "\"initHp\": 0", "initHp", "1 or more")]
    [InlineData("characters/heavy.json", "\"kind\": \"enemy\"", "\"kind\": \"boss\"", "kind", "unknown kind 'boss'")]
    [InlineData("characters/player.json", "\"bodyMaterial\": \"player\"", "\"bodyMaterial\": \"chrome\"", "bodyMaterial", "unknown material 'chrome'")]
    [InlineData("characters/sniper.json", "\"deathFx\": \"enemy_death\"", "\"deathFx\": \"confetti\"", "deathFx", "unknown effect 'confetti'")]
    [InlineData("characters/sniper.json", "\"height\": 1.45", "\"height\": 0.2", "height", "at least twice the radius")]
    [InlineData("characters/player.json", "\"specialAttack\": {", "\"specialAtack\": {", "specialAtack", "unknown member 'specialAtack' (did you mean 'specialAttack'?)")]
    [InlineData("characters/player.json", "\"fx\": \"shockwave\"", "\"fx\": \"\"", "specialAttack.fx", "unknown effect ''")]
    [InlineData("weapons/shotgun.json", "\"autoShootDelay\": 1.0", "\"autoShootDelay\": 0", "autoShootDelay", "above 0")]
    [InlineData("weapons/rifle.json", "\"directions\": [{\"position\": [0, 0, 0.65], \"yaw\": 0}]", "\"directions\": []", "directions", "at least one launch point")]
    [InlineData("weapons/rifle.json", "\"position\": [0, 0, 0.65]", "\"position\": [0, 0.65]", "directions[0].position", "three finite numbers")]
    [InlineData("weapons/sniper.json", "\"maxDistance\": 14", "\"maxDistance\": -1", "bullet.maxDistance", "above 0")]
    [InlineData("weapons/sniper.json", "\"trailColor\": \"#FFB080\"", "\"trailColor\": \"orange\"", "bullet.trailColor", "not a colour")]
    [InlineData("effects/hit.json", "\"count\": 10", "\"count\": 0", "emitters[1].count", "1 or more (or 0 with a rate)")]
    [InlineData("effects/hit.json", "\"shape\": \"Sphere\", \"radius\": 0.1, \"gravity\": 1.2", "\"shape\": \"Donut\", \"radius\": 0.1, \"gravity\": 1.2", "emitters[1].shape", "unknown shape 'Donut'")]
    [InlineData("effects/hit.json", "\"speedRandom\": 0.6", "\"speedRandom\": 1.5", "emitters[1].speedRandom", "from 0 to 1")]
    [InlineData("effects/death.json", "\"sound\": \"death\"", "\"sound\": \"scream\"", "sound", "unknown sound 'scream'")]
    [InlineData("effects/death.json", "\"duration\": 1.6", "\"duration\": 0.1", "duration", "at least the longest emitter's time and particle life (1.2 s)")]
    [InlineData("characters/charger.json", "\"chargeSpeedRatio\": 1.8", "\"chargeSpeedRatio\": 0.5", "chargeSpeedRatio", "1 or more")]
    [InlineData("characters/grunt_shield.json", "\"shieldAngle\": 60", "\"shieldAngle\": 200", "shieldAngle", "at most 180")]
    [InlineData("definitions/progression.json", "\"enemyFireRate\": 0.55", "\"enemyFireRate\": 0", "levels[0].enemyFireRate", "above 0")]
    [InlineData("definitions/progression.json", "{\"element\": \"grunt\", \"weight\": 1}]", "{\"element\": \"player\", \"weight\": 1}]", "levels[0].enemies[0].element", "must name an enemy template")]
    [InlineData("weapons/rifle.json", "\"shotSound\": \"shot_rifle\"", "\"shotSound\": \"bang\"", "shotSound", "unknown sound 'bang'")]
    [InlineData("sections/fortress.json", "\"template\": \"heavy\"", "\"template\": \"player\"", "spawns[3].template", "unknown enemy template 'player'")]
    public void ABrokenFileNamesItselfAndTheField(string file, string from, string to, string field, string message)
    {
        Replace(file, from, to);
        var e = Assert.Throws<ContentException>(() => ContentLibrary.Load(root));
        Assert.Equal(file, e.File);
        Assert.Equal(field, e.Field);
        // The message is checked for a fragment, so its wording around that fragment may change.
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void AMalformedTemplateFileNamesTheFile()
    {
        // The text stops after a colon, so it is not valid JSON. The file name is asserted but no
        // field.
        File.WriteAllText(Path.Combine(root, "weapons/rifle.json"), "{\"autoShootDelay\": ");
        var e = Assert.Throws<ContentException>(() => ContentLibrary.Load(root));
        Assert.Equal("weapons/rifle.json", e.File);
    }
}
