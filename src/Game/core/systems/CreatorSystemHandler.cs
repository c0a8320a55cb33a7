using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using Core.Entities;

namespace Core.Systems
{
    /// <summary>Create mode: nothing is saved when the scene is left.</summary>
    [Serializable]
    public class CreatorSystemHandler : ISystemHandler
    {
        public const string CreatorPalettePath = "Assets/SceneCreator/CreatorPalette.prefab";

        public override IEnumerator OnSceneLoaded(JsonNode? config)
        {
            // The scene-creation palette arrives with its own strip of templates; without it create
            // mode shows no palette.
            yield break;
        }

        public override void OnSceneUnload()
        {
        }

        public override Vector3 UpdateCamera(Vector3 cameraPosition) => FollowScroller(cameraPosition, cameraPosition.Y);

        public override void OnEnter(ISystemHandler? previous)
        {
        }

        public override void OnExit(ISystemHandler next)
        {
        }

        public override void InitIEntity(IEntity entity)
        {
            ArgumentNullException.ThrowIfNull(entity);
            entity.InitInCreateMode();
        }
    }
}
