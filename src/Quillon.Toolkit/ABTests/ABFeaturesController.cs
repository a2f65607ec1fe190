using Evac.Engine;

namespace Quillon.Toolkit.ABTests;

/// <summary>
/// Tells whether a named feature is on for this player: its default, overridden by the entries of the player's cohort.
/// Scene-unique; results are cached per name until <see cref="ClearCache"/>. Main thread.
/// </summary>
public class ABFeaturesController : UniqueInstance<ABFeaturesController>
{
    public IABCohortProvider? cohortProvider;

    public ABFeaturesDef? def;

    readonly Dictionary<string, bool> features = new();

    /// <summary>
    /// Whether feature <paramref name="id"/> is on. With <paramref name="useCache"/> a cached answer is returned as it was,
    /// even if the cohort changed since, and a new one is cached; without, the cache is neither read nor written.
    /// A feature that is not listed is off.
    /// </summary>
    public bool IsFeatureActive(string id, bool useCache)
    {
        if (!useCache)
            return CheckFeatureActiveInternal(id);
        if (GetCachedValue(id) is { } cached)
            return cached;
        var active = CheckFeatureActiveInternal(id);
        CacheValue(id, active);
        return active;
    }

    public void ClearCache() => features.Clear();

    /// <summary>The cached state of <paramref name="id"/>, or null when none is cached.</summary>
    protected bool? GetCachedValue(string id) => features.TryGetValue(id, out var value) ? value : null;

    protected void CacheValue(string id, bool value) => features[id] = value;

    /// <summary>The first listed feature named <paramref name="id"/>: its default, then every matching cohort entry in order (the last one wins).</summary>
    protected bool CheckFeatureActiveInternal(string id)
    {
        var feature = def!.features.Find(f => string.Equals(f.id, id, StringComparison.Ordinal));
        if (feature == null)
            return false;
        var state = feature.defaultOn;
        foreach (var entry in feature.modifierCohort)
        {
            if (CohortIs(entry.cohort))
                state = entry.onModifier;
        }
        return state;
    }

    protected bool CohortIs(string value) => string.Equals(cohortProvider!.GetPlayerCohort(), value, StringComparison.Ordinal);
}
