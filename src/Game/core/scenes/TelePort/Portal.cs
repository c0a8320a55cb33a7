using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using Core.Entities;
using Core.Systems.Palette;
using PlayIsles.Engine;

namespace Core.Systems.TelePort
{
    /// <summary>
    /// A way between islands. It holds a destination and carries the character inside it there
    /// through the character database's "Portal" tab; in the scene reached, the first portal brings
    /// the travelling characters out and files them under that scene.
    /// </summary>
    public class Portal : IObject
    {
        /// <summary>Where an arriving character waits under the portal, in front of it, until it comes out.</summary>
        public static readonly Vector3 ArrivalPoint = new(0f, 0f, -11f);

        public string sceneName = string.Empty;
        public string sceneID = string.Empty;
        public string? levelSelect;
        public string? islanName;
        public string bundleName = "Bundle_1";

        public override void Init() => id = ID.PORTAL;

        /// <summary>Leaves with the character inside for the stored destination.</summary>
        public virtual void OpenRandomScene()
        {
            SaveTeleporter(sceneName);
            var configuration = new JsonObject { ["playMode"] = true };
            LK_JSONHelper.SetSceneIDName(configuration, sceneID);
            LK_JSONHelper.SetBundleName(configuration, bundleName);
            LK_JSONHelper.SetWorldName(configuration, islanName ?? string.Empty);
            LK_JSONHelper.SetNextSceneType(configuration, GameManager_2.SceneType.GAME_SCENE);
            GameManager_2.Instance.ChangeStack(levelSelect ?? string.Empty);
            GameManager_2.LoadScene(sceneName, configuration);
        }

        /// <summary>
        /// Files the character inside the portal under "Portal", out of this scene's placed list, with
        /// its looks and its scene state saved as it is now: the scene's own save no longer sees it.
        /// </summary>
        public virtual void SaveTeleporter(string scenenames)
        {
            PaletteObject? character = GetComponentInChildren<PaletteObject>(includeInactive: true);
            if (character == null)
            {
                Log.Warning("Portal " + Name + " holds no character to send.");
                return;
            }

            ISystemTab tab = ISystemTab.GetSystemTab(ISystemTab.PortalKey);
            PlacedObjects().Remove(character);
            ISystemTab.AddObjectTo(character, tab);
            tab.SaveObjectData(character);
            CharacterPalette? palette = CharacterPalette.Current;
            if (palette != null)
            {
                palette.database.SaveCharacterState(character);
            }
        }

        /// <summary>Settles an arrived character into this scene once the scene has finished loading: placed here and filed under this scene.</summary>
        public virtual IEnumerator OnSceneLoad(PaletteObject character)
        {
            ArgumentNullException.ThrowIfNull(character);
            Vector3 at = Node.Position;
            if (iSystem != null)
            {
                character.Node.SetParent(iSystem.Node);
            }

            character.Node.Position = at;
            while (SceneBuilder.Instance != null && SceneBuilder.Instance.IsSceneLoading)
            {
                yield return null;
            }

            if (character == null)
            {
                yield break;
            }

            FileArrived(character);
            ShowArrived(character);
        }

        /// <summary>Counts an arrived character among this scene's placed ones and files it under this scene, out of "Portal".</summary>
        protected void FileArrived(PaletteObject character)
        {
            ArgumentNullException.ThrowIfNull(character);
            List<PaletteObject> placed = PlacedObjects();
            if (!placed.Contains(character))
            {
                placed.Add(character);
            }

            ISystemTab.AddObjectTo(character, iSystem != null ? ISystemTab.GetSystemTab(iSystem) : null);
        }

        /// <summary>A travelling character arrives: it waits hidden in front of the portal, which the camera turns to.</summary>
        public virtual void PortalOut(PaletteObject character)
        {
            ArgumentNullException.ThrowIfNull(character);
            character.Node.SetParent(Node, keepWorld: false);
            character.Node.LocalPosition = ArrivalPoint;
            character.Node.SetActive(false);
            InteractiveSystem? system = iSystem;
            if (system != null && system.scrollingListner != null && system.Camera != null)
            {
                Vector3 camera = system.Camera.Node.Position;
                system.scrollingListner.ChangeCameraPosition(new Vector3(Node.Position.X, camera.Y, camera.Z));
            }

            StartRoutine(OnSceneLoad(character));
        }

        /// <summary>A plain portal simply shows the arrived character where it stands; a teleporter lets it grow out of itself instead.</summary>
        protected virtual void ShowArrived(PaletteObject character)
        {
            ArgumentNullException.ThrowIfNull(character);
            character.Node.SetActive(true);
        }

        /// <summary>The palette objects placed in the current scene: the palette's play handler's list, else this scene's.</summary>
        protected List<PaletteObject> PlacedObjects()
        {
            CharacterPalette? palette = CharacterPalette.Current;
            GameSystemHandler? handler = palette != null ? palette.CurrentGameSystem : null;
            if (handler is not null)
            {
                return handler.paletteObjects;
            }

            return iSystem != null ? iSystem.gameplay.paletteObjects : [];
        }
    }
}
