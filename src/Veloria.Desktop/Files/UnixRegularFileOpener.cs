using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;
using Veloria.Desktop.Unix;
using Veloria.Platform;
using Veloria.Storage;

namespace Veloria.Desktop.Files;

/// <summary>
/// Opens regular files only, on Linux: the path's kind is looked at first, so a device or pipe is never even
/// opened (opening some devices does something), then the file is opened without blocking (a pipe swapped in
/// meanwhile cannot hold the open) and the opened handle's kind decides. The kinds come from statx
/// (<see cref="Statx"/>).
/// </summary>
sealed partial class UnixRegularFileOpener : IRegularFileOpener
{
    const int OpenReadOnly = 0, OpenNonBlocking = 0x800, OpenNoControllingTerminal = 0x100, OpenCloseOnExec = 0x80000;
    const uint WantTypeAndSize = Statx.WantType | Statx.WantSize;
    const int KindMask = 0xF000, RegularKind = 0x8000;

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    /// <summary>The opener of this system: this one on Linux, the runtime's own elsewhere.</summary>
    public static void Install()
    {
        if (OperatingSystem.IsLinux()) RegularFile.Opener = new UnixRegularFileOpener();
    }

    public (SafeFileHandle Handle, long Length) OpenRegular(string path)
    {
        // Follows links, as the open does: a link to a file is that file.
        if (Statx.Of(Statx.AtCurrentFolder, path, 0, WantTypeAndSize, out var before) != 0) throw Failure(path, Marshal.GetLastPInvokeError());
        RefuseOtherKinds(path, before.Mode);

        var descriptor = Open(path, OpenReadOnly | OpenNonBlocking | OpenNoControllingTerminal | OpenCloseOnExec);
        if (descriptor < 0) throw Failure(path, Marshal.GetLastPInvokeError());
        var handle = new SafeFileHandle(descriptor, ownsHandle: true);
        try
        {
            if (Statx.Of(descriptor, "", Statx.AtEmptyPath, WantTypeAndSize, out var opened) != 0) throw Failure(path, Marshal.GetLastPInvokeError());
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
