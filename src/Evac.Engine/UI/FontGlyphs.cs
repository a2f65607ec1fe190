namespace Evac.Engine.UI;

/// <summary>
/// The characters the UI's fonts must hold beyond the host's own set (Latin-1 and a few typographic marks): content that
/// brings text of its own (the locale tables) names them here when it loads, and the window host builds its font atlases
/// with them, rebuilding when the set grows. Thread-safe.
/// </summary>
public static class FontGlyphs
{
    static readonly HashSet<int> codepoints = new();
    static readonly object gate = new();

    /// <summary>Grows by one each time the set gains a character.</summary>
    public static int Version { get; private set; }

    /// <summary>Adds every character of <paramref name="text"/> (surrogate pairs as one code point).</summary>
    public static void Require(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return;
        lock (gate)
        {
            for (var i = 0; i < text.Length; i++)
            {
                int codepoint = text[i];
                if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                    codepoint = char.ConvertToUtf32(text[i], text[++i]);
                else if (char.IsSurrogate(text[i]) || char.IsControl(text[i]))
                    continue;
                if (codepoints.Add(codepoint))
                    Version++;
            }
        }
    }

    /// <summary>Appends the required characters to <paramref name="into"/>, in ascending order.</summary>
    public static void CopyTo(List<int> into)
    {
        lock (gate)
            into.AddRange(codepoints.Order());
    }
}
