using System.Collections;
using System.Numerics;
using Core;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Animation;

namespace Lorvik.Grindlewick
{
    /// <summary>
    /// The ice-cream machine: a tap on a glass in its holder (its child "Slot") pours, with the falling
    /// drink's and the machine's animation; a tap on an ice cream there shows the ice cream's next picture.
    /// </summary>
    public class IOIceCreamMachine : IOBigJar
    {
        public const string SlotName = "Slot";
        public const string PourState = "anim1";

        /// <summary>The falling drink's picture; may be absent.</summary>
        public SceneNode? juice;

        [NonSerialized]
        public Animator? juiceAnimator;

        [NonSerialized]
        public Derived_IEMugHolder? newSlot;

        public override void Init()
        {
            id = ID.BIG_JAR;
            anim = GetComponent<Animator>();
            SceneNode? slotNode = Node.FindChild(SlotName);
            newSlot = slotNode != null ? slotNode.GetComponent<Derived_IEMugHolder>() : null;
            juiceAnimator = juice != null ? juice.GetComponent<Animator>() : null;
            RegisterHolder(newSlot, "ice-cream machine");
        }

        public override bool OnTap(Vector2 worldPos, int pointerId)
        {
            if (newSlot == null || !newSlot.IsOccupied())
            {
                return false;
            }

            IObject? held = newSlot.iObj;
            if (held is IOIceCreamMonster iceCream && held.id == ID.ICECREAM)
            {
                iceCream.SetIceCreamSprites();
            }
            else if (held != null && held.id == ID.GLASS)
            {
                PlayState(juiceAnimator, PourState);
                PlayState(anim, PourState);
                StartRoutine(SetSlotStatic(PourSeconds));
            }

            return true;
        }

        public override IEnumerator SetSlotStatic(float sec) => Pour(newSlot, Node, sec);

        /// <summary>Plays a sound of the machine's animation once, unless it is empty.</summary>
        public void PlayAnimationSound(string sound) => PlayNamed(SceneAudio, sound);

        protected override IEMugHolder? Holder => newSlot;

        internal static void PlayNamed(SoundManager? audio, string? sound)
        {
            if (audio != null && !string.IsNullOrEmpty(sound))
            {
                audio.PlayOneShot(audio.GetAudioKey(sound, null), 1f);
            }
        }
    }
}
