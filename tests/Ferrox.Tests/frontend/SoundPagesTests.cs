/*
 * Runs the whole front end and checks which clip each audio source holds, and how loud, as pages
 * change, matches begin and end, and keys are tapped. Each test builds its own FrontEndWorld,
 * drives it through the UI handler or the keyboard, then reads the sources of the scene's sound
 * manager. Tests that need a match ask for it with PlayGame and must wait for it with
 * WaitForMatch, since the loading page comes between.
 */
using Ferrox.Content;
using Ferrox.Platform.Audio;
using Ferrox.Platform.Core;

namespace Ferrox.Tests.Frontend;

/// <summary>
/// The game scene's sound: the made clips in the manager's lists, what each page plays and how loud, music switched
/// on over the game-over page, the volley during a match, and the M and N keys.
/// </summary>
public sealed class SoundPagesTests
{
    /// <summary>
    /// Looked up on every use, so after a scene reload it gives the manager registered then and not
    /// one kept from before.
    /// </summary>
    private static SoundManager Sound => SoundManager.obj!;

    private static AudioSource Music => Sound.MUSICSOURCE[0];

    /// <summary>
    /// A source without a clip gives an empty name, so a failed check shows a plain mismatch
    /// instead of a null error.
    /// </summary>
    private static string Name(AudioSource s) => s.clip?.name ?? "";

    [Fact]
    public void The_scene_s_manager_holds_every_made_clip_at_its_slot_and_a_reload_makes_none_again()
    {
        using var world = new FrontEndWorld();
        // The movement clip has no list; it sits on its source and is checked after the loop.
        foreach (SoundSlot slot in GameSounds.Slots.Where(s => s.Source != SoundSlotSource.PlayerMotion))
        {
            // With the movement slot filtered out, only Source4 reaches the last arm. A newly
            // added slot source would land there too and needs its own arm.
            AudioClip?[] list = slot.Source switch
            {
                SoundSlotSource.Music => Sound.bg_music_clip,
                SoundSlotSource.Source1 => Sound.source1clips,
                SoundSlotSource.Source2 => Sound.source2clips,
                SoundSlotSource.Source3 => Sound.source3clips,
                _ => Sound.source4clips,
            };
            Assert.Same(GameSounds.Shared.Clip(slot), list[slot.Index]);
        }

        AudioClip motion = Sound.playerMotionSource!.clip!;
        Assert.Equal("motion-engine", motion.name);
        Assert.True(Sound.playerMotionSource.loop);

        // The clips are compared by reference across the match and its reload, so a set made again
        // with equal content would still fail.
        world.PlayOneMatch();
        Assert.Same(motion, Sound.playerMotionSource!.clip);
        Assert.Same(GameSounds.Shared.Clip(GameSounds.Slots[0]), Sound.source1clips[0]);
    }

    [Fact]
    public void The_main_page_chimes_and_starts_the_menu_loop_after_2_s_at_full_page_volume()
    {
        using var world = new FrontEndWorld();
        Assert.Equal(UIHandler.MainPage, world.Ui.currentPage);
        Assert.Equal("source1-00-main-page", Name(Sound.SORUCE1!));
        Assert.Equal("music-00-menu", Name(Music));
        Assert.True(Music.loop);
        Assert.Equal(1f, Music.volume);
        // The page volume 1 times the default music volume 0.8.
        Assert.Equal(0.8f, Music.playVolume);
        // The loop is only scheduled at this point: its start lies 2 s ahead of the host's clock,
        // compared to one decimal.
        Assert.Equal(world.Host.Now + 2.0, Music.StartTime, 1);
    }

    [Fact]
    public void The_shop_plays_the_menu_loop_quietly_and_a_match_stops_the_music()
    {
        using var world = new FrontEndWorld();
        world.Ui.ShowPage(UIHandler.ShopPage);
        Assert.Equal(0.3f, Music.volume);
        // The shop's 0.3 times the music volume 0.8 gives 0.24.
        Assert.Equal(0.24f, Music.playVolume, 4);

        world.Ui.ShowPage(UIHandler.MainPage);
        world.Ui.PlayGame(false);
        Assert.True(world.WaitForMatch());
        Assert.False(Music.isPlaying);
    }

    [Fact]
    public void The_game_over_page_plays_its_cue_once_and_music_switched_on_there_starts_the_menu_loop()
    {
        using var world = new FrontEndWorld();
        world.Ui.PlayGame(false);
        Assert.True(world.WaitForMatch());
        world.LoseMatch();
        Assert.Equal("music-01-game-over", Name(Music));
        // The cue must not loop, so it sounds once; the death sound runs on its own source beside
        // it.
        Assert.False(Music.loop);
        Assert.Equal("source3-01-death", Name(Sound.SOURCE3!));

        // Off and on again does not bring the cue back: the music source changes to the looping
        // menu track.
        world.Ui.SoundOff();
        world.Ui.SoundOn();
        Assert.Equal("music-00-menu", Name(Music));
        Assert.True(Music.loop);
        Assert.True(Music.isPlaying);
    }

    [Fact]
    public void A_volley_in_a_match_plays_the_shot_clip()
    {
        using var world = new FrontEndWorld();
        world.Ui.PlayGame(false);
        Assert.True(world.WaitForMatch());
        world.Host.RunFor(0.1);
        Player p = Live.Player;
        // Set by hand, so the shot does not depend on what the match start handed out.
        p._bullets = 10;
        p.Shoot();
        Assert.Equal("source3-00-shot", Name(Sound.SOURCE3!));
        Assert.True(Sound.SOURCE3!.isPlaying);
    }

    [Fact]
    public void M_switches_the_music_and_N_the_effects_each_on_its_own_with_the_button_s_face()
    {
        using var world = new FrontEndWorld();
        Tap(world, Key.M);
        Assert.True(SoundManager.ismutemusic);
        // Checked after M alone, so a key that moved both switches would fail here.
        Assert.False(SoundManager.ismutesound);
        Assert.False(Music.isPlaying);

        Tap(world, Key.N);
        Assert.True(SoundManager.ismutesound);
        // With both switches off the button shows its off face; exactly one of the two faces is
        // active at a time.
        Assert.True(world.Ui.soundOff!.activeSelf);
        Assert.False(world.Ui.sounOn!.activeSelf);

        Tap(world, Key.M);
        Tap(world, Key.N);
        Assert.False(SoundManager.ismutemusic);
        Assert.False(SoundManager.ismutesound);
        Assert.True(Music.isPlaying);
        Assert.True(world.Ui.sounOn.activeSelf);
    }

    [Fact]
    public void The_keys_do_nothing_while_the_name_field_takes_typing()
    {
        using var world = new FrontEndWorld();
        // While the field has the focus, M and N are letters of a name, so both switches must stay
        // as they started.
        world.Ui.playerNameTxt!.ActivateInputField();
        Tap(world, Key.M);
        Tap(world, Key.N);
        Assert.False(SoundManager.ismutemusic);
        Assert.False(SoundManager.ismutesound);
    }

    [Fact]
    public void Music_switched_on_by_its_key_during_a_match_stays_quiet_until_the_menus()
    {
        using var world = new FrontEndWorld();
        world.Ui.PlayGame(false);
        Assert.True(world.WaitForMatch());
        // The first tap switches music off and the second on again. Unlike on the game-over page,
        // switching on during a match starts no track.
        Tap(world, Key.M);
        Tap(world, Key.M);
        Assert.False(SoundManager.ismutemusic);
        Assert.False(Music.isPlaying);
    }

    private static void Tap(FrontEndWorld world, Key key)
    {
        // Press and release each get a step, so the game sees the key go down and come up. Without
        // the second step, two taps of the same key in a row could look like one long press.
        world.Host.Input.Press(key);
        world.Host.Step();
        world.Host.Input.Release(key);
        world.Host.Step();
    }
}
