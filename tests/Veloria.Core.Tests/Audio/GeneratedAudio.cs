/*
 * Supplies the audio tests with sounds that need no files and whose every sample can be computed.
 * Tone and Ramp write a short text description as bytes, and Open parses it back and returns a
 * stream that calculates samples on demand. Both directions use the invariant culture, so a
 * fractional frequency survives on any machine.
 */
using System.Globalization;
using System.Text;
using Veloria.Platform;

namespace Veloria.Tests.Audio;

/// <summary>
/// A decoder of made-up "files" that describe their sound: "tone 440 44100 2 96000" (frequency, rate, channels,
/// frames) or "ramp 48000 1 96000", whose sample value is frame ÷ frames, so a played value tells where in the
/// clip it came from. Anything else is refused as real decoders refuse what is not audio.
/// </summary>
sealed class GeneratedAudio : IAudioDecoder
{
    /// <summary>
    /// Counts every call of Open that got as far as reading its data, refused ones included.
    /// </summary>
    public int Opened { get; private set; }

    public static byte[] Tone(double frequency, int rate, int channels, double seconds) =>
        Encoding.ASCII.GetBytes(FormattableString.Invariant($"tone {frequency} {rate} {channels} {(long)(seconds * rate)}"));

    public static byte[] Ramp(int rate, int channels, double seconds) =>
        Encoding.ASCII.GetBytes(FormattableString.Invariant($"ramp {rate} {channels} {(long)(seconds * rate)}"));

    public IAudioStream? Open(string name, System.IO.Stream data, out string? error)
    {
        // Open owns the stream it is given and closes it on both outcomes; the text is read
        // completely first, so the returned sound no longer needs it.
        using (data)
        {
            var words = new StreamReader(data, Encoding.ASCII).ReadToEnd().Split(' ');
            error = null;
            Opened++;
            double At(int i) => double.Parse(words[i], CultureInfo.InvariantCulture);
            switch (words[0])
            {
                // The tone peaks at 0.5, so its RMS is 0.5 / √2 ≈ 0.354.
                case "tone" when words.Length == 5: return new Generated((int)At(2), (int)At(3), (long)At(4), f => (float)(0.5 * Math.Sin(2 * Math.PI * At(1) * f / At(2))));
                case "ramp" when words.Length == 4:
                    var frames = (long)At(3);
                    return new Generated((int)At(1), (int)At(2), frames, f => f / (float)frames);
                default:
                    error = "\"" + name + "\" is not an audio file";
                    return null;
            }
        }
    }

    sealed class Generated(int rate, int channels, long frames, Func<long, float> sample) : IAudioStream
    {
        long position;
        public int SampleRate => rate;
        public int Channels => channels;
        public long LengthFrames => frames;
        public string? Failure => null;

        /// <summary>
        /// Returns frames, not floats, with the same value in each channel; at the end it returns
        /// 0. Samples depend on the absolute frame alone, so reading after a seek gives exactly
        /// what playing up to there would.
        /// </summary>
        public int Read(Span<float> destination)
        {
            var n = (int)Math.Min(destination.Length / channels, frames - position);
            for (var i = 0; i < n; i++)
            {
                var value = sample(position + i);
                for (var c = 0; c < channels; c++) destination[i * channels + c] = value;
            }
            position += n;
            return n;
        }

        public void Seek(long frame) => position = Math.Clamp(frame, 0, frames);
        public void Dispose() { }
    }
}
