using System.Globalization;
using System.Text;
using Veloria.Platform;

namespace Veloria.Storage;

/// <summary>
/// The one way the app reads a file it did not just write itself: exchange files, music, pictures, dropped and
/// handed-over paths, and its own stored files, which a person or another program may have replaced. Only a
/// regular file is opened (<see cref="IRegularFileOpener"/>: never blocking on a pipe, never reading a device),
/// one larger than the reader's cap is refused before a byte is read, and no read goes past the length the file
/// had when it was opened, so neither a length that lies nor a file that keeps growing makes the app read
/// without end. Every refusal is a <see cref="FileRefusedException"/> whose message names the file and why.
/// </summary>
public static class RegularFile
{
    /// <summary>The platform's opener; the desktop program sets its own before anything is read.</summary>
    public static IRegularFileOpener Opener { get; set; } = new ManagedRegularFileOpener();

    /// <summary>The whole file, at most <paramref name="maxBytes"/> long.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        using var stream = OpenRead(path, maxBytes);
        var bytes = new byte[stream.Length];
        var read = 0;
        int n;
        while (read < bytes.Length && (n = stream.Read(bytes, read, bytes.Length - read)) > 0) read += n;
        // Reading on at the end is what tells a file that grew since it was opened (the stream refuses it); a
        // byte after a short read means it shrank and grew again: no state of the file either.
        if (stream.ReadByte() >= 0) throw new FileRefusedException(Quoted(path) + " changed while it was read");
        return read == bytes.Length ? bytes : bytes[..read];
    }

    /// <summary>The whole file as UTF-8 text (a byte-order mark skipped), at most <paramref name="maxBytes"/> long.</summary>
    public static string ReadAllText(string path, long maxBytes) =>
        Encoding.UTF8.GetString(StoredText.WithoutByteOrderMark(ReadAllBytes(path, maxBytes)));

    /// <summary>
    /// A seekable stream of the file that ends at the length the file had when opened, never beyond
    /// <paramref name="maxBytes"/>; reading at its end throws when the file has grown since.
    /// </summary>
    public static Stream OpenRead(string path, long maxBytes)
    {
        var (handle, length) = Opener.OpenRegular(path);
        if (length > maxBytes)
        {
            handle.Dispose();
            throw new FileRefusedException(Quoted(path) + " is larger than " + Size(maxBytes) + " (" + length.ToString("#,0", CultureInfo.InvariantCulture) + " bytes)");
        }
        return new CappedFileStream(handle, path, length);
    }

    /// <summary>
    /// What a stream that is no file of its own gives (a pipe, a hand-over), at most <paramref name="maxBytes"/>;
    /// <paramref name="name"/> names it in the refusal.
    /// </summary>
    public static byte[] ReadAll(Stream stream, long maxBytes, string name)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, maxBytes + 1 - buffer.Length))) > 0)
        {
            buffer.Write(chunk, 0, read);
            if (buffer.Length > maxBytes) throw new FileRefusedException(Quoted(name) + " is larger than " + Size(maxBytes));
        }
        return buffer.ToArray();
    }

    public static string Quoted(string path) => "\"" + path + "\"";

    /// <summary>A size as people read it: bytes, KB or MB (of 1,024).</summary>
    public static string Size(long bytes) => bytes switch
    {
        >= 1L << 20 => (bytes / (double)(1L << 20)).ToString("0.#", CultureInfo.InvariantCulture) + " MB",
        >= 1L << 10 => (bytes / (double)(1L << 10)).ToString("0.#", CultureInfo.InvariantCulture) + " KB",
        _ => bytes.ToString(CultureInfo.InvariantCulture) + " bytes",
    };
}
