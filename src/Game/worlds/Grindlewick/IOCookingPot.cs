/*
 * Takes food into the pot, advances the tap state and fades the soup picture to the food's colour.
 * OnHandleInteractee starts ChangeColor as a routine, which paints through Show on each frame and
 * counts its time in the shared incTime. The soup picture itself holds the pot's colour:
 * GetLiquidColor and ToJSON read it from there, and FromJSON paints it back.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using Core;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Audio;
using PlayIsles.Engine.Json;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Rendering;

namespace Lorvik.Grindlewick
{
    /// <summary>
    /// A cooking pot: food dropped in is used up, the pot moves to its next state and its soup turns to
    /// the food's colour. Ladles take their soup from it.
    /// </summary>
    public class IOCookingPot : IOSimpleTap, ILiquidFiller
    {
        public const string LiquidColorKey = "liquidColor";
        public const string SoupSound = "juicer vessel";

        [NonSerialized]
        private AudioClip? soupClip;

        public SpriteRenderer? liquid;
        public SpriteRenderer? effect;
        public float changeTime = 1f;
        public Vector2 colliderOffset;
        public Vector2 colliderSize;

        [NonSerialized]
        public float incTime;

        [NonSerialized]
        private Routine? blending;

        public override void Init()
        {
            base.Init();
            id = ID.COOKING_POT;
            soupClip = SceneAudio != null ? SceneAudio.GetAudioClip(SoupSound) : null;
            BoxCollider? main = MainCollider();
            // A zero colliderSize leaves the main collider with the size and offset it already
            // has.
            if (main != null && colliderSize != Vector2.Zero)
            {
                main.Offset = colliderOffset;
                main.Size = colliderSize;
            }

            if (liquid == null)
            {
                Log.Warning("Cooking pot '" + Name + "' has no soup picture: it keeps no colour.");
            }
        }

        public override bool OnHandleInteractee(IObject interactee)
        {
            // Null, anything but food, and food not marked interactableWithPot are refused before
            // any state changes.
            if (interactee is not IOEatableItem { interactableWithPot: true } food)
            {
                return false;
            }

            currentState += 1;
            UpdateState();
            incTime = 0f;
            // The old blend must stop first: both would advance incTime and paint the same
            // pictures in turn.
            if (blending is not null)
            {
                StopRoutine(blending);
            }

            // The blend starts from the colour now showing, so food dropped in mid-blend causes no
            // jump. The food's colour is read before the food is destroyed below.
            blending = StartRoutine(ChangeColor(GetLiquidColor(), food.eatableColor));
            OwnVoice.Play(this, SceneAudio, soupClip);
            food.TryDestroyEatable();
            return true;
        }

        public IEntity GetEntity() => this;

        public Color GetLiquidColor() => liquid != null ? liquid.Color : Color.Clear;

        /// <summary>
        /// Blends the soup (and the steam over it) from <paramref name="current"/> to
        /// <paramref name="changed"/> over <see cref="changeTime"/> seconds, one second at most, and ends on it.
        /// </summary>
        public IEnumerator ChangeColor(Color current, Color changed)
        {
            // With changeTime 0.5, an incTime of 0.25 gives 0.25 / 0.5, half-way; with changeTime
            // 3 the span is 1. A zero or negative span skips the loop, so nothing is divided by
            // zero.
            float span = MathF.Min(1f, changeTime);
            while (incTime < span)
            {
                Show(Color.Lerp(current, changed, incTime / span));
                incTime += FrameTime.Delta;
                yield return null;
            }

            // The last step of the loop falls short of the target, so the exact colour is set
            // here.
            Show(changed);
            blending = null;
        }

        /// <summary>The tap state, and the soup's colour, which the next ladle takes.</summary>
        public override JsonNode? ToJSON(JsonNode? node)
        {
            JsonObject record = base.ToJSON(node) as JsonObject ?? [];
            if (liquid != null)
            {
                // Saved in mid-blend, this is the in-between colour on show, not the food's.
                record[LiquidColorKey] = JsonHelper.ToJson(liquid.Color);
            }

            return record;
        }

        public override void FromJSON(JsonNode? node)
        {
            base.FromJSON(node);
            // A record without the colour leaves the soup and steam as they are.
            if (node is JsonObject record && record.ContainsKey(LiquidColorKey))
            {
                Show(JsonHelper.ReadColor(record[LiquidColorKey]));
            }
        }

        private void Show(Color color)
        {
            if (liquid != null)
            {
                liquid.Color = color;
            }

            if (effect != null)
            {
                effect.Color = color;
            }
        }
    }
}
