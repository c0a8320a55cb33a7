using System.Collections;
using System.Text.Json.Nodes;
using Core;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Audio;
using PlayIsles.Engine.Json;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Rendering;

namespace Lorvik.Grindlewick
{
    /// <summary>
    /// A chameleon that eats the food it is given and takes the food's colour (a random one for black
    /// food), which it keeps when the room is left.
    /// </summary>
    public class IOChameleon : IOSimple
    {
        public const string EatingSound = "eating";
        public const float ColourChangeRate = 2f;
        public const string ColorKey = "color";

        /// <summary>The colour the last food gave it; none while it has its own.</summary>
        [NonSerialized]
        public Color? eatenColor;

        [NonSerialized]
        public float incTime;

        public AudioClip? eatingClip;
        public SceneNode? eatingAnimation;

        [NonSerialized]
        private List<SpriteRenderer>? renderers;

        [NonSerialized]
        private Routine? eating;

        public override void Init()
        {
            base.Init();
            id = ID.CHAMELEON;
            SoundManager? audio = SceneAudio;
            if (eatingClip == null && audio != null)
            {
                eatingClip = audio.GetAudioClip(EatingSound);
            }

            if (eatingAnimation != null)
            {
                eatingAnimation.SetActive(false);
            }
        }

        public override bool OnHandleInteractee(IObject interactee)
        {
            if (interactee is not IOEatableItem food)
            {
                return false;
            }

            incTime = 0f;

            // A food eaten while the last is still being chewed starts the second of chewing again,
            // rather than letting the earlier one hide the picture half-way through.
            StopRoutine(eating);
            eating = StartRoutine(EatAnimation());
            SoundManager? audio = SceneAudio;
            if (audio != null)
            {
                audio.PlayOneShot(eatingClip, 1f);
            }

            StartRoutine(ChangeColor1(food.eatableColor));
            food.TryDestroyEatable();
            return true;
        }

        /// <summary>The eating picture for a second; hidden again however the routine ends.</summary>
        public IEnumerator EatAnimation()
        {
            if (eatingAnimation == null)
            {
                yield break;
            }

            eatingAnimation.SetActive(true);
            try
            {
                yield return Wait.Seconds(1f);
            }
            finally
            {
                eatingAnimation.SetActive(false);
            }
        }

        /// <summary>Blends the pictures under the first child toward the food's colour for half a second.</summary>
        public IEnumerator ChangeColor1(Color changed)
        {
            Color target = changed.R == 0f && changed.G == 0f && changed.B == 0f
                ? new Color(World.Random.Range(0f, 1f), World.Random.Range(0f, 1f), World.Random.Range(0f, 1f), 1f)
                : changed;
            eatenColor = target;
            List<SpriteRenderer> coloured = Renderers();
            while (incTime < 1f)
            {
                foreach (SpriteRenderer renderer in coloured)
                {
                    if (renderer != null)
                    {
                        renderer.Color = Color.Lerp(renderer.Color, target, incTime);
                    }
                }

                incTime += ColourChangeRate * FrameTime.Delta;
                yield return null;
            }
        }

        /// <summary>The record, with "color" once food has coloured it: the colour it is turning (or has turned).</summary>
        public override JsonNode? ToJSON(JsonNode? node)
        {
            JsonNode? written = base.ToJSON(node);
            if (eatenColor is not { } colour)
            {
                return written;
            }

            JsonObject record = written as JsonObject ?? [];
            record["name"] = Name;
            record[ColorKey] = JsonHelper.ToJson(colour);
            return record;
        }

        /// <summary>A chameleon fed before is found in the colour the food gave it.</summary>
        public override void FromJSON(JsonNode? node)
        {
            base.FromJSON(node);
            if (node is not JsonObject record || !record.ContainsKey(ColorKey))
            {
                return;
            }

            Color colour = JsonHelper.ReadColor(record[ColorKey]);
            eatenColor = colour;
            foreach (SpriteRenderer renderer in Renderers())
            {
                if (renderer != null)
                {
                    renderer.Color = colour;
                }
            }
        }

        private List<SpriteRenderer> Renderers()
        {
            if (renderers is null)
            {
                IReadOnlyList<SceneNode> children = Node.Children;
                SceneNode? body = null;
                foreach (SceneNode child in children)
                {
                    if (child.Name != "TouchCollider" && child.Name != "InteracteeCollider")
                    {
                        body = child;
                        break;
                    }
                }

                renderers = body != null ? body.GetComponentsInChildren<SpriteRenderer>(includeInactive: true) : [];
                if (body == null)
                {
                    Log.Warning("Chameleon '" + Name + "' has no body picture to colour.");
                }
            }

            return renderers;
        }
    }
}
