/*
 * Starts the real program as separate processes, with its home in a temporary folder, and checks
 * what a second start does when a window already listens on the user's socket. WithRunningWindow
 * keeps a first process alive around a test, and the results are read from exit codes, console
 * output and the first window's log. Two tests replace one side: a bare socket that never answers
 * plays the stuck window, and a small Python client plays another user against a SingleInstance
 * inside the test process.
 */
using System.Diagnostics;
using System.Net.Sockets;
using Veloria.Desktop.Association;

namespace Veloria.Desktop.Tests.Association;

/// <summary>One window per user: later starts reach the running window through its socket, even through a flood, or stop.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class SingleWindowProgramTests : IDisposable
{
    readonly string home = Directory.CreateTempSubdirectory("veloria-single-").FullName;

    public void Dispose() => Directory.Delete(home, recursive: true);

    /// <summary>
    /// Points each started program at the test's own folder, which keeps the socket and the log
    /// away from a real installation and lets the two starts find each other.
    /// </summary>
    Dictionary<string, string> Environment => new() { ["VELORIA_HOME"] = home };
    string Runtime => Path.Combine(home, "runtime");
    string SocketPath => Path.Combine(Runtime, SingleInstance.SocketName);
    string LogPath => Path.Combine(home, "data", "logs", "veloria.log");

    [Fact]
    public void A_second_start_without_a_file_brings_the_window_to_the_front_and_leaves_its_log_alone()
    {
        WithRunningWindow(() =>
        {
            // Taken while only the first window runs; the later log must begin with exactly this
            // text.
            var before = LiveLog.Read(LogPath);

            var second = ProgramRun.StartWith(Environment, "--headless");

            Assert.True(second.ExitCode == 0, second.Output + second.Errors);
            Assert.Contains("the running Veloria window was brought to the front", second.Output);
            // The window logs in its own process, at its own pace, so the line may appear after
            // the second start has ended.
            Assert.True(Eventually.True(() => LiveLog.Read(LogPath).Contains("A later start asked for this window")), "the window never heard of the second start");
            // The same file, only grown: the second start neither rotated nor wrote it.
            Assert.StartsWith(before, LiveLog.Read(LogPath));
            Assert.False(File.Exists(Path.Combine(home, "data", "logs", "veloria.1.log")));
        });
    }

    [Fact]
    public void A_flood_of_idle_connections_neither_blocks_a_real_hand_off_nor_fills_the_log()
    {
        var preset = Path.Combine(home, "Flood.veloria");
        // The content need not load: the test asks only that the window receives the path and logs
        // the file's name.
        File.WriteAllText(preset, "not a preset");
        WithRunningWindow(() =>
        {
            var idle = new List<Socket>();
            try
            {
                for (var i = 0; i < 300; i++)
                {
                    var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                    socket.Connect(new UnixDomainSocketEndPoint(SocketPath));
                    // Kept in the list so that each connection stays open and silent during the
                    // hand-off; the finally block closes them even when a check fails.
                    idle.Add(socket);
                }

                // Measures the whole second process, its startup included, so the hand-off itself
                // took less than the time compared below.
                var watch = Stopwatch.StartNew();
                var second = ProgramRun.StartWith(Environment, "--headless", preset);

                Assert.True(second.ExitCode == 0, second.Output + second.Errors);
                Assert.Contains("handed to the running Veloria window", second.Output);
                Assert.True(watch.Elapsed < SingleInstance.HandOffDeadline, "the hand-off waited out the flood");
                Assert.True(Eventually.True(() => LiveLog.Read(LogPath).Contains("Opened with the app") && LiveLog.Read(LogPath).Contains("Flood.veloria")), "the window never took the handed file");
            }
            finally
            {
                foreach (var socket in idle) socket.Dispose();
            }
            // Three hundred idle connections: one line for the crowd, not one per connection.
            var log = LiveLog.Read(LogPath);
            Assert.Equal(1, Count(log, "connections at once"));
            Assert.InRange(Count(log, "sent no message"), 0, 1);
        });
    }

    [Fact]
    public void A_window_that_does_not_answer_stops_the_second_start_instead_of_opening_a_second_window()
    {
        Directory.CreateDirectory(Runtime);
        File.SetUnixFileMode(Runtime, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // Listens and takes connections, as a window stuck in a long frame would, but never answers.
        using var stuck = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        stuck.Bind(new UnixDomainSocketEndPoint(SocketPath));
        // Accept is never called: the kernel completes connections into the backlog by itself, so
        // the second start can connect but gets no reply.
        stuck.Listen(4);

        var second = ProgramRun.StartWith(Environment, "--headless");

        Assert.Equal(1, second.ExitCode);
        Assert.Contains("did not answer", second.Errors);
        // A start that opens a window reports a line with "Window ", the same text
        // WithRunningWindow waits for in the log.
        Assert.DoesNotContain("Window ", second.Output);
        Assert.False(File.Exists(LogPath));
    }

    [Fact]
    public void A_connection_from_another_user_is_refused_and_hands_nothing_over()
    {
        // Another user's process needs root to start it: test.sh runs as root on CI and the project's machines; a
        // developer's own account cannot become another user, and there this case cannot be played.
        const string SetPriv = "/usr/bin/setpriv", Python = "/usr/bin/python3";
        if (Desktop.Unix.UnixFileStatus.CurrentUser != 0) return;
        // The folder and the socket are opened to everyone here only so that the kernel's peer check is what stands in the way.
        var open = Directory.CreateDirectory(Path.Combine(home, "open")).FullName;
        // All nine permission bits, 0777 in octal: read, write and execute for owner, group and
        // others.
        const UnixFileMode everyone = (UnixFileMode)0x1FF;
        // The home folder must be opened as well, since reaching the socket needs execute
        // permission on every folder in its path.
        File.SetUnixFileMode(home, everyone);
        File.SetUnixFileMode(open, everyone);
        var log = new Veloria.Platform.MemoryLog();
        // Handed files and raise requests both land in this queue, so finding it empty rules out
        // both. It is concurrent because the callbacks may run on another thread than the test's.
        var handed = new System.Collections.Concurrent.ConcurrentQueue<string>();
        var claim = SingleInstance.Claim(open, SingleInstance.RaiseMessage, log, handed.Enqueue, () => handed.Enqueue("raise"));
        using var instance = claim.Instance ?? throw new InvalidOperationException("did not listen: " + string.Join('\n', log.Lines));
        // Possible only after the claim, which creates the socket file.
        File.SetUnixFileMode(instance.SocketPath, everyone);

        // Setpriv changes the user and group ids before Python starts, so the kernel reports the
        // other user for this connection. The script sends a path and prints the reply; an orderly
        // close and a reset both print b''.
        var client = new ProcessStartInfo(SetPriv, ["--reuid=65534", "--regid=65534", "--clear-groups", Python, "-c",
            "import socket, sys\ns = socket.socket(socket.AF_UNIX)\ns.connect(sys.argv[1])\n" +
            // Closed unread, the window's end resets the connection: no answer either way.
            "try:\n  s.sendall(b'/tmp/evil.veloria\\n'); s.shutdown(socket.SHUT_WR); print(repr(s.recv(16)))\n" +
            "except (ConnectionResetError, BrokenPipeError):\n  print(repr(b''))", instance.SocketPath])
        { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using var process = Process.Start(client)!;
        // Error output is joined on, so that a failure of setpriv or an unexpected Python
        // exception breaks the comparison below.
        var answer = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
        process.WaitForExit();

        Assert.Equal("b''", answer.Trim());
        Assert.True(Eventually.True(() => log.Contains("Refused a connection from another user"), 10), string.Join('\n', log.Lines));
        Assert.Empty(handed);
    }

    /// <summary>
    /// Runs the test only once the first process has its socket and has logged its window, since an
    /// earlier second start could become the first window itself. The process is stopped even when
    /// the test throws; its exit code is checked only when the test passed.
    /// </summary>
    void WithRunningWindow(Action test)
    {
        using var first = ProgramRun.Launch(Environment, "--headless", "--size", "64x36");
        try
        {
            Assert.True(Eventually.True(() => File.Exists(SocketPath) && File.Exists(LogPath) && LiveLog.Read(LogPath).Contains("Window ")), "the first start never listened");
            test();
        }
        finally
        {
            // TERM lets the program shut down by itself and return 0, whereas Process.Kill would
            // end it by force; that is kept for a process still running after 60 seconds.
            using (var term = Process.Start("kill", ["-s", "TERM", first.Id.ToString()])) term.WaitForExit();
            if (!first.WaitForExit(60_000)) first.Kill(entireProcessTree: true);
        }
        Assert.Equal(0, first.ExitCode);
    }

    /// <summary>
    /// Counts matches that do not overlap, since each search resumes behind the last match: "aa"
    /// occurs twice in "aaaa". The part must not be empty, or the search would never move on.
    /// </summary>
    static int Count(string text, string part)
    {
        var count = 0;
        for (var i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + part.Length, StringComparison.Ordinal)) count++;
        return count;
    }
}
