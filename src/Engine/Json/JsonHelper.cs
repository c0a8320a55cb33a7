using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Runtime.InteropServices;

namespace PlayIsles.Engine.Json;

/// <summary>
/// Lenient reading and exact writing of JSON over <see cref="System.Text.Json.Nodes"/>.
/// Reading never fails: an absent key, a null or a value of the wrong kind reads as none (text
/// none, number 0, bool false, vector zero, quaternion identity) or as the fallback given.
/// Bools read from JSON booleans and from the text "true" (any case); numbers from JSON numbers and
/// from numeric text, in the invariant culture. Vectors and quaternions read from arrays
/// <c>[x, y, z, w]</c> or from objects with "x", "y", "z", "w"; missing components are 0 (w is 1
/// for quaternions). Writing keeps key order and writes floats in their shortest round-trip form.
/// </summary>
public static partial class JsonHelper
{
    /// <summary>Hand-written content may carry comments and trailing commas.</summary>
    public static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 256,
    };

    private const NumberStyles NumberStyle = NumberStyles.Float;

    /// <summary>The same limits for the token readers that look into files without building them.</summary>
    public static readonly JsonReaderOptions ReaderOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 256,
    };

    /// <summary>
    /// Parses JSON text; malformed text fails with an error naming the source, the line and the JSON path.
    /// The whole tree is built and checked here, so that nothing breaks later while it is read: a key
    /// written twice in one object, invalid UTF-8 and lone surrogates are malformed text too.
    /// </summary>
    public static JsonNode? Parse(string text, string sourceName)
    {
        ArgumentNullException.ThrowIfNull(text);
        using JsonDocument document = ParseDocument(text, sourceName);
        return new TreeBuilder(sourceName).Build(document.RootElement.Clone());
    }

    /// <inheritdoc cref="Parse(string, string)"/>
    public static JsonNode? Parse(ReadOnlySpan<byte> utf8, string sourceName)
    {
        using JsonDocument document = ParseDocument(utf8, sourceName);
        return new TreeBuilder(sourceName).Build(document.RootElement.Clone());
    }

    /// <summary>
    /// Parses JSON text into a read-only document, for readers that take its parts one by one (and
    /// let one broken part go with <see cref="ToNode"/>). Only the syntax is checked here.
    /// </summary>
    public static JsonDocument ParseDocument(string text, string sourceName)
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

        return ParseDocument(utf8, sourceName);
    }

    /// <inheritdoc cref="ParseDocument(string, string)"/>
    public static JsonDocument ParseDocument(ReadOnlySpan<byte> utf8, string sourceName)
    {
        // A byte-order mark is allowed at the start of a file.
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        if (utf8.StartsWith(bom))
        {
            utf8 = utf8[3..];
        }

        byte[] copy = utf8.ToArray();
        try
        {
            return JsonDocument.Parse(copy, DocumentOptions);
        }
        catch (JsonException ex)
        {
            throw Malformed(ex, copy, sourceName);
        }
    }

    /// <summary>
    /// Builds the node tree of one part of a parsed document, checked throughout: a key written twice
    /// in one object, or text that is not valid UTF-8 or UTF-16, fails with the part's JSON path.
    /// The tree stays valid after the document is disposed.
    /// </summary>
    public static JsonNode? ToNode(JsonElement element, string sourceName) => new TreeBuilder(sourceName).Build(element.Clone());

    /// <summary>
    /// <see cref="ToNode(JsonElement, string)"/> without a copy: the tree refers to the element's own
    /// document, so the element must come from <see cref="ParseElement(string, string)"/> (whose document lives as long as
    /// anything refers to it) or from a document that stays open while the tree is used.
    /// <paramref name="holdsNonFinite"/> tells whether any number in it is not finite (and so reads as absent).
    /// The element is checked throughout here, as <see cref="ToNode(JsonElement, string)"/> checks it; the
    /// tree's nodes are made as they are first read, so a part nobody reads costs nothing more. A part
    /// that will be read throughout anyway is better built at once (<paramref name="buildNow"/>), in the
    /// same pass as the checks.
    /// </summary>
    public static JsonNode? ToNodeInPlace(JsonElement element, string sourceName, out bool holdsNonFinite, bool buildNow = false)
    {
        var builder = new TreeBuilder(sourceName);
        if (buildNow)
        {
            JsonNode? built = builder.Build(element);
            holdsNonFinite = builder.HoldsNonFinite;
            return built;
        }

        JsonNode? node = CheckedInPlace(element, builder, sourceName);
        holdsNonFinite = builder.HoldsNonFinite;
        return node;
    }

    /// <summary>
    /// <see cref="ToNodeInPlace(JsonElement, string, out bool, bool)"/> built at once, except the objects
    /// of the array under <paramref name="itemsKey"/> (at the top level), which are checked in the same
    /// pass and made as they are first read; each is given to <paramref name="onItem"/> with its element,
    /// for a reader that takes a few keys of many items from their elements (and most items are never
    /// read further).
    /// </summary>
    public static JsonNode? ToNodeInPlace(JsonElement element, string sourceName, out bool holdsNonFinite, string itemsKey, Action<JsonObject, JsonElement> onItem)
    {
        ArgumentNullException.ThrowIfNull(itemsKey);
        ArgumentNullException.ThrowIfNull(onItem);
        var builder = new TreeBuilder(sourceName) { ItemsInPlace = (itemsKey, onItem) };
        JsonNode? built = builder.Build(element);
        holdsNonFinite = builder.HoldsNonFinite;
        return built;
    }

    /// <summary>The element checked by <paramref name="checker"/>, as a tree whose nodes are made as they are first read.</summary>
    private static JsonNode? CheckedInPlace(JsonElement element, TreeBuilder checker, string sourceName)
    {
        try
        {
            checker.Check(element);
        }
        catch (DocumentFormatException)
        {
            // The building reader finds the same first problem and names where it is.
            _ = new TreeBuilder(sourceName).Build(element);
            throw;
        }

        // Checked, the element can no longer break while it is read: its nodes are made as they are first read.
        return element.ValueKind switch
        {
            JsonValueKind.Object => JsonObject.Create(element),
            JsonValueKind.Array => JsonArray.Create(element),
            JsonValueKind.Null or JsonValueKind.Undefined => null,
            _ => JsonValue.Create(element),
        };
    }

    /// <summary>
    /// Parses JSON text into an element that needs no disposing (it lives as long as anything refers
    /// to it), for readers that take its parts one by one with <see cref="ToNodeInPlace(JsonElement, string, out bool, bool)"/>. Only the syntax is checked here.
    /// </summary>
    public static JsonElement ParseElement(string text, string sourceName)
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

        return ParseElement(utf8.AsSpan(), sourceName);
    }

    /// <summary>Parses a text whose top level must be an object.</summary>
    public static JsonObject ParseObject(string text, string sourceName) =>
        Parse(text, sourceName) as JsonObject ?? throw new DocumentFormatException(sourceName, "$", "expected a JSON object at the top level.");

    /// <inheritdoc cref="ParseObject(string, string)"/>
    public static JsonObject ParseObject(ReadOnlySpan<byte> utf8, string sourceName) =>
        Parse(utf8, sourceName) as JsonObject ?? throw new DocumentFormatException(sourceName, "$", "expected a JSON object at the top level.");

    /// <summary>Reads and parses a file whose top level must be an object; the file's path names it in errors.</summary>
    public static JsonObject ParseFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return ParseObject(File.ReadAllBytes(path), path);
    }

    private static readonly System.Text.UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// Builds a checked node tree, or only checks an element for a tree made as it is first read; the
    /// path of where it is is kept cheaply and spelled out only for an error.
    /// </summary>
    private sealed class TreeBuilder(string sourceName)
    {
        /// <summary>Up to this many keys an object is checked for a key written twice without decoding its keys.</summary>
        private const int KeysComparedInPlace = 32;

        private readonly List<(string? Name, int Index)> path = [];

        public bool HoldsNonFinite { get; private set; }

        /// <summary>The top-level key whose array's objects are checked and left in place, and who is told of each.</summary>
        public (string Key, Action<JsonObject, JsonElement> OnItem)? ItemsInPlace { get; init; }

        public JsonNode? Build(JsonElement element)
        {
            switch (element.ValueKind)
            {
                case JsonValueKind.Object:
                    var obj = new JsonObject();
                    foreach (JsonProperty property in element.EnumerateObject())
                    {
                        string name = DecodeName(property);
                        path.Add((name, -1));
                        if (obj.ContainsKey(name))
                        {
                            throw Problem("the key is written twice in one object.");
                        }

                        obj.Add(name, path.Count == 1 && ItemsInPlace is { } inPlace && property.Value.ValueKind == JsonValueKind.Array && string.Equals(name, inPlace.Key, StringComparison.Ordinal)
                            ? BuildItemsInPlace(property.Value, inPlace.OnItem)
                            : Build(property.Value));
                        path.RemoveAt(path.Count - 1);
                    }

                    return obj;
                case JsonValueKind.Array:
                    var array = new JsonArray();
                    int index = 0;
                    foreach (JsonElement item in element.EnumerateArray())
                    {
                        path.Add((null, index));
                        array.Add(Build(item));
                        path.RemoveAt(path.Count - 1);
                        index++;
                    }

                    return array;
                case JsonValueKind.Null:
                case JsonValueKind.Undefined:
                    return null;
                default:
                    CheckValue(element);
                    return JsonValue.Create(element);
            }
        }

        private JsonArray BuildItemsInPlace(JsonElement element, Action<JsonObject, JsonElement> onItem)
        {
            var array = new JsonArray();
            int index = 0;
            foreach (JsonElement item in element.EnumerateArray())
            {
                path.Add((null, index));
                if (item.ValueKind == JsonValueKind.Object)
                {
                    try
                    {
                        Check(item);
                    }
                    catch (DocumentFormatException)
                    {
                        // Building finds the same first problem and names where it is.
                        _ = Build(item);
                        throw;
                    }

                    JsonObject node = JsonObject.Create(item)!;
                    array.Add(node);
                    onItem(node, item);
                }
                else
                {
                    array.Add(Build(item));
                }

                path.RemoveAt(path.Count - 1);
                index++;
            }

            return array;
        }

        /// <summary>
        /// The checks <see cref="Build"/> makes, with nothing built, no key decoded that need not be and
        /// no path kept: a problem found here is found again by <see cref="Build"/>, which names where.
        /// </summary>
        public void Check(JsonElement element)
        {
            switch (element.ValueKind)
            {
                case JsonValueKind.Object:
                    int count = 0;
                    HashSet<string>? names = element.GetPropertyCount() > KeysComparedInPlace ? new HashSet<string>(StringComparer.Ordinal) : null;
                    Span<uint> hashes = stackalloc uint[names is null ? KeysComparedInPlace : 0];
                    bool escaped = false;
                    foreach (JsonProperty property in element.EnumerateObject())
                    {
                        bool twice = names is not null ? !names.Add(DecodeName(property)) : IsWrittenEarlier(element, property, count, hashes, ref escaped);
                        if (twice)
                        {
                            throw Problem("the key is written twice in one object.");
                        }

                        Check(property.Value);
                        count++;
                    }

                    return;
                case JsonValueKind.Array:
                    foreach (JsonElement item in element.EnumerateArray())
                    {
                        Check(item);
                    }

                    return;
                default:
                    CheckValue(element);
                    return;
            }
        }

        /// <summary>
        /// Whether one of the first <paramref name="before"/> keys of the object is the property's key
        /// (its name checked to decode first). Keys written without escapes are told apart by a hash of
        /// their bytes, and compared only when two hashes meet; once a key with escapes was seen
        /// (<paramref name="escaped"/>), each key is compared with every earlier one.
        /// </summary>
        private bool IsWrittenEarlier(JsonElement obj, JsonProperty property, int before, Span<uint> hashes, ref bool escaped)
        {
            ReadOnlySpan<byte> raw = JsonMarshal.GetRawUtf8PropertyName(property);
            bool plain = raw.IndexOf((byte)'\\') < 0;
            if (plain && !System.Text.Unicode.Utf8.IsValid(raw))
            {
                _ = DecodeName(property);
            }

            string? decoded = plain ? null : DecodeName(property);
            escaped |= !plain;
            if (plain)
            {
                uint hash = Fnv1a(raw);
                hashes[before] = hash;
                if (!escaped && hashes[..before].IndexOf(hash) < 0)
                {
                    return false;
                }
            }

            if (before == 0)
            {
                return false;
            }

            int seen = 0;
            foreach (JsonProperty earlier in obj.EnumerateObject())
            {
                if (seen++ == before)
                {
                    break;
                }

                if (plain ? earlier.NameEquals(raw) : earlier.NameEquals(decoded))
                {
                    return true;
                }
            }

            return false;
        }

        private static uint Fnv1a(ReadOnlySpan<byte> bytes)
        {
            uint hash = 2166136261;
            foreach (byte b in bytes)
            {
                hash = (hash ^ b) * 16777619;
            }

            return hash;
        }

        private void CheckValue(JsonElement element)
        {
            switch (element.ValueKind)
            {
                case JsonValueKind.String:
                    CheckText(element);
                    break;
                case JsonValueKind.Number:
                    if (MayBeNonFinite(JsonMarshal.GetRawUtf8Value(element)) && element.TryGetDouble(out double number) && !double.IsFinite(number))
                    {
                        HoldsNonFinite = true;
                    }

                    break;
            }
        }

        /// <summary>A number written without an exponent and with fewer digits than the largest double's is finite.</summary>
        private static bool MayBeNonFinite(ReadOnlySpan<byte> number) => number.Length > 300 || number.IndexOfAny((byte)'e', (byte)'E') >= 0;

        /// <summary>A text must decode; one that spells a non-finite number is noted (it reads as absent).</summary>
        private void CheckText(JsonElement element)
        {
            ReadOnlySpan<byte> raw = JsonMarshal.GetRawUtf8Value(element);
            if (raw.IndexOf((byte)'\\') < 0 && System.Text.Unicode.Utf8.IsValid(raw))
            {
                if (raw.Length <= 14 && MaySpellNumber(raw) && IsNonFiniteText(element))
                {
                    HoldsNonFinite = true;
                }

                return;
            }

            try
            {
                _ = element.GetString();
            }
            catch (InvalidOperationException ex)
            {
                throw Problem("the text is not valid UTF-8 or holds a lone surrogate.", ex);
            }

            if (raw.Length <= 40 && IsNonFiniteText(element))
            {
                HoldsNonFinite = true;
            }
        }

        /// <summary>
        /// Every spelling of a number holds a digit, an "n" (NaN, Infinity, in any case) or a character
        /// beyond ASCII (the infinity sign): a plain word like a name cannot be one.
        /// </summary>
        private static bool MaySpellNumber(ReadOnlySpan<byte> raw)
        {
            foreach (byte b in raw)
            {
                if (b is (>= (byte)'0' and <= (byte)'9') or (byte)'n' or (byte)'N' or >= 0x80)
                {
                    return true;
                }
            }

            return false;
        }

        private static bool IsNonFiniteText(JsonElement element) =>
            double.TryParse(element.GetString(), NumberStyle, CultureInfo.InvariantCulture, out double number) && !double.IsFinite(number);

        private string DecodeName(JsonProperty property)
        {
            try
            {
                return property.Name;
            }
            catch (InvalidOperationException ex)
            {
                throw Problem("a key is not valid UTF-8 or holds a lone surrogate.", ex);
            }
        }

        private DocumentFormatException Problem(string detail, Exception? inner = null)
        {
            var text = new System.Text.StringBuilder("$");
            foreach ((string? name, int index) in path)
            {
                if (name is null)
                {
                    text.Append('[').Append(index.ToString(CultureInfo.InvariantCulture)).Append(']');
                }
                else
                {
                    text.Append('.').Append(name);
                }
            }

            return new DocumentFormatException(sourceName, text.ToString(), detail, null, inner);
        }
    }

    private static DocumentFormatException Malformed(JsonException ex, ReadOnlySpan<byte> utf8, string sourceName)
    {
        int? line = ex.LineNumber is { } l ? (int)l + 1 : null;
        string detail = ex.Message;
        int cut = detail.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut > 0)
        {
            detail = detail[..cut];
        }

        return new DocumentFormatException(sourceName, JsonFailureLocator.FindPath(utf8, DocumentOptions), detail, line, ex);
    }
}
