using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using Core.Systems;
using Core.Systems.Palette;
using PlayIsles.Engine;
using PlayIsles.Engine.Animation;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Json;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Rendering;
using QuabPlugin;

namespace Core.Entities.Character_2
{
    /// <summary>
    /// One hand of a character: it follows the rig's fist, holds one object, raises its arm's
    /// animator layer while it holds, hides its object with a puff while the character plays a
    /// special animation, and names what it holds in the character record.
    /// </summary>
    public class CharacterHand : CharacterPart
    {
        public const string ArmPath = "Rig/Body_Transform/Body_Anim/";
        public const string LeftFistPath = ArmPath + "Left_Front_UpperHand_Transform/LUHand_Anim/LLHand_Transform/LLHand_Anim/LFIST_Transform";
        public const string RightFistPath = ArmPath + "Right_Front_UpperHand_Transform/RUHand_Anim/RLHand_Transform/RLHand_Anim/RFIST_Transform";
        public const string LeftGlovePath = LeftFistPath + "/LFIST_Anim/LGLOVE_Switchable";
        public const string RightGlovePath = RightFistPath + "/RFIST_Anim/RGLOVE_Switchable";

        /// <summary>How much the arm's layer weight rises each frame while the hand holds something.</summary>
        public const float LayerWeightStep = 0.2f;

        public const float PoofSeconds = 1f;

        [NonSerialized]
        public IObject? child;

        [NonSerialized]
        public float layerWeight;

        [NonSerialized]
        public SceneNode? followHand;

        public float rotationalOffset;

        [NonSerialized]
        public Quaternion rotationalOffsetQuaternion = Quaternion.Identity;

        public bool isLeftHand;

        [NonSerialized]
        public bool callingFromJSON;

        [NonSerialized]
        public IObject? hiddenChild;

        public bool IsLeftHand => isLeftHand;

        /// <summary>The arm's animator layer.</summary>
        public int Layer => isLeftHand ? CharacterBehaviour.LEFT_HAND_ANIM_LAYER : CharacterBehaviour.RIGHT_HAND_ANIM_LAYER;

        /// <summary>What the hand holds now, or none.</summary>
        public IObject? Held => child.OrNone();

        public override void Init()
        {
            id = ID.CHARACTER_HAND;
            CharacterBehaviour? owner = Owner();
            SceneNode? fist = owner != null ? owner.Node.FindChild(isLeftHand ? LeftFistPath : RightFistPath) : null;
            followHand = fist.OrNone();
            if (followHand == null)
            {
                Log.Debug($"Hand '{Name}' finds no fist to follow; it stays where it is.");
            }

            rotationalOffsetQuaternion = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rotationalOffset * (MathF.PI / 180f));
        }

        public override void ReInitialize(CharacterBehaviour owner)
        {
            base.ReInitialize(owner);
            Animator? animator = Animator();
            layerWeight = animator != null && Layer < animator.LayerCount ? animator.GetLayerWeight(Layer) : 0f;
            SceneNode? glove = owner.Node.FindChild(isLeftHand ? LeftGlovePath : RightGlovePath);
            SpriteRenderer? renderer = glove != null ? glove.GetComponent<SpriteRenderer>() : null;
            if (renderer != null)
            {
                renderer.Sprite = null;
            }
        }

        /// <summary>Follows the fist, and raises the arm's layer by a fifth a frame while holding, dropping it at once when empty.</summary>
        public override void IEUpdate()
        {
            base.IEUpdate();
            if (followHand != null)
            {
                Vector3 position = followHand.Position;
                if (Node.Position != position)
                {
                    Node.Position = position;
                }

                Quaternion turned = followHand.Rotation * rotationalOffsetQuaternion;
                if (Node.Rotation != turned)
                {
                    Node.Rotation = turned;
                }
            }

            if (child != null && layerWeight < 1f)
            {
                layerWeight = MathF.Min(1f, layerWeight + LayerWeightStep);
                WriteLayerWeight();
            }
            else if (child == null && layerWeight > 0f)
            {
                layerWeight = 0f;
                WriteLayerWeight();
            }
        }

        /// <summary>The character whose hand this is.</summary>
        public CharacterBehaviour? Holder => Owner();

        /// <summary>Takes one object into the hand, at its rest point and turn (mirrored for the left hand); a restored one is put there at once.</summary>
        public override bool OnHandleInteractee(IObject interactee)
        {
            // A character in a palette page takes no drop; what its record or its own hiding gives back it still takes.
            CharacterBehaviour? owner = Owner();
            if (owner != null && !callingFromJSON && owner.StandsInPalette)
            {
                return false;
            }

            return Take(interactee);
        }

        private bool Take(IObject interactee)
        {
            CharacterBehaviour? owner = Owner();
            if (interactee == null || owner == null || !owner.InteracteeCollider.Enabled || child != null)
            {
                return false;
            }

            // A sleeper's hand lies along the bed: a baby or a pet put in it would hang head down in the air.
            if (interactee is PaletteObject && owner.CurrentStateName == CharacterState.SLEEP && !callingFromJSON)
            {
                return false;
            }

            interactee.SetParent(this, null);
            Vector3 target = Vector3.Zero;
            Quaternion turn = Quaternion.Identity;
            RestPoint? rest = interactee.GetComponent<RestPoint>();
            if (rest != null)
            {
                target = new Vector3(-rest.restPoint.X, -rest.restPoint.Y, 0f);
                float degrees = isLeftHand ? -rest.rotationInDegrees : rest.rotationInDegrees;
                turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * (MathF.PI / 180f));
            }

            if (callingFromJSON)
            {
                interactee.LocalPosition = target;
            }
            else
            {
                interactee.MoveTo(target, null, isLocal: true);
            }

            interactee.LocalRotation = turn;
            child = interactee;
            interactee.LocalScaleLerped = Vector3.One;
            Stub.LogEvent("Placed_On_Character", ["Entity", isLeftHand ? "L_Hand" : "R_Hand", "Object", interactee.Name]);
            return true;
        }

        public override void OnChildRemoved(IEntity child)
        {
            if (child is not IObject leaving || this.child == null || !ReferenceEquals(leaving, this.child))
            {
                return;
            }

            leaving.LocalScaleLerped = Vector3.One;
            this.child = null;
            leaving.LocalRotation = Quaternion.Identity;
        }

        public virtual bool OnNearbyInteractee(IOSimple interactee) => false;

        /// <summary>Hides what the hand holds (false) or shows it again (true), with a puff; a hand hiding its object takes no drops.</summary>
        public void SetActiveChild(bool status)
        {
            BoxCollider? main = MainCollider();
            if (main != null)
            {
                main.Enabled = status;
            }

            if (status && hiddenChild != null)
            {
                StartPoof();
                IObject shown = hiddenChild;
                shown.Node.SetActive(true);
                Take(shown);
                hiddenChild = null;
            }
            else if (child != null && IsActiveAndEnabled)
            {
                StartPoof();
                IObject hidden = child;
                hiddenChild = hidden;
                hidden.Node.SetActive(status);
                OnChildRemoved(hidden);
            }
        }

        /// <summary>The animation selector's puff at the hand for a second; nothing without one.</summary>
        public IEnumerator PlayPoofEffect()
        {
            CharacterPalette? palette = CharacterPalette.Current;
            Template? template = palette != null && palette.animationSelector != null ? palette.animationSelector.poofEffect : null;
            if (template == null)
            {
                yield break;
            }

            SceneNode poof = World.Instantiate(template, null, Node.Position, Quaternion.Identity);
            ParticleEmitter? particles = poof.GetComponentInChildren<ParticleEmitter>(includeInactive: true);
            if (particles != null)
            {
                particles.Play();
            }

            yield return Wait.Seconds(PoofSeconds);
            World.Destroy(poof);
        }

        /// <summary>
        /// {"child": the template GUID of what the hand holds or hides}; nothing for an empty hand, nor
        /// for a baby or pet the character palette placed there (the palette brings that back itself).
        /// </summary>
        public override JsonNode? ToJSON(JsonNode? node)
            => HeldRecords.Put(node, child != null ? child : hiddenChild, HeldOptions.ByTemplate);

        /// <summary>Makes the named object again and puts it in the hand at once; an unknown GUID leaves the hand empty.</summary>
        public override void FromJSON(JsonNode? node)
        {
            callingFromJSON = true;
            try
            {
                HeldRecords.Restore(this, node, null, made => OnHandleInteractee(made), HeldOptions.ByTemplate);
            }
            finally
            {
                callingFromJSON = false;
            }
        }

        private Animator? Animator()
        {
            CharacterBehaviour? owner = Owner();
            return owner != null ? owner.animator.OrNone() : null;
        }

        private void WriteLayerWeight()
        {
            Animator? animator = Animator();
            if (animator != null && Layer < animator.LayerCount)
            {
                animator.SetLayerWeight(Layer, layerWeight);
            }
        }

        private void StartPoof()
        {
            if (IsActiveAndEnabled)
            {
                StartRoutine(PlayPoofEffect());
            }
        }
    }
}
