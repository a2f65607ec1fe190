namespace Evac.Content;

/// <summary>A content file that cannot be used: names the file (relative to the content folder) and the field.</summary>
public sealed class ContentException(string file, string field, string message, Exception? inner = null)
    : Exception(file + (field.Length > 0 ? ": field '" + field + "'" : "") + ": " + message, inner)
{
    public string File { get; } = file;

    public string Field { get; } = field;
}
