using System.Collections;
using Veloria.Engine;
using Veloria.Simulation;
using Veloria.Storage;
using Veloria.UserInterface;

namespace Veloria.Background;

/// <summary>
/// The background picture of the type "Image": the person picks one, it shows at once, and it is kept as
/// "Photo.png" in the data folder, which the simulation loads again at the next start or rebuild. Sits on the
/// main camera beside the simulation. Reading, decoding and writing run off the main thread, so a large
/// photo never holds up a frame.
/// </summary>
public sealed class PickImage : Component
{
    public const string PickerTitle = "Select a PNG image";

    /// <summary>The picker asks for pictures; the decoder reads these by their content, whatever the name says.</summary>
    public static readonly string[] PictureExtensions = ["png", "jpg", "jpeg", "bmp", "gif", "tga"];

    public static readonly (string Title, string Text) NotLoaded = ("Picture not loaded", "This file could not be shown as a picture. The background stays as it was.");
    public static readonly (string Title, string Text) NotSaved = ("Picture not kept", "The picture shows now but could not be saved for the next start.");
    public static readonly (string Title, string Text) AlreadyDefault = ("Default picture", "The background already shows the default picture.");
    public static readonly (string Title, string Text) NotRemoved = ("Picture not removed", "The default picture shows now, but your picture comes back at the next start.");

    // Whether a picture of the person's shows now, picked in this run; one kept from an earlier run is the file.
    bool pickedShown;

    // One write after another, so a later picture never ends up under an earlier one.
    Task writes = Task.CompletedTask;

    NavierStokesSim Sim => RequireComponent<NavierStokesSim>();

    /// <summary>The file whose picture the type "Image" shows.</summary>
    public string PhotoPath => Path.Combine(Platform.Folders.PersistentDataPath, NavierStokesSim.PhotoFile);

    /// <summary>The menu's "Load image": the open dialog for pictures; the chosen one becomes the background.</summary>
    public void PickImageFromGallery()
    {
        if (Platform.Media is not { } media)
        {
            Log.Error("Couldn't load texture: this platform has no file dialog");
            Notify(NotLoaded);
            return;
        }
        media.PickFile(PickerTitle, PictureExtensions, picked =>
        {
            if (picked == null) Log.Info("Image path: ");
            else if (IsLive) loadImageFile(picked);
        });
        // Desktop dialogs need no permission; the line keeps the log the same on every platform.
        Log.Info("Permission result: Granted");
    }

    /// <summary>
    /// The picture at <paramref name="path"/> becomes the background, as a picked one does; <paramref name="shown"/>
    /// runs once it shows. A file that is no picture this app reads is refused with a notification.
    /// </summary>
    public void loadImageFile(string path, Action? shown = null)
    {
        Log.Info("Image path: " + path);
        StartRoutine(Load(path, shown));
    }

    IEnumerator Load(string path, Action? shown)
    {
        var maxSide = Math.Max(1, Platform.Screen.Width);
        string? problem = null;
        var reading = Task.Run(() => PictureFile.Read(path, maxSide, out problem));
        yield return new WaitUntil(() => reading.IsCompleted);
        var picture = reading.IsCompletedSuccessfully ? reading.Result : null;
        if (picture == null || Platform.Gpu is not { } gpu)
        {
            Log.Error("Couldn't load texture from " + path);
            Log.Info("The picture was refused: " + (problem ?? reading.Exception?.GetBaseException().Message ?? "nothing draws here"));
            Notify(NotLoaded);
            yield break;
        }
        Sim.setBackgroundImage(Pictures.Upload(gpu, picture.Rgba, picture.Width, picture.Height));
        pickedShown = true;
        StartRoutine(SaveTexture(picture));
        shown?.Invoke();
    }

    /// <summary>Keeps the picture as the background file: encoded, written whole and renamed over the old one.</summary>
    public IEnumerator SaveTexture(DecodedPicture picture)
    {
        var path = PhotoPath;
        Log.Info("File saved to" + path);
        var write = writes = writes.ContinueWith(_ => AtomicFile.WriteAllBytes(path, PictureFile.EncodeJpeg(picture)), TaskScheduler.Default);
        yield return new WaitUntil(() => write.IsCompleted);
        if (write.Exception is { } failure)
        {
            Log.Error("Background picture not saved to " + path + ": " + failure.GetBaseException().Message);
            Notify(NotSaved);
        }
        yield return null;
    }

    /// <summary>
    /// The menu's "Default picture": the shipped picture shows again, and the kept one is removed so the next
    /// start shows the default too.
    /// </summary>
    public void ResetImage()
    {
        if (!pickedShown && !File.Exists(PhotoPath))
        {
            Notify(AlreadyDefault);
            return;
        }
        pickedShown = false;
        Sim.useDefaultBackgroundImage();
        var path = PhotoPath;
        var removal = writes = writes.ContinueWith(_ => File.Delete(path), TaskScheduler.Default);
        StartRoutine(ReportRemoval(removal, path));
    }

    IEnumerator ReportRemoval(Task removal, string path)
    {
        yield return new WaitUntil(() => removal.IsCompleted);
        if (removal.Exception is { } failure)
        {
            Log.Error("Background picture not removed from " + path + ": " + failure.GetBaseException().Message);
            Notify(NotRemoved);
        }
        else Log.Info("Background picture reset to the default");
    }

    // A picture picked just before quitting is still written; the write takes a fraction of a second.
    protected internal override void OnApplicationQuit()
    {
        if (!writes.Wait(TimeSpan.FromSeconds(3))) Log.Error("Background picture still being written at quitting: the previous one stays");
    }

    void Notify((string Title, string Text) notice) => Host.Notifications()?.Notify("", notice.Title, notice.Text);
}
