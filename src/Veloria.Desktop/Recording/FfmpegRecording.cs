using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Veloria.Platform;
using Veloria.Recording;

namespace Veloria.Desktop.Recording;

/// <summary>
/// One ffmpeg run. The frame loop only copies a picture into a free buffer of a small pool; a writer thread
/// feeds the buffers to ffmpeg, and a second one feeds the sound, so neither pipe can hold up the other or the
/// frame. With no free buffer the picture is dropped and counted. The sound thread keeps the sound on the
/// recording's clock: where no block has come (no sound source, a stalled device) it writes silence.
/// </summary>
sealed class FfmpegRecording : IVideoRecording
{
    // A quarter of a second of pictures at 30 fps: an encoder that stalls for a moment (a key frame, the machine
    // busy elsewhere) catches up instead of losing pictures; at 1080p in yuv420p that is 25 MB.
    const int PictureBuffers = 8;

    /// <summary>How far the sound may lag the clock before silence fills the gap: more than a device block takes to arrive.</summary>
    const double SoundLag = 0.25;

    static readonly TimeSpan ExitWait = TimeSpan.FromSeconds(60);

    static readonly TimeSpan EndingWait = TimeSpan.FromSeconds(2);

    readonly Process process;
    readonly VideoFormat format;
    readonly string path, soundPipe, pipesFolder;
    readonly IRealtimeClock clock;
    readonly ILog log;
    readonly RecordedSound sound;
    readonly ConcurrentQueue<byte[]> free = new();
    readonly ConcurrentQueue<(byte[] Picture, int Frames)> filled = new();
    readonly SemaphoreSlim picturesWaiting = new(0);
    readonly Thread pictureWriter, soundWriter;
    readonly StderrTail errors = new();
    readonly int pictureBytes;
    volatile bool finishing;
    volatile string? failure;
    double endTime = double.NaN;
    int soundPipeOpened;
    long dropped;
    Task<string>? finished;

    public FfmpegRecording(Process process, VideoFormat format, string path, string soundPipe, string pipesFolder, IRealtimeClock clock, ILog log)
    {
        this.process = process;
        this.format = format;
        this.path = path;
        this.soundPipe = soundPipe;
        this.pipesFolder = pipesFolder;
        this.clock = clock;
        this.log = log;
        pictureBytes = format.PictureBytes;
        for (var i = 0; i < PictureBuffers; i++) free.Enqueue(new byte[pictureBytes]);
        sound = new RecordedSound(format.AudioSampleRate, format.AudioChannels);
        process.ErrorDataReceived += (_, e) => errors.Add(e.Data);
        process.BeginErrorReadLine();
        process.EnableRaisingEvents = true;
        process.Exited += (_, _) => OnExited();
        pictureWriter = new Thread(WritePictures) { IsBackground = true, Name = "Recording pictures", Priority = ThreadPriority.BelowNormal };
        soundWriter = new Thread(WriteSound) { IsBackground = true, Name = "Recording sound" };
        pictureWriter.Start();
        soundWriter.Start();
    }

    public IRecordedSound Sound => sound;
    public long DroppedFrames => Interlocked.Read(ref dropped);
    public string? Failure => failure;

    public bool CommitFrame(ReadOnlySpan<byte> picture, int frames)
    {
        if (finishing || failure != null || frames <= 0) return false;
        if (picture.Length != pictureBytes) throw new ArgumentException($"a {format.Width}x{format.Height} {format.Pixels} picture needs {pictureBytes} bytes", nameof(picture));
        if (!free.TryDequeue(out var buffer))
        {
            Interlocked.Increment(ref dropped);
            return false;
        }
        picture.CopyTo(buffer);
        filled.Enqueue((buffer, frames));
        picturesWaiting.Release();
        return true;
    }

    public Task<string> FinishAsync()
    {
        if (finished != null) return finished;
        endTime = clock.Now;
        finishing = true;
        sound.Close();
        picturesWaiting.Release();
        return finished = Task.Factory.StartNew(Finish, TaskCreationOptions.LongRunning);
    }

    string Finish()
    {
        try
        {
            // An ffmpeg that stops reading would hold the writers forever: past the wait it is ended, which
            // breaks the pipes and lets them go.
            if (!pictureWriter.Join(ExitWait) || !soundWriter.Join(ExitWait) || !process.WaitForExit(ExitWait))
            {
                Fail("ffmpeg did not finish the file within " + ExitWait.TotalSeconds + " s");
                process.Kill();
                pictureWriter.Join();
                soundWriter.Join();
            }
            // Waits for the rest of ffmpeg's messages as well.
            process.WaitForExit();
            if (failure == null && process.ExitCode != 0) Fail("ffmpeg stopped with exit code " + process.ExitCode);
            if (failure == null && !File.Exists(path)) Fail("ffmpeg wrote no file");
            if (failure != null)
            {
                TryDeleteFile(path);
                throw new IOException(failure);
            }
            return path;
        }
        finally
        {
            process.Dispose();
            FfmpegRecorder.TryDelete(pipesFolder);
        }
    }

    void WritePictures()
    {
        var input = process.StandardInput.BaseStream;
        try
        {
            byte[]? last = null;
            long written = 0;
            while (failure == null)
            {
                picturesWaiting.Wait();
                if (filled.TryDequeue(out var next))
                {
                    for (var i = 0; i < next.Frames; i++) input.Write(next.Picture);
                    written += next.Frames;
                    // Only this thread writes pictures, and none is committed after the finish: the buffer keeps the last one.
                    last = next.Picture;
                    free.Enqueue(next.Picture);
                }
                else if (finishing) break;
            }
            // The copies still on their way at the stop are lost; the last picture stands in for them, so the
            // pictures run as long as the sound.
            for (var end = (long)(endTime * format.FrameRate); last != null && failure == null && written < end; written++) input.Write(last);
            input.Flush();
        }
        catch (IOException e)
        {
            FailWhenFfmpegHasSpoken(e.Message);
        }
        finally
        {
            Close(input);
        }
    }

    void WriteSound()
    {
        FileStream? pipe = null;
        try
        {
            // Opening blocks until ffmpeg opens its end; should ffmpeg end first, OnExited opens it in its place.
            pipe = new FileStream(soundPipe, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 1);
            Interlocked.Exchange(ref soundPipeOpened, 1);
            var block = new float[Math.Max(format.AudioChannels, format.AudioSampleRate / 50 * format.AudioChannels)];
            long framesWritten = 0;
            while (failure == null)
            {
                var drained = sound.IsDrained;
                var count = sound.Read(block);
                if (count > 0)
                {
                    pipe.Write(MemoryMarshal.AsBytes(block.AsSpan(0, count)));
                    framesWritten += count / format.AudioChannels;
                    continue;
                }
                // After the stop the sound runs up to the end of the pictures; before it, it lags the clock a little.
                var due = drained ? endTime : clock.Now - SoundLag;
                var gap = (long)(due * format.AudioSampleRate) - framesWritten;
                if (gap > 0)
                {
                    var silence = (int)Math.Min(gap, block.Length / format.AudioChannels);
                    block.AsSpan(0, silence * format.AudioChannels).Clear();
                    pipe.Write(MemoryMarshal.AsBytes(block.AsSpan(0, silence * format.AudioChannels)));
                    framesWritten += silence;
                    continue;
                }
                if (drained) break;
                Thread.Sleep(10);
            }
        }
        catch (IOException e)
        {
            FailWhenFfmpegHasSpoken(e.Message);
        }
        finally
        {
            if (pipe != null) Close(pipe);
        }
    }

    void OnExited()
    {
        if (Interlocked.CompareExchange(ref soundPipeOpened, 1, 1) == 0)
        {
            try { using var release = new FileStream(soundPipe, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        if (finishing) return;
        process.WaitForExit();
        Fail("ffmpeg stopped during the recording with exit code " + process.ExitCode);
        picturesWaiting.Release();
    }

    /// <summary>
    /// A pipe to ffmpeg broke: ffmpeg is ending, and the reason (a full disk, say) is in the lines it writes as it
    /// goes, which arrive after the broken pipe. Waits for its end and all its lines (on a writer thread, never the
    /// frame's) before the failure is put into words, where "Broken pipe" alone would hide the reason.
    /// </summary>
    void FailWhenFfmpegHasSpoken(string message)
    {
        if (process.WaitForExit(ExitWait)) process.WaitForExit();
        Fail(message);
    }

    void Fail(string message)
    {
        if (failure != null) return;
        failure = KilledBy() ?? errors.Text(message);
        sound.Close();
        picturesWaiting.Release();
    }

    /// <summary>
    /// How an ffmpeg that was ended from outside ended, or null. Its end reaches three threads at once (each pipe
    /// breaks, the exit is seen), each with words of its own ("Broken pipe" and the like); whichever gets here
    /// first, the person reads that it was killed. ffmpeg answers SIGTERM and SIGINT itself, by ending with 255.
    /// </summary>
    string? KilledBy()
    {
        int code;
        try
        {
            // A broken pipe can be seen a moment before the exit is; only the finish's own timeout finds it running.
            if (!process.WaitForExit(EndingWait)) return null;
            code = process.ExitCode;
            // Right after the exit is seen the runtime can still give 0 for a moment (seen about once in a hundred
            // kills under load); an ffmpeg that ends during a recording never ends with 0. Only failures get here,
            // on the writers' threads.
            for (var i = 0; code == 0 && i < 20; i++)
            {
                Thread.Sleep(25);
                code = process.ExitCode;
            }
        }
        catch (InvalidOperationException) { return null; }
        var words = errors.Text("");
        if (code is > 128 and <= 128 + 64) return "ffmpeg was killed by " + SignalName(code - 128) + (words.Length > 0 ? "; " + words : "");
        if (code == 255 && words.Length == 0) return "ffmpeg was stopped by a signal (it ended with exit code 255, its answer to SIGTERM or SIGINT)";
        return null;
    }

    // .NET gives a process ended by signal N the exit code 128 + N.
    static string SignalName(int signal) => signal switch
    {
        1 => "SIGHUP", 2 => "SIGINT", 3 => "SIGQUIT", 6 => "SIGABRT", 9 => "SIGKILL", 11 => "SIGSEGV", 13 => "SIGPIPE", 15 => "SIGTERM",
        _ => "signal " + signal,
    };

    // A stream that cannot be flushed at its close has lost its reader: ffmpeg is ending, as for a broken pipe.
    void Close(Stream stream)
    {
        try { stream.Dispose(); }
        catch (IOException e) { FailWhenFfmpegHasSpoken(e.Message); }
    }

    void TryDeleteFile(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log.Error("Unfinished recording " + file + " could not be removed: " + e.Message); }
    }

    /// <summary>The last lines ffmpeg wrote on its error output: its own words for what went wrong.</summary>
    sealed class StderrTail
    {
        const int Lines = 6;
        readonly Queue<string> lines = new();

        public void Add(string? line)
        {
            if (string.IsNullOrWhiteSpace(line)) return;
            lock (lines)
            {
                lines.Enqueue(line.Trim());
                while (lines.Count > Lines) lines.Dequeue();
            }
        }

        /// <summary>ffmpeg's own lines when it wrote any, else <paramref name="fallback"/>.</summary>
        public string Text(string fallback)
        {
            lock (lines) return lines.Count > 0 ? "ffmpeg: " + string.Join(" | ", lines) : fallback;
        }
    }
}
