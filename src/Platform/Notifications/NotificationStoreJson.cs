using System.Text.Json.Serialization;

namespace Platform.Notifications;

/// <summary>
/// The generated JSON reader and writer of the pending list in <see cref="NotificationStandIn.StoreFile"/>: the
/// same text as the serializer's reflection defaults, without building their metadata at the first launch's install.
/// </summary>
[JsonSerializable(typeof(List<ScheduledNotification>))]
internal sealed partial class NotificationStoreJson : JsonSerializerContext;
