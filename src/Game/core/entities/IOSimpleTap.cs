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
    /// An object that cycles through states when tapped (doors, lamps, machines, curtains, switches):
    /// each tap advances the state, shows the state's node or plays its animation, plays its sound,
    /// and the state is saved with the scene.
    /// </summary>
    public class IOSimpleTap : IOSimple
    {
        public const string AnimationPrefix = "anim";

        /// <summary>Objects lying on this one: a tap on any of them is theirs, not this object's.</summary>
        public List<IObject> children = [];

        /// <summary>One node per state; exactly the current state's node is shown.</summary>
        public SceneNode[] States = [];

        public string[] tapSounds = [];

        /// <summary>The sound of each state, by state index.</summary>
        public AudioObject[] taptapSounds = [];

        public int totalStates;
        public int currentState;

        [NonSerialized]
        public AudioSource? audioS;

        /// <summary>An optional positional sound switched on and off by every tap.</summary>
        public AudioSource? audio3D;

        [NonSerialized]
        public Dictionary<string, AudioClip>? tapClips;

        public bool simulateTapOnStart = true;
        public Animator? animator;

        /// <summary>The animator trigger of each state, by index; an empty one plays the state's own animation.</summary>
        public string[] tapTriggers = [];

        public int CurrentState
        {
            get => currentState;
            set => currentState = value;
        }

        /// <summary>Tappable objects make no pick-up or landing sound; the current state is applied once when asked to.</summary>
        public override void Init()
        {
            base.Init();
            pickSound = string.Empty;
            dropSound = string.Empty;
            if (animator == null)
            {
                animator = GetComponent<Animator>();
            }

            if (States is not null && States.Length != 0)
            {
                totalStates = States.Length;
            }

            if (simulateTapOnStart)
            {
                UpdateState();
            }

            if (taptapSounds is null || taptapSounds.Length == 0)
            {
                return;
            }

            if (taptapSounds.Any(static entry => entry is not null && entry.Loop))
            {
                tapClips = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
                AddClips();
                audioS = Node.AddComponent<AudioSource>();
                return;
            }

            SoundManager? audio = SceneAudio;
            foreach (AudioObject entry in taptapSounds)
            {
                if (entry is not null)
                {
                    entry.Key = audio != null ? audio.GetAudioKey(entry.Key, null) : null;
                }
            }
        }

        /// <summary>Resolves the clip of every state sound once, for the object's own looping player.</summary>
        public void AddClips()
        {
            tapClips ??= new Dictionary<string, AudioClip>(StringComparer.Ordinal);
            SoundManager? audio = SceneAudio;
            foreach (AudioObject entry in taptapSounds)
            {
                if (entry is null || string.IsNullOrEmpty(entry.Key) || tapClips.ContainsKey(entry.Key))
                {
                    continue;
                }

                AudioClip? clip = audio != null ? audio.GetAudioClip(entry.Key) : null;
                if (clip != null)
                {
                    tapClips.Add(entry.Key, clip);
                }
            }
        }

        /// <summary>The state wraps after the last; the state's node is shown, or else its animation played.</summary>
        public virtual void UpdateState()
        {
            if (totalStates > 0)
            {
                // A true modulo: a state set below zero still names one of the states.
                currentState = ((currentState % totalStates) + totalStates) % totalStates;
            }

            if (States is not null && States.Length != 0)
            {
                for (int i = 0; i < States.Length; i++)
                {
                    if (States[i] != null)
                    {
                        States[i].SetActive(i == currentState);
                    }
                }

                return;
            }

            if (animator == null)
            {
                return;
            }

            string? trigger = currentState >= 0 && tapTriggers is not null && currentState < tapTriggers.Length ? tapTriggers[currentState] : null;
            if (string.IsNullOrEmpty(trigger))
            {
                animator.Play(AnimationPrefix + currentState.ToString(CultureInfo.InvariantCulture));
            }
            else
            {
                animator.SetTrigger(trigger);
            }
        }

        /// <summary>The sound of the new state: on the object's own player when it has one, else through the scene's sound manager.</summary>
        public void TapTapSound()
        {
            AudioObject? entry = taptapSounds is not null && currentState >= 0 && currentState < taptapSounds.Length ? taptapSounds[currentState] : null;
            if (audioS != null)
            {
                audioS.Stop();
                audioS.Clip = null;
                if (entry is not null && !string.IsNullOrEmpty(entry.Key) && tapClips is not null && tapClips.TryGetValue(entry.Key, out AudioClip? clip) && clip != null)
                {
                    audioS.Clip = clip;
                    audioS.Loop = entry.Loop;
                    audioS.Volume = entry.volume;
                    audioS.Play();
                }

                return;
            }

            SoundManager? audio = SceneAudio;
            if (entry is not null && audio != null)
            {
                audio.PlayOneShot(entry.Key, 1f);
            }
        }

        /// <summary>A hook for the animation events of the templates; it does nothing.</summary>
        public void PlayAnimationSound(string sound)
        {
        }

        /// <summary>A tap on one of <see cref="IOSimpleTap.children"/> is left to it; any other advances the state.</summary>
        public override bool OnTap(Vector2 worldPos, int pointerId)
        {
            foreach (IObject child in children)
            {
                if (child != null && child.IsOverlapPoint(worldPos))
                {
                    return false;
                }
            }

            currentState += 1;
            UpdateState();
            TapTapSound();
            if (audio3D != null)
            {
                audio3D.Enabled = !audio3D.Enabled;
            }

            return true;
        }

        /// <summary>A static tappable object leaves the pointer to others; taps still reach it.</summary>
        public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId) => isStatic ? null : base.OnPointerDown(worldPoint, pointerId);

        public override IObject? OnPointerDrag(Vector2 worldPoint, int pointerId) => isStatic ? null : base.OnPointerDrag(worldPoint, pointerId);

        public override IObject? OnPointerUp(Vector2 worldPoint, int pointerId) => isStatic ? null : base.OnPointerUp(worldPoint, pointerId);

        /// <summary>The object record (as far as the base writes it), then "name" and "state" as decimal text.</summary>
        public override JsonNode? ToJSON(JsonNode? node)
        {
            JsonObject record = base.ToJSON(node ?? new JsonObject()) as JsonObject ?? [];
            record["name"] = Name;
            record["state"] = currentState.ToString(CultureInfo.InvariantCulture);
            return record;
        }

        /// <summary>
        /// Applies a saved "state"; a negative one counts as the first state, one that is no number as well.
        /// A state whose sound loops (a tune, a machine's hum) sounds again, as it did when the room was
        /// left; a state's one-off sound (a click, a door) is not played again.
        /// </summary>
        public override void FromJSON(JsonNode? node)
        {
            base.FromJSON(node);
            if (node is JsonObject record && record.ContainsKey("state"))
            {
                currentState = Math.Max(0, JsonHelper.ReadInt(record["state"], 0));
                UpdateState();
                if (audioS != null && currentState < taptapSounds.Length && taptapSounds[currentState] is { Loop: true })
                {
                    TapTapSound();
                }
            }
        }
    }
}
