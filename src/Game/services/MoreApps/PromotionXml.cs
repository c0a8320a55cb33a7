using System.Globalization;
using System.Xml;
using PlayIsles.Engine;

namespace QuabPlugin.MoreApps
{
    /// <summary>
    /// Reads the downloaded promotion lists. They come from the network, so a document type declaration is
    /// refused (no entity is ever expanded or fetched), nothing outside the text is resolved and the text
    /// is capped in size. Numbers are read in the invariant culture, whatever the device's language.
    /// </summary>
    public static class PromotionXml
    {
        /// <summary>The longest list read, in characters; a list is a few lines per promoted app.</summary>
        public const long MaxCharacters = 1024 * 1024;

        public const int MaxPriority = 100;

        /// <summary>The parsed document, or none with a log line naming <paramref name="source"/> and why it was refused.</summary>
        public static XmlDocument? Parse(byte[] data, string source)
        {
            ArgumentNullException.ThrowIfNull(data);
            var settings = new XmlReaderSettings
            {
                DtdProcessing = DtdProcessing.Prohibit,
                XmlResolver = null,
                MaxCharactersInDocument = MaxCharacters,
                MaxCharactersFromEntities = 0,
                CloseInput = true,
            };

            try
            {
                using var reader = XmlReader.Create(new MemoryStream(data, writable: false), settings);
                var document = new XmlDocument { XmlResolver = null };
                document.Load(reader);
                return document;
            }
            catch (XmlException ex)
            {
                Log.Warning($"The promotion list {source} is refused: {ex.Message}");
                return null;
            }
        }

        /// <summary>The attribute's text, or none with a log line when the element lacks it.</summary>
        public static string? Attribute(XmlNode element, string name, string list)
        {
            ArgumentNullException.ThrowIfNull(element);
            XmlAttribute? attribute = element.Attributes?[name];
            if (attribute is null)
            {
                Log.Warning($"An entry of the {list} has no \"{name}\".");
                return null;
            }

            return attribute.Value;
        }

        /// <summary>An integer priority clamped to [0, <see cref="MaxPriority"/>] (with a log line when clamped); none when it is no integer.</summary>
        public static int? Priority(string text)
        {
            if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
            {
                Log.Warning($"The priority \"{text}\" of a promotion entry is not an integer.");
                return null;
            }

            int clamped = Math.Clamp(value, 0, MaxPriority);
            if (clamped != value)
            {
                Log.Warning($"The priority {value} of a promotion entry is out of [0, {MaxPriority}]: {clamped} is used.");
            }

            return clamped;
        }

        /// <summary>A decimal in the invariant culture, or none with a log line.</summary>
        public static float? Decimal(string text, string name)
        {
            if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value))
            {
                Log.Warning($"The {name} \"{text}\" of a promotion entry is not a number.");
                return null;
            }

            return value;
        }
    }
}
