using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SDL;
using Veloria.Platform;
using static SDL.SDL3;

namespace Veloria.Desktop.Audio;

/// <summary>
/// Microphones through SDL recording streams. Blocks arrive on SDL's thread in the device's own channel count
/// and rate, as floats, and are handed on from a pinned buffer without copying. A chosen device that is
/// unplugged gives way to the system's default one; the default one SDL moves along by itself.
/// </summary>
public sealed unsafe class SdlAudioInput(ILog log) : IAudioInput, IDisposable
{
    const int BufferSamples = 16384;

    readonly ILog log = log;
    readonly float[] buffer = new float[BufferSamples];
    GCHandle self;
    SDL_AudioStream* stream;
    MicrophoneBlock? deliver;
    int channels, sampleRate;
    bool subsystem, startFailed;
    volatile bool failedInCallback;

    public IReadOnlyList<string> Devices
    {
        get
        {
            if (!StartSubsystem()) return [];
            using var ids = SDL_GetAudioRecordingDevices();
            if (ids == null) return [];
            var names = new List<string>(ids.Count);
            for (var i = 0; i < ids.Count; i++) names.Add(SDL_GetAudioDeviceName(ids[i]) ?? "Microphone " + (i + 1));
            return names;
        }
    }

    public bool IsRecording => stream != null;

    public (int SampleRate, int Channels)? Format => stream != null ? (sampleRate, channels) : null;

    /// <summary>The SDL device the stream records from now; 0 while stopped.</summary>
    internal SDL_AudioDeviceID Device => stream == null ? 0 : SDL_GetAudioStreamDevice(stream);

    public bool Start(int index, MicrophoneBlock onSamples)
    {
        Stop();
        if (!StartSubsystem()) return false;
        var device = SDL_AUDIO_DEVICE_DEFAULT_RECORDING;
        if (index >= 0)
        {
            using var ids = SDL_GetAudioRecordingDevices();
            if (ids == null || index >= ids.Count)
            {
                log.Error("Microphone " + index + " does not exist");
                return false;
            }
            device = ids[index];
        }
        deliver = onSamples;
        return Open(device);
    }

    /// <summary>Main thread, from the event pump: a recording device came or went.</summary>
    internal void DeviceChanged(in SDL_AudioDeviceEvent e, bool removed)
    {
        if (!removed || !e.recording || stream == null || deliver == null) return;
        if (e.which != Device) return;
        log.Info("Microphone removed; recording from the system's default microphone");
        CloseStream();
        if (!Open(SDL_AUDIO_DEVICE_DEFAULT_RECORDING)) deliver = null;
    }

    bool Open(SDL_AudioDeviceID device)
    {
        SDL_AudioSpec native;
        int frames;
        // The device's own channels and rate: the blocks come as the device delivers them, only as floats.
        if (!SDL_GetAudioDeviceFormat(device, &native, &frames)) native = new SDL_AudioSpec { channels = 1, freq = 48000 };
        var deviceFormat = new SDL_AudioSpec { format = SDL_AUDIO_F32, channels = Math.Max(1, native.channels), freq = native.freq > 0 ? native.freq : 48000 };
        if (!self.IsAllocated) self = GCHandle.Alloc(this);
        channels = deviceFormat.channels;
        sampleRate = deviceFormat.freq;
        failedInCallback = false;
        stream = SDL_OpenAudioDeviceStream(device, &deviceFormat, &Arrived, GCHandle.ToIntPtr(self));
        if (stream == null)
        {
            log.Error("The microphone could not be opened: " + SDL_GetError());
            return false;
        }
        SDL_ResumeAudioStreamDevice(stream);
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Arrived(IntPtr userdata, SDL_AudioStream* stream, int additionalAmount, int totalAmount)
    {
        var input = (SdlAudioInput)GCHandle.FromIntPtr(userdata).Target!;
        input.Take(stream, additionalAmount);
    }

    // SDL's device thread.
    void Take(SDL_AudioStream* source, int bytes)
    {
        try
        {
            var target = deliver;
            var blockSamples = BufferSamples / channels * channels;
            fixed (float* samples = buffer)
            {
                while (bytes > 0)
                {
                    var want = Math.Min(bytes, blockSamples * sizeof(float));
                    var got = SDL_GetAudioStreamData(source, (IntPtr)samples, want);
                    if (got <= 0) break;
                    bytes -= got;
                    if (target != null && !failedInCallback) target(buffer.AsSpan(0, got / sizeof(float)), channels, sampleRate);
                }
            }
        }
        catch (Exception e)
        {
            // An exception must not unwind into SDL's thread; the blocks stop and the log says why once.
            if (!failedInCallback) log.Error("Microphone samples could not be handed on: " + e);
            failedInCallback = true;
        }
    }

    bool StartSubsystem()
    {
        if (subsystem) return true;
        if (startFailed) return false;
        subsystem = SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
        if (!subsystem)
        {
            startFailed = true;
            log.Info("No microphones: SDL audio could not start (" + SDL_GetError() + ")");
        }
        return subsystem;
    }

    void CloseStream()
    {
        if (stream != null) SDL_DestroyAudioStream(stream);
        stream = null;
    }

    public void Stop()
    {
        CloseStream();
        deliver = null;
    }

    public void Dispose()
    {
        Stop();
        if (subsystem) SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
        subsystem = false;
        if (self.IsAllocated) self.Free();
    }
}
