using System.Numerics;
using Core;
using PlayIsles.Engine;

namespace Lorvik.Grindlewick
{
    /// <summary>A tree whose tap plays its next state; it takes no tap again until its animation re-arms it.</summary>
    public class IOTreeTap : IOSimpleTap
    {
        public List<SceneNode> gameObjects = [];

        public override bool OnTap(Vector2 worldPos, int pointerId)
        {
            TouchCollider.Enabled = false;
            bool taken = base.OnTap(worldPos, pointerId);
            if (!taken)
            {
                TouchCollider.Enabled = true;
            }

            return taken;
        }

        /// <summary>The end of the tree's animation: the next state, taps again, and the falling things hidden.</summary>
        public void EnableTouch()
        {
            currentState += 1;
            UpdateState();
            TouchCollider.Enabled = true;
            foreach (SceneNode shown in gameObjects)
            {
                if (shown != null)
                {
                    shown.SetActive(false);
                }
            }
        }
    }
}
