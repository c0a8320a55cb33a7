using System.Collections;
using System.Numerics;
using Library;
using PlayIsles.Engine;

namespace Core.Entities
{
    /// <summary>A silhouette that takes only its own puzzle piece; matched, it shows filled and a second later opens its hidden scene.</summary>
    public class HiddenSilhouette : hiddenScene
    {
        public const float OpenDelay = 1f;

        [NonSerialized]
        public LerpFunction? lerp;

        public IObject? puzzlePiece;

        [NonSerialized]
        public Vector2 puzzlePieceWorldPos;

        public SceneNode? emptySilhouette;
        public SceneNode? filledSilhouette;

        [NonSerialized]
        private bool matched;

        public override void Init()
        {
            id = ID.BASKET;
            onReleaseFilter.AddInteractors(ID.GROUND, ID.WALL, ID.GROUNDSURFACE, ID.CHARACTER_HAND, ID.BOUNDARIES, ID.SIMPLE, ID.GAP);
            lerp = LerpFunction.GetLerpFunction(Easing.Linear, 0.5f, null);
            Show(emptySilhouette, true);
            Show(filledSilhouette, false);
            if (puzzlePiece != null)
            {
                Vector3 at = puzzlePiece.Position;
                puzzlePieceWorldPos = new Vector2(at.X, at.Y);
            }
            else
            {
                Log.Warning("Silhouette '" + Name + "' has no puzzle piece: nothing can match it.");
            }
        }

        public override bool OnTap(Vector2 worldPos, int pointerId) => false;

        public override bool OnHandleInteractee(IObject interactee)
        {
            Log.Debug("Trying to match");
            if (matched || interactee == null || interactee != puzzlePiece)
            {
                Log.Debug("Puzzle Piece Mismatched");
                return false;
            }

            Log.Debug("Puzzle Piece Matched");
            matched = true;
            Show(emptySilhouette, false);
            Show(filledSilhouette, true);
            puzzlePiece.OnDump();
            StartRoutine(GoToHiddenScene());
            return true;
        }

        public IEnumerator GoToHiddenScene()
        {
            yield return Wait.Seconds(OpenDelay);
            if (isHiddenScene)
            {
                GameManager_2.Instance.OnBack();
            }
            else if (CanOpen())
            {
                TriggerHiddenScene(islandName, sceneName, sceneID, bundleName);
            }
        }

        private static void Show(SceneNode? node, bool show)
        {
            if (node != null)
            {
                node.SetActive(show);
            }
        }
    }
}
