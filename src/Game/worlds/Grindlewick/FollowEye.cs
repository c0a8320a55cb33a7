using System.Collections;
using System.Numerics;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Animation;
using PlayIsles.Engine.Maths;

namespace Lorvik.Grindlewick
{
    /// <summary>
    /// An eye whose pupil looks toward the finger that is down and which blinks every 201 frames. It
    /// never follows a finger itself.
    /// </summary>
    public class FollowEye : IObject
    {
        public const int BlinkFrames = 200;

        /// <summary>How far the pupil may leave the eye's centre.</summary>
        public float radius = 1f;

        /// <summary>The pupil's largest step per frame, in world units.</summary>
        public float eyeSpeed = 0.1f;

        /// <summary>The pupil.</summary>
        public SceneNode? eye;

        /// <summary>The lid shown while blinking.</summary>
        public SceneNode? blink;

        [NonSerialized]
        public int counter;

        [NonSerialized]
        public float clipLen = -1f;

        /// <summary>When the blink started by the frame step ends; negative while none is on (the step blinks without a routine, so a blink allocates nothing).</summary>
        [NonSerialized]
        private float blinkEndsAt = -1f;

        [NonSerialized]
        private Wait? blinkWait;

        public override void Init() => isStatic = true;

        public override void IUpdate()
        {
            if (blinkEndsAt >= 0f && FrameTime.Time >= blinkEndsAt)
            {
                EndBlink();
            }

            counter += 1;
            if (counter > BlinkFrames && blink != null)
            {
                if (blinkEndsAt < 0f)
                {
                    // The end is checked from the next frame on, as a wait resumes at the earliest then.
                    blinkEndsAt = FrameTime.Time + BeginBlink(blink);
                }

                counter = 0;
            }

            IInputSystem.PointerEvent? last = iSystem != null && iSystem.iInputSystem is not null ? iSystem.iInputSystem.LastPointerEvent : null;
            if (eye == null || last is null || last.status == TouchStatus.Up)
            {
                return;
            }

            Vector3 centre = Node.Position;
            Vector2 d = last.currentWorldPos - new Vector2(centre.X, centre.Y);
            if (d.LengthSquared() > radius * radius)
            {
                d = Vector2.Normalize(d);
            }

            Vector2 offset = d * radius;
            Vector3 pupil = eye.Position;
            Vector3 target = new(centre.X + offset.X, centre.Y + offset.Y, pupil.Z);
            Vector3 next = Mathx.MoveTowards(pupil, target, eyeSpeed);
            if (next != pupil)
            {
                eye.Position = next;
            }
        }

        /// <summary>The lid shows for the length of its clip (measured once), then hides again.</summary>
        public IEnumerator TryPlayAnimation()
        {
            if (blink == null)
            {
                yield break;
            }

            try
            {
                BeginBlink(blink);
                yield return blinkWait;
            }
            finally
            {
                EndBlink();
            }
        }

        /// <summary>Shows the lid and answers how long it stays (the clip's length, measured once).</summary>
        private float BeginBlink(SceneNode lid)
        {
            lid.SetActive(true);
            if (clipLen < 0f)
            {
                clipLen = MeasureClip(lid);
            }

            blinkWait ??= Wait.Seconds(clipLen);
            return clipLen;
        }

        private void EndBlink()
        {
            blinkEndsAt = -1f;
            if (blink != null)
            {
                blink.SetActive(false);
            }
        }

        private float MeasureClip(SceneNode lid)
        {
            Animator? animator = lid.GetComponent<Animator>();
            if (animator == null)
            {
                Log.Warning($"'{Name}' blinks with a lid that has no animator: the blink lasts one frame.");
                return 0f;
            }

            return MathF.Max(0f, animator.GetCurrentClipLength(0));
        }
    }
}
