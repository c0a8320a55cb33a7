using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace PlayIsles.Engine.Json;

/// <summary>
/// Writes JSON nodes without whitespace (or indented). Single-precision values are written in their
/// shortest round-trip form, so a float reads back to the same float; values parsed from text are
/// written as they were read. Non-finite numbers, which JSON cannot hold, are written as null, so
/// that they read back as absent rather than as a place no object can be.
/// </summary>
internal static class JsonCompactWriter
{
    private static readonly JsonWriterOptions Compact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, SkipValidation = true };
    private static readonly JsonWriterOptions Indented = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, SkipValidation = true, Indented = true };

    public static string ToText(JsonNode? node, bool indented)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, indented ? Indented : Compact))
        {
            Write(writer, node);
        }

        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    public static byte[] ToUtf8(JsonNode? node, bool indented)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, indented ? Indented : Compact))
        {
            Write(writer, node);
        }

        return buffer.WrittenSpan.ToArray();
    }

    public static void Write(Utf8JsonWriter writer, JsonNode? node)
    {
        switch (node)
        {
            case null:
                writer.WriteNullValue();
                break;
            case JsonObject obj:
                writer.WriteStartObject();
                foreach (KeyValuePair<string, JsonNode?> property in obj)
                {
                    writer.WritePropertyName(property.Key);
                    Write(writer, property.Value);
                }

                writer.WriteEndObject();
                break;
            case JsonArray array:
                writer.WriteStartArray();
                foreach (JsonNode? item in array)
                {
                    Write(writer, item);
                }

                writer.WriteEndArray();
                break;
            case JsonValue value:
                WriteValue(writer, value);
                break;
        }
    }

    public static void WriteFloat(Utf8JsonWriter writer, float value)
    {
        if (float.IsFinite(value))
        {
            writer.WriteRawValue(value.ToString("R", CultureInfo.InvariantCulture), skipInputValidation: true);
        }
        else
        {
            writer.WriteNullValue();
        }
    }

    private static void WriteValue(Utf8JsonWriter writer, JsonValue value)
    {
        // Parsed values are checked first: they would also convert to float, losing digits.
        if (value.TryGetValue(out JsonElement element))
        {
            // A number too large for a double (1e999) reads as infinite: it is not written either.
            if (element.ValueKind == JsonValueKind.Number && element.TryGetDouble(out double parsed) && !double.IsFinite(parsed))
            {
                writer.WriteNullValue();
            }
            else
            {
                element.WriteTo(writer);
            }
        }
        else if (value.TryGetValue(out float single))
        {
            WriteFloat(writer, single);
        }
        else if (value.TryGetValue(out double number))
        {
            if (double.IsFinite(number))
            {
                writer.WriteRawValue(number.ToString("R", CultureInfo.InvariantCulture), skipInputValidation: true);
            }
            else
            {
                writer.WriteNullValue();
            }
        }
        else
        {
            value.WriteTo(writer);
        }
    }
}
