/*
 * Turns taps into an opening or closing lid. Init looks up the animator and the two lid shapes,
 * and each tap flips flag and passes it to BasketLidAnim. That plays the sound and the animation,
 * then brings the basket's touch area, its main collider and the objects in Child into line with
 * the lid. Loading applies flag to the contents again.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Core.Entities;
using Core.Systems;
using Library.Extensions;
using PlayIsles.Engine;
using PlayIsles.Engine.Animation;
using PlayIsles.Engine.Physics;

namespace Lorvik.Grindlewick
{
    /// <summary>
    /// A basket with a lid a tap opens and shuts. Closed, nothing can be dropped in and what lies
    /// inside can be neither touched nor dropped onto; open, its touch area is that of the open lid.
    /// </summary>
    public class IOMonsterBasket : IOBasket
    {
        public const string OpenState = "OpenBasket";
        public const string CloseState = "CloseBasket";

        public Animator? animator;
        /// <summary>
        /// True while the lid is open. It starts false, so the first tap opens, the second shuts,
        /// and so on.
        /// </summary>
        public bool flag;

        [NonSerialized]
        public BoxCollider? OpenBasketCollider;

        [NonSerialized]
        public BoxCollider? CloseBasketCollider;

        public string? basketOpenSound = string.Empty;
        public string? basketCloseSound = string.Empty;

        public override void Init()
        {
            base.Init();
            animator = GetComponent<Animator>();
            OpenBasketCollider = LidCollider("OpenBasketCollider");
            CloseBasketCollider = LidCollider("CloseBasketCollider");
            BoxCollider? main = MainCollider();
            if (main != null)
            {
                // The basket starts shut, so its main collider stays off until a tap opens the
                // lid.
                main.Enabled = false;
            }

            if (animator == null)
            {
                Log.Warning("Basket '" + Name + "' has no animator: its lid never opens.");
            }

            SoundManager? audio = iSystem != null ? iSystem.Audio : null;
            // The sound names are replaced by the keys the sound manager gives for them. Without a
            // manager both become null, which PlayAnimationSound skips.
            basketOpenSound = audio != null ? audio.GetAudioKey(basketOpenSound, null) : null;
            basketCloseSound = audio != null ? audio.GetAudioKey(basketCloseSound, null) : null;
        }

        public override bool OnTap(Vector2 worldPos, int pointerId)
        {
            flag = !flag;
            BasketLidAnim(flag);
            return true;
        }

        public void BasketLidAnim(bool open)
        {
            // Without an animator nothing below runs, so there is no sound and the colliders stay
            // as they were.
            if (animator == null)
            {
                return;
            }

            PlayAnimationSound(open ? basketOpenSound : basketCloseSound);
            animator.Play(open ? OpenState : CloseState);
            SetTouchAndMainColliders(open ? OpenBasketCollider : CloseBasketCollider, open);
            CheckChildrenColliders(open);
        }

        public void PlayAnimationSound(string? sound)
        {
            if (!string.IsNullOrEmpty(sound) && iSystem != null && iSystem.Audio != null)
            {
                iSystem.Audio.PlayOneShot(sound, 1f);
            }
        }

        public void SetTouchAndMainColliders(BoxCollider? shape, bool on)
        {
            if (shape != null)
            {
                // The lid shape is copied into the basket's own touch collider, which stays the
                // one in use. With no shape the touch area keeps its last form, while the main
                // collider below is still switched.
                TouchCollider.CopyFrom(shape);
            }

            BoxCollider? main = MainCollider();
            if (main != null)
            {
                main.Enabled = on;
            }
        }

        /// <summary>Each object lying in the basket can be touched and dropped onto while <paramref name="on"/>.</summary>
        public void CheckChildrenColliders(bool on)
        {
            foreach (IObject held in Child)
            {
                if (held == null)
                {
                    continue;
                }

                held.TouchCollider.Enabled = on;
                BoxCollider? main = held.MainCollider();
                if (main != null)
                {
                    main.Enabled = on;
                }
            }
        }

        /// <summary>The saved contents, out of reach as long as the lid is shut.</summary>
        public override void FromJSON(JsonNode? node)
        {
            base.FromJSON(node);
            // Comes after the base call so that objects it has put into Child are switched too.
            CheckChildrenColliders(flag);
        }

        /// <summary>
        /// Finds a lid shape by the name of a child node. A missing node or collider gives a
        /// warning and null, which SetTouchAndMainColliders accepts.
        /// </summary>
        private BoxCollider? LidCollider(string childName)
        {
            SceneNode? child = Node.FindChild(childName);
            BoxCollider? collider = child != null ? child.GetComponent<BoxCollider>() : null;
            if (collider == null)
            {
                Log.Warning("Basket '" + Name + "' has no lid shape '" + childName + "'.");
            }

            return collider;
        }
    }
}
