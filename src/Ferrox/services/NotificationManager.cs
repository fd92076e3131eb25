using Ferrox.Platform.Core;
using Ferrox.Platform.Notifications;

/// <summary>
/// Schedules the game's local reminders once, when its object is created: it deletes and re-creates the channel
/// "channel_id", then schedules every entry of <see cref="_notifications"/> under the id of its position + 1, titled
/// <see cref="_gameName"/>, to fire its <see cref="Notification.Delay"/> hours from now. Every start thus replaces the
/// reminders of the last one.
/// </summary>
public class NotificationManager : Component
{
    public const string ChannelId = "channel_id";
    public const string ChannelName = "Default Channel";
    public const string ChannelDescription = "Generic notifications";

    /// <summary>The title of every reminder.</summary>
    public string _gameName = "Test";

    public List<Notification> _notifications = [];

    /// <summary>The machine's notifications (the scene gives the desktop's stored ones); nothing is scheduled without.</summary>
    public INotificationCenter? center;

    protected override void Awake() => Notifcations();

    private void Notifcations()
    {
        if (center is null) return;
        center.DeleteChannel(ChannelId);
        center.RegisterChannel(new NotificationChannel(ChannelId, ChannelName, ChannelDescription, NotificationImportance.High));
        for (int i = 0; i < _notifications.Count; i++)
        {
            Notification? n = _notifications[i];
            if (n is null) continue;
            SendNotification(ChannelId, i + 1, _gameName, n.Message ?? "", n.Delay);
        }
    }

    private void SendNotification(string channel, int notificationID, string title, string text, int time)
    {
        center!.Schedule(channel, notificationID, title, text, FireTime(DateTime.Now, time));
    }

    /// <summary>
    /// <paramref name="now"/> plus <paramref name="hours"/>, held within the calendar: a delay of years beyond it fires at
    /// its last moment (never), one before it at its first (at once), instead of failing the whole schedule.
    /// </summary>
    internal static DateTime FireTime(DateTime now, int hours)
    {
        double room = hours >= 0 ? (DateTime.MaxValue - now).TotalHours : (now - DateTime.MinValue).TotalHours;
        if (Math.Abs((double)hours) >= room) return DateTime.SpecifyKind(hours >= 0 ? DateTime.MaxValue : DateTime.MinValue, now.Kind);
        return now.AddHours(hours);
    }
}
