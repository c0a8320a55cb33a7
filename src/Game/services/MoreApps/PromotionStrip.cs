using System.Numerics;
using PlayIsles.Engine;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.UI;

namespace QuabPlugin.MoreApps
{
    /// <summary>
    /// The bottom strip's panel: a half-transparent background centred at the bottom of the canvas with
    /// its icons in a row, centred, each a button showing its cached picture. The panel shows only once
    /// every icon is in place.
    /// </summary>
    internal sealed class PromotionStrip
    {
        private readonly World world;
        private readonly Canvas canvas;
        private readonly string folder;

        public PromotionStrip(World world, Canvas canvas, string folder)
        {
            this.world = world;
            this.canvas = canvas;
            this.folder = folder;
        }

        /// <summary>The background with one icon per pick; none when a cached picture does not read.</summary>
        public SceneNode? Show(IReadOnlyList<XmlContentBottom> entries, int[] picks, Action<string> clicked)
        {
            float width = Screen.GetSize(world).X;
            var size = new Vector2(0.35f * width, 0.25f * width / 3f);
            float left = 0.3f * width / 3.2f;
            float margin = 0.3f * width / 40f;
            float spacing = MathF.Floor(0.3f * width / 40f);

            SceneNode background = world.CreateNode("Background", canvas.Node);
            background.SetActive(false);
            UiRect rect = background.AddComponent<UiRect>();
            var bottomCentre = new Vector2(0.5f, 0f);
            rect.AnchorMin = bottomCentre;
            rect.AnchorMax = bottomCentre;
            rect.Pivot = bottomCentre;
            rect.AnchoredPosition = new Vector2(0f, 10f);
            rect.SizeDelta = size;
            Image panel = background.AddComponent<Image>();
            panel.Color = new Color(1f, 1f, 1f, 0.5f);
            ResourceStore resources = world.Resources;
            if (resources.Contains(MoreAppsThumb.BottomPanelSprite))
            {
                panel.Sprite = resources.Load<Sprite>(MoreAppsThumb.BottomPanelSprite);
            }

            float side = MathF.Max(0f, size.Y - (2f * margin));
            float row = (picks.Length * side) + (Math.Max(0, picks.Length - 1) * spacing);
            float start = left + ((size.X - left - margin - row) / 2f);
            for (int i = 0; i < picks.Length; i++)
            {
                XmlContentBottom entry = entries[picks[i]];
                SceneNode icon = world.CreateNode("MoreAppsBottom_" + i, background);
                UiRect iconRect = icon.AddComponent<UiRect>();
                iconRect.AnchorMin = Vector2.Zero;
                iconRect.AnchorMax = Vector2.Zero;
                iconRect.Pivot = Vector2.Zero;
                iconRect.AnchoredPosition = new Vector2(start + (i * (side + spacing)), margin);
                iconRect.SizeDelta = new Vector2(side, side);
                Image image = icon.AddComponent<Image>();
                string link = entry.buttonClickLink;
                icon.AddComponent<Button>().OnClick.AddListener(() => clicked(link));
                if (!TryPicture(entry, out Sprite? picture))
                {
                    return null;
                }

                if (picture != null)
                {
                    image.Sprite = picture;
                }
            }

            background.SetActive(true);
            return background;
        }

        /// <summary>The entry's cached picture; none without a cached file; false (with a log line) when the file does not read.</summary>
        private bool TryPicture(XmlContentBottom entry, out Sprite? picture)
        {
            picture = null;
            string? name = PromotionLinks.FileNameOf(entry.buttonDownloadLink);
            string? path = name is null ? null : QuabPlugin.Utilities.InsideFolder(folder, name);
            if (path is null || !File.Exists(path))
            {
                return true;
            }

            byte[] data;
            try
            {
                data = File.ReadAllBytes(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning("error = " + ex.Message);
                return false;
            }

            DecodedImage? decoded = ImageDecoder.Decode(data, ImageDecoder.MaxOutsideDimension, out string? error);
            if (decoded is null)
            {
                Log.Warning("error = " + error);
                return false;
            }

            Texture texture = ImageDecoder.ToTexture(decoded, "file://" + path);
            picture = new Sprite(texture, new Rect(0f, 0f, texture.Width, texture.Height), Vector2.Zero, name: name);
            return true;
        }
    }
}
