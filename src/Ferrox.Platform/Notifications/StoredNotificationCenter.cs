using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Ferrox.Platform.Logging;

namespace Ferrox.Platform.Notifications;

/// <summary>
/// The desktop's local notifications, kept in the preference store so they outlive the process. A desktop game cannot
/// post while it is closed, so a reminder that came due meanwhile is delivered when the game next runs:
/// <see cref="DeliverDue"/> (called once at start, before the game reschedules anything) moves every due reminder into
/// the delivered list, and <see cref="TakeDelivered"/> hands that list over once, to be shown on the main page.
/// Channels, scheduled and delivered reminders are each one JSON list under their own key; a list that does not
/// parse counts as empty (with a log line). A store that refuses a write leaves the old list and logs the failure.
/// Main thread only.
/// </summary>
public sealed class StoredNotificationCenter : INotificationCenter
{
    public const string ChannelsKey = "reminders.channels";
    public const string ScheduledKey = "reminders.scheduled";
    public const string DeliveredKey = "reminders.delivered";

    private readonly Func<DateTime> _utcNow;

    /// <param name="utcNow">The clock, UTC (the machine's unless a test gives one).</param>
    public StoredNotificationCenter(Func<DateTime>? utcNow = null) => _utcNow = utcNow ?? (() => DateTime.UtcNow);

    /// <summary>The registered channels, in the order they were first registered.</summary>
    public IReadOnlyList<NotificationChannel> Channels => Read(ChannelsKey, NotificationJson.Default.ListNotificationChannel);

    /// <summary>The reminders waiting for their time, in the order they were scheduled.</summary>
    public IReadOnlyList<Reminder> Scheduled => Read(ScheduledKey, NotificationJson.Default.ListReminder);

    public void DeleteChannel(string channelId)
    {
        ArgumentNullException.ThrowIfNull(channelId);
        List<NotificationChannel> channels = Read(ChannelsKey, NotificationJson.Default.ListNotificationChannel);
        List<Reminder> reminders = Read(ScheduledKey, NotificationJson.Default.ListReminder);
        if (channels.RemoveAll(c => c.Id == channelId) > 0) Write(ChannelsKey, channels, NotificationJson.Default.ListNotificationChannel);
        if (reminders.RemoveAll(r => r.ChannelId == channelId) > 0) Write(ScheduledKey, reminders, NotificationJson.Default.ListReminder);
    }

    public void RegisterChannel(NotificationChannel channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        List<NotificationChannel> channels = Read(ChannelsKey, NotificationJson.Default.ListNotificationChannel);
        int at = channels.FindIndex(c => c.Id == channel.Id);
        if (at >= 0) channels[at] = channel;
        else channels.Add(channel);
        Write(ChannelsKey, channels, NotificationJson.Default.ListNotificationChannel);
    }

    public void Schedule(string channelId, int id, string title, string text, DateTime fireTime)
    {
        ArgumentNullException.ThrowIfNull(channelId);
        if (!Read(ChannelsKey, NotificationJson.Default.ListNotificationChannel).Exists(c => c.Id == channelId))
        {
            Log.Info("Reminder " + id + " not scheduled: no channel " + channelId);
            return;
        }

        DateTime utc = fireTime.Kind == DateTimeKind.Utc ? fireTime : DateTime.SpecifyKind(fireTime, DateTimeKind.Local).ToUniversalTime();
        List<Reminder> reminders = Read(ScheduledKey, NotificationJson.Default.ListReminder);
        reminders.RemoveAll(r => r.ChannelId == channelId && r.Id == id);
        reminders.Add(new Reminder(channelId, id, title ?? "", text ?? "", utc));
        Write(ScheduledKey, reminders, NotificationJson.Default.ListReminder);
    }

    /// <summary>
    /// Moves every scheduled reminder whose time has come into the delivered list (in the order of their fire times) and
    /// returns how many moved.
    /// </summary>
    public int DeliverDue()
    {
        DateTime now = _utcNow();
        List<Reminder> reminders = Read(ScheduledKey, NotificationJson.Default.ListReminder);
        List<Reminder> due = reminders.Where(r => r.FireTimeUtc <= now).OrderBy(r => r.FireTimeUtc).ToList();
        if (due.Count == 0) return 0;
        List<Reminder> delivered = Read(DeliveredKey, NotificationJson.Default.ListReminder);
        delivered.AddRange(due);
        // The delivered list first: a failure between the two writes shows a reminder twice rather than never.
        if (!Write(DeliveredKey, delivered, NotificationJson.Default.ListReminder)) return 0;
        reminders.RemoveAll(due.Contains);
        Write(ScheduledKey, reminders, NotificationJson.Default.ListReminder);
        return due.Count;
    }

    /// <summary>The reminders delivered and not yet shown; each is handed over once (the list is emptied).</summary>
    public IReadOnlyList<Reminder> TakeDelivered()
    {
        List<Reminder> delivered = Read(DeliveredKey, NotificationJson.Default.ListReminder);
        if (delivered.Count == 0) return delivered;
        return Write(DeliveredKey, new List<Reminder>(), NotificationJson.Default.ListReminder) ? delivered : [];
    }

    private static List<T> Read<T>(string key, JsonTypeInfo<List<T>> info)
    {
        string json = Prefs.GetString(key);
        if (json.Length == 0) return [];
        try
        {
            return JsonSerializer.Deserialize(json, info)?.Where(x => x is not null).ToList() ?? [];
        }
        catch (JsonException)
        {
            Log.Info("Reminders: the stored list " + key + " does not read; starting it empty");
            return [];
        }
    }

    private static bool Write<T>(string key, List<T> list, JsonTypeInfo<List<T>> info)
    {
        try
        {
            Prefs.SetString(key, JsonSerializer.Serialize(list, info));
            return true;
        }
        catch (PreferenceStoreException e)
        {
            Log.Error("Reminders: " + key + " not stored: " + e.Message);
            return false;
        }
    }
}
