using System.Collections;
using StbImageWriteSharp;
using Veloria.Engine;
using Veloria.Platform;
using Veloria.UserInterface;

namespace Veloria.Recording;

/// <summary>
/// Saves the result image (the fluid without the menu) as a PNG picture in the album "Veloria" of the person's
/// pictures. The picture is read back without stalling a frame, and encoded and written on a worker thread; the
/// notification follows whether the album can be written.
/// </summary>
public sealed class Screenshots : Component
{
    public const string Album = "Veloria", FileName = "Image.png", Key = "F12";

    public enum Permission { Granted, Denied }

    // One save after the other: two quick screenshots must not pick the same free name.
    Task saving = Task.CompletedTask;

    /// <summary>Screenshots asked for and not yet saved or refused.</summary>
    public int Busy { get; private set; }

    ResultImageTap Tap => RequireComponent<ResultImageTap>();

    // A screenshot asked for just before quitting is saved, not lost.
    protected internal override bool HoldsQuit => Busy > 0;

    protected internal override void Update()
    {
        var events = Platform.Input.FrameEvents;
        for (var i = 0; i < events.Count; i++)
            if (events[i] is { Type: InputEventType.Key, KeyDown: true } e && string.Equals(e.Key, Key, StringComparison.OrdinalIgnoreCase))
                takeScreenshot();
    }

    /// <summary>Bound to the screenshot button and the F12 key: starts <see cref="TakeScreenshotAndSave"/>.</summary>
    public void takeScreenshot() => StartRoutine(TakeScreenshotAndSave());

    public IEnumerator TakeScreenshotAndSave()
    {
        Busy++;
        try
        {
            // The frame that is being built now is the one the person saw when pressing.
            yield return WaitForEndOfFrame.Instance;
            var copy = new OneCopy();
            if (Tap.Result is not { } result || Tap.Attach(copy, result.Width, result.Height) is not { } attachment)
            {
                Log.Error("Screenshot not possible: there is no picture to save yet");
                Notify(Permission.Denied);
                yield break;
            }
            Log.Info("Screenshot format " + result.Format);
            yield return new WaitUntil(() => copy.Pixels != null);
            attachment.Dispose();

            var folder = Platform.MediaFolders is { } folders ? Path.Combine(folders.Pictures, Album) : null;
            var job = Save(folder, copy.Pixels!, copy.Width, copy.Height);
            yield return new WaitUntil(() => job.IsCompleted);
            var (permission, path, error) = job.Result;
            Log.Info("Media save result: " + (path != null) + " " + (path ?? error));
            Log.Info("Permission result: " + permission);
            // A save that failed after the permission was given is still a failure to the person.
            Notify(path != null ? Permission.Granted : Permission.Denied);
        }
        finally
        {
            Busy--;
        }
    }

    Task<(Permission, string?, string?)> Save(string? folder, byte[] rgba, int width, int height)
    {
        var job = saving.ContinueWith(_ => SaveNow(folder, rgba, width, height), TaskScheduler.Default);
        saving = job;
        return job;
    }

    static (Permission, string? Path, string? Error) SaveNow(string? folder, byte[] rgba, int width, int height)
    {
        if (folder == null) return (Permission.Denied, null, "no pictures folder here");
        var album = new MediaAlbum(folder);
        if (!album.IsWritable()) return (Permission.Denied, null, "the folder " + folder + " cannot be written");
        try
        {
            return (Permission.Granted, album.Save(EncodePng(rgba, width, height), FileName), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (Permission.Granted, null, e.Message);
        }
    }

    /// <summary>An opaque PNG: what the screen showed, whatever the result image's alpha holds.</summary>
    public static byte[] EncodePng(byte[] rgba, int width, int height)
    {
        var rgb = new byte[width * height * 3];
        for (int i = 0, j = 0; j < rgb.Length; i += 4, j += 3)
        {
            rgb[j] = rgba[i];
            rgb[j + 1] = rgba[i + 1];
            rgb[j + 2] = rgba[i + 2];
        }
        using var encoded = new MemoryStream();
        new ImageWriter().WritePng(rgb, width, height, ColorComponents.RedGreenBlue, encoded);
        return encoded.ToArray();
    }

    void Notify(Permission permission)
    {
        var notifications = Host.Notifications();
        if (permission == Permission.Granted) notifications?.Notify("", "Screenshot saved!", "Screenshot saved successfully in your pictures folder (" + Album + ")!");
        else notifications?.Notify("", "Saving failed!", "Screenshot was not saved. Please check that Veloria may write into your pictures folder!");
    }

    /// <summary>Asks for one copy, keeps it, and asks for no more.</summary>
    sealed class OneCopy : IResultImageReader
    {
        bool asked;
        public byte[]? Pixels;
        public int Width, Height;

        public bool WantsImage(out double time)
        {
            time = 0;
            if (asked) return false;
            asked = true;
            return true;
        }

        public void ImageArrived(ReadOnlySpan<byte> rgba, int width, int height, double time)
        {
            Pixels = rgba.ToArray();
            (Width, Height) = (width, height);
        }
    }
}
