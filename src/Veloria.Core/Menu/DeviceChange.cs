using System.Collections;
using System.Numerics;
using Veloria.Engine;
using Veloria.Platform;

namespace Veloria.Menu;

/// <summary>
/// Watches the screen twice a second and tells its listeners when the size or the orientation changed.
/// Each scene has its own watcher, so two hosts in one process (tests) never hear each other.
/// </summary>
public sealed class DeviceChange : Component
{
    public Vector2 resolution;
    public ScreenOrientation orientation;
    public bool isAlive = true;
    public float CheckDelay = 0.5f;

    public event Action<Vector2>? OnResolutionChange;
    public event Action<ScreenOrientation>? OnOrientationChange;

    protected internal override void Start()
    {
        var screen = Platform.Screen;
        resolution = new Vector2(screen.Width, screen.Height);
        orientation = screen.Orientation;
        StartRoutine(CheckForChange());
    }

    IEnumerator CheckForChange()
    {
        while (isAlive)
        {
            var screen = Platform.Screen;
            if (resolution.X != screen.Width || resolution.Y != screen.Height)
            {
                resolution = new Vector2(screen.Width, screen.Height);
                OnResolutionChange?.Invoke(resolution);
            }
            var now = screen.Orientation;
            // Automatic rotation is a setting, not a way the device is held.
            if (now != ScreenOrientation.AutoRotation && now != orientation)
            {
                orientation = now;
                OnOrientationChange?.Invoke(now);
            }
            yield return new WaitForSeconds(CheckDelay);
        }
    }

    protected internal override void OnDestroy() => isAlive = false;
}
