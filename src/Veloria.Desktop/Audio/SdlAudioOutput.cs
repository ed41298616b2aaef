using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SDL;
using Veloria.Platform;
using static SDL.SDL3;

namespace Veloria.Desktop.Audio;

/// <summary>
/// The mix to the speakers through an SDL playback stream on the system's default device, or on the one the user
/// chose; SDL asks for samples on its own thread and the mixer renders them straight into a pinned buffer. SDL
/// follows the default device when the system switches it; a device that disappears is replaced by the default
/// at the next event pump, and a chosen one is taken up again when it comes back. Without any device the mix is pulled silently at the same pace (<see cref="SilentClock"/>), said once in the log.
/// </summary>
public sealed unsafe class SdlAudioOutput(ILog log) : IAudioOutput, IDisposable
{
    const int BufferFrames = 2048;

    readonly ILog log = log;
    readonly float[] buffer = new float[BufferFrames * 2];
    GCHandle self;
    SDL_AudioStream* stream;
    SilentClock? silent;
    AudioRender? render;
    int sampleRate;
    bool subsystem, saidSilent;
    // The device the user chose by name; null follows the system's default.
    string? chosen;
    volatile bool failedInCallback;

    public bool IsAudible => stream != null && SDL_GetCurrentAudioDriver() is not ("dummy" or null);

    /// <summary>The SDL device the stream plays on now; 0 while silent.</summary>
    internal SDL_AudioDeviceID Device => stream == null ? 0 : SDL_GetAudioStreamDevice(stream);

    /// <summary>
    /// The rate the system's default playback device runs at, so the mixer can render at it and SDL need not
    /// resample a second time; <paramref name="fallback"/> where there is no device to ask.
    /// </summary>
    public static int PreferredSampleRate(int fallback)
    {
        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO)) return fallback;
        try
        {
            SDL_AudioSpec deviceFormat;
            int frames;
            var known = SDL_GetAudioDeviceFormat(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, &deviceFormat, &frames) && deviceFormat.freq is >= 8000 and <= 192000;
            return known ? deviceFormat.freq : fallback;
        }
        finally
        {
            SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
        }
    }

    public void Open(int rate, AudioRender renderer)
    {
        Close();
        sampleRate = rate;
        render = renderer;
        if (!self.IsAllocated) self = GCHandle.Alloc(this);
        subsystem = SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
        if (!subsystem)
        {
            GoSilent("SDL audio could not start: " + SDL_GetError());
            return;
        }
        OpenStream();
    }

    public IReadOnlyList<string> Devices
    {
        get
        {
            if (!subsystem) return [];
            using var ids = SDL_GetAudioPlaybackDevices();
            if (ids == null) return [];
            var names = new List<string>(ids.Count);
            for (var i = 0; i < ids.Count; i++)
                if (SDL_GetAudioDeviceName(ids[i]) is { } name) names.Add(name);
            return names;
        }
    }

    public void UseDevice(string? name)
    {
        name = string.IsNullOrEmpty(name) ? null : name;
        if (name == chosen) return;
        chosen = name;
        if (render == null || !subsystem) return;
        var target = ChosenDevice();
        log.Info(target != 0 ? "Sound plays on \"" + name + "\"" : name == null ? "Sound plays on the system's default device" : "Sound device \"" + name + "\" is not there; playing on the system's default device");
        CloseStream();
        OpenStream();
    }

    /// <summary>Main thread, from the event pump: a playback device came or went.</summary>
    internal void DeviceChanged(in SDL_AudioDeviceEvent e, bool removed)
    {
        if (render == null || e.recording) return;
        if (removed && stream != null && e.which == Device)
        {
            log.Info("Sound device removed; playing on the system's default device");
            CloseStream();
            OpenStream();
        }
        else if (!removed && stream == null && subsystem)
        {
            // A device appeared while the app played silently: be heard again.
            OpenStream();
            if (stream != null) log.Info("Sound device found: " + SDL_GetAudioDeviceName(Device));
        }
        else if (!removed && chosen != null && ChosenDevice() == e.which)
        {
            // The chosen device is back (plugged in again): play on it again.
            log.Info("Sound device \"" + chosen + "\" is back; playing on it");
            CloseStream();
            OpenStream();
        }
    }

    // The chosen device's id while it is there; 0 otherwise.
    SDL_AudioDeviceID ChosenDevice()
    {
        if (chosen == null) return 0;
        using var ids = SDL_GetAudioPlaybackDevices();
        if (ids == null) return 0;
        for (var i = 0; i < ids.Count; i++)
            if (SDL_GetAudioDeviceName(ids[i]) == chosen) return ids[i];
        return 0;
    }

    void OpenStream()
    {
        var deviceFormat = new SDL_AudioSpec { format = SDL_AUDIO_F32, channels = 2, freq = sampleRate };
        var device = ChosenDevice();
        if (device == 0) device = SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK;
        stream = SDL_OpenAudioDeviceStream(device, &deviceFormat, &Fill, GCHandle.ToIntPtr(self));
        if (stream == null)
        {
            GoSilent("No sound device could be opened: " + SDL_GetError());
            return;
        }
        // The stream starts paused, so the silent clock is gone before SDL's thread first asks for samples.
        silent?.Dispose();
        silent = null;
        SDL_ResumeAudioStreamDevice(stream);
        if (SDL_GetCurrentAudioDriver() == "dummy") SaySilent("SDL's audio driver is \"dummy\"");
        else LogDevice();
    }

    // The block size is most of the output's latency: said once per device, for whoever measures it.
    void LogDevice()
    {
        SDL_AudioSpec device;
        int frames;
        if (!SDL_GetAudioDeviceFormat(Device, &device, &frames)) return;
        log.Info($"Sound device \"{SDL_GetAudioDeviceName(Device)}\": {device.freq} Hz, {device.channels} channels, blocks of {frames} frames");
    }

    void GoSilent(string why)
    {
        SaySilent(why);
        if (silent == null && render != null) silent = new SilentClock(sampleRate, render);
    }

    void SaySilent(string why)
    {
        if (saidSilent) return;
        saidSilent = true;
        log.Info("No sound device: the app plays silently (" + why + ")");
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Fill(IntPtr userdata, SDL_AudioStream* stream, int additionalAmount, int totalAmount)
    {
        var output = (SdlAudioOutput)GCHandle.FromIntPtr(userdata).Target!;
        output.FillStream(stream, additionalAmount);
    }

    // SDL's device thread: the mixer renders into the pinned buffer, SDL copies it on.
    void FillStream(SDL_AudioStream* target, int bytes)
    {
        var frames = bytes / (2 * sizeof(float));
        try
        {
            fixed (float* samples = buffer)
            {
                while (frames > 0)
                {
                    var n = Math.Min(frames, BufferFrames);
                    var block = buffer.AsSpan(0, n * 2);
                    if (failedInCallback) block.Clear();
                    else render!(block);
                    SDL_PutAudioStreamData(target, (IntPtr)samples, n * 2 * sizeof(float));
                    frames -= n;
                }
            }
        }
        catch (Exception e)
        {
            // An exception must not unwind into SDL's thread; the device goes quiet and says why once.
            if (!failedInCallback) log.Error("The mixer failed and sound stopped: " + e);
            failedInCallback = true;
        }
    }

    void CloseStream()
    {
        if (stream != null) SDL_DestroyAudioStream(stream);
        stream = null;
    }

    public void Close()
    {
        CloseStream();
        silent?.Dispose();
        silent = null;
        if (subsystem) SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
        subsystem = false;
        render = null;
    }

    public void Dispose()
    {
        Close();
        if (self.IsAllocated) self.Free();
    }
}
