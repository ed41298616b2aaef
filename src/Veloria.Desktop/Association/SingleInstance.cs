using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Veloria.Platform;

namespace Veloria.Desktop.Association;

/// <summary>
/// One running window per user and data folder. The first interactive start listens on a Unix socket in the
/// user's runtime folder; a later start with a file hands the path over there and exits. Only connections
/// from the same user are accepted, and the socket sits in a folder only that user can enter.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class SingleInstance : IDisposable
{
    const int MaxMessageBytes = 8192;
    static readonly byte[] Accepted = "ok\n"u8.ToArray();

    readonly Socket listener;
    readonly string socketPath;
    readonly ILog log;
    readonly Thread thread;
    volatile bool stopping;

    SingleInstance(Socket listener, string socketPath, ILog log, Action<string> onPath)
    {
        this.listener = listener;
        this.socketPath = socketPath;
        this.log = log;
        thread = new Thread(() => AcceptLoop(onPath)) { IsBackground = true, Name = "Veloria instance" };
        thread.Start();
    }

    /// <summary>The socket of the data folder's instance, or null (logged) when no safe runtime folder exists.</summary>
    public static string? SocketPath(string dataFolder, ILog log)
    {
        var folder = RuntimeFolder(log);
        if (folder == null) return null;
        var hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(Path.GetFullPath(dataFolder))))[..16].ToLowerInvariant();
        return Path.Combine(folder, "veloria-" + hash + ".sock");
    }

    /// <summary>Gives the path to the running instance; false when none answers.</summary>
    public static bool TryHandOff(string socketPath, string message)
    {
        if (!File.Exists(socketPath)) return false;
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(socketPath));
            socket.Send(Encoding.UTF8.GetBytes(message.Replace('\n', ' ') + "\n"));
            socket.Shutdown(SocketShutdown.Send);
            socket.ReceiveTimeout = 5000;
            var reply = new byte[Accepted.Length];
            var read = 0;
            while (read < reply.Length)
            {
                var n = socket.Receive(reply, read, reply.Length - read, SocketFlags.None);
                if (n == 0) break;
                read += n;
            }
            return reply.AsSpan(0, read).SequenceEqual(Accepted);
        }
        catch (SocketException)
        {
            return false;
        }
    }

    /// <summary>Starts listening; null (logged) when another instance already listens or the socket can't be made.</summary>
    public static SingleInstance? Listen(string socketPath, ILog log, Action<string> onPath)
    {
        if (File.Exists(socketPath))
        {
            if (TryConnect(socketPath))
            {
                log.Info("Another Veloria window already receives opened files");
                return null;
            }
            // Left behind by a run that ended without cleaning up.
            File.Delete(socketPath);
        }
        var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            listener.Bind(new UnixDomainSocketEndPoint(socketPath));
            File.SetUnixFileMode(socketPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            listener.Listen(4);
        }
        catch (Exception e) when (e is SocketException or IOException or UnauthorizedAccessException)
        {
            log.Error("Opened files can't be handed to this window: " + e.Message);
            listener.Dispose();
            return null;
        }
        log.Info("Receiving opened files on " + socketPath);
        return new SingleInstance(listener, socketPath, log, onPath);
    }

    static bool TryConnect(string socketPath)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(socketPath));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    void AcceptLoop(Action<string> onPath)
    {
        while (!stopping)
        {
            Socket client;
            try
            {
                client = listener.Accept();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                if (!stopping) log.Error("Opened files are no longer received: " + e.Message);
                return;
            }
            using (client)
            {
                try
                {
                    Serve(client, onPath);
                }
                catch (Exception e) when (e is SocketException or IOException)
                {
                    log.Error("A handed-over file was not received: " + e.Message);
                }
            }
        }
    }

    void Serve(Socket client, Action<string> onPath)
    {
        if (PeerUser(client) is not { } uid || uid != geteuid())
        {
            log.Error("Refused a connection from another user");
            return;
        }
        client.ReceiveTimeout = 5000;
        var buffer = new byte[MaxMessageBytes];
        var read = 0;
        while (read < buffer.Length)
        {
            var n = client.Receive(buffer, read, buffer.Length - read, SocketFlags.None);
            if (n == 0) break;
            read += n;
            if (Array.IndexOf(buffer, (byte)'\n', 0, read) >= 0) break;
        }
        var end = Array.IndexOf(buffer, (byte)'\n', 0, read);
        if (end < 0)
        {
            log.Error("Refused a handed-over message without an end");
            return;
        }
        var path = Encoding.UTF8.GetString(buffer, 0, end);
        if (!Path.IsPathFullyQualified(path))
        {
            log.Error("Refused a handed-over path that is not absolute: \"" + path + "\"");
            return;
        }
        onPath(path);
        client.Send(Accepted);
    }

    // SO_PEERCRED on Linux: the credentials of the process at the other end, from the kernel.
    static uint? PeerUser(Socket socket)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var credentials = new byte[12];
        var length = credentials.Length;
        if (getsockopt((int)socket.Handle, SolSocket, SoPeerCred, credentials, ref length) != 0 || length < 8) return null;
        return BitConverter.ToUInt32(credentials, 4);
    }

    const int SolSocket = 1, SoPeerCred = 17;

    [DllImport("libc", SetLastError = true)]
    static extern int getsockopt(int socket, int level, int option, byte[] value, ref int length);

    [DllImport("libc")]
    static extern uint geteuid();

    /// <summary>The current user's id.</summary>
    public static uint CurrentUser => geteuid();

    // XDG_RUNTIME_DIR when it is the user's own private folder; otherwise a private folder of ours in the temp folder.
    static string? RuntimeFolder(ILog log)
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathFullyQualified(xdg) && IsPrivateFolder(xdg)) return xdg;
        var fallback = Path.Combine(Path.GetTempPath(), "veloria-" + geteuid());
        try
        {
            if (!Directory.Exists(fallback))
                Directory.CreateDirectory(fallback, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error("No runtime folder for the single-window check: " + e.Message);
            return null;
        }
        if (IsPrivateFolder(fallback)) return fallback;
        // Someone else made it, or opened it to others: a socket there could be watched or replaced.
        log.Error("No runtime folder for the single-window check: " + fallback + " is not private to this user");
        return null;
    }

    static bool IsPrivateFolder(string folder)
    {
        if (!Directory.Exists(folder) || new FileInfo(folder).LinkTarget != null) return false;
        var mode = File.GetUnixFileMode(folder);
        const UnixFileMode others = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
            | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;
        return (mode & others) == 0 && Owner(folder) == geteuid();
    }

    // The runtime's own native layer reports a file's owner with the same layout on every architecture
    // (its FileStatus: flags, mode, then the owner's id); libc's stat layout differs between them.
    static uint? Owner(string path)
    {
        var status = new byte[256];
        try
        {
            return SystemNative_LStat(path, status) == 0 ? BitConverter.ToUInt32(status, 8) : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_LStat")]
    static extern int SystemNative_LStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] status);

    public void Dispose()
    {
        stopping = true;
        listener.Dispose();
        try { File.Delete(socketPath); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
