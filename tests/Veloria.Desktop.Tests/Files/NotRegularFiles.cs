using System.Diagnostics;
using System.Net.Sockets;

namespace Veloria.Desktop.Tests.Files;

/// <summary>
/// Files that are not what a reader expects, made in a folder for one extension: a named pipe nobody writes, a
/// folder, a link to /dev/zero (which reports length 0 and never ends), a socket, a file that keeps growing (a
/// WAV header, then sparse space added every millisecond, so it costs no disk) and a regular file one byte over
/// the reader's cap (sparse too).
/// </summary>
sealed class NotRegularFiles : IDisposable
{
    public static readonly string[] Kinds = ["fifo", "folder", "zero", "socket", "growing", "overcap"];

    readonly Socket socket = new(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
    readonly CancellationTokenSource stop = new();
    readonly Thread grower;

    public NotRegularFiles(string folder, string extension, long cap)
    {
        Folder = folder;
        Extension = extension;
        using (var mkfifo = Process.Start("mkfifo", [Path("fifo")])) mkfifo.WaitForExit();
        Directory.CreateDirectory(Path("folder"));
        File.CreateSymbolicLink(Path("zero"), "/dev/zero");
        socket.Bind(new UnixDomainSocketEndPoint(Path("socket")));
        using (var over = File.Create(Path("overcap"))) over.SetLength(cap + 1);

        var growing = new FileStream(Path("growing"), FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
        growing.Write(WavHeader());
        growing.SetLength(16 << 20);
        grower = new Thread(() =>
        {
            using (growing)
                while (!stop.IsCancellationRequested)
                {
                    growing.SetLength(growing.Length + (16 << 10));
                    Thread.Sleep(1);
                }
        }) { IsBackground = true };
        grower.Start();
    }

    public string Folder { get; }
    public string Extension { get; }

    public string Path(string kind) => System.IO.Path.Combine(Folder, kind + "." + Extension);

    // 16-bit stereo at 44.1 kHz whose data run on far beyond the file, so it plays until it ends.
    static byte[] WavHeader()
    {
        var header = new MemoryStream();
        var w = new BinaryWriter(header);
        w.Write("RIFF"u8); w.Write(int.MaxValue); w.Write("WAVEfmt "u8);
        w.Write(16); w.Write((short)1); w.Write((short)2); w.Write(44100); w.Write(44100 * 4); w.Write((short)4); w.Write((short)16);
        w.Write("data"u8); w.Write(int.MaxValue - 64);
        return header.ToArray();
    }

    public void Dispose()
    {
        stop.Cancel();
        grower.Join();
        socket.Dispose();
    }
}
