using System.Numerics;
using PlayIsles.Engine;
using PlayIsles.Engine.Input;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.UI;

namespace Lorvik.UI
{
    /// <summary>
    /// The credits: one rich text built from the authored lines, drifting up while no finger is down,
    /// moved to the other side of the view once it has left it, and dragged by <see cref="CreditsScroller"/>.
    /// The text lies on a world-space canvas at 100 canvas units per world unit.
    /// </summary>
    public class Credits : Component
    {
        public const float DriftPerFrame = 0.01f;
        public const float UnitsPerWorldUnit = 100f;

        /// <summary>The template carrying the rich-text label (a world-space canvas).</summary>
        public SceneNode? titleTemplate;

        public List<CreditEntry> entries = [];

        [NonSerialized]
        public Camera? camera;

        [NonSerialized]
        public Label? text;

        [NonSerialized]
        public Bounds bounds;

        [NonSerialized]
        public float bottomLimit;

        [NonSerialized]
        public float topLimit;

        /// <summary>The credits' rich text, built from the authored lines.</summary>
        public string BuildContent()
        {
            var section = new Section();
            for (int i = 0; i < entries.Count; i++)
            {
                // The reader leaves an authored entry that is no object as none: it is skipped.
                CreditEntry? entry = entries[i];
                if (entry is null)
                {
                    Log.Warning(FormattableString.Invariant($"Credits entry {i} is not an entry of text; it is skipped."));
                    continue;
                }

                _ = entry.kind switch
                {
                    CreditEntryKind.Title => section.AddTitle(entry.text),
                    CreditEntryKind.Category => section.AddCategory(entry.text),
                    CreditEntryKind.Break => section.BR(),
                    CreditEntryKind.Text => section.Add(entry.text),
                    _ => section.AddName(entry.text),
                };
            }

            return section.ToString();
        }

        public void OnDrag(float dy) => Move(dy);

        public void Move(float dy) => Node.Position += new Vector3(0f, dy, 0f);

        protected override void OnStart()
        {
            if (titleTemplate != null)
            {
                SceneNode title = World.Instantiate(titleTemplate, Node);
                title.SetActive(true);
                title.LocalScale = Vector3.One;
                text = title.GetComponentInChildren<Label>();
                if (text != null)
                {
                    text.Text = BuildContent();
                    FitHeight(text);
                }
            }

            camera = Camera.Main;
            float y = camera != null ? camera.Node.Position.Y : 0f;
            float size = camera != null ? camera.OrthographicSize : 0f;
            bottomLimit = y + size;
            topLimit = y - size;
        }

        protected override void OnUpdate()
        {
            if (World.Input.PointerCount == 0)
            {
                Move(DriftPerFrame);
            }

            if (text == null || camera == null)
            {
                return;
            }

            bounds = TextBounds(text);
            float size = camera.OrthographicSize;
            float y = Node.Position.Y;
            if (bottomLimit < (bounds.Min.Y / UnitsPerWorldUnit) + y)
            {
                Move(-(bounds.Size.Y / UnitsPerWorldUnit) - (2f * size));
            }
            else if (topLimit > (bounds.Max.Y / UnitsPerWorldUnit) + y)
            {
                Move((bounds.Size.Y / UnitsPerWorldUnit) + (2f * size));
            }
        }

        /// <summary>The label's box in canvas units, relative to the credits' node.</summary>
        private static Bounds TextBounds(Label label)
        {
            UiRect? rect = label.Rect;
            if (rect == null)
            {
                return default;
            }

            Rect box = rect.CanvasRect;
            var center = new Vector3(box.X + (box.Width / 2f), box.Y + (box.Height / 2f), 0f);
            return new Bounds(center, new Vector3(box.Width, box.Height, 0f));
        }

        /// <summary>Makes the label's rectangle exactly as tall as its wrapped text.</summary>
        private static void FitHeight(Label label)
        {
            UiRect? rect = label.Rect;
            if (rect != null)
            {
                rect.SizeDelta = new Vector2(rect.SizeDelta.X, label.PreferredHeight);
            }
        }
    }
}
