/*
 * Builds a sound manager on a headless host with short silent clips, then calls it directly and
 * reads the result from its audio sources. The constructor makes a new scene for each test, and
 * Dispose ends its host. PlayGeneration tells whether a request really started a source, isPlaying
 * whether it is busy now, and playVolume what is left of the volume after groups and switches.
 * Clip lengths matter, because some tests run the host past the end of a clip. Tests about stored
 * values build a second manager over the same preferences and look at what it reads back.
 */
using Ferrox.Content;
using Ferrox.Frontend;
using Ferrox.Platform;
using Ferrox.Platform.Audio;
using Ferrox.Platform.Core;

namespace Ferrox.Tests.Frontend;

/// <summary>The sound manager's switches and play requests, with short synthetic clips.</summary>
public sealed class SoundManagerTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly SoundManager sound;

    public SoundManagerTests()
    {
        host = FreshGame.NewHost();
        // The manager is added before its sources and lists are set, so its startup has to wait
        // for EndBuild. Anything assigned after that call comes too late for the menu music that
        // starts there.
        host.Engine.BeginBuild();
        var holder = new GameObject("SoundManager");
        sound = holder.AddComponent(new SoundManager(static () => GameSettingsKeeper.Ensure()));
        sound.MUSICSOURCE = [Source(holder)];
        sound.SORUCE1 = Source(holder);
        sound.SOURCE2 = Source(holder);
        sound.SOURCE3 = Source(holder);
        sound.SOURCE4 = Source(holder);
        sound.playerMotionSource = Source(holder);
        sound.playerMotionSource.clip = Clip("motion", 1f);
        sound.playerMotionSource.loop = true;
        // Index 0 is the menu track and index 1 the game-over track; the tests below ask for them
        // by these numbers.
        sound.bg_music_clip = [Clip("menu", 5f), Clip("game over", 3f)];
        // Ten clips give the valid indices 0 to 9, which makes 10 the first one past the end. The
        // lists for sources 1 and 3 are left unset; a test that needs them fills them itself.
        sound.source2clips = Enumerable.Range(0, 10).Select(i => Clip("s2 " + i, 0.5f)).ToArray();
        sound.source4clips = [Clip("level up", 1f)];
        host.Engine.EndBuild();
    }

    public void Dispose()
    {
        host.Dispose();
    }

    [Fact]
    public void Creation_registers_logs_the_music_setting_and_starts_menu_music_looped()
    {
        Assert.Same(sound, SoundManager.obj);
        // The leading space and the missing space before "False" belong to the logged text.
        Assert.Contains(" ismutemusicFalse musicStats1", host.Log!.InfoLines);
        Assert.Same(sound.bg_music_clip[0], sound.MUSICSOURCE[0].clip);
        Assert.True(sound.MUSICSOURCE[0].loop);
        Assert.True(sound.MUSICSOURCE[0].isPlaying);
    }

    [Fact]
    public void With_effects_off_every_effect_request_is_ignored_and_nothing_replays_when_switched_on()
    {
        // Filled here so that the switch, and not a missing clip, is what keeps sources 1 and 3
        // silent.
        sound.source1clips = [Clip("s1 0", 0.5f)];
        sound.source3clips = [Clip("s3 0", 0.5f)];
        sound.DisableSounds();
        sound.PlaySource1Clip(0, 0f);
        sound.playButtonSound(0);
        sound.PlaySource2Clip(7, 0f);
        sound.PlaySource3Clip(0, 0f, " no char sound");
        sound.PlaySource4Clip(0, 0f, false);
        sound.PlayPlayerMotionSound();
        AudioSource[] effects = [sound.SORUCE1!, sound.SOURCE2!, sound.SOURCE3!, sound.SOURCE4!];
        // A generation of 0 shows that no request started a source, which is stricter than finding
        // it silent now.
        Assert.All(effects, s => Assert.Equal(0, s.PlayGeneration));
        // The movement source is disabled and muted: asked to play, it stays silent.
        Assert.All(effects.Append(sound.playerMotionSource!), s => Assert.Equal(0f, s.playVolume));
        Assert.False(sound.playerMotionSource!.isPlaying);

        sound.EnableSounds();
        Assert.All(effects, s => Assert.False(s.isPlaying));
        // A new request after switching on must play, so the silence above comes from dropped
        // requests and not from a source left disabled.
        sound.PlaySource2Clip(7, 0f);
        Assert.True(sound.SOURCE2!.isPlaying);
    }

    // A source switched off stops: a clip it was playing is not picked up again when effects come back on, and a play
    // request that reached it while off (the movement hum asks every frame the tank drives) starts nothing then.
    [Theory]
    [InlineData("pickup playing")]
    [InlineData("looping level-up playing")]
    [InlineData("hum playing")]
    [InlineData("hum asked while off")]
    public void A_source_switched_off_stops_and_switching_on_replays_nothing(string what)
    {
        // The first word of the case picks the source: both "hum" cases use the movement source,
        // "pickup" uses SOURCE2, and the looping level-up falls through to SOURCE4.
        AudioSource source = what.StartsWith("hum", StringComparison.Ordinal) ? sound.playerMotionSource!
            : what.StartsWith("pickup", StringComparison.Ordinal) ? sound.SOURCE2! : sound.SOURCE4!;
        if (what == "pickup playing") sound.PlaySource2Clip(7, 0f);
        if (what == "looping level-up playing") sound.PlaySource4Clip(0, 0f, true);
        if (what == "hum playing") sound.PlayPlayerMotionSound();
        host.Step();
        // Three cases must really be playing before the switch, or stopping them would prove
        // nothing; the fourth must still be silent.
        Assert.Equal(what != "hum asked while off", source.isPlaying);

        sound.DisableSounds();
        if (what == "hum asked while off") sound.PlayPlayerMotionSound();
        host.RunFor(0.1);
        Assert.False(source.isPlaying);

        // Read while effects are off, so that any later rise can only come from switching them on.
        int generation = source.PlayGeneration;
        sound.EnableSounds();
        host.RunFor(0.1);
        Assert.False(source.isPlaying);
        Assert.Equal(generation, source.PlayGeneration);
        // NaN is the start time of a source with no start waiting. Checking it catches a start
        // that is scheduled but not yet heard.
        Assert.True(double.IsNaN(source.StartTime), "the source still holds a pending start");
    }

    [Fact]
    public void A_level_up_sound_still_playing_is_not_restarted()
    {
        sound.PlaySource4Clip(0, 0f, false);
        int generation = sound.SOURCE4!.PlayGeneration;
        // The clip lasts 1 s. At 0.5 s it is still playing and the second request is dropped;
        // after 0.6 s more, at 1.1 s, it has ended and the third request starts it again, one
        // generation higher.
        host.RunFor(0.5);
        sound.PlaySource4Clip(0, 0f, false);
        Assert.Equal(generation, sound.SOURCE4.PlayGeneration);
        host.RunFor(0.6);
        sound.PlaySource4Clip(0, 0f, false);
        Assert.Equal(generation + 1, sound.SOURCE4.PlayGeneration);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(10)]
    public void An_index_outside_the_clip_list_plays_nothing(int index)
    {
        sound.PlaySource2Clip(index, 0f);
        // This list was never filled, so even index 0 lies outside it.
        sound.PlaySource3Clip(0, 0f, " no char sound");
        sound.PlayBgOf(index, true, 0f);
        Assert.False(sound.SOURCE2!.isPlaying);
        Assert.False(sound.SOURCE3!.isPlaying);
        // The music list has two entries, so -1 and 10 both miss it and the menu track stays in
        // place.
        Assert.Same(sound.bg_music_clip[0], sound.MUSICSOURCE[0].clip);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(6)]
    public void An_empty_entry_between_slots_plays_nothing_and_leaves_the_playing_clip(int index)
    {
        // The game's own list has gaps: 0, 3 and 6 are within its length but hold no clip, so a
        // range check alone would let them through.
        sound.source2clips = GameSounds.Shared.ListFor(SoundSlotSource.Source2);
        // Entry 7 does hold a clip. It is left playing, so that a request which cleared or
        // replaced the clip before checking the entry would show.
        sound.PlaySource2Clip(7, 0f);
        AudioClip? playing = sound.SOURCE2!.clip;
        int generation = sound.SOURCE2.PlayGeneration;
        sound.PlaySource2Clip(index, 0f);
        Assert.Same(playing, sound.SOURCE2.clip);
        Assert.Equal(generation, sound.SOURCE2.PlayGeneration);
        Assert.True(sound.SOURCE2.isPlaying);
    }

    [Fact]
    public void With_music_off_StopBgM_does_nothing()
    {
        AudioSource music = sound.MUSICSOURCE[0];
        sound.DisableMusic();
        // Taken after the switch-off, so it counts only what the next two calls start.
        int generation = music.PlayGeneration;
        sound.StopBgM();
        sound.PlayBgOf(1, false, 0f);
        Assert.Equal(generation, music.PlayGeneration);
        // The refused request for track 1 must not even swap the clip, or the game-over track
        // would be left in the source.
        Assert.Same(sound.bg_music_clip[0], music.clip);
        Assert.False(music.isPlaying);
        Assert.Equal(0f, music.playVolume);
    }

    [Fact]
    public void The_switches_are_never_stored_so_a_relaunch_starts_with_both_on()
    {
        // Taken before the second host is made, so that both runs share one store and anything the
        // switches had written would be found again.
        var store = (InMemoryPreferenceStore)Prefs.Active;
        sound.DisableMusic();
        sound.DisableSounds();

        // A relaunch: the class-wide switches as at process start, the same preference store.
        using var relaunched = FreshGame.NewHost(store: store, captureLog: false);
        relaunched.Engine.BeginBuild();
        var holder = new GameObject("SoundManager");
        SoundManager again = holder.AddComponent(new SoundManager(static () => GameSettingsKeeper.Ensure()));
        // Only the sources this test listens to are given; the manager has to start with the
        // others unset.
        again.MUSICSOURCE = [Source(holder)];
        again.SOURCE2 = Source(holder);
        again.bg_music_clip = [Clip("menu", 5f)];
        again.source2clips = [Clip("s2 0", 0.5f)];
        relaunched.Engine.EndBuild();

        Assert.False(SoundManager.ismutemusic);
        Assert.False(SoundManager.ismutesound);
        Assert.True(again.MUSICSOURCE[0].isPlaying);
        again.PlaySource2Clip(0, 0f);
        Assert.True(again.SOURCE2!.isPlaying);
    }

    [Fact]
    public void The_volumes_start_at_their_defaults_and_scale_their_groups_on_top_of_the_page_volume()
    {
        Assert.Equal(0.8f, sound.MusicVolume);
        Assert.Equal(1f, sound.EffectsVolume);
        AudioSource music = sound.MUSICSOURCE[0];
        music.volume = 0.3f; // the shop page's quiet music
        // The page volume 0.3 times the music group's 0.8 gives 0.24, compared to four places
        // because the product is a float.
        Assert.Equal(0.24f, music.playVolume, 4);

        sound.EffectsVolume = 0.5f;
        sound.playerMotionSource!.volume = 0.5f;
        Assert.Equal(0.5f, sound.SOURCE3!.playVolume);
        // The source's own 0.5 times the group's 0.5 gives 0.25, while SOURCE3 above, at full
        // volume, shows the group's 0.5 alone. The music must not move with the effects.
        Assert.Equal(0.25f, sound.playerMotionSource.playVolume);
        Assert.Equal(0.24f, music.playVolume, 4);

        sound.DisableSounds();
        // The switch wins over the group volume of 0.5.
        Assert.Equal(0f, sound.SOURCE3.playVolume);
    }

    [Theory]
    [InlineData(0.35f, 0.35f, "0.35")]
    [InlineData(1.5f, 1f, "1")]
    [InlineData(-2f, 0f, "0")]
    public void A_volume_is_held_within_0_to_1_stored_at_once_and_read_by_the_next_manager(float set, float kept, string stored)
    {
        sound.MusicVolume = set;
        sound.EffectsVolume = set;
        Assert.Equal(kept, sound.MusicVolume);
        // Music starts at 0.8, so each case is a change and is written. What is stored is the held
        // value: 1.5 is kept as 1 and written as "1".
        Assert.Equal(stored, Prefs.GetString(SoundManager.MusicVolumeKey));
        // The effects start at 1: a volume held to 1 is no change and stays unwritten, which reads as 1 too.
        Assert.Equal(stored, Prefs.GetString(SoundManager.EffectsVolumeKey, "1"));

        SoundManager next = NextManager();
        Assert.Equal(kept, next.MusicVolume);
        Assert.Equal(kept, next.EffectsVolume);
        // The volume read back must also reach the source, not just the manager's property.
        Assert.Equal(kept, next.MUSICSOURCE[0].groupVolume);
    }

    [Theory]
    [InlineData("loud")]
    [InlineData("NaN")]
    [InlineData("")]
    public void A_stored_volume_that_is_not_a_number_gives_the_default(string text)
    {
        // "NaN" parses as a float, so a successful parse is not enough to accept a stored volume.
        Prefs.SetString(SoundManager.MusicVolumeKey, text);
        Prefs.SetString(SoundManager.EffectsVolumeKey, text);
        SoundManager next = NextManager();
        Assert.Equal(SoundManager.DefaultMusicVolume, next.MusicVolume);
        Assert.Equal(SoundManager.DefaultEffectsVolume, next.EffectsVolume);
        // Clamping to 0 to 1 lets NaN through, so it needs a check of its own; the volume stays at
        // its default.
        next.MusicVolume = float.NaN;
        Assert.Equal(SoundManager.DefaultMusicVolume, next.MusicVolume);
    }

    [Fact]
    public void Switching_music_on_restarts_the_menu_track_looped()
    {
        // The unlooped game-over track goes in first, so that the menu track and its loop can only
        // come from EnableMusic.
        sound.PlayBgOf(1, false, 0f);
        sound.DisableMusic();
        sound.StopBgM();
        sound.EnableMusic();
        Assert.Same(sound.bg_music_clip[0], sound.MUSICSOURCE[0].clip);
        Assert.True(sound.MUSICSOURCE[0].loop);
        Assert.Contains("DisableMusic", host.Log!.InfoLines);
        Assert.Contains("EnableMusic", host.Log!.InfoLines);
    }

    [Fact]
    public void The_movement_sound_starts_once_and_stops_on_request()
    {
        sound.PlayPlayerMotionSound();
        int generation = sound.playerMotionSource!.PlayGeneration;
        // The game asks on every frame the tank drives; restarting each time would keep the hum at
        // its first moments.
        sound.PlayPlayerMotionSound();
        Assert.Equal(generation, sound.playerMotionSource.PlayGeneration);
        sound.StopPlayerMotionSound();
        Assert.False(sound.playerMotionSource.isPlaying);
    }

    // A second manager in the same scene (as after a reload), with a music source and an effect source.
    private SoundManager NextManager()
    {
        host.Engine.BeginBuild();
        var holder = new GameObject("SoundManager 2");
        SoundManager next = holder.AddComponent(new SoundManager(static () => GameSettingsKeeper.Ensure()));
        // Set before EndBuild, where startup runs, as this manager gets no music clips. It shares
        // the host's preferences, which is how stored volumes reach it.
        next.PlayMusicDefault = false;
        next.MUSICSOURCE = [Source(holder)];
        next.SOURCE2 = Source(holder);
        host.Engine.EndBuild();
        return next;
    }

    private static AudioSource Source(GameObject holder)
    {
        // Each source sits on its own child object, so one manager can hold several.
        var o = new GameObject("source");
        o.SetParent(holder, worldPositionStays: false);
        return o.AddComponent<AudioSource>();
    }

    /// <summary>
    /// The samples are all zero, at 22050 for each second: 0.5 s gives 11025 of them.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new short[(int)(22050 * seconds)]);
}
