using Ferrox.Frontend;
using Ferrox.Platform.Core;

namespace Ferrox.Tests.Frontend;

/// <summary>
/// Each setting has one owner, the player's settings, through which every writer goes: the settings page, the sound
/// manager's volumes and the host's keys all land in the one store, once per change, and a store written by earlier
/// versions of the game (the volumes written by the sound manager itself) reads as it did.
/// </summary>
public sealed class SettingsOwnerTests
{
    [Fact]
    public void A_store_written_by_earlier_runs_reads_as_before()
    {
        var store = new CountingPreferenceStore();
        // As the sound manager stored its volumes ("R" text of the float) and the settings their own keys.
        store.SetString(SoundManager.MusicVolumeKey, 0.35f.ToString("R", System.Globalization.CultureInfo.InvariantCulture));
        store.SetString(SoundManager.EffectsVolumeKey, "0.5");
        store.SetString(GameSettings.WindowModeKey, "Borderless");
        store.SetInt(GameSettings.VsyncKey, 0);
        store.SetInt(GameSettings.FrameCapKey, 120);
        store.SetString(GameSettings.BindingKeyPrefix + BoundAction.Fire, "F");
        store.ForgetWrites();

        using var w = new FrontEndWorld(store: store);
        GameSettings s = GameSettingsKeeper.Current!;
        SoundManager sound = SoundManager.obj!;
        Assert.Equal((0.35f, 0.5f), (s.MusicVolume, s.EffectsVolume));
        Assert.Equal((0.35f, 0.5f), (sound.MusicVolume, sound.EffectsVolume));
        Assert.Equal(0.35f, sound.MUSICSOURCE[0].groupVolume);
        Assert.Equal(0.5f, sound.SOURCE3!.groupVolume);
        Assert.Equal((WindowMode.Borderless, false, 120), (s.WindowMode, s.Vsync, s.FrameCap));
        Assert.Equal(Key.F, s.Bindings.KeyFor(BoundAction.Fire));
        // Reading wrote nothing back.
        Assert.Equal(0, store.WritesOf(SoundManager.MusicVolumeKey) + store.WritesOf(SoundManager.EffectsVolumeKey));
    }

    [Fact]
    public void A_stored_volume_out_of_range_gives_the_settings_and_the_sources_the_same_default()
    {
        var store = new CountingPreferenceStore();
        store.SetString(SoundManager.MusicVolumeKey, "1.5");
        using var w = new FrontEndWorld(store: store);
        Assert.Equal(SoundManager.DefaultMusicVolume, GameSettingsKeeper.Current!.MusicVolume);
        Assert.Equal(SoundManager.DefaultMusicVolume, SoundManager.obj!.MUSICSOURCE[0].groupVolume);
        Assert.Equal("0.8", store.GetString(SoundManager.MusicVolumeKey));
    }

    [Theory]
    [InlineData("the settings page's slider")]
    [InlineData("the sound manager")]
    [InlineData("the settings")]
    public void A_volume_change_reaches_the_store_once_and_every_reader_sees_it(string writer)
    {
        var store = new CountingPreferenceStore();
        using var w = new FrontEndWorld(store: store);
        if (writer.Contains("page")) OpenSettings(w);
        store.ForgetWrites();

        switch (writer)
        {
            case "the settings page's slider": SettingsPageOf(w).MusicDown.Click(); break; // 0.8 → 0.7
            case "the sound manager": SoundManager.obj!.MusicVolume = 0.7f; break;
            default: GameSettingsKeeper.Current!.MusicVolume = 0.7f; break;
        }

        Assert.Equal(1, store.WritesOf(SoundManager.MusicVolumeKey));
        Assert.Equal(0, store.WritesOf(SoundManager.EffectsVolumeKey));
        Assert.Equal("0.7", store.GetString(SoundManager.MusicVolumeKey));
        Assert.Equal(0.7f, GameSettingsKeeper.Current!.MusicVolume);
        Assert.Equal(0.7f, SoundManager.obj!.MusicVolume);
        Assert.Equal(0.7f, SoundManager.obj.MUSICSOURCE[0].groupVolume);

        // The next scene's sound manager plays at the same volume, and nothing is written again.
        w.PlayOneMatch();
        Assert.Equal(0.7f, SoundManager.obj!.MUSICSOURCE[0].groupVolume);
        Assert.Equal(1, store.WritesOf(SoundManager.MusicVolumeKey));
    }

    [Fact]
    public void Restoring_the_defaults_reaches_the_playing_sources()
    {
        using var w = new FrontEndWorld();
        GameSettings s = GameSettingsKeeper.Current!;
        s.MusicVolume = 0.2f;
        s.EffectsVolume = 0.4f;
        s.RestoreDefaults();
        SoundManager sound = SoundManager.obj!;
        Assert.Equal(SoundManager.DefaultMusicVolume, sound.MUSICSOURCE[0].groupVolume);
        Assert.Equal(SoundManager.DefaultEffectsVolume, sound.SOURCE2!.groupVolume);
    }

    private static void OpenSettings(FrontEndWorld w)
    {
        w.Press("MainPage/Settings");
        w.Host.Step();
        Assert.Equal(SettingsPage.PageIndex, w.Ui.currentPage);
    }

    private static SettingsPage SettingsPageOf(FrontEndWorld w) =>
        w.Object("UIHandler/Canvas/SettingsPage").GetComponent<SettingsPage>()!;
}
