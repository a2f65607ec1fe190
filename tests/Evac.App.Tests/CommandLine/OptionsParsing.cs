/*
 * Pins down what CommandLine.Parse makes of the basic options: the defaults, the accepted
 * spellings and the refusals. Each table row is a whole command line, split at spaces into
 * arguments as a shell would for these simple lines. Accepted rows are compared with a complete
 * HostOptions, so an option that also disturbs an unrelated setting fails its row.
 */
using Evac.App;

namespace Evac.App.Tests.CommandLineParsing;

public class OptionsParsing
{
    [Fact]
    public void NoArgumentsGiveAPortraitWindowThatRunsUntilClosed()
    {
        var result = CommandLine.Parse([]);
        Assert.Equal(new HostOptions(), result.Options);
        // The comparison above would hold for whatever defaults HostOptions has, so this one fixes
        // the actual values. The cast gives null a type, which the tuple needs; a null frame count
        // means no limit.
        Assert.Equal((540, 960, false, (int?)null), (result.Options!.Width, result.Options.Height, result.Options.Headless, result.Options.Frames));
    }

    /// <summary>
    /// Values may follow a space or an equals sign, and the size separator may be x or X. In
    /// "--seed -42" the single dash belongs to the value, so a leading dash alone does not make an
    /// argument an option.
    /// </summary>
    public static TheoryData<string, HostOptions> Good => new()
    {
        { "--headless --frames 600", new HostOptions { Headless = true, Frames = 600 } },
        { "--frames=5 --screenshot out/shot.png", new HostOptions { Frames = 5, Screenshot = "out/shot.png" } },
        { "--size 1080x1920", new HostOptions { Width = 1080, Height = 1920 } },
        { "--size=720X1280", new HostOptions { Width = 720, Height = 1280 } },
        { "--seed -42 --autoplay", new HostOptions { Seed = -42, Autoplay = true } },
        { "--data-dir /tmp/evac --editor", new HostOptions { DataDir = "/tmp/evac", Editor = true } },
        { "--headless --verbose", new HostOptions { Headless = true, Verbose = true } },
        { "--help", new HostOptions { Help = true } },
        { "-h", new HostOptions { Help = true } },
    };

    [Theory]
    [MemberData(nameof(Good))]
    public void AcceptsWellFormedOptions(string line, HostOptions expected)
    {
        var result = CommandLine.Parse(line.Split(' '));
        // Passing the error as the message shows the parser's own reason when a row is
        // unexpectedly refused.
        Assert.True(result.Ok, result.Error);
        Assert.Equal(expected, result.Options);
    }

    /// <summary>
    /// Each reason is only a part of the expected error. "--frames -3" has a value that is out of
    /// range, whereas "--frames --headless" counts as having none. 99999999999 exceeds the int
    /// maximum of 2147483647, and 10x10 is refused although its form is right.
    /// </summary>
    [Theory]
    [InlineData("--frames abc", "--frames needs a whole number")]
    [InlineData("--frames 0", "--frames needs a whole number")]
    [InlineData("--frames -3", "--frames needs a whole number")]
    [InlineData("--frames 99999999999", "--frames needs a whole number")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames --headless", "--frames needs a value")]
    [InlineData("--size 10", "--size needs WIDTHxHEIGHT")]
    [InlineData("--size 540x", "--size needs WIDTHxHEIGHT")]
    [InlineData("--size x960", "--size needs WIDTHxHEIGHT")]
    [InlineData("--size 10x10", "--size needs WIDTHxHEIGHT")]
    [InlineData("--size -540x960", "--size needs WIDTHxHEIGHT")]
    [InlineData("--seed 1.5", "--seed needs a whole number")]
    [InlineData("--seed", "--seed needs a value")]
    [InlineData("--screenshot", "--screenshot needs a value")]
    [InlineData("--screenshot shot.jpg", "--screenshot writes a PNG")]
    [InlineData("--screenshot out/", "is not a usable file path")]
    [InlineData("--headless --screenshot shot.png", "--screenshot needs a window")]
    [InlineData("--data-dir", "--data-dir needs a value")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--frames 5 --frames 6", "--frames is given more than once")]
    [InlineData("--fps 30", "unknown option '--fps'")]
    [InlineData("frames", "unexpected argument 'frames'")]
    public void RefusesMalformedOptionsWithAOneLineReason(string line, string reason)
    {
        var result = CommandLine.Parse(line.Split(' '));
        Assert.False(result.Ok);
        // A refusal carries no options at all, so a caller cannot go on with a half-parsed set.
        Assert.Null(result.Options);
        Assert.Contains(reason, result.Error);
        Assert.DoesNotContain('\n', result.Error!);
    }

    [Fact]
    public void UsageNamesEveryOption()
    {
        foreach (var option in new[] { "--headless", "--frames", "--screenshot", "--autoplay", "--data-dir", "--seed", "--size", "--editor", "--verbose", "--help" })
            Assert.Contains(option, CommandLine.Usage);
        Assert.Equal(2, CommandLine.UsageExitCode);
    }
}
