using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using Core.Entities;
using Core.Entities.Character_2;
using Core.Systems;
using Core.Systems.Palette;
using PlayIsles.Engine;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Physics;

namespace Character.Creator
{
    /// <summary>
    /// The interactive system of the character-creator scene. In scene mode the scene plays as any
    /// play scene with the user-made characters in the palette; in creator mode the camera stands on
    /// the dressing screen's track and a finger reaches only the palette strip. Its load replaces the
    /// generic one, and leaving the scene saves nothing: the creator saves through its own buttons.
    /// </summary>
    public class CharacterCreatorInteractiveSystem : InteractiveSystem, ICharacterCreatorMode
    {
        /// <summary>The camera track of the dressing screen.</summary>
        public const int CreatorTrack = 1;

        public const int SceneTrack = 0;

        [NonSerialized]
        public CharacterPalette? palette;

        public CharacterCreator? characterCreator;
        public IECharacterSpawner? characterSpawner;

        public bool IsCreatorMode { get; private set; }

        /// <summary>
        /// Makes the play handler current without its own load (which would make a second palette),
        /// starts the creator, registers and settles the scene, restores its file, then makes the
        /// palette of the user-made characters.
        /// </summary>
        public override IEnumerator OnSceneLoaded(JsonNode? config)
        {
            configData = config;
            gameplay.iSystem = this;
            creator.iSystem = this;
            ISystemHandler = gameplay;
            if (characterCreator != null)
            {
                characterCreator.Init(this);
            }
            else
            {
                Log.Error(Name + " has no character creator");
            }

            IsCreatorMode = false;
            JsonObject? settings = config as JsonObject;
            sceneId = settings is not null && settings.ContainsKey("sceneId") ? LK_JSONHelper.GetSceneIDName(settings)?.Trim() ?? string.Empty : null;

            yield return FetchAll();
            yield return StartIObjects();
            yield return LoadAll();

            AssetLoader? loader = AssetLoader.instance;
            Template? template = loader != null ? loader.LoadAssetFromPath<Template>(GameSystemHandler.CharacterPalettePath) : null;
            if (template == null)
            {
                Log.Warning("No " + GameSystemHandler.CharacterPalettePath + ": the creator scene has no palette");
                yield break;
            }

            CharacterPalette? made = World.Instantiate(template).GetComponent<CharacterPalette>();
            if (made == null)
            {
                Log.Error(GameSystemHandler.CharacterPalettePath + " has no character palette");
                yield break;
            }

            palette = made;
            gameplay.characterPalette = made;
            SceneBuilder? builder = SceneBuilder.Instance;
            if (builder != null)
            {
                builder.characterPalette = made;
            }

            yield return made.OnSceneLoaded(this, config);
        }

        /// <summary>
        /// Saves nothing. The placed characters are forgotten, and the palette this scene published is
        /// taken back, so that nothing after the scene finds it.
        /// </summary>
        public override void OnSceneUnload()
        {
            gameplay.paletteObjects.Clear();
            CharacterPalette? own = palette;
            SceneBuilder? builder = SceneBuilder.Instance;
            if (builder != null && (builder.characterPalette == null || ReferenceEquals(builder.characterPalette, own)))
            {
                builder.characterPalette = null;
            }

            gameplay.characterPalette = null;
            palette = null;
        }

        /// <summary>Every touch collider of the scene is at the scale of its parent.</summary>
        public override void RegisterTouchCollider(Collider collider, IObject iObject)
        {
            ArgumentNullException.ThrowIfNull(collider);
            collider.Node.LocalScale = Vector3.One;
            base.RegisterTouchCollider(collider, iObject);
        }

        /// <summary>Puts the character into the creator's chamber with a hop; false when the creator refuses it.</summary>
        public bool SetCharacter(CharacterBehaviour character, bool saveData) =>
            characterCreator != null && characterCreator.SetCharacter(character, true, saveData);

        /// <summary>The camera snaps to the dressing screen and stays; the characters placed in the scene go back into the palette.</summary>
        public void SwitchToCreator()
        {
            IOScrollingObject? scroller = scrollingListner;
            if (scroller != null)
            {
                scroller.SetMultilevelIndex(CreatorTrack, snap: true);
                scroller.camPosition.X = 0f;
                scroller.lockX = true;
            }

            IsCreatorMode = true;
            CharacterPalette? shown = palette;
            BatchPaletteContent? content = shown != null ? shown.content : null;
            if (content == null)
            {
                return;
            }

            CharacterBehaviour? onSpawner = characterSpawner != null ? characterSpawner.current : null;
            foreach (PaletteObject placed in gameplay.paletteObjects.ToArray())
            {
                if (placed == null || ReferenceEquals(placed, onSpawner))
                {
                    continue;
                }

                content.OnCharacterDropped(placed);
                content.UpdatePositions(false);
            }
        }

        /// <summary>The camera goes back to the scene; the spawner takes the chamber character.</summary>
        public void SwitchToScene()
        {
            IOScrollingObject? scroller = scrollingListner;
            if (scroller != null)
            {
                scroller.lockX = false;
                scroller.SetMultilevelIndex(SceneTrack, snap: true);
            }

            if (characterSpawner != null && characterCreator != null)
            {
                characterSpawner.SetCharacter(characterCreator.character);
            }

            if (characterCreator != null)
            {
                characterCreator.character = null;
            }

            IsCreatorMode = false;
        }

        // The creator scene's own router, which passes only the palette in creator mode.
        protected override void OnCreate()
        {
            base.OnCreate();
            iInputSystem = new CharacterCreatorInputSystem(this);
        }
    }
}
