namespace Ferrox.Platform.Notifications;

/// <summary>A scheduled local notification: its channel, its id on that channel, title, text and when it fires (UTC).</summary>
public sealed record Reminder(string ChannelId, int Id, string Title, string Text, DateTime FireTimeUtc);
