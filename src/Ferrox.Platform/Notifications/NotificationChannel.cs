namespace Ferrox.Platform.Notifications;

/// <summary>A channel reminders are posted on: its id, the name and description a player sees in the settings, and its importance.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description, NotificationImportance Importance);
