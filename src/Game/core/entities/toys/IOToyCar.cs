using System.Collections;
using System.Numerics;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Audio;

namespace Core.Entities
{
    /// <summary>
    /// A toy car that lights its headlight while dragged, turns to face the way it is dragged as soon as
    /// it goes that way (its engine heard as it sets off and as it turns) and puffs smoke from its exhaust
    /// at most every <see cref="PuffInterval"/> seconds, each puff lasting a second.
    /// </summary>
    public class IOToyCar : IObject
    {
        public const float PuffInterval = 0.2f;
        public const float PuffLife = 1f;
        public const string DefaultEngineSound = "toy car";

        /// <summary>A sideways step shorter than this (a hand's tremble, the lift) does not turn the car.</summary>
        public const float TurnStep = 0.005f;

        public string? engineSound = DefaultEngineSound;

        [NonSerialized]
        public AudioClip? engineClip;

        [NonSerialized]
        private bool driving;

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

            SoundManager? audio = iSystem != null ? iSystem.Audio : null;
            engineClip = audio != null ? audio.GetAudioClip(engineSound, DefaultEngineSound) : null;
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
            float step = newPosition.X - Node.Position.X;
            if (MathF.Abs(step) >= TurnStep)
            {
                bool right = step > 0f;
                if (!driving || right != isPointingRight)
                {
                    // On its own voice: the pick-up sound of the same press would cut it on the scene's.
                    OwnVoice.Play(this, iSystem != null ? iSystem.Audio : null, engineClip);
                }

                driving = true;
                Face(right);
            }

            // Due once the interval is reached: frame times can sum to exactly the interval, where a
            // timer that stops growing at the interval would otherwise wait for good.
            if (interval == -1f || interval >= PuffInterval)
            {
                // Held still sideways (lifted, driven up or down), it keeps the way it faces.
                int dir = MathF.Abs(step) >= TurnStep ? (step > 0f ? 1 : 0) : (isPointingRight ? 1 : 0);
                StartRoutine(CarSmokeAnimation(dir));
                interval = 0f;
            }

            return base.OnPositionUpdate(newPosition);
        }

        /// <summary>Turns the car when it faces the other way, then leaves a puff at the exhaust for a second.</summary>
        public IEnumerator CarSmokeAnimation(int dir)
        {
            Face(dir == 1);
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
            driving = false;
            ShowHeadLight(false);
            base.OnReleased();
        }

        private void Face(bool right)
        {
            if (right == isPointingRight)
            {
                return;
            }

            smokePoint.X = -smokePoint.X;
            isPointingRight = right;
            Vector3 scale = LocalScale;
            LocalScale = new Vector3(-scale.X, 1f, 1f);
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
