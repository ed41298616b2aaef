using System.Runtime.InteropServices;

namespace Veloria.Desktop.Unix;

/// <summary>
/// A file's owner, mode and kind as the kernel reports them (<see cref="Statx"/>). Where the call is missing
/// (not Linux, glibc before 2.28) the status is unknown, and callers refuse.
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
            return Statx.Of(Statx.AtCurrentFolder, path, Statx.AtSymlinkNoFollow, WantTypeModeOwner, out var record) == 0 ? From(record) : null;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
    }

    const uint WantTypeModeOwner = Statx.WantType | Statx.WantMode | Statx.WantOwner;

    // A kernel that could not fill in the owner or the mode gives no status to decide on.
    static UnixFileStatus? From(in Statx.Record record) =>
        (record.Mask & WantTypeModeOwner) == WantTypeModeOwner ? new UnixFileStatus(record.Owner, record.Mode) : null;

    /// <summary>The process's effective user id.</summary>
    public static uint CurrentUser => geteuid();

    [DllImport("libc")]
    static extern uint geteuid();
}
