using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Animation;
using PlayIsles.Engine.Audio;
using PlayIsles.Engine.Json;

namespace Core
{
    /// <summary>
    /// A drone: tapped, it takes the scene's arrow buttons and flies (state 1), humming; the stop button lets it
    /// fall where it is, after which it rests and can only be tapped back into flight.
    /// </summary>
    public class IODrone : IObject
    {
        public const string StateKey = "state";
        public const float CanvasZ = -40f;
        public const float StopFallDelay = 0.2f;

        [NonSerialized]
        public float fallY;

        [NonSerialized]
        public float fallZ;

        [NonSerialized]
        public IOFly? fly;

        public int state;
        public SceneNode? canvas;
        public bool isPointing;
        public bool isMoving;
        public bool isRightPointing = true;
        public string? flySound = "Audio/drone";

        [NonSerialized]
        public AudioClip? flyClip;

        [NonSerialized]
        public Animator? flyingAnim;

        public InteractiveSystem? interactiveSystem => iSystem;

        public override void Init()
        {
            id = ID.SIMPLE;
            onReleaseFilter.AddInteractors(
                ID.DELETE, ID.GROUND, ID.WALL, ID.GROUNDSURFACE, ID.CHARACTER_HAND, ID.BOUNDARIES, ID.BASKET,
                ID.CHAIR, ID.BASKET, ID.DUSTBIN, ID.CONVEYOR_BELT, ID.GIFTPAPER, ID.DELETE, ID.GAP);
            flyingAnim = GetComponentInChildren<Animator>(includeInactive: true);
            SoundManager? audio = iSystem != null ? iSystem.Audio : null;
            flyClip = audio != null ? audio.GetAudioClip(flySound) : null;
            Vector3 local = LocalPosition;
            fallY = local.Y;
            fallZ = local.Z;
            fly = iSystem != null ? iSystem.GetComponentInChildren<IOFly>(includeInactive: true) : null;
            if (fly != null)
            {
                canvas = fly.canvas;
            }
            else
            {
                Log.Warning("Drone '" + Name + "' finds no flight controls in its scene: it can be dragged but not flown.");
            }

            if (canvas != null)
            {
                canvas.SetActive(false);
            }
        }

        /// <summary>A finger on the drone takes the arrows for it (unless it already has them) and it hums into flight, then the pick-up.</summary>
        public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId)
        {
            if (fly != null && (fly.droneFly != this || canvas == null || !canvas.ActiveSelf))
            {
                fly.droneFly = this;
                fly.droneTransform = Node;
                if (canvas != null)
                {
                    canvas.SetActive(true);
                    Vector3 at = canvas.LocalPosition;
                    canvas.LocalPosition = new Vector3(at.X, at.Y, CanvasZ);
                    fly.KeepPadAwayFromDrone();
                }

                Play("anim1");
                state = 1;

                Hum(true);
            }

            return base.OnPointerDown(worldPoint, pointerId);
        }

        /// <summary>The stop: the arrows go, the hum stops, the drone straightens and falls where it is, then rests for good until tapped again.</summary>
        public IEnumerator OnStop()
        {
            Hum(false);
            if (canvas != null)
            {
                canvas.SetActive(false);
            }

            Play("anim0");
            if (isMoving)
            {
                LocalRotation = Quaternion.Identity;
            }

            isStatic = false;
            yield return Wait.Seconds(StopFallDelay);
            if (IsDestroyed)
            {
                yield break;
            }

            OnReleased();
            yield return Wait.Frames(1);
            isStatic = true;
        }

        /// <summary>After a restore: waits until the scene has loaded, then looks for the scene's controls again.</summary>
        public IEnumerator Initializing()
        {
            SceneBuilder? builder = SceneBuilder.Instance;
            while (builder != null && builder.IsSceneLoading)
            {
                yield return null;
            }

            onReleaseFilter.Reset();
            Init();
        }

        public override JsonNode? ToJSON(JsonNode? node)
        {
            JsonObject record = base.ToJSON(node) as JsonObject ?? [];
            record[StateKey] = state;
            return record;
        }

        public override void FromJSON(JsonNode? node)
        {
            if (node is not JsonObject record)
            {
                return;
            }

            state = JsonHelper.ReadInt(record[StateKey], 0);
            if (flyingAnim == null)
            {
                flyingAnim = GetComponentInChildren<Animator>(includeInactive: true);
            }

            Play("anim" + state.ToString(CultureInfo.InvariantCulture));
            StartRoutine(Initializing());
        }

        /// <summary>
        /// The hum of flight, over and over until the stop, on the drone's own source: the pick-up sound
        /// of the press that starts it would cut it on the scene's.
        /// </summary>
        private void Hum(bool flying)
        {
            SoundManager? audio = iSystem != null ? iSystem.Audio : null;
            AudioSource? source = GetComponent<AudioSource>();
            if (!flying)
            {
                if (source != null)
                {
                    source.Stop();
                }

                return;
            }

            if (flyClip == null || SceneBuilder.IsChangingScene || (audio != null && (audio.audioDisabled || (audio.player != null && audio.player.Volume == 0f))))
            {
                return;
            }

            if (source == null)
            {
                source = Node.AddComponent<AudioSource>();
            }

            source.Clip = flyClip;
            source.Loop = true;
            source.Play();
        }

        private void Play(string stateName)
        {
            if (flyingAnim != null)
            {
                flyingAnim.Play(stateName);
            }
        }
    }
}
