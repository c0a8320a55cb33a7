/*
 * Turns nodes of a JSON tree into plain values: text, bools, numbers, vectors, quaternions and
 * colours, with a fallback in place of an error when a node is absent or of the wrong kind. The
 * extension getters look up a key and hand the node to the matching reader; vector, quaternion and
 * colour readers in turn read each component as a float. A JsonValue comes in two forms, one
 * backed by a parsed JsonElement and one holding a primitive set in code, so the number readers
 * try the element first and the primitive after it. Both forms end in the same rule: a number that
 * is not finite counts as absent. No state is kept between calls.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using PlayIsles.Engine.Maths;

namespace PlayIsles.Engine.Json;

/// <summary>Lenient reading: values of the wrong kind read as none or as the fallback given.</summary>
public static partial class JsonHelper
{
    /// <summary>The text of a string value; numbers and bools give their JSON text; anything else the fallback.</summary>
    public static string? ReadString(JsonNode? node, string? fallback = null)
    {
        // A JSON null is a null reference in the tree, so it leaves here together with absent
        // keys, objects and arrays.
        if (node is not JsonValue value)
        {
            return fallback;
        }

        switch (value.GetValueKind())
        {
            case JsonValueKind.String:
                return value.GetValue<string>();
            case JsonValueKind.Number:
                // A parsed number keeps its spelling, so 1.50 gives "1.50"; a number set in code
                // has no source text and is written out instead.
                return value.TryGetValue(out JsonElement element) ? element.GetRawText() : ToCompactString(value);
            case JsonValueKind.True:
                return "true";
            case JsonValueKind.False:
                return "false";
            default:
                return fallback;
        }
    }

    /// <summary>
    /// Reads JSON booleans, and text after trimming and ignoring case, so " TRUE " is true. Numbers
    /// are not taken as bools: 1 and "1" both give the fallback.
    /// </summary>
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

                // "false" has to be told apart from unknown text, because the fallback may be
                // true.
                return string.Equals(text, "false", StringComparison.OrdinalIgnoreCase) ? false : fallback;
            default:
                return fallback;
        }
    }

    /// <summary>A whole number; a fractional one is cut toward zero; out of range gives the fallback.</summary>
    public static int ReadInt(JsonNode? node, int fallback = 0)
    {
        // TryGetInt32 refuses a number written with a fraction or an exponent, so 12.7 and 1e3
        // fall through to the double path below, which gives 12 and 1000.
        if (node is JsonValue value && value.TryGetValue(out JsonElement element) && element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out int exact))
        {
            return exact;
        }

        if (node is JsonValue primitive && primitive.TryGetValue(out int direct))
        {
            return direct;
        }

        // The cast cuts toward zero, so the open bounds lie one beyond the int range: 2147483647.9
        // still gives 2147483647, while 2147483648 gives the fallback. A double holds both bounds
        // exactly.
        return TryReadDouble(node, out double number) && !double.IsNaN(number) && number > int.MinValue - 1d && number < int.MaxValue + 1d
            ? (int)number
            : fallback;
    }

    /// <inheritdoc cref="ReadInt"/>
    public static long ReadLong(JsonNode? node, long fallback = 0)
    {
        // Whole numbers must be read as long before any double is tried: a double has 53 bits of
        // precision, and 9007199254740993 would come back as 9007199254740992.
        if (node is JsonValue value && value.TryGetValue(out JsonElement element) && element.ValueKind == JsonValueKind.Number && element.TryGetInt64(out long exact))
        {
            return exact;
        }

        if (node is JsonValue primitive && primitive.TryGetValue(out long direct))
        {
            return direct;
        }

        // Whole numbers in text skip the double for the same precision. NumberStyles.Integer
        // refuses "2.9" and "1e3", which go on to the double path and give 2 and 1000.
        if (node is JsonValue text && text.GetValueKind() == JsonValueKind.String
            && long.TryParse(text.GetValue<string>().Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long parsed))
        {
            return parsed;
        }

        // long.MaxValue becomes 2^63 as a double, one more than a long can hold, so the upper
        // bound is strict; long.MinValue is exactly -2^63 and is allowed.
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

        // The element overload parses the source text straight to float; going through double
        // first could round twice.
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

        // Finiteness is tested after narrowing, since a finite double such as 1e39 becomes
        // infinity as a float.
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

        // The inner reader may have left an infinity or NaN here, so it is cleared for callers
        // that look only at the number.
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

        // The unfiltered reader is needed here: TryReadDouble answers false both for "NaN" and for
        // text that is no number.
        return TryReadAnyDouble(node, out double number) && !double.IsFinite(number);
    }

    /// <summary>Whether any number in the tree is not finite (for one log line about a record that held one).</summary>
    public static bool HoldsNonFinite(JsonNode? node)
    {
        // Goes depth first and stops at the first hit. On a tree whose nodes are made as they are
        // first read, this walk makes the nodes it visits.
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

    /// <summary>
    /// Returns true for infinities and NaN as well; TryReadDouble filters them out, and IsNonFinite
    /// looks for them.
    /// </summary>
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
                // The style allows surrounding blanks, a sign, a decimal point and an exponent but
                // no group separators, so "1,5" is refused in any culture. "1e999" succeeds as
                // infinity.
                return double.TryParse(value.GetValue<string>(), NumberStyle, CultureInfo.InvariantCulture, out number);
            case JsonValueKind.Number:
                return TryConvertPrimitive(value, out number);
            default:
                return false;
        }
    }

    /// <summary>
    /// Reads up to four components and drops the last two; one that is missing or unreadable is 0.
    /// </summary>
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
        // The identity supplies each missing component separately, so [1, 1] gives (1, 1, 0, 1).
        // The result is not normalised.
        Vector4 v = ReadComponents(node, new Vector4(0f, 0f, 0f, 1f));
        return new Quaternion(v.X, v.Y, v.Z, v.W);
    }

    /// <summary>A colour from [r, g, b, a], {"r", "g", "b", "a"} or "#RRGGBB(AA)"; alpha defaults to 1; anything else is clear (all zero).</summary>
    public static Color ReadColor(JsonNode? node)
    {
        switch (node)
        {
            case JsonArray array:
                // Components are passed on without clamping. [1, 0.5] gives red 1, green 0.5, blue
                // 0 and alpha 1.
                return new Color(ReadFloat(At(array, 0)), ReadFloat(At(array, 1)), ReadFloat(At(array, 2)), ReadFloat(At(array, 3), 1f));
            case JsonObject obj:
                return new Color(ReadFloat(obj["r"]), ReadFloat(obj["g"]), ReadFloat(obj["b"]), ReadFloat(obj["a"], 1f));
            case JsonValue value when value.GetValueKind() == JsonValueKind.String:
                return Color.FromHex(value.GetValue<string>().Trim(), out Color color) ? color : default;
            default:
                return default;
        }
    }

    /// <summary>
    /// This getter and those below accept a null object, so lookups can be chained: when an inner
    /// object is absent, the last getter still gives its fallback.
    /// </summary>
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

    /// <summary>
    /// Gives the node inside the tree, not a copy, so changes made to it change the tree.
    /// </summary>
    public static JsonObject? GetObject(this JsonObject? obj, string key) => obj?[key] as JsonObject;

    public static JsonArray? GetArray(this JsonObject? obj, string key) => obj?[key] as JsonArray;

    /// <summary>
    /// Each component falls back to its own part of the missing vector, whether it is absent or
    /// unreadable; items after the fourth are ignored.
    /// </summary>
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

    /// <summary>
    /// The array indexer throws past the end, so a short array is turned into absent items here.
    /// </summary>
    private static JsonNode? At(JsonArray array, int index) => index < array.Count ? array[index] : null;

    /// <summary>
    /// Null text fails to parse and gives the fallback. The finite check also catches "1e39", which
    /// parses to infinity as a float.
    /// </summary>
    private static float ParseFloat(string? text, float fallback) =>
        float.TryParse(text, NumberStyle, CultureInfo.InvariantCulture, out float parsed) && float.IsFinite(parsed) ? parsed : fallback;

    /// <summary>
    /// Takes numbers set in code, which have no element to parse. Each type is asked for in turn; a
    /// float widens exactly, so 0.1f gives about 0.100000001490116, while a long beyond 2^53 may be
    /// rounded.
    /// </summary>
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
}
