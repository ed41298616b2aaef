using Veloria.Audio.Library;
using Veloria.Background;
using Veloria.Presets;

namespace Veloria.Drops;

/// <summary>What a file dropped on the window is taken for.</summary>
public enum DropKind { Preset, Picture, Music, Unknown }

/// <summary>
/// Tells the kind of a dropped file by its name alone; reading it is for the feature it goes to, which checks
/// its content and refuses it with its own message when the name promised more than the file holds.
/// </summary>
public static class DropKinds
{
    public static DropKind Of(string path)
    {
        if (path.EndsWith(PresetExchange.Extension, StringComparison.OrdinalIgnoreCase)) return DropKind.Preset;
        var extension = Files.Extension(path);
        if (PickImage.PictureExtensions.Contains(extension)) return DropKind.Picture;
        if (Files.MusicFileTypes.Contains(extension)) return DropKind.Music;
        return DropKind.Unknown;
    }

    public static readonly (string Title, string Text) NotUsed = ("File not used",
        "Drop a .veloria preset, a picture (PNG, JPEG, BMP, GIF or TGA) or music (MP3, Ogg or WAV) on the window.");
}
