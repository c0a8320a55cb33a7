using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using Core.Entities;
using Core.Entities.Character_2.Wearable;
using Core.Systems.Palette;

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

        public override IEnumerator OnSceneLoaded(JsonNode? config)
        {
            AssetLoader? loader = AssetLoader.instance;
            Mannequin? template = loader ? loader!.LoadAssetByPath<Mannequin>(MannequinPath) : null;
            mannequin = template ? template : null;

            // The character palette arrives with the character database; until then a scene's
            // character spots bring its characters in, once its objects (their seats and beds) stand.
            if (iSystem)
            {
                foreach (CharacterSpot spot in iSystem!.GetComponentsInChildren<CharacterSpot>(includeInactive: false))
                {
                    spot.Place(iSystem);
                }
            }

            yield break;
        }

        public override void OnSceneUnload()
        {
            if (iSystem)
            {
                iSystem!.SaveAll();
                foreach (CharacterSpot spot in iSystem.GetComponentsInChildren<CharacterSpot>(includeInactive: true))
                {
                    spot.Save(iSystem);
                }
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
