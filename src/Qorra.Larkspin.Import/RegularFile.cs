using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Qorra.Larkspin.Import;

/// <summary>
/// Opens a path for reading only when it names a plain file (through any symlinks). A FIFO blocks an ordinary
/// open until some writer comes, and a device such as /dev/zero reports length 0 and never ends; so on Linux the
/// path is opened without blocking and its type is read from the open handle, which also leaves no gap between a
/// check and the open for the file to be swapped. Elsewhere a folder is told apart and the reader's cap does the rest.
/// </summary>
internal static partial class RegularFile
{
    public enum Kind { File, Folder, Special }

    /// <summary>
    /// The open file, or null with <paramref name="kind"/> saying what the path is instead. Throws
    /// FileNotFoundException / DirectoryNotFoundException, UnauthorizedAccessException or IOException as a
    /// FileStream would.
    /// </summary>
    public static FileStream? Open(string path, out Kind kind)
    {
        if (OperatingSystem.IsLinux()) return OpenLinux(path, out kind);
        kind = Directory.Exists(path) ? Kind.Folder : Kind.File;
        return kind == Kind.File ? new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan) : null;
    }

    // Generic Linux values (x86-64 and arm64 agree).
    private const int ORdOnly = 0, ONonBlock = 0x800, OCloExec = 0x80000;
    private const int AtEmptyPath = 0x1000, StatxType = 0x1;
    private const int ENoEnt = 2, EAcces = 13, EPerm = 1, ENotDir = 20, ENoSys = 38, ENxIo = 6;
    private const ushort SIfMt = 0xF000, SIfReg = 0x8000, SIfDir = 0x4000;
    // struct statx is 256 bytes on every architecture; stx_mode is the u16 at offset 28.
    private const int StatxSize = 256, StatxModeOffset = 28;

    private static FileStream? OpenLinux(string path, out Kind kind)
    {
        kind = Kind.File;
        int fd = open(path, ORdOnly | ONonBlock | OCloExec);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            // A socket cannot be opened at all, and a device without its driver says ENXIO: neither is a file.
            if (errno == ENxIo)
            {
                kind = Kind.Special;
                return null;
            }
            throw errno switch
            {
                ENoEnt => new FileNotFoundException($"{path} does not exist", path),
                ENotDir => new DirectoryNotFoundException($"a folder of {path} does not exist"),
                EAcces or EPerm => new UnauthorizedAccessException($"{path}: permission denied"),
                _ => new IOException($"{path} cannot be opened ({Marshal.GetPInvokeErrorMessage(errno)})", errno),
            };
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            if (TypeOf(fd) is ushort type)
            {
                kind = type == SIfReg ? Kind.File : type == SIfDir ? Kind.Folder : Kind.Special;
                if (kind != Kind.File)
                {
                    handle.Dispose();
                    return null;
                }
            }
            // Without statx (an old kernel) the open still did not block, a FIFO's read fails at once and the
            // reader's cap ends a device.
            return new FileStream(handle, FileAccess.Read, 1);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static unsafe ushort? TypeOf(int fd)
    {
        byte* buffer = stackalloc byte[StatxSize];
        try
        {
            if (statx(fd, "", AtEmptyPath, StatxType, buffer) != 0)
            {
                if (Marshal.GetLastPInvokeError() == ENoSys) return null;
                throw new IOException($"the file's type cannot be read ({Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())})");
            }
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
        return (ushort)(*(ushort*)(buffer + StatxModeOffset) & SIfMt);
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int statx(int dirfd, string path, int flags, uint mask, byte* buffer);
}
