/*
 * Feeds the content loader a small content folder with one mistake at a time and checks which
 * file, field and message the resulting ContentException carries. The constructor writes the
 * folder from the constants below, takes the camera file from the game's content and lets
 * GameFighters add the fighters. TheFixtureLoads shows that this folder loads as it stands, so the
 * exception in a broken case stems from the case's edit. The cases edit by text search, which ties
 * them to the exact wording and spacing of the constants.
 */
namespace Evac.Content.Tests;

/// <summary>A broken content file fails the load with a message that names the file and the field.</summary>
public sealed class LoaderErrorTests : IDisposable
{
    /// <summary>
    /// The order matters: a case expects the nameless entry at "materials[2]", which is "wall".
    /// Names are needed as well as used: removing "terrain" makes the load fail.
    /// </summary>
    const string Materials = """
        {"materials": [
          {"name": "terrain", "color": "#7FA35B"}, {"name": "ground", "color": "#D8C49B"}, {"name": "wall", "color": "#97A0AE"},
          {"name": "crate", "color": "#C98F3E"}, {"name": "crate_frame", "color": "#8A5A2A"}, {"name": "fire", "color": "#FF6A1A"},
          {"name": "spikes", "color": "#B0304A"}, {"name": "spike_steel", "color": "#AEB4BC"},
          {"name": "pad", "color": "#4A4F57"}, {"name": "pad_mark", "color": "#F2D43A"}, {"name": "copter_body", "color": "#56743F"},
          {"name": "copter_glass", "color": "#9FD3E6B0", "transparent": true}, {"name": "copter_dark", "color": "#2B2D30"},
          {"name": "bark", "color": "#6B4A2F"}, {"name": "leaves", "color": "#4C9A3F"}
        ]}
        """;

    /// <summary>
    /// Holds the one wall box of the three sections; the cases for "walls[0]" edit its size. Team 0
    /// marks the player's spawn.
    /// </summary>
    const string Start = """
        {"difficulty": 0, "angle": 0,
         "ground": [{"center": [0, -0.2, 10], "size": [12, 0.4, 20]}],
         "walls": [{"center": [-6, 1.25, 10], "size": [0.5, 2.5, 20]}],
         "spawns": [{"team": 0, "position": [0, 0, 2]}],
         "end": {"position": [0, 0, 20], "yaw": 0}}
        """;

    /// <summary>
    /// The end's yaw must equal the section's angle, 30 here; a case turns it to -30 to break that
    /// rule. Its difficulty 1 is the element that the progression's randomDiffPool draws.
    /// </summary>
    const string Middle = """
        {"difficulty": 1, "angle": 30,
         "ground": [{"center": [0, -0.2, 10], "size": [12, 0.4, 20]}],
         "hazards": [{"kind": "fire", "center": [0, 0.05, 10], "size": [4, 0.1, 2]}],
         "spawns": [{"team": 1, "position": [0, 0, 12], "yaw": 180}],
         "end": {"position": [0, 0, 20], "yaw": 30}}
        """;

    /// <summary>
    /// The section with the win zone. One case misspells that member, another removes "end", which
    /// is then reported as "end.position".
    /// </summary>
    const string Final = """
        {"difficulty": 0, "angle": 0,
         "ground": [{"center": [0, -0.2, 10], "size": [12, 0.4, 20]}],
         "winZone": {"position": [0, 0, 12], "yaw": 0},
         "end": {"position": [0, 0, 20], "yaw": 0}}
        """;

    /// <summary>
    /// Names the three sections by their file names without the extension; "middle" is the whole
    /// pool between the first and the last.
    /// </summary>
    const string Progression = """
        {"levels": [{"levelCount": 1, "sectionCount": 3, "randomDiffPool": [{"element": 1, "weight": 1}]}],
         "initialSection": "start", "finalSection": "final", "sections": ["middle"]}
        """;

    /// <summary>
    /// Some cases search core.json for text that is absent here, such as "speedBonusRatio":1
    /// written without a space. GameFighters.AddTo brings those members in, while the spaced text
    /// of this constant stays findable.
    /// </summary>
    const string Core = """{"maxLevelAngle": 60, "progression": "progression"}""";

    /// <summary>
    /// The pool names background/tree.json. The count of 10 lies within the accepted 0 to 500.
    /// </summary>
    const string Background = """{"randomPool": ["tree"], "elemCount": 10, "margins": 30, "yPos": 0}""";

    /// <summary>
    /// A separate folder for each instance, and so for each case, since xUnit creates a new
    /// instance per case.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "evac-content-" + Guid.NewGuid().ToString("N"));

    public LoaderErrorTests()
    {
        Write("materials.json", Materials);
        Write("background/tree.json", """{"kind": "tree", "size": 3, "height": 5}""");
        Write("sections/start.json", Start);
        Write("sections/middle.json", Middle);
        Write("sections/final.json", Final);
        Write("definitions/progression.json", Progression);
        Write("definitions/core.json", Core);
        Write("definitions/background.json", Background);
        // Copied from the game's content, so this fixture follows changes to the camera file.
        Write(ContentLibrary.CameraFile, File.ReadAllText(Path.Combine(ContentFolder.Root, ContentLibrary.CameraFile)));
        // Must come after core.json is written: Write replaces a whole file and would wipe out
        // what this adds to it.
        GameFighters.AddTo(root, ContentFolder.Root);
    }


    /// <summary>
    /// xUnit calls this after each case, including one that failed, so no folder is left behind by
    /// a failed assertion.
    /// </summary>
    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// Creates the missing subfolders first, because WriteAllText does not. An existing file is
    /// overwritten.
    /// </summary>
    void Write(string file, string text)
    {
        var path = Path.Combine(root, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Changes every occurrence in the file. Contains runs first, because a search text that
    /// matches nothing would leave the file intact and the case would test a valid folder.
    /// </summary>
    void Replace(string file, string from, string to)
    {
        var path = Path.Combine(root, file);
        var text = File.ReadAllText(path);
        Assert.Contains(from, text);
        File.WriteAllText(path, text.Replace(from, to));
    }

    /// <summary>
    /// The baseline for the broken cases. When this test fails too, look at the fixture before
    /// looking at the cases.
    /// </summary>
    [Fact]
    public void TheFixtureLoads()
    {
        var library = ContentLibrary.Load(root);
        // The keys are sorted with ordinal comparison, so the assertion does not depend on the
        // order in which the sections were loaded.
        Assert.Equal(new[] { "final", "middle", "start" }, library.Sections.Keys.Order(StringComparer.Ordinal));
        // Single returns the one section of the pool, which must be the same object as in the
        // library and not a second build of the file.
        Assert.Same(library.Sections["middle"], Assert.Single(library.Progression.sections));
        Assert.Same(library.Progression, library.CoreDef.GetProgression());
    }

    /// <summary>
    /// The field is where the loader notices the mistake, with indexes from 0. Close cases probe
    /// different checks: 1e7 is refused as not being written as an integer, while 10000000 parses
    /// and then exceeds the limit of 500. In the ground case both numbers are allowed by
    /// themselves, but a box centred at 9000 with a length of 5000 ends at 9000 + 2500 = 11500,
    /// past 10000, so the whole box "ground[0]" is named.
    /// </summary>
    [Theory]
    // Missing values.
    [InlineData("sections/middle.json", "\"ground\": [{\"center\": [0, -0.2, 10], \"size\": [12, 0.4, 20]}]", "\"ground\": []", "ground", "at least one ground box")]
    [InlineData("sections/start.json", "\"size\": [0.5, 2.5, 20]", "\"size\": null", "walls[0].size", "expected an array, found null")]
    [InlineData("sections/middle.json", "\"center\": [0, 0.05, 10]", "\"center\": [0, 10]", "hazards[0].center", "three finite numbers")]
    [InlineData("sections/final.json", "\"end\": {\"position\": [0, 0, 20], \"yaw\": 0}", "\"allowMirrorX\": false", "end.position", "is \"end\" missing?")]
    [InlineData("sections/final.json", "\"winZone\"", "\"winzone\"", "winzone", "unknown member 'winzone' (did you mean 'winZone'?)")]
    [InlineData("definitions/core.json", "\"maxLevelAngle\": 60", "\"maxLevelAngle\": \"NaN\"", "maxLevelAngle", "expected a finite number from -10000 to 10000, found the string \"NaN\"")]
    [InlineData("materials.json", "{\"name\": \"wall\", ", "{\"name\": \"\", ", "materials[2].name", "needs a name")]
    [InlineData("definitions/core.json", ", \"progression\": \"progression\"", "", "progression", "must name the progression")]
    [InlineData("definitions/progression.json", "\"sectionCount\": 3", "\"sectionCount\": 0", "levels[0].sectionCount", "must be from 1 to 30")]
    // Out of range: what passed the load before and then aborted, hung or broke the game.
    [InlineData("definitions/progression.json", "\"sectionCount\": 3", "\"sectionCount\": 100000", "levels[0].sectionCount", "must be from 1 to 30")]
    [InlineData("definitions/background.json", "\"elemCount\": 10", "\"elemCount\": 1e7", "elemCount", "expected a 32-bit integer, found 1e7")]
    [InlineData("definitions/background.json", "\"elemCount\": 10", "\"elemCount\": 10000000", "elemCount", "must be from 0 to 500")]
    [InlineData("definitions/progression.json", "\"weight\": 1", "\"weight\": 2147483647", "levels[0].randomDiffPool", "more than a draw can cover")]
    [InlineData("sections/middle.json", "\"center\": [0, -0.2, 10]", "\"center\": [1e9, -0.2, 10]", "ground[0].center[0]", "expected a finite number from -10000 to 10000, found 1e9")]
    [InlineData("sections/middle.json", "\"center\": [0, -0.2, 10], \"size\": [12, 0.4, 20]", "\"center\": [0, -0.2, 9000], \"size\": [12, 0.4, 5000]", "ground[0]", "reaches past 10000 units")]
    [InlineData("sections/middle.json", "\"size\": [12, 0.4, 20]", "\"size\": [12, 1e-30, 20]", "ground[0].size", "every side must be at least 0.01")]
    [InlineData("background/tree.json", "\"size\": 3", "\"size\": 1e-30", "size", "must be from 0.01 to 10000")]
    [InlineData("definitions/core.json", "\"speedBonusRatio\":1", "\"speedBonusRatio\":\"NaN\"", "player.speedBonusRatio", "expected a finite number from -10000 to 10000")]
    [InlineData("definitions/core.json", "\"charactersPrefabs\":[\"player\"]", "\"charactersPrefabs\":[]", "charactersCommon.charactersPrefabs", "needs at least one player character")]
    [InlineData("definitions/core.json", "\"charactersPrefabs\":[\"player\"]", "\"charactersPrefabs\":[\"grunt\"]", "charactersCommon.charactersPrefabs[0]", "'grunt' is not a player character")]
    [InlineData("definitions/core.json", "\"prefab\":\"grunt\"", "\"prefab\":\"player\"", "ais.prefab", "must name an enemy character")]
    [InlineData("definitions/core.json", "\"healOnStopDt\":0.5", "\"healOnStopDt\":0", "charactersCommon.healOnStopDt", "must be above 0")]
    [InlineData("definitions/core.json", "\"maxLevelAngle\": 60", "\"maxLevelAngel\": 60", "maxLevelAngel", "unknown member 'maxLevelAngel' (did you mean 'maxLevelAngle'?)")]
    [InlineData("materials.json", "{\"name\": \"terrain\", \"color\": \"#7FA35B\"}, ", "", "materials", "unknown material 'terrain'")]
    // Unknown names.
    [InlineData("sections/start.json", "\"size\": [0.5, 2.5, 20]", "\"size\": [0.5, 2.5, 20], \"material\": \"marble\"", "walls[0].material", "unknown material 'marble'")]
    [InlineData("sections/middle.json", "\"kind\": \"fire\"", "\"kind\": \"lava\"", "hazards[0].kind", "unknown hazard 'lava'")]
    [InlineData("sections/middle.json", "\"yaw\": 180}", "\"yaw\": 180, \"template\": \"brute\"}", "spawns[0].template", "unknown enemy template 'brute'")]
    [InlineData("definitions/progression.json", "\"sections\": [\"middle\"]", "\"sections\": [\"middle\", \"midle\"]", "sections[1]", "unknown Section 'midle'")]
    [InlineData("definitions/progression.json", "\"finalSection\": \"final\"", "\"finalSection\": \"finale\"", "finalSection", "unknown Section 'finale'")]
    [InlineData("definitions/background.json", "[\"tree\"]", "[\"tree\", \"palm\"]", "randomPool[1]", "unknown BackgroundElem 'palm'")]
    // Inconsistent values.
    [InlineData("sections/middle.json", "\"end\": {\"position\": [0, 0, 20], \"yaw\": 30}", "\"end\": {\"position\": [0, 0, 20], \"yaw\": -30}", "end.yaw", "the section's angle says 30")]
    [InlineData("sections/middle.json", "\"team\": 1", "\"team\": 2", "spawns[0].team", "must be 0 (the player) or 1")]
    [InlineData("background/tree.json", "\"kind\": \"tree\"", "\"kind\": \"palm\"", "kind", "unknown kind 'palm'")]
    public void ABrokenFileFailsTheLoadNamingTheFileAndTheField(string file, string from, string to, string field, string message)
    {
        Replace(file, from, to);
        var e = Assert.Throws<ContentException>(() => ContentLibrary.Load(root));
        Assert.Equal(file, e.File);
        Assert.Equal(field, e.Field);
        // Fixes the start of the message as well as the properties, for example
        // "sections/middle.json: field 'end.yaw': ". Changing that format breaks every case here.
        Assert.StartsWith(file + ": field '" + field + "': ", e.Message);
        Assert.Contains(message, e.Message);
    }
}
