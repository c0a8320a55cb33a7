using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using Core.Entities;

namespace Core.Systems
{
    /// <summary>Play mode: the scene (and, with the character palette, its characters) is saved when it is left.</summary>
    [Serializable]
    public class GameSystemHandler : ISystemHandler
    {
        public const string CharacterPalettePath = "Assets/Common/Other/CharacterPalette/CharacterPalette.prefab";
        public const string MannequinPath = "Assets/Common/Characters/Base/BodyWearable/Mannequin.prefab";

        public override IEnumerator OnSceneLoaded(JsonNode? config)
        {
            // The character palette and the mannequin arrive with the characters; until then a play
            // scene runs without them, as it does when their templates are missing.
            yield break;
        }

        public override void OnSceneUnload()
        {
            if (iSystem)
            {
                iSystem!.SaveAll();
            }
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
            entity.InitInPlayMode();
        }
    }
}
