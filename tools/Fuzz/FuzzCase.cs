namespace Evac.Fuzz;

/// <summary>
/// The outcome of one generated case: <see cref="Finding"/> is null when the game behaved (a named message, nothing lost),
/// otherwise what went wrong; <see cref="Outcome"/> is a short class of what happened, counted in the summary.
/// </summary>
public readonly record struct CaseResult(string Outcome, string? Finding = null)
{
    public static CaseResult Fault(string finding) => new("fault", finding);
}

/// <summary>One kind of generated input. A case is a pure function of its seed: the same seed gives the same input.</summary>
public interface IFuzzKind
{
    /// <summary>"save", "content" or "cli".</summary>
    string Name { get; }

    /// <summary>Builds the input of <paramref name="seed"/> in <paramref name="work"/> (an empty folder of its own), feeds it to the game in this process and judges what happened.</summary>
    CaseResult Run(int seed, string work);

    /// <summary>What the input of <paramref name="seed"/> was, for a replay.</summary>
    string Describe(int seed, string work);
}
