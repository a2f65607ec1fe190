/*
 * Exercises the path from a random draw to a feature's on/off answer. ToolkitABCohortProvider
 * reads the saved cohort through one delegate given to Setup, draws a new one when nothing is
 * saved, and hands it to a second delegate; ABFeaturesController then matches a cohort name
 * against per-feature entries. The two halves are tested apart: the draw tests share one cohort
 * definition, while the feature tests replace the provider with FixedCohort so that the name is
 * known. Each test gets its own scene, which the components are created in and which is disposed
 * after it.
 */
using Evac.Engine;
using Quillon.Toolkit.ABTests;

namespace Quillon.Toolkit.Tests.ABTests;

/// <summary>The player's cohort is drawn once and stored; features follow their cohort overrides.</summary>
public sealed class CohortsAndFeatures : IDisposable
{
    readonly Scene scene = new();
    /// <summary>
    /// Control and the two test cohorts take 0.25 each, so 0.75 of the range is given out and the
    /// last quarter of draws lands in no cohort.
    /// </summary>
    readonly ABCohortsDef cohorts = new() { cohortPercentageChance = 0.25f, cohorts = { "A", "B" } };

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Makes the draw predictable by overriding NextDouble alone, so the code under test has to
    /// take its number from that method.
    /// </summary>
    sealed class FixedDraw(double value) : System.Random
    {
        public int Draws { get; private set; }

        public override double NextDouble()
        {
            Draws++;
            return value;
        }
    }

    /// <summary>A provider that always answers <paramref name="cohort"/>; the answer can change.</summary>
    sealed class FixedCohort : IABCohortProvider
    {
        public string cohort = "";

        public override string GetPlayerCohort() => cohort;

        public override List<string> GetAvailableCohorts() => new() { cohort };
    }

    /// <summary>
    /// Leaves Setup uncalled: a test must call it before asking for a cohort, unless the missing
    /// delegates are what it tests.
    /// </summary>
    ToolkitABCohortProvider NewProvider()
    {
        var provider = new SceneObject("AB").AddComponent<ToolkitABCohortProvider>();
        provider.CohortsDef = cohorts;
        return provider;
    }

    /// <summary>
    /// Each band includes its upper edge: Control takes draws up to 0.25, A those above it up to
    /// 0.5, B up to 0.75. So 0.25 is still Control, 0.2500001 is A, and 0.76 is past the last band
    /// and gives the empty cohort.
    /// </summary>
    [Theory]
    [InlineData(0.0, "Control")]
    [InlineData(0.25, "Control")]
    [InlineData(0.2500001, "A")]
    [InlineData(0.5, "A")]
    [InlineData(0.74, "B")]
    [InlineData(0.75, "B")]
    [InlineData(0.76, "")]
    [InlineData(0.999, "")]
    public void ADrawWalksControlThenTheTestCohortsEachTakingItsChance(double draw, string expected)
    {
        using var _ = Log.Capture(out var lines);
        Assert.Equal(expected, ToolkitABCohortProvider.DrawRandomCohort(new FixedDraw(draw), cohorts));
        Assert.Equal("Draw cohort result : " + expected, lines.Single().Message);
    }

    [Fact]
    public void WithNothingStoredTheCohortIsDrawnOnceStoredAndKeptUntilTheNextSetup()
    {
        var provider = NewProvider();
        var stored = new List<string>();
        provider.Setup(() => null, stored.Add);
        using var _ = Log.Capture(out var lines);

        // This draw is really random, so the checks compare against whatever came out; the empty
        // cohort is a valid outcome too.
        var first = provider.GetPlayerCohort();
        Assert.Contains(first, ToolkitABCohortProvider.GetAvailableCohorts(cohorts).Append(""));
        Assert.Equal(first, provider.GetPlayerCohort());
        Assert.Equal(new[] { first }, stored);
        // The list is exact after two calls, which shows that the second call neither read, drew
        // nor saved again.
        Assert.Equal(new[] { "Saved cohort was : ", "Draw cohort result : " + first, "New cohort " + first + " set" },
            lines.Select(l => l.Message));

        // A new launch reads what was stored and draws nothing.
        provider.Setup(() => "B", stored.Add);
        // Setup must drop the cohort remembered from before, or the earlier draw would be returned
        // here instead of B.
        Assert.Equal("B", provider.GetPlayerCohort());
        Assert.Single(stored);
    }

    [Fact]
    public void AStoredEmptyCohortIsDrawnAgainAtTheNextLaunch()
    {
        var provider = NewProvider();
        var stored = new List<string>();
        provider.Setup(() => "", stored.Add);
        provider.GetPlayerCohort();
        // Holds whatever the draw gives, because even an empty result is handed to the save
        // delegate.
        Assert.Single(stored);
    }

    [Fact]
    public void MissingDelegatesAreLoggedAndAnsweredWithTheEmptyCohort()
    {
        var provider = NewProvider();
        using var _ = Log.Capture(out var lines);
        Assert.Equal("", provider.GetPlayerCohort());
        Assert.Equal("Please call setup of ToolkitABCohortProvider with a valid getSavedCohortDelegate", lines.Single().Message);
        Assert.Equal(LogLevel.Error, lines.Single().Level);

        lines.Clear();
        provider.Setup(() => null, null);
        Assert.Equal("", provider.GetPlayerCohort());
        // Other lines may be logged before this one, since the read delegate now exists and only
        // saving is impossible; hence a search and not an exact list.
        Assert.Contains(lines, l => l.Level == LogLevel.Error && l.Message == "Please call setup of ToolkitABCohortProvider with a valid set saveCohortDelegate");
    }

    [Fact]
    public void AvailableCohortsAreControlThenTheTestCohorts()
    {
        Assert.Equal(new[] { "Control", "A", "B" }, NewProvider().GetAvailableCohorts());
    }

    public static TheoryData<string, string, bool> FeatureRows => new()
    {
        // Not listed: off for everyone.
        { "missing", "B", false },
        { "onlyB", "B", true },
        { "onlyB", "A", false },
        { "onlyB", "", false },
        // Case matters in both names.
        { "OnlyB", "B", false },
        { "onlyB", "b", false },
        // Two entries for "A": the later one decides.
        { "twiceA", "A", false },
        { "twiceA", "Control", true },
        { "offForControl", "Control", false },
        { "offForControl", "B", true },
    };

    /// <summary>
    /// The order of entries matters: twiceA starts on, its first A entry keeps it on and the second
    /// turns it off, so cohort A gets false. Control matches no entry and keeps the default, true.
    /// </summary>
    [Theory]
    [MemberData(nameof(FeatureRows))]
    public void AFeatureStartsFromItsDefaultAndTheLastMatchingCohortEntryDecides(string id, string cohort, bool active)
    {
        var (controller, _) = NewFeatures(cohort);
        Assert.Equal(active, controller.IsFeatureActive(id, useCache: false));
        Assert.Equal(active, controller.IsFeatureActive(id, useCache: true));
    }

    [Fact]
    public void ACachedResultSurvivesACohortChangeUntilTheCacheIsCleared()
    {
        var (controller, provider) = NewFeatures("B");
        Assert.True(controller.IsFeatureActive("onlyB", useCache: true));
        provider.cohort = "A";
        Assert.True(controller.IsFeatureActive("onlyB", useCache: true));
        // Bypassing the cache asks the provider again and sees A, for which onlyB is off.
        Assert.False(controller.IsFeatureActive("onlyB", useCache: false));
        controller.ClearCache();
        Assert.False(controller.IsFeatureActive("onlyB", useCache: true));
    }

    (ABFeaturesController, FixedCohort) NewFeatures(string cohort)
    {
        // The duplicate onlyB is on by default, so if lookup ever reached it, the rows expecting
        // onlyB to be off for A would fail.
        var def = new ABFeaturesDef
        {
            features =
            {
                new ABFeature { id = "onlyB", modifierCohort = { new ABCohortDef { cohort = "B" } } },
                new ABFeature
                {
                    id = "twiceA", defaultOn = true,
                    modifierCohort = { new ABCohortDef { cohort = "A" }, new ABCohortDef { cohort = "A", onModifier = false } },
                },
                new ABFeature { id = "offForControl", defaultOn = true, modifierCohort = { new ABCohortDef { cohort = "Control", onModifier = false } } },
                // A second feature of the same name is never reached.
                new ABFeature { id = "onlyB", defaultOn = true },
            },
        };
        var obj = new SceneObject("Features");
        var provider = obj.AddComponent<FixedCohort>();
        provider.cohort = cohort;
        var controller = obj.AddComponent<ABFeaturesController>();
        controller.cohortProvider = provider;
        controller.def = def;
        return (controller, provider);
    }
}
