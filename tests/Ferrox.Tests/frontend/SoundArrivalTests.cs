using Ferrox.Content;
using Ferrox.Platform.Audio;
using Ferrox.Services;

namespace Ferrox.Tests.Frontend;

/// <summary>
/// The window builds the game scene before the game's sounds are made (they are made on a worker after the first
/// frame): the main page's chime and menu loop wait for the clips, play once when they come, and only while the page
/// that asked is still shown; nothing is played twice or lost, and nothing plays before the clips are there.
/// </summary>
public sealed class SoundArrivalTests
{
    private static SoundManager Sound => SoundManager.obj!;

    private static AudioSource Chime => Sound.SORUCE1!;

    private static AudioSource Music => Sound.MUSICSOURCE[0];

    [Theory]
    [InlineData(0.5)]
    [InlineData(3.0)]
    public void The_main_page_s_chime_is_asked_once_the_set_is_made_and_not_before(double madeAfter)
    {
        var made = new TaskCompletionSource<SoundSet>();
        using var world = new FrontEndWorld(sounds: made.Task);
        double shown = world.Host.Now;
        Assert.Equal(UIHandler.MainPage, world.Ui.currentPage);
        Assert.True(Sound.clipsPending);

        world.Host.RunFor(madeAfter);
        Assert.Null(Chime.clip);
        Assert.Equal(0, Chime.PlayGeneration);
        Assert.False(Music.isPlaying);
        Assert.Null(Sound.playerMotionSource!.clip);

        made.SetResult(GameSounds.Shared);
        world.Host.Step();
        Assert.False(Sound.clipsPending);
        Assert.Equal("source1-00-main-page", Chime.clip!.name);
        Assert.Equal(1, Chime.PlayGeneration);
        Assert.True(Chime.isPlaying);
        // The menu loop keeps the 2 s the main page asked for, counted from when it asked; past them it starts at once.
        Assert.Equal("music-00-menu", Music.clip!.name);
        Assert.True(Music.loop);
        Assert.Equal(Math.Max(shown + 2.0, world.Host.Now - world.Host.Engine.TickLength), Music.StartTime, 1);
        Assert.Equal("motion-engine", Sound.playerMotionSource!.clip!.name);

        world.Host.RunFor(3.0);
        Assert.Equal(1, Chime.PlayGeneration);
        Assert.True(Music.isPlaying);
    }

    [Fact]
    public void A_page_opened_before_the_set_is_made_drops_the_main_page_s_chime_and_plays_its_own_music()
    {
        var made = new TaskCompletionSource<SoundSet>();
        using var world = new FrontEndWorld(sounds: made.Task);
        world.Host.RunFor(0.2);
        world.Ui.ShowPage(UIHandler.ShopPage);
        world.Host.RunFor(0.2);

        made.SetResult(GameSounds.Shared);
        world.Host.Step();
        Assert.Equal(0, Chime.PlayGeneration);
        Assert.False(Chime.isPlaying);
        // The shop asked for the menu loop at once (nothing was playing), quietly.
        Assert.Equal("music-00-menu", Music.clip!.name);
        Assert.True(Music.isPlaying);
        Assert.Equal(0.3f, Music.volume);

        // Requests after the clips came play at once, as always.
        world.Ui.ShowPage(UIHandler.MainPage);
        Assert.Equal(1, Chime.PlayGeneration);
    }

    [Fact]
    public void Effects_switched_off_before_the_set_is_made_stay_silent_when_it_comes_and_when_switched_on_again()
    {
        var made = new TaskCompletionSource<SoundSet>();
        using var world = new FrontEndWorld(sounds: made.Task);
        world.Ui.SoundOff();
        world.Ui.SoundOn();
        // Music on again restarted the menu loop at once (as it does with the clips there): that request is kept.
        made.SetResult(GameSounds.Shared);
        world.Host.Step();
        Assert.Equal(0, Chime.PlayGeneration);
        Assert.True(Music.isPlaying);
        Assert.Equal(world.Host.Now - world.Host.Engine.TickLength, Music.StartTime, 3);
    }

    [Fact]
    public void A_set_that_failed_on_the_worker_is_made_on_the_main_thread_and_the_chime_still_sounds_once()
    {
        var made = new TaskCompletionSource<SoundSet>();
        using var world = new FrontEndWorld(sounds: made.Task);
        made.SetException(new OutOfMemoryException("no room for the clips"));
        world.Host.Step();
        Assert.Contains(world.Host.Log!.ErrorLines, l => l.Contains("no room for the clips", StringComparison.Ordinal));
        Assert.Same(GameSounds.Shared.Clip(GameSounds.Slots[0]), Sound.source1clips[0]);
        Assert.Equal(1, Chime.PlayGeneration);
        world.Host.RunFor(1.0);
        Assert.Equal(1, Chime.PlayGeneration);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_set_the_process_cannot_give_again_is_made_anew_or_the_game_plays_on_without_sounds(bool remakeWorks)
    {
        var made = new TaskCompletionSource<SoundSet>();
        using var world = new FrontEndWorld(sounds: made.Task);
        SoundSetArrival arrival = Sound.GetComponent<SoundSetArrival>()!;
        // What a worker's fault leaves behind: the process's set throws the same fault on every later ask.
        arrival.shared = () => throw new OutOfMemoryException("no room for the clips");
        SoundSet fresh = GameSounds.Make(GameSounds.Seed);
        arrival.remade = remakeWorks ? () => fresh : () => throw new OutOfMemoryException("still no room");
        made.SetException(new OutOfMemoryException("no room for the clips"));

        world.Host.Step();
        world.Host.RunFor(1.0);

        Assert.False(Sound.clipsPending);
        if (remakeWorks)
        {
            Assert.Same(fresh.Clip(GameSounds.Slots[0]), Sound.source1clips[0]);
            Assert.Equal(1, Chime.PlayGeneration);
        }
        else
        {
            Assert.Contains(world.Host.Log!.ErrorLines, l => l.Contains("plays on without them", StringComparison.Ordinal));
            Assert.Equal(0, Chime.PlayGeneration);
        }
    }

    [Fact]
    public void A_set_made_before_the_scene_is_handed_over_at_the_build()
    {
        using var world = new FrontEndWorld(sounds: Task.FromResult(GameSounds.Shared));
        Assert.False(Sound.clipsPending);
        Assert.Null(Sound.GetComponent<SoundSetArrival>());
        Assert.Equal(1, Chime.PlayGeneration);
        Assert.Equal("music-00-menu", Music.clip!.name);
    }
}
