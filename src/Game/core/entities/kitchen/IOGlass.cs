using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Audio;
using PlayIsles.Engine.Json;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Rendering;

namespace Core.Entities
{
    /// <summary>
    /// A drinking glass. Its liquid shows only inside a sprite mask: the mask stands below the liquid
    /// picture when the glass is empty, rises while the glass is filled and sinks while a mouth drinks.
    /// The level is kept over a visit with the liquid.
    /// </summary>
    public class IOGlass : IOLiquidCarrier
    {
        public const string LevelKey = "level";
        public const string DefaultDrinkSound = "drinking juice sound";
        public const float FillStep = 0.01f;
        public const float FillInterval = 0.01f;
        public const float DrinkStep = 0.008f;
        public const float TimedDrinkSeconds = 5.5f;

        // Waits hold no state, so one serves every step of every filling: a filling frame allocates nothing.
        private static readonly Wait FillWait = Wait.Seconds(FillInterval);

        public Color emptyColor = Color.Clear;

        [NonSerialized]
        public SpriteRenderer? fillerRenderer;

        public string? drinkSound = DefaultDrinkSound;
        public AudioClip? drinkClip;

        [NonSerialized]
        public bool drinking;

        [NonSerialized]
        public bool oneTimeCall = true;

        [NonSerialized]
        public SpriteMask? fillerMask;

        [NonSerialized]
        public Vector3 maskPosition;

        [NonSerialized]
        public float filler_DownLimit;

        [NonSerialized]
        public float filler_UpLimit;

        [NonSerialized]
        public bool flag;

        [NonSerialized]
        public Routine? soundCoroutine;

        [NonSerialized]
        private bool levelWarned;

        // Where the mask stands, under its parent, when the glass is empty and when it is full.
        [NonSerialized]
        private Vector3 emptyMaskLocal;

        [NonSerialized]
        private Vector3 fullMaskLocal;

        private SoundManager? Audio => iSystem != null ? iSystem.Audio.OrNone() : null;

        /// <summary>True when the glass has both a liquid picture and a mask to show its level.</summary>
        public bool HasLevel => fillerRenderer != null && fillerMask != null;

        public override void Init()
        {
            base.Init();
            id = ID.GLASS;
            onReleaseFilter.AddInteractors(ID.SIMPLE_PLATE, ID.WATER_TAP, ID.CHARACTER_MOUTH, ID.CHARACTER_HAND, ID.DUSTBIN, ID.MUG_HOLDER);
            fillerRenderer = filler;
            fillerMask = GetComponentInChildren<SpriteMask>(includeInactive: true);
            SoundManager? audio = Audio;
            drinkSound = audio != null ? audio.GetAudioKey(drinkSound, DefaultDrinkSound) : null;
            if (fillerRenderer != null)
            {
                Bounds bounds = fillerRenderer.Bounds;
                filler_DownLimit = bounds.Min.Y;
                filler_UpLimit = bounds.Max.Y;
            }
            else
            {
                filler_DownLimit = 0f;
                filler_UpLimit = 0f;
            }

            if (HasLevel)
            {
                SceneNode mask = fillerMask!.Node;
                Vector3 at = mask.Position;
                maskPosition = new Vector3(at.X, filler_DownLimit + (fillerMask.Bounds.Min.Y - at.Y), at.Z);
                mask.Position = maskPosition;
                emptyMaskLocal = mask.LocalPosition;
                Vector3 full = maskPosition + new Vector3(0f, fillerMask.Bounds.Max.Y - fillerMask.Bounds.Min.Y, 0f);
                fullMaskLocal = mask.Parent != null ? mask.Parent.InverseTransformPoint(full) : full;
            }
            else
            {
                WarnNoLevel();
            }

            flag = false;
        }

        /// <summary>Raises the level 0.01 every 0.01 seconds until the mask covers the liquid from its bottom (full).</summary>
        public IEnumerator FillIt()
        {
            if (!HasLevel)
            {
                WarnNoLevel();
                yield break;
            }

            while (fillerMask != null && fillerRenderer != null && fillerRenderer.Bounds.Min.Y > fillerMask.Bounds.Min.Y)
            {
                fillerMask.Node.Position += new Vector3(0f, FillStep, 0f);
                yield return FillWait;
            }
        }

        /// <summary>Over a mouth with liquid in it, the glass is drunk from.</summary>
        public override bool OnHover(IEntity interactor)
        {
            ArgumentNullException.ThrowIfNull(interactor);
            if (interactor.id == ID.CHARACTER_MOUTH && fillerRenderer != null && fillerRenderer.Color != Color.Clear)
            {
                flag = true;
                DrinkIt();
            }

            return base.OnHover(interactor);
        }

        /// <summary>One sip: the level sinks a step with the drinking sound, or, at the bottom, the glass is empty.</summary>
        public void DrinkIt()
        {
            if (!HasLevel)
            {
                WarnNoLevel();
                return;
            }

            SceneNode mask = fillerMask!.Node;
            float maskY = mask.Position.Y;
            float empty = fillerRenderer!.Bounds.Min.Y + (fillerMask.Bounds.Min.Y - maskY);
            if (maskY < empty)
            {
                flag = false;
                fillerRenderer.Color = emptyColor;
                return;
            }

            mask.Position -= new Vector3(0f, DrinkStep, 0f);
            if (soundCoroutine is null)
            {
                soundCoroutine = StartRoutine(PlayDrinkSound());
            }
        }

        /// <summary>The drinking sound once; no second one starts until it has played out.</summary>
        public IEnumerator PlayDrinkSound()
        {
            try
            {
                SoundManager? audio = Audio;
                if (audio == null)
                {
                    yield break;
                }

                audio.PlayOneShot(drinkSound, 1f);
                AudioClip? clip = audio.GetAudioClip(drinkSound, DefaultDrinkSound);
                yield return Wait.Seconds(clip != null ? clip.Length : 0f);
            }
            finally
            {
                soundCoroutine = null;
            }
        }

        /// <summary>
        /// A timed drink at <paramref name="mouth"/>: after 5.5 seconds of overlap the glass is empty
        /// (with the drinking sound once per filling); leaving the mouth earlier keeps the liquid.
        /// </summary>
        public IEnumerator OnDrink(IEntity mouth)
        {
            ArgumentNullException.ThrowIfNull(mouth);
            drinking = true;
            try
            {
                float timeLeft = TimedDrinkSeconds;
                if (fillerRenderer != null && fillerRenderer.Color != Color.Clear)
                {
                    oneTimeCall = true;
                }

                while (true)
                {
                    timeLeft -= FrameTime.Delta;
                    if (timeLeft > 0f && AtMouth(mouth))
                    {
                        yield return null;
                        continue;
                    }

                    break;
                }

                if (timeLeft <= 0f)
                {
                    if (fillerRenderer != null)
                    {
                        fillerRenderer.Color = emptyColor;
                    }

                    if (oneTimeCall)
                    {
                        SoundManager? audio = Audio;
                        if (audio != null)
                        {
                            audio.PlayOneShot(drinkSound, 1f);
                        }

                        oneTimeCall = false;
                    }
                }
            }
            finally
            {
                drinking = false;
            }
        }

        /// <summary>Sinks two units, waits half a second and settles where it is.</summary>
        public IEnumerator MoveDownwards()
        {
            MoveTo(Position - new Vector3(0f, 2f, 0f), null, isLocal: false);
            yield return Wait.Seconds(0.5f);
            OnReleased();
        }

        /// <summary>How full the glass shows, from 0 (the mask below the liquid) to 1 (the mask over all of it).</summary>
        public float Level
        {
            get
            {
                if (!HasLevel || fullMaskLocal.Y == emptyMaskLocal.Y)
                {
                    return 0f;
                }

                return Math.Clamp((fillerMask!.Node.LocalPosition.Y - emptyMaskLocal.Y) / (fullMaskLocal.Y - emptyMaskLocal.Y), 0f, 1f);
            }
        }

        /// <summary>The liquid's record, plus "level": how full it shows, while it holds any.</summary>
        public override JsonNode? ToJSON(JsonNode? node)
        {
            JsonNode? record = base.ToJSON(node);
            if (record is JsonObject written && HoldsLiquid && HasLevel)
            {
                written[LevelKey] = JsonHelper.FromFloat(Level);
            }

            return record;
        }

        /// <summary>The liquid, then its level: a glass saved with liquid but no level (or a bad one) shows full.</summary>
        public override void FromJSON(JsonNode? node)
        {
            base.FromJSON(node);
            if (!HoldsLiquid || !HasLevel)
            {
                return;
            }

            float level = Math.Clamp(JsonHelper.ReadFloat((node as JsonObject)?[LevelKey], 1f), 0f, 1f);
            fillerMask!.Node.LocalPosition = Vector3.Lerp(emptyMaskLocal, fullMaskLocal, level);
        }

        /// <summary>True when the boxes overlap strictly in x and in y.</summary>
        public static bool Overlapping(Bounds b1, Bounds b2) =>
            b1.Min.X < b2.Max.X && b1.Max.X > b2.Min.X && b1.Min.Y < b2.Max.Y && b1.Max.Y > b2.Min.Y;

        private bool AtMouth(IEntity mouth)
        {
            PlayIsles.Engine.Physics.BoxCollider? theirs = mouth != null ? mouth.MainCollider() : null;
            PlayIsles.Engine.Physics.BoxCollider? mine = MainCollider();
            return theirs != null && mine != null && Overlapping(theirs.Bounds, mine.Bounds);
        }

        private void WarnNoLevel()
        {
            if (levelWarned)
            {
                return;
            }

            levelWarned = true;
            Log.Warning("Glass '" + Name + "' has no " + (fillerRenderer != null ? "mask" : "filler picture") + ": its level is not shown.");
        }
    }
}
