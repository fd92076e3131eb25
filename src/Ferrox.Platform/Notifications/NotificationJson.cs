using System.Text.Json.Serialization;

namespace Ferrox.Platform.Notifications;

/// <summary>
/// The reminder lists' JSON, made at build time so a trimmed (Native AOT) build reads and writes them without
/// reflection. Default options: property names as declared, as the lists were always stored.
/// </summary>
[JsonSerializable(typeof(List<Reminder>))]
[JsonSerializable(typeof(List<NotificationChannel>))]
internal sealed partial class NotificationJson : JsonSerializerContext
{
}
