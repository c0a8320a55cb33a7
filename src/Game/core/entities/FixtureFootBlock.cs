using System.Numerics;
using Library.Extensions;
using PlayIsles.Engine.Physics;

namespace Core.Entities
{
    /// <summary>
    /// An invisible block over a fixture, from its foot up: what is let go there goes to the block's foot,
    /// one unit in front of it, rather than lie behind the fixture or hang in the air over it. A wall mount
    /// (a picture moved in scene creation) is the wall's to keep where it hangs. The block never moves and
    /// takes no touch, so a finger reaches what is drawn around it. Its box is the node's box collider.
    /// </summary>
    public class FixtureFootBlock : IObject
    {
        public const string TouchColliderName = "TouchCollider";

        public FixtureFootBlock()
        {
            isStatic = true;
        }

        public override void Init()
        {
        }

        public override bool OnObstructInteractee(IObject interactee)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            return !interactee.isWallMount && Seating.DropToFoot(this, interactee);
        }

        /// <summary>Before the object looks for its touch area, the block's is an empty one that is switched off.</summary>
        protected override void OnCreate()
        {
            if (Node.FetchComponentInChild(TouchColliderName, out BoxCollider touch))
            {
                touch.Size = new Vector2(0.01f, 0.01f);
                touch.Enabled = false;
            }

            base.OnCreate();
        }
    }
}
