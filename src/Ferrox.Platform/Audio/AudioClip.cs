/*
 * Pairs a sound's samples with their rate, which together give its duration, and numbers each
 * instance.
 */
namespace Ferrox.Platform.Audio;

/// <summary>A sound as mono 16-bit PCM samples (synthesised at start).</summary>
public sealed class AudioClip
{
    private static int _nextId;

    public AudioClip(string name, short[] samples, int sampleRate = 22050)
    {
        this.name = name;
        Samples = samples;
        SampleRate = sampleRate;
        // Atomic, so clips made on different threads get distinct ids.
        Id = Interlocked.Increment(ref _nextId);
    }

    public string name { get; }

    public short[] Samples { get; }

    public int SampleRate { get; }

    public int Id { get; }

    /// <summary>
    /// The cast keeps the fraction: 11025 samples at 22050 give 0.5 seconds, not 0.
    /// </summary>
    public float length => Samples.Length / (float)SampleRate;
}
