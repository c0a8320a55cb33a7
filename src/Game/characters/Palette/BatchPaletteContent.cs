using System.Collections;
using System.Numerics;
using Core.Entities;
using Core.Entities.Character_2;
using PlayIsles.Engine;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Audio;
using PlayIsles.Engine.Platform;

namespace Core.Systems.Palette
{
    /// <summary>
    /// The palette's paged strip: the current tab cut into pages one camera width apart, of which only
    /// the current one holds real characters. It follows the finger, snaps to a page, turns the page on
    /// a swipe, lets a character be pulled up into the scene and takes dropped characters back.
    /// </summary>
    public class BatchPaletteContent : PaletteStripContent
    {

        /// <summary>At most this many characters a page.</summary>
        public const int MaxBatchSize = 7;

        /// <summary>Devices with this much memory (MB) or less build at most <see cref="LowMemoryBatchSize"/> characters a page.</summary>
        public const int LowMemoryMB = 2000;
        public const int LowMemoryBatchSize = 4;

        /// <summary>Horizontal travel from the press beyond which a release turns the page.</summary>
        public const float SwipeDistance = 5f;

        /// <summary>How near the page the strip must come before that page is built.</summary>
        public const float SnapDistance = 0.1f;

        public const float FreeEase = 0.3f;

        [NonSerialized]
        public int BatchSize = 5;

        /// <summary>Divisor of the camera width in the page-size rule.</summary>
        public float gap = 2f;
        public float restLine;
        public float zOrder;

        [NonSerialized]
        public float width;

        [NonSerialized]
        public List<Batch> batches = [];

        [NonSerialized]
        public int batchIndex = -1;

        [NonSerialized]
        public int nextBatchIndex = -1;

        public SceneNode? leftScroll;
        public SceneNode? rightScroll;

        // The page switch under way (one at a time) and the page it builds; a switch cut short by the
        // palette being hidden is taken up again when it shows.
        [NonSerialized]
        private Routine? switching;

        [NonSerialized]
        private int switchingTo = -1;

        [NonSerialized]
        private int interruptedSwitch = -1;

        // The draw version at which the strip came to rest, and its state then; -1 while it moves.
        [NonSerialized]
        private long restingAt = -1;

        [NonSerialized]
        private StripState restingState;

        [NonSerialized]
        private AudioClip? pageTurnClip;

        public const string PageTurnSound = "Audio/page turn";

        /// <summary>The page that holds real characters; none while no page is current.</summary>
        public Batch? CurrentBatch => batchIndex >= 0 && batchIndex < batches.Count ? batches[batchIndex] : null;

        public void Init(CharacterPalette owner)
        {
            ArgumentNullException.ThrowIfNull(owner);
            palette = owner;
            Scroller.Target = Node.LocalPosition.X;

            // The strip snaps to its pages, not back inside soft limits.
            Scroller.LeftLimitSoft = float.NegativeInfinity;
            Scroller.RightLimitSoft = float.PositiveInfinity;
            pageTurnClip = World.Resources.Load<AudioClip>(PageTurnSound);
            if (pageTurnClip == null)
            {
                Log.Debug("The palette finds no \"" + PageTurnSound + "\" clip; its pages turn in silence.");
            }
        }

        /// <summary>Characters a page: one per <see cref="gap"/> of camera width, 1 to 7, at most 4 on a device of 2000 MB or less.</summary>
        public void SetBatchSize()
        {
            float cameraWidth = CameraWidth;
            BatchSize = Math.Clamp((int)(cameraWidth / gap), 1, MaxBatchSize);
            int memory = DeviceInfo.Current.SystemMemoryMB;
            Log.Debug("RAM : " + memory);
            if (memory <= LowMemoryMB)
            {
                BatchSize = Math.Clamp(BatchSize, 1, LowMemoryBatchSize);
            }
        }

        /// <summary>
        /// Cuts the tab into pages, leaving out what stands in the scene, and shows the middle page
        /// (the left of the two middle ones). None, or an empty tab, empties the strip.
        /// </summary>
        public void SetObjects(PaletteTab? tab)
        {
            SetBatchSize();
            // A page still being built belongs to the pages being replaced: stop it before they go.
            StopSwitch();
            interruptedSwitch = -1;
            foreach (Batch page in batches)
            {
                if (page != null)
                {
                    page.Unload(dispose: true);
                }
            }

            batches = [];
            batchIndex = nextBatchIndex = -1;
            currentTab = tab;
            if (tab is null || tab.characters.Count == 0 || palette == null)
            {
                UpdateBounds();
                SetArrows();
                return;
            }

            foreach (string[] guids in GetNextBatch(tab.characters, BatchSize))
            {
                Batch page = World.CreateNode("Batch" + batches.Count, Node).AddComponent<Batch>();
                page.Init(guids, palette, this);
                batches.Add(page);
            }

            UpdateBounds();
            SetArrows();
            if (batches.Count == 0)
            {
                return;
            }

            int start = (batches.Count - 1) / 2;
            StartSwitch(start);
            Scroller.Target = -batches[start].Node.LocalPosition.X;
            SetLocalX(Node, Scroller.Target);
        }

        /// <summary>The GUIDs in order, without empty ones and those standing in the scene, cut into arrays of <paramref name="batchSize"/>.</summary>
        public IEnumerable<string[]> GetNextBatch(IEnumerable<string> allGUIDs, int batchSize)
        {
            ArgumentNullException.ThrowIfNull(allGUIDs);
            var collected = new List<string>(Math.Max(1, batchSize));
            foreach (string guid in allGUIDs)
            {
                if (string.IsNullOrEmpty(guid) || (palette != null && palette.IsObjectInCurrentScene(guid)))
                {
                    continue;
                }

                collected.Add(guid);
                if (collected.Count >= batchSize)
                {
                    yield return [.. collected];
                    collected.Clear();
                }
            }

            if (collected.Count > 0)
            {
                yield return [.. collected];
            }
        }

        /// <summary>The strip is one camera width a page, symmetric about 0; page centres stand one camera width apart.</summary>
        public void UpdateBounds()
        {
            float cameraWidth = CameraWidth;
            width = cameraWidth * batches.Count;
            Scroller.LeftLimit = -width / 2f;
            Scroller.RightLimit = width / 2f;
            for (int i = 0; i < batches.Count; i++)
            {
                batches[i].Node.LocalPosition = new Vector3(Scroller.LeftLimit + (cameraWidth / 2f) + (i * cameraWidth), restLine, zOrder);
            }
        }

        /// <summary>Makes page <paramref name="index"/> (clamped) the one with real characters, after one frame.</summary>
        public IEnumerator SetBatch(int index)
        {
            index = Math.Clamp(index, 0, Math.Max(0, batches.Count - 1));
            yield return null;
            if (index >= batches.Count)
            {
                yield break;
            }

            if (batchIndex != index)
            {
                UnloadCurrentBatch();
                if (palette != null)
                {
                    yield return batches[index].Load(palette.database);
                }
            }

            batchIndex = nextBatchIndex = index;
            SetArrows();
            switching = null;
            switchingTo = -1;
        }

        /// <summary>The current page goes back to placeholders, its characters' states saved.</summary>
        public void UnloadCurrentBatch()
        {
            Batch? current = CurrentBatch;
            if (current != null)
            {
                current.Unload(dispose: false);
            }
        }

        /// <summary>
        /// The strip's step: the pages ease into their slots; with no finger on it the strip heads for
        /// the page to snap to, and builds that page once it has nearly arrived; then it eases (or, held
        /// or without <paramref name="lerp"/>, jumps) towards its target within its limits. A strip at rest
        /// (its last step moved nothing and changed none of its state, and nothing drawn has changed
        /// since) would do the same again, so it is not walked.
        /// </summary>
        public void UpdatePositions(bool lerp)
        {
            StripState state = State(lerp);
            if (restingAt == World.DrawVersion && state == restingState)
            {
                return;
            }

            long before = World.DrawVersion;
            Step(lerp);
            bool atRest = World.DrawVersion == before && State(lerp) == state && batchIndex == nextBatchIndex;
            restingAt = atRest ? before : -1;
            restingState = state;
        }

        private StripState State(bool lerp) =>
            new(lerp, Scroller.PointerId, batchIndex, nextBatchIndex, batches.Count, Scroller.Target, Scroller.LeftLimit, Scroller.RightLimit, palette != null && palette.IsShowing);

        private void Step(bool lerp)
        {
            for (int i = 0; i < batches.Count; i++)
            {
                batches[i].UpdatePositions(lerp);
            }

            float x = Node.LocalPosition.X;
            if (!Scroller.IsHeld && nextBatchIndex >= 0 && nextBatchIndex < batches.Count)
            {
                Scroller.Target = -batches[nextBatchIndex].Node.LocalPosition.X;
                if (MathF.Abs(x - Scroller.Target) <= SnapDistance && batchIndex != nextBatchIndex)
                {
                    StartSwitch(nextBatchIndex);
                }
            }

            SetLocalX(Node, Scroller.Step(x, lerp ? FreeEase : 1f));
        }

        /// <summary>The release flings the strip on; a long enough sideways travel turns the page.</summary>
        public override IObject? OnPointerUp(Vector2 worldPoint, int pointerId)
        {
            if (!Scroller.Release(pointerId))
            {
                return null;
            }

            float travel = worldPoint.X - Scroller.PressedAt.X;
            if (MathF.Abs(travel) > SwipeDistance)
            {
                OnSwipe(travel < 0f);
            }

            return palette;
        }

        /// <summary>A swipe to the left shows the page on the right, and the other way round; the ends hold.</summary>
        public void OnSwipe(bool isLeft)
        {
            if (batches.Count == 0)
            {
                return;
            }

            int next = Math.Clamp(isLeft ? batchIndex + 1 : batchIndex - 1, 0, batches.Count - 1);
            if (next != nextBatchIndex && palette != null && palette.iSystem != null && palette.iSystem.Audio != null && pageTurnClip != null)
            {
                palette.iSystem.Audio.PlayOneShot(pageTurnClip, 1f);
            }

            nextBatchIndex = next;
            SetArrows();
        }

        /// <summary>A tap on a character: into the creator while it dresses characters, else the character's own tap.</summary>
        public PaletteObject? OnTap(Vector2 worldPoint, int pointerId)
        {
            PaletteObject? tapped = GetDragCharacter(worldPoint);
            if (tapped == null)
            {
                return null;
            }

            if (palette != null && palette.IsCharacterCreatorMode && tapped is CharacterBehaviour character
                && palette.CharacterCreator is ICharacterCreatorMode creator && creator.SetCharacter(character, true))
            {
                RemoveObjectFromPalette(character);
            }
            else
            {
                tapped.OnTap(worldPoint, pointerId);
            }

            return tapped;
        }

        protected override void RemoveFromStrip(PaletteObject pulled) => RemoveObjectFromPalette(pulled);

        public override PaletteObject? GetDragCharacter(Vector2 worldPoint)
        {
            Batch? current = CurrentBatch;
            return current != null ? current.GetDragCharacter(worldPoint) : null;
        }

        /// <summary>Lets the object out of the page into the scene: back in the touch table, growing to full size.</summary>
        public void RemoveObjectFromPalette(PaletteObject paletteObject)
        {
            ArgumentNullException.ThrowIfNull(paletteObject);
            Log.Debug("removing " + paletteObject.Name);
            Batch? current = CurrentBatch;
            if (current != null)
            {
                current.RemoveObjectFromBatch(paletteObject);
            }

            paletteObject.EnableTouchCollider(true);
            paletteObject.LocalScaleLerped = Vector3.One;
        }

        /// <summary>Takes a character from the scene back into the current page; false with none or no page shown.</summary>
        public bool OnCharacterDropped(PaletteObject? paletteObject)
        {
            Batch? current = CurrentBatch;
            if (paletteObject == null || current == null || palette == null)
            {
                return false;
            }

            LetGoOfHeld(paletteObject);
            palette.TransferObjectFromCurrentScene(paletteObject);
            current.OnCharacterDropped(paletteObject);
            return true;
        }

        /// <summary>
        /// A baby or pet in the hands of a character put away stays in the room: it is the room's, and
        /// carried into the page it would vanish with the character only to stand in the room again on
        /// the next visit. It comes down where the floor takes it.
        /// </summary>
        private static void LetGoOfHeld(PaletteObject character)
        {
            if (character is not CharacterBehaviour holder || holder.iSystem == null || holder.iSystem.mainGround == null)
            {
                return;
            }

            foreach (CharacterPart part in holder.parts)
            {
                if (part is CharacterHand hand && hand != null && hand.child is PaletteObject held && held != null)
                {
                    held.SetParent(null, null);
                    holder.iSystem.mainGround.OnHandleInteractee(held);
                }
            }
        }

        protected override void OnEnable()
        {
            base.OnEnable();
            if (interruptedSwitch >= 0 && interruptedSwitch < batches.Count)
            {
                StartSwitch(interruptedSwitch);
            }

            interruptedSwitch = -1;
        }

        protected override void OnDisable()
        {
            // Hiding the palette stops its routines; the page being built is finished when it shows again.
            if (switching != null && !switching.IsDone)
            {
                interruptedSwitch = switchingTo;
            }

            switching = null;
            switchingTo = -1;
            base.OnDisable();
        }

        private float CameraWidth => palette != null && palette.iSystem != null ? palette.iSystem.cameraSize.X : 0f;

        // One switch at a time: a switch to another page replaces the one under way, so no page is
        // left half built with real characters while another becomes current.
        private void StartSwitch(int index)
        {
            if (switching != null && !switching.IsDone && switchingTo == index)
            {
                return;
            }

            StopSwitch();
            if (!Node.ActiveInHierarchy)
            {
                interruptedSwitch = index;
                return;
            }

            switchingTo = index;
            switching = StartRoutine(SetBatch(index));
        }

        private void StopSwitch()
        {
            if (switching != null && !switching.IsDone)
            {
                StopRoutine(switching);
            }

            switching = null;
            switchingTo = -1;
        }

        private void SetArrows()
        {
            if (leftScroll != null)
            {
                leftScroll.SetActive(nextBatchIndex > 0);
            }

            if (rightScroll != null)
            {
                rightScroll.SetActive(nextBatchIndex < batches.Count - 1);
            }
        }

        /// <summary>
        /// Sets a node's local x: a UI element inside a canvas by its anchored x; a canvas's own node,
        /// and any other node, by its transform.
        /// </summary>
        internal static void SetLocalX(SceneNode node, float x)
        {
            PlayIsles.Engine.UI.UiRect? rect = node.GetComponent<PlayIsles.Engine.UI.UiRect>();
            if (rect != null && node.GetComponent<PlayIsles.Engine.UI.Canvas>() == null)
            {
                rect.AnchoredPosition = rect.AnchoredPosition with { X = x };
                return;
            }

            Vector3 local = node.LocalPosition;
            node.LocalPosition = local with { X = x };
        }

        /// <summary>What a strip's step reads besides the picture (a page's own layout is drawn: its entries and their places).</summary>
        private readonly record struct StripState(bool Lerp, int Pointer, int Batch, int NextBatch, int Batches, float Target, float LeftLimit, float RightLimit, bool Showing);
    }
}
