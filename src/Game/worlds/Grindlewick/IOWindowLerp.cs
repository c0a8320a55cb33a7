using System.Collections;
using System.Numerics;
using Core;
using Core.Entities;
using PlayIsles.Engine;

namespace Lorvik.Grindlewick
{
    /// <summary>A window that slides open and shut when tapped, in about two seconds; a tap mid-way turns it back from where it is.</summary>
    public class IOWindowLerp : IObject
    {
        /// <summary>Progress per second of a slide.</summary>
        public const float SlideSpeed = 0.5f;

        public Vector3 from;
        public Vector3 to;
        public SceneNode? window;
        public float speed1;
        public float startTime;
        public float journeyLength;
        public int currentState;
        public float fracJourney;
        public float distCovered;
        public bool isShowing;

        [NonSerialized]
        public Routine? coroutine;

        public override void Init() => id = ID.EMPTY;

        public override bool OnTap(Vector2 worldPos, int pointerId)
        {
            isShowing = !isShowing;
            if (coroutine is not null)
            {
                StopRoutine(coroutine);
                coroutine = null;
            }

            if (window == null)
            {
                Log.Warning("Window '" + Name + "' has nothing to slide.");
                return true;
            }

            Vector3 at = window.Position;
            coroutine = StartRoutine(isShowing ? MoveTo(at, to) : BackTo(at, from));
            return true;
        }

        public IEnumerator MoveTo(Vector3 start, Vector3 end) => Slide(start, end);

        public IEnumerator BackTo(Vector3 start, Vector3 end) => Slide(start, end);

        private IEnumerator Slide(Vector3 start, Vector3 end)
        {
            float progress = 0f;
            while (progress <= 1f)
            {
                if (window != null)
                {
                    window.Position = Vector3.Lerp(start, end, progress);
                }

                progress += SlideSpeed * FrameTime.Delta;
                yield return null;
            }

            coroutine = null;
        }
    }
}
