using System.Text;

namespace Evac.Engine;

/// <summary>
/// Whole-file text access in UTF-8 without a byte-order mark. Paths are used as given (relative to the current folder).
/// Only regular files are opened, and reads stop at a size limit, so a named pipe, a device or a link to one never
/// blocks or floods the game; every failure is a <see cref="FileAccessException"/> that says what is wrong.
/// </summary>
public static class Files
{
    /// <summary>Largest file <see cref="ReadAllText(string)"/> reads, bytes.</summary>
    public const long MaxTextBytes = 16 << 20;

    static readonly UTF8Encoding utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    /// <summary>What <paramref name="path"/> names, links followed. Never throws: a path that cannot be looked at is <see cref="FileKind.Missing"/>.</summary>
    public static FileKind KindOf(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget != null)
            {
                FileSystemInfo? target;
                try
                {
                    target = info.ResolveLinkTarget(returnFinalTarget: true);
                }
                catch (IOException)
                {
                    return FileKind.LinkLoop;
                }
                if (target == null || !target.Exists && !Directory.Exists(target.FullName))
                    return FileKind.DanglingLink;
            }
            if (Directory.Exists(path))
                return FileKind.Directory;
            if (!File.Exists(path))
                return FileKind.Missing;
            if (OperatingSystem.IsWindows())
                return File.GetAttributes(path).HasFlag(FileAttributes.Device) ? FileKind.Special : FileKind.Regular;
            // Unknown (the probe is missing, the file just vanished): opening it is the only way left to find out.
            return UnixFileType.IsRegular(path) == false ? FileKind.Special : FileKind.Regular;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return FileKind.Missing;
        }
    }

    /// <summary>The whole file as text, at most <see cref="MaxTextBytes"/>. A byte-order mark at the start, if any, is not part of the text.</summary>
    /// <exception cref="FileAccessException">The file is missing, is not a regular file, is too large or cannot be read.</exception>
    public static string ReadAllText(string path) => ReadAllText(path, MaxTextBytes);

    /// <inheritdoc cref="ReadAllText(string)"/>
    /// <param name="maxBytes">Largest size read; a larger file fails without being read past that.</param>
    public static string ReadAllText(string path, long maxBytes)
    {
        CheckReadable(path);
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            var buffer = new MemoryStream();
            var chunk = new byte[64 * 1024];
            int read;
            while ((read = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, maxBytes + 1 - buffer.Length))) > 0)
            {
                buffer.Write(chunk, 0, read);
                if (buffer.Length > maxBytes)
                    throw new FileAccessException(path, "is larger than " + maxBytes + " bytes");
            }
            var bytes = buffer.GetBuffer().AsSpan(0, (int)buffer.Length);
            if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
                bytes = bytes[3..];
            return utf8.GetString(bytes);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new FileAccessException(path, "cannot be read (permission denied)", e);
        }
        catch (IOException e) when (e is not FileAccessException)
        {
            throw new FileAccessException(path, "cannot be read (" + e.Message + ")", e);
        }
    }

    /// <summary>Creates or replaces the file with <paramref name="text"/>. A failure part-way can leave a partial file; see <see cref="WriteAllTextAtomic"/>.</summary>
    public static void WriteAllText(string path, string text) => File.WriteAllText(path, text, utf8);

    public static bool Exists(string path) => File.Exists(path);

    /// <summary>Size in bytes of the file <paramref name="path"/> names, links followed; -1 when it cannot be told.</summary>
    public static long SizeOf(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget != null && info.ResolveLinkTarget(returnFinalTarget: true) is FileInfo target)
                info = target;
            return info.Exists ? info.Length : -1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return -1;
        }
    }

    /// <summary>Deletes the file; nothing happens when there is none.</summary>
    public static void Delete(string path) => File.Delete(path);

    /// <summary>
    /// Replaces the file with <paramref name="text"/> so that, whatever happens, the file holds either its old content
    /// or the whole new text (see <see cref="AtomicFile"/>, which a file written again and again should keep).
    /// </summary>
    /// <exception cref="FileAccessException">The target is a folder, a special file or a link loop, or cannot be written.</exception>
    public static void WriteAllTextAtomic(string path, string text) => new AtomicFile(path).Write(utf8.GetBytes(text));

    /// <summary>Throws the <see cref="FileAccessException"/> that says why <paramref name="path"/> is not a regular file to read, if it is not one.</summary>
    public static void CheckReadable(string path)
    {
        switch (KindOf(path))
        {
            case FileKind.Missing: throw new FileAccessException(path, "does not exist", new FileNotFoundException(null, path));
            case FileKind.Directory: throw new FileAccessException(path, "is a folder");
            case FileKind.Special: throw new FileAccessException(path, "is not a regular file (a pipe, a device or a socket)");
            case FileKind.DanglingLink: throw new FileAccessException(path, "is a link to " + new FileInfo(path).LinkTarget + ", which does not exist");
            case FileKind.LinkLoop: throw new FileAccessException(path, "is a link loop (links that lead back to each other)");
        }
    }
}
