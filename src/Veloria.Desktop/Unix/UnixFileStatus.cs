using System.Runtime.InteropServices;

namespace Veloria.Desktop.Unix;

/// <summary>
/// A file's owner, mode and kind as the kernel reports them, through statx(2), whose record has one layout on
/// every Linux architecture (stx_uid at byte 20, stx_mode at 28). Where the call is missing (not Linux, glibc
/// before 2.28) the status is unknown, and callers refuse.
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
        try
        {
            return statx(AtCurrentFolder, path, AtSymlinkNoFollow, WantTypeModeOwner, out var record) == 0 ? From(record) : null;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
    }

    const int AtCurrentFolder = -100, AtSymlinkNoFollow = 0x100;
    const uint WantTypeModeOwner = 0x1 /* STATX_TYPE */ | 0x2 /* STATX_MODE */ | 0x8 /* STATX_UID */;

    [StructLayout(LayoutKind.Explicit, Size = 256)]
    struct StatxRecord
    {
        [FieldOffset(0)] public uint Mask;
        [FieldOffset(20)] public uint Owner;
        [FieldOffset(28)] public ushort Mode;
    }

    // A kernel that could not fill in the owner or the mode gives no status to decide on.
    static UnixFileStatus? From(in StatxRecord record) =>
        (record.Mask & WantTypeModeOwner) == WantTypeModeOwner ? new UnixFileStatus(record.Owner, record.Mode) : null;

    /// <summary>The process's effective user id.</summary>
    public static uint CurrentUser => geteuid();

    [DllImport("libc", SetLastError = true)]
    static extern int statx(int folder, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, out StatxRecord record);

    [DllImport("libc")]
    static extern uint geteuid();
}
