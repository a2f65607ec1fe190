namespace Evac.Content;

/// <summary>
/// Content that cannot be used: names the file (relative to the content folder) and the field. When the checks across
/// files find several faults, one exception carries them all (<see cref="Faults"/>), one line each in the message.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string field, string message, Exception? inner = null)
        : base(OneLine(file) + (field.Length > 0 ? ": field '" + OneLine(field) + "'" : "") + ": " + OneLine(message), inner)
    {
        File = file;
        Field = field;
        Faults = [this];
    }

    /// <summary>All of <paramref name="faults"/> (at least one), the first one's file and field.</summary>
    public ContentException(IReadOnlyList<ContentException> faults)
        : base(string.Join(Environment.NewLine, faults.Select(f => f.Message)))
    {
        File = faults[0].File;
        Field = faults[0].Field;
        Faults = faults;
    }

    public string File { get; }

    public string Field { get; }

    /// <summary>The text with control characters (line breaks from a file's own text) written as escapes, so one fault is one line.</summary>
    static string OneLine(string text) =>
        text.Any(char.IsControl) ? string.Concat(text.Select(c => char.IsControl(c) ? (c == '\n' ? "\\n" : "\\u" + ((int)c).ToString("X4")) : c.ToString())) : text;

    /// <summary>Every fault this exception stands for: itself alone, or the list it was made of.</summary>
    public IReadOnlyList<ContentException> Faults { get; }
}
