namespace Ferrox.Platform.Notifications;

/// <summary>
/// The machine's local notifications: channels, and reminders scheduled on them under an explicit id. Called from the
/// main thread.
/// </summary>
public interface INotificationCenter
{
    /// <summary>Removes the channel and every reminder scheduled on it; a channel that does not exist is no error.</summary>
    void DeleteChannel(string channelId);

    /// <summary>Creates the channel, or updates its name, description and importance when it exists.</summary>
    void RegisterChannel(NotificationChannel channel);

    /// <summary>
    /// Schedules a reminder on <paramref name="channelId"/> under <paramref name="id"/> to fire at
    /// <paramref name="fireTime"/> (local or UTC; unspecified counts as local time). One scheduled earlier under the
    /// same channel and id is replaced.
    /// </summary>
    void Schedule(string channelId, int id, string title, string text, DateTime fireTime);
}
