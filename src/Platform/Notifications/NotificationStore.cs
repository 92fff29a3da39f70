using System.Buffers;
using System.Text.Json;

namespace Platform.Notifications;

/// <summary>
/// The pending list of <see cref="NotificationStandIn.StoreFile"/> as JSON: an array of objects with the
/// notification's fields by their names ("Id", "DueUtc", "Title", ...), written and read with the serializer's
/// defaults (the same text, ISO 8601 times, missing fields left at their defaults, unknown ones skipped) but
/// straight through the JSON reader and writer, so the first launch's install builds no serializer metadata.
/// </summary>
internal static class NotificationStore
{
    /// <summary>The list as UTF-8 JSON.</summary>
    public static byte[] Write(IEnumerable<ScheduledNotification> notifications)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartArray();
            foreach (var n in notifications)
            {
                json.WriteStartObject();
                json.WriteNumber(nameof(ScheduledNotification.Id), n.Id);
                json.WriteString(nameof(ScheduledNotification.DueUtc), n.DueUtc);
                json.WriteString(nameof(ScheduledNotification.Title), n.Title);
                json.WriteString(nameof(ScheduledNotification.Message), n.Message);
                json.WriteString(nameof(ScheduledNotification.SubMessage), n.SubMessage);
                json.WriteString(nameof(ScheduledNotification.GameObject), n.GameObject);
                json.WriteString(nameof(ScheduledNotification.HandlerMethod), n.HandlerMethod);
                json.WriteString(nameof(ScheduledNotification.ExtraInfo), n.ExtraInfo);
                json.WriteEndObject();
            }
            json.WriteEndArray();
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>The list in <paramref name="utf8"/>; none for a JSON null; <see cref="JsonException"/> when it is not such a list.</summary>
    public static List<ScheduledNotification>? Read(ReadOnlySpan<byte> utf8)
    {
        if (utf8.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) utf8 = utf8[3..];
        var reader = new Utf8JsonReader(utf8);
        try
        {
            if (!reader.Read()) throw new JsonException("the pending list is empty");
            if (reader.TokenType == JsonTokenType.Null) return null;
            if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("the pending list is not an array");
            var list = new List<ScheduledNotification>();
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("a pending notification is not an object");
                list.Add(ReadOne(ref reader));
            }
            if (reader.TokenType != JsonTokenType.EndArray) throw new JsonException("the pending list is cut short");
            return list;
        }
        catch (InvalidOperationException e)
        {
            // A token of the wrong kind for a field (a string where the id's number belongs).
            throw new JsonException(e.Message, e);
        }
        catch (FormatException e)
        {
            throw new JsonException(e.Message, e);
        }
    }

    private static ScheduledNotification ReadOne(ref Utf8JsonReader reader)
    {
        var id = 0;
        var due = default(DateTime);
        string? title = null, message = null, subMessage = null, gameObject = null, handlerMethod = null, extraInfo = null;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var name = reader.GetString();
            if (!reader.Read()) break;
            switch (name)
            {
                case nameof(ScheduledNotification.Id): id = reader.GetInt32(); break;
                case nameof(ScheduledNotification.DueUtc): due = reader.GetDateTime(); break;
                case nameof(ScheduledNotification.Title): title = reader.GetString(); break;
                case nameof(ScheduledNotification.Message): message = reader.GetString(); break;
                case nameof(ScheduledNotification.SubMessage): subMessage = reader.GetString(); break;
                case nameof(ScheduledNotification.GameObject): gameObject = reader.GetString(); break;
                case nameof(ScheduledNotification.HandlerMethod): handlerMethod = reader.GetString(); break;
                case nameof(ScheduledNotification.ExtraInfo): extraInfo = reader.GetString(); break;
                default: reader.Skip(); break;
            }
        }
        if (reader.TokenType != JsonTokenType.EndObject) throw new JsonException("a pending notification is cut short");
        return new ScheduledNotification(id, due, title!, message!, subMessage!, gameObject!, handlerMethod!, extraInfo!);
    }
}
