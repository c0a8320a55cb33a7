using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using Core;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Audio;
using PlayIsles.Engine.Json;

namespace Lorvik.Grindlewick
{
    /// <summary>
    /// A window that slides open and shut when tapped, in about two seconds, with its sliding sound; a tap
    /// mid-way turns it back from where it is. Left open, it is found open again.
    /// </summary>
    public class IOWindowLerp : IObject
    {
        /// <summary>Progress per second of a slide.</summary>
        public const float SlideSpeed = 0.5f;

        public const string SlideSound = "Audio/window";

        public const string OpenKey = "open";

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

        [NonSerialized]
        private AudioClip? slideClip;

        public override void Init()
        {
            id = ID.EMPTY;
            slideClip = iSystem != null && iSystem.Audio != null ? iSystem.Audio.GetAudioClip(SlideSound) : null;
        }

        public override bool OnTap(Vector2 worldPos, int pointerId)
        {
            isShowing = !isShowing;
            OwnVoice.Play(this, iSystem != null ? iSystem.Audio : null, slideClip);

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

        /// <summary>The record ("name", "open"): where the window was left, open or shut.</summary>
        public override JsonNode? ToJSON(JsonNode? node)
        {
            JsonObject record = base.ToJSON(node) as JsonObject ?? [];
            record["name"] = Name;
            record[OpenKey] = isShowing;
            return record;
        }

        /// <summary>Stands the window where the record left it, open or shut, without sliding.</summary>
        public override void FromJSON(JsonNode? node)
        {
            base.FromJSON(node);
            if (node is not JsonObject record || !record.ContainsKey(OpenKey))
            {
                return;
            }

            isShowing = JsonHelper.ReadBool(record[OpenKey], false);
            if (coroutine is not null)
            {
                StopRoutine(coroutine);
                coroutine = null;
            }

            if (window != null)
            {
                window.Position = isShowing ? to : from;
            }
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
