/*
 * Wraps one JsonObject and looks up the type, name and guid in it at each access, so an edit to
 * Json shows at once in the properties, in ToJsonString and in what Save writes.
 */
using System.Text.Json.Nodes;
using PlayIsles.Engine.Json;
using PlayIsles.Engine.Platform;

namespace PlayIsles.Engine.Assets;

/// <summary>
/// The JSON form of a data asset: its registered type name, its name, an optional identifier and
/// its serialized fields (see docs/content-formats.md).
/// </summary>
public sealed class DataAssetDocument
{
    /// <summary>
    /// Keeps the object it is given, not a copy, so the caller's later edits to it show through
    /// here; a null json throws, while a null sourceName becomes an empty string.
    /// </summary>
    public DataAssetDocument(JsonObject json, string sourceName = "")
    {
        ArgumentNullException.ThrowIfNull(json);
        Json = json;
        SourceName = sourceName ?? string.Empty;
    }

    public JsonObject Json { get; }

    public string SourceName { get; }

    public string? TypeName => Json.GetString("type");

    public string? Name => Json.GetString("name");

    public string? AssetGuid => Json.GetString("guid");

    public static DataAssetDocument Parse(string text, string sourceName) => new(JsonHelper.ParseObject(text, sourceName), sourceName);

    public static DataAssetDocument Parse(ReadOnlySpan<byte> utf8, string sourceName) => new(JsonHelper.ParseObject(utf8, sourceName), sourceName);

    public static DataAssetDocument Load(string path) => new(JsonHelper.ParseFile(path), path);

    public string ToJsonString(bool indented = false) => indented ? JsonHelper.ToIndentedString(Json) : JsonHelper.ToCompactString(Json);

    public void Save(string path) => AtomicFile.WriteAllBytes(path, JsonHelper.ToUtf8Bytes(Json, indented: true));

    public override string ToString() => ToJsonString();
}
