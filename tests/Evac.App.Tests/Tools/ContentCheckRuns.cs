/*
 * Tests the content checker on a temporary content folder, first intact and then with one file
 * replaced. The good-content test and the table of broken files call the checker inside the test
 * process through Check, which captures exit code, report and errors. The last test starts the
 * real program instead, to show that the same verdict reaches the process's exit code and error
 * stream.
 */
using Evac.App.Tools;

namespace Evac.App.Tests.Tools;

public sealed class ContentCheckRuns : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so every row of Broken starts
    /// from an intact folder and its damage cannot leak into the next; Dispose then removes the
    /// folder.
    /// </summary>
    readonly ContentFixture content = new();

    public void Dispose() => content.Dispose();

    (int Code, string Output, string Errors) Check()
    {
        // Report and errors go to separate writers, so a test can require that one is empty while
        // reading the other.
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = ContentCheck.Run(content.Root, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    [Fact]
    public void GoodContentPassesWithOneRowPerSection()
    {
        var (code, output, errors) = Check();

        // The captured errors serve as the failure message, so a failing run shows its reason and
        // not just a code.
        Assert.True(code == 0, errors);
        Assert.Equal("", errors);
        var rows = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Header, the five sections in name order, the summary.
        Assert.Equal(7, rows.Length);
        // Row 0 is the header and row 6 the summary; the range 1..6 excludes its end and so holds
        // the five sections, each row beginning with the section's name.
        Assert.Equal(["bend", "finish", "lane", "start", "yard"], rows[1..6].Select(r => r.Split(' ')[0]));
        Assert.All(rows[1..6], r => Assert.EndsWith("connected", r));
        // yard: difficulty 1, angle 0, mirrorable, no player spawn, two enemies, one trigger spawner bringing two more.
        Assert.Equal(["yard", "1", "0.0", "yes", "0", "2", "1", "2", "connected"], rows[5].Split(' ', StringSplitOptions.RemoveEmptyEntries));
        // These columns restate the JSON of the fixture's start section: difficulty 0, not
        // mirrorable, one player spawn, no enemies and no triggers. Changing the spawns or
        // triggers of start or yard in ContentFixture means changing the expected row here.
        Assert.Equal(["start", "0", "0.0", "no", "1", "0", "0", "0", "connected"], rows[4].Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("5 sections: every check passes", output);
    }

    /// <summary>
    /// Each row holds the file to replace, its new text and the message expected. The geometry is
    /// chosen to fail by clear margins: in yard the wall spans x -10 to 10 over ground spanning
    /// only -7 to 7, and in lane the ground is centred at z 18 with length 16, so it begins at z
    /// 10, well beyond 3 units from the origin. The difficulty 5 row fails because the pooled
    /// sections have only difficulties 1 and 2.
    /// </summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        // A file's own rule.
        { "sections/bend.json", """{"difficulty":-1,"ground":[{"center":[0,-0.5,10],"size":[12,1,20]}],"end":{"position":[0,0,20]}}""",
            "sections/bend.json: field 'difficulty': must be 0 or more" },
        // A wall from side to side: the end marker cannot be reached.
        { "sections/yard.json", """
            {"difficulty":1,"ground":[{"center":[0,-0.5,12],"size":[14,1,24]}],"walls":[{"center":[0,1,12],"size":[20,2,1]}],
             "end":{"position":[0,0,24]}}
            """,
            "sections/yard.json: field 'end.position': the navigation mesh does not connect the start to the end marker (0, 0, 24)" },
        // Ground that starts far from the origin.
        { "sections/lane.json", """{"difficulty":2,"ground":[{"center":[0,-0.5,18],"size":[10,1,16]}],"end":{"position":[0,0,26]}}""",
            "sections/lane.json: field 'end.position': no walkable ground within 3 units of the section's start (0, 0, 0)" },
        // The level table draws a difficulty that no section has.
        { "definitions/progression.json", """
            {"levels":[{"levelCount":1,"sectionCount":4,"randomDiffPool":[{"element":1},{"element":5}]}],
             "initialSection":"start","finalSection":"finish","sections":["bend","yard","lane"]}
            """,
            "definitions/progression.json: field 'levels[0].randomDiffPool[1].element': no section of difficulty 5 in the section pool" },
        // The player would have nowhere to start.
        { "sections/start.json", """{"difficulty":0,"ground":[{"center":[0,-0.5,10],"size":[12,1,20]}],"end":{"position":[0,0,20]}}""",
            "sections/start.json: field 'spawns': the initial section needs a spawn of team 0" },
        { "sections/finish.json", """{"difficulty":0,"ground":[{"center":[0,-0.5,12],"size":[16,1,24]}],"end":{"position":[0,0,24]}}""",
            "sections/finish.json: field 'winZone': the final section needs a win zone" },
        { "definitions/core.json", """{"maxLevelAngle":"wide","progression":"progression"}""", "definitions/core.json: field 'maxLevelAngle'" },
        { "materials.json", """{"materials":[{"name":"ground","color":"green"}]}""", "materials.json: field 'materials[0].color'" },
        // Without an initial section every section of the pool can start a level: each needs a place for the player.
        { "definitions/progression.json", """{"levels":[{"levelCount":1,"sectionCount":4,"randomDiffPool":[{"element":1}]}],"finalSection":"finish","sections":["bend","yard","lane"]}""",
            "sections/bend.json: field 'spawns': a section that can start a level (there is no initialSection) needs a spawn of team 0" },
        // The texts and the version come from the content folder and are checked like the rest.
        { "locales/fr.json", """{"name":"fr","language":14,"languageCode":"FR","keys":{"keys":["menu_play"],"values":["JOUER"]}}""",
            "locales/fr.json: field 'keys': has no text for 'menu_level', a key of the default locale (locales/en.json)" },
        { "locales/fr.json", """{"name":"fr","keys":{"keys":["menu_play"],"values":[" "]}}""", "locales/fr.json: field 'keys.values[0]': the text of 'menu_play' is empty" },
        { "locales/en.json", """{"name":"en","keys":"garbage"}""", "locales/en.json: field 'keys': expected an object, found the string \"garbage\"" },
        { "locales/LocalesList.json", """{"locales":[]}""", "locales/LocalesList.json: field 'locales': needs at least one locale" },
        { "locales/LocalesList.json", """{"locales":["en","xx"]}""", "locales/LocalesList.json: field 'locales[1]': unknown LocaleDef 'xx'" },
        { "Version.json", """{"VersionMajor":-1}""", "Version.json: field 'VersionMajor': must be 0 or more" },
        { "Version.json", """{"VersionMajor":1,"Branch":null}""", "Version.json: field 'Branch': expected a string, found null" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void BrokenContentFailsWithTheFileAndFieldNamed(string file, string text, string message)
    {
        // The whole file is replaced, so a field the row leaves out is really absent and does not
        // keep the fixture's value.
        content.Write(file, text);

        var (code, _, errors) = Check();

        Assert.Equal(1, code);
        // A substring is matched because some rows give only the beginning of the message, up to
        // the field name.
        Assert.Contains(message, errors);
    }

    [Fact]
    public void TheProgramExitsWithTheCheckResult()
    {
        // The intact folder has to be run first, since the write below breaks it for the rest of
        // the test.
        var good = AppProcess.Run("--check-content", "--content-dir", content.Root);
        Assert.True(good.ExitCode == 0, good.Errors);

        // The section's angle becomes 10 while its end marker keeps yaw 0; the two must agree.
        content.Write("sections/bend.json", """{"difficulty":1,"angle":10,"ground":[{"center":[0,-0.5,10],"size":[12,1,20]}],"end":{"position":[0,0,20],"yaw":0}}""");
        var broken = AppProcess.Run("--check-content", "--content-dir", content.Root);
        Assert.Equal(1, broken.ExitCode);
        // Equality, unlike the substring match above, also proves that this single line is all the
        // program wrote to its error stream.
        Assert.Equal("sections/bend.json: field 'end.yaw': the end marker turns by 0 degrees but the section's angle says 10", broken.Errors.Trim());

        // Content is loaded before anything else runs, so a broken file stops the viewer the same way.
        var viewer = AppProcess.Run("--headless", "--view-level", "0", "--seed", "1", "--print-level", "--content-dir", content.Root);
        // The viewer must fail with the same error text and leave its output empty, so not even
        // the first section line is printed before it stops.
        Assert.Equal(1, viewer.ExitCode);
        Assert.Equal(broken.Errors, viewer.Errors);
        Assert.Equal("", viewer.Output);
    }
}
