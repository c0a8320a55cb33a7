using System.Collections;
using System.Text.Json.Nodes;
using CharacterAnimation;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.UI;

namespace Core.Systems.Palette
{
    /// <summary>
    /// The character palette of the current play scene, published on the scene loader while a play
    /// scene stands (none elsewhere): it makes the scene's character database, puts back the
    /// characters recorded for the scene and writes the character files when the scene is left.
    /// </summary>
    public class CharacterPalette : IObject
    {
        public float paletteHidePosition;
        public float paletteShowPosition;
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

        /// <summary>The palette published for the current scene, or none (outside play scenes, or before one is made).</summary>
        public static CharacterPalette? Current
        {
            get
            {
                SceneBuilder? builder = SceneBuilder.Instance;
                return builder != null && builder.characterPalette != null ? builder.characterPalette : null;
            }
        }

        /// <summary>The scene's play handler, whose list and tab hold the placed characters.</summary>
        public GameSystemHandler? CurrentGameSystem { get; set; }

        /// <summary>The character-creator scene's system; none in every other scene.</summary>
        public InteractiveSystem? CharacterCreator { get; set; }

        public bool IsLoading { get; private set; }

        public bool IsShowing { get; private set; }

        /// <summary>True in the character-creator scene while its dressing mode is on.</summary>
        public bool IsCharacterCreatorMode =>
            CharacterCreator != null && CharacterCreator is ICharacterCreatorMode creator && creator.IsCreatorMode;

        /// <summary>Makes a new database, reads the character files and puts the scene's recorded characters back.</summary>
        public IEnumerator OnSceneLoaded(InteractiveSystem iSystem, JsonNode? configData)
        {
            ArgumentNullException.ThrowIfNull(iSystem);
            IsLoading = true;
            database = new CharacterDatabase(this);
            yield return database.Load(data);

            CurrentGameSystem = iSystem.gameplay;
            ISystemTab tab = ISystemTab.GetSystemTab(iSystem);
            CurrentGameSystem.SetCharacterPalette(tab, this);
            string? world = LK_JSONHelper.GetWorldName(configData);
            if (world is not null)
            {
                database.SetWorld(world);
            }

            database.currentType = CharacterType.ADULT;
            SetCurrentTab(database.GetTab());
            IsLoading = false;
        }

        /// <summary>
        /// Writes the character files and takes the placed characters out of the scene. Each placed
        /// character is let go on its own: one that fails is logged and the others still leave saved.
        /// </summary>
        public void OnSceneUnload()
        {
            if (IsShowing)
            {
                TogglePalette();
            }

            SaveState();
            GameSystemHandler? handler = CurrentGameSystem;
            if (handler is not null)
            {
                foreach (PaletteObject placed in handler.paletteObjects)
                {
                    try
                    {
                        CharacterDatabase.PutInBuffer(placed, true);
                    }
#pragma warning disable CA1031 // one character that fails to leave must not keep the others in the scene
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

                CurrentGameSystem = null;
            }

            Node.SetActive(false);
        }

        /// <summary>Writes the three character files.</summary>
        public void SaveState() => database.SaveAll();

        public void TogglePalette() => IsShowing = !IsShowing;

        public void SetCurrentTab(PaletteTab tab)
        {
            ArgumentNullException.ThrowIfNull(tab);
            currentTab = tab;
        }

        /// <summary>Eases the strip toward shown or hidden and the camera offset with it; still while loading.</summary>
        public void UpdatePositions()
        {
            if (IsLoading)
            {
                return;
            }

            paletteVisiblity = Lerp(paletteVisiblity, IsShowing ? 1f : 0f, FrameTime.Delta * 8f);
            System.Numerics.Vector3 local = Node.LocalPosition;
            Node.LocalPosition = local with { Y = Lerp(paletteHidePosition, paletteShowPosition, paletteVisiblity) };
            camOffsetY = Lerp(cameraHidePosition, cameraShowPosition, paletteVisiblity);
        }

        /// <summary>Whether the object stands in the current scene (placed there from the palette).</summary>
        public bool IsObjectInCurrentScene(PaletteObject paletteObject) =>
            CurrentGameSystem is not null && CurrentGameSystem.paletteObjects.Contains(paletteObject);

        public override void Init() => id = ID.CHARACTER_PALETTE;

        // None of the object base's creation work: the palette stays on its own layer, needs no drop
        // collider and has no start position to go back to. Its touch collider is made on first use.
        protected override void OnCreate()
        {
        }

        private static float Lerp(float from, float to, float t) => from + ((to - from) * Math.Clamp(t, 0f, 1f));
    }
}
