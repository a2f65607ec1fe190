namespace Evac.Engine;

/// <summary>Helps whoever wrote a misspelt member name find the right one.</summary>
public static class MemberNames
{
    /// <summary>
    /// "(did you mean 'speed'?)" when one of <paramref name="known"/> is a few edits away from <paramref name="name"/>,
    /// otherwise "(known: a, b, c)"; "(the record has no members)" when there are none.
    /// </summary>
    public static string Suggest(string name, IEnumerable<string> known)
    {
        var names = known.ToList();
        if (names.Count == 0)
            return "(the record has no members)";
        var best = names.Find(k => string.Equals(k, name, StringComparison.OrdinalIgnoreCase)) ?? names.MinBy(k => Distance(name, k))!;
        var distance = Distance(name, best);
        if (distance <= Math.Max(1, best.Length / 3) && distance < name.Length || string.Equals(best, name, StringComparison.OrdinalIgnoreCase))
            return "(did you mean '" + best + "'?)";
        return "(known: " + string.Join(", ", names) + ")";
    }

    /// <summary>Edit distance: insertions, deletions and replacements of one character (case counts).</summary>
    public static int Distance(string a, string b)
    {
        var previous = new int[b.Length + 1];
        var current = new int[b.Length + 1];
        for (var j = 0; j <= b.Length; j++)
            previous[j] = j;
        for (var i = 1; i <= a.Length; i++)
        {
            current[0] = i;
            for (var j = 1; j <= b.Length; j++)
                current[j] = Math.Min(Math.Min(current[j - 1], previous[j]) + 1, previous[j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1));
            (previous, current) = (current, previous);
        }
        return previous[b.Length];
    }
}
