using Veloria.Desktop.Recording;
using Veloria.Platform;
using Veloria.Recording;

namespace Veloria.Desktop.Tests.Recording;

public sealed class FfmpegRecorderTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("veloria-ffmpeg-").FullName;
    readonly MemoryLog log = new();
    static readonly VideoFormat Small = RecordingFormat.Of((64, 36), 8000, 1);

    [Fact]
    public void A_missing_program_gives_the_reason_and_no_recording()
    {
        var recording = new FfmpegRecorder(Path.Combine(folder, "no-ffmpeg-here"), log).Start(Small, Path.Combine(folder, "a.mp4"), new RealtimeClock(), out var error);
        Assert.Null(recording);
        Assert.Contains("could not start", error);
    }

    [Fact]
    public void A_file_that_exists_is_never_recorded_over()
    {
        var path = Path.Combine(folder, "taken.mp4");
        File.WriteAllText(path, "someone's video");
        Assert.Null(new FfmpegRecorder(null, log).Start(Small, path, new RealtimeClock(), out var error));
        Assert.Contains("already exists", error);
        Assert.Equal("someone's video", File.ReadAllText(path));
    }

    /// <summary>
    /// A disk that fills up during the recording: a small memory file system, which only root may mount (the
    /// test machines run as root, as test.sh needs to install packages; elsewhere the test has nothing to mount).
    /// </summary>
    [Fact]
    public void A_full_disk_fails_the_recording_with_ffmpegs_words_and_removes_the_file()
    {
        var disk = Path.Combine(folder, "disk");
        Directory.CreateDirectory(disk);
        if (Environment.UserName != "root") return;
        Run("mount", "-t", "tmpfs", "-o", "size=96k", "tmpfs", disk);
        try
        {
            var path = Path.Combine(disk, "full.mp4");
            var recording = new FfmpegRecorder(null, log).Start(Small, path, new RealtimeClock(), out var error);
            Assert.True(recording != null, error);
            // Noise compresses badly, so the file soon outgrows the disk.
            var picture = new byte[Small.PictureBytes];
            var deadline = DateTime.UtcNow.AddSeconds(30);
            while (recording.Failure == null && DateTime.UtcNow < deadline)
            {
                Random.Shared.NextBytes(picture);
                recording.CommitFrame(picture, 1);
                Thread.Sleep(20);
            }
            var finishing = recording.FinishAsync();

            Assert.Contains("No space left on device", recording.Failure);
            var failure = Assert.Throws<AggregateException>(() => finishing.Wait(TimeSpan.FromSeconds(60)));
            Assert.Contains("No space left on device", failure.InnerException!.Message);
            Assert.Empty(Directory.GetFiles(disk));
        }
        finally
        {
            Run("umount", disk);
        }
    }

    /// <summary>
    /// ffmpeg ended from outside in the middle of a recording: the real one, started through a script that has
    /// it killed after a moment. Three writers see it end at once (the picture pipe, the sound pipe, the exit),
    /// so each kind runs a few times: whichever sees it first, the failure names the signal.
    /// </summary>
    [Theory]
    [InlineData("KILL", "^ffmpeg was killed by SIGKILL")]
    // ffmpeg ends itself on SIGTERM once its handler is set; a SIGTERM before that ends it as SIGKILL would.
    [InlineData("TERM", @"^ffmpeg was (stopped by a signal \(it ended with exit code 255|killed by SIGTERM)")]
    public void A_killed_ffmpeg_is_reported_as_killed_every_time(string signal, string expected)
    {
        var wrapper = Path.Combine(folder, "ffmpeg-killed");
        File.WriteAllText(wrapper, "#!/bin/sh\n(sleep 0.4; kill -" + signal + " $$) &\nexec ffmpeg \"$@\"\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(wrapper, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        for (var run = 0; run < 4; run++)
        {
            var path = Path.Combine(folder, "killed" + run + ".mp4");
            var recording = new FfmpegRecorder(wrapper, log).Start(Small, path, new RealtimeClock(), out var error);
            Assert.True(recording != null, error);
            var picture = new byte[Small.PictureBytes];
            var deadline = DateTime.UtcNow.AddSeconds(20);
            while (recording.Failure == null && DateTime.UtcNow < deadline)
            {
                recording.CommitFrame(picture, 1);
                Thread.Sleep(10);
            }
            var failure = Assert.Throws<AggregateException>(() => recording.FinishAsync().Wait(TimeSpan.FromSeconds(60)));
            Assert.Matches(expected, failure.InnerException!.Message);
            Assert.Matches(expected, recording.Failure);
            Assert.False(File.Exists(path));
        }
    }

    static void Run(string program, params string[] args)
    {
        using var process = System.Diagnostics.Process.Start(program, args);
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }

    [Fact]
    public void Every_value_is_its_own_argument()
    {
        var arguments = FfmpegRecorder.Arguments(RecordingFormat.Of((1600, 720), 44100, 2), "/tmp/a b/sound", "/tmp/it's; rm -rf ~.mp4");
        Assert.Equal("/tmp/it's; rm -rf ~.mp4", arguments[^1]);
        Assert.Contains("/tmp/a b/sound", arguments);
        // The value is the argument right after its flag. For a missing flag IndexOf gives -1, so
        // the first argument is compared instead and the test fails.
        Assert.Equal("1600x720", arguments[arguments.ToList().IndexOf("-video_size") + 1]);
        Assert.Equal("30", arguments[arguments.ToList().IndexOf("-g") + 1]);
        Assert.Equal("64000", arguments[arguments.ToList().IndexOf("-b:a") + 1]);
        Assert.Equal("50000000", arguments[arguments.ToList().IndexOf("-b:v") + 1]);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
