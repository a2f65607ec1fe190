using System.Runtime.InteropServices;

namespace Evac.Engine;

/// <summary>What a path names, symbolic links followed (see <see cref="Files.KindOf"/>).</summary>
public enum FileKind
{
    /// <summary>Nothing is there.</summary>
    Missing,

    /// <summary>A regular file, the only kind the engine opens.</summary>
    Regular,

    Directory,

    /// <summary>A named pipe, a device, a socket: opening one could block or never end.</summary>
    Special,

    /// <summary>A symbolic link whose target does not exist.</summary>
    DanglingLink,

    /// <summary>Symbolic links that lead to each other, or too many in a row.</summary>
    LinkLoop,
}

/// <summary>
/// The file type of a path on Unix, read with the stat of the .NET runtime's own native library (the one its file APIs
/// use), whose mode bits are the same on every Unix. The managed file APIs tell folders from files but not a regular
/// file from a named pipe or a device.
/// </summary>
static class UnixFileType
{
    const int TypeMask = 0xF000, RegularType = 0x8000;

    /// <summary>The runtime's FileStatus starts with two 32-bit fields, flags then mode; the rest is room it may fill.</summary>
    [StructLayout(LayoutKind.Sequential, Size = 512)]
    struct FileStatus
    {
        public int Flags;
        public int Mode;
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true)]
    static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, out FileStatus status);

    /// <summary>The status of the path itself, a link not followed; the path as UTF-8 bytes ending in a zero (pinned, not copied).</summary>
    [DllImport("libSystem.Native", EntryPoint = "SystemNative_LStat", SetLastError = true)]
    static extern int LStat(byte[] path, out FileStatus status);

    static bool unavailable;

    /// <summary>
    /// True for a regular file, false for anything else that exists (after links); null when the type cannot be told
    /// (the path vanished, or the probe is not available on this runtime).
    /// </summary>
    public static bool? IsRegular(string path)
    {
        if (unavailable)
            return null;
        try
        {
            if (Stat(path, out var status) != 0)
                return null;
            return (status.Mode & TypeMask) == RegularType;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
            return null;
        }
    }

    /// <summary><paramref name="path"/> as the probe takes it without allocating: UTF-8 bytes ending in a zero.</summary>
    public static byte[] PathBytes(string path) => System.Text.Encoding.UTF8.GetBytes(path + "\0");

    /// <summary>
    /// True when <paramref name="path"/> (from <see cref="PathBytes"/>) names a regular file itself, not a link; false for
    /// anything else, and when that cannot be told (not Unix, the probe is not available). Allocates nothing.
    /// </summary>
    public static bool IsRegularNotLink(byte[] path)
    {
        if (unavailable || OperatingSystem.IsWindows())
            return false;
        try
        {
            return LStat(path, out var status) == 0 && (status.Mode & TypeMask) == RegularType;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
            return false;
        }
    }
}
