using SDL;
using Veloria.Platform;
using static SDL.SDL3;

namespace Veloria.Desktop.Sdl;

/// <summary>
/// Device tilt on the desktop, in g as a phone reports it (x right, y up; held upright, y is −1). Held arrow
/// keys tilt the screen their way; otherwise the accelerometer of the machine itself or of a gamepad, where
/// SDL offers one. The sensors start with the first reading, so a run without "Device" › "Gyrosensor" never
/// opens a device; a gamepad plugged in later is found within a second.
/// </summary>
public sealed unsafe class SdlTilt(ILog log) : IDisposable
{
    // Reads between two looks for a newly plugged gamepad while none is open: about a second.
    const int SearchInterval = 60;

    bool attempted, started;
    SDL_Sensor* sensor;
    SDL_Gamepad* gamepad;
    int readsSinceSearch = SearchInterval;

    /// <summary>The tilt now; the arrow keys win over a sensor while one is held.</summary>
    public (float X, float Y, float Z) Read(Func<string, bool> isKeyHeld)
    {
        var keys = ArrowKeys(isKeyHeld);
        if (keys != default) return keys;
        return Start() ? Sensor() : default;
    }

    /// <summary>A full tilt toward the held arrows, diagonals as long as the straight ones.</summary>
    public static (float X, float Y, float Z) ArrowKeys(Func<string, bool> isKeyHeld)
    {
        var x = (isKeyHeld("Right") ? 1 : 0) - (isKeyHeld("Left") ? 1 : 0);
        var y = (isKeyHeld("Up") ? 1 : 0) - (isKeyHeld("Down") ? 1 : 0);
        if (x == 0 && y == 0) return default;
        var length = MathF.Sqrt(x * x + y * y);
        return (x / length, y / length, 0);
    }

    /// <summary>
    /// SDL reports the push that holds a device up (at rest, one g away from the earth); the tilt is gravity,
    /// its reverse. A gamepad lies flat in the hands, so its far edge stands for the screen's top.
    /// </summary>
    public static (float X, float Y, float Z) DeviceTilt(float x, float y, float z) =>
        (-x / SDL_STANDARD_GRAVITY, -y / SDL_STANDARD_GRAVITY, -z / SDL_STANDARD_GRAVITY);

    public static (float X, float Y, float Z) GamepadTilt(float x, float y, float z) =>
        (-x / SDL_STANDARD_GRAVITY, z / SDL_STANDARD_GRAVITY, -y / SDL_STANDARD_GRAVITY);

    (float X, float Y, float Z) Sensor()
    {
        var data = stackalloc float[3];
        if (sensor != null && SDL_GetSensorData(sensor, data, 3)) return DeviceTilt(data[0], data[1], data[2]);
        if (gamepad != null && !SDL_GamepadConnected(gamepad))
        {
            SDL_CloseGamepad(gamepad);
            gamepad = null;
        }
        if (gamepad == null && ++readsSinceSearch >= SearchInterval)
        {
            readsSinceSearch = 0;
            gamepad = FindGamepad();
        }
        if (gamepad != null && SDL_GetGamepadSensorData(gamepad, SDL_SensorType.SDL_SENSOR_ACCEL, data, 3))
            return GamepadTilt(data[0], data[1], data[2]);
        return default;
    }

    bool Start()
    {
        if (attempted) return started;
        attempted = true;
        started = SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_GAMEPAD | SDL_InitFlags.SDL_INIT_SENSOR);
        if (!started)
        {
            log.Info("No tilt sensor: " + SDL_GetError());
            return false;
        }
        sensor = FindAccelerometer();
        if (sensor != null) log.Info("Tilt from the accelerometer " + SDL_GetSensorName(sensor));
        return true;
    }

    static SDL_Sensor* FindAccelerometer()
    {
        int count;
        var ids = SDL_GetSensors(&count);
        if (ids == null) return null;
        try
        {
            for (var i = 0; i < count; i++)
                if (SDL_GetSensorTypeForID(ids[i]) == SDL_SensorType.SDL_SENSOR_ACCEL && SDL_OpenSensor(ids[i]) is var opened && opened != null)
                    return opened;
            return null;
        }
        finally
        {
            SDL_free(ids);
        }
    }

    SDL_Gamepad* FindGamepad()
    {
        int count;
        var ids = SDL_GetGamepads(&count);
        if (ids == null) return null;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var pad = SDL_OpenGamepad(ids[i]);
                if (pad == null) continue;
                if (SDL_GamepadHasSensor(pad, SDL_SensorType.SDL_SENSOR_ACCEL) && SDL_SetGamepadSensorEnabled(pad, SDL_SensorType.SDL_SENSOR_ACCEL, true))
                {
                    log.Info("Tilt from the gamepad " + SDL_GetGamepadName(pad));
                    return pad;
                }
                SDL_CloseGamepad(pad);
            }
            return null;
        }
        finally
        {
            SDL_free(ids);
        }
    }

    public void Dispose()
    {
        if (sensor != null) SDL_CloseSensor(sensor);
        if (gamepad != null) SDL_CloseGamepad(gamepad);
        sensor = null;
        gamepad = null;
        if (started) SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_GAMEPAD | SDL_InitFlags.SDL_INIT_SENSOR);
        started = false;
    }
}
