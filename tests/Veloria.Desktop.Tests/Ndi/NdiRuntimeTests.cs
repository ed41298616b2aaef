/*
 * Tests how an NDI runtime library is found, judged and used, from a missing one to one that sends
 * and receives. The tests put a library into a temporary folder and point DesktopNdi at it through
 * a fake environment lookup. BuildStub compiles a stub whose version text the test chooses, so
 * both the refusal of old versions and the full binding run against a real native library. The
 * last tests call NdiRuntimeLoader directly, for version parsing and search order.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Veloria.Desktop.Ndi;
using Veloria.Platform;

namespace Veloria.Desktop.Tests.Ndi;

public sealed unsafe class NdiRuntimeTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so a library placed here by one test is not
    /// found by another.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("veloria-ndi-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    // A stub runtime built from the test's own C file, in a folder of its own.
    string BuildStub(string version)
    {
        var source = Path.Combine(AppContext.BaseDirectory, "Ndi", "Fixtures", "stub-ndi-runtime.c");
        var library = Path.Combine(folder, "libndi.so.6");
        // No shell takes part, so the quotes inside the define reach gcc as they are and
        // STUB_VERSION becomes a C string literal.
        var gcc = Process.Start(new ProcessStartInfo("gcc", ["-shared", "-fPIC", "-DSTUB_VERSION=\"" + version + "\"", "-o", library, source])
        {
            RedirectStandardError = true,
        })!;
        // Reading to the end comes before waiting: if gcc filled the error pipe with nobody
        // reading, it would block and never exit.
        var errors = gcc.StandardError.ReadToEnd();
        gcc.WaitForExit();
        Assert.True(gcc.ExitCode == 0, errors);
        return library;
    }

    /// <summary>
    /// Stands in for the environment: one variable name yields the test's folder and other names
    /// yield null, so the machine's own settings play no part.
    /// </summary>
    Func<string, string?> RuntimeFolder => name => name == "NDI_RUNTIME_DIR_V6" ? folder : null;

    [Fact]
    public void Without_a_runtime_nothing_is_offered_and_the_log_says_so_once()
    {
        var log = new MemoryLog();
        using var ndi = DesktopNdi.Load(log, RuntimeFolder);

        Assert.False(ndi.IsAvailable);
        Assert.Null(ndi.Runtime);
        Assert.Empty(ndi.FindSources());
        ndi.Send("Veloria", new byte[16], 2, 2);
        Assert.Null(ndi.Receive("Anything"));
        Assert.Single(log.Lines);
        Assert.StartsWith("No NDI runtime found", log.Lines[0]);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_library_without_the_entry_points_counts_as_absent_with_one_error_line()
    {
        // zlib is a genuine library that loads but has no NDIlib_initialize, so this reaches the
        // check for entry points rather than a failure to load.
        File.CreateSymbolicLink(Path.Combine(folder, "libndi.so.6"), "/lib/x86_64-linux-gnu/libz.so.1");
        var log = new MemoryLog();
        using var ndi = DesktopNdi.Load(log, RuntimeFolder);

        Assert.False(ndi.IsAvailable);
        Assert.Equal(["NDI runtime " + Path.Combine(folder, "libndi.so.6") + " not used: it has no NDIlib_initialize"], log.Errors);
        Assert.Single(log.Lines);
    }

    [Fact]
    public void A_runtime_older_than_version_5_counts_as_absent_with_one_error_line()
    {
        BuildStub("NDI SDK STUB 4.6.2.0");
        var log = new MemoryLog();
        using var ndi = DesktopNdi.Load(log, RuntimeFolder);

        Assert.False(ndi.IsAvailable);
        Assert.Contains("4.6.2.0", Assert.Single(log.Errors));
        Assert.Single(log.Lines);
    }

    [Fact]
    public void A_runtime_finds_sends_and_receives_through_the_binding()
    {
        var library = BuildStub("NDI SDK STUB 6.0.1.0");
        var log = new MemoryLog();
        using var ndi = DesktopNdi.Load(log, RuntimeFolder);

        Assert.True(ndi.IsAvailable, string.Join("\n", log.Lines));
        Assert.Equal("NDI SDK STUB 6.0.1.0 (" + library + ")", ndi.Runtime);
        Assert.Equal(["STUB (One)", "STUB (Two)"], ndi.FindSources());

        // Loading the same path again gives the copy that DesktopNdi already holds, so the stub_
        // functions report on the very calls made through the binding.
        var stub = NativeLibrary.Load(library);
        var sent = (delegate* unmanaged[Cdecl]<int>)NativeLibrary.GetExport(stub, "stub_sent");
        var last = (delegate* unmanaged[Cdecl]<int, int>)NativeLibrary.GetExport(stub, "stub_last");
        var firstPixel = (delegate* unmanaged[Cdecl]<int, int>)NativeLibrary.GetExport(stub, "stub_last_first_pixel");
        var senderName = (delegate* unmanaged[Cdecl]<nint>)NativeLibrary.GetExport(stub, "stub_sender_name");
        var picture = new byte[3 * 2 * 4];
        picture[0] = 77;
        ndi.Send("Veloria", picture, 3, 2);
        // The changed first byte tells the two pictures apart: reading back 78, not 77, shows that
        // the second one arrived.
        picture[0] = 78;
        ndi.Send("Veloria", picture, 3, 2);
        Assert.Equal(2, sent());
        Assert.Equal("Veloria", Marshal.PtrToStringUTF8(senderName()));
        // The 12 equals one row of 3 pixels at 4 bytes each.
        Assert.Equal((3, 2, 12), (last(0), last(1), last(2)));
        Assert.Equal((int)('R' | ('G' << 8) | ('B' << 16) | ('A' << 24)), last(3));
        Assert.Equal(78, firstPixel(0));
        ndi.StopSending();
        Assert.Equal("", Marshal.PtrToStringUTF8(senderName()));

        (byte[] Rgba8, int Width, int Height)? received = null;
        var waited = Stopwatch.StartNew();
        // Receive may return null until a picture has arrived, so it is polled for up to five
        // seconds.
        while (received == null && waited.Elapsed < TimeSpan.FromSeconds(5))
        {
            received = ndi.Receive("STUB (One)");
            Thread.Sleep(5);
        }
        Assert.NotNull(received);
        Assert.Equal((2, 2), (received.Value.Width, received.Value.Height));
        // Row padding dropped, the missing alpha made opaque.
        Assert.Equal(new byte[] { 220, 40, 40, 255, 40, 200, 60, 255, 50, 70, 230, 255, 230, 210, 40, 255 }, received.Value.Rgba8);
        ndi.StopReceiving();
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData("NDI SDK LINUX 13:55:18 Apr 14 2023 5.5.4.0", 5)]
    [InlineData("6.1.1", 6)]
    [InlineData("NDI SDK APPLE 4.6", 4)]
    [InlineData("no version here", null)]
    public void The_major_version_is_the_last_dotted_number(string text, int? major) => Assert.Equal(major, NdiRuntimeLoader.MajorVersion(text));

    [Fact]
    public void The_runtime_folders_are_searched_before_the_system()
    {
        var candidates = NdiRuntimeLoader.Candidates(name => name == "NDI_RUNTIME_DIR_V5" ? "/opt/ndi5" : null).ToList();
        Assert.Equal(Path.Combine("/opt/ndi5", "libndi.so.6"), candidates[0]);
        Assert.Equal(["libndi.so.6", "libndi.so.5", "libndi.so"], candidates.TakeLast(3));
    }
}
