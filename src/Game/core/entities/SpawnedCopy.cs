using System.Numerics;
using Core.Systems;
using PlayIsles.Engine;

namespace Core.Entities
{
    /// <summary>What the spawners of every world share: the copy they make, registered whole with the scene's system.</summary>
    internal static class SpawnedCopy
    {
        /// <summary>
        /// A copy of <paramref name="template"/> under <paramref name="spawner"/> at the local
        /// <paramref name="localPosition"/>, upright in the world, named as its template, with every entity
        /// in it registered with the spawner's system.
        /// </summary>
        public static SceneNode Make(IEntity spawner, SceneNode template, Vector3 localPosition)
        {
            SceneNode copy = spawner.World.Instantiate(template, spawner.Node);
            copy.Name = template.Name;
            copy.LocalPosition = localPosition;
            copy.Rotation = Quaternion.Identity;
            InteractiveSystem? system = spawner.iSystem != null ? spawner.iSystem : spawner.GetComponentInParent<InteractiveSystem>(includeInactive: true);
            foreach (IEntity entity in copy.GetComponentsInChildren<IEntity>(includeInactive: true))
            {
                entity.SetISystem(system);
            }

            IObject? made = copy.GetComponent<IObject>();
            if (made != null)
            {
                made.SetParent(spawner, spawner.Node);
            }

            return copy;
        }

        /// <summary>True when an object stands directly under the node.</summary>
        public static bool HoldsObject(SceneNode node)
        {
            // Asked every frame: an index walk, no enumerator.
            IReadOnlyList<SceneNode> children = node.Children;
            for (int i = 0; i < children.Count; i++)
            {
                if (children[i].GetComponent<IObject>() != null)
                {
                    return true;
                }
            }

            return false;
        }

        /// <summary>
        /// A saved object put back on a spawner that has already made a fresh one replaces it, so a
        /// visit never leaves two there.
        /// </summary>
        public static void KeepRestored(IEntity spawner, IEntity attached, ref SceneNode? lastSpawned)
        {
            if (lastSpawned != null && lastSpawned != attached.Node && lastSpawned.Parent == spawner.Node)
            {
                IObject? fresh = lastSpawned.GetComponent<IObject>();
                if (fresh != null)
                {
                    fresh.SetISystem(null);
                }

                spawner.World.Destroy(lastSpawned);
                lastSpawned = null;
            }
        }
    }
}
