using System.Buffers;
using System.Text.Json;

namespace Evac.Engine;

/// <summary>
/// Writes records as JSON text (UTF-8), the same text as <see cref="Json.ToJson"/>, into a buffer it keeps: once the
/// buffer has grown to the largest record written, a write allocates nothing (see <see cref="Json"/> for what is written).
/// For a record saved again and again, such as a save file on every gain. One thread at a time.
/// </summary>
public sealed class JsonRecordWriter
{
    readonly ArrayBufferWriter<byte> buffer = new(256);
    readonly Utf8JsonWriter writer;
    readonly Json.MemberPath path = new();

    /// <param name="pretty">Indent by two spaces; otherwise compact (no spaces, no line breaks).</param>
    public JsonRecordWriter(bool pretty = false)
    {
        writer = new Utf8JsonWriter(buffer, pretty ? Json.Indented : Json.Compact);
    }

    /// <summary>Writes <paramref name="record"/> as one JSON object and returns its text, valid until the next write.</summary>
    /// <exception cref="ArgumentException">The object is not a record (a string, a number, a list, ...).</exception>
    /// <exception cref="Exception">A before-write hook threw: its exception, unchanged.</exception>
    public ReadOnlySpan<byte> Write(object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var root = Json.WriterOf(Json.RecordModel(record.GetType()));
        buffer.ResetWrittenCount();
        writer.Reset(buffer);
        path.Clear();
        root.WriteObject(writer, record, path);
        writer.Flush();
        return buffer.WrittenSpan;
    }
}
