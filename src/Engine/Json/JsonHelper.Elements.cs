using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace PlayIsles.Engine.Json;

/// <summary>
/// The lenient readers over a parsed element, for readers that take a document's parts without
/// making nodes of them: each reads an element exactly as its node counterpart reads the node made
/// from it (an absent element, <c>default</c>, reads as an absent node).
/// </summary>
public static partial class JsonHelper
{
    /// <summary>The value of a key of an object element, or <c>default</c> (absent) when it has none or is no object.</summary>
    public static JsonElement Property(JsonElement element, ReadOnlySpan<byte> utf8Key) =>
        element.ValueKind == JsonValueKind.Object && element.TryGetProperty(utf8Key, out JsonElement value) ? value : default;

    /// <inheritdoc cref="ReadString(System.Text.Json.Nodes.JsonNode?, string?)"/>
    public static string? ReadString(JsonElement element, string? fallback = null) => element.ValueKind switch
    {
        JsonValueKind.String => element.GetString(),
        JsonValueKind.Number => element.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        _ => fallback,
    };

    /// <inheritdoc cref="ReadFloat(System.Text.Json.Nodes.JsonNode?, float)"/>
    public static float ReadFloat(JsonElement element, float fallback = 0f) => element.ValueKind switch
    {
        JsonValueKind.Number => element.TryGetSingle(out float parsed) && float.IsFinite(parsed) ? parsed : fallback,
        JsonValueKind.String => ParseFloat(element.GetString(), fallback),
        _ => fallback,
    };

    /// <inheritdoc cref="TryReadDouble(System.Text.Json.Nodes.JsonNode?, out double)"/>
    public static bool TryReadDouble(JsonElement element, out double number)
    {
        if (TryReadAnyDouble(element, out number) && double.IsFinite(number))
        {
            return true;
        }

        number = 0d;
        return false;
    }

    /// <inheritdoc cref="ReadVector3(System.Text.Json.Nodes.JsonNode?)"/>
    public static Vector3 ReadVector3(JsonElement element)
    {
        Vector4 v = ReadComponents(element, Vector4.Zero);
        return new Vector3(v.X, v.Y, v.Z);
    }

    /// <inheritdoc cref="ReadQuaternion(System.Text.Json.Nodes.JsonNode?)"/>
    public static Quaternion ReadQuaternion(JsonElement element)
    {
        Vector4 v = ReadComponents(element, new Vector4(0f, 0f, 0f, 1f));
        return new Quaternion(v.X, v.Y, v.Z, v.W);
    }

    private static bool TryReadAnyDouble(JsonElement element, out double number)
    {
        number = 0d;
        return element.ValueKind switch
        {
            JsonValueKind.Number => element.TryGetDouble(out number),
            JsonValueKind.String => double.TryParse(element.GetString(), NumberStyle, CultureInfo.InvariantCulture, out number),
            _ => false,
        };
    }

    private static Vector4 ReadComponents(JsonElement element, Vector4 missing)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Array:
                int count = element.GetArrayLength();
                return new Vector4(
                    count > 0 ? ReadFloat(element[0], missing.X) : missing.X,
                    count > 1 ? ReadFloat(element[1], missing.Y) : missing.Y,
                    count > 2 ? ReadFloat(element[2], missing.Z) : missing.Z,
                    count > 3 ? ReadFloat(element[3], missing.W) : missing.W);
            case JsonValueKind.Object:
                return new Vector4(
                    ReadFloat(Property(element, "x"u8), missing.X),
                    ReadFloat(Property(element, "y"u8), missing.Y),
                    ReadFloat(Property(element, "z"u8), missing.Z),
                    ReadFloat(Property(element, "w"u8), missing.W));
            default:
                return missing;
        }
    }
}
