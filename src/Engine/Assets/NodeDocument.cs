using System.Text.Json.Nodes;
using PlayIsles.Engine.Json;
using PlayIsles.Engine.Platform;

namespace PlayIsles.Engine.Assets;

/// <summary>
/// The JSON form of a node tree (a template) or of a scene (several roots under "roots"); see
/// docs/content-formats.md. <see cref="DocumentSerializer"/> turns it into nodes and back.
/// </summary>
public sealed class NodeDocument
{
    public NodeDocument(JsonObject json, string sourceName = "")
    {
        ArgumentNullException.ThrowIfNull(json);
        Json = json;
        SourceName = sourceName ?? string.Empty;
    }

    public JsonObject Json { get; }

    /// <summary>The file (or other source) the document came from; errors name it.</summary>
    public string SourceName { get; }

    /// <summary>A scene document holds its root nodes under "roots".</summary>
    public bool IsScene => Json["roots"] is JsonArray;

    public string? Name => Json.GetString("name");

    public string? AssetGuid => Json.GetString("guid");

    /// <summary>Parses a document; malformed text fails with an error naming the source and where it breaks.</summary>
    public static NodeDocument Parse(string text, string sourceName) => new(JsonHelper.ParseObject(text, sourceName), sourceName);

    /// <inheritdoc cref="Parse(string, string)"/>
    public static NodeDocument Parse(ReadOnlySpan<byte> utf8, string sourceName) => new(JsonHelper.ParseObject(utf8, sourceName), sourceName);

    public static NodeDocument Load(string path) => new(JsonHelper.ParseFile(path), path);

    public string ToJsonString(bool indented = false) => indented ? JsonHelper.ToIndentedString(Json) : JsonHelper.ToCompactString(Json);

    /// <summary>Writes the document to a file atomically (indented, for people to read and diff).</summary>
    public void Save(string path) => AtomicFile.WriteAllBytes(path, JsonHelper.ToUtf8Bytes(Json, indented: true));

    public override string ToString() => ToJsonString();
}
