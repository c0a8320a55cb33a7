using System.Collections;
using System.Numerics;
using BrackwellCastle.Object;
using Core;
using Core.Entities;
using Core.Systems;
using Lorvik.Grindlewick;
using PlayIsles.Engine;
using PlayIsles.Engine.Rendering;

namespace BrackwellCastle.Entity
{
    /// <summary>
    /// The castle oven: a food that has a cooked version goes in, the grill lowers, a poof sounds half a
    /// second later and a second after that the food is replaced by its cooked version and the grill
    /// rises. The oven holds one thing at a time: the food, then what it cooked into, until that is
    /// taken out.
    /// </summary>
    public class IEOven_Brackwell : IEGroundSurface
    {
        public const string PoofSound = "oven poof";
        public const int GrillSteps = 23;
        public const float GrillStepSeconds = 0.01f;
        public const float PoofDelaySeconds = 0.5f;
        public const float CookingSeconds = 1f;

        /// <summary>The depth of the food inside the oven.</summary>
        public const float FoodZ = -0.1f;

        public SceneNode? grill;

        [NonSerialized]
        public ParticleEmitter? psPoof;

        /// <summary>Set on the oven for content that serves on a plate; the oven itself serves in place.</summary>
        public IOPlate_Brackwell? platePrefab;

        [NonSerialized]
        public IOPlate_Brackwell? plateObj;

        public float placementRange;

        /// <summary>What is in the oven: the food, then its cooked version; none = free.</summary>
        [NonSerialized]
        public IObject? iObject;

        [NonSerialized]
        private string? poofSound;

        // The food just cooked: what is set into the oven in its place is its cooked version.
        [NonSerialized]
        private IObject? served;

        public override void Init()
        {
            base.Init();
            psPoof = GetComponentInChildren<ParticleEmitter>(includeInactive: true);
            placementRange = 0.2f;
            SoundManager? audio = iSystem != null ? iSystem.Audio : null;
            poofSound = audio != null ? audio.GetAudioKey(PoofSound, null) : null;
            if (grill == null)
            {
                Log.Warning("Oven '" + Name + "' has no grill: food cooks without it moving.");
            }

            if (psPoof == null)
            {
                Log.Warning("Oven '" + Name + "' has no poof effect: food cooks without it.");
            }
        }

        public override bool OnHandleInteractee(IObject interactee)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            return interactee.id == ID.EATABLE && iObject == null && HandleInteractee(interactee, localY);
        }

        /// <summary>Takes a food that has a cooked version and starts cooking it; anything else is refused.</summary>
        public bool HandleInteractee(IObject interactee, float y)
        {
            if (interactee is not IOEatableItem food || food.preparedEatablePrefab == null)
            {
                return false;
            }

            // Set into a free oven, the food starts cooking as it is attached.
            food.SetParent(this, null);
            Vector3 target = Node.InverseTransformPoint(food.PositionAfterSettingBottom(Top + y));
            if (!ReferenceEquals(iObject, food))
            {
                iObject = food;
                StartCooking(food);
            }

            food.MoveTo(new Vector3(target.X, target.Y, FoodZ), PlacementEasing(food), isLocal: true);
            return true;
        }

        /// <summary>The food cannot be picked while the grill lowers, the poof sounds and it turns into its cooked version.</summary>
        private void StartCooking(IOEatableItem food)
        {
            food.TouchCollider.Enabled = false;
            StartRoutine(SetGrillPosition(true, grill));
            StartRoutine(FadeOut(CookingSeconds, food));
        }

        public IObject? objectPresent() => iObject;

        /// <summary>
        /// The cooked version taking the food's place is what the oven holds now; a child restored with the
        /// scene is held too, and one left in the oven before it was cooked is cooked now, or it would lie
        /// there raw and keep the oven taken.
        /// </summary>
        public override void OnChildAttached(IEntity child)
        {
            if (child is not IObject held)
            {
                return;
            }

            bool replacing = served != null && ReferenceEquals(iObject, served);
            if (iObject == null || replacing)
            {
                iObject = held;
                served = null;
                if (!replacing && held is IOEatableItem food && food.preparedEatablePrefab != null)
                {
                    StartCooking(food);
                }
            }
        }

        public override void OnChildRemoved(IEntity child)
        {
            if (child != null && ReferenceEquals(child, iObject))
            {
                iObject = null;
            }
        }

        public static float CheckAscOrDesc(bool flag) => flag ? -0.1f : 0.1f;

        /// <summary>The grill travels 2.3 units down (<paramref name="flag"/>) or up, in 23 steps.</summary>
        public static IEnumerator SetGrillPosition(bool flag, SceneNode? grill)
        {
            if (grill == null)
            {
                yield break;
            }

            float step = CheckAscOrDesc(flag);
            for (int i = 0; i < GrillSteps; i++)
            {
                grill.Position += new Vector3(0f, step, 0f);
                yield return Wait.Seconds(GrillStepSeconds);
            }
        }

        /// <summary>
        /// Half a second, the poof, then <paramref name="duration"/> seconds of cooking: the grill rises and
        /// the food becomes its cooked version. Stopped before that, the food can be taken again.
        /// </summary>
        public IEnumerator FadeOut(float duration, IOEatableItem food)
        {
            bool handedOver = false;
            try
            {
                yield return Wait.Seconds(PoofDelaySeconds);
                if (psPoof != null)
                {
                    psPoof.Play();
                }

                SoundManager? audio = iSystem != null ? iSystem.Audio : null;
                if (audio != null && poofSound != null)
                {
                    audio.PlayOneShot(poofSound, 1f);
                }

                float progress = 0f;
                while (true)
                {
                    progress += FrameTime.Delta;
                    if (MathF.Min(progress / duration, 1f) >= 1f)
                    {
                        break;
                    }

                    yield return null;
                }

                if (food == null)
                {
                    yield break;
                }

                StartRoutine(SetGrillPosition(false, grill));
                food.TouchCollider.Enabled = true;
                served = food;
                handedOver = true;
                food.PrepareEatable(0f);
            }
            finally
            {
                if (!handedOver && food != null)
                {
                    food.TouchCollider.Enabled = true;
                }
            }
        }
    }
}
