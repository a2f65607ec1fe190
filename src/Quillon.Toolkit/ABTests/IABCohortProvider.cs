using Evac.Engine;

namespace Quillon.Toolkit.ABTests;

/// <summary>Tells the player's A/B cohort. Main thread; the answer may be computed and stored on the first call.</summary>
public abstract class IABCohortProvider : Behaviour
{
    /// <summary>The player's cohort; the empty string when the player is in none.</summary>
    public abstract string GetPlayerCohort();

    /// <summary>Every cohort a player can be drawn into.</summary>
    public abstract List<string> GetAvailableCohorts();
}
