using System.Text.Json;
using System.Text.Json.Nodes;
using PlayIsles.Engine.Json;

namespace Core.Systems
{
    /// <summary>
    /// One record of a scene file: its node, which the object reads its own state from, and the
    /// element it stands for, which the keys the restore reads itself (the name, template, place,
    /// turn, receiver and authored path) are read from without making nodes of them.
    /// </summary>
    internal readonly record struct SavedRecord(JsonElement Element, JsonObject Node)
    {
        /// <summary>The template GUID, read once: the restore asks for it more than once.</summary>
        public string? Guid { get; } = JsonHelper.ReadString(JsonHelper.Property(Element, RecordKeys.GuidUtf8));

        public JsonElement Key(ReadOnlySpan<byte> utf8Key) => JsonHelper.Property(Element, utf8Key);
    }
}
