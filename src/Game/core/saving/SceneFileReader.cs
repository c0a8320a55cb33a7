using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using PlayIsles.Engine;
using PlayIsles.Engine.Json;

namespace Core.Systems
{
    /// <summary>
    /// Reads a scene file's text into its records, each on its own, so that one bad record costs only
    /// itself; what cannot be read is logged and kept aside as <see cref="StorageManager"/> does for
    /// every file.
    /// </summary>
    internal static class SceneFileReader
    {
        /// <summary>
        /// The records of a scene file's text, each read on its own: a record that cannot be read is
        /// left out (one log line for the file, and a copy of it kept aside), the others load. A file
        /// that cannot be read at all is set aside and reads as empty. A key written twice at the top
        /// level reads its first value. The records a holder's record holds are left in place, each
        /// noted in <paramref name="heldRecords"/> with its element.
        /// </summary>
        public static List<SavedRecord> ReadRecords(string file, string? text, Dictionary<JsonNode, JsonElement> heldRecords)
        {
            var records = new List<SavedRecord>();
            if (string.IsNullOrEmpty(text) || string.Equals(text, SceneFile.EmptySceneFile, StringComparison.Ordinal))
            {
                if (text is not null && text.Length == 0)
                {
                    StorageManager.SetAsideUnreadable(file, "is empty");
                }

                return records;
            }

            // Each record is parsed from its own text: one nested too deep to read costs only itself.
            List<(JsonElement Item, string? Problem)>? items;
            try
            {
                items = JsonHelper.ParseItemsApart(text, file, RecordKeys.ItemsUtf8);
            }
            catch (DocumentFormatException ex)
            {
                StorageManager.SetAsideUnreadable(file, "is not valid JSON (" + ex.Message + ")");
                return records;
            }

            if (items is null)
            {
                StorageManager.SetAsideUnreadable(file, "holds no object with an \"items\" array");
                return records;
            }

            int bad = 0;
            string? firstProblem = null;
            int nonFinite = 0;
            int firstNonFinite = -1;
            int index = 0;
            foreach ((JsonElement item, string? unparsed) in items)
            {
                string? problem = null;
                if (unparsed is not null)
                {
                    problem = FormattableString.Invariant($"record {index}: {unparsed}");
                }
                else if (item.ValueKind != JsonValueKind.Object)
                {
                    problem = FormattableString.Invariant($"record {index} is no JSON object");
                }
                else
                {
                    try
                    {
                        // A holder's record is read throughout as its objects are rebuilt: it is built at once,
                        // but for the records it holds, whose keys the restore reads from their elements.
                        bool holdsNonFinite;
                        JsonNode? node = item.TryGetProperty(RecordKeys.ChildrenUtf8, out _)
                            ? JsonHelper.ToNodeInPlace(item, file, out holdsNonFinite, RecordKeys.Children, (held, element) => heldRecords[held] = element)
                            : JsonHelper.ToNodeInPlace(item, file, out holdsNonFinite);
                        records.Add(new SavedRecord(item, (JsonObject)node!));
                        if (holdsNonFinite)
                        {
                            nonFinite++;
                            firstNonFinite = firstNonFinite < 0 ? index : firstNonFinite;
                        }
                    }
                    catch (DocumentFormatException ex)
                    {
                        problem = FormattableString.Invariant($"record {index}: {ex.Detail ?? ex.Message} at {ex.JsonPath}");
                    }
                }

                if (problem is not null)
                {
                    bad++;
                    firstProblem ??= problem;
                }

                index++;
            }

            if (nonFinite > 0)
            {
                Log.Warning(FormattableString.Invariant($"Scene file '{file}': {nonFinite} record(s), the first record {firstNonFinite}, hold numbers that are not finite; they read as absent."));
            }

            if (bad > 0)
            {
                StorageManager.KeepCopyOfPartlyUnreadable(file, FormattableString.Invariant($"{bad} of {index} records cannot be read and are left out, the first: {firstProblem}"));
            }

            return records;
        }

        /// <summary>A saved place that is there and finite, given as [x, y, z] or {"x", "y", "z"}.</summary>
        public static bool TryReadPlace(JsonElement place, out Vector3 position)
        {
            position = default;
            bool isArray = place.ValueKind == JsonValueKind.Array;
            if (!isArray && place.ValueKind != JsonValueKind.Object)
            {
                return false;
            }

            int count = isArray ? place.GetArrayLength() : 0;
            JsonElement x = isArray ? (count > 0 ? place[0] : default) : JsonHelper.Property(place, "x"u8);
            JsonElement y = isArray ? (count > 1 ? place[1] : default) : JsonHelper.Property(place, "y"u8);
            JsonElement z = isArray ? (count > 2 ? place[2] : default) : JsonHelper.Property(place, "z"u8);
            if (!JsonHelper.TryReadDouble(x, out _) || !JsonHelper.TryReadDouble(y, out _) || !JsonHelper.TryReadDouble(z, out _))
            {
                return false;
            }

            position = JsonHelper.ReadVector3(place);
            return true;
        }
    }
}
