using Microsoft.Win32.SafeHandles;
using Veloria.Platform;

namespace Veloria.Storage;

/// <summary>
/// The opener where the platform gives none of its own: what the runtime can tell without native calls (a
/// folder is refused) and the length as the handle reports it. It cannot tell a pipe or a device from a file;
/// the desktop program on Linux replaces it with one that can.
/// </summary>
sealed class ManagedRegularFileOpener : IRegularFileOpener
{
    public (SafeFileHandle Handle, long Length) OpenRegular(string path)
    {
        if (Directory.Exists(path)) throw new FileRefusedException(RegularFile.Quoted(path) + " is a folder, not a file");
        var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        try
        {
            return (handle, RandomAccess.GetLength(handle));
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }
}
