using System.Text;

namespace Veloria.Storage;

/// <summary>
/// Writes files so that a crash or a full disk never leaves a half-written file in place of a good one:
/// the bytes go to a temporary file beside the target, are flushed to disk, and only then renamed over it.
/// </summary>
public static class AtomicFile
{
    static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Utf8NoBom.GetBytes(text));

    public static void WriteAllBytes(string path, ReadOnlyMemory<byte> bytes) => Replace(path, stream => stream.Write(bytes.Span));

    /// <summary>
    /// Copies a regular file of at most <paramref name="maxBytes"/> whole or not at all, streaming it, so a large
    /// file never has to fit in memory; anything else is refused (<see cref="FileRefusedException"/>).
    /// </summary>
    public static void Copy(string source, string target, long maxBytes)
    {
        using var from = RegularFile.OpenRead(source, maxBytes);
        Replace(target, stream => from.CopyTo(stream));
    }

    static void Replace(string path, Action<Stream> write)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        OwnerOnly.CreateFolder(folder);
        var temp = Path.Combine(folder, TempNames.For(Path.GetFileName(full), TempNames.Write));
        try
        {
            // The mode goes with the temporary file, so the renamed one is the user's alone from the start.
            using (var stream = OwnerOnly.CreateNew(temp))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Deletes the temporary files that writes of this target left behind when their process was killed before
    /// the rename; a store that may be killed often calls this when it opens, so they do not pile up.
    /// </summary>
    public static void RemoveLeftovers(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        if (!Directory.Exists(folder)) return;
        try
        {
            foreach (var leftover in Directory.EnumerateFiles(folder, "." + Path.GetFileName(full) + ".*." + TempNames.Write))
                TryDelete(leftover);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
