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

    public static SampleBuffer Make(int seed)
    {
        // Every part (a chord's bed, a chord's arpeggio, a melody note, a drum bar) is made once into its own buffer,
        // side by side on the thread pool; then the parts are added into the ring in a fixed order, so the sum is the
        // same on every run.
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

        var mix = new SampleBuffer(Length, looped: true);
        for (int bar = 0; bar < Bars; bar++)
        {
            int chord = Array.IndexOf(chords, Progression[bar]);
            mix.Mix(made[chord], bar * Bar, 1.0);
            if (bar >= Bars / 2) mix.Mix(made[arpeggios + chord], bar * Bar, 1.0);
            mix.Mix(made[bar == Bars - 1 ? drums + 1 : drums], bar * Bar, 1.0);
        }

        // The lead with its echo: a dotted eighth later, then again, fainter.
        var lead = new SampleBuffer(Length, looped: true);
        foreach (MelodyLine.Note n in melody) lead.Mix(made[leads + notes.IndexOf((n.Steps, n.Midi))], n.Step * 2 * Sixteenth, 1.0);
        mix.Mix(lead, 0, 1.0);
        mix.Mix(lead, 3 * Sixteenth, 0.26);
        mix.Mix(lead, 6 * Sixteenth, 0.1);

        mix.RemoveOffset();
        return mix;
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
