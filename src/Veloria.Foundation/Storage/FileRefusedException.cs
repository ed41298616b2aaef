namespace Veloria.Storage;

/// <summary>
/// A file from outside that the app will not read: not a regular file, larger than the reader allows, or
/// growing while it was read. An <see cref="IOException"/>, so every reader that already copes with an
/// unreadable file copes with this one; the message names the file and why.
/// </summary>
public sealed class FileRefusedException(string message) : IOException(message);
