using System.Collections;
using System.Numerics;
using Core.Entities;
using PlayIsles.Engine;

namespace Core.Systems.Palette
{
    /// <summary>
    /// One page of the palette strip: placeholders, or real characters while it is the current page.
    /// The entries stand one gap apart, centred on the page, their bottoms on the rest line.
    /// </summary>
    public class Batch : Component
    {
        public const string PlaceHolderPath = "Assets/Common/Other/CharacterPalette/PalettePlaceHolder.prefab";

        /// <summary>The wait between two characters appearing in a page.</summary>
        public const float LoadInterval = 0.1f;

        public CharacterPalette? palette;
        public BatchPaletteContent? content;

        /// <summary>The page's entries in display order: placeholders or real objects.</summary>
        [NonSerialized]
        public List<PaletteObject> paletteObjects = [];

        public float scaleFactor = 0.5f;
        public float gap = 4f;
        public float restLine = -2.14f;
        public float zOrder;

        /// <summary>True once every placeholder of the page was replaced.</summary>
        public bool IsLoaded { get; private set; }

        /// <summary>Distance the page's entries take: one gap per entry and one more.</summary>
        public float Width => gap * (paletteObjects.Count + 1);

        public void Init(IReadOnlyList<string> guids, CharacterPalette owner, BatchPaletteContent strip)
        {
            ArgumentNullException.ThrowIfNull(guids);
            ArgumentNullException.ThrowIfNull(owner);
            ArgumentNullException.ThrowIfNull(strip);
            palette = owner;
            content = strip;
            if (Node.Parent != strip.Node)
            {
                Node.SetParent(strip.Node, keepWorld: false);
            }

            paletteObjects = new List<PaletteObject>(guids.Count);
            foreach (string guid in guids)
            {
                if (string.IsNullOrEmpty(guid))
                {
                    continue;
                }

                PalettePlaceHolder? placeHolder = GetPlaceHolder(guid);
                if (placeHolder != null)
                {
                    paletteObjects.Add(placeHolder);
                }
            }

            UpdatePositions(false);
            IsLoaded = false;
        }

        /// <summary>A placeholder for <paramref name="guid"/> in this page; none (logged) without its template.</summary>
        public PalettePlaceHolder? GetPlaceHolder(string guid)
        {
            AssetLoader? loader = AssetLoader.instance;
            PalettePlaceHolder? template = loader != null ? loader.LoadAssetByPath<PalettePlaceHolder>(PlaceHolderPath) : null;
            if (template == null)
            {
                Log.Error("No palette placeholder at " + PlaceHolderPath + "; " + guid + " is left out of the page");
                return null;
            }

            PalettePlaceHolder placeHolder = World.Instantiate(template, Node);
            placeHolder.SetParent(palette, Node);
            placeHolder.guid = guid;
            // A placeholder is never registered with the scene's system, so its page initialises it.
            placeHolder.Init();
            return placeHolder;
        }

        /// <summary>Lays the entries out one gap apart, centred; eased a fifth of the way per call with <paramref name="lerp"/>.</summary>
        public void UpdatePositions(bool lerp)
        {
            float x = (-Width / 2f) + gap;
            float hiddenDrop = palette != null && !palette.IsShowing ? 1f : 0f;
            for (int i = 0; i < paletteObjects.Count; i++, x += gap)
            {
                PaletteObject entry = paletteObjects[i];
                if (entry == null)
                {
                    continue;
                }

                float y = entry.PositionAfterSettingBottom(restLine).Y - hiddenDrop;
                var target = new Vector3(x, y, zOrder);
                entry.LocalPosition = lerp ? Vector3.Lerp(entry.LocalPosition, target, 0.2f) : target;
            }
        }

        /// <summary>
        /// Replaces the placeholders by their characters, one every <see cref="LoadInterval"/> seconds in
        /// a shuffled order. Entries that come or go meanwhile (a character pulled out or dropped in) shift
        /// the positions, so whatever placeholder is still left afterwards is built in list order.
        /// </summary>
        public IEnumerator Load(CharacterDatabase database)
        {
            ArgumentNullException.ThrowIfNull(database);
            int[] order = GetRandomOrder(paletteObjects.Count);
            var tried = new HashSet<PalettePlaceHolder>();
            foreach (int position in order)
            {
                if (position < paletteObjects.Count && Replace(position, database, tried))
                {
                    yield return Wait.Seconds(LoadInterval);
                }
            }

            for (int position = 0; position < paletteObjects.Count; position++)
            {
                if (Replace(position, database, tried))
                {
                    yield return Wait.Seconds(LoadInterval);
                }
            }

            IsLoaded = true;
        }

        /// <summary>0 .. count − 1, shuffled by count to 2 × count − 1 swaps; the last position is never drawn.</summary>
        public int[] GetRandomOrder(int count)
        {
            var order = new int[Math.Max(0, count)];
            for (int i = 0; i < order.Length; i++)
            {
                order[i] = i;
            }

            RandomSource random = World.Random;
            int swaps = random.Range(count, 2 * count);
            for (int i = 0; i < swaps; i++)
            {
                int a = random.Range(0, count - 1);
                int b = random.Range(0, count - 1);
                if (a != b)
                {
                    (order[a], order[b]) = (order[b], order[a]);
                }
            }

            return order;
        }

        /// <summary>Takes a real object into the page (out of the scene's touch table, at the page's scale); false while it stands in the scene.</summary>
        public bool AddObjectInBatch(PaletteObject paletteObject)
        {
            ArgumentNullException.ThrowIfNull(paletteObject);
            if (palette == null || palette.IsObjectInCurrentScene(paletteObject))
            {
                return false;
            }

            paletteObject.SetISystem(palette.iSystem);
            paletteObject.EnableTouchCollider(false);
            paletteObject.SetParent(palette, Node);
            if (!paletteObjects.Contains(paletteObject))
            {
                paletteObjects.Add(paletteObject);
            }

            paletteObject.LocalScaleLerped = new Vector3(scaleFactor, scaleFactor, scaleFactor);
            return true;
        }

        /// <summary>
        /// Lets the page's real objects go, each with its state saved: back to placeholders, or, when
        /// <paramref name="dispose"/>, with the page itself. Each object goes on its own: one that fails is
        /// logged and the others still leave saved.
        /// </summary>
        public void Unload(bool dispose)
        {
            var kept = new List<PaletteObject>(paletteObjects.Count);
            foreach (PaletteObject entry in paletteObjects)
            {
                if (entry == null)
                {
                    continue;
                }

                if (entry is PalettePlaceHolder)
                {
                    kept.Add(entry);
                    continue;
                }

                PalettePlaceHolder? placeHolder = dispose ? null : GetPlaceHolder(entry.PreferredGuid);
                if (placeHolder != null)
                {
                    kept.Add(placeHolder);
                }

                try
                {
                    entry.UnloadObject();
                }
#pragma warning disable CA1031 // one character that fails to leave must not keep the others' states from being saved
                catch (Exception ex)
#pragma warning restore CA1031
                {
                    Log.Exception(ex, "unloading " + entry.Name + " from the palette");
                    if (entry.Node != null)
                    {
                        World.Destroy(entry.Node);
                    }
                }
            }

            IsLoaded = false;
            if (dispose)
            {
                paletteObjects = [];
                World.Destroy(Node);
                return;
            }

            paletteObjects = kept;
            UpdatePositions(false);
        }

        /// <summary>The first real object of the page whose touch collider holds the point.</summary>
        public PaletteObject? GetDragCharacter(Vector2 worldPoint)
        {
            for (int i = 0; i < paletteObjects.Count; i++)
            {
                PaletteObject entry = paletteObjects[i];
                if (entry != null && entry is not PalettePlaceHolder && entry.TouchCollider.Contains(worldPoint))
                {
                    return entry;
                }
            }

            return null;
        }

        public void RemoveObjectFromBatch(PaletteObject paletteObject) => paletteObjects.Remove(paletteObject);

        /// <summary>Takes the object back and puts it between the neighbours it was dropped between.</summary>
        public void OnCharacterDropped(PaletteObject paletteObject)
        {
            ArgumentNullException.ThrowIfNull(paletteObject);
            AddObjectInBatch(paletteObject);
            paletteObjects.Remove(paletteObject);
            float x = paletteObject.LocalPosition.X;
            int at = paletteObjects.Count;
            for (int i = 0; i < paletteObjects.Count; i++)
            {
                if (paletteObjects[i] != null && paletteObjects[i].LocalPosition.X > x)
                {
                    at = i;
                    break;
                }
            }

            paletteObjects.Insert(at, paletteObject);
        }

        // Puts the object of the placeholder at the position in its place; false when there is no
        // placeholder there, it was tried already, or its object cannot be built (it then stays).
        private bool Replace(int position, CharacterDatabase database, HashSet<PalettePlaceHolder> tried)
        {
            if (paletteObjects[position] is not PalettePlaceHolder placeHolder || placeHolder == null || palette == null || !tried.Add(placeHolder))
            {
                return false;
            }

            PaletteObject? built = placeHolder.LoadOriginalObject<PaletteObject>(database);
            if (built == null)
            {
                return false;
            }

            built.SetParent(palette, Node);
            built.LocalPosition = placeHolder.LocalPosition;
            placeHolder.UnloadObject();
            paletteObjects[position] = built;
            built.Node.SetActive(true);
            AddObjectInBatch(built);
            built.LocalScale = new Vector3(scaleFactor, scaleFactor, scaleFactor);
            return true;
        }
    }
}
