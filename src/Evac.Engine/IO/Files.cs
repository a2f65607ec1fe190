using System.Text;

namespace Evac.Engine;

/// <summary>Whole-file text access in UTF-8 without a byte-order mark. Paths are used as given (relative to the current folder).</summary>
public static class Files
{
    static readonly UTF8Encoding utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    /// <summary>Test seam: runs after the temporary file of <see cref="WriteAllTextAtomic"/> is on disk, before it replaces the target.</summary>
    [ThreadStatic] internal static Action<string>? BeforeReplace;

    /// <summary>The whole file as text. A byte-order mark at the start, if any, is not part of the text.</summary>
    public static string ReadAllText(string path) => File.ReadAllText(path, utf8);

    /// <summary>Creates or replaces the file with <paramref name="text"/>. A failure part-way can leave a partial file; see <see cref="WriteAllTextAtomic"/>.</summary>
    public static void WriteAllText(string path, string text) => File.WriteAllText(path, text, utf8);

    public static bool Exists(string path) => File.Exists(path);

    /// <summary>Deletes the file; nothing happens when there is none.</summary>
    public static void Delete(string path) => File.Delete(path);

    /// <summary>
    /// Replaces the file with <paramref name="text"/> so that, whatever happens, the file holds either its old content
    /// or the whole new text: the text goes to a temporary file in the same folder, is flushed to the disk, and the
    /// temporary file is then renamed over the target. On failure the old file is untouched, the temporary file is
    /// removed and the exception reaches the caller (which logs it).
    /// </summary>
    public static void WriteAllTextAtomic(string path, string text)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        var temporary = Path.Combine(folder, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(utf8.GetBytes(text));
                stream.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke(full);
            File.Move(temporary, full, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
