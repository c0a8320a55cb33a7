using System.Collections;
using System.Numerics;
using PlayIsles.Engine;

namespace Core.Entities
{
    /// <summary>
    /// A toy car that lights its headlight while dragged, turns to face the way it is dragged and puffs
    /// smoke from its exhaust at most every <see cref="PuffInterval"/> seconds, each puff lasting a second.
    /// </summary>
    public class IOToyCar : IObject
    {
        public const float PuffInterval = 0.2f;
        public const float PuffLife = 1f;

        public bool isPointingRight = true;
        public SceneNode? smoke;
        public Vector3 smokePoint;
        public SceneNode? headLight;

        [NonSerialized]
        public Vector3 smokePos;

        /// <summary>Seconds since the last puff; −1 before the first.</summary>
        [NonSerialized]
        public float interval = -1f;

        public override void Init()
        {
            id = ID.TOYCAR;
            interval = -1f;
            ShowHeadLight(false);
            onReleaseFilter.AddInteractors(
                ID.DELETE, ID.GROUND, ID.WALL, ID.GROUNDSURFACE, ID.CHARACTER_HAND, ID.BOUNDARIES, ID.BASKET,
                ID.CHAIR, ID.BASKET, ID.DUSTBIN, ID.CONVEYOR_BELT, ID.GIFTPAPER, ID.DELETE, ID.GAP);
            if (smoke == null)
            {
                Log.Warning("Toy car '" + Name + "' has no smoke puff: it drives without smoke.");
            }
        }

        /// <summary>The drag step, then the puff timer grows until a puff is due.</summary>
        public override void IUpdate()
        {
            base.IUpdate();
            if (interval != -1f && interval < PuffInterval)
            {
                interval += FrameTime.Delta;
            }
        }

        /// <summary>While a finger drives the car: headlight on, and a puff when one is due. Placement moves after a release drive nothing.</summary>
        public override Vector3 OnPositionUpdate(Vector3 newPosition)
        {
            if (!IsSelected)
            {
                return base.OnPositionUpdate(newPosition);
            }

            ShowHeadLight(true);

            // Due once the interval is reached: frame times can sum to exactly the interval, where a
            // timer that stops growing at the interval would otherwise wait for good.
            if (interval == -1f || interval >= PuffInterval)
            {
                int dir = newPosition.X < Node.Position.X ? 0 : 1;
                StartRoutine(CarSmokeAnimation(dir));
                interval = 0f;
            }

            return base.OnPositionUpdate(newPosition);
        }

        /// <summary>Turns the car when it faces the other way, then leaves a puff at the exhaust for a second.</summary>
        public IEnumerator CarSmokeAnimation(int dir)
        {
            bool right = dir == 1;
            if (right != isPointingRight)
            {
                smokePoint.X = -smokePoint.X;
                isPointingRight = right;
                Vector3 scale = LocalScale;
                LocalScale = new Vector3(-scale.X, 1f, 1f);
            }

            smokePos = Node.Position + smokePoint;
            if (smoke != null)
            {
                SceneNode puff = World.Instantiate(smoke, iSystem != null ? iSystem.Node : Node.Parent, smokePos, Quaternion.Identity);
                puff.SetActive(true);
                World.Destroy(puff, PuffLife);
            }

            yield break;
        }

        public override void OnReleased()
        {
            ShowHeadLight(false);
            base.OnReleased();
        }

        private void ShowHeadLight(bool show)
        {
            if (headLight != null)
            {
                headLight.SetActive(show);
            }
        }
    }
}
