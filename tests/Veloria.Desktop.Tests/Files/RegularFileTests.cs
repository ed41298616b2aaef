/*
 * Tests RegularFile on real files, with the Unix opener installed by the constructor before any
 * read. The theory reads each bad file through Within, which turns a blocked read into a failure,
 * and compares the start of the refusal's message. The other tests cover a file that grows after
 * it was opened, a plain read through a link and a missing file.
 */
using Veloria.Desktop.Files;
using Veloria.Storage;

namespace Veloria.Desktop.Tests.Files;

/// <summary>The one reader of outside files on Linux: what it refuses and why, never waiting on any of it.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class RegularFileTests : IDisposable
{
    /// <summary>
    /// 1,048,576 bytes, so the overcap file has the 1,048,577 bytes that its message must name.
    /// </summary>
    const long Cap = 1 << 20;
    readonly string folder = Directory.CreateTempSubdirectory("veloria-regular-").FullName;
    readonly NotRegularFiles files;

    public RegularFileTests()
    {
        UnixRegularFileOpener.Install();
        files = new NotRegularFiles(folder, "bin", Cap);
    }

    public void Dispose()
    {
        // Stops the thread that keeps a file growing before the folder is deleted under it.
        files.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    // A read that blocked would hold the test for good; this fails it instead.
    static T Within<T>(Func<T> read)
    {
        // Only the wait is given up after 30 seconds; the blocked read itself is not cancelled. A
        // read that throws would surface as an AggregateException, so the caller records the
        // exception inside the function and gets it back as a value.
        var task = Task.Run(read);
        Assert.True(task.Wait(TimeSpan.FromSeconds(30)), "the read never returned");
        return task.Result;
    }

    [Theory]
    [InlineData("fifo", "is a named pipe (FIFO), not a regular file")]
    [InlineData("folder", "is a folder, not a regular file")]
    [InlineData("zero", "is a character device, not a regular file")]
    [InlineData("socket", "is a socket, not a regular file")]
    [InlineData("growing", "is larger than 1 MB")]
    [InlineData("overcap", "is larger than 1 MB (1,048,577 bytes)")]
    public void Anything_but_a_regular_file_within_the_cap_is_refused_at_once_naming_the_file(string kind, string why)
    {
        var refusal = Within(() => Record.Exception(() => RegularFile.ReadAllBytes(files.Path(kind), Cap)));

        var refused = Assert.IsType<FileRefusedException>(refusal);
        Assert.StartsWith("\"" + files.Path(kind) + "\" " + why, refused.Message);
    }

    [Fact]
    public void A_file_that_grows_while_it_is_read_is_refused_and_never_read_past_its_length_at_opening()
    {
        var path = Path.Combine(folder, "log.txt");
        File.WriteAllBytes(path, new byte[1000]);
        using var stream = RegularFile.OpenRead(path, Cap);
        using (var more = new FileStream(path, FileMode.Append)) more.Write(new byte[5000]);

        var buffer = new byte[10_000];
        // The file now has 6000 bytes and the buffer room for 10,000, but the read stops at the
        // 1000 present at opening. The next read throws instead of returning 0, which would look
        // like an ordinary end.
        Assert.Equal(1000, stream.Read(buffer));
        var refusal = Assert.Throws<FileRefusedException>(() => stream.Read(buffer));
        Assert.Contains("grew while it was read", refusal.Message);
    }

    [Fact]
    public void A_regular_file_and_a_link_to_one_read_whole()
    {
        var path = Path.Combine(folder, "song.txt");
        // The byte order mark at the start must be gone from the text that is read back.
        File.WriteAllText(path, "\uFEFFla la");
        File.CreateSymbolicLink(Path.Combine(folder, "link.txt"), path);

        Assert.Equal("la la", RegularFile.ReadAllText(Path.Combine(folder, "link.txt"), Cap));
        Assert.Throws<FileNotFoundException>(() => RegularFile.ReadAllBytes(Path.Combine(folder, "missing.txt"), Cap));
    }
}
