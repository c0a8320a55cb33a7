using System.Numerics;
using PlayIsles.Engine;

namespace Core.Entities
{
    /// <summary>How a holder stacks what it holds: the newest object in front, each earlier one a step further back.</summary>
    public static class HeldStack
    {
        /// <summary>How far each earlier held object goes back for every later one.</summary>
        public const float StackingStep = 0.0001f;

        /// <summary>The newest child keeps its depth; each earlier one goes back by one step per later child.</summary>
        public static void PushEarlierChildrenBack(SceneNode holder)
        {
            ArgumentNullException.ThrowIfNull(holder);
            IReadOnlyList<SceneNode> children = holder.Children;
            int last = children.Count - 1;
            for (int k = 1; k <= last; k++)
            {
                SceneNode child = children[last - k];
                Vector3 position = child.Position;
                child.Position = new Vector3(position.X, position.Y, position.Z + (k * StackingStep));
            }
        }
    }
}
