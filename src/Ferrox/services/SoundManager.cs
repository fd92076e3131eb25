using System.Globalization;
using Ferrox.Platform;
using Ferrox.Platform.Audio;
using Ferrox.Platform.Core;
using Ferrox.Platform.Logging;
using Ferrox.Services;

/// <summary>
/// Music and sound effects. Four effect sources, each fed from its own clip list, a music source (or several, switched
/// together) and the player's movement sound. Callers ask for a clip by its index in a source's list; an index the
/// list does not hold plays nothing, and neither does an empty entry between the slots a list fills, so an empty list
/// is silent. Reached through <see cref="obj"/>. Beside the two switches, the player's music and effects volumes
/// (0..1, owned and stored by the player's settings, <see cref="IPlayerSettings"/>) scale the sources of each group.
/// </summary>
/// <remarks>
/// Slots: source 1 clip 0 main page; source 2 clip 1 player rams an opponent, 7 pickup taken, 8 elimination alert,
/// 9 arrival alert; source 3 clip 0 player fires, 1 player destroyed; source 4 clip 0 cannon level-up; music 0 menu,
/// 1 game over.
/// </remarks>
public class SoundManager : Component
{
    /// <summary>
    /// A sound manager whose volumes are the player's settings that <paramref name="settings"/> gives: asked once, in the
    /// creation step (the scene gives the settings of this game, made from the store when no scene has made them yet).
    /// </summary>
    public SoundManager(Func<IPlayerSettings> settings) => _settingsSource = settings;

    private readonly Func<IPlayerSettings> _settingsSource;

    /// <summary>Music is switched off; false at every launch, kept across scene loads.</summary>
    public static bool ismutemusic
    {
        get => ServiceValues.Current.MuteMusic;
        set => ServiceValues.Current.MuteMusic = value;
    }

    /// <summary>Sound effects are switched off; false at every launch, kept across scene loads.</summary>
    public static bool ismutesound
    {
        get => ServiceValues.Current.MuteSound;
        set => ServiceValues.Current.MuteSound = value;
    }

    /// <summary>The registered manager; a manager created later replaces it.</summary>
    public static SoundManager? obj
    {
        get => ServiceValues.Current.SoundManager;
        set => ServiceValues.Current.SoundManager = value;
    }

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

    /// <summary>Music tracks: 0 the menu loop, 1 the game-over cue. An empty entry plays nothing.</summary>
    public AudioClip?[] bg_music_clip = [];

    /// <summary>Clips of the effect sources by index; an empty entry plays nothing, as an index past the end.</summary>
    public AudioClip?[] source1clips = [];
    public AudioClip?[] source2clips = [];
    public AudioClip?[] source3clips = [];
    public AudioClip?[] source4clips = [];

    /// <summary>Start the first music track when the manager is created.</summary>
    public bool PlayMusicDefault = true;

    /// <summary>Loop that start-up music.</summary>
    public bool PlayMusicLoop = true;

    /// <summary>Delay of the start-up music in seconds.</summary>
    public float bgMusicDelay;

    /// <summary>Preference keys of the player's two volumes, each stored as text such as "0.8" (0..1).</summary>
    public const string MusicVolumeKey = "musicVolume";
    public const string EffectsVolumeKey = "effectsVolume";

    /// <summary>The volumes before the player has chosen any.</summary>
    public const float DefaultMusicVolume = 0.8f;
    public const float DefaultEffectsVolume = 1f;

    /// <summary>
    /// True while the clip lists are still to come: the window's first scene is built before the game's sounds are
    /// made, and the scene hands them over with <see cref="ClipsArrived"/> once they are. Meanwhile each source keeps
    /// its latest request (an effect with the page it was asked on, the music with the time it was to start); none
    /// plays before the clips are there, and each plays at most once.
    /// </summary>
    public bool clipsPending;

    private float _musicVolume = DefaultMusicVolume;
    private float _effectsVolume = DefaultEffectsVolume;
    private IPlayerSettings? _settings;

    // While the clips are pending: the latest effect request of each source, and the latest music request.
    private readonly List<PendingEffect> _pendingEffects = [];
    private (int Track, bool Loop, double StartAt)? _pendingMusic;

    private readonly record struct PendingEffect(AudioSource Source, int List, int Index, double StartAt, bool Loop, int Page);

    /// <summary>
    /// The player's music volume, 0..1, applied to every music source on top of the switch and of the page's own
    /// volume (the shop's quieter music stays quieter). The player's settings own it: setting it here sets theirs,
    /// which store it at once (held to 0..1; a value that is not a number leaves the volume as it is), and the
    /// sources follow every change of the settings.
    /// </summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set
        {
            Settings.MusicVolume = value;
            FollowSettings();
        }
    }

    /// <summary>The player's effects volume, 0..1, applied to the four effect sources and the movement sound; as <see cref="MusicVolume"/>.</summary>
    public float EffectsVolume
    {
        get => _effectsVolume;
        set
        {
            Settings.EffectsVolume = value;
            FollowSettings();
        }
    }

    // The player's settings of this game, from the source given at creation.
    private IPlayerSettings Settings => _settings ??= _settingsSource();

    protected override void Awake()
    {
        obj = this;
        Settings.Changed += FollowSettings;
        FollowSettings();
        int musicStats = Prefs.GetInt("Music", 1);
        Log.Info(" ismutemusic" + ismutemusic + " musicStats" + musicStats);
        if (PlayMusicDefault) PlayBgM(PlayMusicLoop, bgMusicDelay);
    }

    protected override void OnDestroy()
    {
        if (_settings is not null) _settings.Changed -= FollowSettings;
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
        // What was asked before the clips came is dropped with the rest: switching effects on again replays nothing.
        _pendingEffects.Clear();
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
        if (clipsPending)
        {
            _pendingMusic = (clipIndex, needLoop, Time.timeAsDouble + Math.Max(0f, _delay));
            return;
        }

        if ((uint)clipIndex >= (uint)bg_music_clip.Length || bg_music_clip[clipIndex] is not { } track) return;
        music.clip = track;
        music.loop = needLoop;
        music.PlayDelayed(_delay);
    }

    public void StopBgM()
    {
        if (ismutemusic || MUSICSOURCE.Length == 0 || MUSICSOURCE[0] is not { } music) return;
        _pendingMusic = null;
        music.Stop();
    }

    // ---- effects ----

    public void PlaySource1Clip(int clipindex, float delayy) => PlayOn(SORUCE1, 1, clipindex, delayy);

    public void PlaySource2Clip(int clipindex, float delayy) => PlayOn(SOURCE2, 2, clipindex, delayy);

    /// <summary>A clip of source 3; <paramref name="Empty"/> is ignored (callers pass " no char sound").</summary>
    public void PlaySource3Clip(int clipindex, float delayy, string Empty)
    {
        _ = Empty;
        PlayOn(SOURCE3, 3, clipindex, delayy);
    }

    /// <summary>A clip of source 4 unless it is still playing, so two level-ups in quick succession give one sound.</summary>
    public void PlaySource4Clip(int clipindex, float delayy, bool needLoop)
    {
        if (ismutesound || SOURCE4 is null || SOURCE4.isPlaying) return;
        if (clipsPending)
        {
            Remember(new PendingEffect(SOURCE4, 4, clipindex, Time.timeAsDouble + Math.Max(0f, delayy), needLoop, ShownPage()));
            return;
        }

        if ((uint)clipindex >= (uint)source4clips.Length || source4clips[clipindex] is not { } clip) return;
        SOURCE4.clip = clip;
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

    /// <summary>
    /// The scene has put the made clips into the lists: each request kept meanwhile plays now, with what is left of its
    /// delay (an effect only while the page it was asked on is still shown, so the main page's chime does not sound
    /// over a page opened since), then requests play at once as usual. Called once; a second call does nothing.
    /// </summary>
    public void ClipsArrived()
    {
        if (!clipsPending) return;
        clipsPending = false;
        double now = Time.timeAsDouble;
        int page = ShownPage();
        PendingEffect[] effects = [.. _pendingEffects];
        _pendingEffects.Clear();
        foreach (PendingEffect e in effects)
        {
            if (e.Page != page) continue;
            float left = (float)Math.Max(0.0, e.StartAt - now);
            if (e.List == 4) PlaySource4Clip(e.Index, left, e.Loop);
            else PlayOn(e.Source, e.List, e.Index, left);
        }

        if (_pendingMusic is (int track, bool loop, double startAt))
        {
            _pendingMusic = null;
            PlayBgOf(track, loop, (float)Math.Max(0.0, startAt - now));
        }
    }

    private void PlayOn(AudioSource? source, int list, int clipindex, float delayy)
    {
        if (ismutesound || source is null) return;
        if (clipsPending)
        {
            Remember(new PendingEffect(source, list, clipindex, Time.timeAsDouble + Math.Max(0f, delayy), false, ShownPage()));
            return;
        }

        AudioClip?[] clips = list switch { 1 => source1clips, 2 => source2clips, 3 => source3clips, _ => source4clips };
        if ((uint)clipindex >= (uint)clips.Length || clips[clipindex] is not { } clip) return;
        source.clip = clip;
        source.PlayDelayed(delayy);
    }

    // A source plays one clip at a time, so a later request replaces the one it kept.
    private void Remember(PendingEffect request)
    {
        _pendingEffects.RemoveAll(e => ReferenceEquals(e.Source, request.Source));
        _pendingEffects.Add(request);
    }

    // The page the front end shows (-1 without one), which a kept effect must still find when the clips come.
    private static int ShownPage() => ServiceValues.Current.Pages?.ShownPage ?? -1;

    // The settings' volumes onto the sources: music onto every music source, effects onto the rest.
    private void FollowSettings()
    {
        _musicVolume = Settings.MusicVolume;
        _effectsVolume = Settings.EffectsVolume;
        foreach (AudioSource s in MUSICSOURCE)
        {
            if (s is not null) s.groupVolume = _musicVolume;
        }

        foreach (AudioSource s in EffectSources()) s.groupVolume = _effectsVolume;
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
