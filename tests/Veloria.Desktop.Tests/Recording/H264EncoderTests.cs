using Veloria.Desktop.Recording;

namespace Veloria.Desktop.Tests.Recording;

public sealed class H264EncoderTests
{
    public static TheoryData<string[], string[], string> Choices => new()
    {
        // encoders ffmpeg lists, those whose short encode works → the one recorded with
        { ["libx264"], [], "libx264" },
        // Listed but without device or driver (this machine's Debian ffmpeg): the software encoder by itself.
        { ["libx264", "h264_nvenc", "h264_qsv", "h264_vaapi"], [], "libx264" },
        { ["libx264", "h264_nvenc", "h264_vaapi"], ["h264_nvenc"], "h264_nvenc" },
        { ["libx264", "h264_nvenc", "h264_vaapi"], ["h264_nvenc", "h264_vaapi"], "h264_vaapi" },
        { ["libx264", "h264_qsv"], ["h264_qsv"], "h264_qsv" },
        // An encoder that would work but is not listed is never tried.
        { ["libx264"], ["h264_nvenc"], "libx264" },
        // No list at all (ffmpeg failed to answer).
        { [], [], "libx264" },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_first_listed_hardware_encoder_that_encodes_is_chosen_else_libx264(string[] listed, string[] working, string chosen)
    {
        var tried = new List<string>();
        var encoder = H264Encoder.Choose(new HashSet<string>(listed), e =>
        {
            tried.Add(e.Name);
            return working.Contains(e.Name);
        });

        Assert.Equal(chosen, encoder.Name);
        Assert.All(tried, name => Assert.Contains(name, listed));
    }

    [Fact]
    public void The_list_is_read_from_ffmpegs_encoder_table()
    {
        const string table = """
            Encoders:
             V..... = Video
             A..... = Audio
             ------
             V....D libx264              libx264 H.264 / AVC / MPEG-4 AVC / MPEG-4 part 10 (codec h264)
             V....D h264_nvenc           NVIDIA NVENC H.264 encoder (codec h264)
             V..... h264_qsv             H.264 / AVC / MPEG-4 AVC / MPEG-4 part 10 (Intel Quick Sync Video acceleration) (codec h264)
             A....D aac                  AAC (Advanced Audio Coding)
            """;

        Assert.Equal(["h264_nvenc", "h264_qsv", "libx264"], H264Encoder.ParseList(table).Order());
    }
}
