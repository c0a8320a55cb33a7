using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace PlayIsles.Engine.Json;

/// <summary>
/// Reading a saved file entry by entry: one entry that the reading rule refuses (a key written twice,
/// text that does not decode) costs only itself, and the others are read.
/// </summary>
public static partial class JsonHelper
{
    /// <summary>
    /// Parses JSON text given as UTF-8 into an element that needs no disposing, as
    /// <see cref="ParseElement(string, string)"/> does. Only the syntax is checked here.
    /// </summary>
    public static JsonElement ParseElement(ReadOnlySpan<byte> utf8, string sourceName)
    {
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        ReadOnlySpan<byte> body = utf8.StartsWith(bom) ? utf8[3..] : utf8;
        try
        {
            return JsonElement.Parse(body, DocumentOptions);
        }
        catch (JsonException ex)
        {
            throw Malformed(ex, body, sourceName);
        }
    }

    /// <summary>
    /// The members of an object element, each checked and built on its own: a member whose value (or
    /// key) the reading rule refuses is left out and noted in <paramref name="problems"/>, and a key
    /// written twice reads its first value. The entries refer to the element's document, so the
    /// element must come from <see cref="ParseElement(string, string)"/> (whose document lives as long
    /// as anything refers to it). Anything other than an object gives no members.
    /// </summary>
    public static JsonObject ReadMembers(JsonElement element, string sourceName, JsonEntryProblems problems, out int count)
    {
        ArgumentNullException.ThrowIfNull(problems);
        var members = new JsonObject();
        count = 0;
        if (element.ValueKind != JsonValueKind.Object)
        {
            return members;
        }

        HashSet<string>? refused = null;
        var checker = new TreeBuilder(sourceName);
        foreach (JsonProperty property in element.EnumerateObject())
        {
            int index = count++;
            string name;
            try
            {
                name = property.Name;
            }
            catch (InvalidOperationException)
            {
                problems.Add(string.Create(CultureInfo.InvariantCulture, $"the key of entry {index} is not valid UTF-8 or holds a lone surrogate"));
                continue;
            }

            if (members.ContainsKey(name) || (refused is not null && refused.Contains(name)))
            {
                problems.Add($"the key '{name}' is written twice; its first value is read");
                continue;
            }

            try
            {
                // Checked throughout, its nodes made as they are first read: a reader mostly leaves a long file's records unread.
                members.Add(name, CheckedInPlace(property.Value, checker, sourceName));
            }
            catch (DocumentFormatException ex)
            {
                (refused ??= new HashSet<string>(StringComparer.Ordinal)).Add(name);
                problems.Add($"'{name}': {ex.Detail ?? ex.Message} at {ex.JsonPath}");
            }
        }

        return members;
    }

    /// <summary>
    /// The items of an array element, each checked and built on its own, as <see cref="ReadMembers"/>
    /// reads an object's members; anything other than an array gives no items.
    /// </summary>
    public static JsonArray ReadItems(JsonElement element, string sourceName, JsonEntryProblems problems, out int count)
    {
        ArgumentNullException.ThrowIfNull(problems);
        var items = new JsonArray();
        count = 0;
        if (element.ValueKind != JsonValueKind.Array)
        {
            return items;
        }

        var checker = new TreeBuilder(sourceName);
        foreach (JsonElement item in element.EnumerateArray())
        {
            int index = count++;
            try
            {
                items.Add(CheckedInPlace(item, checker, sourceName));
            }
            catch (DocumentFormatException ex)
            {
                problems.Add(string.Create(CultureInfo.InvariantCulture, $"item {index}: {ex.Detail ?? ex.Message} at {ex.JsonPath}"));
            }
        }

        return items;
    }

    /// <summary>
    /// The items of the array under <paramref name="utf8Key"/> in a text whose top level is an object (a key
    /// written twice reads its first value), each parsed on its own from its own text: an item nested
    /// deeper than the reading rule allows comes with its problem in place of its element, and the others
    /// are read. The whole text's syntax is checked here, at any depth: a text that is not valid JSON fails
    /// as <see cref="ParseElement(string, string)"/> fails. None when the top level is no object or holds
    /// no array under the key.
    /// </summary>
    public static List<(JsonElement Item, string? Problem)>? ParseItemsApart(string text, string sourceName, ReadOnlySpan<byte> utf8Key)
    {
        ArgumentNullException.ThrowIfNull(text);
        byte[] utf8;
        try
        {
            utf8 = StrictUtf8.GetBytes(text);
        }
        catch (System.Text.EncoderFallbackException ex)
        {
            throw new DocumentFormatException(sourceName, "$", "the text holds a lone surrogate.", null, ex);
        }

        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        ReadOnlySpan<byte> body = utf8.AsSpan().StartsWith(bom) ? utf8.AsSpan(3) : utf8;

        // Most texts parse whole, into one document: only one that does not is taken apart item by item.
        JsonElement whole = default;
        try
        {
            whole = JsonElement.Parse(body, DocumentOptions);
        }
        catch (JsonException)
        {
        }

        if (whole.ValueKind != JsonValueKind.Undefined)
        {
            JsonElement array = FirstProperty(whole, utf8Key);
            if (array.ValueKind != JsonValueKind.Array)
            {
                return null;
            }

            var all = new List<(JsonElement Item, string? Problem)>(array.GetArrayLength());
            foreach (JsonElement item in array.EnumerateArray())
            {
                all.Add((item, null));
            }

            return all;
        }

        List<(int Start, int Length)>? ranges;
        try
        {
            ranges = FindItems(body, utf8Key);
        }
        catch (JsonException ex)
        {
            throw Malformed(ex, body, sourceName);
        }

        if (ranges is null)
        {
            return null;
        }

        var items = new List<(JsonElement Item, string? Problem)>(ranges.Count);
        foreach ((int start, int length) in ranges)
        {
            ReadOnlySpan<byte> item = body.Slice(start, length);
            try
            {
                items.Add((JsonElement.Parse(item, DocumentOptions), null));
            }
            catch (JsonException ex)
            {
                DocumentFormatException problem = Malformed(ex, item, sourceName);
                items.Add((default, problem.Detail ?? problem.Message));
            }
        }

        return items;
    }

    /// <summary>
    /// Where each item of the array under the key lies in the text, found by a reader that checks the
    /// syntax of the whole text at any depth (so a deep item costs only itself); none when there is no such array.
    /// </summary>
    private static List<(int Start, int Length)>? FindItems(ReadOnlySpan<byte> utf8, ReadOnlySpan<byte> utf8Key)
    {
        JsonReaderOptions options = ReaderOptions;
        options.MaxDepth = int.MaxValue;
        var reader = new Utf8JsonReader(utf8, options);
        List<(int Start, int Length)>? ranges = null;
        if (!reader.Read())
        {
            return null;
        }

        if (reader.TokenType != JsonTokenType.StartObject)
        {
            reader.Skip();
        }
        else
        {
            bool found = false;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                bool isKey = !found && reader.ValueTextEquals(utf8Key);
                reader.Read();
                if (isKey)
                {
                    found = true;
                    if (reader.TokenType == JsonTokenType.StartArray)
                    {
                        ranges = [];
                        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                        {
                            int start = (int)reader.TokenStartIndex;
                            reader.Skip();
                            ranges.Add((start, (int)reader.BytesConsumed - start));
                        }

                        continue;
                    }
                }

                reader.Skip();
            }
        }

        // Whatever follows the top-level value must be nothing but blanks and comments.
        while (reader.Read())
        {
        }

        return ranges;
    }

    /// <summary>The first value of a key of an object element (a key written twice reads its first value), or <c>default</c>.</summary>
    public static JsonElement FirstProperty(JsonElement element, ReadOnlySpan<byte> utf8Key)
    {
        if (element.ValueKind == JsonValueKind.Object)
        {
            foreach (JsonProperty property in element.EnumerateObject())
            {
                if (property.NameEquals(utf8Key))
                {
                    return property.Value;
                }
            }
        }

        return default;
    }
}
