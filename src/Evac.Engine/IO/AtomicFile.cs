namespace Evac.Engine;

/// <summary>
/// One file replaced whole, as often as needed, so that whatever happens it holds either its previous content or the
/// whole new one: each write goes to a temporary file in the same folder, is flushed to the disk, and the temporary file
/// is then renamed over the target. A symbolic link is written through (its final target is replaced and the link stays);
/// a folder, a special file or a link loop in the target's place is refused and left alone. On failure the target is
/// untouched and the temporary file is removed, whatever the failure.
/// <para>
/// The paths and the temporary file's name are made once, with the writer, and a regular file in the target's place is
/// recognised without allocating, so a write allocates only the runtime's handle of the temporary file (64 bytes) on
/// Unix. A relative path is made full against the current folder of the moment the writer is made. One thread at a time:
/// a file written again and again off the frame keeps a <see cref="BackgroundFile"/>, which writes through one of these.
/// </para>
/// </summary>
public sealed class AtomicFile
{
    readonly string path;
    readonly string full;
    readonly byte[] fullUtf8;
    string temporary;

    /// <param name="path">The file to replace; it need not exist, its folder must.</param>
    public AtomicFile(string path)
    {
        this.path = path;
        full = System.IO.Path.GetFullPath(path);
        fullUtf8 = UnixFileType.PathBytes(full);
        temporary = TemporaryBeside(full);
    }

    /// <summary>The path as given.</summary>
    public string Path => path;

    /// <summary>Test seam: runs after the temporary file of a write is on disk, before it replaces the target.</summary>
    internal Action<string>? BeforeReplace { get; set; }

    /// <summary>Replaces the file's content with <paramref name="bytes"/>.</summary>
    /// <exception cref="FileAccessException">The target is a folder, a special file or a link loop, or cannot be written.</exception>
    public void Write(ReadOnlySpan<byte> bytes)
    {
        var (target, temporaryFile) = UnixFileType.IsRegularNotLink(fullUtf8) ? (full, temporary) : Resolve();
        try
        {
            using (var handle = File.OpenHandle(temporaryFile, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                RandomAccess.Write(handle, bytes, 0);
                RandomAccess.FlushToDisk(handle);
            }
            BeforeReplace?.Invoke(target);
            File.Move(temporaryFile, target, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporaryFile);
            // Whatever was left in its way, the next write starts on a fresh name.
            temporary = TemporaryBeside(full);
            var folder = System.IO.Path.GetDirectoryName(target)!;
            throw e switch
            {
                FileAccessException access => access,
                UnauthorizedAccessException => new FileAccessException(path, "cannot be written (permission denied in " + folder + ")", e),
                DirectoryNotFoundException => new FileAccessException(path, "cannot be written (the folder " + folder + " does not exist)", e),
                _ => new FileAccessException(path, "cannot be written (" + e.Message + ")", e),
            };
        }
        catch
        {
            // Not the disk's failure (a fault): the file is left as it was all the same, and the next write can work.
            TryDelete(temporaryFile);
            temporary = TemporaryBeside(full);
            throw;
        }
    }

    /// <summary>Anything but a regular file in the target's place (or a platform without the quick probe): what to replace, through links.</summary>
    (string Target, string Temporary) Resolve()
    {
        switch (Files.KindOf(full))
        {
            case FileKind.Directory: throw new FileAccessException(path, "is a folder");
            case FileKind.Special: throw new FileAccessException(path, "is not a regular file (a pipe, a device or a socket)");
            case FileKind.LinkLoop: throw new FileAccessException(path, "is a link loop (links that lead back to each other)");
        }
        if (new FileInfo(full).LinkTarget == null)
            return (full, temporary);
        var target = new FileInfo(full).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? full;
        return (target, TemporaryBeside(target));
    }

    /// <summary>"." + file name + "." + 8 random hex digits + ".tmp" in the file's folder.</summary>
    static string TemporaryBeside(string file) =>
        System.IO.Path.Combine(System.IO.Path.GetDirectoryName(file)!, "." + System.IO.Path.GetFileName(file) + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");

    static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
