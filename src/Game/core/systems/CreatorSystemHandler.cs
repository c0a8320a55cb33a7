using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Assets;
using SceneCreator;

namespace Core.Systems
{
    /// <summary>Create mode: the camera carries the scene-creation palette, and nothing is saved when the scene is left.</summary>
    [Serializable]
    public class CreatorSystemHandler : ISystemHandler
    {
        public const string CreatorPalettePath = "Assets/SceneCreator/CreatorPalette.prefab";

        [NonSerialized]
        public SceneCreatorPalette? palette;

        /// <summary>Makes the palette, hidden, under the scene camera; entering the mode shows it.</summary>
        public override IEnumerator OnSceneLoaded(JsonNode? config)
        {
            AssetLoader? loader = AssetLoader.instance;
            Template? template = loader != null ? loader.LoadAssetFromPath<Template>(CreatorPalettePath) : null;
            if (template == null || iSystem == null)
            {
                Log.Warning("No " + CreatorPalettePath + ": create mode shows no palette");
                yield break;
            }

            if (iSystem.Camera == null)
            {
                Log.Warning("The scene has no camera to carry the scene-creation palette");
                yield break;
            }

            SceneNode made = iSystem.World.Instantiate(template, iSystem.Camera.Node);
            SceneCreatorPalette? found = made.GetComponent<SceneCreatorPalette>();
            if (found == null)
            {
                Log.Error(CreatorPalettePath + " has no scene-creation palette");
                iSystem.World.Destroy(made);
                yield break;
            }

            palette = found;
            made.SetActive(false);
        }

        public override void OnSceneUnload()
        {
        }

        public override Vector3 UpdateCamera(Vector3 cameraPosition)
        {
            SceneCreatorPalette? current = palette;
            if (current == null)
            {
                return FollowScroller(cameraPosition, cameraPosition.Y);
            }

            float y = iSystem != null && iSystem.scrollingListner != null ? iSystem.scrollingListner.camPosition.Y : cameraPosition.Y;
            return FollowScroller(cameraPosition, y + current.camOffsetY);
        }

        public override void OnEnter(ISystemHandler? previous)
        {
            if (palette != null)
            {
                palette.Node.SetActive(true);
            }
        }

        public override void OnExit(ISystemHandler next)
        {
            if (palette != null)
            {
                palette.Node.SetActive(false);
            }
        }

        public override void InitIEntity(IEntity entity)
        {
            ArgumentNullException.ThrowIfNull(entity);
            entity.InitInCreateMode();
        }
    }
}
