/*
 * Covers the options for viewing levels, checking content, reporting balance and recording audio,
 * again through CommandLine.Parse on whole command lines. Besides the form of single values, the
 * rows fix which options depend on each other and which exclude each other. Accepted rows must
 * equal a complete HostOptions; refused rows must give a one-line error containing the stated
 * reason.
 */
using Evac.App;

namespace Evac.App.Tests.CommandLineParsing;

public class ToolOptionsParsing
{
    /// <summary>
    /// Level indexes start at 0 and may exceed the int range, as 9000000000 shows. A single number
    /// for --levels becomes a range of one, so 12 gives (12, 12), while 3-7 gives (3, 7). Rows that
    /// set only one option also prove that the others stay at their defaults.
    /// </summary>
    public static TheoryData<string, HostOptions> Good => new()
    {
        { "--view-level 7 --seed 42", new HostOptions { ViewLevel = 7, Seed = 42 } },
        { "--view-level=0", new HostOptions { ViewLevel = 0 } },
        { "--headless --view-level 7 --seed 42 --print-level", new HostOptions { Headless = true, ViewLevel = 7, Seed = 42, PrintLevel = true } },
        { "--view-level 40 --frames 60 --screenshot level.png", new HostOptions { ViewLevel = 40, Frames = 60, Screenshot = "level.png" } },
        { "--view-level 9000000000", new HostOptions { ViewLevel = 9_000_000_000 } },
        { "--check-content", new HostOptions { CheckContent = true } },
        { "--check-content --content-dir /tmp/content", new HostOptions { CheckContent = true, ContentDir = "/tmp/content" } },
        { "--balance", new HostOptions { Balance = true } },
        { "--balance --levels 3-7 --games 5 --jobs 4", new HostOptions { Balance = true, Levels = (3, 7), Games = 5, Jobs = 4 } },
        { "--balance --levels=12", new HostOptions { Balance = true, Levels = (12, 12) } },
        { "--headless --autoplay --level 14 --seed 14003", new HostOptions { Headless = true, Autoplay = true, Level = 14, Seed = 14003 } },
        { "--headless --autoplay --record-audio out/game.wav", new HostOptions { Headless = true, Autoplay = true, RecordAudio = "out/game.wav" } },
    };

    [Theory]
    [MemberData(nameof(Good))]
    public void AcceptsTheToolOptions(string line, HostOptions expected)
    {
        var result = CommandLine.Parse(line.Split(' '));
        // The error is given as the message so that a failing row tells why the parser refused it.
        Assert.True(result.Ok, result.Error);
        Assert.Equal(expected, result.Options);
    }

    /// <summary>
    /// The twenty-digit index is too large even for a long, whose maximum has nineteen digits.
    /// Several rows are well formed and fail only by combination: --print-level needs --view-level,
    /// --games needs --balance, and --check-content refuses --view-level though it accepts
    /// --content-dir above. A range must not run backwards, so 7-3 is refused like a-b.
    /// </summary>
    [Theory]
    [InlineData("--view-level -1", "--view-level needs a level index")]
    [InlineData("--view-level 1.5", "--view-level needs a level index")]
    [InlineData("--view-level seven", "--view-level needs a level index")]
    [InlineData("--view-level 99999999999999999999", "--view-level needs a level index")]
    [InlineData("--view-level", "--view-level needs a value")]
    [InlineData("--view-level --print-level", "--view-level needs a value")]
    [InlineData("--print-level", "--print-level prints the level of --view-level N")]
    [InlineData("--seed 3 --print-level --headless", "--print-level prints the level of --view-level N")]
    [InlineData("--print-level=yes --view-level 1", "--print-level takes no value")]
    [InlineData("--check-content=all", "--check-content takes no value")]
    [InlineData("--check-content --view-level 2", "--check-content runs alone")]
    [InlineData("--content-dir", "--content-dir needs a value")]
    [InlineData("--view-level 1 --view-level 2", "--view-level is given more than once")]
    [InlineData("--balance --levels 7-3", "--levels needs FIRST-LAST level indexes")]
    [InlineData("--balance --levels a-b", "--levels needs FIRST-LAST level indexes")]
    [InlineData("--balance --games 0", "--games needs a whole number from 1 to 100000")]
    [InlineData("--games 5", "--levels, --games and --jobs set up the balance report: give --balance too")]
    [InlineData("--balance --demo", "--balance runs alone")]
    [InlineData("--level -2", "--level needs a level index")]
    [InlineData("--record-audio game.mp3", "--record-audio writes a WAV")]
    [InlineData("--record-audio", "--record-audio needs a value")]
    public void RefusesMalformedToolOptionsWithAOneLineReason(string line, string reason)
    {
        var result = CommandLine.Parse(line.Split(' '));
        Assert.False(result.Ok);
        Assert.Contains(reason, result.Error);
        // The reason is matched as a part of the error, so a second line would go unnoticed
        // without this check.
        Assert.DoesNotContain('\n', result.Error!);
    }

    [Fact]
    public void UsageNamesTheToolOptions()
    {
        // The list is kept by hand: a new tool option is checked against the usage text only once
        // it is added here.
        foreach (var option in new[] { "--view-level", "--print-level", "--check-content", "--content-dir", "--balance", "--levels", "--games", "--jobs", "--level", "--record-audio" })
            Assert.Contains(option, CommandLine.Usage);
    }
}
