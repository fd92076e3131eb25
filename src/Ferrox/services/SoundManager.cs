using Ferrox.Platform;

/// <summary>
/// Music and sound effects. Four effect sources, each fed from its own clip list, a music source (or several, switched
/// together) and the player's movement sound. Callers ask for a clip by its index in a source's list; an index the
/// list does not hold plays nothing, so an empty list is silent. Reached through <see cref="obj"/>.
/// </summary>
/// <remarks>
/// Slots: source 1 clip 0 main page; source 2 clip 1 player rams an opponent, 7 pickup taken, 8 elimination alert,
/// 9 arrival alert; source 3 clip 0 player fires, 1 player destroyed; source 4 clip 0 cannon level-up; music 0 menu,
/// 1 game over.
/// </remarks>
public class SoundManager : Component
{
    /// <summary>Music is switched off; false at every launch, kept across scene loads.</summary>
    public static bool ismutemusic;

    /// <summary>Sound effects are switched off; false at every launch, kept across scene loads.</summary>
    public static bool ismutesound;

    /// <summary>The registered manager; a manager created later replaces it.</summary>
    public static SoundManager? obj;

    /// <summary>Music sources: the first plays the music, all are switched together.</summary>
    public AudioSource[] MUSICSOURCE = [];

    /// <summary>Effect source 1: menu sounds.</summary>
    public AudioSource? SORUCE1;

    /// <summary>Effect source 2: pickups, collisions, alerts.</summary>
    public AudioSource? SOURCE2;

    /// <summary>Effect source 3: shots, death.</summary>
    public AudioSource? SOURCE3;

    /// <summary>Effect source 4: cannon level-up; its loop flag and pitch are set by code.</summary>
    public AudioSource? SOURCE4;

    /// <summary>The player's movement sound; its clip and looping come with the scene.</summary>
    public AudioSource? playerMotionSource;

    public AudioClip[] bg_music_clip = [];
    public AudioClip[] source1clips = [];
    public AudioClip[] source2clips = [];
    public AudioClip[] source3clips = [];
    public AudioClip[] source4clips = [];

    /// <summary>Start the first music track when the manager is created.</summary>
    public bool PlayMusicDefault = true;

    /// <summary>Loop that start-up music.</summary>
    public bool PlayMusicLoop = true;

    /// <summary>Delay of the start-up music in seconds.</summary>
    public float bgMusicDelay;

    protected override void Awake()
    {
        obj = this;
        int musicStats = Prefs.GetInt("Music", 1);
        Log.Info(" ismutemusic" + ismutemusic + " musicStats" + musicStats);
        if (PlayMusicDefault) PlayBgM(PlayMusicLoop, bgMusicDelay);
    }

    protected override void OnDestroy()
    {
        if (obj == this) obj = null;
    }

    // ---- switches ----

    public void EnableSounds()
    {
        ismutesound = false;
        foreach (AudioSource s in EffectSources()) s.enabled = true;
        foreach (AudioSource s in EffectSources()) s.mute = false;
    }

    public void DisableSounds()
    {
        ismutesound = true;
        foreach (AudioSource s in EffectSources()) s.enabled = false;
        foreach (AudioSource s in EffectSources()) s.mute = true;
    }

    public void EnableMusic()
    {
        foreach (AudioSource s in MUSICSOURCE)
        {
            if (s is null) continue;
            s.enabled = true;
            s.mute = false;
        }

        ismutemusic = false;
        PlayBgM(true, 0f);
        Log.Info("EnableMusic");
    }

    public void DisableMusic()
    {
        Log.Info("DisableMusic");
        ismutemusic = true;
        foreach (AudioSource s in MUSICSOURCE)
        {
            if (s is null) continue;
            s.enabled = false;
            s.mute = true;
        }
    }

    // ---- music ----

    public void PlayBgM(bool sloop, float _delay) => PlayBgOf(0, sloop, _delay);

    public void PlayBgOf(int clipIndex, bool needLoop, float _delay)
    {
        if (ismutemusic || MUSICSOURCE.Length == 0 || MUSICSOURCE[0] is not { } music) return;
        if ((uint)clipIndex >= (uint)bg_music_clip.Length) return;
        music.clip = bg_music_clip[clipIndex];
        music.loop = needLoop;
        music.PlayDelayed(_delay);
    }

    public void StopBgM()
    {
        if (ismutemusic || MUSICSOURCE.Length == 0 || MUSICSOURCE[0] is not { } music) return;
        music.Stop();
    }

    // ---- effects ----

    public void PlaySource1Clip(int clipindex, float delayy) => PlayOn(SORUCE1, source1clips, clipindex, delayy);

    public void PlaySource2Clip(int clipindex, float delayy) => PlayOn(SOURCE2, source2clips, clipindex, delayy);

    /// <summary>A clip of source 3; <paramref name="Empty"/> is ignored (callers pass " no char sound").</summary>
    public void PlaySource3Clip(int clipindex, float delayy, string Empty)
    {
        _ = Empty;
        PlayOn(SOURCE3, source3clips, clipindex, delayy);
    }

    /// <summary>A clip of source 4 unless it is still playing, so two level-ups in quick succession give one sound.</summary>
    public void PlaySource4Clip(int clipindex, float delayy, bool needLoop)
    {
        if (ismutesound || SOURCE4 is null || SOURCE4.isPlaying) return;
        if ((uint)clipindex >= (uint)source4clips.Length) return;
        SOURCE4.clip = source4clips[clipindex];
        SOURCE4.PlayDelayed(delayy);
        SOURCE4.loop = needLoop;
    }

    /// <summary>Effect clip <paramref name="clip"/> of source 1..4 without delay (source 4 without looping).</summary>
    public void PlaySound(int source, int clip)
    {
        switch (source)
        {
            case 1: PlaySource1Clip(clip, 0f); break;
            case 2: PlaySource2Clip(clip, 0f); break;
            case 3: PlaySource3Clip(clip, 0f, " no char sound"); break;
            case 4: PlaySource4Clip(clip, 0f, false); break;
        }
    }

    public void playButtonSound(int clipindex) => PlaySource1Clip(clipindex, 0f);

    public void PlayPlayerMotionSound()
    {
        if (playerMotionSource is not null && !playerMotionSource.isPlaying) playerMotionSource.Play();
    }

    public void StopPlayerMotionSound()
    {
        if (playerMotionSource is not null && playerMotionSource.isPlaying) playerMotionSource.Stop();
    }

    public void setPitch(float _pitch)
    {
        if (SOURCE4 is not null) SOURCE4.pitch = _pitch;
    }

    public void stopBikeSound() => StopSource(SOURCE4);

    public void StopSource2() => StopSource(SOURCE2);

    public void StopSource(AudioSource? _as)
    {
        if (ismutesound || _as is null) return;
        _as.Stop();
    }

    public bool IsSource2Playing() => IsSourcePlaying(SOURCE2);

    public bool IsSourcePlaying(AudioSource? _As) => _As is not null && _As.isPlaying;

    private void PlayOn(AudioSource? source, AudioClip[] clips, int clipindex, float delayy)
    {
        if (ismutesound || source is null) return;
        if ((uint)clipindex >= (uint)clips.Length) return;
        source.clip = clips[clipindex];
        source.PlayDelayed(delayy);
    }

    // Effect sources in switching order, the unassigned ones skipped.
    private IEnumerable<AudioSource> EffectSources()
    {
        foreach (AudioSource? s in new[] { SORUCE1, SOURCE2, SOURCE3, SOURCE4, playerMotionSource })
        {
            if (s is not null) yield return s;
        }
    }
}
