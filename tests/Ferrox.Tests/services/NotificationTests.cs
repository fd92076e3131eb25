using Ferrox.Platform;
using Ferrox.Platform.Core;
using Ferrox.Platform.Notifications;
using Ferrox.Platform.UI;

namespace Ferrox.Tests.Services;

/// <summary>
/// The reminder schedule on the desktop's stored notifications: the channel deleted and made again at every start,
/// the reminders under their ids, replacement by id, and a reminder that came due shown once on the main page at the
/// next run.
/// </summary>
public sealed class NotificationTests
{
    private static readonly DateTime Now = new(2030, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    private static NotificationManager Start(HeadlessHost host, INotificationCenter center, params (string, int)[] entries)
    {
        host.Engine.BeginBuild();
        NotificationManager m;
        try
        {
            m = new GameObject("Reminders").AddComponent<NotificationManager>();
            m._gameName = "Ferrox";
            m._notifications = [.. entries.Select(e => new Notification { Message = e.Item1, Delay = e.Item2 })];
            m.center = center;
        }
        finally
        {
            host.Engine.EndBuild();
        }

        return m;
    }

    [Fact]
    public void An_empty_list_still_deletes_and_makes_the_channel_again()
    {
        using var game = new FreshGame();
        var center = new StoredNotificationCenter(() => Now);
        center.RegisterChannel(new NotificationChannel("channel_id", "Old", "old", NotificationImportance.Low));
        center.Schedule("channel_id", 1, "Ferrox", "left from the last run", Now.AddHours(5));

        Start(game.Host, center);

        Assert.Equal([new NotificationChannel("channel_id", "Default Channel", "Generic notifications", NotificationImportance.High)], center.Channels);
        Assert.Empty(center.Scheduled);
    }

    [Fact]
    public void Each_entry_is_scheduled_under_its_position_plus_one_with_the_game_name_and_its_hours()
    {
        using var game = new FreshGame();
        var center = new StoredNotificationCenter(() => Now);
        DateTime before = DateTime.UtcNow;
        Start(game.Host, center, ("one", 24), ("two", 72), ("three", 0));
        DateTime after = DateTime.UtcNow;

        IReadOnlyList<Reminder> r = center.Scheduled;
        Assert.Equal([1, 2, 3], r.Select(x => x.Id));
        Assert.All(r, x => Assert.Equal("Ferrox", x.Title));
        Assert.All(r, x => Assert.Equal("channel_id", x.ChannelId));
        Assert.Equal(["one", "two", "three"], r.Select(x => x.Text));
        Assert.InRange(r[1].FireTimeUtc, before.AddHours(72), after.AddHours(72));
        Assert.InRange(r[2].FireTimeUtc, before, after);
    }

    // A later start with a shorter list: its reminders replace the earlier ones by id, and the ones it no longer has go
    // with the channel.
    [Fact]
    public void A_later_start_replaces_the_reminders_by_id()
    {
        using var game = new FreshGame();
        var center = new StoredNotificationCenter(() => Now);
        Start(game.Host, center, ("one", 24), ("two", 72), ("three", 100));
        Start(game.Host, center, ("new one", 48));
        Reminder only = Assert.Single(center.Scheduled);
        Assert.Equal((1, "new one"), (only.Id, only.Text));

        center.Schedule("channel_id", 1, "Ferrox", "again", Now.AddHours(1));
        center.Schedule("channel_id", 7, "Ferrox", "seven", Now.AddHours(2));
        Assert.Equal([(1, "again"), (7, "seven")], center.Scheduled.Select(x => (x.Id, x.Text)));
        center.Schedule("nowhere", 1, "Ferrox", "no channel", Now);
        Assert.Equal(2, center.Scheduled.Count);
    }

    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    [InlineData(-5)]
    public void A_delay_beyond_the_calendar_is_held_within_it(int hours)
    {
        using var game = new FreshGame();
        var center = new StoredNotificationCenter(() => Now);
        Start(game.Host, center, ("far", hours));
        Reminder r = Assert.Single(center.Scheduled);
        Assert.Equal(hours > 0, r.FireTimeUtc > DateTime.UtcNow);
    }

    [Fact]
    public void A_stored_list_that_does_not_read_counts_as_empty()
    {
        using var game = new FreshGame();
        Prefs.SetString(StoredNotificationCenter.ScheduledKey, "{not json");
        var center = new StoredNotificationCenter(() => Now);
        Assert.Empty(center.Scheduled);
        Start(game.Host, center, ("one", 1));
        Assert.Single(center.Scheduled);
        Assert.Contains(game.Host.Log!.InfoLines, l => l.Contains("does not read", StringComparison.Ordinal));
    }

    // Three runs of the game on one store: the first schedules; the second, a day later, shows the reminder due by then
    // on its main page (all are scheduled anew); the third, before any new one is due, shows nothing.
    [Fact]
    public void A_reminder_that_came_due_shows_once_on_the_main_page_at_the_next_run()
    {
        IPreferenceStore store;
        using (var first = new FreshGame())
        {
            store = Prefs.Active;
            Ferrox.Game.RegisterScenes();
            first.Host.LoadScene(Ferrox.Game.FirstScene);
            first.Host.Step();
            Assert.Equal(3, new StoredNotificationCenter().Scheduled.Count);
            Assert.False(Banner().activeSelf);
        }

        Assert.Equal(["Ferrox: " + Ferrox.Scenes.StartServices.Reminders[0].Message], ShownAtStart(store, DateTime.UtcNow.AddHours(25)));
        // The second run scheduled its reminders anew from the machine's clock: an hour on, none is due yet, and the one
        // shown is not shown again.
        Assert.Empty(ShownAtStart(store, DateTime.UtcNow.AddHours(1)));
    }

    private static GameObject Banner() =>
        Engine.Current.Scene.Roots.Single(r => r.name == "UIHandler").FindChild("Canvas/MainPage/ReminderBanner")!;

    // One start of the game at a given time on the given store; the texts its banner shows in the first 20 s.
    private static List<string> ShownAtStart(IPreferenceStore store, DateTime utcNow)
    {
        using var game = new FreshGame(store: store);
        var shown = new List<string>();
        SceneManager.Register(97, "StartAt", () =>
        {
            Ferrox.Scenes.StartServices.AddTo(() => utcNow);
            Ferrox.Scenes.ArenaScene.Build();
        });
        game.Host.LoadScene(97);
        for (int i = 0; i < 20 * 60; i++)
        {
            game.Host.Step();
            GameObject banner = Banner();
            string text = banner.FindChild("Text")!.GetComponent<Label>()!.text;
            if (banner.activeSelf && (shown.Count == 0 || shown[^1] != text)) shown.Add(text);
        }

        return shown;
    }
}
