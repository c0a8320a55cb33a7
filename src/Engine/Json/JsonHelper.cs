using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Runtime.InteropServices;
using PlayIsles.Engine.Maths;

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
    /// to it), for readers that take its parts one by one with <see cref="ToNodeInPlace"/>. Only the syntax is checked here.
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

    /// <summary>The text of a string value; numbers and bools give their JSON text; anything else the fallback.</summary>
    public static string? ReadString(JsonNode? node, string? fallback = null)
    {
        if (node is not JsonValue value)
        {
            return fallback;
        }

        switch (value.GetValueKind())
        {
            case JsonValueKind.String:
                return value.GetValue<string>();
            case JsonValueKind.Number:
                return value.TryGetValue(out JsonElement element) ? element.GetRawText() : ToCompactString(value);
            case JsonValueKind.True:
                return "true";
            case JsonValueKind.False:
                return "false";
            default:
                return fallback;
        }
    }

    public static bool ReadBool(JsonNode? node, bool fallback = false)
    {
        if (node is not JsonValue value)
        {
            return fallback;
        }

        switch (value.GetValueKind())
        {
            case JsonValueKind.True:
                return true;
            case JsonValueKind.False:
                return false;
            case JsonValueKind.String:
                string text = value.GetValue<string>().Trim();
                if (string.Equals(text, "true", StringComparison.OrdinalIgnoreCase))
                {
                    return true;
                }

                return string.Equals(text, "false", StringComparison.OrdinalIgnoreCase) ? false : fallback;
            default:
                return fallback;
        }
    }

    /// <summary>A whole number; a fractional one is cut toward zero; out of range gives the fallback.</summary>
    public static int ReadInt(JsonNode? node, int fallback = 0)
    {
        if (node is JsonValue value && value.TryGetValue(out JsonElement element) && element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out int exact))
        {
            return exact;
        }

        if (node is JsonValue primitive && primitive.TryGetValue(out int direct))
        {
            return direct;
        }

        return TryReadDouble(node, out double number) && !double.IsNaN(number) && number > int.MinValue - 1d && number < int.MaxValue + 1d
            ? (int)number
            : fallback;
    }

    /// <inheritdoc cref="ReadInt"/>
    public static long ReadLong(JsonNode? node, long fallback = 0)
    {
        if (node is JsonValue value && value.TryGetValue(out JsonElement element) && element.ValueKind == JsonValueKind.Number && element.TryGetInt64(out long exact))
        {
            return exact;
        }

        if (node is JsonValue primitive && primitive.TryGetValue(out long direct))
        {
            return direct;
        }

        if (node is JsonValue text && text.GetValueKind() == JsonValueKind.String
            && long.TryParse(text.GetValue<string>().Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long parsed))
        {
            return parsed;
        }

        return TryReadDouble(node, out double number) && !double.IsNaN(number) && number >= long.MinValue && number < long.MaxValue
            ? (long)number
            : fallback;
    }

    /// <summary>A single-precision number, parsed straight to float so that it is the nearest float to the text.</summary>
    public static float ReadFloat(JsonNode? node, float fallback = 0f)
    {
        if (node is not JsonValue value)
        {
            return fallback;
        }

        if (value.TryGetValue(out JsonElement element))
        {
            return ReadFloat(element, fallback);
        }

        if (value.TryGetValue(out float single))
        {
            return float.IsFinite(single) ? single : fallback;
        }

        if (value.GetValueKind() == JsonValueKind.String)
        {
            return ParseFloat(value.GetValue<string>(), fallback);
        }

        return TryReadDouble(node, out double number) && float.IsFinite((float)number) ? (float)number : fallback;
    }

    public static double ReadDouble(JsonNode? node, double fallback = 0d) => TryReadDouble(node, out double number) ? number : fallback;

    /// <summary>A finite number from a JSON number or numeric text; false for anything else ("NaN", "Infinity", 1e999 included).</summary>
    public static bool TryReadDouble(JsonNode? node, out double number)
    {
        if (TryReadAnyDouble(node, out number) && double.IsFinite(number))
        {
            return true;
        }

        number = 0d;
        return false;
    }

    /// <summary>Whether the node is a number, or numeric text, that is not finite: such values read as absent.</summary>
    public static bool IsNonFinite(JsonNode? node)
    {
        if (node is not JsonValue value)
        {
            return false;
        }

        // Only short texts can spell a non-finite number ("NaN", "-Infinity", "∞"); names and GUIDs are not parsed.
        if (value.GetValueKind() == JsonValueKind.String && value.TryGetValue(out string? text) && text.Length > 12)
        {
            return false;
        }

        return TryReadAnyDouble(node, out double number) && !double.IsFinite(number);
    }

    /// <summary>Whether any number in the tree is not finite (for one log line about a record that held one).</summary>
    public static bool HoldsNonFinite(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (KeyValuePair<string, JsonNode?> property in obj)
                {
                    if (HoldsNonFinite(property.Value))
                    {
                        return true;
                    }
                }

                return false;
            case JsonArray array:
                foreach (JsonNode? item in array)
                {
                    if (HoldsNonFinite(item))
                    {
                        return true;
                    }
                }

                return false;
            default:
                return IsNonFinite(node);
        }
    }

    private static bool TryReadAnyDouble(JsonNode? node, out double number)
    {
        number = 0d;
        if (node is not JsonValue value)
        {
            return false;
        }

        if (value.TryGetValue(out JsonElement element))
        {
            return TryReadAnyDouble(element, out number);
        }

        switch (value.GetValueKind())
        {
            case JsonValueKind.String:
                return double.TryParse(value.GetValue<string>(), NumberStyle, CultureInfo.InvariantCulture, out number);
            case JsonValueKind.Number:
                return TryConvertPrimitive(value, out number);
            default:
                return false;
        }
    }

    public static Vector2 ReadVector2(JsonNode? node)
    {
        Vector4 v = ReadComponents(node, Vector4.Zero);
        return new Vector2(v.X, v.Y);
    }

    public static Vector3 ReadVector3(JsonNode? node)
    {
        Vector4 v = ReadComponents(node, Vector4.Zero);
        return new Vector3(v.X, v.Y, v.Z);
    }

    public static Vector4 ReadVector4(JsonNode? node) => ReadComponents(node, Vector4.Zero);

    /// <summary>A quaternion; absent or not an array or object gives the identity, a missing w gives 1.</summary>
    public static Quaternion ReadQuaternion(JsonNode? node)
    {
        Vector4 v = ReadComponents(node, new Vector4(0f, 0f, 0f, 1f));
        return new Quaternion(v.X, v.Y, v.Z, v.W);
    }

    /// <summary>A colour from [r, g, b, a], {"r", "g", "b", "a"} or "#RRGGBB(AA)"; alpha defaults to 1; anything else is clear (all zero).</summary>
    public static Color ReadColor(JsonNode? node)
    {
        switch (node)
        {
            case JsonArray array:
                return new Color(ReadFloat(At(array, 0)), ReadFloat(At(array, 1)), ReadFloat(At(array, 2)), ReadFloat(At(array, 3), 1f));
            case JsonObject obj:
                return new Color(ReadFloat(obj["r"]), ReadFloat(obj["g"]), ReadFloat(obj["b"]), ReadFloat(obj["a"], 1f));
            case JsonValue value when value.GetValueKind() == JsonValueKind.String:
                return Color.FromHex(value.GetValue<string>().Trim(), out Color color) ? color : default;
            default:
                return default;
        }
    }

    public static string? GetString(this JsonObject? obj, string key, string? fallback = null) => ReadString(obj?[key], fallback);

    public static bool GetBool(this JsonObject? obj, string key, bool fallback = false) => ReadBool(obj?[key], fallback);

    public static int GetInt(this JsonObject? obj, string key, int fallback = 0) => ReadInt(obj?[key], fallback);

    public static long GetLong(this JsonObject? obj, string key, long fallback = 0) => ReadLong(obj?[key], fallback);

    public static float GetFloat(this JsonObject? obj, string key, float fallback = 0f) => ReadFloat(obj?[key], fallback);

    public static double GetDouble(this JsonObject? obj, string key, double fallback = 0d) => ReadDouble(obj?[key], fallback);

    public static Vector2 GetVector2(this JsonObject? obj, string key) => ReadVector2(obj?[key]);

    public static Vector3 GetVector3(this JsonObject? obj, string key) => ReadVector3(obj?[key]);

    public static Quaternion GetQuaternion(this JsonObject? obj, string key) => ReadQuaternion(obj?[key]);

    public static Color GetColor(this JsonObject? obj, string key) => ReadColor(obj?[key]);

    public static JsonObject? GetObject(this JsonObject? obj, string key) => obj?[key] as JsonObject;

    public static JsonArray? GetArray(this JsonObject? obj, string key) => obj?[key] as JsonArray;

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

    private static Vector4 ReadComponents(JsonNode? node, Vector4 missing)
    {
        switch (node)
        {
            case JsonArray array:
                return new Vector4(
                    ReadFloat(At(array, 0), missing.X),
                    ReadFloat(At(array, 1), missing.Y),
                    ReadFloat(At(array, 2), missing.Z),
                    ReadFloat(At(array, 3), missing.W));
            case JsonObject obj:
                return new Vector4(
                    ReadFloat(obj["x"], missing.X),
                    ReadFloat(obj["y"], missing.Y),
                    ReadFloat(obj["z"], missing.Z),
                    ReadFloat(obj["w"], missing.W));
            default:
                return missing;
        }
    }

    private static JsonNode? At(JsonArray array, int index) => index < array.Count ? array[index] : null;

    private static float ParseFloat(string? text, float fallback) =>
        float.TryParse(text, NumberStyle, CultureInfo.InvariantCulture, out float parsed) && float.IsFinite(parsed) ? parsed : fallback;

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

                        obj.Add(name, Build(property.Value));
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

    private static bool TryConvertPrimitive(JsonValue value, out double number)
    {
        if (value.TryGetValue(out double d))
        {
            number = d;
            return true;
        }

        if (value.TryGetValue(out float f))
        {
            number = f;
            return true;
        }

        if (value.TryGetValue(out int i))
        {
            number = i;
            return true;
        }

        if (value.TryGetValue(out long l))
        {
            number = l;
            return true;
        }

        if (value.TryGetValue(out decimal m))
        {
            number = (double)m;
            return true;
        }

        // Other numeric primitives (byte, short, unsigned...) through their JSON text.
        return double.TryParse(value.ToJsonString(), NumberStyle, CultureInfo.InvariantCulture, out number);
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
