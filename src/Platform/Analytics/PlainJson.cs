/*
 * Picks the writer call from the value's run-time type, recursing through maps of objects so that
 * nested values get the same treatment. The caller owns the writer and must have it where a JSON
 * value may stand, such as after a property name.
 */
using System.Text.Json;

namespace Fletchline.Platform.Analytics;

/// <summary>
/// Writes the plain values analytics calls carry (text, numbers, flags, maps of them) straight to a
/// JSON writer, as the general serializer writes them, without its per-call work; anything else is
/// left to the serializer.
/// </summary>
internal static class PlainJson
{
    public static void WriteValue(Utf8JsonWriter json, object? value)
    {
        switch (value)
        {
            case null:
                json.WriteNullValue();
                return;
            case string s:
                json.WriteStringValue(s);
                return;
            case bool b:
                json.WriteBooleanValue(b);
                return;
            case int i:
                json.WriteNumberValue(i);
                return;
            case long l:
                json.WriteNumberValue(l);
                return;
            // JSON has no NaN or infinity, so non-finite numbers skip this case and the float one,
            // and reach the serializer, which by default throws for them.
            case double d when double.IsFinite(d):
                json.WriteNumberValue(d);
                return;
            case float f when float.IsFinite(f):
                json.WriteNumberValue(f);
                return;
            // Only this concrete type matches; another IDictionary implementation goes to the
            // serializer.
            case Dictionary<string, object?> map:
                json.WriteStartObject();
                foreach (var (key, item) in map)
                {
                    json.WritePropertyName(key);
                    WriteValue(json, item);
                }

                json.WriteEndObject();
                return;
            case Dictionary<string, string> texts:
                json.WriteStartObject();
                foreach (var (key, item) in texts)
                {
                    json.WritePropertyName(key);
                    // Nullability is not enforced at run time, so a null can still turn up here
                    // and is written as JSON null.
                    if (item is null)
                    {
                        json.WriteNullValue();
                    }
                    else
                    {
                        json.WriteStringValue(item);
                    }
                }

                json.WriteEndObject();
                return;
            default:
                // The static type is object, so the serializer goes by the value's run-time type.
                JsonSerializer.Serialize(json, value);
                return;
        }
    }
}
