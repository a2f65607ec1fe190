namespace Evac.Engine;

/// <summary>How strictly <see cref="Json"/> reads a text. The default reads as the engine always does: unknown members are skipped and any number is taken.</summary>
public sealed record JsonReadOptions
{
    /// <summary>Reads the engine's way: unknown members skipped, NaN and infinities taken from their strings.</summary>
    public static readonly JsonReadOptions Default = new();

    /// <summary>A member the record does not have fails the read (a misspelt name is an error, not silence).</summary>
    public bool RejectUnknownMembers { get; init; }

    /// <summary>
    /// When set, every float and double must be finite and lie within plus or minus this value; NaN and the infinities
    /// are refused. Null takes any value.
    /// </summary>
    public double? MaxMagnitude { get; init; }
}
