/*
 * Checks the JSON helper's lenient reading, strict parsing and exact writing. Most tests parse a
 * small text and read it back through the typed getters. Several run the same input through two
 * routes, the JsonNode tree and the JsonElement, because both must give the same values, error
 * paths and non-finite flags. Malformed input must fail at once with a DocumentFormatException
 * that carries the source name, the line and the JSON path, whereas a well-formed value of the
 * wrong kind only yields the fallback.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using PlayIsles.Engine.Json;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Engine.Tests.Json;

public sealed class JsonHelperTests
{
    /// <summary>
    /// One row gives the expected reading of a value as text, whole number, float and bool.
    /// Fractions are cut toward zero (-3.75 gives -3), a number too large for int gives 0, and
    /// arrays and objects cannot be read as any of them. A bool comes only from true or its text in
    /// either case, so 1 is not true. A comma is no decimal point, so "1,5" is not a number.
    /// </summary>
    [Theory]
    [InlineData("absent", null, 0, 0f, false)]
    [InlineData("null", null, 0, 0f, false)]
    [InlineData("\"hello\"", "hello", 0, 0f, false)]
    [InlineData("true", "true", 0, 0f, true)]
    [InlineData("false", "false", 0, 0f, false)]
    [InlineData("\"true\"", "true", 0, 0f, true)]
    [InlineData("\"True\"", "True", 0, 0f, true)]
    [InlineData("\"yes\"", "yes", 0, 0f, false)]
    [InlineData("1", "1", 1, 1f, false)]
    [InlineData("12", "12", 12, 12f, false)]
    [InlineData("\"12\"", "12", 12, 12f, false)]
    [InlineData("\" 42 \"", " 42 ", 42, 42f, false)]
    [InlineData("3.75", "3.75", 3, 3.75f, false)]
    [InlineData("-3.75", "-3.75", -3, -3.75f, false)]
    [InlineData("\"2.5\"", "2.5", 2, 2.5f, false)]
    [InlineData("\"1,5\"", "1,5", 0, 0f, false)]
    [InlineData("1e3", "1e3", 1000, 1000f, false)]
    [InlineData("3000000000", "3000000000", 0, 3e9f, false)]
    [InlineData("[1, 2]", null, 0, 0f, false)]
    [InlineData("{\"a\": 1}", null, 0, 0f, false)]
    public void Values_read_leniently_as_text_number_and_bool(string json, string? text, int number, float real, bool flag)
    {
        // "absent" is a marker, not JSON: it stands for an object without the key, as opposed to
        // the "null" row, where the key is there and holds null.
        JsonObject obj = json == "absent" ? [] : JsonHelper.ParseObject("{\"v\": " + json + "}", "table");

        Assert.Equal(text, obj.GetString("v"));
        Assert.Equal(number, obj.GetInt("v"));
        // 3000000000 is beyond int.MaxValue, 2147483647, but fits a long, so it is the only row
        // where the two integer readings differ.
        Assert.Equal(json == "3000000000" ? 3000000000L : number, obj.GetLong("v"));
        Assert.Equal(real, obj.GetFloat("v"));
        Assert.Equal(flag, obj.GetBool("v"));
        // The same value is read again from a JsonElement. In the "absent" row Property finds no
        // key, and the readers must accept what it returns.
        JsonElement element = JsonHelper.Property(JsonHelper.ParseElement(json == "absent" ? "{}" : "{\"v\": " + json + "}", "table"), "v"u8);
        Assert.Equal((text, real), (JsonHelper.ReadString(element), JsonHelper.ReadFloat(element)));
    }

    [Fact]
    public void Fallbacks_apply_only_when_the_value_cannot_be_read()
    {
        // 0, false and the empty string are readable values and must win over the fallback. The
        // empty array under "x" is present but is no number, so it is treated like a missing key.
        JsonObject obj = JsonHelper.ParseObject("{\"n\": 0, \"b\": false, \"s\": \"\", \"x\": [] }", "fallbacks");

        Assert.Equal(0, obj.GetInt("n", 7));
        Assert.Equal(7, obj.GetInt("missing", 7));
        Assert.Equal(7, obj.GetInt("x", 7));
        Assert.False(obj.GetBool("b", fallback: true));
        Assert.True(obj.GetBool("missing", fallback: true));
        Assert.Equal(string.Empty, obj.GetString("s", "none"));
        Assert.Equal("none", obj.GetString("missing", "none"));
        // The getters are extension methods, so they can be called on a null object, which reads
        // as one without any keys.
        Assert.Equal(0.5f, ((JsonObject?)null).GetFloat("any", 0.5f));
    }

    /// <summary>
    /// Components are taken by position from an array or by name from an object, and each is read
    /// leniently, so "1.5" counts and null gives 0. Anything else, including a text such as "1, 2,
    /// 3", gives the zero vector.
    /// </summary>
    [Theory]
    [InlineData("[1, 2, 3]", 1f, 2f, 3f)]
    [InlineData("[1]", 1f, 0f, 0f)]
    [InlineData("[\"1.5\", null, 2]", 1.5f, 0f, 2f)]
    [InlineData("{\"x\": 1, \"z\": 3}", 1f, 0f, 3f)]
    [InlineData("{\"y\": \"2\"}", 0f, 2f, 0f)]
    [InlineData("5", 0f, 0f, 0f)]
    [InlineData("\"1, 2, 3\"", 0f, 0f, 0f)]
    [InlineData("null", 0f, 0f, 0f)]
    public void Vectors_read_from_arrays_or_objects_with_missing_components_zero(string json, float x, float y, float z)
    {
        JsonNode? node = JsonHelper.Parse(json, "vector");

        Assert.Equal(new Vector3(x, y, z), JsonHelper.ReadVector3(node));
        Assert.Equal(new Vector2(x, y), JsonHelper.ReadVector2(node));
        Assert.Equal(new Vector3(x, y, z), JsonHelper.ReadVector3(JsonHelper.ParseElement(json, "vector")));
    }

    /// <summary>
    /// A missing w becomes 1 while missing x, y and z become 0, so empty or unreadable input gives
    /// the identity. Components are taken as written and not normalised: [0, 0, 0.6] stays (0, 0,
    /// 0.6, 1).
    /// </summary>
    [Theory]
    [InlineData("null", 0f, 0f, 0f, 1f)]
    [InlineData("[]", 0f, 0f, 0f, 1f)]
    [InlineData("[0, 0, 0.6]", 0f, 0f, 0.6f, 1f)]
    [InlineData("[0, 0, 0.6, 0.8]", 0f, 0f, 0.6f, 0.8f)]
    [InlineData("{\"z\": 1, \"w\": 0}", 0f, 0f, 1f, 0f)]
    [InlineData("{\"x\": 0.5}", 0.5f, 0f, 0f, 1f)]
    [InlineData("true", 0f, 0f, 0f, 1f)]
    public void Quaternions_default_to_the_identity(string json, float x, float y, float z, float w)
    {
        Assert.Equal(new Quaternion(x, y, z, w), JsonHelper.ReadQuaternion(JsonHelper.Parse(json, "quaternion")));
        Assert.Equal(new Quaternion(x, y, z, w), JsonHelper.ReadQuaternion(JsonHelper.ParseElement(json, "quaternion")));
    }

    /// <summary>
    /// A missing alpha means opaque, so {"g": 1} has alpha 1. In hex the last pair is alpha: 80 is
    /// 128, hence 128/255. A colour name is not understood and gives zero in all four channels,
    /// alpha included.
    /// </summary>
    [Theory]
    [InlineData("[1, 0.5, 0]", 1f, 0.5f, 0f, 1f)]
    [InlineData("[1, 0.5, 0, 0.25]", 1f, 0.5f, 0f, 0.25f)]
    [InlineData("{\"g\": 1}", 0f, 1f, 0f, 1f)]
    [InlineData("\"#FF000080\"", 1f, 0f, 0f, 128f / 255f)]
    [InlineData("\"red\"", 0f, 0f, 0f, 0f)]
    public void Colours_read_from_arrays_objects_and_hex(string json, float r, float g, float b, float a) =>
        Assert.Equal(new Color(r, g, b, a), JsonHelper.ReadColor(JsonHelper.Parse(json, "colour")));

    [Fact]
    public void Object_keys_keep_their_order_and_remove_then_add_moves_a_key_last()
    {
        JsonObject obj = JsonHelper.ParseObject("{\"c\": 1, \"a\": 2, \"b\": 3}", "order");

        // Assigning to an existing key changes the value in place, so "a" stays in the middle.
        // Only removing and adding it again moves a key to the end, which SetLast does in one
        // call.
        obj["a"] = 20;
        Assert.Equal("{\"c\":1,\"a\":20,\"b\":3}", JsonHelper.ToCompactString(obj));

        obj.Remove("c");
        obj["c"] = 10;
        Assert.Equal("{\"a\":20,\"b\":3,\"c\":10}", JsonHelper.ToCompactString(obj));

        obj.SetLast("a", 21);
        Assert.Equal(["b", "c", "a"], obj.Select(static p => p.Key));
    }

    [Fact]
    public void A_float_written_in_one_culture_reads_back_exactly_in_another()
    {
        // The values cover fractions without an exact binary form, the smallest and largest
        // magnitudes, 2^24, where floats stop holding every whole number, and negative zero.
        float[] values = [0.1f, 1f / 3f, -2.5e-7f, float.Epsilon, float.MaxValue, 16777216f, 123456.79f, -0f, 0.7f * 3f];
        string written;
        CultureInfo original = CultureInfo.CurrentCulture;
        try
        {
            // The separators are swapped compared with JSON's, so formatting with the current
            // culture would write 0.1 as "0,1" and break the array. Reading then happens under a
            // third convention, where a comma groups digits.
            CultureInfo.CurrentCulture = MadeUpCulture(decimalSeparator: ",", groupSeparator: ".");
            var array = new JsonArray();
            foreach (float value in values)
            {
                array.Add(JsonHelper.FromFloat(value));
            }

            written = JsonHelper.ToCompactString(new JsonObject { ["values"] = array, ["vector"] = JsonHelper.ToJson(new Vector3(0.1f, 0.2f, 0.3f)) });

            CultureInfo.CurrentCulture = MadeUpCulture(decimalSeparator: "·", groupSeparator: ",");
            JsonObject read = JsonHelper.ParseObject(written, "culture");
            JsonArray readValues = Expect.NotNull(read.GetArray("values"));
            for (int i = 0; i < values.Length; i++)
            {
                // Comparing the bits also tells -0 from 0, which are equal as floats.
                Assert.Equal(BitConverter.SingleToInt32Bits(values[i]), BitConverter.SingleToInt32Bits(JsonHelper.ReadFloat(readValues[i])));
            }

            Assert.Equal(new Vector3(0.1f, 0.2f, 0.3f), read.GetVector3("vector"));
        }
        finally
        {
            // The culture is a setting of the running thread, so it has to be put back even when
            // an assertion throws; otherwise later tests would format with the made-up one.
            CultureInfo.CurrentCulture = original;
        }

        // Shortest single-precision form: not the double widening 0.10000000149011612.
        Assert.StartsWith("{\"values\":[0.1,0.33333334,", written, StringComparison.Ordinal);
        Assert.Contains("\"vector\":[0.1,0.2,0.3]", written, StringComparison.Ordinal);
    }

    /// <summary>
    /// Covers the three names written as text and numbers beyond the range of double, such as
    /// 1e999. Each must read like a missing value, so that no infinity or NaN gets into a vector or
    /// a fallback calculation.
    /// </summary>
    [Theory]
    [InlineData("\"NaN\"")]
    [InlineData("\"Infinity\"")]
    [InlineData("\"-Infinity\"")]
    [InlineData("1e999")]
    [InlineData("-1e999")]
    public void Non_finite_numbers_read_as_absent_and_are_written_as_null(string number)
    {
        JsonObject read = JsonHelper.ParseObject("{\"v\": " + number + ", \"pos\": [1, " + number + ", 3]}", "record");

        Assert.Equal(7f, read.GetFloat("v", 7f));
        Assert.Equal(7d, read.GetDouble("v", 7d));
        Assert.False(JsonHelper.TryReadDouble(read["v"], out _));
        // Only the bad component drops to 0; its neighbours 1 and 3 are kept.
        Assert.Equal(new Vector3(1f, 0f, 3f), read.GetVector3("pos"));
        Assert.True(JsonHelper.HoldsNonFinite(read));
        JsonHelper.ToNodeInPlace(JsonHelper.ParseElement("{\"v\": " + number + "}", "record"), "record", out bool holdsNonFinite);
        Assert.True(holdsNonFinite);
        // DeepClone is needed because a JsonNode can have only one parent, and this one already
        // belongs to the parsed object.
        string rewritten = JsonHelper.ToCompactString(new JsonArray(JsonHelper.FromFloat(float.NaN), JsonValue.Create(double.NegativeInfinity), Expect.NotNull(read["v"]).DeepClone()));
        // Text such as "NaN" is still a valid JSON string and is written back unchanged. An
        // overflowing number cannot be written as a finite one and becomes null.
        Assert.Equal(number.StartsWith('"') ? "[null,null," + number + "]" : "[null,null,null]", rewritten);
    }

    [Theory]
    [InlineData("{\"a\": 1, \"a\": 2}", "$.a")]
    [InlineData("{\"list\": [{\"b\": {\"c\": 1, \"c\": 1}}]}", "$.list[0].b.c")]
    [InlineData("{\"a\": [\"\\uD800\"]}", "$.a[0]")]
    [InlineData("{\"a\": \"x\\uDC00y\"}", "$.a")]
    [InlineData("{\"\\uD800\": 1}", "$")]
    [InlineData("{\"a\": 1, \"\\u0061\": 2}", "$.a")]
    [InlineData("{\"\\u0062\": 1, \"b\": 2}", "$.b")]
    [InlineData("{\"k0\":0,\"k1\":0,\"k2\":0,\"k3\":0,\"k4\":0,\"k5\":0,\"k6\":0,\"k7\":0,\"k8\":0,\"k9\":0,\"k10\":0,\"k11\":0,\"k12\":0,\"k13\":0,\"k14\":0,\"k15\":0,\"k16\":0,\"k17\":0,\"k18\":0,\"k19\":0,\"k20\":0,\"k21\":0,\"k22\":0,\"k23\":0,\"k24\":0,\"k25\":0,\"k26\":0,\"k27\":0,\"k28\":0,\"k29\":0,\"k30\":0,\"k31\":0,\"k32\":0,\"k3\":1}", "$.k3")]
    public void Keys_written_twice_and_undecodable_text_are_malformed_when_parsed_not_later(string text, string path)
    {
        DocumentFormatException error = Assert.Throws<DocumentFormatException>(() => JsonHelper.Parse(text, "prefs.json"));
        // The in-place route must reject the same texts with the same path, so a caller can switch
        // routes without losing a check.
        DocumentFormatException inPlace = Assert.Throws<DocumentFormatException>(() => JsonHelper.ToNodeInPlace(JsonHelper.ParseElement(text, "prefs.json"), "prefs.json", out _));

        Assert.Equal((path, path), (error.JsonPath, inPlace.JsonPath));
        Assert.Equal("prefs.json", error.SourceName);
    }

    [Fact]
    public void A_tree_made_in_place_reads_as_the_parsed_one_and_notes_only_numbers_that_are_not_finite()
    {
        // Written without spaces so that the compact output can be compared with it character for
        // character. That includes 3e2, which must not turn into 300 although it reads as 300.
        const string text = "{\"name\":\"Ball\",\"count\":\"12\",\"pos\":[1.5,-2,3e2],\"tags\":[\"n\",null,true],\"inner\":{\"k\":{\"deep\":[[1]]}}}";
        // A 1 followed by 400 zeros is far beyond the largest double, about 1.8e308, and has no
        // exponent that would give its size away.
        string huge = "1" + new string('0', 400);

        JsonNode? inPlace = JsonHelper.ToNodeInPlace(JsonHelper.ParseElement(text, "record"), "record", out bool finiteRecordHolds);
        JsonHelper.ToNodeInPlace(JsonHelper.ParseElement("{\"v\": " + huge + "}", "record"), "record", out bool hugeHolds);

        Assert.Equal(text, JsonHelper.ToCompactString(inPlace));
        Assert.Equal(new Vector3(1.5f, -2f, 300f), ((JsonObject)Expect.NotNull(inPlace)).GetVector3("pos"));
        Assert.Equal((false, true), (finiteRecordHolds, hugeHolds));
    }

    [Fact]
    public void A_tree_built_with_its_items_in_place_reads_as_parsed_and_hands_over_each_item()
    {
        // Only objects directly in the root's "children" array are handed over. The number 7 is
        // passed by, and so are the "children" arrays inside item "b" and inside "inner", which
        // only share the name.
        const string text = "{\"name\":\"Basket\",\"children\":[{\"guid\":\"a\",\"pos\":[1,2,3]},7,{\"guid\":\"b\",\"children\":[{\"k\":1}]}],\"inner\":{\"children\":[{\"x\":1}]}}";
        var handed = new List<(JsonObject Node, string? Guid)>();

        JsonNode? built = JsonHelper.ToNodeInPlace(JsonHelper.ParseElement(text, "record"), "record", out bool holdsNonFinite, "children", (node, element) => handed.Add((node, JsonHelper.ReadString(JsonHelper.Property(element, "guid"u8)))));

        Assert.Equal(text, JsonHelper.ToCompactString(built));
        Assert.False(holdsNonFinite);
        JsonArray children = Expect.NotNull(Expect.NotNull(built)["children"]).AsArray();
        // Ties each handed node to the item at its place in the finished tree, and shows that it
        // came with the matching element, in document order.
        Assert.Equal([(Expect.NotNull(children[0]).AsObject(), "a"), (Expect.NotNull(children[2]).AsObject(), "b")], handed);
        Assert.Equal(new Vector3(1f, 2f, 3f), Expect.NotNull(children[0]).AsObject().GetVector3("pos"));
        // The item's content is flagged as non-finite even though the callback ignores it, so the
        // flag covers handed-over items too.
        JsonHelper.ToNodeInPlace(JsonHelper.ParseElement("{\"children\":[{\"v\":1e999}]}", "record"), "record", out bool heldNonFinite, "children", (_, _) => { });
        Assert.True(heldNonFinite);
    }

    /// <summary>
    /// Faults deep inside an item must surface during the call, with a path that counts from the
    /// document's root, index included, and not from the item.
    /// </summary>
    [Theory]
    [InlineData("{\"children\": [{\"a\": 1}, {\"b\": {\"c\": 1, \"c\": 1}}]}", "$.children[1].b.c")]
    [InlineData("{\"children\": [{\"a\": [\"\\uD800\"]}]}", "$.children[0].a[0]")]
    public void Items_left_in_place_are_checked_as_if_built(string text, string path)
    {
        DocumentFormatException error = Assert.Throws<DocumentFormatException>(() => JsonHelper.ToNodeInPlace(JsonHelper.ParseElement(text, "scene.json"), "scene.json", out _, "children", (_, _) => { }));

        Assert.Equal(path, error.JsonPath);
    }

    /// <summary>
    /// 0xC3 opens a two-byte sequence that 0x28 cannot continue, and 0xFF never occurs in UTF-8. A
    /// bad key is reported at its parent. The last row also has a syntax error after the first
    /// array item, so its path must pass through the undecodable key, shown as U+FFFD in brackets.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { (byte)'{', (byte)'"', (byte)'a', (byte)'"', (byte)':', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)'}' }, "$.a")]
    [InlineData(new byte[] { (byte)'{', (byte)'"', 0xFF, (byte)'"', (byte)':', (byte)'1', (byte)'}' }, "$")]
    [InlineData(new byte[] { (byte)'{', (byte)'"', 0xFF, (byte)'"', (byte)':', (byte)'[', (byte)'1', (byte)',', (byte)',' }, "$['\uFFFD'][1]")]
    public void Invalid_utf8_is_malformed_and_the_error_locator_names_where(byte[] utf8, string path)
    {
        DocumentFormatException error = Assert.Throws<DocumentFormatException>(() => JsonHelper.Parse(utf8, "doc.json"));

        Assert.Equal(path, error.JsonPath);
    }

    [Fact]
    public void Parsed_numbers_are_written_as_they_were_read()
    {
        // The first number exceeds long, the second has more digits than a double keeps, and the
        // third ends in a zero. They survive only if the original digits are written back instead
        // of a converted value.
        const string text = "{\"big\":12345678901234567890,\"precise\":0.1000000000000000055511151231257827,\"small\":1.50}";

        Assert.Equal(text, JsonHelper.ToCompactString(JsonHelper.Parse(text, "numbers")));
    }

    /// <summary>
    /// Lines count from 1. The path names the place where reading stopped: the empty slot after "1,
    /// 2," is index 2, a cut-off object points at its last key, and empty text gives the root.
    /// </summary>
    [Theory]
    [InlineData("{\n  \"a\": 1,\n  \"b\": [1, 2,, 3]\n}", 3, "$.b[2]")]
    [InlineData("{\"a\": {\"b\": tru}}", 1, "$.a.b")]
    [InlineData("{\"a\": 1", 1, "$.a")]
    [InlineData("", 1, "$")]
    public void Malformed_text_fails_naming_the_source_the_line_and_the_path(string text, int line, string path)
    {
        DocumentFormatException error = Assert.Throws<DocumentFormatException>(() => JsonHelper.Parse(text, "saves/slot1.json"));

        Assert.Equal("saves/slot1.json", error.SourceName);
        Assert.Equal(line, error.LineNumber);
        Assert.Equal(path, error.JsonPath);
        Assert.Contains("saves/slot1.json", error.Message, StringComparison.Ordinal);
        Assert.Contains(path, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Comments_trailing_commas_and_a_byte_order_mark_are_accepted()
    {
        // The three leading bytes are the UTF-8 byte order mark. The line break in the text
        // matters, since it ends the comment.
        byte[] utf8 = [0xEF, 0xBB, 0xBF, .. "{ // a note\n \"a\": [1, 2,], }"u8];

        JsonObject obj = JsonHelper.ParseObject(utf8, "hand-written");

        // Two, not three: the trailing comma adds no empty item.
        Assert.Equal(2, Expect.NotNull(obj.GetArray("a")).Count);
    }

    /// <summary>
    /// Builds a culture whose number format conflicts with JSON's. InvariantCulture itself is
    /// read-only, so a clone is changed. The minus sign becomes U+2212, which would spoil negative
    /// numbers if they were formatted with the current culture.
    /// </summary>
    private static CultureInfo MadeUpCulture(string decimalSeparator, string groupSeparator)
    {
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.NumberFormat.NumberDecimalSeparator = decimalSeparator;
        culture.NumberFormat.NumberGroupSeparator = groupSeparator;
        culture.NumberFormat.NegativeSign = "\u2212";
        return culture;
    }
}
