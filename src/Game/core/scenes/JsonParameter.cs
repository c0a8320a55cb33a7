/*
 * Turns a list of key and value pairs into a JSON object with string values.
 */
using System.Text.Json.Nodes;

namespace Core
{
    /// <summary>A key and value from editor data, for building configurations.</summary>
    [Serializable]
    public class JsonParameter
    {
        public string Key = string.Empty;
        public string Value = string.Empty;

        public static JsonNode GenerateJSON(List<JsonParameter>? list, JsonNode? node)
        {
            // An object passed in is changed in place and returned; null or any other node gives a
            // new object.
            JsonObject result = node as JsonObject ?? [];
            if (list is null)
            {
                return result;
            }

            foreach (JsonParameter parameter in list)
            {
                if (parameter is not null)
                {
                    // When a key repeats, the later entry wins.
                    result[parameter.Key] = parameter.Value;
                }
            }

            return result;
        }
    }
}
