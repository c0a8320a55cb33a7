using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using PlayIsles.Engine.Maths;

namespace PlayIsles.Engine.Json;

/// <summary>Exact writing: key order kept, floats in their shortest round-trip form.</summary>
public static partial class JsonHelper
{
    /// <summary>Shortest text, no whitespace; floats read back exactly in any culture.</summary>
    public static string ToCompactString(JsonNode? node) => JsonCompactWriter.ToText(node, indented: false);

    /// <summary>Like <see cref="ToCompactString"/>, indented for people to read.</summary>
    public static string ToIndentedString(JsonNode? node) => JsonCompactWriter.ToText(node, indented: true);

    public static byte[] ToUtf8Bytes(JsonNode? node, bool indented = false) => JsonCompactWriter.ToUtf8(node, indented);

    public static void WriteTo(Utf8JsonWriter writer, JsonNode? node)
    {
        ArgumentNullException.ThrowIfNull(writer);
        JsonCompactWriter.Write(writer, node);
    }

    /// <summary>Sets a key and moves it to the end of the object (setting an existing key through the indexer keeps its place).</summary>
    public static void SetLast(this JsonObject obj, string key, JsonNode? value)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.Remove(key);
        obj[key] = value;
    }

    /// <summary>A float value that writes in its shortest round-trip form.</summary>
    public static JsonValue FromFloat(float value) => JsonValue.Create(value);

    public static JsonArray ToJson(Vector2 value) => [JsonValue.Create(value.X), JsonValue.Create(value.Y)];

    public static JsonArray ToJson(Vector3 value) => [JsonValue.Create(value.X), JsonValue.Create(value.Y), JsonValue.Create(value.Z)];

    public static JsonArray ToJson(Vector4 value) =>
        [JsonValue.Create(value.X), JsonValue.Create(value.Y), JsonValue.Create(value.Z), JsonValue.Create(value.W)];

    public static JsonArray ToJson(Quaternion value) =>
        [JsonValue.Create(value.X), JsonValue.Create(value.Y), JsonValue.Create(value.Z), JsonValue.Create(value.W)];

    public static JsonArray ToJson(Color value) =>
        [JsonValue.Create(value.R), JsonValue.Create(value.G), JsonValue.Create(value.B), JsonValue.Create(value.A)];

    /// <summary>The JSON path of a node inside its document ("$.children[0].name").</summary>
    public static string PathOf(JsonNode? node) => node is null ? "$" : node.GetPath();
}
