using SDL;
using Veloria.Platform;
using static SDL.SDL3;

namespace Veloria.Desktop.Haptics;

/// <summary>
/// Vibration on the desktop: a rumble of the first connected gamepad that has motors. The gamepad subsystem
/// starts with the first request, so a run that never vibrates never opens a device; where it cannot start,
/// or no gamepad is connected, requests do nothing. SDL counts the opens of a gamepad, so sharing one with
/// other parts of the program is safe as long as each closes what it opened.
/// </summary>
public sealed unsafe class SdlHaptics(ILog log) : IHaptics, IDisposable
{
    // A request longer than this is a mistake in a caller; a stuck motor would be worse than a short buzz.
    const long LongestMilliseconds = 5000;

    readonly Dictionary<SDL_JoystickID, IntPtr> opened = [];
    bool attempted, started;

    /// <summary>True once the first request started the gamepad subsystem.</summary>
    public bool Started => started;

    // Low- and high-frequency motor strengths, 0 to 1: the tick and the click are light and sharp, the
    // heavy click leans on the big motor.
    public void ClickEffectVibrate(long milliseconds) => Rumble(0.3f, 0.6f, milliseconds);

    public void DoubleClickEffectVibrate(long milliseconds) => Rumble(0.45f, 0.8f, milliseconds);

    public void HeavyClickEffectVibrate(long milliseconds) => Rumble(0.9f, 0.5f, milliseconds);

    public void TickEffectVibrate(long milliseconds) => Rumble(0.08f, 0.4f, milliseconds);

    public void AmplitudeVibrate(long milliseconds, int amplitude)
    {
        var strength = Math.Clamp(amplitude, 0, 255) / 255f;
        Rumble(strength, strength, milliseconds);
    }

    void Rumble(float low, float high, long milliseconds)
    {
        if (!Start() || Gamepad() is not { } pad) return;
        var duration = (uint)Math.Clamp(milliseconds, 0, LongestMilliseconds);
        SDL_RumbleGamepad((SDL_Gamepad*)pad, Motor(low), Motor(high), duration);
    }

    static ushort Motor(float strength) => (ushort)Math.Round(Math.Clamp(strength, 0, 1) * ushort.MaxValue);

    bool Start()
    {
        if (attempted) return started;
        attempted = true;
        started = SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_GAMEPAD);
        if (!started) log.Info("No gamepad vibration: " + SDL_GetError());
        return started;
    }

    // Gamepads come and go between requests: the first connected one rumbles, and pads that left are closed.
    IntPtr? Gamepad()
    {
        int count;
        var ids = SDL_GetGamepads(&count);
        if (ids == null) return null;
        var present = new HashSet<SDL_JoystickID>();
        IntPtr? chosen = null;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var id = ids[i];
                present.Add(id);
                if (!opened.TryGetValue(id, out var pad))
                {
                    pad = (IntPtr)SDL_OpenGamepad(id);
                    if (pad == IntPtr.Zero) continue;
                    opened[id] = pad;
                }
                if (chosen == null && SDL_GamepadConnected((SDL_Gamepad*)pad)) chosen = pad;
            }
        }
        finally
        {
            SDL_free(ids);
        }
        foreach (var gone in opened.Keys.Where(id => !present.Contains(id)).ToList())
        {
            SDL_CloseGamepad((SDL_Gamepad*)opened[gone]);
            opened.Remove(gone);
        }
        return chosen;
    }

    public void Dispose()
    {
        foreach (var pad in opened.Values) SDL_CloseGamepad((SDL_Gamepad*)pad);
        opened.Clear();
        if (started) SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_GAMEPAD);
        started = false;
    }
}
