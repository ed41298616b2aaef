using System.Diagnostics;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text;
using Veloria.Desktop.Unix;
using Veloria.Platform;

namespace Veloria.Desktop.Association;

/// <summary>How a start that found the single window's socket came out.</summary>
public enum HandOff
{
    /// <summary>The running window took the message.</summary>
    Delivered,

    /// <summary>No window listens: this start becomes the one.</summary>
    NoneRunning,

    /// <summary>A window listens but did not answer in time: this start must not open a second one on the same data.</summary>
    NoAnswer,
}

/// <summary>
/// One running window per user and data folder. The first interactive start listens on a Unix socket in the
/// private runtime folder; a later start hands its file over there, or asks the window to come to the front,
/// and exits. The kernel names each connection's user (SO_PEERCRED, unix(7)): only this user's are served,
/// and the later start checks the same of the window it reached. A connection that has not sent its line
/// within <see cref="MessageDeadline"/> is closed, at most <see cref="MaxConnections"/> are served at once
/// (a new one closes the oldest waiting one), and junk is logged once a minute per kind, so a flood of idle or
/// junk connections neither blocks a real hand-off nor fills the log.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class SingleInstance : IDisposable
{
    public const string SocketName = "instance.sock";
    const string LockName = "instance.lock";

    /// <summary>The message of a start without a file: the running window comes to the front.</summary>
    public const string RaiseMessage = "raise";

    public const int MaxConnections = 8;
    public static readonly TimeSpan MessageDeadline = TimeSpan.FromSeconds(2);

    /// <summary>How long a later start tries to reach the running window before it gives up (and exits, never opening a second one).</summary>
    public static readonly TimeSpan HandOffDeadline = TimeSpan.FromSeconds(10);

    const int MaxMessageBytes = 8192;
    static readonly byte[] Accepted = "ok\n"u8.ToArray();

    readonly Socket listener;
    readonly string socketPath;
    readonly ILog log;
    readonly RateLimitedLog junk;
    readonly Action<string> onPath;
    readonly Action onRaise;
    readonly LinkedList<Socket> waiting = new();
    readonly Thread thread;
    volatile bool stopping;

    SingleInstance(Socket listener, string socketPath, ILog log, Action<string> onPath, Action onRaise)
    {
        this.listener = listener;
        this.socketPath = socketPath;
        this.log = log;
        junk = new RateLimitedLog(log);
        this.onPath = onPath;
        this.onRaise = onRaise;
        thread = new Thread(AcceptLoop) { IsBackground = true, Name = "Veloria instance" };
        thread.Start();
    }

    public string SocketPath => socketPath;

    /// <summary>The outcome of <see cref="Claim"/>: this start listens now, or it handed its message over, or it must stop.</summary>
    public sealed record Claimed(HandOff Outcome, SingleInstance? Instance);

    /// <summary>
    /// Makes this start the single window of <paramref name="runtimeFolder"/>, or hands <paramref name="message"/>
    /// (a file's absolute path, or <see cref="RaiseMessage"/>) to the window that already is. Two starts at
    /// once take turns through a lock file, so only one of them ever listens.
    /// </summary>
    public static Claimed Claim(string runtimeFolder, string message, ILog log, Action<string> onPath, Action onRaise, TimeSpan? deadline = null)
    {
        var until = Stopwatch.GetTimestamp() + (long)(Stopwatch.Frequency * (deadline ?? HandOffDeadline).TotalSeconds);
        var socketPath = Path.Combine(runtimeFolder, SocketName);
        using var turn = TakeTurn(Path.Combine(runtimeFolder, LockName), until);
        if (turn == null) return new(HandOff.NoAnswer, null);
        var handed = TryHandOff(socketPath, message, until);
        if (handed != HandOff.NoneRunning) return new(handed, null);
        return new(HandOff.NoneRunning, Listen(socketPath, log, onPath, onRaise));
    }

    static FileStream? TakeTurn(string lockFile, long until)
    {
        while (true)
        {
            try
            {
                // FileShare.None is an exclusive lock the kernel drops when a holder dies.
                return new FileStream(lockFile, new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None, UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite });
            }
            catch (IOException) when (Stopwatch.GetTimestamp() < until)
            {
                Thread.Sleep(50);
            }
            catch (IOException)
            {
                return null;
            }
        }
    }

    /// <summary>Gives the message to the window listening on the socket, trying again while it is busy until <paramref name="until"/>.</summary>
    public static HandOff TryHandOff(string socketPath, string message, long until)
    {
        var bytes = Encoding.UTF8.GetBytes(message.Replace('\n', ' ') + "\n");
        while (true)
        {
            if (UnixFileStatus.OfPath(socketPath) is not { IsSocket: true } status || status.Owner != UnixFileStatus.CurrentUser) return HandOff.NoneRunning;
            var left = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), until);
            if (left <= TimeSpan.Zero) return HandOff.NoAnswer;
            var attempt = Attempt(socketPath, bytes, left);
            if (attempt != null) return attempt.Value;
            // Closed without an answer: the window was busy with other connections. Its turn comes soon.
            Thread.Sleep(100);
        }
    }

    // One connection: the outcome, or null when the window closed it without an answer.
    static HandOff? Attempt(string socketPath, byte[] message, TimeSpan left)
    {
        using var cancel = new CancellationTokenSource(left);
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.ConnectAsync(new UnixDomainSocketEndPoint(socketPath), cancel.Token).AsTask().GetAwaiter().GetResult();
        }
        catch (SocketException e) when (e.SocketErrorCode is SocketError.ConnectionRefused or SocketError.AddressNotAvailable)
        {
            return HandOff.NoneRunning;
        }
        catch (SocketException e) when (e.SocketErrorCode is SocketError.TryAgain or SocketError.WouldBlock)
        {
            return null;
        }
        catch (OperationCanceledException)
        {
            return HandOff.NoAnswer;
        }
        // A window of another user is not ours to hand a path to.
        if (PeerUser(socket) != UnixFileStatus.CurrentUser) return HandOff.NoAnswer;
        try
        {
            socket.Send(message);
            socket.Shutdown(SocketShutdown.Send);
            var reply = new byte[Accepted.Length];
            var read = 0;
            while (read < reply.Length)
            {
                var n = socket.ReceiveAsync(reply.AsMemory(read), SocketFlags.None, cancel.Token).AsTask().GetAwaiter().GetResult();
                if (n == 0) break;
                read += n;
            }
            return reply.AsSpan(0, read).SequenceEqual(Accepted) ? HandOff.Delivered : null;
        }
        catch (SocketException)
        {
            return null;
        }
        catch (OperationCanceledException)
        {
            return HandOff.NoAnswer;
        }
    }

    /// <summary>Starts listening; null (logged) when the socket can't be made.</summary>
    static SingleInstance? Listen(string socketPath, ILog log, Action<string> onPath, Action onRaise)
    {
        // Left behind by a run that ended without cleaning up: nobody answered on it.
        if (File.Exists(socketPath) || UnixFileStatus.OfPath(socketPath) != null) File.Delete(socketPath);
        var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            listener.Bind(new UnixDomainSocketEndPoint(socketPath));
            File.SetUnixFileMode(socketPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            listener.Listen(16);
        }
        catch (Exception e) when (e is SocketException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            log.Error("Opened files can't be handed to this window: " + e.Message);
            listener.Dispose();
            return null;
        }
        log.Info("Receiving opened files on " + socketPath);
        return new SingleInstance(listener, socketPath, log, onPath, onRaise);
    }

    void AcceptLoop()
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
            if (PeerUser(client) is not { } uid || uid != UnixFileStatus.CurrentUser)
            {
                junk.Error("user", "Refused a connection from another user");
                client.Dispose();
                continue;
            }
            LinkedListNode<Socket> node;
            lock (waiting)
            {
                if (waiting.Count >= MaxConnections && waiting.First is { } oldest)
                {
                    waiting.RemoveFirst();
                    oldest.Value.Dispose();
                    junk.Error("busy", $"More than {MaxConnections} connections at once: closed the one waiting longest");
                }
                node = waiting.AddLast(client);
            }
            _ = Task.Run(() => ServeAsync(node));
        }
    }

    async Task ServeAsync(LinkedListNode<Socket> node)
    {
        var client = node.Value;
        try
        {
            using var deadline = new CancellationTokenSource(MessageDeadline);
            var buffer = new byte[MaxMessageBytes];
            var read = 0;
            var end = -1;
            while (read < buffer.Length && end < 0)
            {
                var n = await client.ReceiveAsync(buffer.AsMemory(read), SocketFlags.None, deadline.Token);
                if (n == 0) break;
                end = Array.IndexOf(buffer, (byte)'\n', read, n);
                read += n;
            }
            if (end < 0)
            {
                junk.Error("unended", "Refused a handed-over message without an end");
                return;
            }
            var message = Encoding.UTF8.GetString(buffer, 0, end);
            if (message == RaiseMessage) onRaise();
            else if (Path.IsPathFullyQualified(message)) onPath(message);
            else
            {
                junk.Error("relative", "Refused a handed-over path that is not absolute: \"" + Shown(message) + "\"");
                return;
            }
            await client.SendAsync(Accepted, SocketFlags.None, deadline.Token);
        }
        catch (OperationCanceledException)
        {
            junk.Error("idle", $"Closed a connection that sent no message within {MessageDeadline.TotalSeconds:0} s");
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // Closed to make room for a newer connection, or the peer went away: nothing was handed over.
        }
        finally
        {
            lock (waiting)
            {
                if (node.List != null) waiting.Remove(node);
            }
            client.Dispose();
        }
    }

    // Junk must not break the log line it is quoted in, nor make it long.
    static string Shown(string text)
    {
        var shown = new string([.. text.Take(200).Select(c => char.IsControl(c) ? '?' : c)]);
        return text.Length > 200 ? shown + "…" : shown;
    }

    // SO_PEERCRED on Linux (unix(7)): struct ucred { pid_t pid; uid_t uid; gid_t gid; } of the process at the other end, from the kernel.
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

    public void Dispose()
    {
        stopping = true;
        listener.Dispose();
        lock (waiting)
        {
            foreach (var client in waiting) client.Dispose();
            waiting.Clear();
        }
        try { File.Delete(socketPath); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
