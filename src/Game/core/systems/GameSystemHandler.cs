using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using Core.Entities;
using Core.Entities.Character_2.Wearable;
using Core.Systems.Palette;
using PlayIsles.Engine;
using PlayIsles.Engine.Assets;

namespace Core.Systems
{
    /// <summary>Play mode: the scene (and, with the character palette, its characters) is saved when it is left.</summary>
    [Serializable]
    public class GameSystemHandler : ISystemHandler
    {
        public const string CharacterPalettePath = "Assets/Common/Other/CharacterPalette/CharacterPalette.prefab";
        public const string MannequinPath = "Assets/Common/Characters/Base/BodyWearable/Mannequin.prefab";

        /// <summary>The figure a dragged body wear is shown on; none when its template is missing.</summary>
        [NonSerialized]
        public Mannequin? mannequin;

        [NonSerialized]
        public CharacterPalette? characterPalette;

        /// <summary>The palette objects placed in this scene, in the order they came in.</summary>
        [NonSerialized]
        public List<PaletteObject> paletteObjects = [];

        [NonSerialized]
        public ISystemTab? tab;

        /// <summary>The character database's tab of this scene.</summary>
        public ISystemTab? Tab => tab;

        /// <summary>
        /// Whether the object was placed by the character palette (it is in the play handler's list):
        /// the palette brings it back from the character database, so scene files, holders and hands
        /// leave it out, or every visit would bring it once more. A baby or an animal the palette does
        /// not own is saved like any object.
        /// </summary>
        public static bool IsPaletteOwned(IObject? iObject)
        {
            if (iObject is not PaletteObject placed || placed == null)
            {
                return false;
            }

            if (placed.iSystem != null && placed.iSystem.gameplay.paletteObjects.Contains(placed))
            {
                return true;
            }

            CharacterPalette? palette = CharacterPalette.Current;
            GameSystemHandler? handler = palette != null ? palette.CurrentGameSystem : null;
            return handler is not null && handler.paletteObjects.Contains(placed);
        }

        public override IEnumerator OnSceneLoaded(JsonNode? config)
        {
            AssetLoader? loader = AssetLoader.instance;
            Mannequin? template = loader != null ? loader.LoadAssetByPath<Mannequin>(MannequinPath) : null;
            mannequin = template.OrNone();

            Template? paletteTemplate = loader != null ? loader.LoadAssetFromPath<Template>(CharacterPalettePath) : null;
            if (paletteTemplate == null || iSystem == null)
            {
                yield break;
            }

            CharacterPalette? palette = iSystem.World.Instantiate(paletteTemplate).GetComponent<CharacterPalette>();
            if (palette == null)
            {
                Log.Error(CharacterPalettePath + " has no character palette");
                yield break;
            }

            characterPalette = palette;
            SceneBuilder? builder = SceneBuilder.Instance;
            if (builder != null)
            {
                builder.characterPalette = palette;
            }

            yield return palette.OnSceneLoaded(iSystem, config);
            palette.Node.SetActive(false);
        }

        /// <summary>Keeps the tab and palette and puts back the characters the tab records for this scene.</summary>
        public void SetCharacterPalette(ISystemTab? systemTab, CharacterPalette? palette)
        {
            tab = systemTab;
            characterPalette = palette;
            paletteObjects = systemTab is not null ? systemTab.ApplyPlacement() : [];
        }

        /// <summary>
        /// Writes the scene file, then each placed character's records, then the character files.
        /// Each step and each character is guarded on its own, so one failure loses nothing else,
        /// and the palette is always let go.
        /// </summary>
        public override void OnSceneUnload()
        {
            if (iSystem == null)
            {
                return;
            }

            Guard("writing the scene file", iSystem.SaveAll);
            CharacterPalette? palette = characterPalette;
            if (palette != null)
            {
                foreach (PaletteObject placed in paletteObjects)
                {
                    Guard("saving " + placed.Name, () =>
                    {
                        palette.database.SaveCharacterState(placed);
                        tab?.SaveObjectData(placed);
                    });
                }

                Guard("unloading the character palette", palette.OnSceneUnload);
            }

            characterPalette = null;
            SceneBuilder? builder = SceneBuilder.Instance;
            if (builder != null)
            {
                builder.characterPalette = null;
            }
        }

        public override Vector3 UpdateCamera(Vector3 cameraPosition)
        {
            CharacterPalette? palette = characterPalette;
            if (palette == null)
            {
                return FollowScroller(cameraPosition, cameraPosition.Y);
            }

            palette.UpdatePositions();
            float y = iSystem != null && iSystem.scrollingListner != null ? iSystem.scrollingListner.camPosition.Y : cameraPosition.Y;
            return FollowScroller(cameraPosition, y + palette.camOffsetY);
        }

        public override void OnEnter(ISystemHandler? previous)
        {
            if (characterPalette != null)
            {
                characterPalette.Node.SetActive(true);
            }
        }

        public override void OnExit(ISystemHandler next)
        {
            if (characterPalette != null)
            {
                characterPalette.Node.SetActive(false);
            }
        }

        private static void Guard(string what, Action step)
        {
            try
            {
                step();
            }
#pragma warning disable CA1031 // leaving a scene goes on past a failing step: what follows is still saved
            catch (Exception ex)
#pragma warning restore CA1031
            {
                Log.Exception(ex, what);
            }
        }

        public override void InitIEntity(IEntity entity)
        {
            ArgumentNullException.ThrowIfNull(entity);
            entity.InitInPlayMode();
        }
    }
}
