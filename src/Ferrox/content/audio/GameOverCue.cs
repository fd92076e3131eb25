namespace Ferrox.Content;

/// <summary>
/// The game-over cue, played once: a falling line E5–D5–C5–B4 over A minor and E, settling on A over A minor, with a
/// soft drum under the first and last chord; about 3.8 s.
/// </summary>
internal static class GameOverCue
{
    public const double Seconds = 3.8;

    public static SampleBuffer Make(int seed)
    {
        _ = seed;
        var b = new SampleBuffer(Synth.Samples(Seconds), looped: false);
        const double step = 0.38;
        int[] line = [76, 74, 72, 71];
        for (int k = 0; k < line.Length; k++) Instruments.Lead(b, Synth.Samples(step * k), step - 0.04, line[k], 0.32);

        int[] minor = [57, 60, 64];
        int[] dominant = [56, 59, 64];
        foreach (int tone in minor) Instruments.Pad(b, 0, 2 * step - 0.05, tone, 0.14);
        foreach (int tone in dominant) Instruments.Pad(b, Synth.Samples(2 * step), 2 * step - 0.05, tone, 0.14);
        Instruments.Bass(b, 0, 2 * step - 0.05, 45, 0.4);
        Instruments.Bass(b, Synth.Samples(2 * step), 2 * step - 0.05, 40, 0.4);

        int end = Synth.Samples(4 * step);
        Instruments.Lead(b, end, 1.3, 69, 0.32);
        foreach (int tone in minor) Instruments.Pad(b, end, 1.35, tone, 0.14);
        Instruments.Bass(b, end, 1.2, 33, 0.45);
        Instruments.Bell(b, end, 81, 0.35, 0.12);
        Instruments.Kick(b, 0, 0.4);
        Instruments.Kick(b, end, 0.45);

        b.BlockDrift();
        b.FadeEdges(0.002, 0.25);
        b.RemoveOffsetInside();
        return b;
    }
}
