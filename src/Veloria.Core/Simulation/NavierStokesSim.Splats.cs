using System.Collections;
using System.Numerics;
using Veloria.Engine;
using Veloria.Platform;

namespace Veloria.Simulation;

// Splats: touches, splashes and explosions become entries of the pending lists that the advection applies.
public sealed partial class NavierStokesSim
{
    internal const string SplatDefault = "default";
    const string SplatSplash = "splash";

    /// <summary>Fingers of an explosion or a sound hit.</summary>
    internal const int ExplosionFingers = 10;

    Random random => Platform.Random;

    /// <summary>
    /// A finger on the screen this frame, real or the autopilot's: one that lies on the menu leaves the fluid alone.
    /// </summary>
    public void touch(Finger finger, bool autopilot)
    {
        if (!finger.OverUi) Splat(finger, SplatDefault, autopilot);
    }

    /// <summary>
    /// Stirs the fluid with one finger: a "splash" throws it from a random point nearby in a short routine;
    /// anything else splats its motion of this frame and, for a real finger, shakes the screen.
    /// </summary>
    internal void Splat(Finger finger, string action, bool autopilot)
    {
        if (action == SplatSplash)
        {
            finger.LastPosition = finger.Position + getRandomSplatVector();
            StartRoutine(splash(1, finger, sound: true, delay: 0));
            return;
        }
        velocitySplash(finger);
        if (!autopilot) Effects.Shake.Jolt(finger.FrameDelta, Platform.Screen.Width, Platform.Screen.Height);
    }

    /// <summary>Ten splashes at random places, each thrown in a random direction: the triple-tap explosion, and the start of the app.</summary>
    public void initialSplat(bool sound)
    {
        var (w, h) = (Platform.Screen.Width, Platform.Screen.Height);
        for (var i = 0; i < ExplosionFingers; i++)
        {
            var position = new Vector2(random.Next(0, w), random.Next(0, h));
            var finger = new Finger { Index = i + 1, Position = position, LastPosition = position + getRandomSplatVector() };
            StartRoutine(splash(1, finger, sound, delay: 0));
        }
    }

    /// <summary>
    /// <paramref name="count"/> splashes from one point, all thrown the same way, one hundredth of a second
    /// apart: the audio drivers' beats.
    /// </summary>
    public void initialSplat(bool sound, int count, Vector2 startPosition, Vector2 direction, float intensity)
    {
        for (var i = 0; i < count; i++)
        {
            var finger = new Finger { Index = i + 1, Position = startPosition, LastPosition = startPosition + direction * intensity, Age = SoundStrokeAge };
            StartRoutine(splash(2, finger, sound, delay: i));
        }
    }

    /// <summary>Ten splashes in a row from the screen middle out along one random direction: a sound level's hit.</summary>
    public void hitSplash(bool sound, float intensity)
    {
        var v = getRandomSplatVector();
        var (w2, h2) = (Platform.Screen.Width / 2, Platform.Screen.Height / 2);
        for (var k = 0; k < ExplosionFingers; k++)
        {
            // Read anew for each finger, as the menu may move it meanwhile.
            var s = SettingsComponent?.settingsObj["sections"]["Music"]["Size"]["current"].AsFloat ?? 0;
            var finger = new Finger
            {
                Index = k + 1,
                Position = new Vector2(v.X * 0.3f * s * k + w2, v.Y * 0.3f * s * k + h2),
                LastPosition = new Vector2(v.X * intensity + s * w2, v.Y * intensity + s * h2),
                Age = SoundStrokeAge,
            };
            StartRoutine(splash(2, finger, sound, delay: 0));
        }
    }

    /// <summary>
    /// The age the sound's strokes carry: the time the app has run, as if the music were one finger held down
    /// since. A new finger's age of 0 would give every beat the gradient's end colour, and a song's splats would
    /// mix into one flat tone; with the clock's age the beats travel along the gradient as a held finger does.
    /// </summary>
    float SoundStrokeAge => (float)Time.Now;

    /// <summary>A whole-pixel offset of up to a tenth of the screen each way.</summary>
    internal Vector2 getRandomSplatVector()
    {
        var (w, h) = (Platform.Screen.Width / 10, Platform.Screen.Height / 10);
        return new Vector2(random.Next(-w, w), random.Next(-h, h));
    }

    /// <summary>Queues one splat of the finger: where it is, how it moved this frame, its colour and size.</summary>
    internal void velocitySplash(Finger finger)
    {
        if (changingRes) return;
        try
        {
            var screen = Platform.Screen;
            var point = Kaleidoscope.Fold(new Vector2(finger.Position.X / screen.Width, finger.Position.Y / screen.Height),
                Effects.Kaleidoscope.Segments, aspectRatio, screen.Width > screen.Height);
            var d = finger.FrameDelta;
            var impulse = new Vector2(d.X / screen.Width * Solver.SplatForce * -50, d.Y / screen.Height * Solver.SplatForce * -50);
            var color = getSplashColor(finger);
            var radius = Solver.SplatRadius;
            if (Solver.ForceTouch) radius *= ForceTouchFactor(finger.Pressure);
            targetPointAct.Add(point);
            splatDelta.Add(impulse);
            splatColor.Add(color);
            splatRadius.Add(radius);
        }
        catch (Exception e)
        {
            throw new CustomException("While velocity splash a problem occured" + (smat == null) + (velocity == null) + passSplat, e);
        }
    }

    /// <summary>A third of the pressure, between 0.2 and 1; a device that reports no pressure gets the smallest spot.</summary>
    internal static float ForceTouchFactor(float pressure) => pressure > 0 ? Math.Clamp(pressure / 3, 0.2f, 1f) : 0.2f;

    /// <summary>
    /// Queues the finger's splat <paramref name="count"/> times, after <paramref name="delay"/> hundredths of a
    /// second; the first, fourth, … splat ends its frame, so two splats fall into two frames in a row.
    /// </summary>
    IEnumerator splash(int count, Finger finger, bool sound, int delay)
    {
        if (delay != 0) yield return new WaitForSeconds(delay * 0.01f);
        if (sound && !IsReducedMode) touchSounds?.playSplashNote();
        for (var i = 0; i < count; i++)
        {
            velocitySplash(finger);
            if (i % 3 == 0) yield return WaitForEndOfFrame.Instance;
        }
    }
}
