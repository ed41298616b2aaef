using System.Runtime.InteropServices;

namespace Veloria.Desktop.Unix;

/// <summary>
/// The one binding of statx(2): its record has one layout on every Linux architecture, where stat's differs by
/// architecture and the fstat symbol exists only from glibc 2.33. Missing where not Linux or before glibc 2.28.
/// </summary>
static partial class Statx
{
    public const int AtCurrentFolder = -100, AtSymlinkNoFollow = 0x100, AtEmptyPath = 0x1000;
    public const uint WantType = 0x1, WantMode = 0x2, WantOwner = 0x8, WantSize = 0x200;

    [StructLayout(LayoutKind.Explicit, Size = 256)]
    public struct Record
    {
        /// <summary>Which of the asked-for fields the kernel filled in.</summary>
        [FieldOffset(0)] public uint Mask;
        [FieldOffset(20)] public uint Owner;
        [FieldOffset(28)] public ushort Mode;
        [FieldOffset(40)] public ulong Size;
    }

    /// <summary>The status of a path, or (with <see cref="AtEmptyPath"/> and an empty path) of an open descriptor; 0 on success.</summary>
    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    public static partial int Of(int folder, string path, int flags, uint mask, out Record record);
}
