using System.Globalization;
using PlayIsles.Engine;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Rendering;

namespace QuabPlugin.Localization.CSV
{
    /// <summary>
    /// One language's table, parsed from the semicolon-separated localization text: row 0 names the
    /// languages, row 1 gives the columns per language and their kinds, each later row an id and
    /// its values. A malformed table throws, and the manager then answers every lookup with its default.
    /// </summary>
    public class LocalizationData
    {
        public const char separator = ';';
        public static readonly char[] trimChars = [' ', '"'];

        public Dictionary<string, Dictionary<string, object>> data = new(StringComparer.Ordinal);

        public LocalizationData(string[] textLines, string language)
        {
            ArgumentNullException.ThrowIfNull(textLines);
            if (textLines.Length < 2)
            {
                throw new FormatException("The localization table needs a row of languages and a row of columns.");
            }

            int k = IndexOf(textLines[0].Split(separator), language);
            string[] columnRow = textLines[1].Split(separator);
            if (!int.TryParse(columnRow[0].Trim(trimChars), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < 0 || n > columnRow.Length - 1)
            {
                throw new FormatException("Row 1 of the localization table must start with the number of columns per language.");
            }

            string[] kinds = new string[n];
            Copy(columnRow, 1, kinds, 0, n);
            foreach (string kind in kinds)
            {
                if (!data.TryAdd(kind, new Dictionary<string, object>(StringComparer.Ordinal)))
                {
                    throw new FormatException($"Column kind '{kind}' appears twice in the localization table.");
                }
            }

            // In long arithmetic: a row of many columns times a late language must not wrap round.
            long start = ((long)n * Math.Max(k - 1, 0)) + 1;
            string[] values = new string[n];
            for (int row = 2; row < textLines.Length; row++)
            {
                string[] cells = textLines[row].Split(separator);
                string id = cells[0].Trim();
                if (id.Length == 0)
                {
                    continue;
                }

                if (cells.Length < start + n)
                {
                    throw new FormatException($"Row {row} of the localization table is too short for the language '{language}'.");
                }

                Copy(cells, (int)start, values, 0, n);
                for (int j = 0; j < n; j++)
                {
                    if (values[j].Length == 0)
                    {
                        continue;
                    }

                    object? value = Load(kinds[j], values[j]);
                    if (value is not null && !data[kinds[j]].TryAdd(id, value))
                    {
                        throw new FormatException($"Id '{id}' appears twice in the '{kinds[j]}' column of the localization table.");
                    }
                }
            }
        }

        /// <summary>The number of non-empty cells before the language's name (compared without case), or -1.</summary>
        public static int IndexOf(string[] arr, string lang)
        {
            ArgumentNullException.ThrowIfNull(arr);
            int count = 0;
            foreach (string cell in arr)
            {
                if (string.IsNullOrEmpty(cell))
                {
                    continue;
                }

                if (string.Equals(cell, lang, StringComparison.OrdinalIgnoreCase))
                {
                    return count;
                }

                count++;
            }

            return -1;
        }

        /// <summary>Copies <paramref name="length"/> cells, each trimmed of blanks and double quotes.</summary>
        public static void Copy(string[] source, int startIndex, string[] destination, int destIndex, int length)
        {
            ArgumentNullException.ThrowIfNull(source);
            ArgumentNullException.ThrowIfNull(destination);
            for (int i = 0; i < length; i++)
            {
                destination[destIndex + i] = source[startIndex + i].Trim(trimChars);
            }
        }

        public bool TryGet<T>(string column, string id, out T value)
        {
            if (data.TryGetValue(column, out Dictionary<string, object>? entries) && entries.TryGetValue(id, out object? stored) && stored is T typed)
            {
                value = typed;
                return true;
            }

            value = default!;
            return false;
        }

        // Fonts are not assets of this platform: a font column stores nothing, so lookups fall back.
        private static object? Load(string kind, string value) => kind switch
        {
            "Sprite" => LoadSprite(value),
            "Font" => null,
            _ => value,
        };

        private static Sprite? LoadSprite(string path)
        {
            World world = World.Current;
            return world.Resources.Contains(path) ? world.Resources.Load<Sprite>(path) : null;
        }
    }
}
