// Renders the built-in songs "Tropical", "Trance" and "PhaseThree": each is a score in this file played by the
// small synthesizer below (oscillators, filters, drums, reverb, delay, sidechain), mixed to 44.1 kHz stereo and
// encoded to Ogg Vorbis with ffmpeg (libvorbis) as src/Veloria.Core/Resources/Songs/<name>.ogg.
// Run from the repository root: dotnet run scripts/render-songs.cs [Tropical|Trance|PhaseThree ...]
// Each song is mastered to -14 LUFS under a true-peak limiter; the script prints its loudness and the band shares
// of its full sections. The output depends on nothing but this file (all randomness is seeded), so a render
// repeats itself.
using System.Diagnostics;
using Songs;

const string Folder = "src/Veloria.Core/Resources/Songs";
// The values are functions, not finished songs, so a score is composed only when its name comes up
// in the loop below. Names are matched with their case: "trance" is not found, "Trance" is.
var scores = new Dictionary<string, Func<Song>>
{
    ["Tropical"] = Scores.Tropical,
    ["Trance"] = Scores.Trance,
    ["PhaseThree"] = Scores.PhaseThree,
};
var wanted = args.Length > 0 ? args : [.. scores.Keys];
Directory.CreateDirectory(Folder);
foreach (var name in wanted)
{
    // Names are checked one at a time as the loop reaches them, so songs listed before an unknown
    // name have already been written when the run ends with code 2.
    if (!scores.TryGetValue(name, out var score))
    {
        Console.Error.WriteLine("No song \"" + name + "\"; the songs are " + string.Join(", ", scores.Keys));
        return 2;
    }
    var watch = Stopwatch.StartNew();
    // The scores ask Drums for sounds while they are being composed, so the noise has to be reset
    // before score() runs, not before Master.
    Drums.Restart();
    var song = score();
    var (left, right) = song.Master();
    var scratch = Directory.CreateTempSubdirectory("render-songs-");
    var wav = Path.Combine(scratch.FullName, name + ".wav");
    Wav.Write(wav, left, right, Song.Rate);
    var ogg = Path.Combine(Folder, name + ".ogg");
    // The arguments go as a list, so paths need no quoting. -nostdin keeps ffmpeg off the
    // console's input and -y lets it replace an earlier render. Dropping the metadata and asking
    // for bitexact output keeps version strings and the like out of the file, which a repeatable
    // render depends on.
    var ffmpeg = Process.Start(new ProcessStartInfo("ffmpeg", ["-nostdin", "-hide_banner", "-loglevel", "error", "-y", "-i", wav,
        "-c:a", "libvorbis", "-q:a", "5", "-map_metadata", "-1", "-fflags", "+bitexact", "-flags:a", "+bitexact", ogg]))!;
    // ffmpeg reads the WAV from the scratch folder, so the folder may go only after the process
    // has ended.
    ffmpeg.WaitForExit();
    // Deleted before the exit code is looked at, so a failed encoding leaves no scratch folder
    // behind either.
    scratch.Delete(recursive: true);
    if (ffmpeg.ExitCode != 0) return 1;
    Console.WriteLine($"{name}: {left.Length / (double)Song.Rate:0.0} s, {new FileInfo(ogg).Length / 1024} KiB, rendered in {watch.Elapsed.TotalSeconds:0.0} s, " +
        $"{Meter.Lufs(left, right):0.0} LUFS before encoding");
    // FullSections counts in bars while Seconds takes beats, hence the factor 4: bars 12 to 20 are
    // beats 48 to 80, which at 100 bpm is 28.8 to 48.0 s.
    foreach (var (from, to) in song.FullSections)
    {
        var (low, high) = Meter.BandShares(left, right, song.Seconds(from * 4), song.Seconds(to * 4));
        Console.WriteLine($"  bars {from}-{to} ({song.Seconds(from * 4):0.0}-{song.Seconds(to * 4):0.0} s): below 250 Hz {low:P1}, above 4 kHz {high:P1}");
    }
}
return 0;

namespace Songs
{
    /// <summary>One song being rendered: named buses of stereo samples, each with its sends, summed by <see cref="Master"/>.</summary>
    sealed class Song(double bpm, int bars, int seed)
    {
        public const int Rate = 44100;
        public readonly double Bpm = bpm;
        public readonly int Bars = bars;
        public readonly Random Random = new(seed);
        /// <summary>
        /// Four seconds are added after the last bar for releases, echoes and reverb to ring out.
        /// Tropical has 80 bars at 100 bpm: 80 * 4 * 60 / 100 = 192 s, plus 4 is 196 s, or
        /// 8,643,600 samples. Bus buffers and mix buffers share this length, so they can be walked
        /// with one index.
        /// </summary>
        public readonly int Length = (int)((bars * 4 * 60 / bpm + 4) * Rate);
        readonly Dictionary<string, Bus> buses = [];
        /// <summary>
        /// Times of the kicks in seconds, not beats; Duck turns them into the sidechain curve.
        /// </summary>
        readonly List<double> kicks = [];

        public double Seconds(double beats) => beats * 60 / Bpm;
        /// <summary>
        /// Rounds down to a whole sample. A beat at 100 bpm is 0.6 s, or 26,460 samples.
        /// </summary>
        public int Sample(double beats) => (int)(Seconds(beats) * Rate);

        /// <summary>
        /// The first call with a name creates the bus and fixes its settings. A later call with the
        /// same name returns that bus and ignores the other arguments.
        /// </summary>
        public Bus Bus(string name, float gain = 1, float reverb = 0, float delay = 0, float duck = 0, float phaser = 0)
        {
            if (!buses.TryGetValue(name, out var bus)) buses[name] = bus = new Bus(Length, gain, reverb, delay, duck, phaser);
            return bus;
        }

        /// <summary>Adds a mono sound at a beat, panned from −1 (left) to 1 (right).</summary>
        public void Add(Bus bus, double beat, float[] sound, float pan = 0, float gain = 1)
        {
            // Sounds are added onto what the bus already holds, so they may overlap freely. What
            // would reach past the end of the song is cut off, and samples before its start are
            // skipped.
            var start = Sample(beat);
            // Equal-power panning, scaled by the root of two so that a centred sound keeps its
            // level: pan 0 gives 1 on both sides, pan -1 gives 1.41 on the left and 0 on the
            // right.
            var (l, r) = (MathF.Cos((pan + 1) * MathF.PI / 4) * MathF.Sqrt(2), MathF.Sin((pan + 1) * MathF.PI / 4) * MathF.Sqrt(2));
            for (var i = 0; i < sound.Length && start + i < Length; i++)
            {
                if (start + i < 0) continue;
                bus.Left[start + i] += sound[i] * gain * l;
                bus.Right[start + i] += sound[i] * gain * r;
            }
        }

        public void Kick(Bus bus, double beat, float gain = 1)
        {
            // Noting the time is what makes the ducked buses dip. A kick sound placed with Add
            // alone would be heard but would not pump the mix.
            kicks.Add(Seconds(beat));
            Add(bus, beat, Drums.Kick(), 0, gain);
        }

        /// <summary>The sum of all buses: sends to reverb and delay, the sidechain pump, then loudness and a soft limit.</summary>
        public (float[] Left, float[] Right) Master()
        {
            // Call this once, when the score is complete: the buses and kicks are taken as they
            // stand now, and the phaser writes its result back into the bus buffers, so a second
            // call would phase them twice.
            var left = new float[Length];
            var right = new float[Length];
            var reverbIn = new float[Length];
            var delayLeft = new float[Length];
            var delayRight = new float[Length];
            var duck = Duck();
            foreach (var bus in buses.Values)
            {
                // The phaser comes before gain and sends, so the echo and reverb carry the phased
                // sound. Its sweep takes eight beats, which is two bars.
                if (bus.Phaser > 0) Effects.Phaser(bus.Left, bus.Right, bus.Phaser, Seconds(8));
                for (var i = 0; i < Length; i++)
                {
                    // DuckDepth scales the dip. Tropical's pad has gain 0.35 and depth 0.6; at the
                    // curve's highest value, about 0.96, g falls to 0.35 * (1 - 0.58), roughly
                    // 0.15. A depth of 0 leaves the bus alone.
                    var g = bus.Gain * (1 - bus.DuckDepth * duck[i]);
                    float l = bus.Left[i] * g, r = bus.Right[i] * g;
                    left[i] += l;
                    right[i] += r;
                    // The sends are taken after gain and ducking, so the reverb and echo inputs
                    // dip with the kick too. The reverb is fed in mono and makes its own two
                    // sides.
                    reverbIn[i] += (l + r) * 0.5f * bus.Reverb;
                    delayLeft[i] += l * bus.Delay;
                    delayRight[i] += r * bus.Delay;
                }
            }
            // The echo falls three quarters of a beat later: 0.45 s or 19,845 samples at 100 bpm.
            // The two arrays go in holding the sends and come out holding just the echoes, which
            // are then added to the dry mix.
            Effects.PingPong(delayLeft, delayRight, (int)(Seconds(0.75) * Rate), 0.38f);
            var (wetLeft, wetRight) = Effects.Reverb(reverbIn);
            for (var i = 0; i < Length; i++)
            {
                left[i] += delayLeft[i] + wetLeft[i];
                right[i] += delayRight[i] + wetRight[i];
            }
            // The master's tilt: a little less of the lowest bass, more air, so the sum sounds open at any volume.
            foreach (var side in new[] { left, right })
            {
                // This shaping has to precede Finish, since it changes both the loudness and the
                // peaks that Finish measures.
                Effects.HighPass(side, 25);
                Effects.Shelf(side, 120, LowShelfDb, high: false);
                Effects.Shelf(side, 6000, HighShelfDb, high: true);
            }
            Finish(left, right);
            return (left, right);
        }

        // How far the kick pushes the ducked buses down: quick dip, smooth return, the pump of dance music.
        float[] Duck()
        {
            var duck = new float[Length];
            foreach (var kick in kicks)
            {
                // The same rounding as in Sample, so the dip starts on the very sample where the
                // kick sound starts.
                var start = (int)(kick * Rate);
                // The curve is followed for half a second, by when it has fallen to about 0.01.
                for (var i = 0; i < Rate / 2 && start + i < Length; i++)
                {
                    var t = i / (double)Rate;
                    // Rises from 0 to about 0.96 in 4 ms and then fades: 100 ms after the kick it
                    // stands near 0.4. The short rise keeps the gain from jumping, which would
                    // click.
                    var v = (float)(Math.Min(1, t / 0.004) * Math.Exp(-t / 0.11));
                    // Overlapping dips take the deeper of the two instead of their sum, so the
                    // curve stays below 1 and a ducked bus is not turned negative.
                    duck[start + i] = Math.Max(duck[start + i], v);
                }
            }
            return duck;
        }

        // Mastering: a gain to the target loudness, then a look-ahead limiter under the ceiling; the limiter takes
        // a little loudness away, so the gain is measured again on the limited sound and corrected, three times.
        void Finish(float[] left, float[] right)
        {
            // The limiter works in place, so the unlimited mix is kept. Starting each pass from
            // these copies means that limiting does not pile up on already limited sound.
            var dryLeft = (float[])left.Clone();
            var dryRight = (float[])right.Clone();
            // A difference in decibels becomes an amplitude factor: a mix measured at -20 LUFS
            // needs 6 dB, so gain is 10^(6/20), about 2.
            var gain = Math.Pow(10, (TargetLufs - Meter.Lufs(left, right)) / 20);
            for (var pass = 0; pass < 3; pass++)
            {
                for (var i = 0; i < Length; i++)
                {
                    left[i] = (float)(dryLeft[i] * gain);
                    right[i] = (float)(dryRight[i] * gain);
                }
                Effects.Limit(left, right, Ceiling);
                gain *= Math.Pow(10, (TargetLufs - Meter.Lufs(left, right)) / 20);
            }
            // Fade the last second so the song ends in silence, not in a cut reverb tail.
            for (var i = 0; i < Rate; i++)
            {
                // i counts back from the end: the last sample is multiplied by 0 and the factor
                // climbs towards 1 one second earlier. That second lies within the four added
                // after the last bar.
                var f = i / (float)Rate;
                left[^(i + 1)] *= f;
                right[^(i + 1)] *= f;
            }
        }

        /// <summary>
        /// Gains of the master's shelves: the first takes 3 dB off below 120 Hz, the second adds 3
        /// dB above 6 kHz.
        /// </summary>
        const double LowShelfDb = -3, HighShelfDb = 3;

        /// <summary>Integrated loudness the songs are mastered to (the encoder moves it by a few tenths).</summary>
        public const double TargetLufs = -14;

        /// <summary>The limiter's ceiling on the true peak, with room for the encoder's overshoot: the decoded song stays under −1 dBTP.</summary>
        public static readonly float Ceiling = (float)Math.Pow(10, -2.5 / 20);

        /// <summary>Bars where the whole arrangement plays, where the song's spectrum is measured.</summary>
        public readonly List<(int From, int To)> FullSections = [];

        /// <summary>
        /// Pairs of bars, the second one exclusive. They serve the printed band shares and do not
        /// change the sound.
        /// </summary>
        public void Full(params (int From, int To)[] sections) => FullSections.AddRange(sections);
    }

    /// <summary>
    /// Add writes into the two buffers and Master reads them. Reverb and Delay are send levels,
    /// DuckDepth says how much of the gain the sidechain curve takes away, and Phaser is a depth
    /// from 0, which skips the effect, upwards.
    /// </summary>
    sealed class Bus(int length, float gain, float reverb, float delay, float duck, float phaser)
    {
        public readonly float[] Left = new float[length], Right = new float[length];
        public readonly float Gain = gain, Reverb = reverb, Delay = delay, DuckDepth = duck, Phaser = phaser;
    }

    static class Notes
    {
        /// <summary>
        /// The index is the number of semitones above C. The table knows sharps only, so Midi works
        /// out a flat as one semitone below its letter.
        /// </summary>
        static readonly string[] Names = ["C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B"];

        /// <summary>"A4" → 69, "C#3" → 49, "Bb2" → 46.</summary>
        public static int Midi(string name)
        {
            // The length test guards the look at the second character, which in a two-character
            // name such as "B4" is the octave. The flat sign is a small b, the note B a capital.
            var flat = name.Length > 2 && name[1] == 'b';
            // Replace removes the small b and leaves a capital B, so "Bb2" gives the letter "B",
            // and "C#3" keeps its sharp because the table has an entry for it.
            var letter = name[..(name.Length > 2 && (name[1] == '#' || flat) ? 2 : 1)].Replace("b", "");
            var octave = int.Parse(name[(name.Length > 2 && (name[1] == '#' || flat) ? 2 : 1)..]);
            // For "Bb2": B is 11, the flat takes 1 away, and 12 * (2 + 1) adds 36, which makes 46.
            // Octave -1 starts at 0, hence the + 1.
            return Array.IndexOf(Names, letter) + (flat ? -1 : 0) + 12 * (octave + 1);
        }

        /// <summary>
        /// Equal temperament from A4, note 69, at 440 Hz. Twelve notes double the frequency, so
        /// note 57 is 220 Hz and note 81 is 880 Hz.
        /// </summary>
        public static double Hz(int midi) => 440 * Math.Pow(2, (midi - 69) / 12.0);

        /// <summary>A chord as MIDI notes from a root name and intervals.</summary>
        public static int[] Chord(string root, params int[] intervals) => [.. intervals.Select(i => Midi(root) + i)];

        /// <summary>
        /// Semitones above the root, to be passed to Chord: A3 is 57, so Minor on it gives 57, 60
        /// and 64, which are A, C and E.
        /// </summary>
        public static readonly int[] Minor = [0, 3, 7], Major = [0, 4, 7], Minor7 = [0, 3, 7, 10], Major7 = [0, 4, 7, 11], Sus2 = [0, 2, 7];
    }

    /// <summary>Melodic voices: each renders one note (frequency, held seconds, velocity) into a mono buffer with its release.</summary>
    static class Voices
    {
        const int Rate = Song.Rate;

        /// <summary>
        /// The extra sample makes up for the rounding down and keeps the buffer from being empty
        /// for a very short note.
        /// </summary>
        static float[] Buffer(double seconds) => new float[(int)(seconds * Rate) + 1];

        /// <summary>
        /// Loudness of a note at time t: straight lines up to 1 in the attack, down to sustain in
        /// the decay, level until the key is let go, then down to 0. With the flute's 0.05, 0.2,
        /// 0.75 and 0.25, a note held 0.15 s has reached 0.875 when it is released and stands at
        /// half of that 0.125 s later.
        /// </summary>
        public static double Envelope(double t, double held, double attack, double decay, double sustain, double release)
        {
            double Level(double x) => x < attack ? x / attack : x < attack + decay ? 1 - (1 - sustain) * (x - attack) / decay : sustain;
            if (t < held) return Level(t);
            var r = t - held;
            // The release starts from the level reached at that moment, not from sustain. A note
            // let go during its attack or decay therefore fades without a jump.
            return r >= release ? 0 : Level(held) * (1 - r / release);
        }

        /// <summary>
        /// Rounds off the step where a wave's phase wraps, over one sample on either side of it,
        /// which weakens the aliasing a hard step would cause. t is the phase from 0 to 1 and dt
        /// the phase gained per sample. The result is -1 right at the wrap, close to +1 just before
        /// it, and 0 elsewhere.
        /// </summary>
        static double PolyBlep(double t, double dt)
        {
            if (t < dt) { t /= dt; return t + t - t * t - 1; }
            if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
            return 0;
        }

        /// <summary>
        /// Runs from -1 to 1 over a cycle. At phase 0 the plain value -1 is corrected by +1, so the
        /// drop passes through 0 instead of jumping the whole height. dt must match the speed at
        /// which the phase is moved.
        /// </summary>
        public static double Saw(double phase, double dt) => 2 * phase - 1 - PolyBlep(phase, dt);

        /// <summary>
        /// High for the first part of the cycle given by width, low for the rest. Two edges need
        /// rounding: the rise at phase 0, and the fall at width, for which the phase is shifted so
        /// that the fall lands on 0.
        /// </summary>
        public static double Square(double phase, double dt, double width = 0.5) =>
            (phase < width ? 1 : -1) + PolyBlep(phase, dt) - PolyBlep((phase + 1 - width) % 1, dt);

        /// <summary>Marimba-like mallet: a few inharmonic partials that die away fast, the high ones first.</summary>
        public static float[] Mallet(double hz, double held, double velocity)
        {
            // A mallet rings by itself, so held sets just the length of the buffer, and past 0.6 s
            // it adds nothing: a note lasts between 0.8 and 1.4 s.
            var output = Buffer(Math.Min(held, 0.6) + 0.8);
            double[] ratios = [1, 3.93, 9.2], gains = [1, 0.35, 0.08], decays = [0.55, 0.12, 0.04];
            for (var i = 0; i < output.Length; i++)
            {
                var t = i / (double)Rate;
                double v = 0;
                for (var p = 0; p < ratios.Length; p++) v += gains[p] * Math.Sin(2 * Math.PI * hz * ratios[p] * t) * Math.Exp(-t / decays[p]);
                // The ramp over the first 2 ms keeps the stroke from starting with a click.
                output[i] = (float)(v * velocity * Math.Min(1, t / 0.002) * 0.5);
            }
            return output;
        }

        /// <summary>Breathy flute: sine with its octave, slow vibrato and a little filtered breath noise.</summary>
        public static float[] Flute(double hz, double held, double velocity, Random random)
        {
            var output = Buffer(held + 0.3);
            var filter = new Svf();
            double phase = 0;
            for (var i = 0; i < output.Length; i++)
            {
                var t = i / (double)Rate;
                var vibrato = 1 + 0.006 * Math.Sin(2 * Math.PI * 5.2 * t) * Math.Min(1, t / 0.4);
                // The phase is summed up sample by sample because vibrato keeps changing the
                // frequency. Computing it as frequency times t would make the wave jump as the
                // frequency moves.
                phase = (phase + hz * vibrato / Rate) % 1;
                // The breath takes one random number per sample from the generator handed in. The
                // scores pass the song's own, so a longer, added or moved flute note changes the
                // random levels drawn after it.
                var breath = filter.Band(random.NextDouble() * 2 - 1, hz * 2, 2);
                var v = Math.Sin(2 * Math.PI * phase) + 0.22 * Math.Sin(4 * Math.PI * phase) + 0.3 * breath;
                output[i] = (float)(v * velocity * Envelope(t, held, 0.05, 0.2, 0.75, 0.25) * 0.45);
            }
            return output;
        }

        /// <summary>Detuned saws through a low-pass: the supersaw of trance, as a pluck (short decay) or a pad (slow attack).</summary>
        public static float[] SuperSaw(double hz, double held, double velocity, double attack, double release, double cutoff, double envelopeAmount, int voices = 7)
        {
            var output = Buffer(held + release);
            var phases = new double[voices];
            var detune = new double[voices];
            // Seeding by the frequency gives a note the same starting phases whenever it is
            // played, and leaves the song's generator untouched.
            var seed = new Random((int)(hz * 1000));
            for (var v = 0; v < voices; v++)
            {
                phases[v] = seed.NextDouble();
                // The voices are spread evenly over 1.2 % below to 1.2 % above the note: with
                // three voices the factors are 0.988, 1 and 1.012. A single voice stays in tune,
                // and testing for it avoids a division by zero.
                detune[v] = 1 + (voices == 1 ? 0 : (v / (double)(voices - 1) - 0.5) * 0.024);
            }
            var filter = new Svf();
            for (var i = 0; i < output.Length; i++)
            {
                var t = i / (double)Rate;
                double sum = 0;
                for (var v = 0; v < voices; v++)
                {
                    var dt = hz * detune[v] / Rate;
                    phases[v] = (phases[v] + dt) % 1;
                    sum += Saw(phases[v], dt);
                }
                var env = Envelope(t, held, attack, 0.25, 0.6, release);
                // The filter opens at the stroke and closes with a time constant of 0.18 s. With a
                // cutoff of 1780 Hz and an amount of 3 it starts at 7120 Hz; the cap holds
                // brighter settings to 16 kHz.
                var fc = Math.Min(16000, cutoff * (1 + envelopeAmount * Math.Exp(-t / 0.18)));
                // Saws with unrelated phases add up in power rather than in height, so dividing by
                // the square root keeps the level about the same for three, five or seven voices.
                output[i] = (float)(filter.Low(sum / Math.Sqrt(voices), fc, 0.8) * env * velocity * 0.5);
            }
            return output;
        }

        /// <summary>Bass: a saw and a sine an octave below, low-passed with a short envelope on the cutoff.</summary>
        public static float[] Bass(double hz, double held, double velocity, double cutoff = 400, double bite = 2.5)
        {
            var output = Buffer(held + 0.08);
            var filter = new Svf();
            double phase = 0, sub = 0;
            for (var i = 0; i < output.Length; i++)
            {
                var t = i / (double)Rate;
                var dt = hz / Rate;
                phase = (phase + dt) % 1;
                // Half the phase step per sample gives half the frequency, the octave below.
                sub = (sub + dt / 2) % 1;
                var raw = 0.6 * Saw(phase, dt) + 0.5 * Math.Sin(2 * Math.PI * sub);
                // bite says how far the filter opens at the stroke: the default 400 Hz with 2.5
                // starts at 1400 Hz and is nearly back at 400 after a quarter of a second.
                var fc = cutoff * (1 + bite * Math.Exp(-t / 0.07));
                output[i] = (float)(filter.Low(raw, fc, 1.1) * Envelope(t, held, 0.003, 0.1, 0.85, 0.06) * velocity * 0.7);
            }
            return output;
        }

        /// <summary>Wobble bass: saw and square under a low-pass that an LFO opens and closes, tied to the beat.</summary>
        public static float[] Wobble(double hz, double held, double velocity, double lfoHz)
        {
            var output = Buffer(held + 0.05);
            var filter = new Svf();
            double phase = 0, sub = 0;
            for (var i = 0; i < output.Length; i++)
            {
                var t = i / (double)Rate;
                var dt = hz / Rate;
                phase = (phase + dt) % 1;
                sub = (sub + dt / 2) % 1;
                var raw = 0.5 * Saw(phase, dt) + 0.4 * Square((phase + 0.25) % 1, dt) + 0.45 * Math.Sin(2 * Math.PI * sub);
                // Starts at 0, so a note begins with the filter closed and opens in the middle of
                // each LFO cycle. t counts from the start of the note, so wobbles fall on the beat
                // when the note does.
                var lfo = 0.5 - 0.5 * Math.Cos(2 * Math.PI * lfoHz * t);
                // Squaring keeps the filter low for longer and makes the opening more sudden. The
                // range is 120 to 2520 Hz, and halfway up the LFO the cutoff is just 720 Hz.
                var fc = 120 + 2400 * lfo * lfo;
                output[i] = (float)(filter.Low(raw, fc, 2.2) * Envelope(t, held, 0.004, 0.05, 1, 0.04) * velocity * 0.75);
            }
            return output;
        }

        /// <summary>FM bell: a sine carrier bent by a sine at 3.5 times its frequency, the bend fading faster than the tone.</summary>
        public static float[] Bell(double hz, double held, double velocity)
        {
            var output = Buffer(held + 1.2);
            for (var i = 0; i < output.Length; i++)
            {
                var t = i / (double)Rate;
                // The strength of the bend sets how many overtones sound, so the bell starts
                // bright and turns towards a plain sine. The odd ratio of 3.5 puts those overtones
                // off the harmonic series, which gives the metallic ring.
                var index = 2.2 * Math.Exp(-t / 0.35);
                var v = Math.Sin(2 * Math.PI * hz * t + index * Math.Sin(2 * Math.PI * hz * 3.5 * t));
                // The bell fades on its own rather than when the note is let go; held just moves
                // the end. The last factor takes it straight down to 0 over the final 0.2 s of the
                // buffer, so the tail is not chopped.
                output[i] = (float)(v * Math.Exp(-t / 0.9) * Math.Min(1, t / 0.002) * velocity * 0.4 * (t < held + 1 ? 1 : 1 - (t - held - 1) / 0.2));
            }
            return output;
        }

        /// <summary>Lead: two slightly detuned pulse waves with vibrato after the attack, softened by a low-pass.</summary>
        public static float[] Lead(double hz, double held, double velocity, double cutoff = 3200)
        {
            var output = Buffer(held + 0.25);
            var filter = new Svf();
            // The two oscillators start at different points of their cycles, so their edges do not
            // coincide at the stroke.
            double a = 0, b = 0.3;
            for (var i = 0; i < output.Length; i++)
            {
                var t = i / (double)Rate;
                // No vibrato for the first 0.15 s, then it grows to its full 0.5 % at 0.45 s, so
                // short notes stay straight.
                var vibrato = 1 + 0.005 * Math.Sin(2 * Math.PI * 5.5 * t) * Math.Clamp((t - 0.15) / 0.3, 0, 1);
                var dt = hz * vibrato / Rate;
                a = (a + dt) % 1;
                b = (b + dt * 1.004) % 1;
                // The second oscillator is a saw 0.4 % sharp of the pulse wave; at 440 Hz the two
                // beat against each other about 1.8 times a second. Its step size carries the same
                // factor so that the rounding of its edge fits its own speed.
                var raw = Square(a, dt, 0.4) + Saw(b, dt * 1.004);
                output[i] = (float)(filter.Low(raw, cutoff, 0.9) * Envelope(t, held, 0.01, 0.3, 0.7, 0.2) * velocity * 0.3);
            }
            return output;
        }

        /// <summary>Warm pad: detuned saws, a slow attack and release, a dark filter that breathes slowly.</summary>
        public static float[] Pad(double hz, double held, double velocity, double cutoff = 1400) =>
            SuperSaw(hz, held, velocity * 0.8, 0.35, 0.9, cutoff, 0.2, 5);
    }

    /// <summary>Drum sounds, synthesized: a pitched sine for the kick, filtered noise for the rest.</summary>
    static class Drums
    {
        const int Rate = Song.Rate;
        /// <summary>
        /// Shared by the drum sounds that use noise, which makes the order of calls part of the
        /// result: an extra Clap before a Hat changes that hat's samples.
        /// </summary>
        static Random Noise = new(7);
        /// <summary>
        /// The kick once rendered. Song.Kick asks for it on every kick of a song and gets the same
        /// array, so callers must not write into it.
        /// </summary>
        static float[]? kick;

        /// <summary>Starts the noise afresh for a song, so a song renders the same alone or after the others.</summary>
        public static void Restart()
        {
            Noise = new Random(7);
            kick = null;
        }

        static double White() => Noise.NextDouble() * 2 - 1;

        /// <summary>A sound of <paramref name="seconds"/> from a function of the time since its start.</summary>
        static float[] Sound(double seconds, Func<double, double> sample)
        {
            var output = new float[(int)(seconds * Rate)];
            // The function is called once per sample, in order. The sounds below rely on that,
            // because their functions carry a phase or a filter from one call to the next.
            for (var i = 0; i < output.Length; i++) output[i] = (float)sample(i / (double)Rate);
            return output;
        }

        /// <summary>A punchy kick: a sine falling from 160 to 48 Hz with a click on top.</summary>
        public static float[] Kick()
        {
            double phase = 0;
            return kick ??= Sound(0.45, t =>
            {
                // The pitch starts at 160 Hz and drops with a time constant of 35 ms, when it is
                // near 89 Hz. It is added up as a phase because the frequency changes from sample
                // to sample.
                phase += (48 + 112 * Math.Exp(-t / 0.035)) / Rate;
                var body = Math.Sin(2 * Math.PI * phase) * Math.Exp(-t / 0.22);
                // The tanh squeezes the drive of 1.6 into the range from -1 to 1, which adds some
                // grit instead of hard clipping.
                return Math.Tanh(1.6 * (body + Math.Exp(-t / 0.002) * 0.5 * White()));
            });
        }

        public static float[] Snare(double tone = 190, double decay = 0.14)
        {
            // The filter belongs to this one sound. It is created outside the function so that its
            // state lasts across the samples.
            var filter = new Svf();
            return Sound(0.4, t => 0.7 * filter.High(White(), 1800, 0.7) * Math.Exp(-t / decay) + 0.5 * Math.Sin(2 * Math.PI * tone * t) * Math.Exp(-t / 0.05));
        }

        /// <summary>A clap: three quick noise bursts and a short tail, band-passed around 1.2 kHz.</summary>
        public static float[] Clap()
        {
            var filter = new Svf();
            return Sound(0.3, t =>
            {
                // The loudest of the bursts counts at any moment, not their sum. After the 11 ms
                // between two bursts the earlier one is down to about 0.16, so they are heard
                // apart.
                var env = 0.0;
                foreach (var start in new[] { 0, 0.011, 0.022 })
                    if (t >= start) env = Math.Max(env, Math.Exp(-(t - start) / 0.006));
                // The tail begins with the third burst but at 0.6 of its height; it takes over
                // some 3 ms later, when the faster fading burst has sunk below it.
                if (t >= 0.022) env = Math.Max(env, 0.6 * Math.Exp(-(t - 0.022) / 0.09));
                return filter.Band(White(), 1200, 1.2) * env * 1.6;
            });
        }

        public static float[] Hat(double decay = 0.035, double cutoff = 8000)
        {
            var filter = new Svf();
            // Six decay times bring the level under 0.0025, so the end of the buffer is not heard
            // as a cut. The default decay of 0.035 s gives 0.22 s of sound.
            return Sound(decay * 6 + 0.01, t => filter.High(White(), cutoff, 0.9) * Math.Exp(-t / decay) * 0.5);
        }

        /// <summary>A shaker: band-passed noise that swells briefly, softer than a hat.</summary>
        public static float[] Shaker()
        {
            var filter = new Svf();
            return Sound(0.09, t => filter.Band(White(), 6500, 1.5) * Math.Min(1, t / 0.012) * Math.Exp(-t / 0.03) * 0.6);
        }

        /// <summary>A long bright wash for the first beat of a section.</summary>
        public static float[] Crash()
        {
            var filter = new Svf();
            return Sound(2.5, t => filter.High(White(), 5000, 0.6) * Math.Exp(-t / 0.7) * 0.35);
        }

        /// <summary>Noise swept upward over <paramref name="seconds"/>, growing louder: the build before a drop.</summary>
        public static float[] Riser(double seconds)
        {
            var filter = new Svf();
            return Sound(seconds, t =>
            {
                // x runs from 0 to 1 over the sweep. The band climbs by equal ratios from 300 Hz
                // to 12 kHz and is near 1900 Hz halfway, while the level grows with the square of
                // x. The sound stops at its loudest, so it should be placed to end on the downbeat
                // it leads to.
                var x = t / seconds;
                return filter.Band(White(), 300 * Math.Pow(40, x), 1.5) * x * x * 0.5;
            });
        }

        /// <summary>A low tom, pitched: fills at the end of a phrase.</summary>
        public static float[] Tom(double hz)
        {
            double phase = 0;
            return Sound(0.35, t =>
            {
                // The pitch starts at 1.6 times hz and settles on it within a few hundredths of a
                // second: a tom of 140 Hz begins at 224 Hz.
                phase += hz * (1 + 0.6 * Math.Exp(-t / 0.03)) / Rate;
                return Math.Sin(2 * Math.PI * phase) * Math.Exp(-t / 0.12) * 0.7;
            });
        }
    }

    /// <summary>A state-variable filter (trapezoidal), one sample at a time, cutoff free to move.</summary>
    sealed class Svf
    {
        /// <summary>
        /// The filter's memory from one sample to the next. A sound or channel needs an instance of
        /// its own, because sharing one would mix the histories of two signals.
        /// </summary>
        double ic1, ic2;

        (double Low, double Band, double High) Step(double x, double cutoff, double q)
        {
            // The tangent makes the digital filter turn at the asked frequency. The clamp from 10
            // Hz to 0.45 of the rate, 19,845 Hz, keeps the tangent positive and finite whatever a
            // moving cutoff asks for.
            var g = Math.Tan(Math.PI * Math.Clamp(cutoff, 10, Song.Rate * 0.45) / Song.Rate);
            // A higher q means less damping: a sharper peak at the cutoff, or a narrower band.
            var k = 1 / q;
            var a1 = 1 / (1 + g * (g + k));
            var a2 = g * a1;
            var a3 = g * a2;
            var v3 = x - ic2;
            var v1 = a1 * ic1 + a2 * v3;
            var v2 = ic2 + a2 * ic1 + a3 * v3;
            ic1 = 2 * v1 - ic1;
            ic2 = 2 * v2 - ic2;
            // The three outputs come from one solution of the filter, and the high part is what
            // remains of the input after the damped band and the low part are taken out.
            return (v2, v1, x - k * v1 - v2);
        }

        /// <summary>
        /// Low, Band and High each advance the filter by one sample, so a sample may be put through
        /// just one of them.
        /// </summary>
        public double Low(double x, double cutoff, double q) => Step(x, cutoff, q).Low;
        public double Band(double x, double cutoff, double q) => Step(x, cutoff, q).Band;
        public double High(double x, double cutoff, double q) => Step(x, cutoff, q).High;
    }

    static partial class Effects
    {
        const int Rate = Song.Rate;

        /// <summary>A plate-like reverb: parallel damped combs, then allpasses, the right side a little longer.</summary>
        public static (float[] Left, float[] Right) Reverb(float[] input)
        {
            float[] Side(int spread)
            {
                var output = new float[input.Length];
                // The combs run side by side on the dry input and their outputs add up. The
                // lengths are samples, 25 to 37 ms, and differ so that the repeats do not fall on
                // top of one another.
                foreach (var length in new[] { 1557, 1617, 1491, 1422, 1277, 1356, 1188, 1116 })
                {
                    var buffer = new float[length + spread];
                    float low = 0;
                    for (int i = 0, at = 0; i < input.Length; i++, at = (at + 1) % buffer.Length)
                    {
                        var delayed = buffer[at];
                        // Mixing with the previous value is a gentle low-pass inside the loop, so
                        // treble dies away sooner than bass with every round.
                        low = delayed * 0.75f + low * 0.25f;
                        // The feedback of 0.86 must stay below 1 or the tail would grow. The input
                        // is taken in at a mere 0.015 because a steady tone builds up in the loop
                        // to about seven times that and eight combs are summed.
                        buffer[at] = input[i] * 0.015f + low * 0.86f;
                        output[i] += delayed;
                    }
                }
                // The allpasses run one after another over the summed combs, in place. They smear
                // single echoes into a dense wash while leaving the balance of frequencies about
                // as it was.
                foreach (var length in new[] { 556, 441, 341, 225 })
                {
                    var buffer = new float[length + spread];
                    for (int i = 0, at = 0; i < output.Length; i++, at = (at + 1) % buffer.Length)
                    {
                        var delayed = buffer[at];
                        // The line has to take output[i] before the next statement overwrites it.
                        buffer[at] = output[i] + delayed * 0.5f;
                        output[i] = delayed - output[i];
                    }
                }
                return output;
            }
            return (Side(0), Side(23));
        }

        /// <summary>A ping-pong echo: what comes back alternates sides and darkens with each repeat.</summary>
        public static void PingPong(float[] left, float[] right, int delay, float feedback)
        {
            // Two ring buffers of delay samples: the slot about to be overwritten holds what went
            // in one delay earlier. The delay must be at least 1.
            var lineLeft = new float[delay];
            var lineRight = new float[delay];
            float lowLeft = 0, lowRight = 0;
            for (int i = 0, at = 0; i < left.Length; i++, at = (at + 1) % delay)
            {
                float fromLeft = lineLeft[at], fromRight = lineRight[at];
                lowLeft += 0.35f * (fromLeft - lowLeft);
                lowRight += 0.35f * (fromRight - lowRight);
                // The feedback crosses over: the left line takes the right echo and the right line
                // the left one, which makes the repeats change sides.
                lineLeft[at] = left[i] + lowRight * feedback;
                // The right input enters at 0.3, so a centred sound is first answered mainly from
                // the left: a hit of 1 on both sides returns as 0.5 on the left and 0.15 on the
                // right.
                lineRight[at] = right[i] * 0.3f + lowLeft * feedback;
                // Overwrites the input with the echo alone. The input has to be read into the
                // lines before this.
                left[i] = fromLeft * 0.5f;
                right[i] = fromRight * 0.5f;
            }
        }

        /// <summary>A phaser: four allpass stages whose corner sweeps slowly, mixed with the dry sound.</summary>
        public static void Phaser(float[] left, float[] right, float depth, double period)
        {
            // The right side runs a quarter of a cycle ahead of the left, so the sweep seems to
            // move across the stereo field.
            foreach (var (side, offset) in new[] { (left, 0.0), (right, 0.25) })
            {
                var state = new double[4];
                for (var i = 0; i < side.Length; i++)
                {
                    var lfo = 0.5 + 0.5 * Math.Sin(2 * Math.PI * (i / (double)Rate / period + offset));
                    // The corner sweeps between 300 and 3600 Hz by equal ratios, so it spends as
                    // long in a low octave as in a high one; the middle of the sweep is near 1040
                    // Hz.
                    var hz = 300 * Math.Pow(12, lfo);
                    var t = Math.Tan(Math.PI * hz / Rate);
                    var a = (t - 1) / (t + 1);
                    double x = side[i];
                    for (var s = 0; s < 4; s++)
                    {
                        var y = a * x + state[s];
                        // The stage's memory is built from its input and its output, so it must be
                        // set before x is handed on to the next stage.
                        state[s] = x - a * y;
                        x = y;
                    }
                    // Even at depth 1 half of the dry sound stays. The notches come from the
                    // shifted sound cancelling the dry one, which works best when the two are
                    // equally strong. x is now the output of the fourth stage.
                    side[i] = (float)(side[i] * (1 - depth * 0.5) + x * depth * 0.5);
                }
            }
        }

        public static void HighPass(float[] samples, double hz)
        {
            // A q of 0.707 gives the flattest curve, without a bump at the corner.
            var filter = new Svf();
            for (var i = 0; i < samples.Length; i++) samples[i] = (float)filter.High(samples[i], hz, 0.707);
        }
    }

    static partial class Effects
    {
        /// <summary>A shelving filter (the audio EQ cookbook's, slope 1): <paramref name="db"/> above or below <paramref name="hz"/>.</summary>
        public static void Shelf(float[] samples, double hz, double db, bool high)
        {
            // The square root of the shelf's amplitude factor, hence 40 and not 20: the formulas
            // below apply it twice. For -3 dB it is 0.841, whose square is 0.708.
            var a = Math.Pow(10, db / 40);
            var w = 2 * Math.PI * hz / Rate;
            var cos = Math.Cos(w);
            var alpha = Math.Sin(w) / 2 * Math.Sqrt(2);
            var root = 2 * Math.Sqrt(a) * alpha;
            // The high shelf uses the low shelf's formulas with the cosine terms and the middle
            // coefficients changed in sign.
            var sign = high ? -1 : 1;
            var b0 = a * ((a + 1) - sign * (a - 1) * cos + root);
            var b1 = sign * 2 * a * ((a - 1) - sign * (a + 1) * cos);
            var b2 = a * ((a + 1) - sign * (a - 1) * cos - root);
            var a0 = (a + 1) + sign * (a - 1) * cos + root;
            var a1 = -sign * 2 * ((a - 1) + sign * (a + 1) * cos);
            var a2 = (a + 1) + sign * (a - 1) * cos - root;
            double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
            for (var i = 0; i < samples.Length; i++)
            {
                double x = samples[i];
                // The next value from the last two inputs and outputs; a0 scales the whole, as the
                // coefficients were not divided by it beforehand.
                var y = (b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2) / a0;
                (x2, x1, y2, y1) = (x1, x, y1, y);
                samples[i] = (float)y;
            }
        }

        /// <summary>
        /// A look-ahead limiter: the gain each sample needs to stay under the ceiling, held over the next 3 ms and
        /// recovering over 120 ms, then averaged over the 3 ms before each sample, so it has reached its depth when the
        /// peak arrives and never steps.
        /// </summary>
        public static void Limit(float[] left, float[] right, float ceiling)
        {
            var n = left.Length;
            // The look-ahead in samples: 3 ms are 132.
            var ahead = (int)(0.003 * Rate);
            var need = new float[n];
            var peaks = TruePeaks(left);
            var peaksRight = TruePeaks(right);
            for (var i = 0; i < n; i++)
            {
                // Both sides get the gain of the louder one. Limiting them separately would shift
                // the stereo image at a peak.
                var peak = Math.Max(peaks[i], peaksRight[i]);
                // The factor that brings this peak down to the ceiling: a peak of 1.5 under a
                // ceiling of 0.75 needs 0.5. Quieter samples need nothing and get 1.
                need[i] = peak > ceiling ? ceiling / peak : 1;
            }
            // The smallest need of the window ahead, by a queue of rising values.
            var held = new float[n];
            // Indices waiting in the window, with their needs rising from head to tail, so the
            // smallest need is at the head. An index enters once, so n places suffice and the
            // whole pass takes linear time.
            var queue = new int[n];
            int head = 0, tail = 0;
            // Walks backwards because the window lies ahead of the sample. An entry whose need is
            // not smaller than the new one can be dropped: the new one is at least as strict and
            // stays in the window longer.
            for (int i = n - 1; i >= 0; i--)
            {
                while (tail > head && need[queue[tail - 1]] >= need[i]) tail--;
                // The new index is always inside its own window, so dropping outdated entries from
                // the head cannot empty the queue.
                queue[tail++] = i;
                while (queue[head] > i + ahead) head++;
                held[i] = need[queue[head]];
            }
            // The part of the remaining reduction that is given back per sample, so that about 63
            // % of it is gone after 0.12 s.
            var recover = 1 - Math.Exp(-1 / (0.12 * Rate));
            double gain = 1, sum = 0;
            var recent = new double[ahead + 1];
            for (var i = 0; i < n; i++)
            {
                // Falls at once to what the window demands and climbs back slowly, but not above
                // the demand.
                gain = Math.Min(held[i], gain + (1 - gain) * recover);
                sum += gain - recent[i % recent.Length];
                recent[i % recent.Length] = gain;
                // The mean of the last 133 gains, or of as many as there are at the start. The
                // gains of the 132 samples before a peak and of the peak itself are already at or
                // below what the peak needs, so their mean is too, and the fall is spread into a
                // ramp.
                var g = (float)(sum / Math.Min(i + 1, recent.Length));
                left[i] *= g;
                right[i] *= g;
            }
        }
    }

    static partial class Effects
    {
        /// <summary>
        /// Samples used on either side of a point between two samples; a filter has twice as many.
        /// </summary>
        const int Taps = 8;

        // Windowed-sinc taps for the three points between samples (a quarter, a half and three quarters on).
        static readonly double[][] Between = [.. new[] { 0.25, 0.5, 0.75 }.Select(offset =>
        {
            var taps = new double[2 * Taps];
            for (var k = 0; k < taps.Length; k++)
            {
                // The distance of tap k from the wanted point. For the halfway point the two
                // middle taps, 7 and 8, lie at -0.5 and 0.5.
                var x = k - (Taps - 1) - offset;
                // A Hann window that would reach 0 at 8.5 samples, just outside the furthest tap
                // at 7.75, so the sinc is faded out instead of cut.
                var window = 0.5 + 0.5 * Math.Cos(Math.PI * x / (Taps + 0.5));
                // The three offsets are fractions, so x does not become 0 with them; the test
                // matters if a whole offset is ever added, where the quotient would be 0 / 0.
                taps[k] = (x == 0 ? 1 : Math.Sin(Math.PI * x) / (Math.PI * x)) * window;
            }
            return taps;
        })];

        /// <summary>Each sample's peak including the three points after it, as a meter of true peak sees them.</summary>
        static float[] TruePeaks(float[] samples)
        {
            var peaks = new float[samples.Length];
            for (var i = 0; i < samples.Length; i++)
            {
                var peak = Math.Abs(samples[i]);
                // The filter reaches from 7 samples before to 8 after. Closer to the ends there
                // are too few neighbours, and the sample's own height is used.
                if (i >= Taps - 1 && i + Taps < samples.Length)
                    foreach (var taps in Between)
                    {
                        double v = 0;
                        for (var k = 0; k < taps.Length; k++) v += taps[k] * samples[i - (Taps - 1) + k];
                        peak = Math.Max(peak, (float)Math.Abs(v));
                    }
                peaks[i] = peak;
            }
            return peaks;
        }
    }

    /// <summary>Measures of a rendered song: loudness as ffmpeg's ebur128 reports it, and where its energy lies.</summary>
    static class Meter
    {
        const int Rate = Song.Rate;

        /// <summary>Integrated loudness (ITU-R BS.1770: K-weighting, 400 ms blocks, absolute and relative gates), in LUFS.</summary>
        public static double Lufs(float[] left, float[] right)
        {
            var blockPower = new List<double>();
            var weightedLeft = KWeighted(left);
            var weightedRight = KWeighted(right);
            // Blocks of 17,640 samples that start 4,410 apart, so neighbours overlap by three
            // quarters.
            int block = (int)(0.4 * Rate), hop = block / 4;
            // Just whole blocks count. A sound shorter than 0.4 s gives none and is reported as
            // -70.
            for (var start = 0; start + block <= left.Length; start += hop)
            {
                double sum = 0;
                // Both sides are added at equal weight, so the same signal on both measures 3 dB
                // louder than on one. The right side must be as long as the left.
                for (var i = start; i < start + block; i++) sum += weightedLeft[i] * weightedLeft[i] + weightedRight[i] * weightedRight[i];
                blockPower.Add(sum / block);
            }
            static double Loudness(double power) => -0.691 + 10 * Math.Log10(power);
            // A silent block has power 0 and so a loudness of minus infinity, which this test
            // drops as well.
            var aboveAbsolute = blockPower.Where(p => Loudness(p) > -70).ToList();
            // Average would throw on an empty list, so silence is given the value of the absolute
            // gate.
            if (aboveAbsolute.Count == 0) return -70;
            // Means are taken of the powers and then turned into loudness, not of the loudness
            // values. Blocks more than 10 below that mean, such as a quiet intro, do not pull the
            // result down.
            var relative = Loudness(aboveAbsolute.Average()) - 10;
            var gated = aboveAbsolute.Where(p => Loudness(p) > relative).ToList();
            return Loudness(gated.Average());
        }

        static double[] KWeighted(float[] samples)
        {
            // The standard's shelf and high-pass, designed for this rate as libebur128 designs them.
            var k = Math.Tan(Math.PI * 1681.974450955533 / Rate);
            var vh = Math.Pow(10, 3.999843853973347 / 20);
            // The shelf's gain at its corner, about half of its 4 dB when counted in decibels.
            var vb = Math.Pow(vh, 0.4996667741545416);
            var q = 0.7071752369554196;
            var a0 = 1 + k / q + k * k;
            // The coefficients are divided by a0, so the feedback array holds just the two after
            // the leading 1, as Biquad expects.
            double[] shelfB = [(vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0];
            double[] shelfA = [2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0];
            // k, q and a0 are reused for the second filter, the high-pass; the shelf's arrays are
            // already computed and keep their values.
            k = Math.Tan(Math.PI * 38.13547087602444 / Rate);
            q = 0.5003270373238773;
            a0 = 1 + k / q + k * k;
            double[] highB = [1, -2, 1];
            double[] highA = [2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0];
            // A copy in double precision, since Biquad works in place and the song itself must not
            // be filtered.
            var output = new double[samples.Length];
            for (var i = 0; i < samples.Length; i++) output[i] = samples[i];
            Biquad(output, shelfB, shelfA);
            Biquad(output, highB, highA);
            return output;
        }

        /// <summary>
        /// Runs one second-order filter over x in place: b weighs the current and the last two
        /// inputs, a the last two outputs. It starts from silence.
        /// </summary>
        static void Biquad(double[] x, double[] b, double[] a)
        {
            double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
            for (var i = 0; i < x.Length; i++)
            {
                var y = b[0] * x[i] + b[1] * x1 + b[2] * x2 - a[0] * y1 - a[1] * y2;
                (x2, x1, y2, y1) = (x1, x[i], y1, y);
                x[i] = y;
            }
        }

        /// <summary>
        /// Shares of the energy below 250 Hz and above 4 kHz between two times: the mid signal in Hann windows of
        /// 4,096 samples, half overlapping, summed by band. The same measure as the shipped songs' test.
        /// </summary>
        public static (double Low, double High) BandShares(float[] left, float[] right, double from, double to)
        {
            const int N = 4096;
            double low = 0, high = 0, total = 0;
            var re = new double[N];
            var im = new double[N];
            // A window has to fit whole before the end of the section and of the song. A section
            // needs at least 4,096 samples, about 93 ms, or total stays 0 and the shares are not
            // numbers.
            for (var start = (int)(from * Rate); start + N <= Math.Min(left.Length, (int)(to * Rate)); start += N / 2)
            {
                for (var i = 0; i < N; i++)
                {
                    // The Hann window fades the slice in and out, so its cut edges do not spill
                    // energy across the bands.
                    re[i] = (left[start + i] + right[start + i]) * 0.5 * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / N));
                    im[i] = 0;
                }
                Fft(re, im);
                // Bin 0 is the constant offset and is left out. The upper half mirrors the lower
                // for a real signal and would just count everything twice.
                for (var bin = 1; bin < N / 2; bin++)
                {
                    var power = re[bin] * re[bin] + im[bin] * im[bin];
                    // Bins are 10.77 Hz apart: bin 23 at 247.6 Hz is the last one of the low band
                    // and bin 372 at 4,005 Hz the first of the high band. What lies between counts
                    // in total alone, so the two shares do not add up to 1.
                    var hz = bin * (double)Rate / N;
                    total += power;
                    if (hz < 250) low += power;
                    else if (hz > 4000) high += power;
                }
            }
            return (low / total, high / total);
        }

        /// <summary>
        /// A radix-2 Fourier transform in place; the length must be a power of two, as the 4,096 of
        /// BandShares is.
        /// </summary>
        static void Fft(double[] re, double[] im)
        {
            var n = re.Length;
            // First the values are put in bit-reversed order, which the merging below needs. j is
            // i with its bits reversed, counted up from the top bit: for 8 values, 1 (001) changes
            // places with 4 (100).
            for (int i = 1, j = 0; i < n; i++)
            {
                var bit = n >> 1;
                for (; (j & bit) != 0; bit >>= 1) j ^= bit;
                j ^= bit;
                // Swapping when i < j handles a pair once; without the test the second visit would
                // swap it back.
                if (i < j) { (re[i], re[j]) = (re[j], re[i]); (im[i], im[j]) = (im[j], im[i]); }
            }
            // Merges transforms of half the size into larger ones, 2, 4, 8 and so on up to n. The
            // right halves are turned by wr and wi, then added to and subtracted from the left
            // halves.
            for (var size = 2; size <= n; size <<= 1)
            {
                var angle = -2 * Math.PI / size;
                for (var start = 0; start < n; start += size)
                    for (var k = 0; k < size / 2; k++)
                    {
                        double wr = Math.Cos(angle * k), wi = Math.Sin(angle * k);
                        int a = start + k, b = a + size / 2;
                        // Both products are computed before re[b] and im[b] are overwritten, and b
                        // is written before a because it needs the old a.
                        double tr = re[b] * wr - im[b] * wi, ti = re[b] * wi + im[b] * wr;
                        re[b] = re[a] - tr; im[b] = im[a] - ti;
                        re[a] += tr; im[a] += ti;
                    }
            }
        }
    }

    static class Wav
    {
        /// <summary>
        /// Writes 16-bit stereo PCM. Field order and sizes are fixed by the format, and
        /// BinaryWriter stores numbers with the low byte first, as RIFF wants.
        /// </summary>
        public static void Write(string path, float[] left, float[] right, int rate)
        {
            using var file = new BinaryWriter(File.Create(path));
            // Two sides of two bytes each make 4 bytes per sample frame.
            var bytes = left.Length * 4;
            // The u8 literals go out as bare bytes. Write with an ordinary string would put its
            // length in front and spoil the header.
            file.Write("RIFF"u8);
            // The size of what follows this field: 36 bytes of header and then the samples.
            file.Write(36 + bytes);
            file.Write("WAVEfmt "u8);
            // The length of the format block: type 1 for PCM, two channels, the rate, bytes per
            // second, bytes per frame and bits per sample.
            file.Write(16);
            file.Write((short)1);
            file.Write((short)2);
            file.Write(rate);
            file.Write(rate * 4);
            file.Write((short)4);
            file.Write((short)16);
            file.Write("data"u8);
            file.Write(bytes);
            for (var i = 0; i < left.Length; i++)
            {
                // Clamped before the cast, because a value beyond the range of a short would wrap
                // to the other side and crackle. Full scale, 1, becomes 32,767.
                file.Write((short)Math.Clamp(left[i] * 32767, -32768, 32767));
                file.Write((short)Math.Clamp(right[i] * 32767, -32768, 32767));
            }
        }
    }

    /// <summary>The three scores. Beats count from the song's start; a bar is four beats.</summary>
    static class Scores
    {
        /// <summary>
        /// At and Length are beats, At being counted from the start of the note's own bar.
        /// </summary>
        record struct Note(double At, double Length, string Name);

        static Note[] Phrase(params (double At, double Length, string Name)[] notes) => [.. notes.Select(n => new Note(n.At, n.Length, n.Name))];

        /// <summary>Plays a phrase from <paramref name="bar"/>, bars of the phrase following each other every four beats.</summary>
        static void Play(Song song, Bus bus, int bar, Note[][] phrase, Func<double, double, float[]> voice, float pan = 0, float gain = 1, int transpose = 0)
        {
            for (var b = 0; b < phrase.Length; b++)
                foreach (var note in phrase[b])
                {
                    var hz = Notes.Hz(Notes.Midi(note.Name) + transpose);
                    // A random level between 0.9 and 1, drawn before the voice is rendered. The
                    // flute draws from the same generator, so this order, like the order of the
                    // Play calls, is part of the song.
                    var velocity = 0.9f + 0.1f * (float)song.Random.NextDouble();
                    song.Add(bus, (bar + b) * 4 + note.At, voice(hz, song.Seconds(note.Length)), pan, gain * velocity);
                }
        }

        /// <summary>
        /// From is included and To is not, so neighbouring sections share a number without
        /// overlapping: with (12, 20) bar 19 is in and bar 20 is out.
        /// </summary>
        static bool In(int bar, params (int From, int To)[] ranges) => ranges.Any(r => bar >= r.From && bar < r.To);

        /// <summary>
        /// A level between 0.85 and 1. Each call draws a number from the song's generator and so
        /// moves the ones that follow.
        /// </summary>
        static float Humanize(Song song) => 0.85f + 0.15f * (float)song.Random.NextDouble();

        /// <summary>Four bars of chords and the bass notes under them.</summary>
        sealed record Harmony(int[][] Chords, string[] Roots)
        {
            /// <summary>
            /// The chord follows the bar of the song, not of the section. Sections therefore have
            /// to begin on a multiple of four, as the constants in the scores do, or they would
            /// start in the middle of the progression.
            /// </summary>
            public int[] Chord(int bar) => Chords[bar % 4];

            public int Root(int bar) => Notes.Midi(Roots[bar % 4]);
        }

        /// <summary>
        /// Goes through the bars for chords, bass and drums, then lays fills, risers and melodies
        /// on top. The result is an unmixed song; nothing is heard of the bus settings until Master
        /// runs.
        /// </summary>
        public static Song Tropical()
        {
            // The form in bars: intro, verse, hook, break, a verse on the second progression, the hook varied, a bridge
            // on a rising progression, its build, two last hooks (the second on the second progression), tag, outro.
            const int Verse1 = 4, Hook1 = 12, Break = 20, Verse2 = 24, Hook2 = 32, Bridge = 40, Build = 48, Hook3 = 52, Hook4 = 60, Tag = 68, Outro = 72, End = 80;
            var song = new Song(bpm: 100, bars: End, seed: 1);
            song.Full((Hook1, Break), (Hook2, Bridge), (Hook3, Tag));
            var drums = song.Bus("drums", 0.8f, reverb: 0.08f);
            var perc = song.Bus("percussion", 1.1f, reverb: 0.1f);
            // Buses with a duck value give way to the kick, the bass by up to half here. The drum
            // bus has none, so the kick does not push itself down.
            var bass = song.Bus("bass", 0.8f, duck: 0.5f);
            var pad = song.Bus("pad", 0.35f, reverb: 0.4f, duck: 0.6f);
            var mallet = song.Bus("mallet", 0.6f, reverb: 0.25f, delay: 0.25f, duck: 0.3f);
            var flute = song.Bus("flute", 0.55f, reverb: 0.35f, delay: 0.3f);
            // The third chord is spelled from G3 with 0, 5 and 9, which is G, C and E: C major
            // laid low so that the hand moves little, with C2 in the bass naming it.
            var first = new Harmony([Notes.Chord("A3", Notes.Minor), Notes.Chord("F3", Notes.Major), Notes.Chord("G3", 0, 5, 9), Notes.Chord("G3", Notes.Major)], ["A1", "F1", "C2", "G1"]);
            var second = new Harmony([Notes.Chord("F3", Notes.Major), Notes.Chord("G3", Notes.Major), Notes.Chord("E3", Notes.Minor), Notes.Chord("A3", Notes.Minor)], ["F1", "G1", "E1", "A1"]);
            var rising = new Harmony([Notes.Chord("D3", Notes.Minor), Notes.Chord("E3", Notes.Minor), Notes.Chord("F3", Notes.Major), Notes.Chord("G3", Notes.Major)], ["D2", "E2", "F2", "G2"]);
            // Rendered once and placed many times, so the repeats are identical; the variation
            // comes from the level given to Add.
            var crash = Drums.Crash();
            var (clap, hat, tick, shaker) = (Drums.Clap(), Drums.Hat(0.09, 7000), Drums.Hat(0.025, 9000), Drums.Shaker());

            for (var bar = 0; bar < End; bar++)
            {
                // Picks the progression by section: the second one for verse 2 and the last hook,
                // the rising one from the bridge through its build, and the first elsewhere. The
                // melodies below are written for the chords chosen here.
                var onSecond = In(bar, (Verse2, Hook2), (Hook4, Tag));
                var bridge = In(bar, (Bridge, Hook3));
                var harmony = onSecond ? second : bridge ? rising : first;
                var chord = harmony.Chord(bar);
                var root = harmony.Root(bar);
                var b0 = bar * 4;
                var outro = bar >= Outro;
                // A pad is let go at 3.9 beats and its 0.9 s release overlaps the next chord. The
                // final one is held for 8 beats, which is why the song has room after its last
                // bar.
                foreach (var n in chord) song.Add(pad, b0, Voices.Pad(Notes.Hz(n), song.Seconds(bar == End - 1 ? 8 : 3.9), 0.8, outro ? 900 : bridge ? 2400 : 1500), 0, 0.7f);

                // Mallets bounce on a syncopated grid over the chord, up an octave; the second progression has a grid
                // of its own, and the bridge opens on plain quarters.
                int[] steps = onSecond ? [0, 2, 5, 8, 10, 13] : In(bar, (Bridge, Bridge + 4)) ? [0, 4, 8, 12] : [0, 3, 6, 8, 10, 12, 14];
                for (var i = 0; i < steps.Length && bar < End - 1; i++)
                {
                    // Takes the chord's notes in turn, an octave up, and the fourth stroke one
                    // octave more. On A minor: A4, C5, E5, A5, C5 and so on.
                    var note = chord[i % chord.Length] + 12 + (i == 3 ? 12 : 0);
                    song.Add(mallet, b0 + steps[i] / 4.0, Voices.Mallet(Notes.Hz(note), song.Seconds(0.5), Humanize(song)), i % 2 == 0 ? -0.35f : 0.35f, bridge ? 0.75f : 1);
                }
                // The shaker runs in sixteenths from the third bar, on the offbeats only while the bridge opens.
                if (bar >= 2 && bar < End - 1)
                    for (var step = 0; step < 16; step++)
                    {
                        if (In(bar, (Bridge, Bridge + 4)) && step % 2 == 0) continue;
                        song.Add(perc, b0 + step / 4.0, shaker, 0.4f, (step % 2 == 1 ? 1f : 0.55f) * Humanize(song) * (outro ? 0.6f : 1));
                    }

                // Build to Outro + 4 runs on through the last hooks and the tag, so the kick
                // leaves four bars before the end while the bass stays for two more.
                if (In(bar, (Verse1, Break), (Verse2, Bridge), (Build, Outro + 4)))
                {
                    for (var beat = 0; beat < 4; beat++) song.Kick(drums, b0 + beat, 0.85f);
                    song.Add(drums, b0 + 1, clap, 0, 0.7f);
                    song.Add(drums, b0 + 3, clap, 0, 0.7f);
                }
                else if (In(bar, (Bridge + 4, Build)))
                {
                    // Half time while the bridge climbs: the kick on one and three, the clap on three.
                    song.Kick(drums, b0, 0.85f);
                    song.Kick(drums, b0 + 2, 0.85f);
                    song.Add(drums, b0 + 2, clap, 0, 0.7f);
                }
                if (In(bar, (Hook1, Break), (Verse2, Bridge), (Build, Tag)))
                    for (var beat = 0; beat < 4; beat++) song.Add(perc, b0 + beat + 0.5, hat, -0.3f, 0.8f);
                if (In(bar, (Hook1, Break), (Hook2, Bridge), (Hook3, Tag)))
                    for (var step = 0; step < 16; step++) song.Add(perc, b0 + step / 4.0, tick, 0.3f, (step % 4 == 2 ? 0.8f : 0.45f) * Humanize(song));
                if (In(bar, (Verse1, Break), (Verse2, Bridge), (Bridge + 4, Outro + 6)))
                {
                    // The bass bounces: long root, pushed notes, the octave on the last sixteenth pair.
                    (int Step, int Length, int Octave)[] groove = [(0, 3, 0), (3, 2, 0), (6, 2, 12), (8, 3, 0), (11, 2, 0), (14, 2, 12)];
                    // Steps and lengths are sixteenths. Taking 0.05 beat off leaves a gap before
                    // the next stroke. The root is raised an octave because the voice adds one
                    // below: A1 is played at 110 Hz with its sine at 55 Hz.
                    foreach (var (step, length, octave) in groove)
                        song.Add(bass, b0 + step / 4.0, Voices.Bass(Notes.Hz(root + 12 + octave), song.Seconds(length / 4.0 - 0.05), 0.9, 380, 3));
                }
                else if (In(bar, (Bridge, Bridge + 4)))
                    song.Add(bass, b0, Voices.Bass(Notes.Hz(root + 12), song.Seconds(3.8), 0.8, 300, 1), 0, 0.9f);
                if (bar is Verse1 or Hook1 or Verse2 or Hook2 or Build or Hook3 or Hook4 or Tag) song.Add(perc, b0, crash, 0, 0.8f);
                // Four falling toms, 140, 120, 100 and 80 Hz, on the last beat before a new
                // section.
                if (bar is Break - 1 or Hook2 - 1 or Bridge - 1 or Hook3 - 1 or Tag - 1)
                    for (var i = 0; i < 4; i++) song.Add(drums, b0 + 3 + i / 4.0, Drums.Tom(140 - 20 * i), i % 2 == 0 ? -0.3f : 0.3f, 0.8f);
            }
            // Two bars long from the third bar of the break, so it ends as verse 2 begins. The
            // next one fills the four bars of the build and ends at the third hook.
            song.Add(perc, (Break + 2) * 4, Drums.Riser(song.Seconds(8)), 0, 0.8f);
            song.Add(perc, Build * 4, Drums.Riser(song.Seconds(16)), 0, 0.7f);

            var hook = new[]
            {
                Phrase((0, 1, "E5"), (1, 0.5, "D5"), (1.5, 0.5, "C5"), (2, 1.5, "A4"), (3.5, 0.5, "C5")),
                Phrase((0, 0.5, "A4"), (0.5, 0.5, "C5"), (1, 1, "D5"), (2, 0.5, "C5"), (2.5, 0.5, "A4"), (3, 1, "F4")),
                Phrase((0, 0.5, "G4"), (0.5, 0.5, "C5"), (1, 1, "E5"), (2, 1, "G5"), (3, 0.5, "E5"), (3.5, 0.5, "D5")),
                Phrase((0, 1.5, "D5"), (1.5, 0.5, "B4"), (2, 1, "G4"), (3, 0.5, "D5"), (3.5, 0.5, "E5")),
            };
            // Shares its first three bars with the hook and changes the last, which comes to rest
            // on C instead of leading on.
            var answer = new[]
            {
                hook[0], hook[1], hook[2],
                Phrase((0, 1, "D5"), (1, 0.5, "E5"), (1.5, 0.5, "D5"), (2, 2, "C5")),
            };
            // The hook again with the gaps filled in and a turn at the top.
            var varied = new[]
            {
                Phrase((0, 0.5, "E5"), (0.5, 0.5, "G5"), (1, 0.5, "E5"), (1.5, 0.5, "D5"), (2, 1, "C5"), (3, 0.5, "A4"), (3.5, 0.5, "C5")),
                Phrase((0, 0.5, "A4"), (0.5, 0.5, "C5"), (1, 0.5, "F5"), (1.5, 0.5, "E5"), (2, 0.5, "D5"), (2.5, 0.5, "C5"), (3, 1, "A4")),
                Phrase((0, 0.5, "G4"), (0.5, 0.5, "C5"), (1, 1, "E5"), (2, 0.5, "G5"), (2.5, 0.5, "A5"), (3, 1, "G5")),
                Phrase((0, 1, "D5"), (1, 0.5, "G5"), (1.5, 0.5, "F5"), (2, 1, "D5"), (3, 0.5, "B4"), (3.5, 0.5, "D5")),
            };
            // The hook's rhythm over the second progression.
            var overSecond = new[]
            {
                Phrase((0, 1, "C5"), (1, 0.5, "A4"), (1.5, 0.5, "C5"), (2, 1.5, "F5"), (3.5, 0.5, "E5")),
                Phrase((0, 1, "D5"), (1, 0.5, "B4"), (1.5, 0.5, "D5"), (2, 1.5, "G5"), (3.5, 0.5, "E5")),
                Phrase((0, 1, "E5"), (1, 0.5, "G5"), (1.5, 0.5, "E5"), (2, 1.5, "B4"), (3.5, 0.5, "D5")),
                Phrase((0, 1.5, "C5"), (1.5, 0.5, "B4"), (2, 2, "A4")),
            };
            // The bridge: long notes climbing with the chords.
            var climb = new[]
            {
                Phrase((0, 2, "F5"), (2, 1, "E5"), (3, 1, "D5")),
                Phrase((0, 2, "G5"), (2, 1, "E5"), (3, 1, "B4")),
                Phrase((0, 2, "A5"), (2, 1, "G5"), (3, 1, "F5")),
                Phrase((0, 3, "G5"), (3, 0.5, "D5"), (3.5, 0.5, "B4")),
            };
            // The flute breathes with the song's own random numbers, so moving the flute lines
            // among the Play calls alters the noise in them.
            Func<double, double, float[]> flutePlay = (hz, seconds) => Voices.Flute(hz, seconds, 0.9, song.Random);
            // Doubles the frequency, so the mallet sounds an octave above the written notes.
            Func<double, double, float[]> malletHigh = (hz, seconds) => Voices.Mallet(hz * 2, seconds, 0.8);
            Play(song, flute, Hook1, hook, flutePlay, 0.1f);
            Play(song, flute, Hook1 + 4, answer, flutePlay, 0.1f);
            Play(song, flute, Break, hook, flutePlay, -0.1f, 0.7f, -12);
            Play(song, flute, Hook2, varied, flutePlay, 0.1f);
            Play(song, flute, Hook2 + 4, answer, flutePlay, 0.1f);
            Play(song, flute, Bridge, climb, flutePlay, 0, 0.8f, -12);
            Play(song, flute, Bridge + 4, climb, flutePlay, 0.1f);
            Play(song, mallet, Bridge + 4, climb, malletHigh, -0.5f, 0.4f);
            Play(song, flute, Hook3, hook, flutePlay, 0.1f);
            Play(song, flute, Hook3 + 4, answer, flutePlay, 0.1f);
            Play(song, mallet, Hook3 + 4, answer, malletHigh, -0.5f, 0.5f);
            Play(song, flute, Hook4, overSecond, flutePlay, 0.1f);
            Play(song, flute, Hook4 + 4, overSecond, flutePlay, 0.1f);
            Play(song, mallet, Hook4 + 4, overSecond, malletHigh, -0.5f, 0.45f);
            Play(song, mallet, Tag, answer, malletHigh, -0.5f, 0.5f);
            Play(song, flute, Outro, hook, flutePlay, -0.1f, 0.6f, -12);
            return song;
        }

        public static Song Trance()
        {
            // The form in bars: intro, rise, main, a first breakdown on the second progression, the first drop, a
            // second part on the second progression, the bridge with its build, the second drop, the final, outro.
            const int Rise = 8, Main = 16, Break1 = 32, Drop1 = 40, PartB = 56, Bridge = 72, Drop2 = 80, Final = 96, Outro = 104, End = 112;
            var song = new Song(bpm: 138, bars: End, seed: 2);
            song.Full((Drop1, PartB), (Drop2, Outro));
            var drums = song.Bus("drums", 0.8f, reverb: 0.05f);
            var hats = song.Bus("hats", 0.75f, reverb: 0.1f);
            var bass = song.Bus("bass", 0.75f, duck: 0.8f);
            var arp = song.Bus("arp", 0.5f, reverb: 0.3f, delay: 0.35f, duck: 0.5f);
            var pad = song.Bus("pad", 0.3f, reverb: 0.5f, duck: 0.5f);
            var lead = song.Bus("lead", 0.45f, reverb: 0.45f, delay: 0.3f, duck: 0.2f);
            var first = new Harmony([Notes.Chord("A3", Notes.Minor), Notes.Chord("F3", Notes.Major), Notes.Chord("C4", Notes.Major), Notes.Chord("G3", Notes.Major)], ["A1", "F1", "C2", "G1"]);
            var second = new Harmony([Notes.Chord("D4", Notes.Minor), Notes.Chord("A3", Notes.Minor), Notes.Chord("E3", Notes.Minor), Notes.Chord("F3", Notes.Major)], ["D2", "A1", "E1", "F1"]);
            var lifting = new Harmony([Notes.Chord("F3", Notes.Major), Notes.Chord("G3", Notes.Major), Notes.Chord("E3", Notes.Minor), Notes.Chord("A3", Notes.Minor)], ["F1", "G1", "E1", "A1"]);
            var (clap, open, closed, crash) = (Drums.Clap(), Drums.Hat(0.11, 6500), Drums.Hat(0.025, 9000), Drums.Crash());

            for (var bar = 0; bar < End; bar++)
            {
                var onSecond = In(bar, (Break1, Drop1), (PartB, Bridge), (Final, Outro));
                var bridge = In(bar, (Bridge, Drop2));
                var harmony = onSecond ? second : bridge ? lifting : first;
                var chord = harmony.Chord(bar);
                var root = harmony.Root(bar);
                var b0 = bar * 4;
                // Three layers that enter one after another, kick at bar 0, bass at 4, clap and
                // closed hats at 8, and leave in reverse at the end: claps last until 110, bass
                // until 108, the kick to the end. The two breakdowns are left out of the three.
                var beat = In(bar, (0, Break1), (Drop1, Bridge), (Drop2, End));
                var groove = In(bar, (4, Break1), (Drop1, Bridge), (Drop2, End - 4));
                var busy = In(bar, (Rise, Break1), (Drop1, Bridge), (Drop2, End - 2));
                if (beat) for (var i = 0; i < 4; i++) song.Kick(drums, b0 + i, 0.85f);
                // Fades the offbeat hat in ahead of the groove: level 0.3 in bar 2 and 0.6 in bar
                // 3, then 0.8 when the groove takes over in bar 4.
                if (bar is >= 2 and < 4) for (var i = 0; i < 4; i++) song.Add(hats, b0 + i + 0.5, open, 0.2f, 0.3f * (bar - 1));
                if (groove)
                    for (var i = 0; i < 4; i++)
                    {
                        song.Add(hats, b0 + i + 0.5, open, 0.2f, 0.8f);
                        // The rolling bass: three sixteenths after every kick; the second part jumps the octave on the last.
                        for (var s = 1; s < 4; s++)
                        {
                            var octave = In(bar, (PartB, Bridge), (Final, Outro)) && s == 3 ? 12 : 0;
                            // The filter opens bar by bar through the opening, from 400 Hz in bar
                            // 4 to 700 Hz in bar 16, and stays there. s starts at 1 to leave the
                            // beat itself to the kick.
                            song.Add(bass, b0 + i + s / 4.0, Voices.Bass(Notes.Hz(root + 12 + octave), song.Seconds(0.2), s == 1 ? 1 : 0.85, 300 + 25 * Math.Min(bar, 16), 2.5));
                        }
                    }
                if (busy)
                {
                    song.Add(drums, b0 + 1, clap, 0, 0.75f);
                    song.Add(drums, b0 + 3, clap, 0, 0.75f);
                    for (var s = 0; s < 16; s++) song.Add(hats, b0 + s / 4.0, closed, -0.35f, (s % 4 == 2 ? 0.9f : 0.5f) * Humanize(song));
                }
                if (In(bar, (Rise, Break1), (Drop1, Bridge), (Drop2, End)))
                {
                    // A sixteenth arpeggio over the chord across two octaves: walking up and down, in the second part
                    // leaping between the octaves.
                    int[] walk = onSecond ? [0, 3, 1, 4, 2, 5, 1, 4] : [0, 1, 2, 3, 4, 3, 2, 1];
                    // Level of the arpeggio in the last four bars: 1, 0.75, 0.5 and 0.25.
                    var fade = bar >= End - 4 ? (End - bar) / 4f : 1;
                    // Opens from 700 to 1780 Hz over twelve bars and starts again at each multiple
                    // of sixteen bars.
                    var cutoff = 700 + 90 * Math.Min(bar % 16, 12);
                    for (var s = 0; s < 16; s++)
                    {
                        var w = walk[s % walk.Length];
                        // Values 0 to 5 walk two octaves of a three-note chord: the remainder
                        // picks the note and the quotient the octave, so 4 is the second note an
                        // octave up.
                        var note = chord[w % 3] + 12 * (w / 3);
                        song.Add(arp, b0 + s / 4.0, Voices.SuperSaw(Notes.Hz(note + 12), song.Seconds(0.2), 0.9, 0.002, 0.12, cutoff, 3, 3), s % 2 == 0 ? -0.4f : 0.4f, fade);
                    }
                }
                if (bar >= Main)
                {
                    var breakdown = In(bar, (Break1, Drop1), (Bridge, Drop2));
                    foreach (var n in chord) song.Add(pad, b0, Voices.Pad(Notes.Hz(n), song.Seconds(3.9), 0.8, breakdown ? 2600 : 1400), 0, breakdown ? 1.4f : 0.8f);
                    // A high root above the chord that sounds in the breakdowns alone: 24
                    // semitones over the bass note, so A1 becomes A3.
                    if (breakdown) song.Add(pad, b0, Voices.Pad(Notes.Hz(root + 24), song.Seconds(3.9), 0.8, 900), 0, 1.2f);
                }
                if (bar is Rise or Main or Drop1 or Drop1 + 8 or PartB or Drop2 or Drop2 + 8 or Final) song.Add(hats, b0, crash, 0, 0.9f);
            }

            // The builds: a snare roll that doubles every bar, under a rising sweep.
            var snare = Drums.Snare(210, 0.09);
            foreach (var start in new[] { Drop1 - 4, Drop2 - 4 })
            {
                for (var bar = start; bar < start + 4; bar++)
                {
                    // Strokes per beat: 1, 2, 4 and 8 over the four bars, which is 4, 8, 16 and 32
                    // per bar.
                    var per = 1 << (bar - start);
                    // The level depends on the position in the whole build, not on the stroke
                    // count, so it climbs evenly from 0.3 towards 0.9: the second bar starts at
                    // 0.45 and the third at 0.6.
                    for (var i = 0; i < 4 * per; i++) song.Add(drums, bar * 4 + i / (double)per, snare, 0, 0.3f + 0.6f * ((bar - start) * 4 * per + i) / (16f * per));
                }
                // Sixteen beats are the four bars of the build, so the sweep stops on the drop.
                song.Add(hats, start * 4, Drums.Riser(song.Seconds(16)), 0, 0.6f);
            }

            var theme = new[]
            {
                Phrase((0, 0.75, "A4"), (0.75, 0.75, "C5"), (1.5, 1, "E5"), (2.5, 0.5, "D5"), (3, 1, "C5")),
                Phrase((0, 0.75, "A4"), (0.75, 0.75, "C5"), (1.5, 1, "F5"), (2.5, 0.5, "E5"), (3, 1, "C5")),
                Phrase((0, 0.75, "G4"), (0.75, 0.75, "C5"), (1.5, 1, "E5"), (2.5, 0.5, "G5"), (3, 1, "E5")),
                Phrase((0, 0.75, "D5"), (0.75, 0.75, "G5"), (1.5, 1, "B4"), (2.5, 0.5, "D5"), (3, 1, "E5")),
            };
            // The theme with a last bar that settles on A, the home note, in place of the one that
            // leads back round.
            var ending = new[] { theme[0], theme[1], theme[2], Phrase((0, 0.75, "D5"), (0.75, 0.75, "B4"), (1.5, 2.5, "A4")) };
            // The theme in eighths that climb to the top of each chord.
            var varied = new[]
            {
                Phrase((0, 0.5, "A4"), (0.5, 0.5, "C5"), (1, 0.5, "E5"), (1.5, 1, "A5"), (2.5, 0.5, "G5"), (3, 1, "E5")),
                Phrase((0, 0.5, "A4"), (0.5, 0.5, "C5"), (1, 0.5, "F5"), (1.5, 1, "A5"), (2.5, 0.5, "G5"), (3, 1, "F5")),
                Phrase((0, 0.5, "G4"), (0.5, 0.5, "C5"), (1, 0.5, "E5"), (1.5, 1, "G5"), (2.5, 0.5, "C6"), (3, 1, "G5")),
                Phrase((0, 0.5, "D5"), (0.5, 0.5, "G5"), (1, 0.5, "B5"), (1.5, 1, "G5"), (2.5, 0.5, "D5"), (3, 1, "E5")),
            };
            // A second theme, over the second progression.
            var themeB = new[]
            {
                Phrase((0, 0.75, "D5"), (0.75, 0.75, "F5"), (1.5, 1, "A5"), (2.5, 0.5, "G5"), (3, 1, "F5")),
                Phrase((0, 0.75, "E5"), (0.75, 0.75, "C5"), (1.5, 1, "A4"), (2.5, 0.5, "B4"), (3, 1, "C5")),
                Phrase((0, 0.75, "B4"), (0.75, 0.75, "E5"), (1.5, 1, "G5"), (2.5, 0.5, "E5"), (3, 1, "D5")),
                Phrase((0, 0.75, "C5"), (0.75, 0.75, "F5"), (1.5, 1.5, "A5"), (3, 1, "G5")),
            };
            var lifted = new[]
            {
                Phrase((0, 2, "C5"), (2, 2, "A4")),
                Phrase((0, 2, "D5"), (2, 2, "B4")),
                Phrase((0, 2, "E5"), (2, 1, "G5"), (3, 1, "E5")),
                Phrase((0, 3, "E5"), (3, 1, "C5")),
            };
            Func<double, double, float[]> leadPlay = (hz, seconds) => Voices.Lead(hz, seconds, 1, 3400);
            Func<double, double, float[]> softLead = (hz, seconds) => Voices.Lead(hz, seconds, 0.8, 2000);
            // The same theme is heard through a filter that opens step by step: 1800 Hz here, 2000
            // Hz in the soft lead, and 3400 Hz once the drop comes.
            Play(song, lead, Main + 8, theme, (hz, seconds) => Voices.Lead(hz, seconds, 0.8, 1800), 0, 0.8f);
            Play(song, lead, Main + 12, ending, softLead, 0, 0.9f);
            Play(song, lead, Break1, themeB, softLead, 0, 0.8f);
            Play(song, lead, Break1 + 4, themeB, softLead, 0, 0.9f);
            foreach (var bar in new[] { Drop1, Drop1 + 8 })
            {
                Play(song, lead, bar, theme, leadPlay);
                Play(song, lead, bar + 4, ending, leadPlay);
            }
            // The second theme plays in every other group of four bars, leaving the others to the
            // arpeggio and the leaping bass.
            foreach (var bar in new[] { PartB + 4, PartB + 12 }) Play(song, lead, bar, themeB, leadPlay, 0, 0.9f);
            Play(song, lead, Bridge, lifted, softLead, 0, 0.8f);
            Play(song, lead, Bridge + 4, lifted, softLead, 0, 0.9f, 12);
            Play(song, lead, Drop2, varied, leadPlay);
            Play(song, lead, Drop2 + 4, ending, leadPlay);
            Play(song, lead, Drop2 + 8, theme, leadPlay);
            // The same notes again an octave higher, quieter and off to the right, as a shimmer
            // over the line above.
            Play(song, lead, Drop2 + 8, theme, leadPlay, 0.3f, 0.4f, 12);
            Play(song, lead, Drop2 + 12, ending, leadPlay);
            foreach (var bar in new[] { Final, Final + 4 }) Play(song, lead, bar, themeB, leadPlay);
            return song;
        }

        public static Song PhaseThree()
        {
            // The form in bars: intro, part A, A with the melody, a break, the first drop, part B on the second
            // progression, the bridge with its build, the second drop, the final on the second progression, outro.
            const int PartA = 4, PartA2 = 12, Break = 20, Drop1 = 28, PartB = 44, Bridge = 60, Drop2 = 68, Final = 84, Outro = 92, End = 100;
            var song = new Song(bpm: 124, bars: End, seed: 3);
            song.Full((Drop1, PartB), (Drop2, Outro));
            var drums = song.Bus("drums", 0.8f, reverb: 0.06f);
            var hats = song.Bus("hats", 0.7f, reverb: 0.08f);
            var bass = song.Bus("bass", 0.6f, duck: 0.45f);
            var pad = song.Bus("pad", 0.32f, reverb: 0.45f, duck: 0.4f, phaser: 0.9f);
            var stabs = song.Bus("stabs", 0.35f, reverb: 0.25f, delay: 0.2f, duck: 0.3f, phaser: 0.6f);
            var bells = song.Bus("bells", 0.5f, reverb: 0.35f, delay: 0.3f);
            var lead = song.Bus("lead", 0.4f, reverb: 0.35f, delay: 0.25f);
            var first = new Harmony([Notes.Chord("D4", Notes.Minor), Notes.Chord("G3", Notes.Minor), Notes.Chord("Bb3", Notes.Major), Notes.Chord("A3", Notes.Major)], ["D2", "G1", "Bb1", "A1"]);
            var second = new Harmony([Notes.Chord("Bb3", Notes.Major), Notes.Chord("F3", Notes.Major), Notes.Chord("C4", Notes.Major), Notes.Chord("A3", Notes.Major)], ["Bb1", "F1", "C2", "A1"]);
            var rising = new Harmony([Notes.Chord("G3", Notes.Minor), Notes.Chord("A3", Notes.Minor), Notes.Chord("Bb3", Notes.Major), Notes.Chord("A3", Notes.Major)], ["G1", "A1", "Bb1", "A1"]);
            var (snare, closed, open, crash) = (Drums.Snare(180, 0.16), Drums.Hat(0.03, 8500), Drums.Hat(0.12, 6000), Drums.Crash());

            for (var bar = 0; bar < End; bar++)
            {
                var onSecond = In(bar, (PartB, Bridge), (Final, Outro));
                var bridge = In(bar, (Bridge, Drop2));
                var harmony = onSecond ? second : bridge ? rising : first;
                var chord = harmony.Chord(bar);
                var root = harmony.Root(bar);
                var b0 = bar * 4;
                // While neither this nor drop is set, the pads and bells carry the music. Every
                // kick also ducks the bass, pad and stabs.
                var kick = In(bar, (PartA, Break), (Drop1, Bridge), (Drop2, Outro + 4));
                var drop = In(bar, (Drop1, PartB), (Drop2, Outro));
                var bright = In(bar, (Break, Drop1), (Bridge, Drop2));
                // The chords are written for the bells, so the pad takes them an octave lower. The
                // last one is held for 6 beats into the tail of the song.
                foreach (var n in chord) song.Add(pad, b0, Voices.Pad(Notes.Hz(n - 12), song.Seconds(bar == End - 1 ? 6 : 3.9), 0.8, bright ? 2400 : 1100), 0, 0.8f);

                // Bells ring an eighth-note arpeggio over the chord an octave up, away while a drop plays.
                int[] order = onSecond ? [0, 2, 1, 2, 0, 2, 1, 2] : [0, 1, 2, 1, 2, 0, 1, 2];
                // The first four eighths of a bar lie an octave above the chord and the last four
                // two octaves above. The arpeggio rests in the last two bars, which leaves the
                // ending to the melody.
                if (!drop && bar < End - 2)
                    for (var i = 0; i < 8; i++)
                        song.Add(bells, b0 + i / 2.0, Voices.Bell(Notes.Hz(chord[order[i]] + 12 + (i >= 4 ? 12 : 0)), song.Seconds(0.4), Humanize(song)), i % 2 == 0 ? -0.5f : 0.5f, 0.45f);

                if (kick)
                {
                    for (var i = 0; i < 4; i++) song.Kick(drums, b0 + i, 0.75f);
                    // An extra kick on the last eighth of every second bar pushes into the next
                    // one.
                    if (bar % 2 == 1) song.Kick(drums, b0 + 3.5f, 0.6f);
                }
                if (In(bar, (PartA2, Outro)))
                {
                    song.Add(drums, b0 + 1, snare, 0, 0.7f);
                    song.Add(drums, b0 + 3, snare, 0, 0.7f);
                }
                if (In(bar, (PartA, Outro + 4)))
                    for (var s = 0; s < 16; s++)
                    {
                        // In the break and the bridge the hats run in eighths instead of
                        // sixteenths.
                        if (bright && s % 2 == 1) continue;
                        var accent = s % 4 == 2 ? 1f : s % 2 == 1 ? 0.45f : 0.65f;
                        // Steps 6 and 14 are the offbeats of beats two and four; in the drops and
                        // over the second progression they get the open hat.
                        song.Add(hats, b0 + s / 4.0, s % 8 == 6 && (drop || onSecond) ? open : closed, 0.3f, accent * Humanize(song));
                    }
                if (In(bar, (PartA, Break), (PartB, Bridge)))
                    for (var i = 0; i < 8; i++)
                    {
                        // Eighths on the root; part B answers with the octave on the offbeats.
                        var octave = onSecond ? (i % 2 == 1 ? 12 : 0) : i % 4 == 3 ? 12 : 0;
                        song.Add(bass, b0 + i / 2.0, Voices.Bass(Notes.Hz(root + 12 + octave), song.Seconds(0.4), 0.9, 300, 4));
                    }
                if (In(bar, (Break, Drop1), (Bridge, Drop2)))
                    song.Add(bass, b0, Voices.Bass(Notes.Hz(root + 12), song.Seconds(3.8), 0.7, 160, 0.5), 0, 0.9f);
                if (In(bar, (Drop1, PartB), (Drop2, Outro)))
                {
                    // The drop's bass: held notes that a filter wobbles in eighths, jumping up in the last beat.
                    song.Add(bass, b0, Voices.Wobble(Notes.Hz(root + 12), song.Seconds(3), 1, song.Bpm / 60 * 2), 0, 0.8f);
                    // Four wobbles per beat, about 8.3 per second at 124 bpm, against two per beat
                    // in the held note before it.
                    song.Add(bass, b0 + 3, Voices.Wobble(Notes.Hz(root + 24), song.Seconds(0.95), 0.9, song.Bpm / 60 * 4), 0, 0.8f);
                }
                if (In(bar, (PartA2, Break), (Drop1, Bridge), (Drop2, Outro)))
                {
                    // Positions in beats, nearly all off the beat so that they fall between the
                    // kicks; the second progression has a pattern of its own.
                    double[] hits = onSecond ? [0.75, 1.5, 2.5, 3.25] : [0.5, 1.5, 2.75, 3.5];
                    foreach (var at in hits)
                        foreach (var n in chord)
                            song.Add(stabs, b0 + at, Voices.SuperSaw(Notes.Hz(n), song.Seconds(0.15), 0.8, 0.002, 0.15, 2200, 2.5, 3), 0, 0.6f);
                }
                if (bar is PartA or PartA2 or Drop1 or Drop1 + 8 or PartB or Drop2 or Drop2 + 8 or Final) song.Add(hats, b0, crash, 0, 0.9f);
                // Six toms in sixteenths from the middle of beat three, falling in steps of 18
                // from 160 to 70 Hz, into the next section.
                if (bar is Break - 1 or PartB - 1 or Final - 1 or Outro - 1)
                    for (var i = 0; i < 6; i++) song.Add(drums, b0 + 2.5 + i / 4.0, Drums.Tom(160 - 18 * i), i % 2 == 0 ? -0.4f : 0.4f, 0.7f);
            }
            // Covers the last two bars of the break and ends on the first drop.
            song.Add(hats, (Break + 6) * 4, Drums.Riser(song.Seconds(8)), 0, 0.9f);
            // The bridge's build: a snare roll doubling every bar under a sweep.
            for (var bar = Drop2 - 4; bar < Drop2; bar++)
            {
                var per = 1 << (bar - (Drop2 - 4));
                // The strokes double from bar to bar while the level rises evenly from 0.25
                // towards 0.75 over the four bars.
                for (var i = 0; i < 4 * per; i++) song.Add(drums, bar * 4 + i / (double)per, snare, 0, 0.25f + 0.5f * ((bar - Drop2 + 4) * 4 * per + i) / (16f * per));
            }
            song.Add(hats, (Drop2 - 4) * 4, Drums.Riser(song.Seconds(16)), 0, 0.8f);

            var melody = new[]
            {
                Phrase((0, 0.5, "D5"), (0.5, 0.5, "F5"), (1, 1, "A5"), (2, 0.5, "G5"), (2.5, 0.5, "F5"), (3, 1, "E5")),
                Phrase((0, 0.5, "D5"), (0.5, 0.5, "G5"), (1, 1, "Bb5"), (2, 0.5, "A5"), (2.5, 0.5, "G5"), (3, 1, "D5")),
                Phrase((0, 0.5, "D5"), (0.5, 0.5, "F5"), (1, 1.5, "Bb5"), (2.5, 0.5, "A5"), (3, 1, "F5")),
                Phrase((0, 0.5, "E5"), (0.5, 0.5, "A4"), (1, 1, "C#5"), (2, 1, "E5"), (3, 1, "A5")),
            };
            // The melody with a run to the top of each chord.
            var varied = new[]
            {
                Phrase((0, 0.5, "D5"), (0.5, 0.5, "F5"), (1, 0.5, "A5"), (1.5, 0.5, "D6"), (2, 0.5, "C6"), (2.5, 0.5, "A5"), (3, 1, "F5")),
                Phrase((0, 0.5, "D5"), (0.5, 0.5, "G5"), (1, 0.5, "Bb5"), (1.5, 0.5, "D6"), (2, 0.5, "C6"), (2.5, 0.5, "Bb5"), (3, 1, "G5")),
                Phrase((0, 0.5, "F5"), (0.5, 0.5, "Bb5"), (1, 1, "D6"), (2, 0.5, "C6"), (2.5, 0.5, "Bb5"), (3, 1, "F5")),
                Phrase((0, 0.5, "E5"), (0.5, 0.5, "A5"), (1, 1, "C#6"), (2, 1, "A5"), (3, 1, "E5")),
            };
            // A second melody, over the second progression.
            var melodyB = new[]
            {
                Phrase((0, 0.5, "D5"), (0.5, 0.5, "F5"), (1, 1, "Bb5"), (2, 0.5, "A5"), (2.5, 0.5, "F5"), (3, 1, "D5")),
                Phrase((0, 0.5, "C5"), (0.5, 0.5, "F5"), (1, 1, "A5"), (2, 0.5, "G5"), (2.5, 0.5, "F5"), (3, 1, "C5")),
                Phrase((0, 0.5, "C5"), (0.5, 0.5, "E5"), (1, 1, "G5"), (2, 0.5, "F5"), (2.5, 0.5, "E5"), (3, 1, "C5")),
                Phrase((0, 0.5, "C#5"), (0.5, 0.5, "E5"), (1, 1, "A5"), (2, 1, "G5"), (3, 1, "E5")),
            };
            var climb = new[]
            {
                Phrase((0, 2, "Bb5"), (2, 2, "G5")),
                Phrase((0, 2, "C6"), (2, 2, "A5")),
                Phrase((0, 2, "D6"), (2, 2, "F5")),
                Phrase((0, 3, "E5"), (3, 1, "C#5")),
            };
            Func<double, double, float[]> bell = (hz, seconds) => Voices.Bell(hz, seconds, 1);
            Func<double, double, float[]> leadPlay = (hz, seconds) => Voices.Lead(hz, seconds, 1, 2800);
            // Six rounds of the same four bars, from the second part A into the first half of the
            // drop; the bells step back to 0.8 in the break, where little else is playing.
            foreach (var bar in new[] { PartA2, PartA2 + 4, Break, Break + 4, Drop1, Drop1 + 4 }) Play(song, bells, bar, melody, bell, 0.1f, bar >= Break && bar < Drop1 ? 0.8f : 1);
            // The melodies are written in the bells' register, so the lead plays them an octave
            // lower.
            foreach (var bar in new[] { Drop1 + 8, Drop1 + 12 }) Play(song, lead, bar, melody, leadPlay, 0, 1, -12);
            foreach (var bar in new[] { PartB + 4, PartB + 8 }) Play(song, lead, bar, melodyB, leadPlay, 0, 0.9f, -12);
            Play(song, bells, PartB + 12, melodyB, bell, 0.1f);
            Play(song, bells, Bridge, climb, bell, 0.1f, 0.8f);
            Play(song, lead, Bridge + 4, climb, leadPlay, 0, 0.7f, -12);
            Play(song, lead, Drop2, melody, leadPlay, 0, 1, -12);
            Play(song, bells, Drop2 + 4, melody, bell, 0.1f);
            Play(song, lead, Drop2 + 8, varied, leadPlay, 0, 1, -12);
            Play(song, bells, Drop2 + 12, varied, bell, 0.1f, 0.8f);
            // Lead and bells share the varied melody here, an octave apart.
            Play(song, lead, Drop2 + 12, varied, leadPlay, 0, 0.8f, -12);
            foreach (var bar in new[] { Final, Final + 4 })
            {
                Play(song, lead, bar, melodyB, leadPlay, 0, 1, -12);
                Play(song, bells, bar, melodyB, bell, 0.2f, 0.6f);
            }
            Play(song, bells, Outro, melody, bell, 0, 0.7f);
            return song;
        }
    }
}
