namespace Evac.Engine;

/// <summary>
/// Text that <see cref="Json"/> cannot read (malformed JSON, a value of the wrong kind for its member), or a record it
/// cannot write (records nested too deep). <see cref="MemberPath"/> names the member, for example "inventory.keys[1].type".
/// </summary>
public sealed class JsonFormatException : Exception
{
    public JsonFormatException(string memberPath, string problem, Exception? inner = null)
        : base(Describe(memberPath, problem), inner)
    {
        MemberPath = memberPath;
        Problem = problem;
    }

    /// <summary>Dotted path of the member being read or written, with list indices in brackets; "" for the top-level record.</summary>
    public string MemberPath { get; }

    /// <summary>What is wrong, without the member's path (which <see cref="Exception.Message"/> adds).</summary>
    public string Problem { get; }

    static string Describe(string memberPath, string problem) =>
        memberPath.Length == 0 ? "JSON error at the top level: " + problem : "JSON error at '" + memberPath + "': " + problem;
}
