using Evac.Fuzz;

namespace Evac.App.Tests.Fuzz;

/// <summary>
/// A short round of each fuzzer from fixed seeds (the long runs are <c>dotnet run --project tools/Fuzz -- --cases 20000</c>):
/// damaged save files, damaged content folders and odd command lines, each answered with a named message and nothing lost.
/// The fuzzers set process-wide state (data and content folders, the console, the display), so they run alone.
/// </summary>
[Collection(FuzzRoundsCollection.Name)]
public class FixedSeedRounds
{
    [Theory]
    [InlineData("save", 300)]
    [InlineData("content", 25)]
    [InlineData("cli", 60)]
    public void NoCaseOfTheRoundFindsAFault(string kind, int cases)
    {
        var output = new StringWriter();
        var runner = new FuzzRunner(output, TimeSpan.FromSeconds(60));

        runner.Run(FuzzCommand.Kinds.Single(k => k.Name == kind), 1, cases);

        Assert.True(runner.Findings.Count == 0, string.Join("\n", runner.Findings));
        Assert.Equal(cases, runner.Cases);
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class FuzzRoundsCollection
{
    public const string Name = "Fuzz rounds";
}
