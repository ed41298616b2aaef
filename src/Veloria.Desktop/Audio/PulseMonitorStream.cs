using static Veloria.Desktop.Audio.PulseNative;

namespace Veloria.Desktop.Audio;

/// <summary>
/// One recording stream from the monitor of the sound server's default output, on a main loop of its own that
/// only the thread which opened it runs. The server's name "@DEFAULT_MONITOR@" makes it follow the default
/// output: when the user picks another output, the server moves the stream to that output's monitor.
/// </summary>
sealed unsafe class PulseMonitorStream : IDisposable
{
    /// <summary>The monitor of whatever output is the default one, resolved and followed by the server.</summary>
    public const string DefaultMonitor = "@DEFAULT_MONITOR@";

    /// <summary>Samples per fragment the server sends: about 12 ms at 44.1 kHz, so a beat reaches the spectrum soon.</summary>
    const int FragmentFrames = 512;

    IntPtr mainloop, context, stream;

    PulseMonitorStream() { }

    /// <summary>
    /// Connects to the server (never starting one) and opens the stream, mono floats at <paramref name="sampleRate"/>;
    /// null and the server's reason when either fails or takes longer than <paramref name="timeoutMs"/>.
    /// </summary>
    public static PulseMonitorStream? Open(int sampleRate, int timeoutMs, Func<bool> cancelled, out string error)
    {
        var opened = new PulseMonitorStream();
        try
        {
            if (opened.Connect(sampleRate, timeoutMs, cancelled, out error)) return opened;
        }
        catch (DllNotFoundException)
        {
            error = "the PulseAudio client library (libpulse0) is not installed";
        }
        catch (EntryPointNotFoundException e)
        {
            error = "the PulseAudio client library is too old: " + e.Message;
        }
        opened.Dispose();
        return null;
    }

    bool Connect(int sampleRate, int timeoutMs, Func<bool> cancelled, out string error)
    {
        mainloop = pa_mainloop_new();
        context = pa_context_new(pa_mainloop_get_api(mainloop), "Veloria");
        if (context == IntPtr.Zero || pa_context_connect(context, IntPtr.Zero, ContextNoAutospawn, IntPtr.Zero) < 0)
        {
            error = ContextError();
            return false;
        }
        var deadline = Environment.TickCount64 + timeoutMs;
        while (true)
        {
            var state = pa_context_get_state(context);
            if (state == ContextReady) break;
            if (state is ContextFailed or ContextTerminated || !Iterate(deadline, cancelled))
            {
                error = state is ContextFailed or ContextTerminated ? ContextError() : "the sound server did not answer";
                return false;
            }
        }
        var sampleFormat = new SampleFormat { format = SampleFloat32Le, rate = (uint)sampleRate, channels = 1 };
        stream = pa_stream_new(context, "Visualizer input", &sampleFormat, IntPtr.Zero);
        var attr = new BufferAttr { maxlength = uint.MaxValue, tlength = uint.MaxValue, prebuf = uint.MaxValue, minreq = uint.MaxValue, fragsize = FragmentFrames * sizeof(float) };
        if (stream == IntPtr.Zero || pa_stream_connect_record(stream, DefaultMonitor, &attr, StreamAdjustLatency) < 0)
        {
            error = ContextError();
            return false;
        }
        while (true)
        {
            var state = pa_stream_get_state(stream);
            if (state == StreamReady) break;
            // A server without any output has no default monitor: the stream fails here.
            if (state is StreamFailed or StreamTerminated || !Iterate(deadline, cancelled))
            {
                error = state is StreamFailed or StreamTerminated ? ContextError() : "the sound server did not open the stream";
                return false;
            }
        }
        error = "";
        return true;
    }

    bool Iterate(long deadline, Func<bool> cancelled)
    {
        var left = deadline - Environment.TickCount64;
        if (left <= 0 || cancelled()) return false;
        return Pump(Math.Min(left, 100) * 1000) >= 0;
    }

    int Pump(long timeoutMicroseconds)
    {
        if (pa_mainloop_prepare(mainloop, (int)timeoutMicroseconds) < 0) return -1;
        if (pa_mainloop_poll(mainloop) < 0) return -1;
        return pa_mainloop_dispatch(mainloop);
    }

    /// <summary>
    /// Waits up to <paramref name="timeoutMicroseconds"/> for the server and hands every fragment that arrived to
    /// <paramref name="deliver"/>, straight from the server's buffer. False once the stream or the connection is gone.
    /// </summary>
    public bool Read(long timeoutMicroseconds, Veloria.Platform.MicrophoneBlock deliver, int sampleRate, out string error)
    {
        error = "";
        if (Pump(timeoutMicroseconds) < 0 || pa_context_get_state(context) != ContextReady || pa_stream_get_state(stream) != StreamReady)
        {
            error = ContextError();
            return false;
        }
        while (pa_stream_readable_size(stream) > 0)
        {
            void* data;
            nuint bytes;
            if (pa_stream_peek(stream, &data, &bytes) < 0)
            {
                error = ContextError();
                return false;
            }
            if (bytes == 0) break;
            // A hole (data null) is sound the server lost; it is dropped like a fragment.
            if (data != null) deliver(new ReadOnlySpan<float>(data, (int)bytes / sizeof(float)), 1, sampleRate);
            pa_stream_drop(stream);
        }
        return true;
    }

    string ContextError()
    {
        var code = context == IntPtr.Zero ? 0 : pa_context_errno(context);
        return code == 0 ? "the sound server closed the connection" : ErrorText(code);
    }

    public void Dispose()
    {
        if (stream != IntPtr.Zero)
        {
            pa_stream_disconnect(stream);
            pa_stream_unref(stream);
            stream = IntPtr.Zero;
        }
        if (context != IntPtr.Zero)
        {
            pa_context_disconnect(context);
            pa_context_unref(context);
            context = IntPtr.Zero;
        }
        if (mainloop != IntPtr.Zero)
        {
            pa_mainloop_free(mainloop);
            mainloop = IntPtr.Zero;
        }
    }
}
