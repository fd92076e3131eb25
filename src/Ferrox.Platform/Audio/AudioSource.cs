using Ferrox.Platform.Core;

namespace Ferrox.Platform.Audio;

/// <summary>
/// Plays one clip at a time. Playback itself is the host's (the desktop mixes through raylib; headless runs are
/// silent), but the state is kept here so the game and tests see the same thing: a played clip counts as playing
/// for its length in game time (for ever when looping) unless stopped.
/// A source that is switched off (disabled, or its object deactivated) stops, and a play request that reaches it while
/// it is off is ignored: switching it on again plays nothing until it is asked to.
/// </summary>
public sealed class AudioSource : Component
{
    private double _startAt = double.NaN;

    public AudioClip? clip { get; set; }

    public bool loop { get; set; }

    public bool mute { get; set; }

    public float volume { get; set; } = 1f;

    /// <summary>
    /// The player's volume for the group this source belongs to (music or effects), 0..1, applied on top of
    /// <see cref="volume"/>: the host plays at <see cref="playVolume"/>.
    /// </summary>
    public float groupVolume { get; set; } = 1f;

    /// <summary>The loudness the host plays at, 0..1: 0 while muted, else volume × group volume (a value that is not a number counts as 0).</summary>
    public float playVolume
    {
        get
        {
            float v = volume * groupVolume;
            return mute || !(v > 0f) ? 0f : Math.Min(v, 1f);
        }
    }

    public float pitch { get; set; } = 1f;

    /// <summary>Counts every play request (the host starts a new voice when it changes).</summary>
    public int PlayGeneration { get; private set; }

    /// <summary>Game time at which the current play starts (after its delay).</summary>
    public double StartTime => _startAt;

    public void Play() => PlayDelayed(0f);

    /// <summary>Starts the clip after <paramref name="delay"/> seconds of game time; nothing while the source is off.</summary>
    public void PlayDelayed(float delay)
    {
        if (clip is null || !isActiveAndEnabled) return;
        _startAt = Time.timeAsDouble + Math.Max(0f, delay);
        PlayGeneration++;
    }

    protected internal override void OnDisable()
    {
        if (!double.IsNaN(_startAt)) Stop();
    }

    public void Stop()
    {
        _startAt = double.NaN;
        PlayGeneration++;
    }

    public bool isPlaying
    {
        get
        {
            if (clip is null || double.IsNaN(_startAt) || !isActiveAndEnabled) return false;
            if (loop) return true;
            double t = Time.timeAsDouble;
            return t >= _startAt - Engine.TimeTolerance ? t < _startAt + clip.length / Math.Max(0.01f, pitch) : true;
        }
    }
}
