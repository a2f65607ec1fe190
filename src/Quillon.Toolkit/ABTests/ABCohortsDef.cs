using Evac.Engine;

namespace Quillon.Toolkit.ABTests;

/// <summary>The cohorts of the A/B tests. Shared, read-only once loaded.</summary>
public sealed class ABCohortsDef : Asset
{
    /// <summary>Probability of each cohort, the control cohort included, as a fraction 0..1. With n test cohorts the player is in no cohort with probability 1 - (n + 1) × this.</summary>
    public float cohortPercentageChance;

    /// <summary>Names of the test cohorts, in draw order (the control cohort comes before them).</summary>
    public List<string> cohorts = new();
}
