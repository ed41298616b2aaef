/*
 * Checks how MediaAlbum numbers names that are taken and tells whether its folder can be written,
 * using real files in the temporary folder. xUnit creates the class anew for each test, so each
 * gets its own folder name, which Dispose clears.
 */
using Veloria.Recording;

namespace Veloria.Tests.Capture;

public sealed class MediaAlbumTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "veloria-album-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void Taken_names_get_the_next_free_number()
    {
        var album = new MediaAlbum(folder);
        Assert.Equal(Path.Combine(folder, "Image.png"), album.Save([1], "Image.png"));
        Assert.Equal(Path.Combine(folder, "Image (2).png"), album.Save([2], "Image.png"));
        Assert.Equal(Path.Combine(folder, "Image (3).png"), album.FreePath("Image.png"));
        // The first file still holds its own byte, so the second save did not overwrite it.
        Assert.Equal([1], File.ReadAllBytes(Path.Combine(folder, "Image.png")));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_not_writable()
    {
        // A file at this path keeps a folder from being made beneath it.
        File.WriteAllText(folder, "a file in the way");
        Assert.False(new MediaAlbum(Path.Combine(folder, "Veloria")).IsWritable());
        File.Delete(folder);
        Assert.True(new MediaAlbum(Path.Combine(folder, "Veloria")).IsWritable());
    }

    public void Dispose()
    {
        // The path can hold a folder or a plain file, depending on where a test stopped.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        if (File.Exists(folder)) File.Delete(folder);
    }
}
