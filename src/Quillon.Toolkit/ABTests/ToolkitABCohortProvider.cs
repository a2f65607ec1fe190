using Evac.Engine;

namespace Quillon.Toolkit.ABTests;

/// <summary>
/// The toolkit's cohort provider: draws the player's cohort once at random and hands it to the application to store; the
/// application gives it back on later launches through <see cref="Setup"/>'s reader. Call <see cref="Setup"/> before the
/// first query.
/// </summary>
public class ToolkitABCohortProvider : IABCohortProvider
{
    [EditorSet] ABCohortsDef? cohortsDef;

    public static readonly string ControlCohortName = "Control";

    Func<string?>? getSavedCohortDelegate;
    Action<string>? saveCohortDelegate;
    string? currentCohort;
    readonly System.Random random = new SeededRandom();

    /// <summary>The cohorts definition, for code that wires the scene.</summary>
    public ABCohortsDef? CohortsDef
    {
        get => cohortsDef;
        set => cohortsDef = value;
    }

    /// <summary>Stores the reader and the writer of the stored cohort and forgets the current cohort, so that it is read again.</summary>
    public void Setup(Func<string?>? getSavedCohortDelegate, Action<string>? saveCohortDelegate)
    {
        this.getSavedCohortDelegate = getSavedCohortDelegate;
        this.saveCohortDelegate = saveCohortDelegate;
        currentCohort = null;
    }

    /// <summary>
    /// The cohort known since the last <see cref="Setup"/>; otherwise the stored one, or, when none is stored (null or
    /// empty), a new draw that is stored. Without a reader: an error line and the empty string.
    /// </summary>
    public override string GetPlayerCohort()
    {
        if (currentCohort != null)
            return currentCohort;
        if (getSavedCohortDelegate == null)
        {
            Log.Error("Please call setup of ToolkitABCohortProvider with a valid getSavedCohortDelegate", this);
            return "";
        }
        currentCohort = getSavedCohortDelegate();
        Log.Info(string.Format("Saved cohort was : {0}", currentCohort));
        if (string.IsNullOrEmpty(currentCohort))
            SetCurrentCohort(DrawRandomCohort(random, cohortsDef!));
        // Without a writer the draw is not kept; the player counts as in no cohort rather than in a null one.
        return currentCohort ?? "";
    }

    /// <summary>Makes <paramref name="cohort"/> the player's cohort and stores it. Without a writer: an error line and no change.</summary>
    public void SetCurrentCohort(string cohort)
    {
        if (saveCohortDelegate == null)
        {
            Log.Error("Please call setup of ToolkitABCohortProvider with a valid set saveCohortDelegate", this);
            return;
        }
        currentCohort = cohort;
        saveCohortDelegate(cohort);
        Log.Info(string.Format("New cohort {0} set", cohort));
    }

    /// <summary>
    /// One draw of <paramref name="rand"/> in [0, 1) walked over "Control" then the test cohorts, each taking
    /// <see cref="ABCohortsDef.cohortPercentageChance"/> (the first whose running sum reaches the draw wins); the empty
    /// string when the draw lies beyond all of them.
    /// </summary>
    public static string DrawRandomCohort(System.Random rand, ABCohortsDef def)
    {
        var d = rand.NextDouble();
        var sum = 0.0;
        var result = "";
        foreach (var candidate in GetAvailableCohorts(def))
        {
            sum += (double)def.cohortPercentageChance;
            if (d <= sum)
            {
                result = candidate;
                break;
            }
        }
        Log.Info(string.Format("Draw cohort result : {0}", result));
        return result;
    }

    /// <summary>"Control" followed by the test cohorts of <paramref name="def"/>.</summary>
    public static List<string> GetAvailableCohorts(ABCohortsDef def)
    {
        var list = new List<string>(def.cohorts.Count + 1) { ControlCohortName };
        list.AddRange(def.cohorts);
        return list;
    }

    public override List<string> GetAvailableCohorts() => GetAvailableCohorts(cohortsDef!);
}
