using System.Numerics;
using System.Xml;
using PlayIsles.Engine;
using PlayIsles.Engine.Platform;

namespace QuabPlugin.MoreApps
{
    /// <summary>The cross-promotion thumb: reading the list of promoted apps and drawing one by priority.</summary>
    public partial class MoreAppsThumb
    {
        /// <summary>The entry at the stored pool position: the first whose priority is the one drawn there; none without a list.</summary>
        public XmlContent? GetXmlContent()
        {
            if (xmlContents.Count == 0 || totalDisplay <= 0 || priorities.Length == 0)
            {
                return null;
            }

            Preferences preferences = world.Preferences;
            int index = preferences.GetInt(IndexKey, 0);
            if (index >= totalDisplay || index < 0)
            {
                preferences.SetInt(IndexKey, 0);
                preferences.Save();
                index = 0;
            }

            int wanted = priorities[index];
            foreach (XmlContent content in xmlContents)
            {
                if (content.priority == wanted)
                {
                    return content;
                }
            }

            return null;
        }

        /// <summary>
        /// True for a version as the server writes one: at most <see cref="MaxVersionLength"/> characters of
        /// digits in dot-separated groups ("3", "1.0.12"), blanks around them allowed (they still count as a
        /// change, as any other difference does).
        /// </summary>
        public static bool IsVersionText(string? text)
        {
            if (text is null || text.Length > MaxVersionLength)
            {
                return false;
            }

            string trimmed = text.Trim();
            if (trimmed.Length == 0 || trimmed[0] == '.' || trimmed[^1] == '.' || trimmed.Contains("..", StringComparison.Ordinal))
            {
                return false;
            }

            foreach (char c in trimmed)
            {
                if (!char.IsAsciiDigit(c) && c != '.')
                {
                    return false;
                }
            }

            return true;
        }

        /// <summary>The weighted pool: each entry's priority written that many times, in list order, then shuffled.</summary>
        public void InitializePrioritiesArray()
        {
            priorities = new int[totalDisplay];
            int slot = 0;
            foreach (XmlContent content in xmlContents)
            {
                for (int i = 0; i < content.priority; i++)
                {
                    priorities[slot++] = content.priority;
                }
            }

            RandomSource random = world.Random;
            for (int j = 0; j < priorities.Length; j++)
            {
                int r = random.Range(j, priorities.Length);
                (priorities[j], priorities[r]) = (priorities[r], priorities[j]);
            }
        }

        /// <summary>Up to three distinct strip entries, drawn at random (fewer when the strip has fewer).</summary>
        public int[] GetIconArray()
        {
            int count = Math.Min(3, xmlContentBottoms.Count);
            var picks = new int[count];
            RandomSource random = world.Random;
            for (int i = 0; i < count; i++)
            {
                int pick;
                do
                {
                    pick = random.Range(0, xmlContentBottoms.Count);
                }
                while (Array.IndexOf(picks, pick, 0, i) >= 0);
                picks[i] = pick;
            }

            return picks;
        }

        /// <summary>1 + 2 + … + <paramref name="value"/> for a value of at least 1; the value itself otherwise.</summary>
        public static int GetSummation(int value) => value >= 1 ? value * (value + 1) / 2 : value;

        private static XmlContent? ReadEntry(XmlNode element)
        {
            const string list = "promotion list";
            string? priorityText = PromotionXml.Attribute(element, "priority", list);
            string? scaleText = PromotionXml.Attribute(element, "scale", list);
            string? align = PromotionXml.Attribute(element, "Align", list);
            string? picture = PromotionXml.Attribute(element, "Imagelink", list);
            string? page = PromotionXml.Attribute(element, "ImageClicklink", list);
            if (priorityText is null || scaleText is null || align is null || picture is null || page is null)
            {
                return null;
            }

            int? priority = PromotionXml.Priority(priorityText);
            float? scale = PromotionXml.Decimal(scaleText, "scale");
            if (priority is null || scale is null)
            {
                return null;
            }

            return new XmlContent { priority = priority.Value, scale = scale.Value, align = align, buttonDownloadLink = picture, buttonClickLink = page };
        }

        private static bool TryAlignment(string align, out Vector2 point)
        {
            switch (align)
            {
                case "bottomright":
                    point = new Vector2(1f, 0f);
                    return true;
                case "topright":
                    point = new Vector2(1f, 1f);
                    return true;
                case "bottomleft":
                    point = new Vector2(0f, 0f);
                    return true;
                case "topleft":
                    point = new Vector2(0f, 1f);
                    return true;
                default:
                    point = default;
                    return false;
            }
        }
    }
}
