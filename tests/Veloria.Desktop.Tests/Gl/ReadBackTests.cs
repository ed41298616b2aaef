/*
 * Checks the asynchronous copy of a render target into CPU memory: its row order, its cropping,
 * and that it does not block. A read-back is asked for with Request and collected later by polling
 * TryTake. One test uploads a pattern in which every pixel is distinct and traces each copied
 * pixel to its source; the other fills all buffers without collecting any.
 */
using Silk.NET.OpenGL;
using Veloria.Desktop.Gpu;
using Veloria.Platform;

namespace Veloria.Desktop.Tests.Gl;

[Collection(GlCollection.Name)]
public sealed unsafe class ReadBackTests(GlContext gl)
{
    // A source whose every pixel differs: red is the column, green the row (OpenGL's, from the bottom).
    static byte[] Columns(int width, int height)
    {
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                // Rows are packed without padding. The products must fit a byte: the widest
                // source, 8 columns, reaches 7 × 20 = 140, and 3 rows reach 80.
                var i = (y * width + x) * 4;
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = ((byte)(x * 20), (byte)(y * 40), 7, 255);
            }
        return pixels;
    }

    public static TheoryData<int, int, int, int, int> Shapes => new()
    {
        // source width, height → copy width, height; the first source column the copy keeps
        { 4, 3, 4, 3, 0 },
        // A wider source keeps its middle: 8 columns to a square of 3 keeps columns 2 to 4.
        { 8, 3, 3, 3, 2 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_copy_arrives_later_top_row_first_without_waiting(int sourceWidth, int sourceHeight, int width, int height, int firstColumn)
    {
        var (pixels, waited, attempts) = gl.Run((_, gpu) =>
        {
            using var source = (GlRenderTarget)gpu.CreateRenderTarget("source", sourceWidth, sourceHeight, RenderTargetFormat.RGBA8);
            gpu.Gl.BindTexture(TextureTarget.Texture2D, source.Texture);
            // Alignment 1 tells OpenGL that rows follow one another directly, as Columns lays them
            // out.
            gpu.Gl.PixelStore(PixelStoreParameter.UnpackAlignment, 1);
            fixed (byte* p = Columns(sourceWidth, sourceHeight))
                gpu.Gl.TexSubImage2D(TextureTarget.Texture2D, 0, 0, 0, (uint)sourceWidth, (uint)sourceHeight, PixelFormat.Rgba, PixelType.UnsignedByte, p);
            // The bind and the pixel store above went straight to OpenGL, so gpu has to drop what
            // it remembers of the state before it works again.
            gpu.ForgetState();
            using var readBack = gpu.CreateReadBack(width, height);
            var waitsBefore = gpu.Waits;
            Assert.True(readBack.Request(source));
            var copy = new byte[width * height * 4];
            var tries = 1;
            // Polls up to 1000 times with a millisecond's sleep between tries. The bound turns a
            // copy that never arrives into a failed assertion instead of a hung run.
            while (!readBack.TryTake(copy) && tries < 1000)
            {
                tries++;
                Thread.Sleep(1);
            }
            return (copy, gpu.Waits - waitsBefore, tries);
        });

        Assert.Equal(0, waited);
        Assert.True(attempts < 1000, "the copy never arrived");
        for (var row = 0; row < height; row++)
            for (var x = 0; x < width; x++)
            {
                var i = (row * width + x) * 4;
                // The first row of the copy is the source's top row.
                Assert.Equal(((x + firstColumn) * 20, (sourceHeight - 1 - row) * 40, 7), (pixels[i], pixels[i + 1], pixels[i + 2]));
            }
    }

    [Fact]
    public void With_every_buffer_in_flight_a_request_is_refused_not_waited_for()
    {
        var (accepted, pending) = gl.Run((_, gpu) =>
        {
            using var source = gpu.CreateRenderTarget("source", 8, 8, RenderTargetFormat.RGBAHalf);
            using var readBack = gpu.CreateReadBack(4, 4);
            // Nothing is taken between the five requests, so no buffer comes free: three are
            // accepted, two return false, and three stay pending. The source's contents play no
            // part.
            var accepted = Enumerable.Range(0, 5).Count(_ => readBack.Request(source));
            return (accepted, readBack.Pending);
        });
        Assert.Equal((3, 3), (accepted, pending));
    }
}
