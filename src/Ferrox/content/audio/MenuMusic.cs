using System.Runtime.CompilerServices;
using Ferrox.Platform.Audio;

namespace Ferrox.Content;

/// <summary>
/// The menu music: 16 bars of 4/4 at 105 beats a minute (about 36.6 s), looped. A chord bed (pad and bass) under a
/// lead melody with a short echo, light drums, and in the second half a plucked arpeggio. Section A goes
/// C–G–Am–F, C–G–F–G; section B Am–F–C–G, Am–F–G–G with a snare run in the last bar that leads back to the start.
/// Everything is written into a ring, so the tails of the last bar sound on over the first and the loop has no seam.
/// </summary>
internal static class MenuMusic
{
    public const int BeatsPerMinute = 105;

    public const int Bars = 16;

    /// <summary>Samples per sixteenth note: 105 beats a minute divides 44.1 kHz exactly.</summary>
    public const int Sixteenth = Synth.SampleRate * 60 / BeatsPerMinute / 4;

    public const int Bar = Sixteenth * 16;

    /// <summary>Length of the loop in samples.</summary>
    public const int Length = Bar * Bars;

    private static readonly string[] Progression =
        ["C", "G", "Am", "F", "C", "G", "F", "G", "Am", "F", "C", "G", "Am", "F", "G", "G"];

    // Eighth notes: eight steps a bar.
    private const string Melody =
        "E5:2 G5:2 C6:3 B5:1 | D6:2 B5:2 G5:4 | A5:2 C6:2 E6:2 D6:1 C6:1 | C6:3 A5:1 F5:4 |" +
        "E5:2 G5:2 C6:2 E6:2 | D6:3 C6:1 B5:2 G5:2 | A5:2 C6:2 A5:2 F5:2 | G5:2 A5:1 B5:1 D6:4 |" +
        "C5:2 E5:2 A5:4 | A5:2 G5:2 F5:2 A5:2 | G5:3 E5:1 C5:2 E5:2 | D5:6 r:2 |" +
        "E5:2 A5:2 C6:2 B5:2 | A5:2 F5:2 C6:4 | B5:2 D6:2 B5:2 G5:2 | D6:2 B5:2 A5:2 F5:2";

    /// <summary>Samples summed at a time when the loop is put together (a small buffer, far below a large object).</summary>
    private const int ChunkSamples = 8192;

    /// <summary>
    /// The finished loop as a clip named <paramref name="name"/>, its peak at <paramref name="peakDb"/>: the same samples
    /// as adding every part into one ring, taking the ring's mean off and rounding it to 16 bits, but summed a few
    /// thousand samples at a time (twice over: for the mean and the peak, then for the samples), so the only
    /// loop-long array made is the clip's own, not two of doubles eight times its size.
    /// </summary>
    public static AudioClip MakeClip(int seed, string name, double peakDb) => MakeClip(seed, name, peakDb, ChunkSamples);

    /// <summary>As <see cref="MakeClip(int, string, double)"/>, summing <paramref name="chunkSamples"/> samples at a time (any size gives the same clip).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static AudioClip MakeClip(int seed, string name, double peakDb, int chunkSamples)
    {
        // Every part (a chord's bed, a chord's arpeggio, a melody note, a drum bar) is made once into its own buffer,
        // side by side on the thread pool; then the parts are added in a fixed order, so the sum is the same on every
        // run.
        string[] chords = Progression.Distinct().ToArray();
        List<MelodyLine.Note> melody = MelodyLine.Parse(Melody);
        var notes = melody.Select(n => (n.Steps, n.Midi)).Distinct().ToList();
        int arpeggios = chords.Length;
        int leads = arpeggios + chords.Length;
        int drums = leads + notes.Count;
        var made = new SampleBuffer[drums + 2];
        Parallel.For(0, made.Length, p =>
        {
            if (p < arpeggios) made[p] = ChordBed(chords[p]);
            else if (p < leads) made[p] = Arpeggio(chords[p - arpeggios]);
            else if (p < drums) made[p] = LeadNote(notes[p - leads].Steps, notes[p - leads].Midi);
            else made[p] = DrumBar(seed, fill: p == drums + 1);
        });

        // What goes where, in the order it is added: bar by bar the chord's bed, its arpeggio in the second half and
        // the drums; then the lead (the melody's notes in order) with its echo a dotted eighth later, then again,
        // fainter.
        var bars = new List<(double[] Part, int At)>();
        for (int bar = 0; bar < Bars; bar++)
        {
            int chord = Array.IndexOf(chords, Progression[bar]);
            bars.Add((made[chord].Data, bar * Bar));
            if (bar >= Bars / 2) bars.Add((made[arpeggios + chord].Data, bar * Bar));
            bars.Add((made[bar == Bars - 1 ? drums + 1 : drums].Data, bar * Bar));
        }

        var lead = melody.Select(n => (made[leads + notes.IndexOf((n.Steps, n.Midi))].Data, n.Step * 2 * Sixteenth)).ToList();
        var loop = new Loop(bars, lead, chunkSamples);

        // One pass for the mean and the extremes, one for the samples. Taking the mean off rounds in the same direction
        // as the values it is taken from, so the largest distance from 0 afterwards is that of the largest or of the
        // smallest value: the same peak as measured over the whole ring.
        var chunk = new double[chunkSamples];
        double mean = 0.0, high = double.NegativeInfinity, low = double.PositiveInfinity;
        for (int from = 0; from < Length; from += chunkSamples)
        {
            int n = loop.Sum(chunk, from);
            for (int k = 0; k < n; k++)
            {
                double v = chunk[k];
                mean += v;
                high = Math.Max(high, v);
                low = Math.Min(low, v);
            }
        }

        mean /= Length;
        double peak = Math.Max(Math.Abs(high - mean), Math.Abs(low - mean));
        double scale = peak > 0.0 ? Synth.Gain(peakDb) / peak : 0.0;
        var samples = new short[Length];
        for (int from = 0; from < Length; from += chunkSamples)
        {
            int n = loop.Sum(chunk, from);
            for (int k = 0; k < n; k++)
            {
                samples[from + k] = (short)Math.Clamp(Math.Round((chunk[k] - mean) * scale * short.MaxValue), -short.MaxValue, short.MaxValue);
            }
        }

        return new AudioClip(name, samples, Synth.SampleRate);
    }

    /// <summary>
    /// The loop's parts and where they start on the ring, summed over any stretch of it. Each sample gets its parts
    /// added in the order a whole ring would have them (the bars in order, then the lead, its first echo, its second),
    /// so a stretch holds exactly the values the ring would.
    /// </summary>
    private sealed class Loop(List<(double[] Part, int At)> bars, List<(double[] Part, int At)> lead, int chunkSamples)
    {
        private readonly double[] _lead = new double[chunkSamples];

        /// <summary>Writes the loop's samples from <paramref name="from"/> on into <paramref name="into"/>; returns how many.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public int Sum(double[] into, int from)
        {
            int n = Math.Min(into.Length, Length - from);
            Array.Clear(into, 0, n);
            foreach ((double[] part, int at) in bars) Add(into, n, from, part, at, 1.0);
            AddLead(into, n, from, 0, 1.0);
            AddLead(into, n, from, 3 * Sixteenth, 0.26);
            AddLead(into, n, from, 6 * Sixteenth, 0.1);
            return n;
        }

        // The lead as it stands at the ring's samples from − delay on, times gain, onto the stretch.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void AddLead(double[] into, int n, int from, int delay, double gain)
        {
            int start = ((from - delay) % Length + Length) % Length;
            Array.Clear(_lead, 0, n);
            foreach ((double[] part, int at) in lead) Add(_lead, n, start, part, at, 1.0);
            for (int k = 0; k < n; k++) into[k] += _lead[k] * gain;
        }

        // Adds the part that starts at ring sample at, times gain, onto the n samples of the ring from start on
        // (the ring wraps: what runs past its end comes in again at its start).
        private static void Add(double[] into, int n, int start, double[] part, int at, double gain)
        {
            int offset = ((at - start) % Length + Length) % Length;
            // Part sample k lands on stretch sample k + offset until the ring's end, then on k + offset − Length.
            AddRun(into, n, part, 0, Math.Min(part.Length, Length - offset), offset, gain);
            if (part.Length > Length - offset) AddRun(into, n, part, Length - offset, part.Length, offset - Length, gain);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private static void AddRun(double[] into, int n, double[] part, int kFrom, int kTo, int shift, double gain)
        {
            int lo = Math.Max(kFrom, -shift);
            int hi = Math.Min(kTo, n - shift);
            for (int k = lo; k < hi; k++) into[k + shift] += part[k] * gain;
        }
    }

    // A melody note (eight steps a bar), held a little short of its length so repeated notes are heard as two.
    private static SampleBuffer LeadNote(int steps, int midi)
    {
        int length = steps * 2 * Sixteenth - Synth.Samples(0.03);
        var note = new SampleBuffer(length + Synth.Samples(0.2), looped: false);
        Instruments.Lead(note, 0, length / (double)Synth.SampleRate, midi, 0.3);
        return note;
    }

    // A melody note (eight steps a bar), held a little short of its length so repeated notes are heard as two.
    private static SampleBuffer LeadNote(MelodyLine.Note n)
    {
        int length = n.Steps * 2 * Sixteenth - Synth.Samples(0.03);
        var note = new SampleBuffer(length + Synth.Samples(0.2), looped: false);
        Instruments.Lead(note, 0, length / (double)Synth.SampleRate, n.Midi, 0.3);
        return note;
    }

    // Chord tones, voiced close around middle C so one chord moves to the next by small steps, and the bass root.
    private static (int[] Tones, int Root) Chord(string name) => name switch
    {
        "C" => ([60, 64, 67], 36),
        "G" => ([59, 62, 67], 43),
        "Am" => ([60, 64, 69], 45),
        "F" => ([60, 65, 69], 41),
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "no such chord"),
    };

    // One bar of a chord: the pad held through the bar and the bass pattern.
    private static SampleBuffer ChordBed(string chord)
    {
        (int[] tones, int root) = Chord(chord);
        var bed = new SampleBuffer(Bar + Synth.Samples(0.6), looped: false);
        double barSeconds = (Bar - Synth.Samples(0.05)) / (double)Synth.SampleRate;
        foreach (int tone in tones) Instruments.Pad(bed, 0, barSeconds, tone, 0.15);

        // Bass in eighths: root, root on the and of two, the octave, root, the fifth.
        (int Eighth, int Eighths, int Interval)[] bass = [(0, 2, 0), (3, 1, 0), (4, 1, 12), (5, 1, 0), (6, 2, 7)];
        foreach ((int at, int len, int interval) in bass)
        {
            double seconds = (len * 2 * Sixteenth - Synth.Samples(0.04)) / (double)Synth.SampleRate;
            Instruments.Bass(bed, at * 2 * Sixteenth, seconds, root + interval, 0.42);
        }

        return bed;
    }

    // One bar of a plucked sixteenth arpeggio over a chord (the second section), climbing an octave halfway.
    private static SampleBuffer Arpeggio(string chord)
    {
        (int[] tones, _) = Chord(chord);
        var arp = new SampleBuffer(Bar + Synth.Samples(0.4), looped: false);
        int[] order = [0, 1, 2, 1];
        for (int s = 0; s < 16; s++)
        {
            int tone = tones[order[s % 4]] + (s >= 8 ? 12 : 0);
            Instruments.Bell(arp, s * Sixteenth, tone, 0.07, s % 4 == 0 ? 0.1 : 0.07);
        }

        return arp;
    }

    // One bar of drums: kick on one and three, snare on two and four, hats on every eighth (the off-beats louder).
    // The fill bar adds a rising snare run over its last beat.
    private static SampleBuffer DrumBar(int seed, bool fill)
    {
        var noise = new NoiseSource(seed + (fill ? 1 : 0));
        var bar = new SampleBuffer(Bar + Synth.Samples(0.4), looped: false);
        Instruments.Kick(bar, 0, 0.55);
        Instruments.Kick(bar, 8 * Sixteenth, 0.5);
        if (!fill) Instruments.Kick(bar, 10 * Sixteenth, 0.3);
        Instruments.Snare(bar, 4 * Sixteenth, 0.22, ref noise);
        Instruments.Snare(bar, 12 * Sixteenth, 0.22, ref noise);
        for (int s = 0; s < 16; s += 2) Instruments.Hat(bar, s * Sixteenth, s % 4 == 2 ? 0.1 : 0.05, ref noise);
        if (fill)
        {
            for (int s = 13; s < 16; s++) Instruments.Snare(bar, s * Sixteenth, 0.1 + 0.04 * (s - 13), ref noise);
        }

        return bar;
    }
}
