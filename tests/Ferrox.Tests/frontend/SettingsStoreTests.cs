/*
 * Checks what the settings model writes to a preference store and how it treats values it cannot
 * use. Most tests load the settings twice from one in-memory store: the first object takes the
 * changes or meets the damaged value, and the second stands for the next launch and knows only
 * what was stored. The host is there for its log, where a line starting with "Settings:" marks a
 * rejected value, so the tests count those lines as well as reading the results.
 */
using Ferrox.Frontend;
using Ferrox.Platform;
using Ferrox.Platform.Core;
using Ferrox.Platform.Logging;

namespace Ferrox.Tests.Frontend;

/// <summary>The settings model against the preference store: what a relaunch reads back, and stored values that make no sense.</summary>
public sealed class SettingsStoreTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly CaptureLogSink _log;

    public SettingsStoreTests()
    {
        // Built before any settings load, so that the lines a load writes reach the captured log.
        _host = FreshGame.NewHost();
        _log = _host.Log!;
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Every_change_is_read_back_by_the_next_launch()
    {
        var store = new InMemoryPreferenceStore();
        GameSettings s = GameSettings.Load(store);
        s.WindowMode = WindowMode.Borderless;
        s.Vsync = false;
        s.SponsorCards = false;
        s.ShowFrameStats = true;
        s.MusicVolume = 0.3f;
        // Zero is the lowest valid volume; it has to come back as zero and not be taken for a
        // missing value.
        s.EffectsVolume = 0f;
        s.RememberWindow(40, 60, 1600, 900);
        s.Bindings.Bind(BoundAction.Fire, Key.J);

        // No save is called in between: each change has to reach the store by itself, since this
        // second object shares nothing else with the first.
        GameSettings again = GameSettings.Load(store);
        Assert.Equal(WindowMode.Borderless, again.WindowMode);
        Assert.False(again.Vsync);
        Assert.False(again.SponsorCards);
        Assert.True(again.ShowFrameStats);
        Assert.Equal(0.3f, again.MusicVolume);
        Assert.Equal(0f, again.EffectsVolume);
        Assert.Equal((1600, 900), again.WindowSize);
        Assert.Equal((40, 60), again.WindowPosition);
        Assert.Equal(Key.J, again.Bindings.KeyFor(BoundAction.Fire));
        Assert.Equal("J", store.GetString(GameSettings.BindingKeyPrefix + "Fire"));
        // Valid values load silently, so a "Settings:" line here would mean that one of the
        // changes was stored in a form the loader rejects.
        Assert.DoesNotContain(_log.InfoLines, l => l.StartsWith("Settings:", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row holds a label for the failure message, the damage done to an empty store and a test
    /// that the default came back. The number rows matter because .NET's enum parsing accepts
    /// digits, so "2" could pass for a window mode unless only names are allowed. The window row
    /// damages two keys, yet the size falls back as a pair to 1280 by 720.
    /// </summary>
    public static TheoryData<string, Action<IPreferenceStore>, Func<GameSettings, bool>> BadValues => new()
    {
        { "binding naming no key", st => st.SetString("settings.key.DriveUp", "Banana"), s => s.Bindings.KeyFor(BoundAction.DriveUp) == Key.W },
        { "binding to a number", st => st.SetString("settings.key.Fire", "7"), s => s.Bindings.KeyFor(BoundAction.Fire) == Key.Space },
        { "binding to a reserved key", st => st.SetString("settings.key.Pause", "Escape"), s => s.Bindings.KeyFor(BoundAction.Pause) == Key.P },
        { "music above 1", st => st.SetString("musicVolume", "1.5"), s => s.MusicVolume == SoundManager.DefaultMusicVolume },
        { "effects below 0", st => st.SetString("effectsVolume", "-0.2"), s => s.EffectsVolume == SoundManager.DefaultEffectsVolume },
        { "volume not a number", st => st.SetString("musicVolume", "loud"), s => s.MusicVolume == SoundManager.DefaultMusicVolume },
        { "unknown window mode", st => st.SetString("settings.windowMode", "Huge"), s => s.WindowMode == WindowMode.Windowed },
        { "window mode as a number", st => st.SetString("settings.windowMode", "2"), s => s.WindowMode == WindowMode.Windowed },
        { "flag neither on nor off", st => st.SetInt("settings.vsync", 7), s => s.Vsync },
        { "window too small", st => { st.SetInt("settings.windowWidth", 10); st.SetInt("settings.windowHeight", 10); }, s => s.WindowSize == (1280, 720) },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_bad_stored_value_falls_back_to_its_default_with_one_log_line_and_is_repaired(string why, Action<IPreferenceStore> damage,
        Func<GameSettings, bool> isDefault)
    {
        var store = new InMemoryPreferenceStore();
        damage(store);
        GameSettings s = GameSettings.Load(store);
        Assert.True(isDefault(s), why);
        // Exactly one line is expected per case, even for the window size with its two bad keys.
        Assert.Single(_log.InfoLines, l => l.StartsWith("Settings:", StringComparison.Ordinal));

        // The default was stored in its place: the next launch reads it without a word.
        _log.Clear();
        Assert.True(isDefault(GameSettings.Load(store)), why);
        Assert.DoesNotContain(_log.InfoLines, l => l.StartsWith("Settings:", StringComparison.Ordinal));
    }

    [Fact]
    public void Two_controls_stored_on_one_key_all_go_back_to_their_defaults()
    {
        var store = new InMemoryPreferenceStore();
        // Only DriveUp is stored; the clash is with Fire's default, Space. Loading does not swap
        // the two as the settings page does: both return to their defaults, W and Space, with one
        // log line for the clash.
        store.SetString("settings.key.DriveUp", "Space");
        GameSettings s = GameSettings.Load(store);
        Assert.Equal(Key.W, s.Bindings.KeyFor(BoundAction.DriveUp));
        Assert.Equal(Key.Space, s.Bindings.KeyFor(BoundAction.Fire));
        Assert.Single(_log.InfoLines, l => l.StartsWith("Settings:", StringComparison.Ordinal));
    }

    [Fact]
    public void Restore_defaults_resets_every_choice_and_stores_it()
    {
        var store = new InMemoryPreferenceStore();
        GameSettings s = GameSettings.Load(store);
        s.WindowMode = WindowMode.Fullscreen;
        s.Vsync = false;
        s.SponsorCards = false;
        s.MusicVolume = 0.1f;
        s.Bindings.Bind(BoundAction.DriveUp, Key.I);
        int changes = 0;
        // Subscribed after the edits above, so the count covers the restore alone: several
        // settings are reset, but the listeners hear of it once.
        s.Changed += () => changes++;
        s.RestoreDefaults();
        Assert.Equal(1, changes);

        GameSettings again = GameSettings.Load(store);
        Assert.Equal(WindowMode.Windowed, again.WindowMode);
        Assert.True(again.Vsync);
        Assert.True(again.SponsorCards);
        Assert.Equal(SoundManager.DefaultMusicVolume, again.MusicVolume);
        Assert.Equal(Key.W, again.Bindings.KeyFor(BoundAction.DriveUp));
    }
}
