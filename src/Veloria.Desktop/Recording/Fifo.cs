using System.Runtime.InteropServices;

namespace Veloria.Desktop.Recording;

/// <summary>Named pipes: the encoder reads the sound through one while the pictures go through its standard input.</summary>
static partial class Fifo
{
    [LibraryImport("libc", EntryPoint = "mkfifo", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int MakeFifo(string path, uint mode);

    /// <summary>Makes a named pipe only this user can open.</summary>
    public static void Create(string path)
    {
        if (MakeFifo(path, 0x180 /* 0600 */) != 0)
            throw new IOException($"The sound pipe {path} could not be made (error {Marshal.GetLastPInvokeError()})");
    }
}
