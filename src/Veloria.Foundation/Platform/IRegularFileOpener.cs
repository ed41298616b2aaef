using Microsoft.Win32.SafeHandles;

namespace Veloria.Platform;

/// <summary>
/// Opens a file for reading only when it is a regular file, without ever waiting: a named pipe would hold an
/// ordinary open until some writer came, and a device would hand out bytes without end. The kind is checked on
/// the opened handle, so a path swapped for something else between a check and the open changes nothing.
/// </summary>
public interface IRegularFileOpener
{
    /// <summary>The open handle and the file's length as it was when opened.</summary>
    /// <exception cref="Storage.FileRefusedException">The path names something other than a regular file.</exception>
    /// <exception cref="IOException">The file cannot be opened (missing, unreadable).</exception>
    /// <exception cref="UnauthorizedAccessException">This user may not read it.</exception>
    (SafeFileHandle Handle, long Length) OpenRegular(string path);
}
