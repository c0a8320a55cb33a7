using System.Text.Json.Nodes;
using PlayIsles.Engine;
using PlayIsles.Engine.Json;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.UI;

namespace Character.Creator
{
    /// <summary>
    /// One item the character creator offers in a category: a small record naming by GUID the sprites
    /// or meshes that make the item. It builds its own item button from the category's button
    /// template, or from the shared empty sign when the item stands for "nothing".
    /// </summary>
    [Serializable]
    public abstract class WearableAsset
    {
        /// <summary>The text that marks a GUID slot as holding nothing.</summary>
        public const string None = "none";

        private static readonly WorldStatic<Sprite?> TransparentSpriteSlot = new(static () => null);
        private static readonly WorldStatic<SceneNode?> EmptySignSlot = new(static () => null);

        /// <summary>The item's name, logged when a character puts it on.</summary>
        public string identifier = string.Empty;

        /// <summary>The fully transparent sprite every missing picture falls back on; the creator publishes it.</summary>
        public static Sprite? TransparentSprite
        {
            get => TransparentSpriteSlot.Value;
            set => TransparentSpriteSlot.Value = value;
        }

        /// <summary>The template of the "empty" item button; the creator publishes it.</summary>
        public static SceneNode? EmptySign
        {
            get => EmptySignSlot.Value;
            set => EmptySignSlot.Value = value;
        }

        /// <summary>Builds the item's button from <paramref name="template"/>, appends it to <paramref name="buttons"/> and returns it.</summary>
        public abstract SceneNode? InstantiateGameObject(SceneNode? template, List<SceneNode> buttons);

        public abstract JsonNode? ToJSON();

        public abstract void FromJSON(JsonNode? node);

        /// <summary>The sprite with that GUID; the transparent sprite for "none", an empty GUID or one nothing holds.</summary>
        public Sprite? LoadSprites(string guid)
        {
            Sprite? transparent = TransparentSprite;
            AssetLoader? loader = AssetLoader.instance;
            return loader != null ? loader.LoadAssetByGUID(guid, transparent) : transparent;
        }

        /// <summary>True for a GUID slot that is empty or holds "none".</summary>
        protected static bool IsNothing(string guid) => string.IsNullOrEmpty(guid) || guid == None;

        /// <summary>
        /// A copy of the empty sign when <paramref name="empty"/>, else of the category's template, appended to
        /// <paramref name="buttons"/>. Without the template to copy, a bare node stands in for the button,
        /// so that the buttons stay in step with the records they were built from.
        /// </summary>
        protected SceneNode MakeButton(SceneNode? template, List<SceneNode> buttons, bool empty)
        {
            ArgumentNullException.ThrowIfNull(buttons);
            SceneNode? source = empty ? EmptySign : template;
            if (source == null && empty)
            {
                Log.Warning("No empty sign for '" + identifier + "': its category's button stands in");
                source = template;
            }

            SceneNode button;
            if (source != null)
            {
                button = source.World.Instantiate(source);
            }
            else
            {
                Log.Warning("No button template for '" + identifier + "': a bare button stands in");
                button = World.Current.CreateNode(identifier);
            }

            buttons.Add(button);
            return button;
        }

        /// <summary>A button whose image 1 shows the sprite with <paramref name="guid"/>, or the empty sign when <paramref name="empty"/>.</summary>
        protected SceneNode OneImageButton(SceneNode? template, List<SceneNode> buttons, string guid, bool empty)
        {
            SceneNode button = MakeButton(template, buttons, empty);
            if (!empty)
            {
                SetImage(Images(button), 1, LoadSprites(guid));
            }

            return button;
        }

        /// <summary>
        /// A button whose image named <paramref name="imageName"/> shows <paramref name="picture"/>, or the
        /// transparent sprite when there is none; an empty or "none" GUID gives the empty sign.
        /// </summary>
        protected SceneNode PictureButton(SceneNode? template, List<SceneNode> buttons, string guid, string imageName, Func<string, Sprite?> picture, bool white = false)
        {
            ArgumentNullException.ThrowIfNull(picture);
            bool empty = IsNothing(guid);
            SceneNode button = MakeButton(template, buttons, empty);
            if (empty)
            {
                return button;
            }

            Image? image = NamedImage(button, imageName);
            if (image != null)
            {
                Sprite? shown = picture(guid);
                image.Sprite = shown != null ? shown : TransparentSprite;
                if (white)
                {
                    image.Color = Color.White;
                }
            }

            return button;
        }

        /// <summary>The asset with that GUID, or none when no loader or nothing holds it.</summary>
        protected static T? LoadByGuid<T>(string guid)
            where T : class
        {
            AssetLoader? loader = AssetLoader.instance;
            return loader != null ? loader.LoadAssetByGUID<T>(guid, null) : null;
        }

        /// <summary>Image k of the button: the k-th image on it and below it, in tree order (0 is its own background).</summary>
        protected void SetImage(List<Image> images, int k, Sprite? sprite)
        {
            ArgumentNullException.ThrowIfNull(images);
            if (k >= images.Count)
            {
                Log.Warning("The button of '" + identifier + "' has no image " + k);
                return;
            }

            images[k].Sprite = sprite;
        }

        protected static List<Image> Images(SceneNode button)
        {
            ArgumentNullException.ThrowIfNull(button);
            return button.GetComponentsInChildren<Image>(includeInactive: true);
        }

        /// <summary>The image of the node named <paramref name="name"/> on or below the button, with a log line when there is none.</summary>
        protected Image? NamedImage(SceneNode button, string name)
        {
            foreach (Image image in Images(button))
            {
                if (image.Node.Name == name)
                {
                    return image;
                }
            }

            Log.Warning("The button of '" + identifier + "' has no image named " + name);
            return null;
        }

        /// <summary>The text at <paramref name="key"/>, or <paramref name="current"/> when the record does not hold it.</summary>
        protected static string Read(JsonNode? node, string key, string current) =>
            JsonHelper.ReadString((node as JsonObject)?[key]) ?? current;
    }
}
