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

    Dictionary<string, string> Environment => new() { ["VELORIA_HOME"] = home };
    string Runtime => Path.Combine(home, "runtime");
    string SocketPath => Path.Combine(Runtime, SingleInstance.SocketName);
    string LogPath => Path.Combine(home, "data", "logs", "veloria.log");

    [Fact]
    public void A_second_start_without_a_file_brings_the_window_to_the_front_and_leaves_its_log_alone()
    {
        WithRunningWindow(() =>
        {
            var before = LiveLog.Read(LogPath);

            var second = ProgramRun.StartWith(Environment, "--headless");

            Assert.True(second.ExitCode == 0, second.Output + second.Errors);
            Assert.Contains("the running Veloria window was brought to the front", second.Output);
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
                    idle.Add(socket);
                }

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
        stuck.Listen(4);

        var second = ProgramRun.StartWith(Environment, "--headless");

        Assert.Equal(1, second.ExitCode);
        Assert.Contains("did not answer", second.Errors);
        Assert.DoesNotContain("Window ", second.Output);
        Assert.False(File.Exists(LogPath));
    }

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
            using (var term = Process.Start("kill", ["-s", "TERM", first.Id.ToString()])) term.WaitForExit();
            if (!first.WaitForExit(60_000)) first.Kill(entireProcessTree: true);
        }
        Assert.Equal(0, first.ExitCode);
    }

    static int Count(string text, string part)
    {
        var count = 0;
        for (var i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + part.Length, StringComparison.Ordinal)) count++;
        return count;
    }
}
