using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Shatterfield.Engine.Storage;

/// <summary>What became of an attempt to read a file whole.</summary>
public enum FileReadOutcome
{
    Read,
    Missing,
    /// <summary>Something is there but it is no file to read (a pipe, a device, a folder) or it is too large.</summary>
    Refused,
    /// <summary>A regular file that could not be opened or read (permissions, I/O errors).</summary>
    Failed,
}

/// <summary>What a path names, as far as reading and writing it goes.</summary>
public enum FileKind
{
    Nothing,
    RegularFile,
    Folder,
    NamedPipe,
    CharacterDevice,
    BlockDevice,
    Socket,
    Other,
}

/// <summary>
/// Reads a file whole only when it is a regular file (links followed) of at most a given size, and never
/// reads more than that size even if the file grows meanwhile. Opening a named pipe blocks until someone
/// writes to it and a device such as /dev/urandom never ends, so neither is ever opened.
/// </summary>
public static partial class RegularFileReader
{
    /// <summary>Reads <paramref name="path"/> whole; on anything but <see cref="FileReadOutcome.Read"/> a reason in the player's words.</summary>
    public static FileReadOutcome TryRead(string path, long maxBytes, out byte[] bytes, out string problem)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        bytes = [];
        problem = "";
        if (OperatingSystem.IsLinux())
        {
            try
            {
                return ReadOnLinux(path, maxBytes, out bytes, out problem);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // A C library without statx (an old or unusual one): the checks below see less, but still cap the size.
            }
        }
        return ReadPortably(path, maxBytes, out bytes, out problem);
    }

    /// <summary>What is at <paramref name="path"/> (links followed), looked at without opening it.</summary>
    public static FileKind KindOf(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                return Statx(AtCurrentFolder, path, 0, StatxWanted, out StatxRecord record) == 0 ? Kind(record.Mode) : FileKind.Nothing;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // Below: the kinds .NET itself tells apart.
            }
        }
        if (Directory.Exists(path)) return FileKind.Folder;
        var info = new FileInfo(path);
        if (!info.Exists) return FileKind.Nothing;
        return (info.Attributes & FileAttributes.Device) != 0 ? FileKind.CharacterDevice : FileKind.RegularFile;
    }

    /// <summary>A kind in the player's words: "a named pipe", "a folder".</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Nothing => "nothing",
        FileKind.RegularFile => "a regular file",
        FileKind.Folder => "a folder",
        FileKind.NamedPipe => "a named pipe",
        FileKind.CharacterDevice => "a character device",
        FileKind.BlockDevice => "a block device",
        FileKind.Socket => "a socket",
        _ => "something other than a file",
    };

    /// <summary>
    /// Reads <paramref name="stream"/> to its end into an array, or gives up once it holds more than
    /// <paramref name="maxBytes"/>; at most <paramref name="maxBytes"/> + 1 bytes are ever taken from it.
    /// </summary>
    internal static bool TryReadAtMost(Stream stream, long maxBytes, int expectedBytes, out byte[] bytes)
    {
        int cap = (int)Math.Min(maxBytes + 1, Array.MaxLength);
        byte[] buffer = new byte[Math.Clamp(expectedBytes + 1, 1, cap)];
        int filled = 0;
        while (true)
        {
            if (filled == buffer.Length)
            {
                if (buffer.Length == cap)
                {
                    bytes = [];
                    return false;
                }
                Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, cap));
            }
            int read = stream.Read(buffer, filled, buffer.Length - filled);
            if (read == 0) break;
            filled += read;
        }
        if (filled > maxBytes)
        {
            bytes = [];
            return false;
        }
        bytes = filled == buffer.Length ? buffer : buffer[..filled];
        return true;
    }

    private static FileReadOutcome ReadOnLinux(string path, long maxBytes, out byte[] bytes, out string problem)
    {
        bytes = [];
        // The path is looked at before anything opens it: opening a device node can itself do things.
        if (Statx(AtCurrentFolder, path, 0, StatxWanted, out StatxRecord record) != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno is ENOENT or ENOTDIR)
            {
                problem = "";
                return FileReadOutcome.Missing;
            }
            problem = Marshal.GetPInvokeErrorMessage(errno);
            return FileReadOutcome.Failed;
        }
        if (!Acceptable(record, maxBytes, out problem)) return FileReadOutcome.Refused;

        // Non-blocking, so a pipe swapped in since the look above cannot hold the open; the open file is looked at again.
        int fd = Open(path, O_RDONLY | O_NONBLOCK | O_CLOEXEC);
        if (fd < 0)
        {
            problem = Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());
            return FileReadOutcome.Failed;
        }
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (Statx(fd, "", AT_EMPTY_PATH, StatxWanted, out record) != 0)
        {
            problem = Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());
            return FileReadOutcome.Failed;
        }
        if (!Acceptable(record, maxBytes, out problem)) return FileReadOutcome.Refused;
        try
        {
            using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
            if (!TryReadAtMost(stream, maxBytes, (int)Math.Min((long)record.Size, maxBytes), out bytes))
            {
                problem = $"it grew past {Describe(maxBytes)} while it was read";
                return FileReadOutcome.Refused;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return FileReadOutcome.Failed;
        }
        return FileReadOutcome.Read;
    }

    private static bool Acceptable(in StatxRecord record, long maxBytes, out string problem)
    {
        if ((record.Mode & S_IFMT) != S_IFREG) problem = $"it is {Describe(Kind(record.Mode))}, not a regular file";
        else if (record.Size > (ulong)maxBytes) problem = $"it is {Describe((long)Math.Min(record.Size, long.MaxValue))}, more than the {Describe(maxBytes)} it may hold";
        else problem = "";
        return problem.Length == 0;
    }

    private static FileKind Kind(ushort mode) => (mode & S_IFMT) switch
    {
        S_IFREG => FileKind.RegularFile,
        S_IFDIR => FileKind.Folder,
        S_IFIFO => FileKind.NamedPipe,
        S_IFCHR => FileKind.CharacterDevice,
        S_IFBLK => FileKind.BlockDevice,
        S_IFSOCK => FileKind.Socket,
        _ => FileKind.Other,
    };

    private static FileReadOutcome ReadPortably(string path, long maxBytes, out byte[] bytes, out string problem)
    {
        bytes = [];
        problem = "";
        try
        {
            if (Directory.Exists(path))
            {
                problem = "it is a folder, not a file";
                return FileReadOutcome.Refused;
            }
            var info = new FileInfo(path);
            if (!info.Exists) return FileReadOutcome.Missing;
            if ((info.Attributes & FileAttributes.Device) != 0)
            {
                problem = "it is a device, not a regular file";
                return FileReadOutcome.Refused;
            }
            if (info.Length > maxBytes)
            {
                problem = $"it is {Describe(info.Length)}, more than the {Describe(maxBytes)} it may hold";
                return FileReadOutcome.Refused;
            }
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
            if (!TryReadAtMost(stream, maxBytes, (int)info.Length, out bytes))
            {
                problem = $"it grew past {Describe(maxBytes)} while it was read";
                return FileReadOutcome.Refused;
            }
            return FileReadOutcome.Read;
        }
        catch (FileNotFoundException)
        {
            return FileReadOutcome.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return FileReadOutcome.Failed;
        }
    }

    private static string Describe(long bytes)
    {
        const long MiB = 1024 * 1024;
        if (bytes >= MiB && bytes % MiB == 0) return $"{bytes / MiB} MiB";
        if (bytes >= MiB) return $"{bytes / (double)MiB:0.#} MiB";
        return bytes == 1 ? "1 byte" : $"{bytes} bytes";
    }

    private const int AtCurrentFolder = -100;
    private const int AT_EMPTY_PATH = 0x1000;
    private const uint STATX_TYPE = 0x1;
    private const uint STATX_SIZE = 0x200;
    private const uint StatxWanted = STATX_TYPE | STATX_SIZE;
    private const int O_RDONLY = 0;
    private const int O_NONBLOCK = 0x800;
    private const int O_CLOEXEC = 0x80000;
    private const int ENOENT = 2;
    private const int ENOTDIR = 20;
    private const ushort S_IFMT = 0xF000;
    private const ushort S_IFSOCK = 0xC000;
    private const ushort S_IFREG = 0x8000;
    private const ushort S_IFBLK = 0x6000;
    private const ushort S_IFDIR = 0x4000;
    private const ushort S_IFCHR = 0x2000;
    private const ushort S_IFIFO = 0x1000;

    /// <summary>The kernel's struct statx, the same on every Linux architecture; only the fields read here are named.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 256)]
    private struct StatxRecord
    {
        [FieldOffset(28)] public ushort Mode;
        [FieldOffset(40)] public ulong Size;
    }

    [LibraryImport("libc.so.6", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int folder, string path, int flags, uint mask, out StatxRecord record);

    [LibraryImport("libc.so.6", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);
}
