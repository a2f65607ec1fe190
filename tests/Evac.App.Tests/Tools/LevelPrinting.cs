using Evac.App.Tools;
using Evac.Content;

namespace Evac.App.Tests.Tools;

public sealed class LevelPrinting : IDisposable
{
    readonly ContentFixture content = new();

    public void Dispose() => content.Dispose();

    string Print(long levelIdx, int seed)
    {
        var output = new StringWriter();
        LevelReport.Print(ContentLibrary.Load(content.Root), levelIdx, seed, output, TextWriter.Null);
        return output.ToString();
    }

    [Fact]
    public void TheSameLevelAndSeedPrintTheSameBytesInEveryRun()
    {
        var first = AppProcess.Run("--headless", "--view-level", "5", "--seed", "42", "--print-level", "--content-dir", content.Root);
        var second = AppProcess.Run("--headless", "--view-level", "5", "--seed", "42", "--print-level", "--content-dir", content.Root);

        Assert.True(first.ExitCode == 0, first.Errors);
        Assert.Equal(0, second.ExitCode);
        Assert.Equal(first.Output, second.Output);
        // Level index 5 is the table's second entry: six sections from the start to the finish, then the background.
        var lines = first.Output.Split('\n');
        Assert.Equal(8, lines.Length);
        Assert.Equal("section 0: start, not mirrored, start (0.00, 0.00, 0.00), heading 0.00", lines[0]);
        Assert.StartsWith("section 5: finish, not mirrored, start (", lines[5]);
        Assert.Matches(@"^background elements: \d+$", lines[6]);
        Assert.Equal("", lines[7]);
        Assert.Equal(Print(5, 42), first.Output);
    }

    [Fact]
    public void EachSectionStartsAtThePreviousEndAndTheSeedChangesTheLevel()
    {
        var texts = Enumerable.Range(0, 8).Select(seed => Print(0, seed)).ToList();

        Assert.True(texts.Distinct().Count() > 1, "eight seeds gave one and the same level");
        foreach (var text in texts)
        {
            var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // Level 0: the start, two drawn sections of difficulty 1 (bend and yard, in some order), the finish.
            Assert.Equal(5, lines.Length);
            Assert.Equal(["bend", "finish", "start", "yard"], lines[..4].Select(l => l.Split(' ')[2].TrimEnd(',')).Order());
            // The start section is 20 long and never mirrored: the next one begins 20 ahead.
            Assert.Contains("start (0.00, 0.00, 20.00), heading 0.00", lines[1]);
        }
    }
}
