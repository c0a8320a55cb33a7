using System.Collections;
using System.Numerics;
using Core;
using Core.Entities;
using Lorvik.Grindlewick;
using PlayIsles.Engine;
using PlayIsles.Engine.Animation;

namespace Lorvik.Tessary2
{
    /// <summary>
    /// The juice machine: a tap on the glass in its holder lets juice fall from its spout (only the
    /// falling juice is animated) and fills the glass with the colour of the filler above the spout.
    /// </summary>
    public class JuiceMachine : IOBigJar
    {
        public const string PourState = "waterTapAnim";

        /// <summary>The falling juice's picture; may be absent.</summary>
        public SceneNode? juice;

        [NonSerialized]
        public Animator? juiceAnimator;

        public Derived_IEMugHolder? newSlot;

        public override void Init()
        {
            id = ID.BIG_JAR;
            anim = GetComponent<Animator>();
            juiceAnimator = juice != null ? juice.GetComponent<Animator>() : null;
            RegisterHolder(newSlot, "juice machine");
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
                StartRoutine(SetSlotStatic(PourSeconds));
            }

            return true;
        }

        public override IEnumerator SetSlotStatic(float sec) => Pour(newSlot, juice != null ? juice : Node, sec);

        /// <summary>Plays a sound of the machine's animation once, unless it is empty.</summary>
        public void PlayAnimationSound(string sound) => IOIceCreamMachine.PlayNamed(SceneAudio, sound);

        protected override IEMugHolder? Holder => newSlot;
    }
}
