using Evac.Engine;

namespace Quillon.Toolkit.ABTests;

/// <summary>The features that A/B tests switch on or off. Shared, read-only once loaded.</summary>
public sealed class ABFeaturesDef : Asset
{
    public List<ABFeature> features = new();
}

/// <summary>One switchable feature: its state for players in no listed cohort, and per-cohort overrides (the last matching one wins).</summary>
public sealed class ABFeature
{
    /// <summary>Feature name, compared exactly (case-sensitive).</summary>
    public string id = "";

    public bool defaultOn;

    public List<ABCohortDef> modifierCohort = new();
}

/// <summary>The state of a feature for the players of one cohort.</summary>
public sealed class ABCohortDef
{
    public string cohort = "";

    public bool onModifier = true;
}
