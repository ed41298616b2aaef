/*
 * Mirrors the structures and constants exchanged with the native runtime by pointer. Field order
 * and width are therefore the contract, and a change here shifts what native code reads. Text
 * fields are raw pointers whose memory the code filling them must manage, and fields left unset
 * are passed as zero.
 */
using System.Runtime.InteropServices;

namespace Veloria.Desktop.Ndi;

// The runtime's C structures as its public documentation lays them out; C's bool is one byte.

[StructLayout(LayoutKind.Sequential)]
struct NdiSource
{
    public nint Name;
    public nint UrlAddress;
}

[StructLayout(LayoutKind.Sequential)]
struct NdiFindCreate
{
    public byte ShowLocalSources;
    public nint Groups;
    public nint ExtraIps;
}

[StructLayout(LayoutKind.Sequential)]
struct NdiSendCreate
{
    public nint Name;
    public nint Groups;
    public byte ClockVideo;
    public byte ClockAudio;
}

/// <summary>
/// Sequential layout adds C's padding: seven 4-byte fields end at 28, so Timecode starts at 32 in a
/// 64-bit process.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
struct NdiVideoFrame
{
    public int Width;
    public int Height;
    public uint FourCC;
    public int FrameRateN;
    public int FrameRateD;
    public float PictureAspectRatio;
    public int FrameFormat;
    public long Timecode;
    public nint Data;
    public int LineStride;
    public nint Metadata;
    public long Timestamp;
}

[StructLayout(LayoutKind.Sequential)]
struct NdiRecvCreate
{
    public NdiSource Source;
    public int ColorFormat;
    public int Bandwidth;
    public byte AllowVideoFields;
    public nint Name;
}

static class NdiConstants
{
    /// <summary>
    /// The first letter goes into the lowest byte: 'R', 'G', 'B', 'A' give 0x41424752.
    /// </summary>
    static uint FourCC(char a, char b, char c, char d) => a | ((uint)b << 8) | ((uint)c << 16) | ((uint)d << 24);

    public static readonly uint Rgba = FourCC('R', 'G', 'B', 'A');
    public static readonly uint Rgbx = FourCC('R', 'G', 'B', 'X');

    public const int ProgressiveFrame = 1;
    public const long SynthesizeTimecode = long.MaxValue;
    public const int FrameTypeVideo = 1;
    public const int ColorFormatRgbxRgba = 2;
    public const int BandwidthHighest = 100;
}
