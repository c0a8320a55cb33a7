using System.Numerics;
using Core.Entities;
using PlayIsles.Engine;

namespace Core.Systems.Palette
{
    /// <summary>
    /// A single-strip content without pages: every character of the tab in one row that follows the
    /// finger between soft limits and flings. The palette uses the paged content; this one is kept for
    /// palettes that want one row.
    /// </summary>
    public class CharacterPaletteContent : PaletteStripContent
    {
        public const float FreeEase = 0.1f;

        public float gap = 2f;
        public float scaleFactor = 0.5f;
        public float restLine;
        public float zOrder;

        /// <summary>The characters of the strip, in display order.</summary>
        [NonSerialized]
        public List<PaletteObject> toInclude = [];

        [NonSerialized]
        public float width;

        public void Init(CharacterPalette owner)
        {
            ArgumentNullException.ThrowIfNull(owner);
            palette = owner;
            Scroller.Target = Node.LocalPosition.X;
        }

        /// <summary>Lets the characters held so far go (their states saved) and shows the tab's characters that are not in the scene.</summary>
        public void SetObjects(PaletteTab? tab)
        {
            foreach (PaletteObject held in toInclude)
            {
                if (held != null)
                {
                    CharacterDatabase.PutInBuffer(held, true);
                }
            }

            toInclude = [];
            currentTab = tab;
            if (tab is not null && palette != null)
            {
                foreach (string guid in tab.characters)
                {
                    if (string.IsNullOrEmpty(guid) || palette.IsObjectInCurrentScene(guid))
                    {
                        continue;
                    }

                    PaletteObject? built = palette.database.GetCharacterByGuid<PaletteObject>(guid);
                    if (built != null)
                    {
                        built.Node.SetActive(true);
                        AddCharacter(built);
                    }
                }
            }

            PaletteUpdated();
            UpdatePositions(false);
        }

        /// <summary>The list ordered from the centre out: the last element in the middle, those before it alternately left and right of it.</summary>
        public static List<T> RearrangeElements<T>(IReadOnlyList<T> elements)
        {
            ArgumentNullException.ThrowIfNull(elements);
            int count = elements.Count;
            var arranged = new T[count];
            int middle = count / 2;
            for (int k = 0; k < count; k++)
            {
                int slot = k % 2 == 1 ? middle - ((k + 1) / 2) : middle + (k / 2);
                arranged[slot] = elements[count - 1 - k];
            }

            return [.. arranged];
        }

        /// <summary>The characters one gap apart along the rest line; the strip eases towards its target within its limits.</summary>
        public void UpdatePositions(bool lerp)
        {
            float x = (gap / 2f) - (width / 2f);
            for (int i = 0; i < toInclude.Count; i++, x += gap)
            {
                PaletteObject entry = toInclude[i];
                if (entry == null)
                {
                    continue;
                }

                var target = new Vector3(x, entry.PositionAfterSettingBottom(restLine).Y, zOrder);
                entry.LocalPosition = lerp ? Vector3.Lerp(entry.LocalPosition, target, 0.2f) : target;
            }

            Vector3 local = Node.LocalPosition;
            Node.LocalPosition = local with { X = Scroller.Step(local.X, lerp ? FreeEase : 1f) };
        }

        /// <summary>Takes a character into the strip: out of the scene's touch table, at the strip's scale.</summary>
        public void AddCharacter(PaletteObject paletteObject)
        {
            ArgumentNullException.ThrowIfNull(paletteObject);
            if (palette == null)
            {
                return;
            }

            paletteObject.SetISystem(palette.iSystem);
            paletteObject.EnableTouchCollider(false);
            paletteObject.SetParent(palette, Node);
            if (!toInclude.Contains(paletteObject))
            {
                toInclude.Add(paletteObject);
            }

            paletteObject.LocalScaleLerped = new Vector3(scaleFactor, scaleFactor, scaleFactor);
            PaletteUpdated();
        }

        /// <summary>The strip's width and limits after its characters changed: soft limits half a camera width inside the hard ones.</summary>
        public void PaletteUpdated()
        {
            width = (gap * toInclude.Count) + 1f;
            Scroller.LeftLimit = -width / 2f;
            Scroller.RightLimit = width / 2f;
            float half = palette != null && palette.iSystem != null ? palette.iSystem.cameraSize.X / 2f : 0f;
            Scroller.LeftLimitSoft = Scroller.LeftLimit + half;
            Scroller.RightLimitSoft = Scroller.RightLimit - half;
            if (Scroller.LeftLimitSoft > Scroller.RightLimitSoft)
            {
                Scroller.LeftLimitSoft = Scroller.RightLimitSoft = 0f;
            }
        }

        /// <summary>Lets a character out of the strip into the scene: back in the touch table, growing to full size.</summary>
        public void RemoveCharacter(PaletteObject paletteObject)
        {
            ArgumentNullException.ThrowIfNull(paletteObject);
            toInclude.Remove(paletteObject);
            paletteObject.EnableTouchCollider(true);
            paletteObject.LocalScaleLerped = Vector3.One;
            PaletteUpdated();
        }

        protected override void RemoveFromStrip(PaletteObject pulled) => RemoveCharacter(pulled);

        /// <summary>The first character of the strip whose touch collider holds the point.</summary>
        public override PaletteObject? GetDragCharacter(Vector2 worldPoint)
        {
            foreach (PaletteObject entry in toInclude)
            {
                if (entry != null && entry.TouchCollider.Contains(worldPoint))
                {
                    return entry;
                }
            }

            return null;
        }

        public PaletteObject? OnTap(Vector2 worldPoint, int pointerId)
        {
            PaletteObject? tapped = GetDragCharacter(worldPoint);
            if (tapped != null)
            {
                tapped.OnTap(worldPoint, pointerId);
            }

            return tapped;
        }

        /// <summary>Takes a character from the scene back into the strip between the neighbours it was dropped between.</summary>
        public bool OnCharacterDropped(PaletteObject? paletteObject)
        {
            if (paletteObject == null || palette == null)
            {
                return false;
            }

            palette.TransferObjectFromCurrentScene(paletteObject);
            AddCharacter(paletteObject);
            toInclude.Remove(paletteObject);
            float x = paletteObject.LocalPosition.X;
            int at = toInclude.Count;
            for (int i = 0; i < toInclude.Count; i++)
            {
                if (toInclude[i] != null && toInclude[i].LocalPosition.X > x)
                {
                    at = i;
                    break;
                }
            }

            toInclude.Insert(at, paletteObject);
            return true;
        }
    }
}
