using System.Runtime.InteropServices;

namespace Veloria.Desktop.Unix;

/// <summary>
/// A file's owner, mode and kind as the kernel reports them, through libc's documented lstat(2)/fstat(2) with
/// struct stat laid out as Linux defines it for the running architecture (x86-64, or the generic layout of
/// arm64). Where neither applies, or libc lacks the call, the status is unknown and callers refuse.
/// </summary>
public readonly record struct UnixFileStatus(uint Owner, uint Mode)
{
    const uint KindMask = 0xF000, Directory = 0x4000, Regular = 0x8000, Link = 0xA000, Socket = 0xC000;

    public bool IsDirectory => (Mode & KindMask) == Directory;
    public bool IsRegularFile => (Mode & KindMask) == Regular;
    public bool IsLink => (Mode & KindMask) == Link;
    public bool IsSocket => (Mode & KindMask) == Socket;

    /// <summary>The permission bits (rwx for owner, group and others).</summary>
    public uint Permissions => Mode & 0x1FF;

    /// <summary>The status of the path itself (a link is not followed); null when it does not exist or can't be read.</summary>
    public static UnixFileStatus? OfPath(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var buffer = new byte[BufferSize];
        try
        {
            return lstat(path, buffer) == 0 ? Read(buffer) : null;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The status of an open file descriptor; null when it can't be read.</summary>
    public static UnixFileStatus? OfHandle(SafeHandle handle)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var buffer = new byte[BufferSize];
        var added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            return fstat((int)handle.DangerousGetHandle(), buffer) == 0 ? Read(buffer) : null;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
    }

    // struct stat, x86-64: st_dev 8, st_ino 8, st_nlink 8, st_mode 4, st_uid 4 (144 bytes in all).
    // arm64 (asm-generic): st_dev 8, st_ino 8, st_mode 4, st_nlink 4, st_uid 4 (128 bytes in all).
    const int BufferSize = 256;

    static UnixFileStatus? Read(byte[] status) => RuntimeInformation.ProcessArchitecture switch
    {
        Architecture.X64 => new UnixFileStatus(BitConverter.ToUInt32(status, 28), BitConverter.ToUInt32(status, 24)),
        Architecture.Arm64 => new UnixFileStatus(BitConverter.ToUInt32(status, 24), BitConverter.ToUInt32(status, 16)),
        _ => null,
    };

    /// <summary>The process's effective user id.</summary>
    public static uint CurrentUser => geteuid();

    [DllImport("libc", SetLastError = true)]
    static extern int lstat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] status);

    [DllImport("libc", SetLastError = true)]
    static extern int fstat(int descriptor, byte[] status);

    [DllImport("libc")]
    static extern uint geteuid();
}
