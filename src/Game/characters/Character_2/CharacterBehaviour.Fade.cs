using System.Collections;
using Core.Entities.Character_2.Wearable;
using PlayIsles.Engine;
using PlayIsles.Engine.Animation;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Rendering;

namespace Core.Entities.Character_2
{
    /// <summary>The fades a special head wear gives: the figure darkens and vanishes behind it, and comes back when it is taken off.</summary>
    public partial class CharacterBehaviour
    {
        public const float FadeWait = 0.5f;
        public const float FadeStep = 0.1f;
        public const string HiddenAnimation = "anim1";
        public const string ShownAnimation = "anim0";

        // The eyes blink by animating these; tinting them would fight the animation.
        private static readonly string[] UntintedNames = ["eyeball_anim", "eyelid_anim"];

        /// <summary>Starts the fade out on the scene's system (on the character when it has none).</summary>
        public void StartInVisible()
        {
            Component owner = iSystem != null ? iSystem : this;
            owner.StartRoutine(InVisible(false));
        }

        public void StartVisible() => StartRoutine(Visible());

        /// <summary>
        /// Half a second after the special head wear went on, the figure goes from opaque black to
        /// transparent white over eleven frames; the head wear and the eyes keep their colours. The
        /// head wear's hidden pose plays at the end only while the character still wears it.
        /// </summary>
        public IEnumerator InVisible(bool skipRenderer)
        {
            SetHeldTouchColliders(false);
            HeadWear? worn = WornHeadWear();
            List<SpriteRenderer> renderers = GetComponentsInChildren<SpriteRenderer>(includeInactive: true);
            List<SkinnedSprite> meshes = GetComponentsInChildren<SkinnedSprite>(includeInactive: true);
            yield return Wait.Seconds(FadeWait);
            float alpha = 1f;
            while (alpha >= 0f)
            {
                var tint = new Color(1f - alpha, 1f - alpha, 1f - alpha, alpha);
                foreach (SpriteRenderer renderer in renderers)
                {
                    if (renderer != null && !IsUntinted(renderer.Node) && !(worn != null && renderer.Node.IsChildOf(worn.Node)))
                    {
                        renderer.Color = tint;
                    }
                }

                foreach (SkinnedSprite mesh in meshes)
                {
                    if (mesh != null)
                    {
                        mesh.Color = tint;
                    }
                }

                alpha = MathF.Round(alpha - FadeStep, 2);
                yield return null;
            }

            HeadWear? still = WornHeadWear();
            if (worn != null && ReferenceEquals(still, worn))
            {
                PlayWearAnimation(worn, HiddenAnimation);
            }
        }

        /// <summary>The head wear's shown pose, then after half a second the figure fades in from transparent over eleven frames.</summary>
        public IEnumerator Visible()
        {
            // Started as the head wear leaves: the slot still names it, though it hangs from the character no more.
            HeadWear? worn = wearablesData is not null ? (wearablesData.headWearHandler.current as HeadWear).OrNone() : null;
            if (worn != null)
            {
                PlayWearAnimation(worn, ShownAnimation);
            }

            SetHeldTouchColliders(true);
            yield return Wait.Seconds(FadeWait);
            List<SpriteRenderer> renderers = GetComponentsInChildren<SpriteRenderer>(includeInactive: true);
            List<SkinnedSprite> meshes = GetComponentsInChildren<SkinnedSprite>(includeInactive: true);
            float alpha = 0f;
            while (alpha <= 1f)
            {
                var colour = new Color(1f, 1f, 1f, alpha);
                foreach (SpriteRenderer renderer in renderers)
                {
                    if (renderer != null)
                    {
                        renderer.Color = colour;
                    }
                }

                foreach (SkinnedSprite mesh in meshes)
                {
                    if (mesh != null)
                    {
                        mesh.Color = colour;
                    }
                }

                alpha = MathF.Round(alpha + FadeStep, 2);
                yield return null;
            }
        }

        private static bool IsUntinted(SceneNode node) => Array.IndexOf(UntintedNames, node.Name) >= 0;

        private static void PlayWearAnimation(HeadWear worn, string state)
        {
            Animator? wearAnimator = worn.GetComponentInChildren<Animator>(includeInactive: true);
            if (wearAnimator != null && wearAnimator.HasState(state))
            {
                wearAnimator.Play(state);
            }
        }

        private HeadWear? WornHeadWear() =>
            wearablesData is not null && wearablesData.headWearHandler.current is HeadWear worn && worn != null && worn.Node.IsChildOf(Node) ? worn : null;

        /// <summary>The first object under each hand stops (or starts again) taking touches.</summary>
        private void SetHeldTouchColliders(bool enabled)
        {
            foreach (CharacterPart part in parts)
            {
                if (part is not CharacterHand hand || hand == null)
                {
                    continue;
                }

                IObject? held = FirstObjectUnder(hand);
                if (held != null && held.TouchCollider.Enabled != enabled)
                {
                    held.TouchCollider.Enabled = enabled;
                }
            }
        }

        private static IObject? FirstObjectUnder(CharacterHand hand)
        {
            foreach (IObject held in hand.GetComponentsInChildren<IObject>(includeInactive: true))
            {
                return held;
            }

            return null;
        }
    }
}
