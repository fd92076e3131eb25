namespace Ferrox.Platform.Notifications;

/// <summary>How insistently a channel's notifications present themselves (a phone's sound and heads-up banner).</summary>
public enum NotificationImportance
{
    None,
    Min,
    Low,
    Default,
    High,
}
