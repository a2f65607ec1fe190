using System.Globalization;
using System.Text;

namespace Quillon.Toolkit.UI;

/// <summary>
/// A composite format of one value, as string.Format reads it ("{0}", "{0,5}", "{0:N0}", "{{" and "}}" for braces), parsed
/// once and written into characters in the invariant culture without making a string.
/// </summary>
public sealed class ValueFormat
{
    readonly (string? Literal, int Alignment, string? Format)[] parts;

    ValueFormat((string? Literal, int Alignment, string? Format)[] parts) => this.parts = parts;

    /// <summary>Reads <paramref name="format"/>. Throws <see cref="FormatException"/> for a brace out of place or an item other than the value (index 0).</summary>
    public static ValueFormat Parse(string format)
    {
        var parts = new List<(string?, int, string?)>();
        var literal = new StringBuilder();
        for (var i = 0; i < format.Length; i++)
        {
            var c = format[i];
            if (c != '{' && c != '}')
            {
                literal.Append(c);
                continue;
            }
            if (i + 1 < format.Length && format[i + 1] == c)
            {
                literal.Append(c);
                i++;
                continue;
            }
            var close = c == '{' ? format.IndexOf('}', i + 1) : -1;
            if (close < 0)
                throw new FormatException("unmatched brace at " + i + " in '" + format + "'");
            var item = format.AsSpan(i + 1, close - i - 1);
            var colon = item.IndexOf(':');
            var head = colon >= 0 ? item[..colon] : item;
            var comma = head.IndexOf(',');
            var index = (comma >= 0 ? head[..comma] : head).Trim();
            var alignment = 0;
            if (!index.SequenceEqual("0")
                || (comma >= 0 && !int.TryParse(head[(comma + 1)..], NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out alignment)))
                throw new FormatException("'" + format + "' has an item other than {0} at " + i);
            if (literal.Length > 0)
                parts.Add((literal.ToString(), 0, null));
            literal.Clear();
            parts.Add((null, alignment, colon >= 0 ? item[(colon + 1)..].ToString() : null));
            i = close;
        }
        if (literal.Length > 0)
            parts.Add((literal.ToString(), 0, null));
        return new ValueFormat(parts.ToArray());
    }

    /// <summary>Writes the format of <paramref name="value"/> into <paramref name="destination"/>; false if it does not fit.</summary>
    /// <remarks>
    /// Through the number's own TryFormat, not the runtime's generic format handler: that one boxes the value until the
    /// JIT optimises it, and a counter shown a few times a minute runs unoptimised for minutes.
    /// </remarks>
    public bool TryWrite(Span<char> destination, long value, out int written)
    {
        written = 0;
        foreach (var (literal, alignment, format) in parts)
        {
            var rest = destination[written..];
            if (literal != null)
            {
                if (!literal.TryCopyTo(rest))
                    return false;
                written += literal.Length;
                continue;
            }
            if (!value.TryFormat(rest, out var length, format, CultureInfo.InvariantCulture))
                return false;
            var width = Math.Abs(alignment);
            if (length < width)
            {
                if (rest.Length < width)
                    return false;
                var pad = width - length;
                if (alignment > 0)
                {
                    rest[..length].CopyTo(rest[pad..]);
                    rest[..pad].Fill(' ');
                }
                else
                {
                    rest.Slice(length, pad).Fill(' ');
                }
                length = width;
            }
            written += length;
        }
        return true;
    }
}
