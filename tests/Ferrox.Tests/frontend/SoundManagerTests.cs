using Ferrox.Platform;

namespace Ferrox.Tests.Frontend;

/// <summary>The sound manager's switches and play requests, with short synthetic clips.</summary>
public sealed class SoundManagerTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly SoundManager sound;

    public SoundManagerTests()
    {
        FreshGame.Begin();
        host = new HeadlessHost();
        host.Engine.BeginBuild();
        var holder = new GameObject("SoundManager");
        sound = holder.AddComponent<SoundManager>();
        sound.MUSICSOURCE = [Source(holder)];
        sound.SORUCE1 = Source(holder);
        sound.SOURCE2 = Source(holder);
        sound.SOURCE3 = Source(holder);
        sound.SOURCE4 = Source(holder);
        sound.playerMotionSource = Source(holder);
        sound.playerMotionSource.clip = Clip("motion", 1f);
        sound.playerMotionSource.loop = true;
        sound.bg_music_clip = [Clip("menu", 5f), Clip("game over", 3f)];
        sound.source2clips = Enumerable.Range(0, 10).Select(i => Clip("s2 " + i, 0.5f)).ToArray();
        sound.source4clips = [Clip("level up", 1f)];
        host.Engine.EndBuild();
    }

    public void Dispose()
    {
        host.Dispose();
        FreshGame.ResetClassWide();
    }

    [Fact]
    public void Creation_registers_logs_the_music_setting_and_starts_menu_music_looped()
    {
        Assert.Same(sound, SoundManager.obj);
        Assert.Contains(" ismutemusicFalse musicStats1", host.Log!.InfoLines);
        Assert.Same(sound.bg_music_clip[0], sound.MUSICSOURCE[0].clip);
        Assert.True(sound.MUSICSOURCE[0].loop);
        Assert.True(sound.MUSICSOURCE[0].isPlaying);
    }

    [Fact]
    public void With_effects_off_every_effect_request_is_ignored_and_nothing_replays_when_switched_on()
    {
        sound.DisableSounds();
        sound.PlaySource2Clip(7, 0f);
        sound.PlaySource4Clip(0, 0f, false);
        Assert.False(sound.SOURCE2!.isPlaying);
        Assert.True(sound.SOURCE2.mute);
        sound.EnableSounds();
        Assert.False(sound.SOURCE2.isPlaying);
        sound.PlaySource2Clip(7, 0f);
        Assert.True(sound.SOURCE2.isPlaying);
    }

    [Fact]
    public void A_level_up_sound_still_playing_is_not_restarted()
    {
        sound.PlaySource4Clip(0, 0f, false);
        int generation = sound.SOURCE4!.PlayGeneration;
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
        sound.PlaySource3Clip(0, 0f, " no char sound");
        Assert.False(sound.SOURCE2!.isPlaying);
        Assert.False(sound.SOURCE3!.isPlaying);
    }

    [Fact]
    public void Switching_music_on_restarts_the_menu_track_looped()
    {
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
        sound.PlayPlayerMotionSound();
        Assert.Equal(generation, sound.playerMotionSource.PlayGeneration);
        sound.StopPlayerMotionSound();
        Assert.False(sound.playerMotionSource.isPlaying);
    }

    private static AudioSource Source(GameObject holder)
    {
        var o = new GameObject("source");
        o.SetParent(holder, worldPositionStays: false);
        return o.AddComponent<AudioSource>();
    }

    private static AudioClip Clip(string name, float seconds) => new(name, new short[(int)(22050 * seconds)]);
}
