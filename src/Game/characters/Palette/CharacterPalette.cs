using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using CharacterAnimation;
using Core.Entities;
using Core.Entities.Character_2;
using PlayIsles.Engine;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Json;
using PlayIsles.Engine.UI;

namespace Core.Systems.Palette
{
    /// <summary>
    /// The character palette of the current play scene: a strip hung under the camera that slides
    /// between a hidden and a shown height and shows, in pages, the characters of one world and kind,
    /// or the user-made ones. Characters are pulled up out of it into the scene and dropped on it to
    /// go back. Published on the scene loader while a play scene stands (none elsewhere), it makes the
    /// scene's character database, puts back the characters recorded for the scene and writes the
    /// character files when the scene is left.
    /// </summary>
    public class CharacterPalette : IObject
    {
        /// <summary>The key of the scene configuration that marks the character-creator scene.</summary>
        public const string CharacterCreatorKey = "CharacterCreator";

        /// <summary>Where the palette hangs under the scene camera.</summary>
        public static readonly Vector3 CameraLocalPosition = new(0f, 0f, 10f);

        /// <summary>How far the toggle's middle stands in from the screen's right and top edges.</summary>
        public const float ToggleInset = 0.6f;

        /// <summary>The toggle's height above the strip in the creator's scene.</summary>
        public const float CreatorToggleY = 1.3f;

        public float paletteHidePosition;
        public float paletteShowPosition;

        [NonSerialized]
        private int fittedScreenVersion = -1;

        /// <summary>Whether the palette serves the creator's scene, whose dressing tabs fill the top of the screen.</summary>
        [NonSerialized]
        private bool forCreator;
        public float cameraHidePosition;
        public float cameraShowPosition;

        /// <summary>The camera's y offset now; the play handler's camera step adds it each frame.</summary>
        [NonSerialized]
        public float camOffsetY;

        public CharacterPaletteData[] data = [];

        [NonSerialized]
        public PaletteTab currentTab = new();

        [NonSerialized]
        public CharacterDatabase database = new();

        [NonSerialized]
        public BatchPaletteContent? content;

        [NonSerialized]
        public Canvas? canvas;

        public Image? characterTypeImage;
        public Image? worldTypeImage;
        public Template? adultAnim;
        public Template? kidAnim;
        public Template? babyAnim;
        public Template? petAnim;
        public AnimationSelector? animationSelector;
        public CategoryButton worldBtn = new();
        public CategoryButton characterBtn = new();
        public Button? toggleButton;

        /// <summary>Active exactly while the strip shows the user-made characters.</summary>
        public SceneNode? favouritesEnabled;

        [NonSerialized]
        public float paletteVisiblity;

        // The favourites mode itself, which the marker mirrors: a template without the marker still
        // switches between the catalogue and the user-made characters.
        [NonSerialized]
        private bool favouritesShown;

        /// <summary>The palette published for the current scene, or none (outside play scenes, or before one is made).</summary>
        public static CharacterPalette? Current
        {
            get
            {
                SceneBuilder? builder = SceneBuilder.Instance;
                return builder != null ? builder.characterPalette.OrNone() : null;
            }
        }

        /// <summary>The scene's play handler, whose list and tab hold the placed characters.</summary>
        public GameSystemHandler? CurrentGameSystem { get; set; }

        /// <summary>The character-creator scene's system; none in every other scene.</summary>
        public InteractiveSystem? CharacterCreator { get; set; }

        public bool IsLoading { get; private set; }

        public bool IsShowing { get; private set; }

        /// <summary>True while the strip shows the user-made characters.</summary>
        public bool IsFavouritesMode => favouritesShown;

        /// <summary>True in the character-creator scene while its dressing mode is on.</summary>
        public bool IsCharacterCreatorMode =>
            CharacterCreator != null && CharacterCreator is ICharacterCreatorMode creator && creator.IsCreatorMode;

        public override void Init()
        {
            id = ID.CHARACTER_PALETTE;
            canvas = GetComponentInChildren<Canvas>(includeInactive: true);
            content = GetComponentInChildren<BatchPaletteContent>(includeInactive: true);
        }

        /// <summary>
        /// Makes a new database and reads the character files; hangs the palette under the scene
        /// camera; then, in the creator scene, shows the user-made characters, and in a play scene
        /// puts the scene's recorded characters back and shows the configured world's adults.
        /// </summary>
        public IEnumerator OnSceneLoaded(InteractiveSystem iSystem, JsonNode? configData)
        {
            ArgumentNullException.ThrowIfNull(iSystem);
            Init();
            if (content != null)
            {
                content.Init(this);
            }

            TouchCollider.Node.LocalPosition = new Vector3(0f, 0f, -2f);
            IsLoading = true;
            database = new CharacterDatabase(this);
            yield return database.Load(data);

            Node.SetActive(false);
            worldBtn.SetAnimation(database.GetCurrentWorldIconAnimation());
            SetISystem(iSystem);
            if (canvas != null)
            {
                canvas.WorldCamera = iSystem.Camera;
            }

            Node.SetActive(true);
            if (iSystem.Camera != null)
            {
                Node.SetParent(iSystem.Camera.Node, keepWorld: false);
                Node.LocalPosition = CameraLocalPosition;
            }

            CurrentGameSystem = iSystem.gameplay;
            forCreator = JsonHelper.ReadBool((configData as JsonObject)?[CharacterCreatorKey]);
            if (forCreator)
            {
                LoadForCreator(iSystem);
            }
            else
            {
                LoadForPlay(iSystem, configData);
            }

            SetButtonPositions();
            IsLoading = false;
        }

        /// <summary>
        /// Lets the scene go: hides the strip, unloads the current page and writes the character files,
        /// empties the pages, takes the placed characters out, and leaves its system. A failure is
        /// logged and ends the unload there.
        /// </summary>
        public void OnSceneUnload()
        {
            try
            {
                if (IsShowing)
                {
                    TogglePalette();
                }

                SaveState();
                if (content != null)
                {
                    content.SetObjects(null);
                }

                GameSystemHandler? handler = CurrentGameSystem;
                if (handler is not null)
                {
                    foreach (PaletteObject placed in handler.paletteObjects)
                    {
                        TakeOutOfScene(placed);
                    }

                    CurrentGameSystem = null;
                }

                Node.SetActive(false);
                SetISystem(null);
            }
#pragma warning disable CA1031 // leaving a scene must go on: the unload is logged and stops here
            catch (Exception ex)
#pragma warning restore CA1031
            {
                Log.Exception(ex, "unloading the character palette");
            }
        }

        /// <summary>The current page's characters go (their states saved), then the three character files are written.</summary>
        public void SaveState()
        {
            if (content != null)
            {
                content.UnloadCurrentBatch();
            }

            database.SaveAll();
        }

        /// <summary>Shows or hides the strip; the toggle button's "on" shows while it is shown, its "off" while hidden.</summary>
        public void TogglePalette()
        {
            IsShowing = !IsShowing;
            if (toggleButton != null)
            {
                SetChildActive(toggleButton.Node, "on", IsShowing);
                SetChildActive(toggleButton.Node, "off", !IsShowing);
            }
        }

        /// <summary>The next world with characters of the current kind; from the favourites, the current world's catalogue.</summary>
        public void ToggleWorld()
        {
            if (!favouritesShown)
            {
                database.ToggleWorld(0);
            }

            worldBtn.SetAnimation(database.GetCurrentWorldIconAnimation());
            SetFavourites(false);
            SetCurrentTab(database.GetTab());
        }

        /// <summary>The next kind the world has; from the favourites, the catalogue of the current kind.</summary>
        public void ToggleCharacters()
        {
            bool changed = !favouritesShown ? database.ToggleCharacterType() : true;
            characterBtn.SetAnimation(database.GetCurrentCharacterAnimation());
            SetFavourites(false);
            if (changed)
            {
                SetCurrentTab(database.GetTab());
            }
        }

        /// <summary>Shows the user-made characters; nothing while they are shown.</summary>
        public void ToggleFavourites()
        {
            if (favouritesShown)
            {
                return;
            }

            SetCurrentTab(database.GetCustomCharactersTab());
            SetFavourites(true);
        }

        public void SetCurrentTab(PaletteTab tab)
        {
            ArgumentNullException.ThrowIfNull(tab);
            currentTab = tab;
            if (content != null)
            {
                content.SetObjects(tab);
            }
        }

        /// <summary>Eases the strip toward shown or hidden and the camera offset with it; still while loading.</summary>
        public void UpdatePositions()
        {
            if (IsLoading)
            {
                return;
            }

            paletteVisiblity = Lerp(paletteVisiblity, IsShowing ? 1f : 0f, FrameTime.Delta * 8f);
            Vector3 local = Node.LocalPosition;
            Node.LocalPosition = local with { Y = Lerp(paletteHidePosition, paletteShowPosition, paletteVisiblity) };
            camOffsetY = Lerp(cameraHidePosition, cameraShowPosition, paletteVisiblity);
            KeepToggleInTheCorner();
        }

        /// <summary>
        /// The buttons and the page arrows by half the camera width, so they stand at the screen's sides;
        /// placed again whenever the screen changes shape.
        /// </summary>
        public void SetButtonPositions()
        {
            fittedScreenVersion = Screen.GetVersion(World);
            float half = (iSystem != null ? iSystem.cameraSize.X : 0f) / 2f;
            if (toggleButton != null)
            {
                BatchPaletteContent.SetLocalX(toggleButton.Node, forCreator ? half - 2f : half - ToggleInset);
                KeepToggleInTheCorner();
            }

            worldBtn.showX = half - 2f;
            worldBtn.hideX = half - 6f;
            characterBtn.showX = half - 2f;
            characterBtn.hideX = half - 4f;
            if (content != null && content.rightScroll != null)
            {
                BatchPaletteContent.SetLocalX(content.rightScroll, half - 2f);
            }

            if (content != null && content.leftScroll != null)
            {
                BatchPaletteContent.SetLocalX(content.leftScroll, -half + 2f);
            }
        }

        /// <summary>
        /// The toggle stands in the screen's top-right corner over the top of the wall, where it hides
        /// nothing a child plays with, and stays there while the strip slides up and down. In the
        /// creator's scene the dressing tabs fill that corner, so there it rides on the strip's corner.
        /// </summary>
        private void KeepToggleInTheCorner()
        {
            Camera? camera = iSystem != null ? iSystem.Camera : null;
            if (toggleButton == null || camera == null)
            {
                return;
            }

            Vector3 at = toggleButton.Node.LocalPosition;
            float y = forCreator ? CreatorToggleY : camera.OrthographicSize - ToggleInset - Node.LocalPosition.Y;
            if (at.Y != y)
            {
                toggleButton.Node.LocalPosition = at with { Y = y };
            }
        }

        /// <summary>A character pulled out of the strip: off the shown list, into the scene's list and its tab.</summary>
        public void TransferObjectToCurrentScene(PaletteObject paletteObject)
        {
            ArgumentNullException.ThrowIfNull(paletteObject);
            currentTab.Remove(paletteObject.PreferredGuid);
            GameSystemHandler? handler = CurrentGameSystem;
            if (handler is not null)
            {
                handler.paletteObjects.Add(paletteObject);
                ISystemTab.AddObjectTo(paletteObject, handler.tab);
            }
        }

        /// <summary>A character dropped back on the strip: on the shown list, out of the scene's list and its tab.</summary>
        public void TransferObjectFromCurrentScene(PaletteObject paletteObject)
        {
            ArgumentNullException.ThrowIfNull(paletteObject);
            currentTab.Add(paletteObject.PreferredGuid);
            GameSystemHandler? handler = CurrentGameSystem;
            if (handler is not null)
            {
                handler.paletteObjects.Remove(paletteObject);
                ISystemTab.RemoveObjectFrom(paletteObject, handler.tab);
            }
        }

        /// <summary>Whether the object stands in the current scene (placed there from the palette).</summary>
        public bool IsObjectInCurrentScene(PaletteObject paletteObject) =>
            CurrentGameSystem is not null && CurrentGameSystem.paletteObjects.Contains(paletteObject);

        /// <summary>Whether an object of that preferred GUID stands in the current scene.</summary>
        public bool IsObjectInCurrentScene(string guid)
        {
            if (CurrentGameSystem is null)
            {
                return false;
            }

            foreach (PaletteObject placed in CurrentGameSystem.paletteObjects)
            {
                if (placed != null && string.Equals(placed.PreferredGuid, guid, StringComparison.Ordinal))
                {
                    return true;
                }
            }

            return false;
        }

        /// <summary>The island of the world the strip shows.</summary>
        public IslandNames GetCurrnetIslandName()
        {
            int index = database.currentIndex;
            CharacterPaletteData? world = index >= 0 && index < database.data.Length ? database.data[index] : null;
            return world != null ? world.island : IslandNames.None;
        }

        /// <summary>
        /// A character dropped on the shown strip goes back into the current page. Four-legged animals
        /// and pets are not taken back, and nothing is while the strip is hidden.
        /// </summary>
        public override bool OnHandleInteractee(IObject interactee)
        {
            if (!IsShowing || content == null)
            {
                return false;
            }

            return content.OnCharacterDropped(interactee as CharacterBehaviour);
        }

        public override void IUpdate()
        {
            if (!IsLoading && Screen.GetVersion(World) != fittedScreenVersion)
            {
                // The scroller refits the view to the new shape in its own step, maybe after this one.
                if (iSystem != null)
                {
                    iSystem.UpdateCameraSize();
                }

                SetButtonPositions();
            }

            if (content != null)
            {
                content.UpdatePositions(true);
            }
        }

        public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId) =>
            content != null ? content.OnPointerDown(worldPoint, pointerId) : null;

        public override void OnSelected()
        {
        }

        public override IObject? OnPointerDrag(Vector2 worldPoint, int pointerId) =>
            content != null ? content.OnPointerDrag(worldPoint, pointerId) : null;

        public override IObject? OnPointerUp(Vector2 worldPoint, int pointerId) =>
            content != null ? content.OnPointerUp(worldPoint, pointerId) : null;

        /// <summary>The palette is never dropped anywhere.</summary>
        public override void OnReleased()
        {
        }

        public override bool OnTap(Vector2 worldPos, int pointerId) =>
            content != null && content.OnTap(worldPos, pointerId) != null;

        // None of the object base's creation work: the palette stays on its own layer, needs no drop
        // collider and has no start position to go back to. Its touch collider is made on first use.
        protected override void OnCreate()
        {
        }

        private void LoadForCreator(InteractiveSystem iSystem)
        {
            CharacterCreator = iSystem is ICharacterCreatorMode ? iSystem : null;
            if (CurrentGameSystem is not null)
            {
                CurrentGameSystem.SetCharacterPalette(null, this);
            }

            ToggleFavourites();
            SetButtonActive(worldTypeImage, false);
            SetButtonActive(characterTypeImage, false);
        }

        private void LoadForPlay(InteractiveSystem iSystem, JsonNode? configData)
        {
            ISystemTab tab = ISystemTab.GetSystemTab(iSystem);
            if (CurrentGameSystem is not null)
            {
                CurrentGameSystem.SetCharacterPalette(tab, this);
            }

            string? world = LK_JSONHelper.GetWorldName(configData);
            if (world is not null)
            {
                database.SetWorld(world);
            }

            database.currentType = CharacterType.ADULT;
            worldBtn.SetAnimation(database.GetCurrentWorldIconAnimation());
            characterBtn.SetAnimation(database.GetCurrentCharacterAnimation());
            SetCurrentTab(database.GetTab());
            SetFavourites(false);
        }

        // One placed character that fails to leave must not keep the others in the scene.
        private void TakeOutOfScene(PaletteObject placed)
        {
            try
            {
                CharacterDatabase.PutInBuffer(placed, true);
            }
#pragma warning disable CA1031 // the others still leave, saved
            catch (Exception ex)
#pragma warning restore CA1031
            {
                Log.Exception(ex, "taking " + placed.Name + " out of the scene");
                if (placed.Node != null)
                {
                    World.Destroy(placed.Node);
                }
            }
        }

        private void SetFavourites(bool shown)
        {
            favouritesShown = shown;
            if (favouritesEnabled != null)
            {
                favouritesEnabled.SetActive(shown);
            }
        }

        private static void SetButtonActive(Image? buttonImage, bool active)
        {
            if (buttonImage != null && buttonImage.Node.Parent != null)
            {
                buttonImage.Node.Parent.SetActive(active);
            }
        }

        private static void SetChildActive(SceneNode node, string childName, bool active)
        {
            SceneNode? child = node.FindChild(childName);
            if (child != null)
            {
                child.SetActive(active);
            }
        }

        private static float Lerp(float from, float to, float t) => from + ((to - from) * Math.Clamp(t, 0f, 1f));
    }
}
