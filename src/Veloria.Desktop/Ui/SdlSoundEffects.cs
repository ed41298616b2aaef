/*
 * Decodes WAV bytes into sample buffers and plays them through SDL audio streams. Load needs no
 * audio device: it only decodes and records an Effect, which then owns its buffer. The first Play
 * starts the audio subsystem through the owner and opens that effect's stream, which later plays
 * reuse. SDL failures are logged and leave the sound silent instead of throwing. Dispose releases
 * the effects before it shuts the subsystem down.
 */
using SDL;
using Veloria.Platform;
using static SDL.SDL3;

namespace Veloria.Desktop.Ui;

/// <summary>
/// Interface sounds through SDL: each WAV is decoded once, and each gets its own stream to the default
/// playback device, opened with its first play so that runs which never click never open a device.
/// </summary>
public sealed unsafe class SdlSoundEffects(ILog log) : ISoundEffects, IDisposable
{
    readonly ILog log = log;
    readonly List<Effect> effects = [];
    bool attempted, started;

    public ISoundEffect? Load(string name, byte[] wav)
    {
        SDL_AudioSpec format = default;
        byte* samples = null;
        uint length = 0;
        bool decoded;
        fixed (byte* data = wav)
        {
            var io = SDL_IOFromConstMem((IntPtr)data, (UIntPtr)wav.Length);
            // The bytes need pinning only during this call, since SDL decodes into a buffer of its
            // own; true makes it close the io even when decoding fails.
            decoded = io != null && SDL_LoadWAV_IO(io, true, &format, &samples, &length);
        }
        if (!decoded)
        {
            log.Error("Sound \"" + name + "\" not loaded: " + SDL_GetError());
            return null;
        }
        var effect = new Effect(this, name, format, (IntPtr)samples, (int)length);
        effects.Add(effect);
        return effect;
    }

    bool StartAudio()
    {
        // Only one attempt is made, so a machine without audio logs one line and later plays
        // return at once.
        if (attempted) return started;
        attempted = true;
        started = SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
        if (!started) log.Info("Interface sounds are silent: " + SDL_GetError());
        return started;
    }

    public void Dispose()
    {
        foreach (var effect in effects) effect.Release();
        effects.Clear();
        if (started) SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
        started = false;
    }

    sealed class Effect(SdlSoundEffects owner, string name, SDL_AudioSpec sampleFormat, IntPtr samples, int length) : ISoundEffect
    {
        SDL_AudioStream* stream;
        bool failed;

        /// <summary>Starts the sound from its beginning, cutting off a play that has not finished.</summary>
        public void Play()
        {
            if (failed || samples == IntPtr.Zero || !owner.StartAudio()) return;
            if (stream == null)
            {
                // SDL needs an address, and a captured constructor parameter lives in a movable
                // object; a local does not.
                var format = sampleFormat;
                stream = SDL_OpenAudioDeviceStream(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, &format, null, IntPtr.Zero);
                if (stream == null)
                {
                    failed = true;
                    owner.log.Info("Sound \"" + name + "\" is silent: " + SDL_GetError());
                    return;
                }
            }
            // Without clearing, the new samples would queue behind the unfinished ones. The resume
            // matters on the first play, because SDL opens the device stream paused.
            SDL_ClearAudioStream(stream);
            SDL_PutAudioStreamData(stream, samples, length);
            SDL_ResumeAudioStreamDevice(stream);
        }

        public void Release()
        {
            if (stream != null) SDL_DestroyAudioStream(stream);
            stream = null;
            if (samples != IntPtr.Zero) SDL_free(samples);
            // Zero makes a second release harmless and turns later plays into no-ops.
            samples = IntPtr.Zero;
        }
    }
}
