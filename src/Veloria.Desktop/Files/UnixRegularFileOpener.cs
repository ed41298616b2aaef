using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;
using Veloria.Platform;
using Veloria.Storage;

namespace Veloria.Desktop.Files;

/// <summary>
/// Opens regular files only, on Linux: the path's kind is looked at first, so a device or pipe is never even
/// opened (opening some devices does something), then the file is opened without blocking (a pipe swapped in
/// meanwhile cannot hold the open) and the opened handle's kind decides. The kinds come from statx, whose
/// record has one layout on every Linux architecture and whose call exists since glibc 2.28.
/// </summary>
sealed partial class UnixRegularFileOpener : IRegularFileOpener
{
    const int OpenReadOnly = 0, OpenNonBlocking = 0x800, OpenNoControllingTerminal = 0x100, OpenCloseOnExec = 0x80000;
    const int AtCurrentFolder = -100, AtEmptyPath = 0x1000;
    const uint WantTypeAndSize = 0x1 /* STATX_TYPE */ | 0x200 /* STATX_SIZE */;
    const int KindMask = 0xF000, RegularKind = 0x8000;

    [StructLayout(LayoutKind.Explicit, Size = 256)]
    struct StatxRecord
    {
        [FieldOffset(0)] public uint Mask;
        [FieldOffset(28)] public ushort Mode;
        [FieldOffset(40)] public ulong Size;
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Statx(int folder, string path, int flags, uint mask, out StatxRecord record);

    /// <summary>The opener of this system: this one on Linux, the runtime's own elsewhere.</summary>
    public static void Install()
    {
        if (OperatingSystem.IsLinux()) RegularFile.Opener = new UnixRegularFileOpener();
    }

    public (SafeFileHandle Handle, long Length) OpenRegular(string path)
    {
        // Follows links, as the open does: a link to a file is that file.
        if (Statx(AtCurrentFolder, path, 0, WantTypeAndSize, out var before) != 0) throw Failure(path, Marshal.GetLastPInvokeError());
        RefuseOtherKinds(path, before.Mode);

        var descriptor = Open(path, OpenReadOnly | OpenNonBlocking | OpenNoControllingTerminal | OpenCloseOnExec);
        if (descriptor < 0) throw Failure(path, Marshal.GetLastPInvokeError());
        var handle = new SafeFileHandle(descriptor, ownsHandle: true);
        try
        {
            if (Statx(descriptor, "", AtEmptyPath, WantTypeAndSize, out var opened) != 0) throw Failure(path, Marshal.GetLastPInvokeError());
            RefuseOtherKinds(path, opened.Mode);
            return (handle, (long)Math.Min(opened.Size, long.MaxValue));
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    static void RefuseOtherKinds(string path, ushort mode)
    {
        var kind = mode & KindMask;
        if (kind == RegularKind) return;
        throw new FileRefusedException(RegularFile.Quoted(path) + " is " + KindName(kind) + ", not a regular file");
    }

    static string KindName(int kind) => kind switch
    {
        0x4000 => "a folder",
        0x1000 => "a named pipe (FIFO)",
        0x2000 => "a character device",
        0x6000 => "a block device",
        0xC000 => "a socket",
        _ => "of an unknown kind",
    };

    const int NoEntry = 2, NoAccess = 13, NotPermitted = 1;

    static Exception Failure(string path, int error) => error switch
    {
        NoEntry => new FileNotFoundException(RegularFile.Quoted(path) + " does not exist", path),
        NoAccess or NotPermitted => new UnauthorizedAccessException(RegularFile.Quoted(path) + " may not be read: " + Marshal.GetPInvokeErrorMessage(error)),
        _ => new IOException(RegularFile.Quoted(path) + " could not be opened: " + Marshal.GetPInvokeErrorMessage(error)),
    };
}
